using Quarn.Client.WorldView;
using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Hud.Layout;
using Quarn.Client.Ui.Hud.Progress;
using Quarn.Client.Ui.Hud.Bosses;
using Quarn.Client.Ui.Hud.Death;
using Quarn.Client.Ui.Hud.Minimap;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Widgets.Displays;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Quarn.Model.Data;

namespace Quarn.Client.Hud;

/// <summary>
/// The HUD of the game scene: the layout's parts joined to the client world through the adapters, and to the UI
/// manager, which feeds them from the world (progress, blessings, minimaps, compass, bosses, menus).
/// </summary>
public sealed class GameHud
{
    private readonly List<MinimapWindow> _minimaps = [];

    private GameHud(HudParts parts, UiStyle style)
    {
        Parts = parts;
        Style = style;
        _minimaps.Add(parts.Minimap);
        Inventory = InventoryBuilder.Build(new UiBuilder(parts.Canvas.Object, style), null);
        // The pop-up and the menus open over the inventory.
        parts.Menus.Object.MoveToLast();
        parts.Context.Object.MoveToLast();
    }

    public HudParts Parts { get; }

    /// <summary>The inventory group: the controlled character's slots, their controller and the pickup grid.</summary>
    public InventoryParts Inventory { get; }

    /// <summary>The HUD's look: the front end's with the shipped sprites inline, for the canvases beside it.</summary>
    public UiStyle Style { get; }

    /// <summary>The minimaps that follow the camera: the HUD's corner minimap and the map menu's.</summary>
    public List<MinimapWindow> Minimaps => _minimaps;

    public WorldHud? World { get; private set; }

    public MapLabels? Labels { get; private set; }

    /// <summary>The map and travel menus, once attached.</summary>
    public MinimapMenus? MinimapMenus { get; private set; }

    public BossPanels? Bosses { get; private set; }

    public DeathScreen? Death { get; private set; }

    public BadConnectionMarker? BadConnection { get; private set; }

    /// <summary>The day clock and the debug read-out, once attached.</summary>
    public HudDisplays? Displays { get; private set; }

    /// <summary>The stack of party and trade requests, once attached.</summary>
    public Ui.Hud.Requests.RequestContainer? Requests { get; private set; }

    /// <summary>The shared tooltip builder over the HUD, once attached.</summary>
    public Ui.Tooltips.TooltipBuilder? Tooltips { get; private set; }

    /// <summary>The world's and the tracked quest's tooltips on the shared builder, once attached.</summary>
    public HudWorldTooltips? WorldTooltips { get; private set; }

    /// <summary>The chat lines and the chat input, once attached.</summary>
    public (HudChatBox Box, HudChatInput Input)? Chat { get; private set; }

    /// <summary>Builds the HUD's canvas in the scene, in the front end's look with the shipped sprites.</summary>
    public static GameHud Build(Scene scene, UiStyle? style = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The default look is shared by every scene on this device: the HUD's sprites go on a copy.
        UiStyle own = (style ?? DefaultStyle(scene.Runtime.Graphics)).Copy();
        own.Sprites = InlineSprites(Library.Sprite) ?? own.Sprites;
        return new GameHud(HudLayout.Build(scene, own, new HudLook()), own);
    }

    /// <summary>
    /// The front end's look, rasterised once per graphics device (scenes come and go, the fonts stay); a backend
    /// that cannot rasterise (a headless run) gets the fixed-metric face.
    /// </summary>
    public static UiStyle DefaultStyle(Graphics graphics)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        return s_styles.GetValue(graphics, static g =>
        {
            try
            {
                return FrontEndStyle.Create(g);
            }
            catch (NotSupportedException)
            {
                return FrontEndStyle.Create(g, new FontFamily("fixed", Font.FixedMetric(g, 10)));
            }
        });
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Graphics, UiStyle> s_styles = [];

    /// <summary>The sprite library as an inline sheet for rich text (the honour sign of the level label).</summary>
    public static SpriteSheet? InlineSprites(SpriteLibrary? library)
    {
        if (library == null)
        {
            return null;
        }
        var sheet = new SpriteSheet("hud");
        foreach (Sprite sprite in library.Sprites)
        {
            sheet.Add(sprite.Name, sprite);
        }
        return sheet;
    }

    private static Sprite[] CoinSprites(SpriteLibrary? library)
    {
        var coins = new List<Sprite>();
        for (int rank = 0; library?.Get("gold-" + rank.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } coin; rank++)
        {
            coins.Add(coin);
        }
        return [.. coins];
    }

    /// <summary>
    /// Joins the parts to the world: adapters on every seam, the manager's displays to the HUD's parts, the map
    /// and travel menus and the boss panels built into the canvas, and the map labels read on the host object.
    /// </summary>
    public void Attach(World world, UIManager ui, SceneObject host, Action<List<(ushort Type, string Text, Int2 Point)>> labels)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(labels);
        var adapter = new WorldHud(world);
        World = adapter;
        Labels = new MapLabels(labels);
        HudParts p = Parts;
        p.LowHealth.World = adapter;
        p.Compass.World = adapter;
        p.Minimap.World = adapter;
        p.Coordinates.World = adapter;
        p.Blessings.Sprites = new BlessingSprites();
        p.Blessings.World = adapter;
        p.Options.World = adapter;
        p.Health.World = adapter;
        JoinSlots(ui);
        p.MapTexture.Colors = new MinimapColors(world.GetDefinition);
        p.MinimapLabels.Source = Labels;

