/*
 * Drives a GameTabController over three bare panels, with no inventory built. The controller keeps
 * the selected panel and the stored OpenedTab option in step, with -1 meaning that none is open.
 * Each test sets the option and then calls Setup, which reads it, before it selects, toggles or
 * cycles. Key input comes from a delegate over the _cycle field, so a test can hold the key down
 * by setting a flag.
 */
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Ui.Tests.Inventory;

public sealed class GameTabControllerTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly GameTabController _tabs;
    private readonly SceneObject[] _panels;
    private bool _cycle;

    public GameTabControllerTests()
    {
        var root = _t.Canvas.Object.CreateChild("tabs");
        _panels = [root.CreateChild("inventory"), root.CreateChild("players"), root.CreateChild("ignore")];
        // Typing answers false, so text entry does not come into these tests; CyclePressed reads
        // the field anew at each call.
        _tabs = root.Add(new GameTabController { InventoryTab = _panels[0], CyclePressed = () => _cycle, Typing = static () => false });
        // The order in this list gives each panel the index that the option stores.
        _tabs.Tabs.AddRange(_panels);
    }

    public void Dispose() => _t.Dispose();

    private static Option Opened => Options.GetOption(OptionType.OpenedTab);

    /// <summary>
    /// An index outside the list opens nothing: with three panels, 5 ends like -1.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(5, -1)]
    [InlineData(-1, -1)]
    public void The_stored_tab_opens_at_start_when_it_is_one_of_the_tabs(int stored, int open)
    {
        Opened.Set(stored);
        _tabs.Setup();
        for (int i = 0; i < _panels.Length; i++)
        {
            Assert.Equal(i == open, _panels[i].ActiveSelf);
        }
        Assert.Equal(open < 0 ? null : _panels[open], _tabs.SelectedTab);
    }

    [Fact]
    public void Cycling_runs_none_first_to_last_none_and_stores_each()
    {
        Opened.Set(-1);
        _tabs.Setup();
        // From none open, the steps go through 0, 1 and 2, then to none, and start over at 0.
        int[] expected = [0, 1, 2, -1, 0];
        foreach (int index in expected)
        {
            _tabs.CycleTabs();
            Assert.Equal(index, Opened.ValueInt());
            Assert.Equal(index < 0 ? null : _panels[index], _tabs.SelectedTab);
        }
        // The cycle key does the same once a frame.
        _cycle = true;
        // The loop ended on panel 0, so one frame with the key down must land on panel 1.
        _t.Frame();
        Assert.Same(_panels[1], _tabs.SelectedTab);
    }

    [Fact]
    public void Toggling_opens_a_closed_tab_and_closes_the_open_one()
    {
        Opened.Set(-1);
        _tabs.Setup();
        _tabs.ToggleTab(_panels[1]);
        Assert.True(_panels[1].ActiveSelf);
        // Opening another tab closes the one that was open, so two are not shown together.
        _tabs.ToggleTab(_panels[0]);
        Assert.False(_panels[1].ActiveSelf);
        Assert.True(_panels[0].ActiveSelf);
        _tabs.ToggleTab(_panels[0]);
        Assert.Null(_tabs.SelectedTab);
        Assert.Equal(-1, Opened.ValueInt());
    }

    [Fact]
    public void On_a_handheld_the_equipment_shows_only_while_a_tab_is_open()
    {
        var equips = _t.Canvas.Object.CreateChild("equips");
        _tabs.Equips = equips;
        _tabs.Handheld = true;
        Opened.Set(-1);
        _tabs.Setup();
        _t.Frame();
        Assert.False(equips.ActiveSelf);
        _tabs.SelectTab(_panels[2]);
        _t.Frame();
        Assert.True(equips.ActiveSelf);
        // Off a handheld the equipment no longer depends on the tabs: it stays shown although none
        // is selected.
        _tabs.Handheld = false;
        _tabs.SelectTab(null);
        _t.Frame();
        Assert.True(equips.ActiveSelf);
    }
}
