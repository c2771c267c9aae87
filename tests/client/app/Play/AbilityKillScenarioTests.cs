using Quarn.Client.Play;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The slot bar's ability in the real client against the local game server: the sword's ability, tapped at a fresh
/// slime with the basic attack never held, kills it, and the server counts the kill.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class AbilityKillScenarioTests
{
    // The Worn Sword's ability waits four seconds between uses; its basic swings come many times a second.
    private const double Cooldown = 4.0;

    // A green slime's health and what it is worth.
    private const int SlimeHealth = 40;
    private const ulong SlimeExperience = 60;

    [SkippableFact]
    public void The_swords_ability_alone_kills_a_fresh_slime_and_the_server_gives_its_experience()
    {
        PlayHarness.RequireDisplay();
        PlayRun run = PlayHarness.Retried(static () => PlayHarness.Run("ability-kill", """
            wait-world Wilds timeout=90
            snapshot start
            walk-to 51 15 timeout=20
            wait-entity Green Slime timeout=20
            attack-nearest Green Slime until-dead with=space timeout=60
            # The server's number for the last blow shows a moment after the client's own.
            wait 1
            snapshot killed
            screenshot killed.png
            quit
            """, TimeSpan.FromSeconds(200), "--world", "Wilds"));
        Assert.True(run.ExitCode == 0, run.Describe());
        PlayState start = run.Snapshot("start");
        PlayState killed = run.Snapshot("killed");
        Assert.Equal(0UL, start.Experience ?? 0);
        Assert.Equal(1, killed.Kills);
        // The experience is the server's: the client adds none of its own for a kill.
        Assert.True(killed.Experience >= SlimeExperience, "the server gave no experience for the kill: " + run.Describe());

        // Every hit the character dealt came from the ability: no two on one slime closer than its cooldown, and the
        // slain one lost all its health to them.
        var own = killed.Damage!.Where(d => d.Own).GroupBy(d => d.Entity).ToList();
        Assert.NotEmpty(own);
        foreach (var hits in own)
        {
            var times = hits.Select(h => h.Time).ToList();
            for (int i = 1; i < times.Count; i++)
            {
                Assert.True(times[i] - times[i - 1] > Cooldown - 0.6, $"two hits on {hits.Key} {times[i] - times[i - 1]:0.00} s apart: a basic attack struck\n" + run.Describe());
            }
        }
        Assert.Contains(own, hits => hits.Sum(h => h.Amount) >= SlimeHealth);
        // And each was the server's: the number it sent for the slime, use for use.
        foreach (var hits in own)
        {
            Assert.Equal(hits.Select(h => h.Amount), killed.Damage!.Where(d => !d.Own && d.Entity == hits.Key).Select(d => d.Amount));
        }
    }
}
