using MapEditor.Document;
using MapEditor.Scene;
using Quarn.Engine.Platform;
using Quarn.Client.Core;
using Quarn.Client.Core.Loading;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Files.Map;

namespace MapEditor.Ui;

/// <summary>
/// The editor's file bar: open, save, export, reload and back to the menus, the label with the file's name and
/// the unsaved mark, and Ctrl+S. Every save and export also leaves a time-stamped copy in the data folder (the file
/// store's work). A failed save keeps the unsaved mark and says so; a file that cannot be opened leaves the map as
/// it was. Unsaved work is dropped (open, back to the menus) only when the user agrees.
/// </summary>
public sealed class MapEditorFileControls : Behavior
{
    public const string DefaultName = "Map";

    private string? _syncedPath;
    private bool _syncedEdited;
    private IFileDialog? _dialog;
    private MapFileStore? _store;

    /// <summary>The file dialog's type list: map files first, then everything.</summary>
    public static IReadOnlyList<FileFilter> Filters { get; } = [new("Map File", MapFile.Extensions), new("All Files", ["*"])];

    public MapEditorContext? Context { get; set; }

    public Label? PathLabel { get; set; }

    /// <summary>Where paths are asked for; the desktop's chooser or the path field by default (tests put their own).</summary>
    public IFileDialog Dialog
    {
        get => _dialog ??= FileDialogs.ForThisMachine();
        set => _dialog = value;
    }

    /// <summary>Reads and writes the files; copies go to the data folder's MapEditor/Copies unless set.</summary>
    public MapFileStore Store
    {
        get => _store ??= new MapFileStore(MapFileStore.CopiesFolderUnder(Quarn.Client.Core.DataStore.Data.ApplicationDataFolder));
        set => _store = value;
    }

    /// <summary>Brings the game data and the libraries up to date for Reload.</summary>
    public Func<Task> ReloadData { get; set; } = EditorData.BringUpToDateAsync;

    /// <summary>Redraws the view after a reload.</summary>
    public Action? ReloadView { get; set; }

    /// <summary>Leaves the editor; the main menu scene by default.</summary>
    public Action LeaveEditor { get; set; } = SceneNav.GotoMenu;

    /// <summary>The file work last started (open, save, export, reload, leaving), for whoever waits on it.</summary>
    public Task? Running { get; private set; }

    private bool Busy => Running is { IsCompleted: false };

    /// <summary>The label for a path and edited state: "new map*" without a path, else the file's name with "*" when edited.</summary>
    public static string LabelText(string path, bool edited) =>
        string.IsNullOrWhiteSpace(path) ? EditorText.Get(EditorText.NewMap) + "*" : Path.GetFileName(path) + (edited ? "*" : "");

    public void Open() => Start(OpenFlowAsync, "open map");

    public void Save() => Start(SaveFlowAsync, "save map");

    public void Export() => Start(ExportFlowAsync, "export map");

    public void Reload() => Start(() => Cover(ReloadAsync(), EditorText.Get(EditorText.Loading)), "reload");

    public void Menu() => Start(MenuFlowAsync, "leave editor");

    /// <summary>New maps come from the new-map dialog.</summary>
    public void New()
    {
    }

    // One file task at a time: a second press while a question is open or a file is written is let go.
    private void Start(Func<Task> work, string what)
    {
        if (Busy)
        {
            return;
        }
        var task = work();
        Running = task;
        Runtime.MainThread.Forget(task, what);
    }

    private async Task OpenFlowAsync()
    {
        string path = await Dialog.OpenFileAsync(EditorText.Get(EditorText.OpenTitle), "", Filters).ConfigureAwait(true);
        if (string.IsNullOrWhiteSpace(path) || !File.Exists(path) || Context is not { } context)
        {
            return;
        }
        if (await UnsavedWork.ConfirmDropAsync(context).ConfigureAwait(true))
        {
            await Cover(OpenAsync(path), EditorText.Get(EditorText.LoadingMap)).ConfigureAwait(true);
        }
    }

