/*
 * Checks which discovered locations are far enough from the player to be offered, and the message
 * sent when one is chosen.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Ui.Hud.Minimap;

namespace Quarn.Client.Ui.Tests.Hud.Minimap;

public sealed class TravelLocationsTests
{
    /// <summary>
    /// The map limit lies between 20 and 30 tiles and the travel limit between 5 and 12, so a tile
    /// 20 away can be travelled to but is hidden on the map. Without a player position the distance
    /// test is skipped.
    /// </summary>
    [Theory]
    [InlineData(20, false, true)]
    [InlineData(5, false, false)]
    [InlineData(30, true, true)]
    public void Near_locations_are_left_out(int away, bool onMap, bool onTravel)
    {
        var player = new Vector2(100.5f, 50.5f);
        var tile = new Int2(100 + away, 50);
        Assert.Equal(onMap, TravelLocations.IsAvailable(tile, player, TravelLocations.MapMinDistanceSquared));
        Assert.Equal(onTravel, TravelLocations.IsAvailable(tile, player, TravelLocations.TravelMinDistanceSquared));
        Assert.True(TravelLocations.IsAvailable(tile, null, TravelLocations.MapMinDistanceSquared));
    }

    [Fact]
    public void Available_list_keeps_the_far_ones_in_order()
    {
        (ushort, Int2)[] discovered = [(1, new Int2(5, 0)), (2, new Int2(40, 0)), (3, new Int2(0, 12))];
        var into = new List<(ushort Type, Int2 Tile)>();
        // Distances are about 5, 40 and 12, so type 1 drops out and the rest keep their order.
        TravelLocations.GetAvailable(discovered, new Vector2(0.5f, 0.5f), TravelLocations.TravelMinDistanceSquared, into);
        Assert.Equal([(ushort)2, (ushort)3], into.Select(static l => l.Type));
    }

    [Fact]
    public void Choosing_a_marker_sends_its_tile()
    {
        var travel = TravelLocations.Select(TravelLocations.Centre(new Int2(12, 34)), 77);
        Assert.Equal((12, 34), (travel.Coordinates.X, travel.Coordinates.Y));
        Assert.Equal(77u, travel.EntityId);
        Assert.Equal(0u, TravelLocations.Select(new Vector2(12.5f, 34.5f), 0).EntityId);
    }
}
