using Quarn.Model.Data;

namespace Quarn.DevService.Tests.Game;

/// <summary>The server's step, once every client knows what it sees, allocates nothing on the step's thread.</summary>
public sealed class StepAllocationTests
{
    [Fact]
    public void A_steady_step_with_walking_players_and_enemies_allocates_nothing()
    {
        using GameServerFixture fixture = new(
            TestContent.Content(TestContent.Zone(5, 5, TestContent.Goblin, 4), TestContent.Zone(30, 30, TestContent.Goblin, 4)),
            options =>
            {
                options.ViewRadius = 8f;
                // The batches written on the step's own thread, so that what writing them allocates is counted too.
                options.BatchWriters = 0;
            });
        TestClient[] players = [.. Enumerable.Range(1, 4).Select(i => fixture.Join(i, "P" + i))];
        players[0].Say("/invite P2");
        Assert.True(fixture.Pump(() => players[1].PartyRequests.Count > 0));
        players[1].Say("/join P1");
        Assert.True(fixture.Pump(() => players[0].Party is not null));

        // Walking in and out of each other's view, so that the index, the removals and the additions all run.
        for (int p = 0; p < players.Length; p++)
        {
            players[p].Push(new MoveData((byte)(p * 4), 7));
        }

        fixture.Pump(() => false, 60);
        // Three windows of steps: an allocation of the step itself shows in every one of them, while a socket's
        // completion that a loaded machine happens to run inline on this thread shows in one at most.
        long[] windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            for (int i = 0; i < 20; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                fixture.Server.Step();
                windows[w] += GC.GetAllocatedBytesForCurrentThread() - before;
                fixture.AwaitBatches();
                foreach (TestClient player in players)
                {
                    player.Update();
                }
            }
        }

        Assert.True(windows.Min() == 0, "bytes allocated by the steps of each window: " + string.Join(", ", windows));
    }
}
