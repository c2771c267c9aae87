using System.Numerics;
using Quarn.Client.Core.Cameras;
using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView;
using Quarn.Client.WorldView.Characters;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine;

namespace Quarn.Client.Play;

/// <summary>A tile as the report writes it.</summary>
public sealed record TilePoint(int X, int Y);

/// <summary>A rectangle in window pixels, top-left origin.</summary>
public sealed record ScreenRect(float X, float Y, float Width, float Height);

/// <summary>An entity in view as the report writes it.</summary>
public sealed record EntityView(uint Id, string? Name, string Type, int Health, int? MaxHealth, TilePoint Tile, bool Dead)
{
    /// <summary>Where the entity stands on screen (top-left origin).</summary>
    public float ScreenX { get; init; }

    public float ScreenY { get; init; }

    /// <summary>The rectangle of its name label on screen, when one is shown.</summary>
    public ScreenRect? Label { get; init; }

    /// <summary>The top of its figure on screen: where the top of its sprite's frame is drawn.</summary>
    public float FigureTop { get; init; }
}

/// <summary>
/// Which of the inventory's parts stand over the world: any of the tab buttons, the consumables row (shown and not
/// faded out), and whether a tab is open.
/// </summary>
public sealed record HudView(bool TabButtons, bool ConsumablesRow, bool TabOpen);

/// <summary>A hit number, heal or status word rising over the world, with its text's rectangle on screen.</summary>
public sealed record MessageView(string Text, ScreenRect Rect);

/// <summary>
/// The client's state at one moment, read from the live world, session and HUD. A field stays null where the
/// client has nothing to read it from, and the report leaves it out.
/// </summary>
public sealed record PlayState
{
    public string? Label { get; init; }

    public double Time { get; init; }

    /// <summary>Frames the runtime has run so far; a host that leaves frames out runs fewer than the time allows.</summary>
    public long Frames { get; init; }

    public string? World { get; init; }

    public TilePoint? Tile { get; init; }

    public int? Level { get; init; }

    public ulong? Experience { get; init; }

    public int? Health { get; init; }

    public int? MaxHealth { get; init; }

    public int? Kills { get; init; }

    public IReadOnlyList<string>? Bag { get; init; }

    /// <summary>The five equipment slots by name, "" for an empty one.</summary>
    public IReadOnlyList<string>? Equips { get; init; }

    /// <summary>The main inventory slot by slot (the bar's slots 5 on), "" for an empty one.</summary>
    public IReadOnlyList<string>? Slots { get; init; }

    /// <summary>The controlled character's defense as its stats and equipment make it.</summary>
    public int? Defense { get; init; }

    /// <summary>The hat the character wears, by name ("" for none).</summary>
    public string? Hat { get; init; }

    /// <summary>The open bank's slots, row by row, named like the bag's; null while no bank is open.</summary>
    public IReadOnlyList<string>? BankSlots { get; init; }

    public IReadOnlyList<string>? Chat { get; init; }

    public IReadOnlyList<string>? Alerts { get; init; }

    /// <summary>How many alerts are on screen at the snapshot.</summary>
    public int? AlertsShowing { get; init; }

    /// <summary>The front end's open menus by their objects' names, in scene order (outside the world only).</summary>
    public IReadOnlyList<string>? Menus { get; init; }

    /// <summary>The lines the chat box shows now, top to bottom, as their label text; with <see cref="ChatPaging"/> while paging back.</summary>
    public IReadOnlyList<string>? ChatBox { get; init; }

    public bool? ChatPaging { get; init; }

    public string? Screen { get; init; }

    public bool? DeathScreenShown { get; init; }

    /// <summary>Whether the scene's recorder of the last seconds records; none without a recorder.</summary>
    public bool? Recording { get; init; }

    public IReadOnlyList<EntityView>? Entities { get; init; }

    /// <summary>The other members the party display shows, by name.</summary>
    public IReadOnlyList<string>? Party { get; init; }

