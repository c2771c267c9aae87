using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The village merchant, played in the real client with its embedded service: the interact key opens its menu, its
/// bubble's button opens it again, two apples are sold for gold and a potion bought with it; the bag changes only
/// as the server answers, and a second start finds the bag the server kept.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class MerchantScenarioTests
{
    // Where the bubble's "Trade" button stands in the 1280 × 720 window with the character east of the merchant: the
    // bubble sits over the two names, which stack either way round, so the button is at one of two heights; a press
    // on the other falls on the bubble's text or beside the menu and does nothing.
    private const int BubbleButtonX = 970, BubbleButtonY = 202, BubbleButtonLowY = 237;

    [SkippableFact]
    public void The_merchant_opens_by_key_and_by_bubble_and_trades_gold_for_goods()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("merchant");
        var run = PlayHarness.Retried(() => PlayHarness.Run(sandbox, s_script, TimeSpan.FromSeconds(200), "--world", "Hub"));
        Assert.True(run.ExitCode == 0, run.Describe());

        var start = run.Snapshot("start");
        // The hat in the bag's last slot, the potions and apples on the consumables row after it.
        Assert.Equal(["Straw Hat", "Minor Healing Potion x3", "Apple x3"], start.Bag);
        Assert.Equal("world", start.Screen);
        Assert.Equal("merchant", run.Snapshot("by-key").Screen);
        Assert.Equal("world", run.Snapshot("closed").Screen);
        Assert.Equal("merchant", run.Snapshot("by-bubble").Screen);

        // Each apple sold, from the row, puts the server's five gold in the bag; the potion's price takes both stacks.
        var sold = run.Snapshot("sold");
        Assert.Equal(["Gold x5", "Gold x5", "Straw Hat", "Minor Healing Potion x3", "Apple"], sold.Bag);
        var bought = run.Snapshot("bought");
        Assert.Equal(["Minor Healing Potion", "Straw Hat", "Minor Healing Potion x3", "Apple"], bought.Bag);
        Assert.Equal(3, run.State.Chat!.Count(l => l == "Offer accepted"));

        // One bubble shows at the market, not the stall's and the merchant's over each other.
        string near = run.Screenshots.Single(s => Path.GetFileName(s) == "near.png");
        Assert.True(Count(near, (244, 241, 230), 8, (600, 100, 1060, 260)) > 2000, "the merchant's bubble did not show");
        string menu = run.Screenshots.Single(s => Path.GetFileName(s) == "menu.png");
        Assert.True(Count(menu, (28, 34, 58), 6, (440, 120, 840, 600)) > 20000, "the merchant's menu did not show");

        // The server kept what it said: the next start carries the same bag.
        var again = PlayHarness.Retried(() => PlayHarness.Run(sandbox, """
            wait-world Hub timeout=90
            wait 1
            snapshot again
            quit
            """, TimeSpan.FromSeconds(150), "--world", "Hub"));
        Assert.True(again.ExitCode == 0, again.Describe());
        Assert.Equal(bought.Bag, again.Snapshot("again").Bag);
    }

    private static readonly string s_script = $"""
        wait-world Hub timeout=90
        wait 1
        snapshot start
        walk-to 35 14 timeout=30
        wait 1
        screenshot near.png
        interact
        wait-screen merchant timeout=10
        snapshot by-key
        screenshot menu.png
        key escape
        wait 1
        snapshot closed
        click {BubbleButtonX} {BubbleButtonLowY}
        wait 0.5
        click {BubbleButtonX} {BubbleButtonY}
        wait-screen merchant timeout=10
        snapshot by-bubble
        click-text Sell
        wait 1.5
        click-text Sell
        wait 1.5
        snapshot sold
        click-text Buy
        wait 1.5
        snapshot bought
        screenshot bought.png
        quit
        """;
}
