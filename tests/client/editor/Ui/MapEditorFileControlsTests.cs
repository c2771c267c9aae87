/*
 * Drives the editor's file bar through real files in a temporary folder, with scripted answers in
 * place of the file dialog. Files builds the bar over a fresh 10x10 map; Run starts an action
 * inside a frame and pumps frames until the bar's Running task is done, after which the tests look
 * at the label, the context and the bytes on disk. Alerts are answered through the runtime, and a
 * test that expects one must answer it before the work can finish. ReadOnlyFolder supplies a
 * folder in which a save has to fail.
 */
using System.Diagnostics;
using MapEditor.Document;
using Quarn.Engine.Input;
using Quarn.Engine.UI;
using Quarn.Model.Files.Map;

namespace MapEditor.Ui;

public sealed class MapEditorFileControlsTests : IDisposable
{
    /// <summary>
    /// A fixed clock for the store, so that the name of a copy is known in advance and two saves
    /// fall in the same second.
    /// </summary>
    private static readonly DateTime s_copyTime = new(2024, 3, 5, 14, 7, 9);

    private readonly EditorRuntime _rt = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("quarn-editor-files-").FullName;
    private readonly MapEditorContext _context = new();
    private Label _label = null!;

    private string Copies => Path.Combine(_folder, "copies");

    /// <summary>
    /// Builds the file bar on an unedited map and runs one frame, so that the label is filled
    /// before a test reads it. Call it before Draw: New replaces the map, and _label is null until
    /// then.
    /// </summary>
    private MapEditorFileControls Files(IFileDialog dialog, Action? leave = null)
    {
        _context.New(10, 10);
        _rt.Canvas.Child("path", l => l.Label("").Do(o => _label = o.Get<Label>()!));
        var files = _rt.NewObject("file bar").Add(new MapEditorFileControls
        {
            Context = _context,
            PathLabel = _label,
            Dialog = dialog,
            Store = new MapFileStore(Copies, () => s_copyTime),
            LeaveEditor = leave ?? (() => { }),
        });
        _rt.Frame();
        return files;
    }

    /// <summary>
    /// Runs one file action to its end. The start action has to leave Running set, or the wait
    /// never sees a finished task. A save or open that fails still has to complete normally, since
    /// the bar reports it in an alert; an exception that escapes fails the test with its text.
    /// </summary>
    private void Run(MapEditorFileControls files, Action start)
    {
        _rt.InFrame(start);
        _rt.FramesUntil(() => files.Running is { IsCompleted: true }, "the file work");
        Assert.True(files.Running!.IsCompletedSuccessfully, files.Running.Exception?.ToString());
        // One more frame lets the label catch up with what the finished work changed.
        _rt.Frame();
    }

    /// <summary>
    /// Makes one committed edit, which is what sets the unsaved state.
    /// </summary>
    private void Draw(int x, int y, ushort tile)
    {
        _context.Set(MapObjectType.Tile, x, y, tile);
        _context.CommitChanges();
    }

    [Fact]
    public void The_label_shows_new_map_then_the_saved_name_then_its_unsaved_mark_and_every_save_leaves_a_copy()
    {
        string castle = Path.Combine(_folder, "castle.map");
        var dialog = new AnsweringDialog(castle);
        var files = Files(dialog);
        // A map without a path carries the star before any edit. The star is therefore not the
        // same as Edited: leaving such a map asks nothing.
        Assert.Equal("new map*", _label.Text);

        Run(files, files.Save);
        Assert.Equal("castle.map", _label.Text);
        Assert.Equal(castle, _context.LoadedFilePath);
        Assert.Equal(10, MapFile.Read(File.OpenRead(castle)).Header!.Width);
        string copy = Path.Combine(Copies, "2024-03-05-14-07-09.map");
        Assert.Equal(File.ReadAllBytes(castle), File.ReadAllBytes(copy));

        Draw(3, 4, 2);
        _rt.Frame();
        Assert.Equal("castle.map*", _label.Text);

        // Ctrl+S saves to the known path without asking again.
        _rt.Input.Hold(KeyCode.LeftControl).Hold(KeyCode.S);
        _rt.Frame();
        _rt.Input.ReleaseAll();
        _rt.FramesUntil(() => files.Running is { IsCompleted: true }, "the Ctrl+S save");
        _rt.Frame();
        // The one question is from the first save; the shortcut reused the loaded path.
        Assert.Single(dialog.Asked);
        Assert.Equal("castle.map", _label.Text);
        // A second context reads the file back, so the tile is proved to be on disk and not just
        // in the edited map.
        var reopened = new MapEditorContext();
        reopened.Open(MapFile.Read(File.OpenRead(castle)), castle);
        Assert.Equal((ushort)2, reopened.Get(MapObjectType.Tile, 3, 4));
        // The second save in the same second replaces the copy with the newer file.
        Assert.Equal(File.ReadAllBytes(castle), File.ReadAllBytes(copy));
    }

