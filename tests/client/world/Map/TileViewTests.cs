/*
 * Checks the tile mesh layer from the bottom up: TileUv, which writes four texture corners per
 * tile and counts sprites; TileChunkMesh, which uploads channels that changed; and TileView, which
 * fills chunks from a TileMap. The lower tests work on bare coordinate arrays or one chunk. The
 * view tests build a TileMap, call GenerateChunks and then, after changing a tile, call
 * UpdateTileSprite themselves, because nothing else links the map to the view here. Expected
 * corners often come from a second TileUv filled with the same sprite.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Factories;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Map;

public sealed class TileViewTests : IDisposable
{
    private readonly MapFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Takes an 8 × 8 texel square of the 128 × 128 ground sheet; x and y are in texels.
    /// </summary>
    private Sprite SpriteAt(float x, float y) => new(_f.Ground, new RectF(x, y, 8, 8));

    /// <summary>
    /// Every vertex starts at the empty coordinate (1, 0), which is also passed in as the value
    /// that Remove writes back.
    /// </summary>
    private static TileUv NewUv(int tiles = 2) => new(Enumerable.Repeat(new Vector2(1, 0), tiles * 4).ToArray(), new Vector2(1, 0));

    [Fact]
    public void A_sprite_is_inset_by_a_hundredth_of_a_texel_on_each_side()
    {
        var uv = NewUv();
        uv.Insert(SpriteAt(16, 8), 1);
        // A hundredth of a texel in texture units, the sheet being 128 texels wide and high.
        float c = 0.01f / 128;
        // Tile 1 owns vertices 4 to 7, in the order lower-left, lower-right, upper-right,
        // upper-left. Tile 0 must keep its empty value.
        Assert.Equal(new Vector2((16 / 128f) + c, (8 / 128f) + c), uv.Uv[4]);
        Assert.Equal(new Vector2((24 / 128f) - c, (8 / 128f) + c), uv.Uv[5]);
        Assert.Equal(new Vector2((24 / 128f) - c, (16 / 128f) - c), uv.Uv[6]);
        Assert.Equal(new Vector2((16 / 128f) + c, (16 / 128f) - c), uv.Uv[7]);
        Assert.All(uv.Uv[..4].ToArray(), v => Assert.Equal(new Vector2(1, 0), v));
    }

    [Fact]
    public void Sprite_count_rises_on_an_empty_tile_only_and_falls_once_on_removal()
    {
        var uv = NewUv();
        uv.Insert(SpriteAt(0, 0), 0);
        Assert.Equal(1, uv.SpriteCount);
        // Replacing a sprite on an occupied tile changes its corners but not the count.
        uv.Insert(SpriteAt(8, 0), 0);
        Assert.Equal(1, uv.SpriteCount);
        uv.Remove(0);
        Assert.Equal(0, uv.SpriteCount);
        // A second removal must not take the count below zero, as a chunk's visibility depends on
        // it.
        uv.Remove(0);
        Assert.Equal(0, uv.SpriteCount);
        Assert.All(uv.Uv[..4].ToArray(), v => Assert.Equal(new Vector2(1, 0), v));
    }

    [Fact]
    public void A_sprite_whose_corner_is_the_empty_coordinate_still_counts()
    {
        // A lower-left corner at exactly (1, 0) is the empty coordinate (1, 0) of a ground channel.
        var uv = new TileUv(new Vector2[8], Vector2.Zero);
        var atOrigin = new TileSprite(null, SpriteAt(0, 0), 0, false, false);
        // Writing a bare coordinate equal to the empty value adds nothing to the count, whereas
        // the sprite below counts once although it is inserted twice.
        uv.Insert(new Vector2(0, 0), 0);
        Assert.Equal(0, uv.SpriteCount);
        uv.Insert(atOrigin, 1);
        uv.Insert(atOrigin, 1);
        Assert.Equal(1, uv.SpriteCount);
        Assert.True(uv.HasSprite(1));
        uv.Remove(1);
        Assert.Equal(0, uv.SpriteCount);
    }

    /// <summary>
    /// Rotation 5 gives the same corners as 1, so quarter turns wrap at four.
    /// </summary>
    [Theory]
    // Rotation shifts the texture corners along the vertices; mirroring swaps columns or rows before that.
    [InlineData(0, false, false, 0, 1, 2, 3)]
    [InlineData(1, false, false, 3, 0, 1, 2)]
    [InlineData(2, false, false, 2, 3, 0, 1)]
    [InlineData(0, true, false, 1, 0, 3, 2)]
    [InlineData(1, true, false, 2, 1, 0, 3)]
    [InlineData(0, false, true, 3, 2, 1, 0)]
    [InlineData(5, false, false, 3, 0, 1, 2)]
    public void RotationAndMirroring_MoveTheTextureCorners(int rotation, bool mirrorX, bool mirrorY, int v0, int v1, int v2, int v3)
    {
        var plain = NewUv(1);
        plain.Insert(SpriteAt(8, 8), 0);
        // Corners of the unturned sprite: lower-left, lower-right, upper-right, upper-left.
        var corners = plain.Uv.ToArray();
        var uv = NewUv(1);
        uv.Insert(new TileSprite(null, SpriteAt(8, 8), rotation, mirrorX, mirrorY), 0);
        // For rotation 1 with mirrorX, mirroring turns corners 0 1 2 3 into 1 0 3 2, and the shift
        // by one vertex then gives 2 1 0 3.
        Assert.Equal([corners[v0], corners[v1], corners[v2], corners[v3]], uv.Uv.ToArray());
        if (rotation == 1 && !mirrorX && !mirrorY)
        {
            // The lower-left texture corner now sits at the lower-right vertex.
            Assert.Equal(corners[0], uv.Uv[1]);
        }
    }

    [Fact]
    public void The_same_value_twice_leaves_the_channel_clean_and_uploads_happen_only_when_dirty()
    {
        var chunk = TileChunkMesh.Make(_f.Runtime.Scene);
        // Four tiles of four vertices each, so tile 3 starts at vertex 12.
        chunk.Create(new Int2(2, 2));
        chunk.Upload();
        int version = chunk.Mesh!.Version;
        // SetAlpha only marks the channel; the mesh version rises at the next Upload, and just
        // once for the change.
        chunk.SetAlpha(0.5f, 3);
        Assert.True(chunk.Uv2Dirty);
        chunk.Upload();
        Assert.False(chunk.Uv2Dirty);
        Assert.Equal(version + 1, chunk.Mesh.Version);
        Assert.Equal(new Vector2(0.5f, 0), chunk.Mesh.Uv1[12]);
        chunk.SetAlpha(0.5f, 3);
        Assert.False(chunk.Uv2Dirty);
        chunk.Upload();
        Assert.Equal(version + 1, chunk.Mesh.Version);
    }

    /// <summary>
    /// The bands are 1/9 wide, so band n has its centre at (2n + 1) / 18: 1/18 for the first, 3/18
    /// for the second, and 11/18 = 0.6111 for the sixth.
    /// </summary>
    [Theory]
    [InlineData(TileDriftType.None, 1 / 18f)]
    [InlineData(TileDriftType.Left, 3 / 18f)]
    [InlineData(TileDriftType.Sin, 0.6111111f)]
    public void Drift_codes_are_the_centres_of_nine_bands(TileDriftType drift, float code) =>
        Assert.Equal(code, TileChunkMesh.DriftCode(drift), 5);

    [Fact]
    public void The_ground_view_draws_each_tiles_variant_and_drift_and_hides_a_chunk_whose_last_sprite_goes()
    {
        var map = _f.NewTileMap(12, 12);
        MapFixture.Fill(map, 0, 0, 12, 12, MapFixture.Grass);
        // A single stone tile, whose definition drifts by Sin, stands among grass without drift,
        // so both codes occur in one chunk.
        map.SetTile(new CoordTile(new Int2(7, 1), new Tile(MapFixture.Stone, 0, 0, 0)));
        var view = new TileView(new Int2(2, 2), new Int2(6, 6), map, _f.Runtime.Scene);
        view.GenerateChunks();
        view.SetSortingLayer("TileMap");

        var chunk = view.GetChunkFor(7, 1)!;
        int i = chunk.TileIndex(7, 1);
        var stone = map.GetTileSprite(7, 1);
        var expected = NewUv(1);
        expected.Insert(stone, 0);
        // The chunk stores four corners per tile, so the tile's part starts at 4 × its index
        // within the chunk.
        Assert.Equal(expected.Uv.ToArray(), chunk.Uv.Slice(4 * i, 4).ToArray());
        Assert.Equal(TileChunkMesh.DriftCode(TileDriftType.Sin), chunk.Uv2[4 * i].Y, 5);
        Assert.Equal(TileChunkMesh.DriftCode(TileDriftType.None), chunk.Uv2[0].Y, 5);
        Assert.Equal("TileMap", chunk.MeshRenderer!.SortingLayer);
        // Tile (7, 1) belongs to the second chunk column, which begins at x = 6.
        Assert.Equal(new Vector3(6, 0, 0), chunk.Object.LocalPosition);

        // The same tile always shows the same variant.
        var first = view.GetChunkFor(2, 3)!.Uv.Slice(4 * 20, 4).ToArray();
        view.Reload();
        Assert.Equal(first, view.GetChunkFor(2, 3)!.Uv.Slice(4 * 20, 4).ToArray());

        var corner = view.GetChunkFor(0, 0)!;
        for (int y = 0; y < 6; y++)
        {
            for (int x = 0; x < 6; x++)
            {
                // Checked before each removal, so the chunk must stay active as long as one sprite
                // is left.
                Assert.True(corner.Object.ActiveSelf);
                map.SetTile(new CoordTile(new Int2(x, y), default));
                view.UpdateTileSprite(x, y);
            }
        }
        Assert.False(corner.Object.ActiveSelf);
        Assert.Equal(0, corner.SpriteCount);
    }

    [Fact]
    public void A_tile_effect_with_condition2_by3_shows_only_on_even_x_and_YA_multiple_of3_and_goes_back_when_unloaded()
    {
        _f.Define("""{"class":"ground","Type":5,"Name":"Grass Tufts","File":"ground","Index":[4],"Effect":{"Name":"grass","Condition":{"X":2,"Y":3},"Offset":{"X":0.25,"Y":0,"Z":1}}}""");
        var map = _f.NewTileMap(12, 12);
        MapFixture.Fill(map, 0, 0, 12, 12, 5);
        var taken = new List<EffectStub>();
        var returned = new List<EffectStub>();
        // The two hooks record what the view takes and gives back, so the lists can be compared
        // with the effects it holds.
        var view = new TileView(new Int2(1, 1), new Int2(12, 12), map, _f.Runtime.Scene)
        {
            TakeEffect = name =>
            {
                var e = _f.Runtime.Scene.CreateObject(name).Add<EffectStub>();
                taken.Add(e);
                return e;
            },
            ReturnEffect = e => returned.Add((EffectStub)e),
        };
        view.GenerateChunks();
        // Sorted by row and then column, the order in which the loops below build the expected 4 ×
        // 6 = 24 places.
        var places = view.Effects.Keys.OrderBy(p => p.Y).ThenBy(p => p.X).ToList();
        var expected = new List<Int2>();
        for (int y = 0; y < 12; y += 3)
        {
            for (int x = 0; x < 12; x += 2)
            {
                expected.Add(new Int2(x, y));
            }
        }
        Assert.Equal(expected, places);
        var at = (Behavior)view.Effects[new Int2(4, 3)];
        // The tile's centre, 4.5, plus the offset of 0.25. The Z offset of 1 appears as -1.
        Assert.Equal(4.75f, at.Object.LocalPosition.X, 5);
        Assert.InRange(at.Object.LocalPosition.Y, 3.5f, 3.501f);
        Assert.Equal(-1f, at.Object.LocalPosition.Z);

        // Changing a tile gives its effect back before choosing again.
        view.UpdateTileSprite(4, 3);
        Assert.Single(returned);
        Assert.Equal(expected.Count, view.Effects.Count);

        // The map is 12 × 12, so a view at (100, 100) unloads all of it. The 24 effects held join
        // the one returned earlier.
        view.SetViewPosition(new Vector2(100, 100));
        Assert.Empty(view.Effects);
        Assert.Equal(expected.Count + 1, returned.Count);
    }

    [Fact]
    public void Set_texture_gives_every_chunk_one_copy_of_the_material_with_the_new_texture_and_needs_a_chunk()
    {
        var map = _f.NewTileMap(6, 6);
        var view = new TileView(new Int2(2, 1), new Int2(3, 3), map, _f.Runtime.Scene);
        // SetTexture copies the material of an existing chunk, so it throws before GenerateChunks
        // has made one.
        Assert.Throws<InvalidOperationException>(() => view.SetTexture(_f.Ceiling));
        view.GenerateChunks();
        view.SetMaterial(new Material(null));
        view.SetTexture(_f.Ceiling);
        var materials = new List<Material?>();
        foreach (var c in view.AllChunks)
        {
            materials.Add(c.MeshRenderer!.Material);
        }
        // The two chunks must share one material object; with a copy each, a later change to one
        // would miss the other.
        Assert.Same(materials[0], materials[1]);
        Assert.Same(_f.Ceiling, materials[0]!.MainTexture);
    }

    /// <summary>
    /// A Behavior, so it can sit on a scene object and have its position read; it ignores its owner
    /// because the tests do not check it.
    /// </summary>
    public sealed class EffectStub : Behavior, IEffect
    {
        public void SetOwner(SceneObject? owner)
        {
        }
    }
}
