using Quarn.Api.Model.Character;
using Quarn.DevService.Game;

namespace Quarn.DevService.Tests.Game;

/// <summary>Progress reaches the ledger while the character plays, not only when it leaves.</summary>
public sealed class SaveTests
{
    [Fact]
    public void Progress_is_saved_every_interval_and_the_play_time_adds_up_to_the_time_played()
    {
        using GameServerFixture fixture = new(TestContent.Content(), options => options.SaveInterval = TimeSpan.FromSeconds(1));
        GetCharacterResponse stored = new() { Id = 10, Type = TestContent.Knight, Level = 1 };
        fixture.Characters.Add(1, "Alice", stored);
        TestClient alice = fixture.Join(fixture.Server.Grant(1, 10).Key);
        ServerWorld world = fixture.Server.Worlds[0];
        uint joined = world.Time;

        // 3.5 s of play: a save at each whole second, each adding the second since the last.
        List<long> seen = [];
        for (int step = 0; step < 70; step++)
        {
            fixture.Pump(() => true, 1);
            if (seen.Count == 0 || seen[^1] != stored.SecondsPlayed)
            {
                seen.Add(stored.SecondsPlayed);
            }
        }

        Assert.Equal([0L, 1L, 2L, 3L], seen);
        Assert.True(alice.Client.Connected);

        // Leaving adds what the saves have not counted yet: the total is the time played, to the second.
        alice.Push(new Model.Data.DisconnectStartData());
        Assert.True(fixture.Pump(() => !alice.Client.Connected));
        uint played = world.Time - joined;
        Assert.InRange(stored.SecondsPlayed, (played / 1000) - 1, played / 1000);
    }
}
