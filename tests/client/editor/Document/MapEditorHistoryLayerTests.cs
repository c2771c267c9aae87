/*
 * Replays named lists of edits on a small map, takes a snapshot of every layer after each commit,
 * then walks the history back and forward and compares each state with its snapshot. After each
 * plain commit it also checks that the new history entry holds just the layers that were written.
 * A second test measures in bytes what an edit of one layer costs. Apply turns the Step records
 * into calls on the context, and Snapshot flattens the map into an array that can be compared.
 */
using Quarn.Model.Interfaces;
using Quarn.Model.Structs.Overrides;

namespace MapEditor.Document;

/// <summary>An undo step keeps only the layers its change touched, and undo and redo still restore every layer exactly.</summary>
public sealed class MapEditorHistoryLayerTests
{
    /// <summary>
    /// One instance is written to all the zone cells, and the fixed seed makes it the same in every
    /// run.
    /// </summary>
    private static readonly ZonePointGroup s_zone = new(new Random(1));
    private static readonly IOverride s_sign = new DescriptionOverride("sign");

    // Each case is a list of commits; each commit writes rectangles on layers (or cuts a rectangle and moves it).
    private static readonly Dictionary<string, Step[][]> s_cases = new()
    {
        ["one tile fill"] = [[new(MapObjectType.Tile, new CellRect(0, 0, 4, 4), (ushort)1)]],
        ["two layers in one commit"] =
        [[new(MapObjectType.Tile, new CellRect(1, 1, 3, 3), (ushort)2), new(MapObjectType.Object, new CellRect(2, 2, 3, 3), (ushort)5)]],
        ["every kind of layer in turn, overlapping"] =
        [
            [new(MapObjectType.Tile, new CellRect(0, 0, 6, 6), (ushort)1)],
            [new(MapObjectType.Object, new CellRect(1, 1, 4, 4), (ushort)2)],
            [new(MapObjectType.Ceiling, new CellRect(2, 0, 4, 3), (ushort)3)],
            [new(MapObjectType.Darkness, new CellRect(0, 3, 7, 2), (ushort)4)],
            [new(MapObjectType.Region, new CellRect(3, 3, 4, 4), (ushort)9)],
            [new(MapObjectType.Override, new CellRect(4, 1, 2, 2), s_sign)],
            [new(MapObjectType.Zone, new CellRect(0, 2, 5, 5), s_zone)],
            [new(MapObjectType.Tile, new CellRect(2, 2, 2, 2), (ushort)7)],
        ],
        ["removals over earlier values, mixed with writes"] =
        [
            [new(MapObjectType.Tile, new CellRect(0, 0, 5, 5), (ushort)3), new(MapObjectType.Region, new CellRect(0, 0, 5, 5), (ushort)4)],
            [new(MapObjectType.Region, new CellRect(1, 1, 2, 2), null), new(MapObjectType.Ceiling, new CellRect(3, 3, 3, 3), (ushort)8)],
            [new(MapObjectType.Override, new CellRect(0, 4, 3, 1), s_sign)],
            [new(MapObjectType.Override, new CellRect(1, 4, 1, 1), null), new(MapObjectType.Object, new CellRect(1, 4, 1, 1), (ushort)6)],
        ],
        ["a cut moved over other layers"] =
        [
            [new(MapObjectType.Tile, new CellRect(0, 0, 7, 7), (ushort)1)],
            [new(MapObjectType.Object, new CellRect(1, 1, 2, 2), (ushort)2), new(MapObjectType.Zone, new CellRect(1, 1, 2, 1), s_zone)],
            [new(MapObjectType.Object, new CellRect(1, 1, 2, 2), null, MoveTo: new CellPoint(4, 3))],
            [new(MapObjectType.Darkness, new CellRect(3, 3, 3, 3), (ushort)5)],
        ],
    };

