/*
 * Checks which edge sprite BlendView picks for a tile from the grounds of its four neighbours. The
 * constructor defines grounds with chosen orders and lists, fills a 5 by 5 map with dirt and loads
 * it as a single chunk. Each test then changes tiles through Set and reads the choice back through
 * Blend, which turns the sprite into a cell number and its direction flags. A cell number is the
 * list entry times 15, plus the flags, minus 1.
 */
using Ixen.Game.Shared;
using Quarn.Client.Core.Libraries;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Map;

public sealed class BlendViewTests : IDisposable
{
    private readonly MapFixture _f = new();
    private readonly TileMap _map;
    private readonly BlendView _view;

    public BlendViewTests()
    {
        // The list entry decides the cell range: moss's 3 starts at cell 45 and Low's 4 at cell
        // 60. Moss has the same order as grass but another list, which the tie tests need.
        _f.Define("""{"class":"ground","Type":4,"Name":"Moss","File":"ground","Index":[5],"Blend":{"Index":[3],"Order":3}}""");
        _f.Define("""{"class":"ground","Type":6,"Name":"Pond","File":"ground","Index":[6],"Blend":{"Index":[2],"Order":-1}}""");
        _f.Define("""{"class":"ground","Type":7,"Name":"Short Grass","File":"ground","Index":[7],"Blend":{"Order":0,"ReferenceType":1}}""");
        _f.Define("""{"class":"ground","Type":8,"Name":"Long Grass","File":"ground","Index":[8],"Blend":{"Order":0,"ReferenceType":1}}""");
        _f.Define("""{"class":"ground","Type":9,"Name":"Low","File":"ground","Index":[9],"Blend":{"Index":[4],"Order":1}}""");
        _map = _f.NewTileMap(5, 5);
        MapFixture.Fill(_map, 0, 0, 5, 5, MapFixture.Dirt);
        _view = new BlendView(new Int2(1, 1), new Int2(5, 5), _map, _f.Runtime.Scene);
        _view.GenerateChunks();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Changes the map alone. ChooseBlendSprite sees the new ground at once, while a chunk's sprite
    /// count is checked after UpdateBlend or a reload.
    /// </summary>
    private void Set(int x, int y, ushort ground) => _map.SetTile(new CoordTile(new Int2(x, y), new Tile(ground, 0, 0, 0)));

    /// <summary>
    /// Finds the cell by comparing sprite references, undoing the numbering: n = 45 asks for list
    /// entry 3 with flags 1. Null means the tile has no blend, and a sprite outside the blend cells
    /// throws so that it can't pass for one.
    /// </summary>
    private (int Index, BlendDirection Flags)? Blend(int x, int y)
    {
        var sprite = _view.ChooseBlendSprite(x, y, out var flags);
        if (sprite == null)
        {
            return null;
        }
        for (int n = 0; n < _f.Textures.BlendCount; n++)
        {
            if (ReferenceEquals(_f.Textures.GetBlend(n / 15, (BlendDirection)((n % 15) + 1)), sprite))
            {
                return (n, flags);
            }
        }
        throw new InvalidOperationException("not a blend cell");
    }

    /// <summary>
    /// The flags name the side opposite each neighbour: the one above at (2, 3) gives Down and the
    /// one on the left at (1, 2) gives Right.
    /// </summary>
    [Fact]
    public void Higher_neighbours_above_and_left_sharing_one_list_give_flags10_and_cell15_n_plus_flags_minus1()
    {
        Set(2, 3, MapFixture.Grass);
        Set(1, 2, MapFixture.Grass);
        var blend = Blend(2, 2);
        Assert.Equal(BlendDirection.Down | BlendDirection.Right, blend!.Value.Flags);
        Assert.Equal(10, (int)blend.Value.Flags);
        // Grass's list is [0]: cell 0 × 15 + 10 − 1.
        Assert.Equal(9, blend.Value.Index);
        _view.UpdateBlend(2, 2);
        var chunk = _view.GetChunkFor(2, 2)!;
        Assert.Equal(1, chunk.SpriteCount);
    }

    [Fact]
    public void Lower_or_equal_neighbours_or_an_equal_order_with_another_list_give_no_blend()
    {
        Assert.Null(Blend(2, 2));
        Set(2, 2, MapFixture.Grass);
        Set(2, 3, 4);
        Assert.Null(Blend(2, 2));
        Assert.Equal(0, _view.GetChunkFor(2, 2)!.SpriteCount);
    }

    [Fact]
    public void Ties_of_order_with_different_lists_go_to_the_first_in_the_order_above_left_right_below()
    {
        // Grass on the right comes before moss below, so only grass's direction counts, and its
        // entry 0 gives cell Left − 1.
        Set(3, 2, MapFixture.Grass);
        Set(2, 1, 4);
        Assert.Equal(((int)BlendDirection.Left - 1, BlendDirection.Left), Blend(2, 2));
        Set(1, 2, 4);
        // Left now comes first and its list is moss's [3].
        Assert.Equal((45 + (int)(BlendDirection.Right | BlendDirection.Up) - 1, BlendDirection.Right | BlendDirection.Up), Blend(2, 2));
    }

    [Fact]
    public void Outside_the_map_counts_as_order0_so_an_order0_edge_tile_gets_nothing_from_outside()
    {
        MapFixture.Fill(_map, 0, 0, 5, 5, MapFixture.Stone);
        Assert.Null(Blend(0, 0));
        Assert.Equal((0, 0), (_view.GetBlend(-1, 0).Indexes.Length, _view.GetBlend(-1, 0).Order));
        // Sameness matters here because neighbours are joined by sharing one list instance.
        Assert.Same(_view.GetBlend(-1, 0).Indexes, _view.GetBlend(0, 9).Indexes);
        // An order-1 ground at the edge gets nothing from outside either.
        Set(0, 0, 9);
        Assert.Null(Blend(0, 0));
    }

    [Fact]
    public void Grounds_referring_to_one_ground_share_its_list_and_blend_as_one()
    {
        // Types 7 and 8 both refer to type 1, so their neighbours' directions combine although the
        // ground types differ.
        Set(2, 3, 7);
        Set(1, 2, 8);
        Assert.Same(_view.GetBlend(2, 3).Indexes, _view.GetBlend(1, 2).Indexes);
        Assert.Equal(BlendDirection.Down | BlendDirection.Right, Blend(2, 2)!.Value.Flags);
    }

    [Fact]
    public void No_ground_blends_from_an_order1_neighbour_a_negative_order_never()
    {
        Set(2, 2, 0);
        Set(1, 2, 0);
        Set(3, 2, 0);
        Set(2, 3, 0);
        Set(2, 1, 9);
        Assert.Equal((60 + 1 - 1, BlendDirection.Up), Blend(2, 2));
        // Pond has order −1, and even the higher grass above it gives no blend.
        Set(2, 2, 6);
        Set(2, 3, MapFixture.Grass);
        Assert.Null(Blend(2, 2));
    }

    [Fact]
    public void The_blend_variant_is_the_same_on_every_load()
    {
        // Four list entries give the choice room to vary between tiles, which a list of one could
        // not show.
        _f.Define("""{"class":"ground","Type":12,"Name":"Flowers","File":"ground","Index":[9],"Blend":{"Index":[0,1,2,3],"Order":5}}""");
        MapFixture.Fill(_map, 0, 4, 5, 1, 12);
        var first = Enumerable.Range(0, 5).Select(x => Blend(x, 3)).ToList();
        // The far position takes the only chunk off the map and the second brings it back, so the
        // row is loaded again before comparing.
        _view.SetViewPosition(new System.Numerics.Vector2(50, 50));
        _view.SetViewPosition(new System.Numerics.Vector2(1, 1));
        Assert.Equal(first, Enumerable.Range(0, 5).Select(x => Blend(x, 3)).ToList());
        // Only the five tiles of row 3 blend, each from the flowers above it.
        Assert.Equal(5, _view.GetChunkFor(0, 3)!.SpriteCount);
    }
}
