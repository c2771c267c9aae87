using System.Numerics;
using MapEditor.Document;
using MapEditor.Tools;
using Quarn.Client.Core;
using Quarn.Client.Core.Loading;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.Platform;
using Quarn.Model.Files.Map;

namespace MapEditor.Ui;

/// <summary>
/// The editor's options: the canvas size, importing a map file into the current map, rasterizing a picture. An
/// import from here lands at the selection's middle (or the camera), comes in selected and leaves the move tool in
/// hand, so the imported content can be dragged into place.
/// </summary>
public sealed class EditorOptionsMenu : Menu
{
    private IFileDialog? _dialog;

    public Menu? CanvasMenu { get; set; }

    public Menu? RasterizeMenu { get; set; }

    public Menu? ImportMenu { get; set; }

    public MapEditorContext? Context { get; set; }

    public MapEditorToolController? ToolController { get; set; }

    /// <summary>Where the editor's camera looks, in cells.</summary>
    public Func<Vector2> CameraPosition { get; set; } = static () => Vector2.Zero;

    public IFileDialog Dialog
    {
        get => _dialog ??= FileDialogs.ForThisMachine();
        set => _dialog = value;
    }

    /// <summary>The import started last, for whoever waits on it.</summary>
    public Task? Running { get; private set; }

    public void Canvas() => ShowMenu(CanvasMenu);

    public void Rasterize() => ShowMenu(RasterizeMenu);

    public void ImportHere() => ShowMenu(ImportMenu);

    public void ShowMenu(Menu? menu)
    {
        Pop();
        menu?.Show();
    }

    /// <summary>The import button.</summary>
    public void Import() => Runtime.MainThread.Forget(ImportAsync(), "import map");

    public async Task ImportAsync()
    {
        if (Context is not { } context)
        {
            return;
        }
        var origin = ImportOrigin(context.GetSelection(), CameraPosition());
        string path = await Dialog.OpenFileAsync(EditorText.Get(EditorText.OpenTitle), "", MapEditorFileControls.Filters).ConfigureAwait(true);
        if (string.IsNullOrWhiteSpace(path) || !File.Exists(path))
        {
            return;
        }
        var task = MapImport.ImportAsync(context, path, _ => origin);
        Running = task;
        Loading.Show()?.SetTask(task).SetText(EditorText.Get(EditorText.ImportingMap));
        ToolController?.SetTool(MapEditorToolType.Move);
        Pop();
        // Selected, the imported cells are what the move tool lifts and drags.
        if (await task.ConfigureAwait(true) is { } laid)
        {
            context.SetSelection(laid);
        }
    }

    /// <summary>The middle of the selection, or the camera's cell (truncated toward 0) without one.</summary>
    public static CellPoint ImportOrigin(CellRect? selection, Vector2 camera) =>
        selection is { } s ? new CellPoint(s.X + (s.Width / 2), s.Y + (s.Height / 2)) : MapImport.Truncate(camera);
}

/// <summary>The small import dialog: a map file laid in with its middle on the camera. The tool stays as it was.</summary>
public sealed class ImportMenu : Menu
{
    private IFileDialog? _dialog;

    public MapEditorContext? Context { get; set; }

    public Func<Vector2> CameraPosition { get; set; } = static () => Vector2.Zero;

    public IFileDialog Dialog
    {
        get => _dialog ??= FileDialogs.ForThisMachine();
        set => _dialog = value;
    }

    public Task? Running { get; private set; }

    /// <summary>The load button.</summary>
    public void Load() => Runtime.MainThread.Forget(LoadAsync(), "import map");

    public async Task LoadAsync()
    {
        if (Context is not { } context)
        {
            return;
        }
        var camera = MapImport.Truncate(CameraPosition());
        string path = await Dialog.OpenFileAsync(EditorText.Get(EditorText.OpenTitle), "", MapEditorFileControls.Filters).ConfigureAwait(true);
        if (string.IsNullOrWhiteSpace(path) || !File.Exists(path))
        {
            return;
        }
        var task = MapImport.ImportAsync(context, path, file => CentredOrigin(camera, file.Header));
        Running = task;
        Loading.Show()?.SetTask(task).SetText(EditorText.Get(EditorText.ImportingMap));
        Pop();
        await task.ConfigureAwait(true);
    }

    /// <summary>Where the file's cell (0, 0) goes so that its middle lands on the camera.</summary>
    public static CellPoint CentredOrigin(CellPoint camera, MapHeader? header) =>
        new(camera.X - ((header?.Width ?? 0) / 2), camera.Y - ((header?.Height ?? 0) / 2));
}

/// <summary>
/// Reading a map file into the current map. The import is committed at once as one change of the history: left
/// pending it would be thrown away by the next save. Failures go to the error log, never to the user.
/// </summary>
public static class MapImport
{
    public static CellPoint Truncate(Vector2 position) => new((int)position.X, (int)position.Y);

    /// <summary>
    /// Lays the file in at the origin it is given; the part of the file's rectangle inside the map, or none when
    /// nothing was imported. A file whose header describes more cells than the editor's cap is refused with a
    /// message before its content is laid in.
    /// </summary>
    public static async Task<CellRect?> ImportAsync(MapEditorContext context, string path, Func<MapFile, CellPoint> origin)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(origin);
        try
        {
            MapFile file = await MapFileStore.ReadAsync(path).ConfigureAwait(true);
            int width = file.Header?.Width ?? 0, height = file.Header?.Height ?? 0;
            if (MapSizeInput.Refusal(Math.Max(width, 1), Math.Max(height, 1), context.Settings) is { } why)
            {
                Alert.Show(EditorText.Get(EditorText.NotImportedTitle), why);
                return null;
            }
            var at = origin(file);
            context.ImportMap(file, at);
            context.CommitChanges();
            var laid = new CellRect(at, width, height).Intersect(context.Rect);
            return laid.CellCount > 0 ? laid : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ClientServices.Log.Error("The map " + path + " could not be imported: " + e);
            return null;
        }
    }
}
