/*
 * Checks two shortcuts against a plain walk over everything. The first test fills a grid with
 * random points and compares its queries with a distance test on each point. The second plays a
 * world of walking players and goblins and, after each step, compares what each connection knows
 * with a set worked out afresh from the entity list.
 */
using Ixen.Game.Shared;
using Quarn.DevService.Game;
using Quarn.Model.Data;

namespace Quarn.DevService.Tests.Game;

/// <summary>
/// The world's cells answer as a walk of everything would: a query misses nothing within range and keeps the table's
/// order, and each client comes to know exactly the entities in its view, parties included.
/// </summary>
public sealed class SpatialGridTests
{
    /// <summary>
    /// Cell size, then range: a range within one cell, equal to a cell, across several cells (12
    /// over 5), small against large cells, and zero.
    /// </summary>
    public static TheoryData<float, float> Ranges => new() { { 5f, 0.5f }, { 5f, 5f }, { 5f, 12f }, { 20f, 3f }, { 1f, 0f } };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void A_query_returns_every_index_within_range_once_and_in_ascending_order(float cellSize, float range)
    {
        const int Width = 40;
        const int Height = 30;
        // A fixed seed gives the same points and centres on each run, so a failure can be
        // repeated.
        Random random = new(7);
        // Some stand off the map: they belong to the edge cells and must still be found.
        Vec2[] positions = [.. Enumerable.Range(0, 300).Select(_ => new Vec2((random.NextSingle() * 60f) - 10f, (random.NextSingle() * 50f) - 10f))];
        SpatialGrid grid = new(Width, Height, cellSize);
        // The grid is told how many indices to expect before they are added.
        grid.Clear(positions.Length);
        for (int i = 0; i < positions.Length; i++)
        {
            grid.Add(i, positions[i]);
        }

        List<int> found = [];
        for (int q = 0; q < 50; q++)
        {
            Vec2 centre = new((random.NextSingle() * 60f) - 10f, (random.NextSingle() * 50f) - 10f);
            // The list is reused without being cleared here, so the test relies on Query replacing
            // its contents.
            grid.Query(centre, range, found);
            // Strictly rising neighbours rule out both a wrong order and a duplicate.
            for (int i = 1; i < found.Count; i++)
            {
                Assert.True(found[i - 1] < found[i], "not ascending or twice");
            }

            // Only misses are checked: an index found beyond the range passes, so a caller cannot
            // take the result as an exact circle.
            int[] within = [.. Enumerable.Range(0, positions.Length).Where(i => (positions[i] - centre).SqrMagnitude <= range * range)];
            Assert.Empty(within.Except(found));
        }
    }

    [Fact]
    public void Each_client_knows_exactly_the_entities_in_its_view_while_everyone_walks()
    {
        using GameServerFixture fixture = new(
            TestContent.Content(
                TestContent.Zone(5, 5, TestContent.Goblin, 4), TestContent.Zone(15, 30, TestContent.Goblin, 4), TestContent.Zone(30, 10, TestContent.Goblin, 4),
                TestContent.Zone(30, 30, TestContent.Goblin, 4), TestContent.Zone(25, 20, TestContent.Goblin, 4)),
            options => options.ViewRadius = 6f);
        TestClient[] players = [.. Enumerable.Range(1, 5).Select(i => fixture.Join(i, "P" + i))];
        // A party brings in entities seen by membership, not distance. The request must have
        // arrived before P2 can join.
        players[0].Say("/invite P2");
        Assert.True(fixture.Pump(() => players[1].PartyRequests.Count > 0));
        players[1].Say("/join P1");
        Assert.True(fixture.Pump(() => players[0].Party is not null && players[1].Party is not null));

        ServerWorld world = fixture.Server.Worlds[0];
        float r = fixture.Options.ViewRadius;
        int crossings = 0;
        for (int step = 0; step < 120; step++)
        {
            // New directions at steps 0, 30, 60 and 90 spread the players apart; player 2 at step
            // 60 gets (14 + 10) % 16 = 8.
            if (step % 30 == 0)
            {
                for (int p = 0; p < players.Length; p++)
                {
                    players[p].Push(new MoveData((byte)(((p * 7) + (step / 30 * 5)) % 16), 7));
                }
            }

            fixture.Pump(() => true, 1);
            foreach (ClientConnection connection in world.Players)
            {
                ServerEntity own = connection.Player!;
                // A client should know its own entity, those whose audience includes it, however
                // far away, and those without an audience within 6 units. Entities the world no
                // longer finds by id are left out.
                HashSet<uint> expected = [.. world.Entities.Where(e => world.Find(e.Id) is not null
                    && (ReferenceEquals(e, own) || (e.Audience is { } audience ? audience.Contains(own) : (e.Position - own.Position).SqrMagnitude <= r * r)))
                    .Select(e => e.Id)];
                Assert.True(expected.SetEquals(connection.Known), $"step {step}, {connection.Character!.Name}: expected {string.Join(',', expected.Order())}, knows {string.Join(',', connection.Known.Order())}");
                crossings += connection.Removed.Count;
            }
        }

        // The walks took entities out of view and back: the removals were exercised, not only the additions.
        Assert.True(crossings > 0);
    }
}