    /// <summary>The names on the signed-in account's ignore list, as the client holds it now.</summary>
    public IReadOnlyList<string>? Ignored { get; init; }

    /// <summary>The tooltip the HUD shows, when one is out.</summary>
    public TooltipView? Tooltip { get; init; }

    /// <summary>The gamepad selector's slot as a place of the scripts (slot:N, pickup:N), another cell's index otherwise.</summary>
    public string? Selected { get; init; }

    /// <summary>The signed-in account's medallions as the client holds them now.</summary>
    public long? Medallions { get; init; }

    /// <summary>The inventory's parts over the world now.</summary>
    public HudView? Hud { get; init; }

    /// <summary>The hit numbers, heals and status words shown over the world now.</summary>
    public IReadOnlyList<MessageView>? Messages { get; init; }

    /// <summary>The drink rule's presses so far, with the server's answers; none while it never pressed.</summary>
    public IReadOnlyList<DrinkView>? Drinks { get; init; }
    /// <summary>The whole honour the HUD's orb counter reads.</summary>
    public string? HonourOrb { get; init; }

    /// <summary>The HUD's blessing strand slot by slot, by blessing name ("" for an empty slot).</summary>
    public IReadOnlyList<string>? Blessings { get; init; }

    /// <summary>The damage numbers shown over enemies so far, in the order they showed.</summary>
    public IReadOnlyList<ShownDamage>? Damage { get; init; }
}

/// <summary>Finds the live game objects in the runtime's active scene and reads them.</summary>
public sealed class PlayWorld
{
    private Engine.Scenes.Scene? _scene;
    private WorldHost? _host;
    private WorldCamera? _camera;