    [Fact]
    public void Ctrl_S_does_nothing_without_a_path_or_while_a_field_is_typed_in()
    {
        var dialog = new AnsweringDialog(Path.Combine(_folder, "never.map"));
        var files = Files(dialog);
        Draw(1, 1, 3);
        _rt.Input.Hold(KeyCode.LeftControl).Hold(KeyCode.S);
        _rt.Frame();
        _rt.Input.ReleaseAll();
        _rt.Frame();
        // Running is still null, so the shortcut did not even begin a save. Without a path it does
        // not fall back to asking for one.
        Assert.Null(files.Running);
        Assert.Empty(dialog.Asked);

        string path = Path.Combine(_folder, "typed.map");
        // With a path set, the shortcut would now save, which leaves the focused field as the one
        // thing that can hold it back.
        _context.LoadedFilePath = path;
        InputField? field = null;
        _rt.Canvas.Child("field", f => f.Size(100, 20).InputField("").Do(o => field = o.Get<InputField>()));
        // Selecting the field gives it the keyboard focus; the frame after it lets the UI notice,
        // as the assertion on IsTypingInput confirms.
        Quarn.Client.Ui.Frame.Menu.SelectObject(field!.Object);
        _rt.Frame();
        Assert.True(_rt.Runtime.Ui.IsTypingInput);
        _rt.Input.Hold(KeyCode.LeftControl).Hold(KeyCode.S);
        _rt.Frame();
        _rt.Input.ReleaseAll();
        _rt.Frame();
        Assert.Null(files.Running);
        Assert.False(File.Exists(path));
    }

    [SkippableFact]
    public void A_save_into_a_read_only_folder_keeps_the_old_file_the_path_and_the_unsaved_mark_and_says_so()
    {
        string locked = Path.Combine(_folder, "locked");
        Directory.CreateDirectory(locked);
        string castle = Path.Combine(locked, "castle.map");
        var files = Files(new AnsweringDialog());
        // The first save happens while the folder is still writable. It creates the old file and
        // sets the loaded path, so the later Save needs no answer from the dialog, which has none
        // to give.
        Assert.True(_rt.Pump(() => files.SaveAsync(castle)));
        byte[] old = File.ReadAllBytes(castle);
        Draw(5, 5, 9);
        _rt.Frame();
        Assert.Equal("castle.map*", _label.Text);

        // The lock covers just the failing save. It must be lifted before the test ends, because
        // Dispose deletes the whole folder tree.
        using (ReadOnlyFolder.Make(locked))
        {
            Run(files, files.Save);
            Assert.Equal("Not saved", _rt.WaitAlert().TitleLabel!.Text);
            _rt.Answer("Okay");
            Assert.Equal(old, File.ReadAllBytes(castle));
            // The failed save must not leave a temporary or half-written file beside the old one.
            Assert.Equal(["castle.map"], Directory.GetFiles(locked).Select(Path.GetFileName));
        }
        Assert.True(_context.Edited);
        Assert.Equal(castle, _context.LoadedFilePath);
        Assert.Equal("castle.map*", _label.Text);
    }

