using MapEditor.Document;
using MapEditor.Ui;
using Quarn.Model.Enums;

namespace MapEditor.Scene;

[Collection(EditorFrameState.Name)]
public sealed class MapEditorSceneTests : IDisposable
{
    private readonly EditorRuntime _rt = new();

    private MapEditorScreen Start(string? file = null)
    {
        var screen = MapEditorScene.Build(_rt.Runtime.Scene, _rt.Style, file);
        screen.LoadData = static () => Task.CompletedTask;
        _rt.Frame();
        _rt.FramesUntil(() => screen.Setup is { IsCompleted: true }, "the editor's set-up");
        _rt.Frame();
        return screen;
    }

    [Fact]
    public void The_scene_starts_a_new_map_and_a_reload_keeps_what_it_draws()
    {
        var screen = Start();
        Assert.Equal(new CellRect(0, 0, MapEditorScreen.StartWidth, MapEditorScreen.StartHeight), screen.Context.Rect);
        Assert.Equal("new map*", screen.FileControls!.PathLabel!.Text);
        var context = screen.Context;
        context.Set(MapObjectType.Tile, 3, 4, (ushort)12);
        context.Set(MapObjectType.Region, 5, 6, (ushort)RegionType.Camera);
        context.CommitChanges();

        screen.FileControls.ReloadData = static () => Task.CompletedTask;
        _rt.InFrame(screen.FileControls.Reload);
        _rt.FramesUntil(() => screen.FileControls.Running is { IsCompleted: true }, "the reload");
        Assert.True(screen.FileControls.Running!.IsCompletedSuccessfully);
        var view = screen.View!;
        Assert.Equal(12, view.GroundMap!.GetTile(3, 4).GroundType);
        Assert.Equal(RegionType.Camera, view.RegionView!.MarkerAt(5, 6)!.Type);
        Assert.Equal(1, view.RegionView.MarkerCount);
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

    public void Dispose() => _rt.Dispose();
}
