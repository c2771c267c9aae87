using Quarn.Client.Play;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The map's travel menu in the real client against the local game server: walked far from the wilds' waystone,
/// the map lists it, and pressing its marker takes the character back beside it.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class TravelMenuScenarioTests
{
    private static readonly TilePoint s_waystone = new(51, 6);

    [SkippableFact]
    public void The_map_lists_the_waystone_seen_at_the_arrival_and_a_press_on_it_travels_there()
    {
        PlayHarness.RequireDisplay();
        PlayRun run = PlayHarness.Retried(static () => Play("""
            wait-world Wilds timeout=90
            wait 1
            snapshot arrived
            # Down the clear column west of the arrival, out of the map's near ring of 25 tiles.
            walk-to 47 7 timeout=20
            walk-to 47 34 timeout=40
            snapshot away
            key m
            wait-screen map timeout=10
            wait 1
            # The map opens on the character; the waystone lies 28 tiles south, so the map is dragged that way.
            drag 640,560 640,160
            wait 1
            screenshot map.png
            click-travel timeout=10
            wait 2
            snapshot travelled
            screenshot travelled.png
            quit
            """));
        Assert.True(run.ExitCode == 0, run.Describe());
        PlayState away = run.Snapshot("away");
        PlayState travelled = run.Snapshot("travelled");
        Assert.True(Distance(away.Tile!, s_waystone) > 25, "never left the near ring: " + run.Describe());

        StepResult press = run.Steps.Single(s => s.Step.StartsWith("click-travel", StringComparison.Ordinal));
        Assert.Contains("at 51,6 of 1 listed", press.Message, StringComparison.Ordinal);
        Assert.True(Distance(travelled.Tile!, s_waystone) <= 2, $"stands at {travelled.Tile}, not beside the waystone: " + run.Describe());
        Assert.Equal("world", travelled.Screen);
    }

    /// <summary>
    /// The slimes on the way follow and shoot, and a hit closes the open menus by default: the player here has
    /// turned that option off, so the map stays open for the press.
    /// </summary>
    private static PlayRun Play(string script)
    {
        using var sandbox = new PlaySandbox("travel-menu");
        File.WriteAllText(Path.Combine(sandbox.ConfigHome, "Quarn", "preferences.json"),
            """{ "text": { "_option_CloseMenusOnDamage": "0" }, "int": { "shown_credits": 1 }, "float": {} }""");
        return PlayHarness.Run(sandbox, script, TimeSpan.FromSeconds(200), "--world", "Wilds");
    }

    private static double Distance(TilePoint a, TilePoint b) => Math.Sqrt(Math.Pow(a.X - b.X, 2) + Math.Pow(a.Y - b.Y, 2));
}