    /// <summary>Opens the file into the editor; a file that cannot be read leaves the edited map as it was and says why.</summary>
    public async Task<bool> OpenAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Context is not { } context)
        {
            return false;
        }
        try
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            ClientServices.Log.Info("Opening the map " + path);
            await MapFileStore.OpenAsync(context, path).ConfigureAwait(true);
            ClientServices.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Opened the map {path} ({context.Rect.Width} x {context.Rect.Height}) in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms"));
            Runtime.MainThread.Forget(LogDrawnAsync(path, started), "the open's timing");
            return true;
        }
        catch (Exception e) when (IsFileFailure(e) || e is InvalidDataException or FormatException or IndexOutOfRangeException or OverflowException)
        {
            ClientServices.Log.Error("The map " + path + " could not be opened: " + e);
            Alert.Show(EditorText.Get(EditorText.OpenFailedTitle), EditorText.Format(EditorText.OpenFailedMessage, ("reason", e.Message)));
            return false;
        }
    }

    // The frame the open finished in draws the map; the next one starts once it is presented.
    private async Task LogDrawnAsync(string path, long started)
    {
        await Runtime.MainThread.NextFrame().ConfigureAwait(true);
        ClientServices.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"The map {path} was drawn {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms after its open began"));
    }

    private async Task SaveFlowAsync()
    {
        if (Context is not { } context)
        {
            return;
        }
        string path = context.LoadedFilePath;
        if (string.IsNullOrWhiteSpace(path))
        {
            path = await Dialog.SaveFileAsync(EditorText.Get(EditorText.SaveTitle), "", DefaultName, Filters).ConfigureAwait(true);
        }
        if (!string.IsNullOrWhiteSpace(path))
        {
            await Cover(SaveAsync(path), EditorText.Get(EditorText.SavingMap)).ConfigureAwait(true);
        }
    }

    /// <summary>Saves the whole map to the path; only a save that reached the disk clears the unsaved mark and takes the path.</summary>
    public Task<bool> SaveAsync(string path) =>
        WriteAsync(path, static (store, context, p) => store.SaveAsync(context, p));

    private async Task ExportFlowAsync()
    {
        if (Context is not { } context)
        {
            return;
        }
        string path = await Dialog.SaveFileAsync(EditorText.Get(EditorText.ExportTitle), "", DefaultName, Filters).ConfigureAwait(true);
        if (!string.IsNullOrWhiteSpace(path))
        {
            var rect = context.GetSelection() ?? context.Rect;
            await Cover(ExportAsync(path, rect), EditorText.Get(EditorText.ExportingMap)).ConfigureAwait(true);
        }
    }

    /// <summary>Writes the rectangle of the map to the path and a copy; the path and the unsaved mark stay as they were.</summary>
    public Task<bool> ExportAsync(string path, CellRect rect) =>
        WriteAsync(path, (store, context, p) => store.ExportAsync(context, p, rect));

    // A write that failed is logged and shown, and counts as not done; a copy that could not be written is
    // logged, and the save itself stands.
    private async Task<bool> WriteAsync(string path, Func<MapFileStore, MapEditorContext, string, Task<MapFileStore.CopyResult>> write)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Context is not { } context)
        {
            return false;
        }
        try
        {
            var copy = await write(Store, context, path).ConfigureAwait(true);
            if (!copy.Written)
            {
                ClientServices.Log.Error("The copy " + copy.Path + " could not be written: " + copy.Error!.Message);
            }
            return true;
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            ClientServices.Log.Error("The map could not be written to " + path + ": " + e);
            Alert.Show(EditorText.Get(EditorText.SaveFailedTitle), EditorText.Format(EditorText.SaveFailedMessage, ("reason", e.Message)));
            return false;
        }
    }

    private static bool IsFileFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException;

    private async Task ReloadAsync()
    {
        await ReloadData().ConfigureAwait(true);
        ReloadView?.Invoke();
    }

    private async Task MenuFlowAsync()
    {
        if (Context is not { } context || await UnsavedWork.ConfirmDropAsync(context).ConfigureAwait(true))
        {
            LeaveEditor();
        }
    }

    private static Task Cover(Task task, string text)
    {
        Loading.Show()?.SetTask(task).SetText(text);
        return task;
    }

    protected override void OnLateUpdate()
    {
        CheckForSave();
        SyncPath();
    }

    /// <summary>Ctrl+S saves a map that has a path, without asking; never while a field is typed in or a file task runs.</summary>
    public void CheckForSave()
    {
        var input = Runtime.Input;
        if (Context is { } context && !Runtime.Ui.IsTypingInput && !Busy
            && (input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl)) && input.GetKeyDown(KeyCode.S)
            && !string.IsNullOrWhiteSpace(context.LoadedFilePath))
        {
            Save();
        }
    }

    public void SyncPath()
    {
        if (Context is not { } context || (_syncedPath == context.LoadedFilePath && _syncedEdited == context.Edited && _syncedPath != null))
        {
            return;
        }
        _syncedPath = context.LoadedFilePath;
        _syncedEdited = context.Edited;
        if (PathLabel != null)
        {
            // A file's name is shown as typed, never read as markup.
            PathLabel.Text = Quarn.Engine.Text.RichText.Escape(LabelText(_syncedPath, _syncedEdited));
        }
    }
}
