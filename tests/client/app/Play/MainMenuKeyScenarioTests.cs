namespace Quarn.Client.Tests.Play;

/// <summary>
/// The way out of the world and back in, in the real client on its embedded service: a guest enters through the
/// menus, Escape opens the options and closes them again, closes the map or the chat's input alone, the options' Main menu button leads
/// back to the front end's menus (a second Escape while it runs closes the options without stopping it), and the
/// player plays the same character again.
/// </summary>
public sealed class MainMenuKeyScenarioTests
{
    private const string Script = """
        click-text Continue timeout=120
        click-text Play timeout=20
        click-text Play as guest timeout=20
        wait-world timeout=120
        wait 2
        snapshot world
        key escape
        wait 0.5
        snapshot options
        key escape
        wait 0.5
        snapshot closed
        key m
        wait 0.5
        snapshot map
        key escape
        wait 0.5
        snapshot map-closed
        key enter
        wait 0.3
        type hello
        key escape
        wait 0.5
        snapshot chat-closed
        key escape
        wait-text Main menu timeout=5
        click-text Main menu
        wait 0.2
        key escape
        snapshot leaving
        wait-screen MenuScene timeout=30
        wait-text Community timeout=20
        wait 0.5
        snapshot menus
        screenshot menus.png
        click-text Play timeout=20
        wait-text Characters timeout=30
        wait 0.5
        click-text Play timeout=20
        wait-world timeout=60
        wait 2
        snapshot again
        key escape
        wait 0.5
        snapshot options-again
        quit
        """;

    [SkippableFact]
    public void Escape_leads_through_the_options_back_to_the_front_end_s_menus_and_the_player_plays_again()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Run("main-menu-key", Script, TimeSpan.FromSeconds(240), "--menu");
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.All(run.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));

        // One press opens, the next closes, and a press that closes the map or the chat's input opens nothing else.
        var screens = new[] { "world", "options", "closed", "map", "map-closed", "chat-closed" }.Select(l => run.Snapshot(l).Screen ?? "").ToArray();
        Assert.Equal(["world", "options", "world", "map", "world", "world"], screens);
        // Escape in the chat's input dropped the line unsent.
        Assert.DoesNotContain(run.Snapshot("chat-closed").Chat ?? [], l => l.Contains("hello", StringComparison.Ordinal));

        // Escape during the leave closed the options; the leave went on to the menus.
        var leaving = run.Snapshot("leaving");
        Assert.Equal("world", leaving.Screen);
        var world = run.Snapshot("world");
        var menus = run.Snapshot("menus");
        Assert.Equal("MenuScene", menus.Screen);
        Assert.Null(menus.World);
        Assert.Empty(menus.Alerts ?? []);

        // The same character again, at the same place, and Escape is the way out once more.
        var again = run.Snapshot("again");
        Assert.Equal(world.World, again.World);
        Assert.Equal(world.Level, again.Level);
        Assert.True(Math.Abs(again.Tile!.X - world.Tile!.X) <= 2 && Math.Abs(again.Tile.Y - world.Tile.Y) <= 2, $"{again.Tile} against {world.Tile}");
        Assert.Equal("options", run.Snapshot("options-again").Screen);
        Assert.Empty(again.Alerts ?? []);
    }
}
