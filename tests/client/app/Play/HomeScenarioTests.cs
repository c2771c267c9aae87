/*
 * Plays one scripted session in the Wilds and compares the character's tile in three snapshots: on
 * arrival, after a walk, and after pressing B.
 */
using Quarn.Client.Play;

namespace Quarn.Client.Tests.Play;

/// <summary>The home key in the real client against the local game server: a character that wandered off is back at the arrival.</summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class HomeScenarioTests
{
    [SkippableFact]
    public void The_home_key_brings_the_character_back_to_where_it_arrived()
    {
        PlayHarness.RequireDisplay();
        // The return has five seconds (1 + 4) after the key press to finish before the home
        // snapshot.
        PlayRun run = PlayHarness.Retried(static () => PlayHarness.Run("home", """
            wait-world Wilds timeout=90
            wait 1
            snapshot arrived
            walk-to 48 12 timeout=20
            snapshot away
            key b
            wait 1
            screenshot going.png
            wait 4
            snapshot home
            screenshot home.png
            quit
            """, TimeSpan.FromSeconds(150), "--world", "Wilds"));
        Assert.True(run.ExitCode == 0, run.Describe());
        PlayState arrived = run.Snapshot("arrived");
        PlayState away = run.Snapshot("away");
        PlayState home = run.Snapshot("home");
        // Without this distance the last check would pass even if B did nothing. Only Y counts:
        // from 20 to 12 passes, 15 to 12 fails.
        Assert.True(Math.Abs(away.Tile!.Y - arrived.Tile!.Y) >= 4, "never walked away: " + run.Describe());
        Assert.Equal((arrived.Tile.X, arrived.Tile.Y), (home.Tile!.X, home.Tile.Y));
    }
}