    /// <summary>The played world of the active scene, or null outside the game scene.</summary>
    public World? Find(Runtime runtime)
    {
        var scene = runtime.Scene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _host = scene.FindFirst<WorldHost>();
            _camera = scene.FindFirst<WorldCamera>();
        }
        else if (_host == null)
        {
            // The game scene fills itself over several frames.
            _host = scene.FindFirst<WorldHost>();
            _camera ??= scene.FindFirst<WorldCamera>();
        }
        // The town behind the menus is no world a player is in.
        return _host?.World is { IsMenu: false } world ? world : null;
    }

    public WorldCamera? Camera => _camera;

    /// <summary>The world with its map loaded and the player's character in it, or null.</summary>
    public World? Entered(Runtime runtime) =>
        Find(runtime) is { LifeSystem.Loading: false } world && world.GetControlledEntity() is { InWorld: true } ? world : null;

    /// <summary>
    /// The window pixel (top-left origin) that the world camera reads back as this scene point when the pointer stands
    /// on it: the inverse of its pointer reading, which is how the game aims; null without the world camera.
    /// </summary>
    public Vector2? PointerFor(Runtime runtime, Vector2 scene)
    {
        if (_camera?.Camera is not { } view)
        {
            return null;
        }
        var (w, h) = runtime.Graphics.ScreenSize;
        if (h <= 0 || view.OrthographicSize <= 0)
        {
            return null;
        }
        float unitsPerPixel = view.OrthographicSize / (h * 0.5f);
        var c = _camera.Object.WorldPosition;
        float x = w * 0.5f + (scene.X - c.X) / unitsPerPixel;
        float yUp = h * 0.5f + (scene.Y - c.Y) / unitsPerPixel;
        return new Vector2(x, h - yUp);
    }

    /// <summary>
    /// Where an object's world position is drawn, in window pixels from the top-left, through the world camera's own
    /// projection (its shear moves a point by its depth too); null without the world camera.
    /// </summary>
    public Vector2? ToScreen(Runtime runtime, Vector3 world)
    {
        if (_camera?.Camera is not { } view)
        {
            return null;
        }
        var (_, h) = runtime.Graphics.ScreenSize;
        if (h <= 0 || view.OrthographicSize <= 0)
        {
            return null;
        }
        var p = view.WorldToScreenPoint(world);
        return new Vector2(p.X, view.TargetSize.Height - p.Y);
    }

    /// <summary>The item in each filled slot of the character's bag, by name ("Potion x3" for a stack).</summary>
    private static string ItemName(World world, Quarn.Model.Structs.ItemValue item)
    {
        if (item.IsEmpty)
        {
            return "";
        }
        string name = world.GetDefinition(item.Type)?.Name ?? item.Type.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return item.Count > 1 ? name + " x" + item.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) : name;
    }

    private static List<string>? BankOf(Runtime runtime, World world)
    {
        if (runtime.Scene.FindFirst<Ui.Menus.Bank.BankMenu>() is not { IsOpen: true } bank)
        {
            return null;
        }
        var names = new List<string>();
        foreach (var slot in bank.AllSlots)
        {
            names.Add(ItemName(world, slot.GetItemValue()));
        }
        return names;
    }

    private static List<string>? StrandOf(Runtime runtime, World world)
    {
        if (PlaySlotSteps.LiveStrand(runtime)?.Shown is not { } strand)
        {
            return null;
        }
        var names = new List<string>();
        for (int i = 0; i < strand.SlotCount && i < Quarn.Model.Data.BlessingsData.MaxBlessingSlots; i++)
        {
            ushort type = strand.GetBlessing(i);
            names.Add(type == 0 ? "" : world.GetDefinition(type)?.Name ?? type.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return names;
    }

    private static List<string> EquipsOf(World world, Entity me)
    {
        var names = new List<string>();
        for (int i = 0; i < Quarn.Model.Structs.Inventory.ItemLength; i++)
        {
            names.Add(ItemName(world, me.State.Equips[i]));
        }
        return names;
    }

    private static List<string> SlotsOf(World world)
    {
        var names = new List<string>();
        var inventory = world.Simulation.Private.Inventory;
        for (int i = 0; i < Quarn.Model.Structs.MainInventory.ItemLength; i++)
        {
            names.Add(ItemName(world, inventory[i]));
        }
        return names;
    }

    private static List<string> BagOf(World world)
    {
        var bag = new List<string>();
        var inventory = world.Simulation.Private.Inventory;
        for (int i = 0; i < Quarn.Model.Structs.MainInventory.ItemLength; i++)
        {
            var item = inventory[i];
            if (item.IsEmpty)
            {
                continue;
            }
            string name = world.GetDefinition(item.Type)?.Name ?? item.Type.ToString(System.Globalization.CultureInfo.InvariantCulture);
            bag.Add(item.Count > 1 ? name + " x" + item.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) : name);
        }
        return bag;
    }

    /// <summary>The entity's name label on screen, through the world camera; null when none is shown.</summary>
    private ScreenRect? LabelRect(Entity entity) =>
        _camera != null && (entity.Gui as WorldView.Overlays.EntityGui)?.NameLabel is { } name && name.TryGetScreenRect(_camera, out var r)
            ? new ScreenRect(r.X, r.Y, r.Width, r.Height)
            : null;

    private static HudView? HudOf(Runtime runtime)
    {
        if (runtime.Scene.FindFirst<Hud.GameHudHost>(includeInactive: true)?.Hud?.Inventory is not { } inventory)
        {
            return null;
        }
        bool buttons = runtime.Scene.FindFirst<Ui.Inventory.GameTabButtons>()?.Buttons is { } all && Array.Exists(all, static b => b.ActiveInHierarchy);
        var row = inventory.Consumables;
        bool rowShown = row.ActiveInHierarchy && (row.Get<Engine.UI.CanvasGroup>()?.Alpha ?? 1) > 0;
        return new HudView(buttons, rowShown, inventory.Tabs.SelectedTab != null);
    }

    private List<MessageView>? MessagesOf(Runtime runtime)
    {
        if (_camera == null)
        {
            return null;
        }
        var found = new List<WorldView.Bubbles.WorldMessage>();
        runtime.Scene.FindAll(found);
        var shown = new List<MessageView>();
        foreach (var m in found)
        {
            if (m.Object.ActiveInHierarchy && m.Object.LocalScale.X > 0 && _camera.TryGetScreenRect(m.Label, out var r))
            {
                shown.Add(new MessageView(m.Label.Text, new ScreenRect(r.X, r.Y, r.Width, r.Height)));
            }
        }
        return shown;
    }

    public static TilePoint TileOf(Entity entity) =>
        new((int)MathF.Floor(entity.Position.X), (int)MathF.Floor(entity.Position.Y));

    private static Hud.HudChatBox? ChatBoxOf(Runtime runtime) =>
        runtime.Scene.FindFirst<Hud.GameHudHost>(includeInactive: true)?.Hud?.Chat?.Box;

    private static List<string> OpenMenus(Runtime runtime)
    {
        var menus = new List<Ui.Frame.Menu>();
        runtime.Scene.FindAll(menus);
        return [.. menus.Where(static m => m.IsOpen && m.Object.ActiveInHierarchy).Select(static m => m.Object.Name)];
    }

    /// <summary>Reads everything the report holds.</summary>
    public PlayState Read(Runtime runtime, string? label, double time, PlayTally tally, PlayChatLog chat, PlayScreenWatch screens)
    {
        var world = Find(runtime);
        if (world == null)
        {
            return new PlayState
            {
                Label = label,
                Time = time,
                Frames = runtime.Time.FrameCount,
                Screen = screens.Screen(runtime, null),
                Alerts = [.. Ui.Frame.Alert.Opened],
                AlertsShowing = Ui.Frame.Alert.ShowingCount,
                Menus = OpenMenus(runtime),
                DeathScreenShown = screens.DeathShown,
                Chat = [.. chat.Lines],
                Medallions = Quarn.Client.Core.State.Session.Account?.Medallions,
            };
        }
        var me = world.GetControlledEntity();
        bool inWorld = me is { InWorld: true };
        var (w, h) = runtime.Graphics.ScreenSize;
        var entities = new List<EntityView>();
        foreach (var (id, e) in world.Entities)
        {
            if (!e.InWorld || e.Type is WorldObjectType.Environment or WorldObjectType.Environment3d)
            {
                continue;
            }
            var screen = ToScreen(runtime, e.Object.WorldPosition);
            if (screen is not { } s || s.X < 0 || s.Y < 0 || s.X > w || s.Y > h)
            {
                continue;
            }
            entities.Add(new EntityView(id, e.GuiName, e.Type.ToString(), e.Health, e.MaxHealth, TileOf(e), e.Dead)
            {
                ScreenX = s.X,
                ScreenY = s.Y,
                Label = LabelRect(e),
                FigureTop = ToScreen(runtime, e.Object.WorldPosition + new Vector3(0, 0, -e.GetSpriteHeightFirst()))?.Y ?? s.Y,
            });
        }
        return new PlayState
        {
            Label = label,
            Time = time,
            Frames = runtime.Time.FrameCount,
            World = world.LifeSystem.Loading && world.LifeSystem.WorldName.Length == 0 ? null : world.LifeSystem.WorldName,
            Tile = inWorld ? TileOf(me!) : null,
            Level = inWorld ? me!.Level : null,
            Experience = me is Character c && inWorld ? c.Experience : null,
            Health = inWorld ? me!.Health : null,
            MaxHealth = inWorld ? me!.MaxHealth : null,
            Kills = tally.Kills,
            Damage = [.. tally.Damage.Shown],
            Blessings = inWorld ? StrandOf(runtime, world) : null,
            HonourOrb = runtime.Scene.FindFirst<Ui.Hud.Progress.ExperienceOrbs>()?.HonorCount?.Text,
            Bag = inWorld ? BagOf(world) : null,
            Equips = inWorld ? EquipsOf(world, me!) : null,
            Slots = inWorld ? SlotsOf(world) : null,
            Defense = inWorld ? me!.GetStatFunctional(Quarn.Model.Enums.StatType.Defense) : null,
            Hat = me is Character worn && inWorld ? ItemName(world, new Quarn.Model.Structs.ItemValue(worn.HatType, 1)) : null,
            BankSlots = BankOf(runtime, world),
            Chat = [.. chat.Lines],
            Alerts = [.. Ui.Frame.Alert.Opened],
            AlertsShowing = Ui.Frame.Alert.ShowingCount,
            Screen = screens.Screen(runtime, world),
            DeathScreenShown = (world.UI is Quarn.Client.WorldView.Hud.UIManager { DeathScreenShown: true }) || screens.DeathShown,
            Recording = world.UI is Quarn.Client.WorldView.Hud.UIManager { Clips.Recorder: { } recorder } ? recorder.Recording : null,
            Party = PlayMenus.PartyNames(runtime),
            Ignored = Quarn.Client.Core.State.Session.Account?.Stats?.IgnoreNames is { } ignored ? [.. ignored] : null,
            Medallions = Quarn.Client.Core.State.Session.Account?.Medallions,
            Tooltip = PlayTooltips.Read(runtime),
            Selected = PlayMenus.SelectedSlot(runtime),
            Entities = entities,
            Messages = MessagesOf(runtime),
            Hud = HudOf(runtime),
            ChatBox = ChatBoxOf(runtime) is { } box ? [.. box.Lines] : null,
            ChatPaging = ChatBoxOf(runtime) is { } paged ? paged.Container.ViewIndex != null : null,
        };
    }
}

