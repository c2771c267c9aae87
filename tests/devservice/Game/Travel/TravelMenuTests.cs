/*
 * Sends travel requests from a joined client on the shipped content and compares positions before
 * and after. The refused request comes first, while the player still stands at its start, and the
 * accepted one follows on the same connection.
 */
using Ixen.Game.Shared;
using Quarn.Api.Model.Character;
using Quarn.DevService.Game;
using Quarn.Model.Data;

namespace Quarn.DevService.Tests.Game.Travel;

/// <summary>The travel menus' journeys on the shipped content: to the wilds' waystone, and nowhere else.</summary>
public sealed class TravelMenuTests
{
    private static readonly Int2 s_waystone = new(51, 6);

    [Fact]
    public void A_journey_to_the_maps_waystone_takes_the_player_beside_it_and_a_cell_without_one_changes_nothing()
    {
        GameContent content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content-data"));
        using GameServerFixture fixture = new(content);
        fixture.Characters.Add(1, "Alice", new GetCharacterResponse { Id = 10, Type = content.DefaultClass.Type, Level = 1 });
        TestClient alice = fixture.Join(fixture.Server.Grant(1, 10).Key);
        Assert.True(fixture.Pump(() => alice.ControlledId != 0));
        uint me = alice.ControlledId;
        // Guards the premise: if the shipped map moved its waystone, this fails before any journey
        // is tried.
        Assert.True(fixture.Server.Worlds.Single(w => w.Map.Name == "Wilds").Systems.Journeys.IsTravelLocation(s_waystone));
        Vec2 start = alice.Positions[me];

        alice.Push(new TravelData(0, new Int2(start.Int2.X + 1, start.Int2.Y)));
        // The condition never holds, so all 10 steps run and a wrong journey would have time to
        // show.
        fixture.Pump(() => false, 10);
        Assert.Equal(start, alice.Positions[me]);

        alice.Push(new TravelData(0, s_waystone));
        // The cell's centre is (51.5, 6.5). Standing one cell off diagonally is about 1.41 away
        // and passes; two cells off is 2 and fails.
        Assert.True(fixture.Pump(() => (alice.Positions[me] - new Vec2(51.5f, 6.5f)).Magnitude < 1.5f, 20), "at " + alice.Positions[me]);
        Assert.Equal(alice.Positions[me], alice.Simulation.Controlled.Move.Coordinates);
    }
}
