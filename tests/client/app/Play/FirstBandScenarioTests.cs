namespace Quarn.Client.Tests.Play;

/// <summary>
/// A new character among the first band at the wilds' arrival: ten slimes in a row, each fought to the end, each
/// falling within twenty seconds, and the character alive at the end of them.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class FirstBandScenarioTests
{
    private const int Fights = 10;

    private const double FightSeconds = 20;

    [SkippableFact]
    public void Ten_slimes_of_the_first_band_in_a_row_each_fall_within_twenty_seconds_of_attack_nearest()
    {
        PlayHarness.RequireDisplay();
        string fights = string.Concat(Enumerable.Range(1, Fights).Select(i =>
            $"attack-nearest Slime until-dead timeout={FightSeconds}\nsnapshot fight-{i}\n"));
        var run = PlayHarness.Run("first-band", $"""
            wait-world Wilds timeout=90
            snapshot start
            walk-to 51 17 timeout=30
            {fights}screenshot end.png
            quit
            """, TimeSpan.FromSeconds(420), "--world", "Wilds");
        Assert.True(run.ExitCode == 0, run.Describe());

        var fightSteps = run.Steps.Where(s => s.Step.StartsWith("attack-nearest", StringComparison.Ordinal)).ToList();
        Assert.Equal(Fights, fightSteps.Count);
        Assert.All(fightSteps, s =>
        {
            Assert.True(s.Ok, s.Message);
            Assert.True(s.Ended - s.Started <= FightSeconds, $"a fight took {s.Ended - s.Started:0.#} s");
        });
        var end = run.Snapshot($"fight-{Fights}");
        Assert.True(end.Kills >= Fights, run.Describe());
        Assert.True(end.Health > 0 && end.DeathScreenShown != true, "the character fell: " + run.Describe());
        Assert.True(end.Level > 1, "ten kills of the first band bring no level: " + run.Describe());
    }
}
