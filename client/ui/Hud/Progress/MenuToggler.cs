using Quarn.Client.Core.Input;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Ui.Hud.Progress;

/// <summary>The in-game menus the toggle keys open and close; the scene's UI manager implements it.</summary>
public interface IHudMenus
{
    void CloseOptions();

    void ToggleOptions();

    void ToggleMap();

    /// <summary>Selects the inventory tab of the inventory cluster, or deselects it when selected.</summary>
    void ToggleInventoryTab();

    void TogglePlayersTab();

    /// <summary>
    /// The main-menu key with nothing else taking it: opens the options, whose Main menu button leads back to the
    /// front end, or closes them when open.
    /// </summary>
    void MainMenu();
}

/// <summary>
/// The keys that open and close the options, the map, the inventory and the players list, and the main-menu key;
/// silent while the player types. The main-menu key (Escape unless rebound) is left alone in a frame whose Escape
/// already closed a menu, cancelled an input or ended a key capture, so one press never closes one thing and opens
/// the options too.
/// </summary>
public sealed class MenuToggler : Behavior
{
    public IHudMenus? Menus { get; set; }

    /// <summary>Whether a text field takes the keys now; the interface's selection by default.</summary>
    public Func<bool> IsTyping { get; set; } = static () => Selection.IsTypingInput;

    public Option? Options { get; private set; }

    public Option? Map { get; private set; }

    public Option? Inventory { get; private set; }

    public Option? Players { get; private set; }

    public Option? MainMenu { get; private set; }

    protected override void OnStart()
    {
        Options = Core.PlayerOptions.Options.GetOption(OptionType.Options);
        Map = Core.PlayerOptions.Options.GetOption(OptionType.Map);
        Inventory = Core.PlayerOptions.Options.GetOption(OptionType.Inventory);
        Players = Core.PlayerOptions.Options.GetOption(OptionType.Players);
        MainMenu = Core.PlayerOptions.Options.GetOption(OptionType.MainMenu);
        // The game starts with the options closed.
        Menus?.CloseOptions();
    }

    protected override void OnLateUpdate()
    {
        if (Menus is not { } menus || IsTyping())
        {
            return;
        }
        if (Options?.GetKeyDown() == true)
        {
            menus.ToggleOptions();
        }
        if (Map?.GetKeyDown() == true)
        {
            menus.ToggleMap();
        }
        if (Inventory?.GetKeyDown() == true)
        {
            menus.ToggleInventoryTab();
        }
        if (Players?.GetKeyDown() == true)
        {
            menus.TogglePlayersTab();
        }
        if (MainMenu?.GetKeyDown() == true && !Runtime.Ui.EscapeTaken && !Frame.Alert.HoldsKeys)
        {
            menus.MainMenu();
        }
    }
}
