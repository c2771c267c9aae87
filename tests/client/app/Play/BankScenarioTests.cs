using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The village's bank chest, played in the real client with its embedded service: walk up to it, open the bank,
/// drag the food off the consumables row into the first bank slot (the row's slot empties), then drag it back;
/// then walk on to the wardrobe and open its shelf.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class BankScenarioTests
{
    // The bank slots' colour as the window shows them.
    private static readonly (int R, int G, int B) s_bankSlot = (30, 26, 18);
    private static readonly (int R, int G, int B) s_shelf = (52, 36, 24);

    [SkippableFact]
    public void A_bag_stack_goes_into_the_bank_and_comes_back()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Retried(Play);
        Assert.True(run.ExitCode == 0, run.Describe());

        var start = run.Snapshot("start");
        // The main inventory's eleventh slot is the consumables row's second (slot 16).
        string food = start.Slots![11];
        Assert.False(string.IsNullOrEmpty(food), "the new character carries nothing in the row's second slot: " + run.Describe());
        var stored = run.Snapshot("stored");
        Assert.Equal("", stored.Slots![11]);
        var back = run.Snapshot("back");
        Assert.Contains(food, back.Slots!);

        string closed = Shot(run, "closed.png");
        string open = Shot(run, "bank.png");
        Assert.True(Count(closed, s_bankSlot, 6, s_bankBox) < 50, "the bank showed before the chest was used");
        Assert.True(Count(open, s_bankSlot, 6, s_bankBox) > 500, "the bank's slots did not show: " + Count(open, s_bankSlot, 6, s_bankBox));

        // At the wardrobe the bank is closed and the shelf's cells show.
        string wardrobe = Shot(run, "wardrobe.png");
        Assert.True(Count(wardrobe, s_shelf, 6, s_bankBox) > 300, "the wardrobe's shelf did not show: " + Count(wardrobe, s_shelf, 6, s_bankBox));
        Assert.True(Count(wardrobe, s_bankSlot, 6, s_bankBox) < 50, "the bank stayed open at the wardrobe");
    }

    // The bank panel lies left of the centre of the 1280 × 720 window.
    private static readonly (int X0, int Y0, int X1, int Y1) s_bankBox = (300, 250, 560, 470);

    private static string Shot(PlayRun run, string name) => run.Screenshots.Single(s => Path.GetFileName(s) == name);

    private static PlayRun Play() => PlayHarness.Run("bank", """
            wait-world Hub timeout=90
            wait 1
            snapshot start
            walk-to 32 17 timeout=30
            walk-to 37 16 timeout=30
            wait 0.5
            screenshot closed.png
            interact
            wait 1.5
            screenshot bank.png
            drag slot:16 bank:0 timeout=10
            wait 1.5
            snapshot stored
            screenshot stored.png
            drag bank:0 slot:16 timeout=10
            wait 1.5
            snapshot back
            interact
            walk-to 40 16 timeout=30
            wait 0.5
            interact
            wait 1
            screenshot wardrobe.png
            quit
            """, TimeSpan.FromSeconds(200), "--world", "Hub");
}
