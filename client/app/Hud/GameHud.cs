using Ixen.Game.Shared;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Hud.Layout;
using Quarn.Client.Ui.Hud.Progress;
using Quarn.Client.World.Characters;
using Quarn.Client.World.Control;
using Quarn.Client.World.UiManager;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using HudMinimap = Quarn.Client.Ui.Hud.Minimap.Minimap;

namespace Quarn.Client.Hud;

/// <summary>
/// The HUD of the game scene: the layout's parts joined to the client world through the adapters, a manager that
/// starts the minimaps on every new map, and a once-a-frame feed of the controlled character's progress.
/// </summary>
public sealed class GameHud
{
    private readonly List<HudMinimap> _minimaps = [];

    private GameHud(HudParts parts)
    {
        Parts = parts;
        _minimaps.Add(parts.Minimap);
        Manager = new HudWorldManager(this);
    }

    public HudParts Parts { get; }

    /// <summary>Joins the world's manager list, so it hears of every new map.</summary>
    public HudWorldManager Manager { get; }

    /// <summary>The minimaps that follow the camera; other minimaps (the map menu's) join them here.</summary>
    public List<HudMinimap> Minimaps => _minimaps;

    public WorldHud? World { get; private set; }

    public MapLabels? Labels { get; private set; }

    public HudLifeUi? LifeUi { get; private set; }

    public HudFeed? Feed { get; private set; }

    /// <summary>Builds the HUD's canvas in the scene, in the front end's look with the shipped sprites.</summary>
    public static GameHud Build(Scene scene, UiStyle? style = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        style ??= DefaultStyle(scene.Runtime.Graphics);
        style.Sprites = InlineSprites(Library.Sprite) ?? style.Sprites;
        var look = new HudLook
        {
            CoinSprites = CoinSprites(Library.Sprite),
        };
        return new GameHud(HudLayout.Build(scene, style, look));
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

    /// <summary>Joins the parts to the world: adapters on every seam, discovery and camera to the minimaps, the feed on the world's object.</summary>
    public void Attach(World.World world, UIManager ui, SceneObject host, Func<IEnumerable<(ushort Type, string Text, Int2 Point)>> labels)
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
        p.Coordinates.World = adapter;
        p.Blessings.Sprites = new BlessingSprites();
        p.Blessings.World = adapter;
        p.Options.World = adapter;
        p.MapTexture.Colors = new MinimapColors(world.GetDefinition);
        p.MinimapLabels.Source = Labels;
        p.Toggler.Menus = new HudMenus(p.Options);
        ui.Maintenance = new MaintenanceDisplay(p.Maintenance);
        LifeUi = new HudLifeUi(p.MapTexture, _minimaps) { Inner = world.Life.Ui };
        world.Life.Ui = LifeUi;
        Feed = host.Add(new HudFeed { Hud = this, Ui = ui });
    }

    /// <summary>A new map: a fresh texture sized by the loaded map (the server's size only when there is no file), re-centred minimaps, no compass target.</summary>
    public void NewWorld(in MapInfoData info)
    {
        Int2? loaded = info.FileName.GetString().Length != 0 ? info.MapSize : null;
        Parts.MapTexture.NewWorld(info, loaded);
        for (int i = 0; i < _minimaps.Count; i++)
        {
            _minimaps[i].NewWorld();
        }
        Parts.Compass.EntityId = 0;
        Feed?.ForgetCompassTarget();
        Labels?.Refresh();
    }
}

/// <summary>Tells the HUD of each new map; it runs after the other managers.</summary>
public sealed class HudWorldManager : Manager
{
    private readonly GameHud _hud;

    internal HudWorldManager(GameHud hud)
    {
        _hud = hud;
        Priority = int.MaxValue;
    }

    public override void NewWorld(ref MapInfoData info) => _hud.NewWorld(info);
}

/// <summary>The server's maintenance records to the banner.</summary>
public sealed class MaintenanceDisplay(MaintenanceBanner banner) : Core.Seams.IMaintenanceBanner
{
    public void HandleData(ref MaintenanceData data) => banner.HandleData(data);
}

/// <summary>The toggle keys' menus: the options menu is the HUD's; the map and the inventory tabs have no menu yet.</summary>
public sealed class HudMenus(OptionsMenu options) : IHudMenus
{
    public void CloseOptions() => options.Pop();

    public void ToggleOptions() => options.Toggle();

    public void ToggleMap()
    {
    }

    public void ToggleInventoryTab()
    {
    }

    public void TogglePlayersTab()
    {
    }
}

/// <summary>
/// Once a frame: the controlled character's level, experience, honour and blessings to the bar, the orbs and the
/// strand (each of which ignores an unchanged value), the compass target, and the map's labels.
/// </summary>
public sealed class HudFeed : Behavior
{
    private uint _compassTarget;

    public GameHud? Hud { get; set; }

    public UIManager? Ui { get; set; }

    public void ForgetCompassTarget() => _compassTarget = Ui?.CompassTarget ?? 0;

    protected override void OnLateUpdate()
    {
        if (Hud?.World is not { } adapter)
        {
            return;
        }
        HudParts p = Hud.Parts;
        var world = adapter.World;
        if (world.GetControlledEntity() is { InWorld: true } entity)
        {
            int level = entity.Level;
            ulong experience = entity is Character player ? player.Experience : 0;
            ulong honor = world.Simulation.Private.Honor;
            p.Experience.SetExperience(level, experience, honor, entity.State.Blessings);
            if (p.Orbs.Level != level || p.Orbs.Exp != experience || p.Orbs.Honor != honor)
            {
                p.Orbs.SetExperience(level, experience, honor);
            }
            // The strand belongs to a controlled character only.
            bool isCharacter = entity is Character;
            if (p.Blessings.Object.ActiveSelf != isCharacter)
            {
                p.Blessings.Object.SetActive(isCharacter);
            }
            if (isCharacter)
            {
                p.Blessings.SetBlessings(entity.State.Blessings, popOnChange: true);
            }
        }
        else if (p.Blessings.Object.ActiveSelf)
        {
            p.Blessings.Object.SetActive(false);
        }
        if (Ui != null && Ui.CompassTarget != _compassTarget)
        {
            _compassTarget = Ui.CompassTarget;
            p.Compass.EntityId = _compassTarget;
        }
        Hud.Labels?.Tick();
    }
}