/// <summary>
/// Kills this session as the client sees them: enemies the player attacked that died (or left the world with
/// no health left) while the driver watched.
/// </summary>
public sealed class PlayTally
{
    private readonly Dictionary<uint, int> _hit = [];
    private readonly HashSet<uint> _dead = [];
    private readonly List<uint> _gone = [];
    private readonly List<(uint Id, int Health)> _seen = [];

    public int Kills => _dead.Count;

    /// <summary>The damage numbers the world has shown over enemies.</summary>
    public PlayDamageWatch Damage { get; } = new();

    /// <summary>An enemy the player attacked, with the health it had.</summary>
    public void Attacked(uint id, int health) => _hit.TryAdd(id, health);

    public void Update(World world)
    {
        _gone.Clear();
        _seen.Clear();
        foreach (var (id, last) in _hit)
        {
            if (world.GetEntity(id) is { InWorld: true } e)
            {
                if (e.Dead)
                {
                    _dead.Add(id);
                    _gone.Add(id);
                }
                else
                {
                    _seen.Add((id, e.Health));
                }
            }
            else
            {
                if (last <= 0)
                {
                    _dead.Add(id);
                }
                _gone.Add(id);
            }
        }
        foreach (uint id in _gone)
        {
            _hit.Remove(id);
        }
        foreach (var (id, health) in _seen)
        {
            _hit[id] = health;
        }
    }
}

/// <summary>The HUD's menus a report names: the one open over the world, and the party display's members.</summary>
public static class PlayMenus
{
    public static string? SelectedSlot(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Scene.FindFirst<Ui.Hud.Controller.ControllerSlotSelector>()?.SelectedSlot is not Ui.Inventory.Slot slot)
        {
            return null;
        }
        var inventory = runtime.Scene.FindFirst<Hud.GameHudHost>(includeInactive: true)?.Hud?.Inventory;
        int at = inventory == null ? -1 : Array.IndexOf(inventory.Slots, slot);
        if (at >= 0)
        {
            return "slot:" + at.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        string kind = slot.ControlType == Ui.Inventory.SlotControlType.Pickup ? "pickup:" : "cell:";
        return kind + slot.Index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static IReadOnlyList<string> PartyNames(Runtime runtime)
    {
        var parties = new List<Ui.Hud.Party.PartyController>();
        runtime.Scene.FindAll(parties, includeInactive: false);
        var names = new List<string>();
        foreach (var party in parties)
        {
            foreach (var member in party.PartyMembers)
            {
                if (member.Object.ActiveInHierarchy && member.Name is { Text.Length: > 0 } name)
                {
                    names.Add(name.Text);
                }
            }
        }
        return names;
    }
}
