using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The elder's first quest played through by a new character that drinks from the slot bar when low, in the real
/// client with its embedded service over one data folder. The character is made in a first run; the service's store
/// then holds it hurt, as a fight at the band would have left it, so the drink never hangs on which slime strikes
/// when. The second run takes the quest, goes to the wilds, arms the drink rule on consumable key 1, kills the eight
/// slimes and collects the reward: the key's presses lower the potion stack by the server's count, and the
/// character lives to the end.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class QuestDrinkScenarioTests
{
    private const string Objective = "Green Slime";
    private const int Required = 8;
    private const string Potion = "Minor Healing Potion";

    /// <summary>Under half of a new warrior's most health, so the rule's threshold is passed on arrival.</summary>
    private const int Hurt = 60;

    private const int Threshold = 50;

    [SkippableFact]
    public void A_new_character_finishes_the_first_quest_drinking_from_the_slot_bar_when_low_and_lives()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("quest-drink");
        var made = PlayHarness.Retried(() => PlayHarness.Run(sandbox, Make, TimeSpan.FromSeconds(150), "--world", "Hub"));
        Assert.True(made.ExitCode == 0, made.Describe());
        var start = made.Snapshot("start");
        Assert.Equal(Potion + " x3", start.Slots![10]);
        Assert.Equal(1, start.Level);

        string db = Path.Combine(sandbox.ClientData, "devservice", "service.db");
        Assert.Equal(1, ServiceStore.Execute(db, $"UPDATE character SET health = {Hurt} WHERE death_type = 0"));

        var run = PlayHarness.Retried(() => PlayHarness.Run(sandbox, Play(), TimeSpan.FromSeconds(480), "--world", "Hub"));
        Assert.True(run.ExitCode == 0, run.Describe());

        // In the wilds, still hurt and with the three potions, before the rule is armed.
        var arrived = run.Snapshot("arrived");
        Assert.True(arrived.Health is > 0 and < Hurt + 10, $"the character did not reach the wilds hurt: {arrived.Health}");
        Assert.True(arrived.Health * 100 < Threshold * arrived.MaxHealth, $"{arrived.Health} of {arrived.MaxHealth} is not under {Threshold}%");
        Assert.Equal(Potion + " x3", arrived.Slots![10]);
        Assert.Null(arrived.Drinks);

        // The first press: made under the threshold, answered by the server with one potion fewer, and healing.
        var drank = run.Snapshot("drank");
        var first = Assert.Single(drank.Drinks ?? []);
        Assert.Equal(1, first.Square);
        Assert.Equal(Potion, first.Item);
        Assert.True(first.Health * 100 < Threshold * first.MaxHealth, $"pressed at {first.Health} of {first.MaxHealth}");
        Assert.Equal(3, first.CountBefore);
        Assert.Equal(2, first.CountAfter);
        Assert.Equal(Potion + " x2", drank.Slots![10]);
        Assert.True(drank.Health >= arrived.Health + 40, $"the potion did not heal: {arrived.Health} then {drank.Health}");

        // Quest done: all kills counted and the reward offered. Every press on the way was made under the threshold,
        // and each the server answered took exactly one potion (a press it let pass, as a use too soon after the
        // last, changes nothing): the row shows three less the answered ones.
        var done = run.Snapshot("done");
        Assert.True(done.Kills >= Required, run.Describe());
        Assert.Equal(["Collect"], done.Tooltip!.Buttons);
        var drinks = done.Drinks!;
        foreach (var d in drinks)
        {
            Assert.True(d.Health * 100 < Threshold * d.MaxHealth, $"a press at {d.Health} of {d.MaxHealth}");
            Assert.True(d.CountAfter is null || d.CountAfter == d.CountBefore - 1, $"a press at {d.Time:0.0} s left the stack at {d.CountAfter} of {d.CountBefore}");
        }
        int answered = drinks.Count(d => d.CountAfter != null);
        Assert.Equal(Stack(3 - answered), done.Slots![10]);

        // Collected: the reward in the bag, experience gained from the kills, and no death on the way.
        var accepted = run.Snapshot("accepted");
        var collected = run.Snapshot("collected");
        Assert.Contains("Healing Potion x2", collected.Bag ?? []);
        Assert.Null(collected.Tooltip);
        // Experience counts within a level, so a level reached on the way may leave it at 0 again.
        Assert.True(collected.Level > accepted.Level || collected.Experience > accepted.Experience,
            $"level {accepted.Level}, experience {accepted.Experience} then level {collected.Level}, experience {collected.Experience}");
        Assert.All(run.Snapshots, s => Assert.True(s.DeathScreenShown != true && s.Health > 0, $"{s.Label}: health {s.Health}, death screen {s.DeathScreenShown}"));

        // The service's store agrees once the character has left: still living, with the stack the client showed.
        Assert.Equal(0, ServiceStore.Scalar(db, "SELECT COUNT(*) FROM character WHERE death_type <> 0"));
        var counts = ServiceStore.Items(db).Counts;
        Assert.Equal(3 - answered, counts[5]);
        Assert.True(run.Screenshots.Any(s => Path.GetFileName(s) == "drank.png"), "no screenshot of the drink");
    }

    /// <summary>The first consumable square as the report names it with so many potions.</summary>
    private static string Stack(int count) => count switch
    {
        <= 0 => "",
        1 => Potion,
        _ => $"{Potion} x{count}",
    };

    private const string Make = """
        wait-world Hub timeout=90
        wait 1
        snapshot start
        quit
        """;

    private static string Play()
    {
        var kills = string.Concat(Enumerable.Range(0, Required).Select(_ => $"attack-nearest {Objective} until-dead timeout=60\nwait 1\n"));
        return $"""
            {ServicePlay.ElderQuestToWilds}
            wait 1
            snapshot arrived
            drink-below {Threshold} 1
            wait 2
            snapshot drank
            screenshot drank.png
            walk-to 51 15 timeout=30
            {kills}wait 1.5
            snapshot done
            screenshot done.png
            click-text Collect timeout=10
            wait 2
            snapshot collected
            quit
            """;
    }
}