    [Fact]
    public void A_truncated_file_opened_over_an_edited_map_leaves_the_map_as_it_was()
    {
        string cut = Path.Combine(_folder, "cut.map");
        // The first 300 bytes of a real map: the file begins correctly and breaks off, so the
        // reader fails part way through.
        File.WriteAllBytes(cut, File.ReadAllBytes(HubMap)[..300]);
        var files = Files(new AnsweringDialog(cut));
        Draw(2, 2, 7);

        // The question is answered inside the start action. Run waits for the task to complete,
        // and the task waits for this answer.
        Run(files, () =>
        {
            files.Open();
            _rt.Answer("Discard");
        });
        Assert.Equal("Not opened", _rt.WaitAlert().TitleLabel!.Text);
        _rt.Answer("Okay");
        // Size, drawn tile, edited state, path and label are all checked, because a load that
        // replaced the map before reading the whole file would disturb at least one of them.
        Assert.Equal(new CellRect(0, 0, 10, 10), _context.Rect);
        Assert.Equal((ushort)7, _context.Get(MapObjectType.Tile, 2, 2));
        Assert.True(_context.Edited);
        Assert.Equal("", _context.LoadedFilePath);
        Assert.Equal("new map*", _label.Text);
    }

    /// <summary>
    /// Each action is tried with both answers. Cancel must keep the 10x10 map or stay in the
    /// editor; Discard must load the 48x40 hub or call the leave action.
    /// </summary>
    [Theory]
    [InlineData("open", "Cancel", false)]
    [InlineData("open", "Discard", true)]
    [InlineData("menu", "Cancel", false)]
    [InlineData("menu", "Discard", true)]
    public void Opening_another_map_or_leaving_asks_before_unsaved_work_is_dropped(string action, string answer, bool dropped)
    {
        string hub = Path.Combine(_folder, "hub.map");
        // Works on a copy, so the repository's own map is never the file at the loaded path.
        File.Copy(HubMap, hub);
        bool left = false;
        var files = Files(new AnsweringDialog(hub), () => left = true);
        Draw(2, 2, 7);

        Run(files, () =>
        {
            if (action == "open")
            {
                files.Open();
            }
            else
            {
                files.Menu();
            }
            Assert.Equal("Unsaved changes", _rt.WaitAlert().TitleLabel!.Text);
            _rt.Answer(answer);
        });
        if (action == "open")
        {
            Assert.Equal(dropped ? hub : "", _context.LoadedFilePath);
            Assert.Equal(dropped ? new CellRect(0, 0, 48, 40) : new CellRect(0, 0, 10, 10), _context.Rect);
        }
        else
        {
            Assert.Equal(dropped, left);
        }
    }

    [Fact]
    public void A_second_press_while_a_question_is_open_starts_nothing()
    {
        string hub = Path.Combine(_folder, "hub.map");
        File.Copy(HubMap, hub);
        // Two answers are prepared, so a second open that did get through would show up as a
        // second entry in Asked, not as a dialog without an answer.
        var dialog = new AnsweringDialog(hub, hub);
        var files = Files(dialog);
        Draw(2, 2, 7);
        _rt.InFrame(files.Open);
        _rt.WaitAlert();
        var first = files.Running;
        _rt.InFrame(files.Open);
        _rt.InFrame(files.Save);
        // The same task object means that neither press replaced the running work. The dialog was
        // already asked once when the alert appeared: the path is chosen first, then the question
        // about unsaved changes follows.
        Assert.Same(first, files.Running);
        Assert.Single(dialog.Asked);
        _rt.Answer("Cancel");
        // The cancelled open still has to finish. It ends without loading the chosen file.
        _rt.FramesUntil(() => first!.IsCompleted, "the open");
        Assert.Equal("", _context.LoadedFilePath);
    }

    [Fact]
    public void Unedited_work_is_left_without_a_question()
    {
        bool left = false;
        var files = Files(new AnsweringDialog(), () => left = true);
        Run(files, files.Menu);
        Assert.True(left);
        Assert.False(Quarn.Client.Ui.Frame.Alert.Showing);
    }

