using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// A first start on a device plays the credits between the data sync and the title screen, to the end, and stores
/// that they were seen; the next start on the same device comes to the title screen too.
/// </summary>
public sealed class StartCreditsScenarioTests
{
    private static readonly TimeSpan s_runBound = TimeSpan.FromSeconds(200);

    [SkippableFact]
    public void The_first_start_plays_the_credits_before_the_title_and_remembers_them()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("start-credits", firstRun: true);
        var first = PlayHarness.Run(sandbox, """
            wait-text A game by Quarn Works timeout=120
            wait 1.5
            screenshot credits.png
            wait-text Thank you for playing timeout=60
            wait-text Continue timeout=30
            wait 1
            screenshot title.png
            quit
            """, s_runBound, "--menu");
        Assert.True(first.ExitCode == 0, first.Describe());
        Assert.All(first.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));
        // The last group comes three groups (4.5 s each) after the first, and the title only after it.
        var steps = first.Steps;
        Assert.True(steps[3].Ended - steps[0].Ended > 10, $"the credits did not play through: {steps[0].Ended} to {steps[3].Ended}");
        Assert.True(steps[4].Ended >= steps[3].Ended);
        string prefs = File.ReadAllText(Path.Combine(sandbox.ConfigHome, "Quarn", "preferences.json"));
        Assert.Contains("shown_credits", prefs, StringComparison.Ordinal);

        // The heading in the rim's gold in the middle of the dimmed backdrop.
        var credits = Read(Kept(first, "credits.png", "start-credits-"));
        int gold = 0;
        for (int y = 230; y < 330; y++)
        {
            for (int x = 440; x < 840; x++)
            {
                var (r, g, b) = Pixel(credits, x, y);
                var rim = Ui.Frame.FrontEndStyle.Rim;
                gold += Math.Abs(r - rim.R) + Math.Abs(g - rim.G) + Math.Abs(b - rim.B) < 60 ? 1 : 0;
            }
        }
        Assert.True(gold > 800, $"no credits heading in the middle ({gold} gold pixels)");

        var again = PlayHarness.Run(sandbox, """
            wait-text Continue timeout=120
            quit
            """, s_runBound, "--menu");
        Assert.True(again.ExitCode == 0, again.Describe());
    }
}
