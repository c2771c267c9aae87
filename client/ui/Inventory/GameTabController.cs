using Quarn.Client.Core.Input;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Ui.Hud.Trade;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Ui.Inventory;

/// <summary>
/// The row of game tabs, of which at most one is open: it opens, closes, toggles and cycles them, keeps the open one
/// in a stored option so that it opens again next time, forces the inventory open while trading, and on a handheld
/// device shows the equipment only while a tab is open.
/// </summary>
public sealed class GameTabController : Behavior
{
    private SceneObject? _selectedTab;
    private Option? _cycleTabsOption;
    private Option? _openedTabOption;

    public SceneObject? Equips { get; set; }

    /// <summary>The tab panels in cycling order; a panel's place here is its stored index.</summary>
    public List<SceneObject> Tabs { get; } = [];

    public TradeMenu? TradeMenu { get; set; }

    public SceneObject? InventoryTab { get; set; }

    public bool Handheld { get; set; }

    /// <summary>The cycle key went down this frame; the player's binding by default.</summary>
    public Func<bool>? CyclePressed { get; set; }

    /// <summary>A text field has the keyboard.</summary>
    public Func<bool> Typing { get; set; } = static () => Selection.IsTypingInput;

    public SceneObject? SelectedTab => _selectedTab;

    public bool Trading => TradeMenu is { InTrade: true };

    /// <summary>Ignored while trading.</summary>
    public void SelectTab(SceneObject? tab)
    {
        if (!Trading)
        {
            DoSelectTab(tab);
        }
    }

    public void DoSelectTab(SceneObject? tab)
    {
        if (tab == _selectedTab)
        {
            return;
        }
        _selectedTab?.SetActive(false);
        _selectedTab = tab;
        int index = tab == null ? -1 : Tabs.IndexOf(tab);
        _openedTabOption?.Set(index);
        tab?.SetActive(true);
    }

    public void ToggleTab(SceneObject? tab) => SelectTab(tab == _selectedTab ? null : tab);

    /// <summary>None, the first, … the last, none again.</summary>
    public void CycleTabs()
    {
        if (_selectedTab == null)
        {
            if (Tabs.Count > 0)
            {
                SelectTab(Tabs[0]);
            }
            return;
        }
        int index = Tabs.IndexOf(_selectedTab);
        SelectTab(index >= 0 && index < Tabs.Count - 1 ? Tabs[index + 1] : null);
    }

    /// <summary>Closes every tab, looks the options up and reopens the tab stored as open.</summary>
    public void Setup()
    {
        foreach (var tab in Tabs)
        {
            tab.SetActive(false);
        }
        _selectedTab = null;
        _cycleTabsOption = Options.GetOption(OptionType.CycleTabs);
        _openedTabOption = Options.GetOption(OptionType.OpenedTab);
        int stored = _openedTabOption.ValueInt();
        if (stored >= 0 && stored < Tabs.Count)
        {
            SelectTab(Tabs[stored]);
        }
    }

    protected override void OnLateUpdate()
    {
        bool trading = Trading;
        if (!trading && !Typing() && (CyclePressed?.Invoke() ?? _cycleTabsOption?.GetKeyDown() ?? false))
        {
            CycleTabs();
        }
        if (trading)
        {
            DoSelectTab(InventoryTab);
        }
        if (Equips != null)
        {
            bool shown = !Handheld || _selectedTab != null;
            if (Equips.ActiveSelf != shown)
            {
                Equips.SetActive(shown);
            }
        }
    }
}
