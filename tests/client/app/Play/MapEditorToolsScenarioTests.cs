using MapEditor.Document;
using static Quarn.Client.Tests.Play.EditorPlay;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>The map editor's tools played in the real client on the content's hub: keys choose them, the pointer works them.</summary>
public sealed class MapEditorToolsScenarioTests
{
    [SkippableFact]
    public async Task The_sampler_picks_water_the_rectangle_draws_it_and_the_selection_moves_it_before_the_save()
    {
        PlayHarness.RequireDisplay();
        using var editor = new PlaySandbox("map-editor-tools");
        string hub = CopyHub(editor);
        var hubBefore = Load(hub);
        ushort water = hubBefore.Get(MapObjectType.Tile, 8, 7)!.Value;
        Assert.NotEqual(water, hubBefore.Get(MapObjectType.Tile, 38, 31));

        // I samples the pond; U drags a rectangle over the grass, held while its size shows; M selects around it,
        // V drags it to the south-west, a click of M lays it down, and the hub is saved.
        var run = await EditAsync(editor, hub, $"""
            wait-text hub.map timeout=120
            wait 1
            key i
            move-mouse {X(8)} {Y(7)}
            wait 0.3
            screenshot sample.png
            click {X(8)} {Y(7)}
            key u
            move-mouse {X(34)} {Y(28)}
            wait 0.2
            key-down mouse1
            wait 0.2
            move-mouse {X(38)} {Y(31)}
            wait 0.2
            move-mouse {X(42)} {Y(34)}
            wait-text (34, 28, 9, 7)
            wait 0.3
            screenshot rectangle.png
            key-up mouse1
            wait 0.3
            key m
            drag {X(33)},{Y(27)} {X(43)},{Y(35)}
            wait-text (11, 9)
            screenshot selection.png
            key v
            drag {X(38)},{Y(31)} {X(20)},{Y(15)}
            wait 0.3
            screenshot moved.png
            key m
            click {X(2)} {Y(38)}
            wait 0.3
            wait-text hub.map*
            click-text Save
            wait 1
            wait-text hub.map
            snapshot saved
            quit
            """);

        // The rectangle's outline stands where the move put it (the selection's corner at (20, 15)); the cut left the
        // selected cells empty.
        var saved = Load(hub);
        Assert.Equal(water, saved.Get(MapObjectType.Tile, 21, 16));
        Assert.Equal(water, saved.Get(MapObjectType.Tile, 29, 22));
        Assert.Equal(water, saved.Get(MapObjectType.Tile, 25, 16));
        Assert.NotEqual(water, saved.Get(MapObjectType.Tile, 25, 19));
        Assert.Null(saved.Get(MapObjectType.Tile, 38, 28));
        Assert.Equal(hubBefore.Get(MapObjectType.Tile, 44, 28), saved.Get(MapObjectType.Tile, 44, 28));

        // What the player saw, against the hub before any change: the outline's top edge turned blue while dragged
        // and nothing inside it; then the edge at its new place, and its old place empty.
        var before = Read(Shot(run, "sample.png"));
        var rectangle = Read(Shot(run, "rectangle.png"));
        var moved = Read(Shot(run, "moved.png"));
        Assert.True(Blueness(rectangle, 35, 41, 34) > Blueness(before, 35, 41, 34) + 30, "the rectangle's top edge is not blue");
        Assert.True(Math.Abs(Blueness(rectangle, 36, 40, 31) - Blueness(before, 36, 40, 31)) < 10, "the inside of the rectangle changed");
        Assert.True(Blueness(moved, 22, 28, 22) > Blueness(before, 22, 28, 22) + 20, "the moved top edge is not blue");
        // The cut left no ground there: the editor's dark background shows.
        Assert.All(Enumerable.Range(35, 7), x => Assert.True(Pixel(moved, X(x), Y(34)).B < 60, $"the old place ({x}, 34) is {Pixel(moved, X(x), Y(34))}"));
    }

