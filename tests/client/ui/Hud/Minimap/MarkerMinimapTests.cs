/*
 * Runs the full map and the travel menu in a headless engine against fake entities, locations,
 * tooltips and file dialogs. The constructor builds both menus over one minimap texture and loads
 * a 100 by 100 world; tests then fill the fake world, open a menu and run frames, during which
 * markers, tooltips and reach are updated. Marker choices come back as travel records in the fake
 * world, and tooltip calls are recorded in the fake tooltips. Map exports are written to a
 * temporary folder that Dispose removes.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core;
using Quarn.Client.Ui.Hud;
using Quarn.Client.Ui.Hud.Minimap;
using Quarn.Client.Ui.Hud.Navigation;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Headless;
using Quarn.Engine.Imaging;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Hud.Minimap;

public sealed class MarkerMinimapTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly MarkerWorld _world = new();
    private readonly Tooltips _tooltips = new();
    private readonly FakeFileDialogs _dialogs = new();
    private readonly MinimapTexture _texture;
    private readonly Compass _compass;
    private readonly Texture _sheet;
    private readonly MinimapSprites _sprites;
    private readonly MinimapMenus _menus;
    /// <summary>
    /// A fresh name for each test instance keeps exports apart. The folder is not created here,
    /// which lets a test see that the export makes it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quarn-map-" + Guid.NewGuid().ToString("N"));

    public MarkerMinimapTests()
    {
        _sheet = _t.Runtime.Graphics.CreateTexture(64, 64, TextureFormat.Rgba32);
        // The two sprites differ in size, so a marker's size shows which one it was given.
        _sprites = new MinimapSprites(Sprite(6, 7), Sprite(4, 5));
        _texture = _t.Runtime.Scene.CreateObject("map texture").Add(new MinimapTexture { Colors = new OneColor() });
        _compass = _t.Runtime.Scene.CreateObject("compass").Add<Compass>();
        _menus = MinimapMenusBuilder.Build(_t.Canvas, new MinimapSeams(_texture, _world, _tooltips, _compass, _dialogs, _sprites));
        // The texture takes the new world first, because the windows' limits depend on the
        // texture's size.
        _texture.NewWorld(new MapInfoData("hub", "hub", new Int2(100, 100), default));
        _menus.Map.NewWorld();
        _menus.Travel.NewWorld();
    }

    public void Dispose()
    {
        // This context is static and the handheld test points it at its runtime, so it is cleared
        // before that runtime is disposed.
        OwnContext.Get().Runtime = null;
        _t.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>Runs frames until the task is done (its continuations resume on the engine's main thread), at most a few seconds.</summary>
    private void Pump(Task task)
    {
        // Frames must keep running while waiting, or continuations queued for the main thread
        // would never resume. 400 rounds of 5 ms give the file work at least two seconds.
        for (int i = 0; i < 400 && !task.IsCompleted; i++)
        {
            _t.Frame(0.01);
            Thread.Sleep(5);
        }
        // A failed, cancelled or unfinished task all land here; the message carries the exception
        // when there is one.
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString() ?? "the export did not finish");
    }

    private Sprite Sprite(int w, int h) => new(_sheet, new RectF(0, 0, w, h), Vector2.Zero);

    /// <summary>
    /// Registers the player both as the controlled entity and in the entity list, since the map
    /// recognises its own marker by comparing the two.
    /// </summary>
    private Entity Me(Vector2 at)
    {
        var me = new Entity { Id = 1, Kind = MarkerEntityKind.Character, Position = at };
        _world.Controlled = me;
        _world.Entities.Add(me);
        return me;
    }

    /// <summary>
    /// Focuses the middle of the map and runs layout and a frame twice, after which tests read
    /// marker positions and scales. Entities have to be in the world before the call to appear in
    /// the markers it leaves behind.
    /// </summary>
    private void OpenMap()
    {
        _menus.MapMenu.Show();
        _menus.Map.SetFocus(new Vector2(50, 50));
        _t.Runtime.Ui.LayoutAll();
        _t.Frame();
        _t.Runtime.Ui.LayoutAll();
        _t.Frame();
    }

    [Fact]
    public void Map_markers_show_players_the_compass_target_and_active_bosses_with_the_player_on_top()
    {
        Entity me = Me(new Vector2(50, 50));
        var portrait = Sprite(8, 9);
        Entity[] others =
        [
            new() { Id = 2, Kind = MarkerEntityKind.Character, Position = new Vector2(52, 50), PortraitSprite = portrait },
            new() { Id = 3, Kind = MarkerEntityKind.Character, Position = new Vector2(55, 50) },
            new() { Id = 4, Kind = MarkerEntityKind.Character, Position = new Vector2(56, 50), IsDead = true },
            new() { Id = 5, Kind = MarkerEntityKind.Enemy, IsBoss = true, Position = new Vector2(60, 50), CurrentSprite = Sprite(10, 11) },
            new() { Id = 6, Kind = MarkerEntityKind.Enemy, IsBoss = true, IsInactive = true, Position = new Vector2(61, 50) },
            new() { Id = 7, Kind = MarkerEntityKind.Enemy, Position = new Vector2(62, 50) },
            new() { Id = 8, Kind = MarkerEntityKind.Other, Position = new Vector2(63, 50) },
        ];
        // Me first in the world's order, so only the on-top rule can put it last.
        _world.Entities.AddRange(others);
        // Entity 8 is of a kind that gets no marker by itself; being the compass target is what
        // puts it on the map.
        _compass.EntityId = 8;
        OpenMap();

        MapMinimap map = _menus.Map;
        // The dead character 4, the inactive boss 6 and the ordinary enemy 7 are left out.
        Assert.Equal([1u, 2u, 3u, 5u, 8u], map.Markers.Select(static m => m.Entity!.Id));
        // An ally uses its own portrait when it has one and the shared ally sprite otherwise,
        // while a boss uses its current sprite. The compass target is not compared.
        Assert.Equal([_sprites.MeSprite, portrait, _sprites.AllySprite, others[3].CurrentSprite],
            map.Markers.Take(4).Select(static m => m.Image.Sprite));
        var mine = map.Markers[0].Image;
        // The player is first in the marker list yet last among the container's children, the
        // place that is drawn on top.
        Assert.Same(mine.Object, map.MapElementContainer!.Object.GetChild(map.MapElementContainer.Object.ChildCount - 1));
        // The pivot at the bottom centre makes the marker stand on its world position instead of
        // being centred over it.
        Assert.Equal(new Vector2(0.5f, 0), mine.Rect.Pivot);
        Assert.Equal(new Vector2(6, 7), mine.Rect.SizeDelta);
        Assert.Equal(new Vector2(50, 50), mine.Rect.AnchoredPosition);
        // Dividing by the container's scale cancels the zoom that the marker inherits from its
        // parent.
        float scale = 120f / map.Size / map.ContainerScale;
        Assert.Equal(scale, mine.Object.LocalScale.X, 4);
        // With a container scale of 1 the check above would pass even if the division were
        // missing.
        Assert.NotEqual(1f, map.ContainerScale);

        // A frame later with one ally gone: the same pooled images, the last one hidden.
        var images = map.Markers.Select(static m => m.Image).ToList();
        int children = map.MapElementContainer.Object.ChildCount;
        _world.Entities.Remove(others[0]);
        _t.Frame();
        Assert.Equal(4, map.Markers.Count);
        // Going from five markers to four creates and destroys no child; the spare image is only
        // switched off and waits for reuse.
        Assert.Equal(children, map.MapElementContainer.Object.ChildCount);
        Assert.All(map.Markers, m => Assert.Contains(m.Image, images));
        Assert.Equal(1, images.Count(static i => !i.Object.ActiveSelf));
    }

    /// <summary>
    /// A location is shown only when far enough away, and the two menus use different limits: 20 is
    /// enough for the travel menu but not for the map, 5 is too near for both, and 30 is shown on
    /// both.
    /// </summary>
    [Theory]
    [InlineData(20f, false, true)]
    [InlineData(5f, false, false)]
    [InlineData(30f, true, true)]
    public void Travel_locations_show_by_distance(float distance, bool onMap, bool onTravel)
    {
        // The player stands at a tile's centre, and markers also sit at tile centres, so the
        // offset of the location's tile is the exact distance.
        Me(new Vector2(10.5f, 10.5f));
        _world.Locations.Add((900, new Int2(10 + (int)distance, 10)));
        // The travel menu closes itself on a frame when its object is out of reach, which would
        // spoil the marker count.
        _world.InReach = true;
        OpenMap();
        _menus.TravelMenu.Show();
        _t.Frame();
        Assert.Equal(onMap, _menus.Map.Markers.Any(static m => m.Kind == MarkerKinds.TravelLocation));
        Assert.Equal(onTravel ? 1 : 0, _menus.Travel.Markers.Count);
    }

    [Fact]
    public void A_chosen_location_sends_its_tile_and_closes_the_menu()
    {
        // No player is controlled here, so no distance hides the location.
        _world.Locations.Add((900, new Int2(12, 34)));
        _world.InReach = true;
        _menus.Travel.Setup(77);
        _menus.TravelMenu.Show();
        _t.Frame();
        var marker = Assert.Single(_menus.Travel.Markers).Image;
        // Markers point at the middle of a tile, hence the half added to 12 and 34.
        Assert.Equal(new Vector2(12.5f, 34.5f), marker.Rect.AnchoredPosition);
        // No sprite for the location: the marker keeps a small size of its own.
        Assert.Equal(new Vector2(MinimapMenusBuilder.BareMarkerSide), marker.Rect.SizeDelta);
        _menus.Travel.Select(marker.Rect);
        // The record carries the tile, not the marker's position, together with the id given to
        // Setup.
        Assert.Equal([new TravelData(77, new Int2(12, 34))], _world.Pushed);
        Assert.False(_menus.TravelMenu.IsOpen);

        OpenMap();
        var onMap = Assert.Single(_menus.Map.Markers).Image;
        _menus.Map.Select(onMap.Rect);
        // Travel chosen from the map belongs to no object, so the id sent is 0.
        Assert.Equal(new TravelData(0, new Int2(12, 34)), _world.Pushed[^1]);
        Assert.False(_menus.MapMenu.IsOpen);
    }

    [Fact]
    public void The_travel_menu_closes_when_the_object_is_out_of_reach_and_opens_on_the_default_window()
    {
        _world.InReach = true;
        _menus.Travel.Setup(5);
        // Sets another size first, so the check after Show proves that opening resets it.
        _menus.Travel.SetUV(new Vector2(50, 50), 90);
        _menus.TravelMenu.Show();
        Assert.Equal(_menus.Travel.DefaultMapSize, _menus.Travel.Size);
        // Several frames in reach show that the menu does not close merely because time passes.
        _t.Frames(3);
        Assert.True(_menus.TravelMenu.IsOpen);
        _world.InReach = false;
        _t.Frame();
        Assert.False(_menus.TravelMenu.IsOpen);
        // The id asked about is the one from Setup, not that of a marker or the player.
        Assert.Equal(5u, _world.AskedReach);
    }

    [Fact]
    public void The_tooltip_follows_the_mouse_and_stays_for_the_same_character()
    {
        Me(new Vector2(50, 50));
        _world.Entities.Add(new Entity { Id = 2, Kind = MarkerEntityKind.Character, Position = new Vector2(58, 50) });
        _world.Entities.Add(new Entity { Id = 5, Kind = MarkerEntityKind.Enemy, IsBoss = true, Position = new Vector2(50, 58) });
        OpenMap();
        MapMinimap map = _menus.Map;
        // Markers follow the order of the entity list: the player, then the ally, then the boss.
        Vector2 ally = map.Markers[1].Image.Rect.LocalToScreen(Vector2.Zero);
        Vector2 boss = map.Markers[2].Image.Rect.LocalToScreen(Vector2.Zero);
        // The reach is a physical distance of 0.15 inch turned into pixels; at 100 dots per inch
        // it would be 15 pixels.
        float limit = 0.15f * _t.Runtime.Platform.Dpi;

        _t.Input.MoveMouse(ally.X + 3, ally.Y);
        _t.Frame();
        Assert.Equal(2u, map.TooltipEntityId);
        // The mouse moved but the nearest character is the same, so Show is not called a second
        // time.
        _t.Input.MoveMouse(ally.X - 3, ally.Y + 2);
        _t.Frame();
        Assert.Equal([2u], _tooltips.Shown);

        // Over a boss (not a character) or beyond the limit: cleared.
        _t.Input.MoveMouse(boss.X, boss.Y);
        _t.Frame();
        Assert.Equal(0u, map.TooltipEntityId);
        Assert.Equal(1, _tooltips.Cleared);
        // Just past the limit no marker is near, so nothing new is shown.
        _t.Input.MoveMouse(ally.X + limit + 2, ally.Y);
        _t.Frame();
        Assert.Equal([2u], _tooltips.Shown);
        Assert.Equal((null, null), map.GetNearestMarker(new Vector2(ally.X + limit + 2, ally.Y)));
        // One pixel inside the limit the ally is found again, which pins the boundary from both
        // sides.
        Assert.Equal(2u, map.GetNearestMarker(new Vector2(ally.X + limit - 1, ally.Y)).Entity!.Id);

        _t.Input.MoveMouse(ally.X, ally.Y);
        _t.Frame();
        // The tooltip was cleared in between, so returning to the same ally shows it anew.
        Assert.Equal([2u, 2u], _tooltips.Shown);
        _menus.MapMenu.Pop();
        // Closing the map clears its tooltip. The total of two also shows that moving over empty
        // ground with no tooltip did not count as another clear.
        Assert.Equal(0u, map.TooltipEntityId);
        Assert.Equal(2, _tooltips.Cleared);
    }

    [Fact]
    public void On_a_handheld_a_click_makes_the_tooltip_and_a_later_press_clears_it()
    {
        ((HeadlessPlatform)_t.Runtime.Platform).DeviceType = DeviceType.Handheld;
        // The handheld choice is read through this static context, so it must point at the runtime
        // before the map opens.
        OwnContext.Get().Runtime = _t.Runtime;
        Me(new Vector2(50, 50));
        _world.Entities.Add(new Entity { Id = 2, Kind = MarkerEntityKind.Character, Position = new Vector2(58, 50) });
        OpenMap();
        MapMinimap map = _menus.Map;
        // Markers are larger on a handheld: the factor is 180 over the window size, against 120 in
        // the desktop test.
        Assert.Equal(180f / map.Size, map.MarkerScale, 4);
        Vector2 ally = map.Markers[1].Image.Rect.LocalToScreen(Vector2.Zero);

        _t.Input.MoveMouse(ally.X, ally.Y);
        _t.Frame();
        // Hovering alone does nothing here, unlike on the desktop.
        Assert.Equal(0u, map.TooltipEntityId);

        // 0.2 inch away: within the handheld's reach, not the desktop's.
        _t.Input.Hold(KeyCodes.FromMouse(MouseButton.Left));
        _t.Frame();
        // Called directly with a point 0.2 inch from the ally while the button is held, which is
        // beyond the desktop limit of 0.15.
        map.UpdateTooltip(ally + new Vector2(0.2f * _t.Runtime.Platform.Dpi, 0));
        Assert.Equal(2u, map.TooltipEntityId);
        _t.Input.Release(KeyCodes.FromMouse(MouseButton.Left));
        _t.Frame();
        // Releasing keeps the tooltip, so it can be read after the finger is lifted; the next
        // press takes it away.
        Assert.Equal(2u, map.TooltipEntityId);
        _t.Input.Hold(KeyCodes.FromMouse(MouseButton.Left));
        _t.Frame();
        Assert.Equal(0u, map.TooltipEntityId);
        Assert.Equal(1, _tooltips.Cleared);
    }

    [Fact]
    public void Shift_and_F2_together_export_the_map_as_png()
    {
        // Type 1 is the one type the fake colours know, so this tile gives the exported picture a
        // pixel to look for.
        _texture.SetTile(new CoordTile(new Int2(3, 4), new Tile(1, 0, 0, 0)));
        Directory.CreateDirectory(_folder);
        // The answer has no extension; the export adds .png to it.
        _dialogs.SaveAnswer = Path.Combine(_folder, "chosen");
        OpenMap();

        _t.Input.Hold(KeyCode.F2);
        _t.Frame();
        // F2 goes up as Shift goes down, so the keys are pressed one after the other but never
        // held together, and no dialog may open.
        _t.Input.Release(KeyCode.F2).Hold(KeyCode.LeftShift);
        _t.Frame();
        Assert.Empty(_dialogs.Asked);

        _t.Input.Release(KeyCode.LeftShift);
        _t.Frame();
        _t.Input.Hold(KeyCode.F2).Hold(KeyCode.LeftShift);
        _t.Frame();
        Assert.Equal([(true, MapMinimap.ExportTitle, MapMinimap.ExportName)], _dialogs.Asked);
        // The shortcut starts the export without waiting for it, so the test follows the task the
        // map keeps.
        Pump(_menus.Map.Export!);

        byte[] rgba = Png.Decode(File.ReadAllBytes(Path.Combine(_folder, "chosen.png")), out int w, out int h, bottomUp: true);
        // The 100 by 100 map has a margin of one pixel on every side.
        Assert.Equal((102, 102), (w, h));
        // The texture stores rows from the bottom up, so the file is decoded in the same order
        // before the bytes are compared.
        Assert.Equal(_texture.Pixels.ToArray(), rgba);
        // Four bytes per pixel, and the second is green, which the fake colour sets to 200.
        Assert.Equal(200, rgba[(_texture.PixelIndex(3, 4) * 4) + 1]);
        // The finished picture is the only file left behind; no temporary file remains beside it.
        Assert.Equal([Path.Combine(_folder, "chosen.png")], Directory.GetFiles(_folder));
    }

    [Fact]
    public void Without_zenity_the_export_lands_under_a_fixed_name_and_a_cancel_writes_nothing()
    {
        // The lookup returns null, so no dialog can be shown and the export falls back to the
        // folder given here. That folder does not exist yet, so the export also has to create it.
        _menus.Map.Dialogs = new ZenityFileDialogs(_folder, static () => null);
        OpenMap();
        Pump(_menus.Map.ExportAsync());
        Assert.True(File.Exists(Path.Combine(_folder, "map.png")));

        string other = Path.Combine(_folder, "other");
        Directory.CreateDirectory(other);
        _menus.Map.Dialogs = _dialogs;
        // A null answer is how the dialog reports a cancel.
        _dialogs.SaveAnswer = null;
        Pump(_menus.Map.ExportAsync());
        Assert.Empty(Directory.GetFiles(other));
        // Only map.png from the first export is there; the listing does not descend into the other
        // folder.
        Assert.Single(Directory.GetFiles(_folder));
    }

    private sealed class Entity : IMarkerEntity
    {
        public uint Id { get; set; }

        public Vector2 Position { get; set; }

        public bool IsDead { get; set; }

        public bool OnScreen => true;

        public object? Definition => null;

        public bool IsBoss { get; set; }

        public Sprite? LargePortrait => null;

        public MarkerEntityKind Kind { get; set; }

        public bool IsInactive { get; set; }

        public Sprite? PortraitSprite { get; set; }

        public Sprite? CurrentSprite { get; set; }
    }

    /// <summary>
    /// Lists filled by the tests are handed to the menus, and the travel records they send are kept
    /// in order.
    /// </summary>
    private sealed class MarkerWorld : IMarkerWorld
    {
        public List<Entity> Entities { get; } = [];

        public List<(ushort Type, Int2 Tile)> Locations { get; } = [];

        public List<TravelData> Pushed { get; } = [];

        public bool InReach { get; set; }

        public uint AskedReach { get; private set; }

        public IHudEntity? Controlled { get; set; }

        public void GetEntities(List<IMarkerEntity> into) => into.AddRange(Entities);

        public void GetDiscoveredTravelLocations(List<(ushort Type, Int2 Tile)> into) => into.AddRange(Locations);

        /// <summary>
        /// No location has a sprite, so its markers use the size for bare markers.
        /// </summary>
        public Sprite? GetDisplaySprite(ushort type) => null;

        public void Push(in TravelData travel) => Pushed.Add(travel);

        public bool CanInteract(uint entityId)
        {
            // Keeps the latest id asked about, so a test can tell which object the menu checks.
            AskedReach = entityId;
            return InReach;
        }
    }

    /// <summary>
    /// Counts calls instead of drawing, which makes a repeated Show or Clear visible to the tests.
    /// </summary>
    private sealed class Tooltips : ICharacterTooltips
    {
        public List<uint> Shown { get; } = [];

        public int Cleared { get; private set; }

        public void Show(IMarkerEntity character, Vector2 screenPosition) => Shown.Add(character.Id);

        public void Clear() => Cleared++;
    }

    private sealed class OneColor : IMinimapColors
    {
        public bool TryGetColor(ushort type, int x, int y, out MinimapColor color)
        {
            // The colour is assigned for unknown types too, since an out parameter must be set;
            // callers have to go by the result.
            color = new MinimapColor(new Rgba(0, 200, 0, 255), 0, false);
            return type == 1;
        }
    }
}
