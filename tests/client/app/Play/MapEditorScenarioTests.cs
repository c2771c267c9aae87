using Quarn.Model.Files.Map;
using static Quarn.Client.Tests.Play.EditorPlay;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>The map editor played in the real client: a content map opened, changed, saved, and played by the local game server.</summary>
public sealed class MapEditorScenarioTests
{
    [SkippableFact]
    public async Task The_hub_opened_in_the_editor_is_drawn_resized_saved_and_then_played_by_the_local_game_server()
    {
        PlayHarness.RequireDisplay();
        using var editor = new PlaySandbox("map-editor");
        var (content, hub) = CopyContent(editor);
        string fresh = Path.Combine(editor.Home, "made", "fresh.map");

        // Each dialog is given half a second to open before it is typed into or clicked, as a player would.
        // Open the hub, look at it, cut it to 40 x 40 keeping its east side (the right-hand anchor) and save it over
        // the content's hub; then a new 30 x 20 map saved into a folder that does not exist yet.
        var run = await PlayHarness.RetriedAsync(() => PlayHarness.RunAsync(editor, $"""
            wait-text hub.map timeout=120
            wait 1
            screenshot hub.png
            click-text Canvas
            wait-text Canvas size
            wait 0.5
            type 40
            key tab
            type 40
            screenshot canvas.png
            click 686 370
            wait 0.5
            screenshot anchor.png
            click-text Okay
            wait-text new map*
            click-text Save
            wait-text Type the path of the map file.
            wait 0.5
            key backspace
            type {hub}
            click-text Okay
            wait 1
            wait-text hub.map
            screenshot resized.png
            click-text New
            wait-text New map
            wait 0.5
            type 30
            key tab
            type 20
            click-text Okay
            wait-text new map*
            click-text Save
            wait-text Type the path of the map file.
            wait 0.5
            key backspace
            type {fresh}
            click-text Okay
            wait 1
            wait-text fresh.map
            snapshot saved
            quit
            """, Bound, FieldDialog, "--editor", hub));
        Assert.True(run.ExitCode == 0, run.Describe());
        // The path field was the only question: nothing failed.
        Assert.All(run.Snapshot("saved").Alerts ?? [], a => Assert.StartsWith("Save: ", a, StringComparison.Ordinal));

        // What the player sees: the hub at 9 pixels a cell around its centre (its zones tint the ground), the
        // editor's background beyond it. Both cells lie in one zone, so one tint: the pond is the bluer.
        var shot = Read(Shot(run, "hub.png"));
        var water = Pixel(shot, X(8), Y(7));
        var grass = Pixel(shot, X(16), Y(7));
        Assert.True(water.B > grass.B + 30, $"pond cell (8, 7) is {water}, grass cell (16, 7) is {grass}");
        Assert.Equal((24, 26, 32), Pixel(shot, 1000, 600));
        Assert.NotEqual((24, 26, 32), Pixel(shot, X(30), Y(30)));

        using (var stream = File.OpenRead(hub))
        {
            var header = MapFile.Read(stream).Header!;
            Assert.Equal((40, 40), (header.Width, header.Height));
        }
        using (var stream = File.OpenRead(fresh))
        {
            var header = MapFile.Read(stream).Header!;
            Assert.Equal((30, 20), (header.Width, header.Height));
        }
        // Each save left a copy (two saves within one second leave one).
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(editor.ClientData, "MapEditor", "Copies"), "*.map"));

        // A local service on the saved content: a player enters the hub where the editor moved its spawn points, 8
        // cells west with the cut (the hub itself has them at 23..24, 17..18).
        var played = await PlayHubAsync("map-editor-played", content);
        Assert.True(played.Snapshot("entered").Tile is { X: >= 15 and <= 16, Y: >= 17 and <= 18 }, played.Describe());
    }

    [SkippableFact]
    public void The_main_menus_map_editor_entry_opens_an_empty_map_and_its_menu_button_goes_back_asking_about_unsaved_work()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("map-editor-menu");
        var run = PlayHarness.RetriedAsync(() => PlayHarness.RunAsync(sandbox, """
            click-text Continue timeout=120
            click-text Map editor timeout=20
            wait-text new map* timeout=60
            wait 1
            screenshot editor.png
            click-text Canvas
            wait-text Canvas size
            wait 0.5
            type 50
            wait 0.5
            click-text Okay
            wait 0.5
            screenshot resized.png
            # An alert's title lies under its band: the message is what a script can find.
            click-text Menu
            wait-text Discard them?
            wait 0.5
            screenshot unsaved.png
            click-text Cancel
            wait 1
            snapshot kept
            click-text Menu
            wait-text Discard them?
            wait 0.5
            click-text Discard
            wait-text Continue timeout=30
            snapshot back
            quit
            """, Bound, FieldDialog, "--menu")).GetAwaiter().GetResult();
        Assert.True(run.ExitCode == 0, run.Describe());
        // The resized map is unsaved: leaving asks, Cancel stays in the editor, dropping it leaves.
        Assert.Equal(["Unsaved changes: This map has changes that are not saved. Discard them?"], run.Snapshot("kept").Alerts ?? []);
        Assert.Equal(2, (run.Snapshot("back").Alerts ?? []).Count);
        // The 100 x 100 empty map: its grid over the middle 100 cells of the window, the background beyond its edge.
        var shot = Read(Shot(run, "editor.png"));
        Assert.Equal((24, 26, 32), Pixel(shot, X(-3, 50), 360));
        Assert.Contains(Enumerable.Range(X(10, 50), 12), x => Pixel(shot, x, 300).R > 40);
    }
}
