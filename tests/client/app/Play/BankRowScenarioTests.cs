using StbImageSharp;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// A new account's bank has two rows and a row to buy under them: the village's chest opens with the honor price
/// beside the regular one struck through and the medallion price, a click on the honor price buys a third row, and
/// the bank shows it.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class BankRowScenarioTests
{
    [SkippableFact]
    public void A_new_accounts_bank_sells_a_row_for_honor_and_shows_it()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Retried(() => PlayHarness.Run("bank-row", """
            wait-world Hub timeout=90
            wait 1
            walk-to 32 17 timeout=30
            walk-to 37 16 timeout=30
            wait 0.5
            interact
            wait-text 500 timeout=20
            wait 1
            snapshot opened
            screenshot opened.png
            click-text 100 timeout=10
            wait 2
            snapshot bought
            screenshot bought.png
            quit
            """, TimeSpan.FromSeconds(200), "--world", "Hub"));
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.All(run.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));
        Assert.Empty(run.State.Alerts ?? []);

        // Two rows of ten at first, three after the purchase.
        Assert.Equal(20, run.Snapshot("opened").BankSlots!.Count);
        Assert.Equal(30, run.Snapshot("bought").BankSlots!.Count);

        // The purchase row moved down by one row: where it stood a row of slots now shows.
        var opened = Shots.Read(run.Screenshots.Single(s => Path.GetFileName(s) == "opened.png"));
        var bought = Shots.Read(run.Screenshots.Single(s => Path.GetFileName(s) == "bought.png"));
        Assert.True(SlotPixels(bought) > SlotPixels(opened) + 200, $"no new row of slots: {SlotPixels(opened)} then {SlotPixels(bought)}");
    }

    // The bank panel lies left of the centre of the 1280 × 720 window; its slots are this dark brown.
    private static readonly (int X0, int Y0, int X1, int Y1) s_bankBox = (300, 250, 560, 470);

    private static int SlotPixels(ImageResult image)
    {
        int n = 0;
        for (int y = s_bankBox.Y0; y < s_bankBox.Y1; y++)
        {
            for (int x = s_bankBox.X0; x < s_bankBox.X1; x++)
            {
                var (r, g, b) = Shots.Pixel(image, x, y);
                n += Math.Abs(r - 30) <= 6 && Math.Abs(g - 26) <= 6 && Math.Abs(b - 18) <= 6 ? 1 : 0;
            }
        }
        return n;
    }
}