        var menus = new UiBuilder(p.Menus.Object, Style);
        MinimapMenus = MinimapMenusBuilder.Build(menus, new MinimapSeams(p.MapTexture, adapter, Compass: p.Compass));
        _minimaps.Add(MinimapMenus.Value.Map);
        Bosses = BossPanelsBuilder.Build(new UiBuilder(p.BossPanels.Object, Style), adapter, adapter, new BossSprites(CoinSprites: CoinSprites(Library.Sprite)));
        BadConnection = BadConnectionMarker.Build(new UiBuilder(p.Canvas.Object, Style));
        p.Context.Object.MoveToLast();
        Death = DeathScreenBuilder.Build(new UiBuilder(p.DeathScreen.Object, Style), DeathScreenDisplay.SeamsFor(new SessionDeathFlow(() => world.GameService?.Disconnect()), adapter, p.Blessings));

        ui.Experience = new ExperienceDisplay(p.Experience, p.Orbs);
        ui.Blessings = new BlessingDisplay(p.Blessings);
        ui.Portrait = new PortraitDisplay(p.Portrait);
        ui.MinimapTexture = new MinimapTextureDisplay(p.MapTexture);
        ui.MapMinimap = new MinimapViews(_minimaps);
        ui.TravelMinimap = new TravelMinimapDisplay(MinimapMenus.Value.Travel);
        ui.Compass = new CompassDisplay(p.Compass);
        ui.Maintenance = new MaintenanceDisplay(p.Maintenance);
        ui.Bosses = new BossDisplay(Bosses.Value.Bosses, adapter);
        ui.DeathScreen = new DeathScreenDisplay(Death, p.DeathScreen.Object);
        ui.MenuController = new HudMenuController();
        ui.BadConnection = BadConnection.SetShown;
        ui.Input = new UiInput();
        ui.Options = new StoredUiOptions();
        ui.OptionsMenu = new MenuHandle(p.Options);
        ui.MapMenu = new MenuHandle(MinimapMenus.Value.MapMenu);
        ui.TravelMenu = new MenuHandle(MinimapMenus.Value.TravelMenu);
        p.Toggler.Menus = new ManagerMenus(ui);
        Displays = HudDisplaysBuilder.Build(new UiBuilder(p.Canvas.Object, Style), p.Minimap.Object, () => world.GameService?.Latency ?? -1);
        ui.Clock = Displays.Clock;
        Requests = Ui.Hud.Requests.RequestsBuilder.Build(new UiBuilder(p.Canvas.Object, Style), world.Chat.Push);
        ui.Requests = Requests;
        var chat = HudChat.Build(new UiBuilder(p.Canvas.Object, Style), ui, world.Chat.Push, ownEntity: () => world.GetControlledEntity()?.EntityId);
        Chat = chat;
        // The Escape that closes the chat input must not open the options as well, and the keys typed in the frame
        // the chat opens are its text, whichever runs first of the toggles and the manager that opens it.
        p.Toggler.IsTyping = () => Core.Input.Selection.IsTypingInput || chat.Input.ClosedThisFrame || chat.Input.OpenedThisFrame
            || ChatOpening(ui);
        Tooltips = HudTooltips.Attach(p, Style, world);
        HudTooltips.MarkOwn(Inventory.Slots);
        p.Blessings.Tooltips = new BlessingTooltips(Tooltips, adapter, world.GetDefinition);
        p.Blessings.IconTooltips = true;
        MinimapMenus.Value.Map.Tooltips = new HudCharacterTooltips(Tooltips);
        HudTooltips.Add(Displays.Clock.Object, new Ui.Tooltips.Displays.ClockTooltipSource { Clock = Displays.Clock });
        WorldTooltips = HudWorldTooltips.Join(ui, Tooltips, world, HudWorldTooltips.CameraPoint(host.Scene));
        host.Add(new GameHudHost { Hud = this });
        // Held, the UI key hides the HUD (or shows it while the hide option is on); not while typing in the chat.
        host.Add(new Ui.Widgets.Layout.HideUI { UI = [p.Canvas.Object] });
    }

    /// <summary>The chat key (or the command key) went down this frame with nothing selected: the chat opens with it.</summary>
    public static bool ChatOpening(UIManager ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        return ui.Input is { AnySelected: false } && ui.GetChatButtonActions().Open;
    }

    /// <summary>The bar's first consumable slot: items 10 to 14 of the inventory sit under the consumable keys.</summary>
    public const int FirstConsumableSlot = 15;

    /// <summary>The slot bar's squares mirror the inventory's equipment and consumable slots, which are the manager's.</summary>
    private void JoinSlots(UIManager ui)
    {
        if (ui.Slots.Count != UIManager.SlotCount)
        {
            throw new InvalidOperationException("The manager's slots are the inventory's twenty.");
        }
        var squares = Parts.SlotSquares;
        for (int i = 0; i < squares.Length; i++)
        {
            int slot = i < UIManager.EquipSlots ? i : FirstConsumableSlot + (i - UIManager.EquipSlots);
            squares[i].Slot = Inventory.Slots[slot];
        }
    }
}

/// <summary>The server's maintenance records to the banner.</summary>
public sealed class MaintenanceDisplay(MaintenanceBanner banner) : Core.Seams.IMaintenanceBanner
{
    public void HandleData(ref MaintenanceData data) => banner.HandleData(data);
}
