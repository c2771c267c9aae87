/*
 * Builds the real inventory and player tabs on a test canvas and drives the button row beside
 * them. A press goes through the button to the tab controller, and after a frame the tests compare
 * the open panel, the button colours and the stored option. Both tests store -1 before calling
 * Setup, because Setup opens whichever tab the option names. The second test covers the desktop
 * setting, where the row disappears along with the last open tab.
 */
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Inventory;

/// <summary>The tab buttons beside the inventory: each toggles its tab and the open one is lit.</summary>
public sealed class GameTabButtonsTests : IDisposable
{
    private readonly UiRuntime _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Each_button_toggles_its_tab_lights_only_the_open_one_and_stands_beside_the_panels()
    {
        var parts = InventoryBuilder.Build(_t.Canvas, new FakeInventoryWorld());
        var tabs = PlayerTabsBuilder.Build(parts, _t.Style, null, null);
        Options.GetOption(OptionType.OpenedTab).Set(-1);
        parts.Tabs.Setup();
        var row = tabs.Buttons!;
        // The row's order fixes the indices used below: 0 is the inventory, 1 the players and 2
        // the ignore list.
        Assert.Equal([parts.InventoryTab, tabs.PlayersPanel, tabs.IgnorePanel], row.Tabs);
        var buttons = row.Backgrounds.Select(b => b.Object.Get<Button>()!).ToArray();

        // (button pressed, tab open after it): a second press closes, another button switches.
        (int Press, int Open)[] steps = [(1, 1), (1, -1), (0, 0), (2, 2), (2, -1)];
        foreach (var (press, open) in steps)
        {
            buttons[press].Press();
            // The checks come after a frame, so whatever the row updates once a frame has caught
            // up with the press.
            _t.Frame();
            Assert.Equal(open < 0 ? null : row.Tabs[open], parts.Tabs.SelectedTab);
            for (int i = 0; i < row.Tabs.Length; i++)
            {
                Assert.Equal(i == open, row.Tabs[i].ActiveSelf);
                Assert.Equal(i == open ? GameTabButtons.OpenColor : row.ClosedColor, row.Backgrounds[i].Color);
            }
        }
        Assert.Equal(-1, Options.GetOption(OptionType.OpenedTab).ValueInt());

        // The buttons stand left of the panels, within their height, never across them (the canvas counts up from the bottom).
        var panel = parts.InventoryTab.Get<UiRect>()!.ScreenRect;
        foreach (var back in row.Backgrounds)
        {
            var r = back.Object.Get<UiRect>()!.ScreenRect;
            // The button's right edge may touch the panel's left edge but not pass it; 0.01
            // absorbs float rounding.
            Assert.True(r.X + r.Width <= panel.X + 0.01f && r.Y >= panel.Y - 0.01f && r.Y + r.Height <= panel.Y + panel.Height + 0.01f, $"button at {r} overlaps the panel at {panel}");
        }
        // Were the two colours equal, the colour check in the loop could not tell an open tab from
        // a closed one.
        Assert.NotEqual(row.ClosedColor, GameTabButtons.OpenColor);
    }

    [Fact]
    public void On_a_desktop_the_buttons_and_the_consumables_row_leave_the_world_while_every_tab_is_closed()
    {
        var parts = InventoryBuilder.Build(_t.Canvas, new FakeInventoryWorld());
        var tabs = PlayerTabsBuilder.Build(parts, _t.Style, null, null);
        Options.GetOption(OptionType.OpenedTab).Set(-1);
        parts.Tabs.Setup();
        var row = tabs.Buttons!;
        row.ShowWhileClosed = false;
        row.HiddenWhileClosed = [parts.Consumables];
        _t.Frame();
        // ActiveInHierarchy also turns false when a parent is switched off, so the check holds
        // whichever object does the hiding.
        Assert.All(row.Buttons, b => Assert.False(b.ActiveInHierarchy));
        var group = parts.Consumables.Get<CanvasGroup>()!;
        // The consumables are hidden through their canvas group: alpha 0 makes them invisible, and
        // blocking no raycasts lets pointer input pass through to what lies behind.
        Assert.Equal((0f, false), (group.Alpha, group.BlocksRaycasts));

        parts.Tabs.ToggleTab(parts.InventoryTab);
        _t.Frame();
        Assert.All(row.Buttons, b => Assert.True(b.ActiveInHierarchy));
        Assert.Equal((1f, true), (group.Alpha, group.BlocksRaycasts));

        parts.Tabs.ToggleTab(parts.InventoryTab);
        _t.Frame();
        Assert.All(row.Buttons, b => Assert.False(b.ActiveInHierarchy));
    }
}
