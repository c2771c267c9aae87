namespace Quarn.Client.Tests.Play;

/// <summary>
/// The inventory handled with a gamepad in the real client: the selector starts on the consumables row, the pad
/// steps it up through the open inventory, and holding south over a step drags a stack onto the next slot, which the
/// server swaps; the right stick picks a dropped stack up from the first pickup cell.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class GamepadScenarioTests
{
    // The selector's highlight over an empty dark cell, as the window shows it.
    private static readonly (int R, int G, int B) s_highlit = (114, 107, 81);

    [SkippableFact]
    public void The_pad_walks_the_selector_up_the_open_inventory_and_south_held_over_a_step_swaps_two_stacks()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Retried(Play);
        Assert.True(run.ExitCode == 0, run.Describe());

        // The new character's potions and food start on the consumables row; the mouse moves them into the bag first.
        var start = run.Snapshot("stocked");
        Assert.Equal("slot:15", run.Snapshot("start").Selected);
        Assert.NotEqual("", start.Slots![0]);
        Assert.NotEqual(start.Slots[0], start.Slots[1]);
        // Up from the first consumable: the bag's lower row, then its upper row (the main inventory's first slot).
        Assert.Equal("slot:5", run.Snapshot("bag").Selected);
        Assert.Equal("slot:6", run.Snapshot("dragging").Selected);
        var swapped = run.Snapshot("swapped");
        Assert.Equal(start.Slots[1], swapped.Slots![0]);
        Assert.Equal(start.Slots[0], swapped.Slots[1]);
        // Dropped to the ground, the stack comes back with the right stick: the first pickup cell's quick use.
        Assert.Equal("", run.Snapshot("dropped").Slots![0]);
        Assert.Contains(start.Slots[1], run.Snapshot("picked").Slots!);

        // The highlight tints the slot the drag stands on (the bag's second cell), over the inventory panel.
        string shot = run.Screenshots.Single(s => Path.GetFileName(s) == "pad-drag.png");
        var second = (X0: 1104, Y0: 512, X1: 1146, Y1: 550);
        var third = (X0: 1146, Y0: 512, X1: 1186, Y1: 550);
        Assert.True(InventoryScenarioTests.Count(shot, s_highlit, 16, second) > 700, "no highlight over the selected slot: " + InventoryScenarioTests.Count(shot, s_highlit, 16, second));
        Assert.True(InventoryScenarioTests.Count(shot, s_highlit, 16, third) < 50, "the highlight spreads past the selected slot");
    }

    private static PlayRun Play() => PlayHarness.Run("gamepad", """
            wait-world Hub timeout=90
            wait 1
            key i
            wait 0.5
            drag slot:15 slot:5 timeout=10
            wait 1.5
            snapshot moved
            drag slot:16 slot:6 timeout=10
            wait 1.5
            snapshot stocked
            key i
            wait 0.5
            move-mouse 640 150
            pad none
            wait 0.3
            snapshot start
            key i
            wait 0.5
            pad up
            wait 0.2
            pad none
            wait 0.2
            pad up
            wait 0.2
            pad none
            wait 0.3
            snapshot bag
            pad south
            wait 0.3
            pad south right
            wait 0.3
            screenshot pad-drag.png
            snapshot dragging
            pad none
            wait 1.5
            snapshot swapped
            drag slot:5 world timeout=10
            wait 1.5
            snapshot dropped
            pad r3
            wait 0.2
            pad none
            wait 1.5
            snapshot picked
            quit
            """, TimeSpan.FromSeconds(150), "--world", "Hub");
}