    /// <summary>
    /// Only the names are handed to the theory, so each case runs and is reported under its name;
    /// the steps are looked up by that name inside the test.
    /// </summary>
    public static TheoryData<string> Cases() => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Undo_and_redo_restore_every_layer_and_each_step_keeps_only_its_layers(string name)
    {
        MapEditorContext context = MapEditorContextTests.NewMap(8, 8, out _);
        // The empty map comes first, so states[i] is the map after i commits.
        var states = new List<object?[]> { Snapshot(context.MapData) };
        foreach (Step[] commit in s_cases[name])
        {
            Apply(context, commit);
            states.Add(Snapshot(context.MapData));
            // A cut takes a rectangle and no layer, so the layer named in its step does not tell
            // what it touched. The mask is checked for plain writes only.
            if (commit[0].MoveTo is null)
            {
                // Joins the bits of the layers written: a commit on Tile and Object must give an
                // entry with those two bits on both its sides, and no others.
                int touched = commit.Aggregate(0, (mask, step) => mask | MapRegion.LayerBit(step.Layer));
                MapEditorContext.MapChange change = context.Changes[^1];
                Assert.Equal((touched, touched), (change.Before.HeldLayers, change.After.HeldLayers));
            }
        }

        // Each commit made one entry, also the ones that write several layers.
        Assert.Equal(states.Count - 1, context.ChangeCount);
        // The last state is the current one, so the walk back starts one before it and ends at the
        // empty map.
        for (int i = states.Count - 2; i >= 0; i--)
        {
            context.RevertChange();
            Assert.Equal(states[i], Snapshot(context.MapData));
        }

        // The undos ended at states[0], so the first redo must give states[1].
        for (int i = 1; i < states.Count; i++)
        {
            context.RedoChange();
            Assert.Equal(states[i], Snapshot(context.MapData));
        }
    }

    [Fact]
    public void A_one_layer_edit_keeps_one_layer_and_the_history_counts_what_it_holds()
    {
        MapEditorContext context = MapEditorContextTests.NewMap(300, 300, out _);
        var rect = new CellRect(10, 10, 200, 200);
        Apply(context, [new Step(MapObjectType.Darkness, rect, (ushort)3)]);

        MapEditorContext.MapChange change = context.Changes[^1];
        foreach (MapRegion side in new[] { change.Before, change.After })
        {
            Assert.True(side.Holds(MapObjectType.Darkness));
            Assert.Equal(MapRegion.LayerBit(MapObjectType.Darkness), side.HeldLayers);
            // A fresh region with the same rectangle and the same single layer sets the expected
            // size, so a side that also allocated other layers would be caught.
            Assert.Equal(new MapRegion(rect, MapRegion.LayerBit(MapObjectType.Darkness)).MemoryBytes, side.MemoryBytes);
        }

        // There is a single entry, so the history's total must be its two sides and nothing more.
        Assert.Equal(change.Before.MemoryBytes + change.After.MemoryBytes, context.HistoryBytes);
        // A step of every layer would hold more than four times as much.
        Assert.True(context.HistoryBytes * 4 < 2 * new MapRegion(rect).MemoryBytes, $"{context.HistoryBytes} bytes for one layer");
    }

    /// <summary>
    /// Applies one commit and ends with one call to CommitChanges, so each list of steps becomes
    /// one undo step. When the first step has a MoveTo, the commit is a cut and a move, and any
    /// further steps in it are not read.
    /// </summary>
    private static void Apply(MapEditorContext context, Step[] commit)
    {
        if (commit[0].MoveTo is { } target)
        {
            context.CutToScratch(commit[0].Rect);
            context.MoveScratch(target);
            context.CommitChanges();
            return;
        }

        foreach (Step step in commit)
        {
            for (int y = step.Rect.Y; y < step.Rect.YMax; y++)
            {
                for (int x = step.Rect.X; x < step.Rect.XMax; x++)
                {
                    // Per-tile layers take a ushort?, so the boxed value is unboxed first; null
                    // stays null and removes the cell. The other layers take the object as it is.
                    if (MapRegion.IsPerTile(step.Layer))
                    {
                        context.Set(step.Layer, x, y, (ushort?)step.Value);
                    }
                    else
                    {
                        context.Set(step.Layer, x, y, step.Value);
                    }
                }
            }
        }

        context.CommitChanges();
    }

    // Every layer's value of every cell, as the map answers it.
    private static object?[] Snapshot(MapRegion map)
    {
        // The order is layer, then row, then column, the same on each call, because the comparison
        // goes element by element. On an 8 by 8 map, layer 1 at cell (2, 3) is at 64 + 24 + 2 =
        // 90.
        var values = new object?[MapRegion.Layers * map.Width * map.Height];
        int i = 0;
        for (int layer = 0; layer < MapRegion.Layers; layer++)
        {
            for (int y = 0; y < map.Height; y++)
            {
                for (int x = 0; x < map.Width; x++)
                {
                    values[i++] = map.GetObject((MapObjectType)layer, x, y);
                }
            }
        }

        return values;
    }

    /// <summary>
    /// A null Value removes the cells. With MoveTo set, Rect is cut and moved to that point, and
    /// Layer and Value are not used.
    /// </summary>
    private sealed record Step(MapObjectType Layer, CellRect Rect, object? Value, CellPoint? MoveTo = null);
}
