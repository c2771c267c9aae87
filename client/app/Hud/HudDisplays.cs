using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Client.Ui.Hud.Bosses;
using Quarn.Client.Ui.Hud.Navigation;
using Quarn.Client.Ui.Hud.Progress;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Hud;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Structs;
using Quarn.Client.Ui.Hud.Minimap;

namespace Quarn.Client.Hud;

/// <summary>The manager's progress to the level bar and the orbs; the orbs are touched only when a value changed.</summary>
public sealed class ExperienceDisplay(ExperienceContainer bar, ExperienceOrbs orbs) : IExperienceDisplay
{
    public void SetExperience(int level, ulong experience, ulong honor, in BlessingsData blessings)
    {
        bar.SetExperience(level, experience, honor, blessings);
        if (orbs.Level != level || orbs.Exp != experience || orbs.Honor != honor)
        {
            orbs.SetExperience(level, experience, honor);
        }
    }
}

/// <summary>The controlled character's portrait, drawn at its own size with its lower left corner at the frame's.</summary>
public sealed class PortraitDisplay(Engine.UI.Image image) : IPortraitDisplay
{
    public void SetPortrait(bool shown, Engine.Rendering.Sprite? sprite)
    {
        image.Object.SetActive(shown);
        image.Sprite = sprite;
        image.Enabled = sprite != null;
        if (sprite != null)
        {
            image.Rect.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        }
    }
}

/// <summary>The controlled character's blessings to the HUD's strand.</summary>
public sealed class BlessingDisplay(BlessingStrand strand) : IBlessingDisplay
{
    public void SetShown(bool shown)
    {
        if (strand.Object.ActiveSelf != shown)
        {
            strand.Object.SetActive(shown);
        }
    }

    public void SetBlessings(in BlessingsData data, bool popOnChange) => strand.SetBlessings(data, popOnChange);

    public void Reload() => strand.Reload();
}

/// <summary>
/// The map texture: sized by the loaded map when the record names a map file (the world has then set the size
/// from the file), by the server's size within the texture's cap otherwise.
/// </summary>
public sealed class MinimapTextureDisplay(MinimapTexture texture) : IMinimapTexture
{
    public void NewWorld(in MapInfoData info)
    {
        Int2? loaded = info.FileName.GetString().Length != 0 ? info.MapSize : null;
        texture.NewWorld(info, loaded);
    }

    public void SetTile(in CoordTile tile) => texture.SetTile(tile);
}

/// <summary>Every minimap that follows the camera: the HUD's corner minimap and the map menu's.</summary>
public sealed class MinimapViews(IReadOnlyList<MinimapWindow> minimaps) : IMinimapView
{
    public void NewWorld()
    {
        for (int i = 0; i < minimaps.Count; i++)
        {
            minimaps[i].NewWorld();
        }
    }

    public void SetFocus(Vector2 focus)
    {
        for (int i = 0; i < minimaps.Count; i++)
        {
            minimaps[i].SetFocus(focus);
        }
    }
}

public sealed class TravelMinimapDisplay(TravelMinimap travel) : ITravelMinimap
{
    public uint EntityId
    {
        get => travel.EntityId;
        set => travel.EntityId = value;
    }

    public void NewWorld() => travel.NewWorld();

    public void SetFocus(Vector2 focus) => travel.SetFocus(focus);
}

public sealed class CompassDisplay(Compass compass) : ICompassDisplay
{
    public uint EntityId
    {
        get => compass.EntityId;
        set => compass.EntityId = value;
    }
}

/// <summary>A HUD menu as the manager opens and closes it.</summary>
public sealed class MenuHandle(Menu menu) : IUiMenu
{
    public Menu Menu { get; } = menu;

    public bool IsOpen => Menu.IsOpen;

    public void Pop() => Menu.Pop();
}

/// <summary>The merchant menu for the manager: a merchant entity's name and wares.</summary>
public sealed class MerchantWindow(Ui.Hud.Merchant.MerchantMenu menu) : IMerchantWindow
{
    public Ui.Hud.Merchant.MerchantMenu Menu { get; } = menu;

    public bool IsOpen => Menu.IsOpen;

    public void Pop() => Menu.Pop();

    public void Setup(Entity merchant)
    {
        ArgumentNullException.ThrowIfNull(merchant);
        if (merchant.Definition is NpcDefinition definition)
        {
            Menu.Setup(merchant.EntityId, merchant.EntityName ?? definition.Name, definition);
        }
    }
}

/// <summary>Opens the HUD's menus one at a time: a newly pushed menu closes the one open before it.</summary>
public sealed class HudMenuController : IMenuController
{
    private IUiMenu? _open;

    public void Push(IUiMenu menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        if (_open != null && _open != menu && _open.IsOpen)
        {
            _open.Pop();
        }
        _open = menu;
        if (menu is MenuHandle handle)
        {
            handle.Menu.Show();
        }
    }

    public void PopChild()
    {
        if (_open is { IsOpen: true } open)
        {
            open.Pop();
        }
        _open = null;
    }
}

/// <summary>The toggle keys go through the manager, which knows the open menus.</summary>
public sealed class ManagerMenus(UIManager ui) : IHudMenus
{
    public void CloseOptions() => ui.OptionsMenu?.Pop();

    public void ToggleOptions() => ui.ToggleOptions();

    public void ToggleMap() => ui.ToggleMap();

    /// <summary>The death screen leads on by its own buttons: the options do not open over it.</summary>
    public void MainMenu()
    {
        if (!ui.DeathScreenShown)
        {
            ui.ToggleOptions();
        }
    }

    /// <summary>The game tabs, once the inventory is joined.</summary>
    public Ui.Inventory.GameTabController? Tabs { get; set; }

    public Engine.Scenes.SceneObject? InventoryTab { get; set; }

    public Engine.Scenes.SceneObject? PlayersTab { get; set; }

    public void ToggleInventoryTab() => Tabs?.ToggleTab(InventoryTab);

    public void TogglePlayersTab()
    {
        if (PlayersTab != null)
        {
            Tabs?.ToggleTab(PlayersTab);
        }
    }
}

/// <summary>The living on-screen bosses to the boss panels, through the kept entity views.</summary>
public sealed class BossDisplay(BossUI panels, WorldHud world) : IBossDisplay
{
    private readonly List<IBossEntity> _bosses = [];

    public void SetBosses(IReadOnlyList<Entity> bosses)
    {
        ArgumentNullException.ThrowIfNull(bosses);
        _bosses.Clear();
        for (int i = 0; i < bosses.Count; i++)
        {
            _bosses.Add(world.Wrap(bosses[i])!);
        }
        panels.SetBosses(_bosses);
    }
}

/// <summary>Keeps the game scene's HUD; once a frame it lets the map's labels be read again when their time comes.</summary>
public sealed class GameHudHost : Engine.Scenes.Behavior
{
    public GameHud? Hud { get; set; }

    protected override void OnLateUpdate() => Hud?.Labels?.Tick();
}

/// <summary>One of the inventory's stat lines; rewritten only when what it shows changed, as it is fed every frame.</summary>
public sealed class StatLineDisplay(Ui.Displays.WorldUIStat line) : IStatDisplay
{
    private (int Value, int Increase, bool Multiplied)? _shown;

    public void SetStat(int value, int increase, bool multiplied)
    {
        if (_shown == (value, increase, multiplied))
        {
            return;
        }
        _shown = (value, increase, multiplied);
        line.SetStat(value, increase, multiplied);
    }
}
