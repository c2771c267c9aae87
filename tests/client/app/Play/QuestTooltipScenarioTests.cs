using StbImageSharp;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The quest tooltips in the real client against the embedded servers: beside the elder the quest it offers, and
/// once accepted the tracked quest's panel at the screen's left.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class QuestTooltipScenarioTests
{
    [SkippableFact]
    public void The_elder_shows_its_quest_offer_and_the_accepted_quest_is_tracked_on_the_left()
    {
        PlayHarness.RequireDisplay();
        var run = Play("quest-tooltips", Elder);
        Assert.True(run.ExitCode == 0, run.Describe());

        var offer = run.Snapshot("offer").Tooltip;
        Assert.True(offer != null, run.Describe());
        Assert.Equal(["Slime Trouble", "Clear the slimes from the meadow.", "1", "Defeat 8 Green Slime"], offer.Lines);

        var tracked = run.Snapshot("tracked").Tooltip;
        Assert.True(tracked != null, run.Describe());
        Assert.Equal("Slime Trouble", tracked.Lines[0]);
        Assert.Contains("Defeat 8 Green Slime", tracked.Lines);
        Assert.Contains("Rewards", tracked.Lines);
        // The tracked quest hangs from the left edge; the offer beside the elder, right of the screen's left third.
        Assert.True(tracked.Rect.X < 40, $"tracked at {tracked.Rect}");
        Assert.True(offer.Rect.X > 200, $"offer at {offer.Rect}");
        Assert.Contains("Quest accepted", run.State.Chat ?? []);

        foreach (var (shots, name, view) in new[] { (run, "offer.png", offer), (run, "tracked.png", tracked) })
        {
            var (warm, dark) = Inside(shots.Screenshots.Single(s => Path.GetFileName(s) == name), view.Rect);
            // A scroll in warm paper colours with dark writing on it, where the report places it.
            Assert.True(warm > 0.6, $"{name}: only {warm:P0} of the tooltip's area is warm paper");
            Assert.True(dark > 0.01, $"{name}: no writing on the tooltip ({dark:P1} dark)");
        }
    }

    private const string Elder = """
            wait-world Hub timeout=90
            walk-to 10 24 timeout=40
            walk-to 10 26 timeout=10
            walk-to 10 28 timeout=10
            wait 1.5
            snapshot offer
            screenshot offer.png
            interact
            wait-chat Quest accepted timeout=10
            wait 1.5
            snapshot tracked
            screenshot tracked.png
            quit
            """;

    private static PlayRun Play(string name, string script) =>
        PlayHarness.Retried(() => PlayHarness.Run(name, script, TimeSpan.FromSeconds(150), "--world", "Hub"));

    /// <summary>Shares of the rectangle's inner pixels (top-left origin) that look like paper, and that are dark.</summary>
    private static (double Warm, double Dark) Inside(string png, Quarn.Client.Play.ScreenRect rect)
    {
        ImageResult image;
        using (var stream = File.OpenRead(png))
        {
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        }
        int warm = 0, dark = 0, total = 0;
        int x0 = (int)rect.X + 6, x1 = (int)(rect.X + rect.Width) - 6, y0 = (int)rect.Y + 6, y1 = (int)(rect.Y + rect.Height) - 6;
        Assert.True(x1 > x0 && y1 > y0 && x0 >= 0 && y0 >= 0 && x1 <= image.Width && y1 <= image.Height, $"the tooltip lies at {rect}");
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                int i = ((y * image.Width) + x) * 3;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                total++;
                warm += r > b + 20 && r > 120 ? 1 : 0;
                dark += r + g + b < 200 ? 1 : 0;
            }
        }
        return (warm / (double)total, dark / (double)total);
    }
}
