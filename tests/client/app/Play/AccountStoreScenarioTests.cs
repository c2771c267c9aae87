using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// What the account keeps across its characters, played in the real client with its embedded service over one data
/// folder: the first character puts its food in the village's bank and saves the hat it carries to the wardrobe; a
/// second character of a class bought with honor, made on a slot bought from the slot menu with the keys alone, finds the food in the bank, takes
/// it, and wears the hat from the wardrobe's shelf.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class AccountStoreScenarioTests
{
    private static readonly TimeSpan s_runBound = TimeSpan.FromSeconds(200);

    // The bank slots' and the wardrobe shelf's colours as the window shows them.
    private static readonly (int R, int G, int B) s_bankSlot = (30, 26, 18);
    private static readonly (int R, int G, int B) s_shelf = (52, 36, 24);

    // The bank and wardrobe panels lie left of the centre of the 1280 × 720 window.
    private static readonly (int X0, int Y0, int X1, int Y1) s_panelBox = (300, 250, 560, 470);

    private const string First = """
        wait-world Hub timeout=90
        wait 1
        snapshot start
        walk-to 32 17 timeout=30
        walk-to 37 16 timeout=30
        wait 0.5
        interact
        wait 1.5
        drag slot:16 bank:0 timeout=10
        wait 1.5
        snapshot stored
        interact
        walk-to 40 16 timeout=30
        wait 0.5
        interact
        wait 1
        key i
        wait 0.5
        screenshot wardrobe-first.png
        drag slot:9 wardrobe-save timeout=10
        wait 2
        snapshot saved
        quit
        """;

    private const string Second = """
        wait-text Characters timeout=90
        wait 1.5
        key right
        wait 1
        key h
        wait-text New Character timeout=30
        wait 0.5
        key enter
        wait-text Choose a thread timeout=30
        wait 0.5
        key enter
        wait-text Choose a class timeout=30
        wait 0.5
        key right
        wait 1
        key h
        wait-text Create timeout=30
        wait 0.5
        key enter
        wait-world Hub timeout=60
        wait 1
        snapshot start
        walk-to 32 17 timeout=30
        walk-to 37 16 timeout=30
        wait 0.5
        interact
        wait 2
        snapshot bank
        screenshot bank-second.png
        drag bank:0 slot:7 timeout=10
        wait 1.5
        snapshot taken
        interact
        walk-to 40 16 timeout=30
        wait 0.5
        interact
        wait 1
        double-click wardrobe:0 timeout=10
        wait 2
        snapshot worn
        screenshot wardrobe-second.png
        quit
        """;

    [SkippableFact]
    public void The_bank_and_the_wardrobe_belong_to_the_account_so_the_next_character_finds_the_food_and_wears_the_hat()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("account-store");
        var first = Run(sandbox, First, "--world", "Hub");
        Assert.True(first.ExitCode == 0, first.Describe());
        Assert.Empty(first.State.Alerts ?? []);

        var start = first.Snapshot("start");
        // The food on the consumables row's second slot (16, the main inventory's eleventh), the hat in the bag's last.
        string food = start.Slots![11];
        string hat = start.Slots[4];
        Assert.False(string.IsNullOrEmpty(food), "the new character carries no food: " + first.Describe());
        Assert.False(string.IsNullOrEmpty(hat), "the new character carries no hat in its last bag slot: " + first.Describe());
        Assert.Equal("", start.Hat);
        var stored = first.Snapshot("stored");
        Assert.Equal("", stored.Slots![11]);
        Assert.Equal(food, stored.BankSlots![0]);
        // Saved to the wardrobe, the hat leaves the bag, and not for the ground.
        var saved = first.Snapshot("saved");
        Assert.Equal("", saved.Slots![4]);
        Assert.True(!saved.Entities!.Any(e => e.Type == "Container"), "the hat was dropped, not saved: " + first.Describe());

        var second = Run(sandbox, Second, "--characters", "--world", "Hub");
        Assert.True(second.ExitCode == 0, second.Describe());
        string secondWardrobe = Shot(second, "wardrobe-second.png");
        Assert.Empty(second.State.Alerts ?? []);
        var fresh = second.Snapshot("start");
        // Another class: another character, not the first one again.
        Assert.NotEqual(start.Equips, fresh.Equips);
        Assert.Equal("", fresh.Hat);
        Assert.Equal(food, second.Snapshot("bank").BankSlots![0]);
        var taken = second.Snapshot("taken");
        Assert.Equal(food, taken.Slots![2]);
        Assert.Equal("", taken.BankSlots![0]);
        var worn = second.Snapshot("worn");
        Assert.True(hat == worn.Hat, $"the second character wears '{worn.Hat}', not the wardrobe's {hat}: " + second.Describe());
        // Worn from the shelf: its own hat is still in its bag.
        Assert.Equal(hat, worn.Slots![4]);

        Assert.True(Count(Shot(first, "wardrobe-first.png"), s_shelf, 6, s_panelBox) > 300, "the wardrobe's shelf did not show for the first character");
        Assert.True(Count(Shot(second, "bank-second.png"), s_bankSlot, 6, s_panelBox) > 500, "the bank's slots did not show for the second character");
        Assert.True(Count(secondWardrobe, s_shelf, 6, s_panelBox) > 300, "the wardrobe's shelf did not show for the second character");
    }

    private static PlayRun Run(PlaySandbox sandbox, string script, params string[] args) =>
        PlayHarness.Retried(() => PlayHarness.Run(sandbox, script, s_runBound, args));

    private static string Shot(PlayRun run, string name) => Kept(run, name, "account-store-");
}