    [SkippableFact]
    public async Task A_stone_path_a_water_frame_a_fill_undone_and_redone_a_paste_under_a_hovering_pencil_and_an_object_are_saved_and_played()
    {
        PlayHarness.RequireDisplay();
        using var editor = new PlaySandbox("map-editor-drawing");
        var (content, hub) = CopyContent(editor);
        var hubBefore = Load(hub);
        ushort water = hubBefore.Get(MapObjectType.Tile, 8, 7)!.Value;
        ushort stone = hubBefore.Get(MapObjectType.Tile, 23, 30)!.Value;
        ushort grass = hubBefore.Get(MapObjectType.Tile, 33, 7)!.Value;
        Assert.Equal(3, new[] { water, stone, grass }.Distinct().Count());

        // In the grass south-east of the square: the sampler takes the road's stone, the pencil draws a path along
        // row 8, the rectangle frames it in the pond's water, the fill floods row 7 inside the frame; Control+Z
        // takes the fill back and Control+Shift+Z brings it again. The frame is selected, copied and pasted (two
        // cells up and right), the pencil hovers over the paste, and a click of the selection tool lays it down;
        // last the objects tab's first entry is put down with the pencil.
        var run = await EditAsync(editor, hub, $"""
            wait-text hub.map timeout=120
            wait 1
            screenshot before.png
            key i
            move-mouse {X(23)} {Y(30)}
            wait 0.3
            screenshot sample.png
            click {X(23)} {Y(30)}
            key b
            move-mouse {X(31)} {Y(8)}
            wait-text 1x1
            wait 0.3
            screenshot pencil.png
            key-down mouse1
            wait 0.1
            move-mouse {X(35)} {Y(8)}
            wait 0.1
            move-mouse {X(40)} {Y(8)}
            wait 0.1
            key-up mouse1
            key i
            click {X(8)} {Y(7)}
            key u
            move-mouse {X(30)} {Y(6)}
            wait 0.2
            key-down mouse1
            wait 0.1
            move-mouse {X(41)} {Y(10)}
            wait-text (30, 6, 12, 5)
            wait 0.3
            screenshot rectangle.png
            key-up mouse1
            wait 0.3
            key g
            move-mouse {X(33)} {Y(7)}
            wait 0.3
            screenshot fill.png
            click {X(33)} {Y(7)}
            wait 0.3
            screenshot filled.png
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
            screenshot redone.png
            key m
            drag {X(30)},{Y(6)} {X(41)},{Y(10)}
            wait-text (12, 5)
            screenshot selection.png
            key-down ctrl
            key c
            key v
            key-up ctrl
            wait 0.3
            key b
            move-mouse {X(36)} {Y(10)}
            wait 0.5
            screenshot paste.png
            key m
            click {X(2)} {Y(38)}
            wait 0.3
            click 1237 58
            wait 0.3
            click 1102 164
            wait 0.2
            move-mouse 640 400
            wait 0.3
            key b
            click {X(36)} {Y(4)}
            wait 0.3
            screenshot object.png
            wait-text hub.map*
            click-text Save
            wait 1
            wait-text hub.map
            snapshot saved
            quit
            """);

        var saved = Load(hub);
        // The gallery's first object stands where the pencil clicked last, on the grass it left as it was.
        Assert.Null(hubBefore.Get(MapObjectType.Object, 36, 4));
        Assert.NotNull(saved.Get(MapObjectType.Object, 36, 4));
        (int X, int Y, ushort Value)[] cells =
        [
            // The path, where the paste did not reach.
            (31, 8, stone),
            // The frame's corners and the fill of row 7, brought back by the redo.
            (30, 6, water), (30, 10, water), (41, 6, water), (31, 7, water), (40, 7, water),
            // The paste, two cells up and right: the frame's corners and the path it held.
            (32, 8, water), (43, 12, water), (35, 10, stone), (42, 10, stone),
            // Outside everything the grass stays.
            (33, 4, grass),
        ];
        Assert.All(cells, c => Assert.True(saved.Get(MapObjectType.Tile, c.X, c.Y) == c.Value,
            $"({c.X}, {c.Y}) holds {saved.Get(MapObjectType.Tile, c.X, c.Y)}, not {c.Value}"));

        // What the player saw, each tool with its text in the bar: the frame's top turns blue while dragged, the
        // fill's row is blue, grass again after the undo and blue after the redo, and the paste stays under the
        // hovering pencil.
        var before = Read(Shot(run, "before.png"));
        Assert.True(Blueness(Read(Shot(run, "rectangle.png")), 31, 40, 10) > Blueness(before, 31, 40, 10) + 30, "the frame's top is not blue");
        Assert.True(Blueness(Read(Shot(run, "filled.png")), 31, 40, 7) > Blueness(before, 31, 40, 7) + 30, "the fill is not blue");
        Assert.True(Math.Abs(Blueness(Read(Shot(run, "undone.png")), 31, 40, 7) - Blueness(before, 31, 40, 7)) < 10, "the undo left the fill");
        Assert.True(Blueness(Read(Shot(run, "redone.png")), 31, 40, 7) > Blueness(before, 31, 40, 7) + 30, "the redo did not bring the fill back");
        Assert.True(Blueness(Read(Shot(run, "paste.png")), 33, 42, 12) > Blueness(before, 33, 42, 12) + 30, "the pasted frame's top is not shown");

        // The local game server plays the saved hub.
        await PlayHubAsync("map-editor-drawing-played", content);
    }
}
