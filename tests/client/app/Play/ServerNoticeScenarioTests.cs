using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Play;
using Quarn.Client.Service;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// What the local game server tells a player, seen in the real client: a maintenance it announces shows the HUD's
/// banner, and the kills that bring a level show the level-up banner and raise the honour beside the level and on the orb.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class ServerNoticeScenarioTests
{
    [SkippableFact]
    public async Task A_maintenance_the_game_server_announces_shows_the_huds_banner_in_the_world()
    {
        PlayHarness.RequireDisplay();
        PlayRun run = await PlayHarness.RetriedAsync(static () => PlayWithService("maintenance", """
            wait-world Wilds timeout=90
            wait-text Maintenance ends in timeout=30
            screenshot maintenance.png
            quit
            """, service => service.AnnounceMaintenance(DateTimeOffset.UtcNow.AddHours(2))));
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Equal("world", run.State.Screen);
        Assert.Contains(run.Screenshots, shot => Path.GetFileName(shot) == "maintenance.png");
    }

    [SkippableFact]
    public void Slimes_slain_until_a_level_show_the_level_up_banner_and_the_honour_of_the_level()
    {
        PlayHarness.RequireDisplay();
        PlayRun run = PlayHarness.Retried(static () => PlayHarness.Run("levelup", """
            wait-world Wilds timeout=90
            wait-text Level 1 +0 timeout=20
            snapshot start
            walk-to 51 15 timeout=20
            wait-entity Green Slime timeout=20
            attack-nearest Green Slime until-dead timeout=40
            walk-to 51 15 timeout=20
            attack-nearest Green Slime until-dead timeout=40
            walk-to 51 15 timeout=20
            attack-nearest Green Slime until-dead timeout=40
            walk-to 51 15 timeout=20
            attack-nearest Green Slime until-dead timeout=40
            screenshot killed.png
            wait-text Level up! timeout=10
            screenshot levelup.png
            wait-text Level 2 +2 timeout=10
            snapshot levelled
            quit
            """, TimeSpan.FromSeconds(280), "--world", "Wilds"));
        Assert.True(run.ExitCode == 0, run.Describe());
        PlayState levelled = run.Snapshot("levelled");
        Assert.Equal(2, levelled.Level);
        Assert.Equal(4, levelled.Kills);
        // The orb counter beside the level reads the same honour, risen from none.
        Assert.Equal("0", run.Snapshot("start").HonourOrb);
        Assert.Equal("2", levelled.HonourOrb);
    }

    /// <summary>One client against a local service started here, which the test may switch before the client plays.</summary>
    private static async Task<PlayRun> PlayWithService(string scenario, string script, Action<Quarn.DevService.Game.GameServer> prepare)
    {
        using var sandbox = new PlaySandbox(scenario);
        string state = Directory.CreateTempSubdirectory("quarn-play-service-").FullName;
        try
        {
            await using var service = await WebServiceChoice.ResolveAsync(null, state, null, NullLogger.Instance, "Wilds");
            Quarn.DevService.Game.GameServer game = await service.GameServerStart ?? throw new InvalidOperationException("no local game server");
            prepare(game);
            return await PlayHarness.RunAsync(sandbox, script, PlayHarness.DefaultTimeout, WebServiceChoice.Switch, service.BaseUrl);
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }
}
