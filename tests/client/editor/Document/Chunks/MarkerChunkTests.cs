/*
 * Checks the chunks that show one pooled scene object per occupied cell, for regions, zone points
 * and overrides. Each test builds a chunk over a pool from the Pool helper, writes cells with Set
 * and reads the outcome back through MarkerAt, Count and the marker object's active state. The
 * pool's objects live in the editor runtime of the test instance, which is disposed after the
 * test. A last theory checks the text an override is written as, without a chunk.
 */
using System.Numerics;
using System.Text;
using Ixen.Game.Shared;
using MapEditor.Scene;
using MapEditor.Ui;
using Quarn.Client.Core.Pools;
using Quarn.Engine.Text;
using Quarn.Model.Enums;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs.Overrides;

namespace MapEditor.Document.Chunks;

public sealed class MarkerChunkTests : IDisposable
{
    private readonly EditorRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void A_region_chunk_keeps_one_marker_per_region_and_gives_emptied_ones_back()
    {
        GameObjectPool pool = Pool(o => o.Add(new Region { GetSprite = _ => null }));
        var chunk = new RegionMarkerChunk(pool) { Position = new Int2(32, 64) };
        chunk.Create(new Int2(32, 32));

        // Writing 0 to a cell that has no marker must not take one from the pool.
        chunk.Set(new CellPoint(4, 7), 0);
        Assert.Equal(0, chunk.Count);
        chunk.Set(new CellPoint(4, 7), (ushort)RegionType.Camera);
        Region marker = chunk.MarkerAt(new CellPoint(4, 7))!;
        // The chunk's position, the cell and half a cell add up: 32 + 4 + 0.5 = 36.5 and 64 + 7 +
        // 0.5 = 71.5.
        Assert.Equal(new Vector3(36.5f, 71.5f, -2), marker.Object.LocalPosition);
        Assert.True(marker.Object.ActiveSelf);

        // Setting a cell to 0 removes its marker and makes none.
        chunk.Set(new CellPoint(4, 7), 0);
        Assert.Equal(0, chunk.Count);
        Assert.Null(chunk.MarkerAt(new CellPoint(4, 7)));
        Assert.False(marker.Object.ActiveSelf);
        // The pool counts the objects waiting for reuse, so the removed marker makes it 1 and the
        // next region takes it back to 0.
        Assert.Equal(1, pool.Count);

        // The pooled marker comes back for the next region.
        chunk.Set(new CellPoint(0, 0), (ushort)RegionType.Spawn);
        Assert.Same(marker, chunk.MarkerAt(new CellPoint(0, 0)));
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void A_hidden_chunk_hides_its_markers_and_makes_new_ones_hidden()
    {
        var chunk = new ZoneMarkerChunk(Pool(o => o.Add(new ZonePointObj())));
        var group = new ZonePointGroup();
        chunk.Set(new CellPoint(1, 1), group);
        chunk.SetActive(false);
        // This marker is made while the chunk is hidden, so it has to take its state from the
        // chunk and not from a default of visible.
        chunk.Set(new CellPoint(2, 1), group);

        Assert.False(chunk.MarkerAt(new CellPoint(1, 1))!.Object.ActiveSelf);
        Assert.False(chunk.MarkerAt(new CellPoint(2, 1))!.Object.ActiveSelf);
        chunk.SetActive(true);
        Assert.True(chunk.MarkerAt(new CellPoint(2, 1))!.Object.ActiveSelf);
        chunk.Set(new CellPoint(2, 1), null);
        Assert.Equal(1, chunk.Count);
    }

    [Fact]
    public void An_override_marker_labels_its_cell_in_front_of_the_regions()
    {
        var chunk = new OverrideMarkerChunk(Pool(o => o.Add(new Override())));
        chunk.Set(new CellPoint(3, 2), new DescriptionOverride("Old well"));
        Override marker = chunk.MarkerAt(new CellPoint(3, 2))!;
        // The chunk has no position here and this marker gets no half-cell shift; its z of -3
        // against the region marker's -2 puts it in front.
        Assert.Equal(new Vector3(3, 2, -3), marker.Object.LocalPosition);
        Assert.Equal("D: Old well", marker.Object.Get<WorldText>()!.Text);
        chunk.Set(new CellPoint(3, 2), null);
        Assert.Equal(0, chunk.Count);
    }

    public static TheoryData<IOverride?, string> Texts() => new()
    {
        { new OffsetOverride(new Vec3(1.5f, 2, 0)), "O: (1.5, 2, 0)" },
        { new OffsetOverride(new Vec3(-0.25f, 0, 3)), "O: (-0.25, 0, 3)" },
        { new DescriptionOverride("Sign"), "D: Sign" },
        { null, "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void An_override_is_written_as_its_kind_and_content(IOverride? value, string text)
    {
        // The text already in the builder shows that AddText appends, and that a null override
        // adds nothing.
        var builder = new StringBuilder("> ");
        Assert.Same(builder, Override.AddText(value, builder));
        Assert.Equal("> " + text, builder.ToString());
    }

    /// <summary>
    /// The pool calls this factory when it has no object to reuse; add puts the component under
    /// test on each new object.
    /// </summary>
    private GameObjectPool Pool(Action<Quarn.Engine.Scenes.SceneObject> add) =>
        new(_rt.Runtime.Time, () =>
        {
            var obj = _rt.NewObject("marker");
            add(obj);
            return obj;
        });
}
