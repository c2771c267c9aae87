/*
 * Checks how ceiling tiles gather into units that fade near the player, and how the view draws
 * that fade. The first class drives CeilingReveal directly: UpdateReveal places a tile's type,
 * GetGroup shows the unit it joined and GetAlpha the resulting opacity. The second class loads a
 * map through CeilingView, moves the player with SetRevealPosition and reads the opacity back from
 * the chunk's mesh data. In both, 1 is opaque and 0 is fully faded.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Map;

public sealed class CeilingRevealTests : IDisposable
{
    private readonly MapFixture _f = new();
    private readonly CeilingReveal _reveal;

    public CeilingRevealTests()
    {
        // Slate is a second group kind beside the roof. Types 14 and 15 refer to each other, and
        // 16 refers to a type that is no ceiling, so none of these three resolves.
        _f.Define("""{"class":"ceiling","Type":12,"Name":"Slate","File":"ceiling","Index":[1],"Reveal":{"Type":"Group","Distance":2}}""");
        _f.Define("""{"class":"ceiling","Type":13,"Name":"Roof Edge","File":"ceiling","Index":[2],"Reveal":{"ReferenceType":10}}""");
        _f.Define("""{"class":"ceiling","Type":14,"Name":"Loop A","File":"ceiling","Index":[3],"Reveal":{"Type":"Group","ReferenceType":15}}""");
        _f.Define("""{"class":"ceiling","Type":15,"Name":"Loop B","File":"ceiling","Index":[4],"Reveal":{"Type":"Group","ReferenceType":14}}""");
        _f.Define("""{"class":"ceiling","Type":16,"Name":"Odd Roof","File":"ceiling","Index":[5],"Reveal":{"Type":"Group","ReferenceType":20}}""");
        _reveal = new CeilingReveal(t => _f.Definitions.Get(t));
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Diagonal_tiles_of_one_kind_join_different_kinds_never_and_references_resolve_to_their_target()
    {
        _reveal.UpdateReveal(0, 0, MapFixture.Roof);
        _reveal.UpdateReveal(1, 1, MapFixture.Roof);
        Assert.Same(_reveal.GetGroup(new Int2(0, 0)), _reveal.GetGroup(new Int2(1, 1)));
        // Slate at (2, 2) touches the roof tile at (1, 1) diagonally, so only the difference in
        // kind keeps them apart.
        _reveal.UpdateReveal(2, 2, 12);
        Assert.NotSame(_reveal.GetGroup(new Int2(1, 1)), _reveal.GetGroup(new Int2(2, 2)));
        // A roof edge refers to the roof: it joins the roof's group.
        _reveal.UpdateReveal(1, 0, 13);
        Assert.Same(_reveal.GetGroup(new Int2(0, 0)), _reveal.GetGroup(new Int2(1, 0)));
        Assert.Equal(3, _reveal.GetGroup(new Int2(0, 0))!.GetPoints().Count);
    }

    [Fact]
    public void A_tile_joining_two_groups_merges_them_into_the_first_found_around_it()
    {
        // (5, 5) and (3, 3) are two apart and don't touch, so they start as separate groups until
        // (4, 4) bridges them.
        _reveal.UpdateReveal(5, 5, MapFixture.Roof);
        var upper = _reveal.GetGroup(new Int2(5, 5))!;
        _reveal.UpdateReveal(3, 3, MapFixture.Roof);
        var lower = _reveal.GetGroup(new Int2(3, 3))!;
        Assert.NotSame(upper, lower);
        _reveal.UpdateReveal(4, 4, MapFixture.Roof);
        // (−1, −1) comes first in the search, so the lower group survives and takes the upper one's tiles.
        Assert.Same(lower, _reveal.GetGroup(new Int2(5, 5)));
        Assert.Same(lower, _reveal.GetGroup(new Int2(4, 4)));
        Assert.Equal(3, lower.GetPoints().Count);
    }

    [Fact]
    public void Individual_tiles_never_join()
    {
        _reveal.UpdateReveal(0, 0, MapFixture.Canopy);
        _reveal.UpdateReveal(1, 0, MapFixture.Canopy);
        Assert.NotSame(_reveal.GetGroup(new Int2(0, 0)), _reveal.GetGroup(new Int2(1, 0)));
        Assert.IsType<RevealIndividual>(_reveal.GetGroup(new Int2(1, 0)));
    }

    /// <summary>
    /// Alpha is the distance less the group's reach of 1, held between 0 and 1: an offset of 1.5
    /// gives 0.5, and 7 gives 1. The question is put for tile (0, 0), whose own centre is one tile
    /// farther away. Measured from there, 1.5 would become 2.5 and give 1 instead of 0.5.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0.2f, 0f)]
    public void A_group_with_distance1_fades_by_its_nearest_tile_in_the_larger_axis(float away, float alpha)
    {
        _reveal.UpdateReveal(0, 0, MapFixture.Roof);
        _reveal.UpdateReveal(1, 0, MapFixture.Roof);
        // The nearest centre is (1.5, 0.5); the larger axis offset is the one that counts.
        Assert.Equal(alpha, _reveal.GetAlpha(new Vector2(1.5f + away, 0.5f + (away / 2)), new Int2(0, 0)), 5);
        // A tile in no unit is opaque wherever the player stands.
        Assert.Equal(1f, _reveal.GetAlpha(Vector2.Zero, new Int2(9, 9)));
    }

    [Fact]
    public void Changing_a_tile_to_another_kind_moves_it_out_and_to_zero_removes_it()
    {
        _reveal.UpdateReveal(0, 0, MapFixture.Roof);
        _reveal.UpdateReveal(1, 0, MapFixture.Roof);
        var group = _reveal.GetGroup(new Int2(0, 0))!;
        _reveal.UpdateReveal(1, 0, 12);
        // The tile leaves its old group before it joins the new one, so the roof group keeps just
        // (0, 0).
        Assert.Equal(12, _reveal.GetGroup(new Int2(1, 0))!.Type);
        Assert.Single(group.GetPoints());
        _reveal.UpdateReveal(0, 0, 0);
        Assert.Null(_reveal.GetGroup(new Int2(0, 0)));
        // The slate tile at (1, 0) is the one left.
        Assert.Equal(1, _reveal.Count);
    }

    /// <summary>
    /// Resolving must end even for the circle 14 to 15 to 14, and the tile then counts as having no
    /// reveal at all, hence alpha 1 with the player right on it.
    /// </summary>
    [Theory]
    [InlineData((ushort)14)]
    [InlineData((ushort)16)]
    [InlineData(MapFixture.Tree)]
    [InlineData((ushort)999)]
    public void A_circle_of_references_a_reference_to_a_non_ceiling_or_a_non_ceiling_type_belong_to_no_unit(ushort type)
    {
        _reveal.UpdateReveal(0, 0, type);
        Assert.Null(_reveal.GetGroup(new Int2(0, 0)));
        Assert.Equal(1f, _reveal.GetAlpha(new Vector2(0.5f, 0.5f), new Int2(0, 0)));
        // A tile that was in a unit leaves it when its type stops resolving.
        _reveal.UpdateReveal(1, 1, MapFixture.Roof);
        _reveal.UpdateReveal(1, 1, type);
        Assert.Null(_reveal.GetGroup(new Int2(1, 1)));
    }
}

public sealed class CeilingViewTests : IDisposable
{
    private readonly MapFixture _f = new();
    private readonly TileMap _map;
    private readonly CeilingView _view;
    /// <summary>
    /// The view reads this through its Clock delegate, so a test moves time by assigning the field.
    /// </summary>
    private double _time = 1;

    public CeilingViewTests()
    {
        _map = _f.NewTileMap(60, 30);
        // A room of roof at x 2..5, y 2..4, and single canopy tiles far to the right.
        MapFixture.Fill(_map, 2, 2, 4, 3, ceiling: MapFixture.Roof);
        MapFixture.Fill(_map, 40, 10, 1, 1, ceiling: MapFixture.Canopy);
        // Ten by five chunks of six tiles cover the whole 60 by 30 map, so both the room and the
        // lone canopy tile are loaded from the start.
        _view = new CeilingView(new Int2(10, 5), new Int2(6, 6), _map, _f.Runtime.Scene) { Clock = () => _time };
        _view.GenerateChunks();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each tile owns four consecutive vertices, and the X of their second texture coordinate holds
    /// the alpha. Reading the first vertex is enough for these checks.
    /// </summary>
    private float Alpha(int x, int y)
    {
        var chunk = _view.GetChunkFor(x, y)!;
        return chunk.Uv2[4 * chunk.TileIndex(x, y)].X;
    }

    [Fact]
    public void Chunks_stand_in_front_of_the_ground_and_loaded_tiles_are_opaque_away_from_the_player()
    {
        var chunk = _view.GetChunkFor(3, 3)!;
        Assert.Equal("CeilingChunk", chunk.Object.Name);
        Assert.Equal(-2.001f, chunk.Object.LocalPosition.Z);
        // X of 1 is the opaque alpha, the same channel that Alpha reads.
        Assert.Equal(new Vector2(1, 0), chunk.NoneUv);
        _view.SetRevealPosition(new Vector2(50, 25), false);
        Assert.Equal(1f, Alpha(3, 3));
        // Every ceiling tile in the window is in a unit: the chunks made after the first did not unload its tiles.
        Assert.Equal(13, _view.Reveal.Count);
    }

    [Fact]
    public void The_player_inside_the_room_fades_the_whole_group_and_walking_far_away_in_one_step_closes_it()
    {
        // The fade is measured from one tile below the given position, here (3.5, 3.5), which lies
        // inside the room.
        _view.SetRevealPosition(new Vector2(3.5f, 4.5f), false);
        for (int y = 2; y < 5; y++)
        {
            for (int x = 2; x < 6; x++)
            {
                Assert.Equal(0f, Alpha(x, y));
            }
        }
        _time = 2;
        // Thirty tiles in one step: the closing pass works around the old position.
        _view.SetRevealPosition(new Vector2(33.5f, 4.5f), false);
        Assert.Equal(1f, Alpha(2, 2));
        Assert.Equal(1f, Alpha(5, 4));
        Assert.True(_view.Reveal.GetGroup(new Int2(2, 2))!.Cleared);
    }

    [Fact]
    public void The_same_position_twice_does_nothing_the_second_time_unless_forced()
    {
        _view.SetRevealPosition(new Vector2(3.5f, 4.5f), false);
        var chunk = _view.GetChunkFor(3, 3)!;
        chunk.Upload();
        // 0.75 is a marker that neither an open nor a closed roof would give, so it shows whether
        // the second call wrote the tile again.
        chunk.SetAlpha(0.75f, chunk.TileIndex(3, 3));
        _view.SetRevealPosition(new Vector2(3.5f, 4.5f), false);
        Assert.Equal(0.75f, Alpha(3, 3));
        _view.UpdateRevealPosition();
        Assert.Equal(0f, Alpha(3, 3));
    }

    [Fact]
    public void A_single_canopy_tile_fades_on_its_own_by_half_its_distance_beyond_the_reach()
    {
        _view.SetRevealPosition(new Vector2(40.5f, 10.5f + 1 + 4), false);
        // Reference point (40.5, 14.5), four tiles from the centre: (4 − 3) × 0.5.
        Assert.Equal(0.5f, Alpha(40, 10), 5);
    }

    [Fact]
    public void Tiles_leaving_the_window_leave_their_units()
    {
        // The window moves wholly off the map, so unloading must take out each tile it had put
        // into a unit.
        _view.SetViewPosition(new Vector2(1000, 10));
        Assert.Null(_view.Reveal.GetGroup(new Int2(3, 3)));
        Assert.Equal(0, _view.Reveal.Count);
    }

    [Fact]
    public void Changing_one_ceiling_tile_redraws_it_and_moves_it_between_units()
    {
        // The map must change before UpdateCeilingSprite is called, as the call is given only the
        // coordinates.
        _map.SetTile(new CoordTile(new Int2(5, 4), new Tile(0, 0, MapFixture.Canopy, 0)));
        _view.UpdateCeilingSprite(5, 4);
        Assert.IsType<RevealIndividual>(_view.Reveal.GetGroup(new Int2(5, 4)));
        _map.SetTile(new CoordTile(new Int2(5, 4), default));
        _view.UpdateCeilingSprite(5, 4);
        Assert.Null(_view.Reveal.GetGroup(new Int2(5, 4)));
        // One chunk covers tiles 0 to 5 on both axes and so holds the whole room: 12 tiles less
        // the removed one.
        Assert.Equal(11, _view.GetChunkFor(2, 2)!.SpriteCount);
    }
}
