/*
 * Checks how the Start button's hold time becomes an action, feeding button states and times
 * straight into the logic with no engine running. A hold past one second yields a disconnect while
 * the button is still down, and a shorter press yields a map toggle on release. The last test
 * covers the tray's height rule.
 */
using Quarn.Client.Ui.Hud.Controller;

namespace Quarn.Client.Ui.Tests.Hud.Controller;

public sealed class StartButtonHoldTests
{
    // Start is down from 0 s for the given time, then up for a second; frames every 0.1 s.
    private static List<(float Time, StartAction Action)> Press(float heldSeconds)
    {
        var hold = new StartButtonHold();
        var actions = new List<(float, StartAction)>();
        for (int frame = 0; frame <= (int)((heldSeconds + 1f) * 10); frame++)
        {
            float time = frame * 0.1f;
            // The small margin makes the frame at the release time count as up even if the
            // multiplied time rounds slightly low. With 0.2 s held, frames 0 and 1 are down and
            // frame 2 is up.
            var action = hold.Update(time < heldSeconds - 0.001f, time);
            if (action != StartAction.None)
            {
                actions.Add((time, action));
            }
        }
        return actions;
    }

    [Fact]
    public void Held_for_more_than_a_second_leaves_the_world_once_and_the_release_does_not_toggle_the_map()
    {
        var (time, action) = Assert.Single(Press(1.2f));
        Assert.Equal(StartAction.Disconnect, action);
        // A hold of exactly one second is not enough, so the frame near 1.1 s is the first to
        // report.
        Assert.InRange(time, 1.05f, 1.15f);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.9f)]
    public void A_short_press_toggles_the_map_on_release(float held)
    {
        var (time, action) = Assert.Single(Press(held));
        Assert.Equal(StartAction.ToggleMap, action);
        Assert.InRange(time, held - 0.05f, held + 0.05f);
    }

    [Fact]
    public void Each_press_is_judged_on_its_own()
    {
        var hold = new StartButtonHold();
        Assert.Equal(StartAction.None, hold.Update(true, 0f));
        Assert.Equal(StartAction.Disconnect, hold.Update(true, 1.5f));
        // Still the same press, so the disconnect is not repeated.
        Assert.Equal(StartAction.None, hold.Update(true, 3f));
        Assert.Equal(StartAction.None, hold.Update(false, 3.1f));
        Assert.Equal(StartAction.None, hold.Update(true, 4f));
        // The time counts from the new press at 4 s, so this hold lasted 0.5 s and is short.
        Assert.Equal(StartAction.ToggleMap, hold.Update(false, 4.5f));
        Assert.Equal(StartAction.None, hold.Update(false, 4.6f));
    }

    /// <summary>
    /// The device matters only while the inventory is closed.
    /// </summary>
    [Theory]
    [InlineData(true, true, 30)]
    [InlineData(true, false, 30)]
    [InlineData(false, true, 20)]
    [InlineData(false, false, 10)]
    public void The_tray_sits_above_the_open_inventory_on_every_device(bool inventoryShown, bool handheld, int y) =>
        Assert.Equal(y, new ConsumableTrayPlace(OpenY: 30, ClosedPcY: 10, ClosedMobileY: 20).GetY(inventoryShown, handheld));
}