    [Fact]
    public void Export_writes_the_selection_or_the_whole_map_and_keeps_the_path_and_the_mark()
    {
        string part = Path.Combine(_folder, "part.map"), whole = Path.Combine(_folder, "whole.map");
        // The answers are used in order: the first export goes to part, the second to whole.
        var files = Files(new AnsweringDialog(part, whole));
        Draw(3, 4, 6);
        _context.SetSelection(new CellRect(2, 3, 5, 4));
        Run(files, files.Export);
        _context.ClearSelection();
        Run(files, files.Export);

        var header = MapFile.Read(File.OpenRead(part)).Header!;
        Assert.Equal((5, 4), (header.Width, header.Height));
        var exported = new MapEditorContext();
        exported.Open(MapFile.Read(File.OpenRead(part)), part);
        // The selection starts at (2, 3), and the export moves that corner to the origin: the tile
        // drawn at (3, 4) lands at (1, 1).
        Assert.Equal((ushort)6, exported.Get(MapObjectType.Tile, 1, 1));
        Assert.Equal(10, MapFile.Read(File.OpenRead(whole)).Header!.Width);
        // An export is not a save: the map still has no path and still counts as edited.
        Assert.Equal("", _context.LoadedFilePath);
        Assert.True(_context.Edited);
    }

    [Fact]
    public void The_content_sets_hub_opens_and_saves_back_byte_for_byte()
    {
        string hub = Path.Combine(_folder, "hub.map"), saved = Path.Combine(_folder, "saved.map");
        File.Copy(HubMap, hub);
        var files = Files(new AnsweringDialog(hub));
        Run(files, files.Open);
        Assert.Equal("hub.map", _label.Text);
        // Saving under a second name leaves the opened copy alone, and the result is compared with
        // the repository's map.
        Assert.True(_rt.Pump(() => files.SaveAsync(saved)));
        Assert.Equal(File.ReadAllBytes(HubMap), File.ReadAllBytes(saved));
    }

    /// <summary>
    /// A real map from the content folder, 48x40 cells; callers copy it or read its bytes.
    /// </summary>
    internal static string HubMap => Path.Combine(EditorRuntime.RepositoryFolder, "content", "data", "hub.map");

    public void Dispose()
    {
        _rt.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>
/// A folder nothing can be written into for the test's span: its mode for an ordinary user, its immutable flag for
/// root (whom modes do not stop). Skips when neither holds on this file system.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _path;
    private readonly bool _immutable;

    private ReadOnlyFolder(string path, bool immutable)
    {
        _path = path;
        _immutable = immutable;
    }

    /// <summary>
    /// Locks the folder, then proves the lock by trying to write a probe file. An object is
    /// returned only if that write failed; otherwise the lock is undone and the test is skipped.
    /// The caller must dispose the result, or the folder cannot be deleted.
    /// </summary>
    public static ReadOnlyFolder Make(string path)
    {
        Skip.If(OperatingSystem.IsWindows(), "folder modes are a Unix matter");
        bool root = Environment.UserName == "root";
        if (root)
        {
            Skip.IfNot(Chattr("+i", path), "the file system cannot make a folder immutable, and modes do not stop root");
        }
        else if (!OperatingSystem.IsWindows())
        {
            // Read and execute still let files be listed and read, but without the write bit no
            // entry can be added, renamed or removed.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        var made = new ReadOnlyFolder(path, root);
        try
        {
            File.WriteAllText(Path.Combine(path, "probe"), "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The refused write is the wanted outcome.
            return made;
        }
        // The lock has to go first, since removing the probe needs write access to the folder.
        made.Dispose();
        File.Delete(Path.Combine(path, "probe"));
        // This throws, so the return after it is never reached; the method just needs one to
        // compile.
        Skip.If(true, "the folder could still be written into");
        return made;
    }

    public void Dispose()
    {
        if (_immutable)
        {
            Chattr("-i", _path);
        }
        else if (!OperatingSystem.IsWindows())
        {
            // Gives the owner full access again, which the later recursive delete of the test
            // folder needs.
            File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Returns true only when chattr ran and exited with 0. The arguments go as a list without a
    /// shell, so a path with spaces stays one argument.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started, for instance because
            // it is not installed. That counts as a refusal, so Make skips the test.
            return false;
        }
    }
}
