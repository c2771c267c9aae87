using StbImageSharp;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// A kill quest played through in the real client against the embedded servers: take the elder's quest in the
/// village, go through the portal to the wilds, kill its slimes while the tracked panel counts down what is left,
/// then collect the reward from the panel and find it in the bag.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class QuestKillScenarioTests
{
    private const string Objective = "Green Slime";
    private const int Required = 8;

    [SkippableFact]
    public void The_tracked_quest_counts_its_kills_down_and_its_collect_button_puts_the_reward_into_the_bag()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Retried(Play);
        Assert.True(run.ExitCode == 0, run.Describe());

        var accepted = run.Snapshot("accepted");
        var tracked = accepted.Tooltip;
        Assert.True(tracked != null, run.Describe());
        Assert.Equal("Slime Trouble", tracked.Lines[0]);
        Assert.Contains($"Defeat {Required} {Objective}", tracked.Lines);
        Assert.Equal(["Abandon"], tracked.Buttons);
        // The quest taken is told in the chat too, as an information line of the player's own.
        Assert.Contains(accepted.Chat ?? [], line => line.Contains("New quest: Slime Trouble", StringComparison.Ordinal));

        // Each snapshot after kills shows what is left: the count goes down with the slimes the player killed (a sweep
        // that fells a second slime counts it too, so at least by the targets killed).
        int left = Required;
        foreach (string name in (string[])["kill1", "kill3"])
        {
            var after = run.Snapshot(name);
            int kills = after.Kills ?? 0;
            Assert.True(kills is > 0 and < Required, $"{name}: {kills} kills");
            int shown = Left(after.Tooltip!.Lines);
            Assert.True(shown > 0 && shown <= Required - kills && shown < left, $"{name}: {shown} left after {kills} kills, {left} before");
            left = shown;
            Assert.Equal(["Abandon"], after.Tooltip.Buttons);
        }

        // All killed: the objective shows its full count again (struck through) and the panel offers the reward.
        var done = run.Snapshot("done");
        Assert.True(done.Kills >= Required, run.Describe());
        Assert.Contains($"Defeat {Required} {Objective}", done.Tooltip!.Lines);
        Assert.Equal(["Collect"], done.Tooltip.Buttons);
        Assert.DoesNotContain("Healing Potion x2", done.Bag ?? []);

        // The collect button's answer from the server: the reward in the bag, the quest gone from the screen.
        var collected = run.Snapshot("collected");
        Assert.Contains("Healing Potion x2", collected.Bag ?? []);
        Assert.Contains(collected.Chat ?? [], line => line.Contains("Quest complete: Slime Trouble", StringComparison.Ordinal));
        Assert.Null(collected.Tooltip);

        // The panel at the left edge is paper with writing on it in the window, and gone once collected.
        var rect = done.Tooltip.Rect;
        Assert.True(rect.X < 40, $"tracked at {rect}");
        string shot = run.Screenshots.Single(s => Path.GetFileName(s) == "done.png");
        Assert.True(Warm(shot, rect) > 0.6, "no paper where the tracked quest is reported");
        string gone = run.Screenshots.Single(s => Path.GetFileName(s) == "collected.png");
        Assert.True(Warm(gone, rect) < 0.3, "the tracked quest's paper stayed after the collect");
    }

    private static PlayRun Play()
    {
        // One walk into the band; after that each fight chases its slime, round the trees where it must.
        var kills = "walk-to 51 15 timeout=30\n" + string.Concat(Enumerable.Range(0, Required).Select(i => $"""
            attack-nearest {Objective} until-dead timeout=60
            wait 1
            {(i == 0 ? "snapshot kill1\n" : i == 2 ? "snapshot kill3\n" : "")}
            """ + "\n"));
        return PlayHarness.Run("quest-kill", $"""
            {ServicePlay.ElderQuestToWilds}
            wait 2
            {kills}wait 1.5
            snapshot done
            screenshot done.png
            click-text Collect timeout=10
            wait 2
            snapshot collected
            screenshot collected.png
            quit
            """, TimeSpan.FromSeconds(480), "--world", "Hub");
    }

    /// <summary>The number of slimes the tracked quest's objective line says are left.</summary>
    private static int Left(IReadOnlyList<string> lines)
    {
        string line = Assert.Single(lines, l => l.StartsWith("Defeat ", StringComparison.Ordinal) && l.EndsWith(" " + Objective, StringComparison.Ordinal));
        return int.Parse(line["Defeat ".Length..^(Objective.Length + 1)], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The share of the rectangle's inner pixels (top-left origin) in warm paper colours.</summary>
    private static double Warm(string png, Quarn.Client.Play.ScreenRect rect)
    {
        ImageResult image;
        using (var stream = File.OpenRead(png))
        {
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        }
        int warm = 0, total = 0;
        int x0 = (int)rect.X + 6, x1 = (int)(rect.X + rect.Width) - 6, y0 = (int)rect.Y + 6, y1 = (int)(rect.Y + rect.Height) - 6;
        Assert.True(x1 > x0 && y1 > y0 && x0 >= 0 && y0 >= 0 && x1 <= image.Width && y1 <= image.Height, $"the panel lies at {rect}");
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                int i = ((y * image.Width) + x) * 3;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                total++;
                warm += r > b + 40 && r > 180 && g > 150 ? 1 : 0;
            }
        }
        return warm / (double)total;
    }
}
