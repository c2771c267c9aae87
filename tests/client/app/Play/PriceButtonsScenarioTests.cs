using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The slot menu's buy card played in the real client: its two price buttons each show their currency's icon
/// beside the figure, and stand apart with the menu's background between them.
/// </summary>
public sealed class PriceButtonsScenarioTests
{
    private static readonly TimeSpan s_runBound = TimeSpan.FromSeconds(200);

    [SkippableFact]
    public void The_buy_card_shows_each_price_with_its_currency_icon_on_buttons_that_stand_apart()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("prices");
        var first = PlayHarness.Run(sandbox, """
            wait-world timeout=90
            quit
            """, s_runBound, "--characters");
        Assert.True(first.ExitCode == 0, first.Describe());
        var run = PlayHarness.Run(sandbox, """
            wait-text Characters timeout=90
            wait 1.5
            key right
            wait 1.5
            screenshot prices.png
            quit
            """, s_runBound, "--characters");
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.All(run.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));

        var shot = Read(Kept(run, "prices.png", "prices-"));
        // The honor button on the left, the medallions one on the right, in window pixels (top-left origin).
        var honor = (450, 512, 630, 560);
        var medallions = (650, 512, 830, 560);
        Assert.True(Count(shot, s_button, 6, honor) > 4000, "no honor price button");
        Assert.True(Count(shot, s_button, 6, medallions) > 4000, "no medallions price button");
        Assert.True(Count(shot, s_honorIcon, 24, honor) > 20, "the honor price shows no honor icon");
        Assert.True(Count(shot, s_medallionIcon, 24, medallions) > 20, "the medallions price shows no medallion icon");
        Assert.True(Count(shot, s_medallionIcon, 24, honor) < 5 && Count(shot, s_honorIcon, 24, medallions) < 5, "a price shows the other currency's icon");
        // Between them the menu's background, top to bottom: the two buttons do not touch.
        var gap = (634, 512, 646, 560);
        Assert.Equal(12 * 48, Count(shot, s_background, 6, gap));
    }

    private static readonly (int R, int G, int B) s_button = (72, 86, 128);
    private static readonly (int R, int G, int B) s_background = (18, 20, 34);
    private static readonly (int R, int G, int B) s_honorIcon = (224, 184, 48);
    private static readonly (int R, int G, int B) s_medallionIcon = (208, 100, 160);
}
