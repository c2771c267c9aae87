/*
 * Runs the whole map editor scene in a headless-style test runtime and checks what a user would
 * get from start-up, reload, quitting, the tools and idling. Each test calls Start, which builds
 * the scene and runs frames until set-up has finished, and then works through the returned
 * screen's context, view and controls. Input and time go through the shared runtime: a key, mouse
 * move or clock step counts once a frame has run after it. Results are read back from the context
 * for stored cells, from the view for what is drawn, and from labels for what is shown.
 */
using System.Numerics;
using MapEditor.Document;
using Quarn.Engine.Hosting;
using Quarn.Engine.Input;
using Quarn.Client.Ui.Frame;
using MapEditor.Ui;
using Quarn.Model.Enums;

namespace MapEditor.Scene;

public sealed class MapEditorSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own runtime,
    /// and Dispose ends it.
    /// </summary>
    private readonly EditorRuntime _rt = new();

    private MapEditorScreen Start(string? file = null)
    {
        var screen = MapEditorScene.Build(_rt.Runtime.Scene, _rt.Style, file);
        // Replaced before the first frame runs, so that set-up awaits a finished task in place of
        // the real data load.
        screen.LoadData = static () => Task.CompletedTask;
        _rt.Frame();
        // Set-up is a task that moves on as frames run, so it cannot simply be awaited here. The
        // property pattern also covers a Setup that is still null.
        _rt.FramesUntil(() => screen.Setup is { IsCompleted: true }, "the editor's set-up");
        _rt.Frame();
        return screen;
    }

    [Fact]
    public void The_scene_starts_a_new_map_and_a_reload_keeps_what_it_draws()
    {
        var screen = Start();
        Assert.Equal(new CellRect(0, 0, MapEditorScreen.StartWidth, MapEditorScreen.StartHeight), screen.Context.Rect);
        // The star marks a map with unsaved work; a new map has it from the start, while the
        // opened hub map further down shows its bare file name.
        Assert.Equal("new map*", screen.FileControls!.PathLabel!.Text);
        var context = screen.Context;
        context.Set(MapObjectType.Tile, 3, 4, (ushort)12);
        context.Set(MapObjectType.Region, 5, 6, (ushort)RegionType.Camera);
        context.CommitChanges();

        screen.FileControls.ReloadData = static () => Task.CompletedTask;
        _rt.InFrame(screen.FileControls.Reload);
        _rt.FramesUntil(() => screen.FileControls.Running is { IsCompleted: true }, "the reload");
        // IsCompleted is also true for a task that failed or was cancelled, so the wait alone
        // would let a broken reload pass.
        Assert.True(screen.FileControls.Running!.IsCompletedSuccessfully);
        // The view is fetched after the reload, so the checks read what is drawn then and not
        // something kept from before.
        var view = screen.View!;
        Assert.Equal(12, view.GroundMap!.GetTile(3, 4).GroundType);
        Assert.Equal(RegionType.Camera, view.RegionView!.MarkerAt(5, 6)!.Type);
        // One marker, not two: the reload must not draw the region a second time.
        Assert.Equal(1, view.RegionView.MarkerCount);
    }

    [Fact]
    public async Task Quitting_with_unsaved_work_keeps_it_as_a_copy()
    {
        var screen = Start();
        // A fresh GUID gives each run its own folder, so the search for a single map file cannot
        // pick up copies left by another run.
        string copies = Path.Combine(Path.GetTempPath(), "quarn-editor-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            screen.FileControls!.Store = new MapFileStore(copies);
            screen.Context.Set(MapObjectType.Tile, 3, 4, (ushort)12);
            screen.Context.CommitChanges();

            // No frame follows, so the copy has to be on disk by the time Quit returns.
            _rt.Runtime.Quit();

            // Single fails on no file as well as on two, and hands back the path for reopening.
            string kept = Assert.Single(Directory.GetFiles(copies, "*.map"));
            var reopened = new MapEditorContext();
            await MapFileStore.OpenAsync(reopened, kept);
            Assert.Equal((ushort)12, reopened.Get(MapObjectType.Tile, 3, 4));
        }
        finally
        {
            // Delete throws on a missing folder, which would hide the real failure of a test that
            // stopped before anything was written.
            if (Directory.Exists(copies))
            {
                Directory.Delete(copies, recursive: true);
            }
        }
    }

    [Fact]
    public void The_file_given_at_start_opens_once_the_data_is_in()
    {
        var screen = Start(MapEditorFileControlsTests.HubMap);
        Assert.Equal(new CellRect(0, 0, 48, 40), screen.Context.Rect);
        Assert.Equal("hub.map", screen.FileControls!.PathLabel!.Text);
        Assert.False(screen.Context.Edited);
        // The hub's four spawn points and its camera point.
        Assert.Equal(5, screen.View!.RegionView!.MarkerCount);
    }

    [Fact]
    public void In_the_built_editor_the_pencil_paints_with_the_mouse_the_fill_floods_and_spray_and_darkness_show_their_settings()
    {
        var screen = Start();
        var context = screen.Context;
        context.Palette = new MapEditor.Tools.FixedPalette { SelectedType = 12 };
        var view = screen.View!;
        // Two screen points left and right of the middle, on one row of cells.
        Vector2 a = new(560, 360), b = new(720, 360);
        // The cells are worked out through the view's own mapping, so the test holds whatever the
        // zoom and camera position are.
        CellPoint ca = MapEditor.Tools.MapEditorTool.TruncatedCell(view.ScreenToMapPosition(a));
        CellPoint cb = MapEditor.Tools.MapEditorTool.TruncatedCell(view.ScreenToMapPosition(b));
        // The mouse later jumps from a to b in one move. Cells must lie between them, or the loop
        // over the row would not show that the stroke fills the gap.
        Assert.True(cb.X - ca.X > 2);

        _rt.Input.MoveMouse(a.X, a.Y);
        _rt.Frame();
        // Hovering previews without writing anything.
        Assert.False(context.HasScratch());
        _rt.Input.Hold(KeyCode.MouseLeft);
        _rt.Frame();
        _rt.Input.MoveMouse(b.X, b.Y);
        _rt.Frame();
        _rt.Input.Release(KeyCode.MouseLeft);
        _rt.Frame();
        for (int x = ca.X; x <= cb.X; x++)
        {
            Assert.Equal((ushort?)12, context.Get(MapObjectType.Tile, x, ca.Y));
        }

        // Press, jump and release together make one change, so one undo takes back the whole
        // stroke.
        Assert.Equal(1, context.ChangeIndex);
        Assert.Equal("None 1x1", screen.IndicatorBar!.ToolLabel!.Text);

        // The fill takes the rest of the map around the painted row, on release.
        Press(KeyCode.G);
        // A different type from the pencil's 12, so filled and painted cells can be told apart.
        context.Palette = new MapEditor.Tools.FixedPalette { SelectedType = 30 };
        // The pointer leaves the painted row first; a fill started on that row would replace the
        // 12s and leave the surroundings.
        _rt.Input.MoveMouse(a.X, a.Y + 80);
        _rt.Frame();
        _rt.Input.Hold(KeyCode.MouseLeft);
        _rt.Frame();
        _rt.Input.Release(KeyCode.MouseLeft);
        _rt.Frame();
        Assert.Equal(2, context.ChangeIndex);
        // Cell (0, 0) is far from the pointer, so finding 30 there shows that the fill spread,
        // while the 12 beside the stroke's start shows that it stopped at another value.
        Assert.Equal((ushort?)30, context.Get(MapObjectType.Tile, 0, 0));
        Assert.Equal((ushort?)12, context.Get(MapObjectType.Tile, ca.X + 1, ca.Y));

        Press(KeyCode.N);
        Assert.Equal("None 10x10 7%", screen.IndicatorBar.ToolLabel.Text);
        Press(KeyCode.Digit0);
        Assert.Equal("None 10x10 8%", screen.IndicatorBar.ToolLabel.Text);
        // The darkness tool has no key; the tool bar chooses it.
        screen.Tools!.SetTool(MapEditor.Tools.MapEditorToolType.Darkness);
        _rt.Frame();
        Assert.Equal("Light: 1", screen.IndicatorBar.ToolLabel.Text);
        Press(KeyCode.LeftBracket);
        // One step of darkness out of 255 leaves 254 / 255 of the light, which is shown as 0.996.
        Assert.Equal("Light: 0.996", screen.IndicatorBar.ToolLabel.Text);
    }

    [Fact]
    public void The_host_may_leave_the_editor_s_frames_out_only_while_nothing_in_it_changes_by_itself()
    {
        var screen = Start();
        var idle = new IdleFrames(_rt.Runtime);
        // A host's ticks for up to two seconds: whether it came to leave a frame out.
        bool LeftIdle()
        {
            for (int i = 0; i < 120; i++)
            {
                // The clock moves before the question is asked, since the answer may depend on
                // elapsed time. 120 ticks of 1/60 s make the two seconds, and a false result means
                // that every one of them needed its frame.
                _rt.Clock.Advance(1.0 / 60);
                if (idle.MayIdle())
                {
                    return true;
                }
                _rt.Runtime.RunFrame();
            }
            return false;
        }

        Assert.True(LeftIdle());
        Assert.True(screen.IsQuiet());

        // A cover watches its task each frame, so the frames go on until it closes.
        var load = new TaskCompletionSource();
        Loading.Show()!.SetTask(load.Task);
        Assert.False(LeftIdle());
        load.SetResult();
        // The cover sees that its task is done when a frame runs, so one is needed before the
        // editor can go quiet again.
        _rt.Runtime.RunFrame();
        Assert.True(LeftIdle());

        // A text field's caret blinks.
        screen.NewMenu!.Show();
        _rt.Frame();
        _rt.Runtime.Ui.Select(screen.NewMenu.WidthInput!.Object);
        Assert.False(LeftIdle());
        // The menu stays open; dropping the selection is enough to stop the caret and let frames
        // be left out.
        _rt.Runtime.Ui.ClearSelection();
        Assert.True(LeftIdle());

        // The leave is the editor's alone: the next scene runs every frame.
        _rt.Runtime.Scenes.Register("next", static _ => { });
        _rt.Runtime.Scenes.Load("next");
        _rt.Frame();
        Assert.False(LeftIdle());
    }

    /// <summary>
    /// Down and up each get a frame of their own, so the press is seen as a press and the same key
    /// can be pressed again afterwards.
    /// </summary>
    private void Press(KeyCode key)
    {
        _rt.Input.Hold(key);
        _rt.Frame();
        _rt.Input.Release(key);
        _rt.Frame();
    }

    public void Dispose() => _rt.Dispose();
}
