/*
 * Drives the delayed return to spawn through a real server fixture with one or two connected
 * clients. Both tests walk a player off the spawn with Walk, push a start record, and pump the
 * server past WorldHome.Delay, one letting the return finish and the other cancelling it.
 * Positions are read from what the clients received, so a join must be pumped through before an id
 * or position is used.
 */
using Ixen.Game.Shared;
using Quarn.DevService.Game.Travel;
using Quarn.Model.Data;

namespace Quarn.DevService.Tests.Game.Travel;

/// <summary>The way home: seen by others while it gathers, then the character stands at the world's spawn.</summary>
public sealed class HomeTests
{
    private static readonly Vec2 s_spawn = new(TestContent.Spawn.X + 0.5f, TestContent.Spawn.Y + 0.5f);

    [Fact]
    public void Home_brings_a_wandered_player_back_to_the_spawn_after_its_delay_and_others_see_it_go()
    {
        using GameServerFixture fixture = new(TestContent.Content());
        TestClient alice = fixture.Join(1, "Alice");
        TestClient bob = fixture.Join(2, "Bob");
        Assert.True(fixture.Pump(() => alice.ControlledId != 0 && bob.Positions.ContainsKey(alice.ControlledId)));
        uint me = alice.ControlledId;
        Walk(fixture, alice, me);

        alice.Push(new HomeStartData());
        // The second start must add nothing: the final assertion expects exactly one start and one
        // end in Bob's list.
        alice.Push(new HomeStartData());
        Assert.True(fixture.Pump(() => bob.Homes.Contains((me, true)), 10), "Bob never saw the way home start");
        // Within the delay the character stays where it walked to.
        fixture.Pump(() => false, (int)(WorldHome.Delay / 50) - 10);
        Assert.True(alice.Positions[me].Y > s_spawn.Y + 2);
        // Seeing the start took at most 10 steps and the wait stopped 10 short of the delay, so 20
        // more cover the arrival.
        Assert.True(fixture.Pump(() => alice.Positions[me] == s_spawn && alice.Simulation.Controlled.Move.Coordinates == s_spawn, 20),
            "at " + alice.Positions[me] + ", the client at " + alice.Simulation.Controlled.Move.Coordinates);
        Assert.Equal([(me, true), (me, false)], bob.Homes.Where(home => home.Entity == me));
    }

    [Fact]
    public void A_cancelled_way_home_leaves_the_player_where_it_stands()
    {
        using GameServerFixture fixture = new(TestContent.Content());
        TestClient alice = fixture.Join(1, "Alice");
        Assert.True(fixture.Pump(() => alice.ControlledId != 0));
        uint me = alice.ControlledId;
        Vec2 walked = Walk(fixture, alice, me);

        alice.Push(new HomeStartData());
        Assert.True(fixture.Pump(() => alice.Homes.Contains((me, true)), 10));
        alice.Push(new HomeCancelData());
        Assert.True(fixture.Pump(() => alice.Homes.Contains((me, false)), 10));
        // Runs past the moment an uncancelled return would have landed.
        fixture.Pump(() => false, (int)(WorldHome.Delay / 50) + 10);
        Assert.Equal(walked, alice.Positions[me]);
    }

    private static Vec2 Walk(GameServerFixture fixture, TestClient client, uint me)
    {
        // The intent goes to the client's own simulation and to the server, so both walk alike.
        client.Simulation.Move(new Model.Structs.MoveIntent(4, 7));
        client.Push(new MoveData(4, 7));
        Assert.True(fixture.Pump(() => client.Positions[me].Y > s_spawn.Y + 3, 60), "never walked away");
        client.Simulation.Move(default);
        client.Push(new MoveData(0, 0));
        fixture.Pump(() => false, 5);
        return client.Positions[me];
    }
}
