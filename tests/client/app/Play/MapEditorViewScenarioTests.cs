using MapEditor.Document;
using static Quarn.Client.Tests.Play.EditorPlay;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>The editor's view played in the real client on the content's hub: the pointer's cell, the selection frame, copy and paste, undo and redo, key zoom.</summary>
public sealed class MapEditorViewScenarioTests
{
    [SkippableFact]
    public async Task The_pointer_and_selection_show_a_pasted_piece_lands_two_cells_on_undo_takes_it_away_and_the_minus_key_zooms_out()
    {
        PlayHarness.RequireDisplay();
        using var editor = new PlaySandbox("map-editor-view");
        string hub = CopyHub(editor);
        var before = Load(hub);
        ushort water = before.Get(MapObjectType.Tile, 8, 7)!.Value;
        // The piece is pond; where it lands two cells up and right, its corner leaves the pond.
        for (int y = 7; y < 10; y++)
        {
            for (int x = 8; x < 12; x++)
            {
                Assert.Equal(water, before.Get(MapObjectType.Tile, x, y));
            }
        }
        Assert.NotEqual(water, before.Get(MapObjectType.Tile, 13, 11));

        var run = await EditAsync(editor, hub, $"""
            wait-text hub.map timeout=120
            wait 1
            click-text Zones
            wait 0.3
            move-mouse {X(30)} {Y(30)}
            wait 0.3
            screenshot away.png
            move-mouse {X(8)} {Y(7)}
            wait 0.3
            screenshot pointer.png
            key m
            drag {X(8)},{Y(7)} {X(11)},{Y(9)}
            wait 0.3
            wait-text (4, 3)
            move-mouse {X(30)} {Y(30)}
            wait 0.3
            screenshot selected.png
            key-down ctrl
            key c
            key v
            key-up ctrl
            wait 0.3
            key m
            click {X(2)} {Y(38)}
            wait 0.3
            wait-text hub.map*
            move-mouse {X(30)} {Y(30)}
            wait 0.3
            screenshot pasted.png
            key-down ctrl
            key z
            key-up ctrl
            wait 0.3
            screenshot undone.png
            key-down ctrl
            key-down shift
            key z
            key-up shift
            key-up ctrl
            wait 0.3
            click-text Save
            wait 1
            wait-text hub.map
            snapshot saved
            click {X(30)} {Y(30)}
            hold minus 500
            wait 0.3
            screenshot zoomed.png
            quit
            """);

        // Redone and saved: the copy two cells up and right of the piece, the piece itself where it was.
        var saved = Load(hub);
        for (int y = 7; y < 10; y++)
        {
            for (int x = 8; x < 12; x++)
            {
                Assert.Equal(water, saved.Get(MapObjectType.Tile, x + 2, y + 2));
                Assert.Equal(water, saved.Get(MapObjectType.Tile, x, y));
            }
        }
        // Only the 4 x 3 piece was copied: the cells beside where it landed are as they were.
        foreach (var (x, y) in new[] { (14, 9), (10, 12), (9, 9), (14, 12) })
        {
            Assert.Equal(before.Get(MapObjectType.Tile, x, y), saved.Get(MapObjectType.Tile, x, y));
        }

        // The zones' tints (random colours) are hidden first, so the pond reads blue. The pointer's cell is outlined in yellow over the (drifting) pond, and only while the pointer is on it: its left and
        // bottom sides run along the cell's own left column and bottom row of pixels.
        var away = Read(Shot(run, "away.png"));
        var pointer = Read(Shot(run, "pointer.png"));
        (int left, int bottom) = (X(8) - 4, Y(7) + 4);
        foreach (var (x, y) in new[] { (left, Y(7)), (X(8), bottom) })
        {
            Assert.True(IsOutline(Pixel(pointer, x, y)), $"the outline at ({x}, {y}) is {Pixel(pointer, x, y)}");
            Assert.False(IsOutline(Pixel(away, x, y)), $"without the pointer ({x}, {y}) is {Pixel(away, x, y)}");
        }
        Assert.False(IsOutline(Pixel(pointer, X(10) - 4, Y(7))));

        // The selection frame's orange wash lies over the selected cells and not beside them.
        var selected = Read(Shot(run, "selected.png"));
        Assert.True(Pixel(selected, X(10), Y(8)).R > Pixel(away, X(10), Y(8)).R + 15, $"selected cell {Pixel(selected, X(10), Y(8))}");
        Assert.True(Math.Abs(Pixel(selected, X(13), Y(8)).R - Pixel(away, X(13), Y(8)).R) < 10, $"beside the selection {Pixel(selected, X(13), Y(8))}");

        // The pasted corner turns to water; undone, it is what it was.
        var pasted = Read(Shot(run, "pasted.png"));
        var undone = Read(Shot(run, "undone.png"));
        Assert.False(IsWater(Pixel(away, X(13), Y(11))), $"the corner was {Pixel(away, X(13), Y(11))}");
        Assert.True(IsWater(Pixel(pasted, X(13), Y(11))), $"the pasted corner is {Pixel(pasted, X(13), Y(11))}");
        Assert.False(IsWater(Pixel(undone, X(13), Y(11))), $"the undone corner is {Pixel(undone, X(13), Y(11))}");

        // Half a second of minus zooms out about the centre: the map's right part is now beyond its edge.
        var zoomed = Read(Shot(run, "zoomed.png"));
        Assert.Equal((24, 26, 32), Pixel(zoomed, X(44), Y(20)));
        Assert.NotEqual((24, 26, 32), Pixel(away, X(44), Y(20)));
        Assert.NotEqual((24, 26, 32), Pixel(zoomed, 640, 360));
    }

    private static bool IsOutline((int R, int G, int B) p) => p.R > 230 && p.R > p.B + 50;

    private static bool IsWater((int R, int G, int B) p) => p.B > p.R + 40 && p.B > p.G;
}
