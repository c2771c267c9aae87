using System.Text.Json;
using Microsoft.Data.Sqlite;
using Quarn.Client.Play;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The HUD as a player finds it on entering the world by the roads other than a new character's first: the inventory's
/// tab buttons and consumables row never stand over the world with every tab closed on a desktop without a gamepad,
/// and a character kept before the consumables row existed finds its potions and food on the slot bar.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class HudEntryScenarioTests
{
    private const string Entered = """
        wait-world timeout=90
        move-mouse 640 150
        wait 1.5
        snapshot entered
        screenshot entered.png

        """;

    [SkippableFact]
    public void A_character_kept_before_the_consumables_row_finds_its_potions_and_food_on_the_slot_bar()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("hud-entry-old");
        var made = PlayHarness.Retried(() => PlayHarness.Run(sandbox, "wait-world Hub timeout=90\nquit\n", TimeSpan.FromSeconds(150), "--world", "Hub"));
        Assert.True(made.ExitCode == 0, made.Describe());

        // Kept as the service kept a character before the row: its potions and food in the bag's first slots, the
        // hat in the last, and nothing after the bag's five.
        string db = Path.Combine(sandbox.ClientData, "devservice", "service.db");
        var (types, counts) = ServiceStore.Items(db);
        Assert.Equal(10, types.Length);
        long[] oldTypes = [types[5], types[6], 0, 0, types[4]];
        long[] oldCounts = [counts[5], counts[6], 0, 0, counts[4]];
        Assert.True(oldTypes[0] != 0 && oldTypes[1] != 0 && oldTypes[4] != 0, "the new character had not its potions, food and hat: " + string.Join(", ", types));
        Assert.Equal(1, ServiceStore.Execute(db, $"UPDATE character SET item_types = '{JsonSerializer.Serialize(oldTypes)}', item_counts = '{JsonSerializer.Serialize(oldCounts)}' WHERE death_type = 0"));

        var run = PlayHarness.Retried(() => PlayHarness.Run(sandbox, Entered + """
            hover-slot 5 timeout=20
            snapshot bar-potion
            hover-slot 6 timeout=20
            snapshot bar-apple
            move-mouse 640 150
            quit
            """, TimeSpan.FromSeconds(150), "--world", "Hub"));
        Assert.True(run.ExitCode == 0, run.Describe());

        // On the row (the main inventory's eleventh and twelfth slots, the bar's keys 1 and 2), the hat left in the bag.
        var entered = run.Snapshot("entered");
        Assert.Equal("Minor Healing Potion x3", entered.Slots![10]);
        Assert.Equal("Apple x3", entered.Slots[11]);
        Assert.Equal(["", "", "", ""], entered.Slots.Take(4));
        Assert.Equal("Straw Hat", entered.Slots[4]);
        Assert.Equal(new HudView(TabButtons: false, ConsumablesRow: false, TabOpen: false), entered.Hud);
        Assert.Equal("Minor Healing Potion", run.Snapshot("bar-potion").Tooltip?.Lines[0]);
        Assert.Equal("Apple", run.Snapshot("bar-apple").Tooltip?.Lines[0]);

        // Kept again with its row once the character left.
        (_, counts) = ServiceStore.Items(db);
        Assert.Equal([0, 0, 0, 0, 1, 3, 3, 0, 0, 0], counts);
    }

    public static TheoryData<string, string[]> Roads => new()
    {
        // The wilds by the debug road, in a window of another shape.
        { "wilds-800x600", ["--world", "Wilds", "--window", "800x600"] },
        // The hub in a large window.
        { "hub-1920x1080", ["--world", "Hub", "--window", "1920x1080"] },
    };

    [SkippableTheory]
    [MemberData(nameof(Roads))]
    public void By_the_debug_roads_and_in_other_windows_no_part_of_the_closed_inventory_stands_over_the_world(string road, string[] args)
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Retried(() => PlayHarness.Run("hud-entry-" + road, Entered + "quit\n", TimeSpan.FromSeconds(150), args));
        Assert.True(run.ExitCode == 0, run.Describe());
        var entered = run.Snapshot("entered");
        Assert.Equal(new HudView(TabButtons: false, ConsumablesRow: false, TabOpen: false), entered.Hud);
        Assert.Equal("Minor Healing Potion x3", entered.Slots![10]);
    }

    [SkippableFact]
    public void With_a_gamepad_plugged_in_the_row_its_selector_rests_on_shows_but_never_the_tab_buttons()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Retried(() => PlayHarness.Run("hud-entry-pad", Entered + """
            pad none
            wait 1
            snapshot pad
            screenshot pad.png
            quit
            """, TimeSpan.FromSeconds(150), "--world", "Hub"));
        Assert.True(run.ExitCode == 0, run.Describe());
        // Without a pad under this display (raylib reports none) the row is away; once one is in, it shows, with
        // the selector on its first slot, and the buttons still stay away with every tab closed.
        Assert.Equal(new HudView(TabButtons: false, ConsumablesRow: false, TabOpen: false), run.Snapshot("entered").Hud);
        var pad = run.Snapshot("pad");
        Assert.Equal(new HudView(TabButtons: false, ConsumablesRow: true, TabOpen: false), pad.Hud);
        Assert.Equal("slot:15", pad.Selected);
    }
}
