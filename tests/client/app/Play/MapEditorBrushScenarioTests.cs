using MapEditor.Document;
using static Quarn.Client.Tests.Play.EditorPlay;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>The editor's brushes and fill played in the real client on the content's hub.</summary>
public sealed class MapEditorBrushScenarioTests
{
    [SkippableFact]
    public async Task A_size_three_pencil_paints_a_water_band_the_spray_shows_its_settings_and_the_fill_turns_the_band_to_grass()
    {
        PlayHarness.RequireDisplay();
        using var editor = new PlaySandbox("map-editor-brushes");
        string hub = CopyHub(editor);
        var before = Load(hub);
        ushort water = before.Get(MapObjectType.Tile, 8, 7)!.Value;
        // A land cell with nothing over it, so the sampler takes its ground.
        (int gx, int gy) = (from y in Enumerable.Range(5, 30) from x in Enumerable.Range(5, 38)
                            where before.Get(MapObjectType.Tile, x, y) is { } t && t != water
                                && (before.Get(MapObjectType.Object, x, y) ?? 0) == 0 && (before.Get(MapObjectType.Ceiling, x, y) ?? 0) == 0
                                && (before.Get(MapObjectType.Darkness, x, y) ?? 0) == 0
                            select (x, y)).First();
        ushort land = before.Get(MapObjectType.Tile, gx, gy)!.Value;
        // The band's row: three rows of land from x = 28 to 42 with nothing standing or roofed over them.
        int by = Enumerable.Range(4, 32).First(y => Enumerable.Range(28, 15).All(x => Enumerable.Range(y - 1, 3).All(r =>
            before.Get(MapObjectType.Tile, x, r) != water && (before.Get(MapObjectType.Object, x, r) ?? 0) == 0
            && (before.Get(MapObjectType.Ceiling, x, r) ?? 0) == 0)));

        // I samples the pond, B takes the pencil and ] twice makes it 3 wide; a drag paints a band from x = 30 to 40.
        // N shows the spray's size and density; I samples a land cell, G fills the band with it on a click.
        var run = await PlayHarness.RunAsync(editor, $"""
            wait-text hub.map timeout=120
            wait 1
            key i
            click {X(8)} {Y(7)}
            key b
            key rightbracket
            wait 0.1
            key rightbracket
            move-mouse {X(30)} {Y(by)}
            wait-text 3x3
            wait 0.3
            screenshot hover.png
            key-down mouse1
            wait 0.2
            move-mouse {X(40)} {Y(by)}
            wait 0.3
            key-up mouse1
            wait 0.3
            move-mouse {X(40)} {Y(10)}
            wait 0.3
            screenshot pencil.png
            key n
            wait-text 10x10 7%
            wait 0.3
            screenshot spray.png
            key i
            click {X(gx)} {Y(gy)}
            key g
            click {X(35)} {Y(by + 1)}
            wait 0.3
            move-mouse {X(40)} {Y(10)}
            wait 0.3
            screenshot fill.png
            key e
            move-mouse {X(20)} {Y(10)}
            key-down mouse1
            wait 0.2
            key-up mouse1
            wait 0.3
            click-text Save
            wait 1
            wait-text hub.map
            snapshot saved
            quit
            """, Bound, "--editor", hub);
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Empty(run.Snapshot("saved").Alerts ?? []);

        // The band was three rows of water, gap-free; the fill took all of it and nothing of the land around.
        var pencil = Read(Shot(run, "pencil.png"));
        var hover = Read(Shot(run, "hover.png"));
        var fill = Read(Shot(run, "fill.png"));
        var spray = Read(Shot(run, "spray.png"));
        foreach (int y in (int[])[by - 1, by, by + 1])
        {
            Assert.True(Blueness(pencil, 33, 40, y) > Blueness(hover, 33, 40, y) + 20, $"row {y} of the band is not blue");
            Assert.True(Blueness(fill, 33, 40, y) < Blueness(pencil, 33, 40, y) - 20, $"row {y} of the band is still blue after the fill");
        }

        // The hover showed the 3-wide brush under the pointer; the spray's preview is its whole 10-wide disc.
        Assert.True(Blueness(hover, 29, 31, by) > Blueness(fill, 29, 31, by) + 20, "the pencil's hover preview is not blue");
        Assert.True(Blueness(spray, 38, 43, 13) > Blueness(pencil, 38, 43, 13) + 20, "the spray's hover preview is not blue");

        var saved = Load(hub);
        for (int x = 29; x <= 41; x++)
        {
            for (int y = by - 1; y <= by + 1; y++)
            {
                Assert.True(land == saved.Get(MapObjectType.Tile, x, y), $"({x}, {y}) is {saved.Get(MapObjectType.Tile, x, y)}, not {land}");
            }
        }

        Assert.Equal(before.Get(MapObjectType.Tile, 35, by + 3), saved.Get(MapObjectType.Tile, 35, by + 3));
        // The eraser's click emptied (20, 10): 0, which the map keeps as no ground.
        Assert.NotEqual((ushort)0, before.Get(MapObjectType.Tile, 20, 10) ?? 0);
        Assert.Equal((ushort)0, saved.Get(MapObjectType.Tile, 20, 10) ?? 0);
    }
}
