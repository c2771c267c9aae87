/*
 * Runs the game HUD on a headless runtime, one scripted frame at a time, and checks that what
 * happens in the world, its UI manager and the input reaches the HUD's parts. The constructor
 * fills the process-wide context with a log, a preferences store and the runtime, then builds the
 * scene and looks up its HUD; Dispose undoes this. Tests act on the world or on the scripted
 * input, call Frame where the HUD needs an update to notice, and then read the parts. Options,
 * libraries and the context are static state, so a test that changes an option or a library puts
 * it back in a finally block.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.Settings;
using Quarn.Client.Hud;
using Quarn.Client.Scenes;
using Quarn.Client.Ui.Hud.Minimap;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Text;
using Quarn.Engine.Timing;
using Quarn.Model.Data;
using Quarn.Model.Structs;
using Quarn.Testing;

namespace Quarn.Client.Tests.Hud;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests write to OwnContext and
/// Options, which a class running at the same time would see change under it.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class GameHudTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the fresh GUID gives each test its
    /// own folder and no saved preference carries over to the next.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-hud-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Time moves only when Frame advances this clock, so waits are counted in frames and do not
    /// depend on the speed of the machine.
    /// </summary>
    private readonly ManualClock _clock = new();
    private readonly ScriptedInput _input = new();
    private readonly Runtime _runtime;
    private readonly WorldView.World _world;
    private readonly GameHud _hud;

    /// <summary>
    /// The order matters: the context has its log, preferences and runtime before GameScene.Build
    /// runs, so code reached while the scene is built finds this test's objects there and not those
    /// of an earlier test.
    /// </summary>
    public GameHudTests()
    {
        var log = new RecordingLog();
        OwnContext.Get().Log = log;
        OwnContext.Get().Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), log);
        _runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = log, Clock = _clock, Input = _input }).Runtime;
        OwnContext.Get().Runtime = _runtime;
        _world = GameScene.Build(_runtime.Scene);
        Assert.IsType<WorldView.Hud.UIManager>(_world.Life.Ui);
        _hud = FindHud();
        // A palette of one known colour replaces the HUD's own, so pixel checks do not depend on
        // the colours of real tiles.
        _hud.Parts.MapTexture.Colors = new OneColor();
        Frame();
    }

    /// <summary>
    /// The context lets go of the runtime before it is disposed, so nothing can reach a disposed
    /// runtime through it. The folder exists only if something was written there, and
    /// Directory.Delete throws on a missing path, hence the check.
    /// </summary>
    public void Dispose()
    {
        OwnContext.Get().Runtime = null;
        _runtime.Dispose();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// Inactive objects are searched too, so a hidden host is still found. Assert.Single fails the
    /// test at once if the scene holds no host or more than one.
    /// </summary>
    private GameHud FindHud()
    {
        var hosts = new List<GameHudHost>();
        _runtime.Scene.FindAll(hosts, includeInactive: true);
        return Assert.Single(hosts).Hud!;
    }

    /// <summary>
    /// The clock advances before the frame runs, so the frame sees a sixtieth of a second gone by.
    /// Thirty calls make half a second.
    /// </summary>
    private void Frame()
    {
        _clock.Advance(1.0 / 60);
        _runtime.RunFrame();
    }

    private sealed class OneColor : IMinimapColors
    {
        /// <summary>
        /// The colour is filled in for every type, and only the return value tells whether it
        /// counts. Type 7 is painted (200, 10, 10), while type 8 returns false and its pixel must
        /// stay at the default.
        /// </summary>
        public bool TryGetColor(ushort type, int x, int y, out MinimapColor color)
        {
            color = new MinimapColor(new Rgba(200, 10, 10), 0, false);
            return type == 7;
        }
    }

    /// <summary>
    /// Each side of the texture is the map's side plus 2, one pixel of border at either end: 100 by
    /// 50 gives 102 by 52. Without a map file the size is held in bounds first: 5000 is cut to 2048
    /// and gives 2050, while -3 and 0 are raised to 1 and give 3.
    /// </summary>
    [Theory]
    [InlineData("wilds.map", 100, 50, 102, 52)]
    [InlineData("", 100, 50, 102, 52)]
    [InlineData("", 5000, 40, 2050, 42)]
    [InlineData("", -3, 0, 3, 3)]
    public void A_new_map_sizes_the_hud_texture_by_the_map_and_never_by_an_unchecked_server_size(string file, int w, int h, int width, int height)
    {
        var info = new MapInfoData("world", file, new Int2(w, h), default);
        _world.NewWorld(ref info);
        Assert.Equal((width, height), (_hud.Parts.MapTexture.Width, _hud.Parts.MapTexture.Height));
        // Both minimaps show the new texture, re-centred on the map's middle.
        foreach (var minimap in _hud.Minimaps)
        {
            Assert.Same(_hud.Parts.MapTexture.Texture, minimap.TextureImage!.Texture);
            Assert.Equal(new Vector2(width / 2f, height / 2f), minimap.Focus);
        }
        // The loop above would pass on an empty list, so the count proves that both minimaps were
        // checked.
        Assert.Equal(2, _hud.Minimaps.Count);
    }

    /// <summary>
    /// Follows one tile from the world to the screen: discovery writes the pixel and marks the
    /// texture dirty, and the next frame uploads it and clears the mark.
    /// </summary>
    [Fact]
    public void Discovered_tiles_paint_the_hud_minimap_and_the_camera_moves_its_window()
    {
        var info = new MapInfoData("world", "wilds.map", new Int2(100, 50), default);
        _world.NewWorld(ref info);
        _world.LifeSystem.Discovered(new CoordTile(new Int2(3, 4), new Tile(7, 0, 0, 0)));
        _world.LifeSystem.Discovered(new CoordTile(new Int2(5, 4), new Tile(8, 0, 0, 0)));
        // GetPixel takes tile coordinates without the border, so the tile at (3, 4) is read at (3,
        // 4) here but lies one pixel further along each axis in the uploaded picture.
        Assert.Equal(new Rgba(200, 10, 10), _hud.Parts.MapTexture.GetPixel(3, 4));
        Assert.Equal(default, _hud.Parts.MapTexture.GetPixel(5, 4));
        Assert.True(_hud.Parts.MapTexture.IsDirty);
        Frame();
        Assert.False(_hud.Parts.MapTexture.IsDirty);
        // The corner's picture holds the tile where its world position lies, counted from the bottom as the markers are.
        var shown = _hud.Parts.Minimap.TextureImage!.Texture!;
        byte[] pixels = shown.ReadPixels();
        // The border shifts the tile to column 4, row 5, and each pixel takes 4 bytes. With a
        // width of 102 that is (4 + 5 * 102) * 4 = 2056, the offset of its red byte.
        int at = (3 + 1 + ((4 + 1) * shown.Width)) * 4;
        Assert.Equal((200, 10, 10, 255), (pixels[at], pixels[at + 1], pixels[at + 2], pixels[at + 3]));

        // The focus reaches the corner minimap and the large map within the call itself, with no
        // frame in between.
        _world.Life.Ui.SetFocus(new Vec2(30, 20));
        Assert.Equal(new Vector2(30, 20), _hud.Parts.Minimap.Focus);
        Assert.Equal(new Vector2(30, 20), _hud.MinimapMenus!.Value.Map.Focus);
    }

    /// <summary>
    /// The compass is read after a frame at each step. The target goes from 42 to 0 on the new map
    /// and then to 43, which shows that a map change drops the old target but leaves the compass
    /// following new ones.
    /// </summary>
    [Fact]
    public void The_compass_follows_the_ui_manager_s_target_until_a_new_map_clears_it()
    {
        var ui = (WorldView.Hud.UIManager)_world.UI;
        ui.SetCompassTarget(42);
        Frame();
        Assert.Equal(42u, _hud.Parts.Compass.EntityId);

        var info = new MapInfoData("world", "wilds.map", new Int2(100, 50), default);
        _world.NewWorld(ref info);
        Frame();
        Assert.Equal(0u, _hud.Parts.Compass.EntityId);
        ui.SetCompassTarget(43);
        Frame();
        Assert.Equal(43u, _hud.Parts.Compass.EntityId);
    }

    /// <summary>
    /// One call must feed both displays. The orb's fill is seven eighths of the bar's: 0.4167 *
    /// 0.875 = 0.3646. In the second call 12345 splits into 12 whole thousands, shown as the orbs'
    /// text, and a remainder of 345, which fills the bar to 0.345.
    /// </summary>
    [Fact]
    public void The_manager_s_progress_reaches_both_the_bar_and_the_orbs()
    {
        var ui = (WorldView.Hud.UIManager)_world.UI;
        ui.Experience.SetExperience(5, 300, 0, default);
        Assert.Equal(0.4167f, _hud.Parts.Experience.Fill!.Object.LocalScale.X, 4);
        Assert.Equal(0.3646f, _hud.Parts.Orbs.PartialFill!.FillAmount, 4);
        ui.Experience.SetExperience(20, 0, 12_345, default);
        Assert.Equal(0.345f, _hud.Parts.Experience.Fill.Object.LocalScale.X, 4);
        Assert.Equal("12", _hud.Parts.Orbs.HonorCount!.Text);
    }

    /// <summary>
    /// The options and the map share the manager's menu controller, so opening the map closes the
    /// options without a second toggle. All of these changes take effect within the call, so no
    /// frame is run between them.
    /// </summary>
    [Fact]
    public void The_toggle_keys_open_and_close_the_options_and_the_map_through_the_manager()
    {
        var ui = (WorldView.Hud.UIManager)_world.UI;
        Frame();
        Assert.False(_hud.Parts.Options.IsOpen);
        ui.ToggleOptions();
        Assert.True(_hud.Parts.Options.IsOpen);
        ui.ToggleMap();
        Assert.True(_hud.MinimapMenus!.Value.MapMenu.IsOpen);
        Assert.False(_hud.Parts.Options.IsOpen);
        ui.ToggleMap();
        Assert.False(_hud.MinimapMenus.Value.MapMenu.IsOpen);
        // What the manager closes on damage is the menu opened last.
        ui.ToggleOptions();
        ui.MenuController.PopChild();
        Assert.False(_hud.Parts.Options.IsOpen);
    }

    [Fact]
    public void A_death_opens_the_death_layer_with_its_screen()
    {
        var ui = (WorldView.Hud.UIManager)_world.UI;
        Assert.False(_hud.Parts.DeathScreen.Object.ActiveSelf);
        var death = new DeathData { DeathType = Model.Enums.DeathType.Continuable };
        ui.OnDeath(ref death, _world.Simulation);
        Frame();
        // ActiveInHierarchy is true only if all the parents are active as well, so this covers the
        // layer around the death screen and not just the screen's own switch.
        Assert.True(_hud.Parts.DeathScreen.Object.ActiveInHierarchy);
        Assert.True(_hud.Death!.IsShown);
        Assert.True(_hud.Death.Object.ActiveInHierarchy);
    }

    /// <summary>
    /// Takes the place of the world for the tooltips: it keeps the actions pushed to it, in order,
    /// and ignores sounds.
    /// </summary>
    private sealed class SentActions : Ui.Hud.Blessings.IBlessingWorld
    {
        public List<BlessingActionData> Sent { get; } = [];

        public void Push(in BlessingActionData action) => Sent.Add(action);

        public void PlaySound(string name)
        {
        }
    }

    [Fact]
    public void A_click_on_a_blessing_opens_its_tooltip_at_the_pointer_whose_remove_button_sends_the_removal()
    {
        // The definition is parsed from JSON as a real one would be. Clone detaches the element
        // from its JsonDocument, so it does not depend on the document's lifetime.
        var might = Model.Serialization.Serializers.ObjectDefinitionSerializer.Parse(new Model.Serialization.Json.JsonDataNode(
            System.Text.Json.JsonDocument.Parse("""{"class": "blessing", "Type": 40961, "Name": "Might", "MaxCharge": 4}""").RootElement.Clone()))!;
        var world = new SentActions();
        // The lookup knows only the parsed type and returns null for others, which is how the
        // unknown type 40999 below comes to open nothing.
        var tips = new BlessingTooltips(_hud.Tooltips!, world, type => type == might.Type ? might : null);
        // With a character of its own the world is connected: the connecting cover over the HUD lets the pointer through.
        _world.Simulation.ControlledId = 7;
        Frame();
        Assert.False(Assert.IsType<WorldView.Hud.UIManager>(_world.Life.Ui).Connecting!.Active);

        // A type without a definition opens nothing.
        tips.ShowBlessing(40999, 1, 2, new Vector2(300, 300));
        Assert.Null(tips.Open);

        // The third argument is the blessing's slot. It comes back as IndexA = 3 in the removal
        // that the button sends.
        tips.ShowBlessing(might.Type, 2, 3, new Vector2(300, 300));
        var tooltip = Assert.IsType<Ui.Tooltips.Tooltip>(tips.Open);
        Assert.True(tooltip.Floating);
        Assert.False(tooltip.IsPoppingIn);
        // The button's screen rectangle is read further down to aim the pointer, so a frame runs
        // first to lay the new tooltip out.
        Frame();
        var button = Assert.Single(_hud.Tooltips!.ElementsOf(tooltip)!.Buttons).Get<Engine.UI.UiRect>()!;
        Assert.True(button.Object.ActiveInHierarchy);

        // The release of the click that opened it leaves it out; the press and release on its button remove slot 3.
        _input.Hold(Engine.Input.KeyCode.MouseLeft);
        // Press and release fall in separate frames, so that each is seen as a change of its own.
        // Both in one frame could pass unnoticed.
        Frame();
        _input.Release(Engine.Input.KeyCode.MouseLeft);
        Frame();
        Assert.Same(tooltip, tips.Open);
        var centre = button.ScreenRect.Center;
        // The pointer moves in a frame of its own, so the button is already under it when the
        // press arrives.
        _input.MoveMouse(centre.X, centre.Y);
        Frame();
        _input.Hold(Engine.Input.KeyCode.MouseLeft);
        Frame();
        _input.Release(Engine.Input.KeyCode.MouseLeft);
        Frame();
        // Assert.Single also proves that the first click, made away from the button, sent nothing.
        var removal = Assert.Single(world.Sent);
        Assert.Equal((Model.Enums.BlessingAction.Remove, (byte)3, (byte)0), (removal.Action, removal.IndexA, removal.IndexB));
        // The release closed the floating tooltip.
        Frame();
        Assert.Null(tips.Open);
    }

    [Fact]
    public void Maintenance_records_reach_the_banner()
    {
        // The time is given in Unix seconds, an hour ahead of the real clock and not of the manual
        // one, so the announced maintenance still lies in the future whenever the test runs.
        var data = new MaintenanceData(DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600);
        _world.UI.Maintenance.HandleData(ref data);
        Assert.True(_hud.Parts.Maintenance.IsShown);
    }

    /// <summary>
    /// The first Tick reads the source at once. The loop then makes RefreshFrames - 1 ticks that
    /// must keep the old list, and the one after it reads again. Were RefreshFrames 60, the loop
    /// would run 59 times and the 61st tick overall would find the second label.
    /// </summary>
    [Fact]
    public void The_map_labels_are_read_again_every_so_many_frames()
    {
        var source = new List<(ushort, string, Int2)> { (1, "Well", new Int2(2, 3)) };
        var labels = new MapLabels(into =>
        {
            // The callback replaces the list's contents. Without the Clear, a second reading would
            // add to what the first one left.
            into.Clear();
            into.AddRange(source);
        });
        labels.Tick();
        Assert.Equal(1, labels.Count);
        source.Add((8521, "Harbour", new Int2(9, 9)));
        for (int i = 1; i < MapLabels.RefreshFrames; i++)
        {
            labels.Tick();
        }
        Assert.Equal(1, labels.Count);
        labels.Tick();
        Assert.Equal(2, labels.Count);
        Assert.Equal(new Ui.Hud.Navigation.MapLabel(8521, "Harbour", 9, 9), labels[1]);
    }

    /// <summary>
    /// The default style is shared between HUDs, so a HUD that needs inline sprites must put them
    /// on a copy. The shared sheet is noted before the build, so that a change to the shared style
    /// itself would show up afterwards.
    /// </summary>
    [Fact]
    public void The_hud_puts_its_inline_sprites_on_its_own_look_and_leaves_the_shared_one_alone()
    {
        var shared = GameHud.DefaultStyle(_runtime.Graphics);
        SpriteSheet? sharedSprites = shared.Sprites;
        var texture = _runtime.Graphics.CreateTexture(4, 4, Quarn.Engine.Rendering.TextureFormat.Rgba32);
        var honour = new Quarn.Engine.Rendering.Sprite(texture, new RectF(0, 0, 4, 4), name: "honor");
        SpriteLibrary? before = Library.Sprite;
        // The sprite library is static. It has to be swapped before GameHud.Build, which takes the
        // sprites from it, and restored in the finally block even if an assertion fails.
        OwnContext.Get().Libraries.Sprite = new SpriteLibrary { Sprites = { honour } };
        try
        {
            var hud = GameHud.Build(_runtime.Scene);
            Assert.True(hud.Style.Sprites!.TryGet("honor", out var found));
            Assert.Same(honour, found);
            Assert.NotSame(shared, hud.Style);
            Assert.Same(sharedSprites, shared.Sprites);
            Assert.Equal(shared.Font, hud.Style.Font);
        }
        finally
        {
            OwnContext.Get().Libraries.Sprite = before;
        }
    }

    /// <summary>
    /// Silence is the simulation's time minus the time of the last batch. Setting the two equal
    /// makes it zero, which starts the wait afresh and, later on, hides the marker at the next
    /// frame.
    /// </summary>
    [Fact]
    public void The_bad_connection_marker_shows_exactly_while_the_server_is_silent_too_long()
    {
        var simulation = _world.Simulation;
        var marker = _hud.BadConnection!;
        simulation.LastReceivedTime = simulation.Time;
        Frame();
        Assert.False(marker.Shown);
        // No batch arrives while the steps go on: the marker comes once more than 500 ms have passed, not before.
        int frames = 0;
        // A frame lasts about 16.7 ms, so the limit of 500 ms lies some 30 frames away. The cap of
        // 120 makes a marker that never shows fail the test instead of hanging it.
        while (!marker.Shown && frames++ < 120)
        {
            Assert.True(simulation.Time - simulation.LastReceivedTime <= 500, "the server was silent too long without the marker");
            Frame();
        }
        Assert.True(marker.Shown);
        Assert.True(marker.Object.ActiveInHierarchy);
        Assert.True(simulation.Time - simulation.LastReceivedTime > 500);
        simulation.LastReceivedTime = simulation.Time;
        Frame();
        Assert.False(marker.Shown);

        // The death screen's connection is closed by the server two seconds after the death: the marker stays off.
        var death = new DeathData { DeathType = Model.Enums.DeathType.ThreadEnd };
        ((WorldView.Hud.UIManager)_world.UI).OnDeath(ref death, simulation);
        for (int i = 0; i < 120 && simulation.Time - simulation.LastReceivedTime <= 500; i++)
        {
            Frame();
        }
        // One more frame gives the marker its chance to react to the silence just reached. The
        // check that follows makes sure the limit really was passed, since the marker would also
        // be off if it had not been.
        Frame();
        Assert.True(simulation.Time - simulation.LastReceivedTime > 500, "the server never fell silent");
        Assert.False(marker.Shown);
    }

    /// <summary>
    /// The key is taken from the option's binding, so the test holds for whichever key is bound.
    /// With capture off LastSave stays null, and the comparison for the held key then matches null
    /// with null.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_bound_save_clip_key_starts_a_save_only_while_capture_is_enabled(bool captureEnabled, bool saves)
    {
        var ui = (WorldView.Hud.UIManager)_world.UI;
        var capture = Options.GetOption(OptionType.CaptureEnabled);
        string before = capture.Value;
        try
        {
            capture.Set(captureEnabled);
            var key = Options.GetOption(OptionType.SaveClip).KeyCode;
            Frame();
            Assert.Null(ui.LastSave);
            _input.Hold(key);
            Frame();
            Assert.Equal(saves, ui.LastSave != null);
            // Held down, the key starts no second save.
            var first = ui.LastSave;
            Frame();
            Assert.Same(first, ui.LastSave);
            _input.Release(key);
        }
        finally
        {
            capture.Set(before);
        }
    }

    /// <summary>
    /// The replay button only needs a recorder to be present, so this one keeps its settings, drops
    /// nothing on ClearFrames and finishes an export at once with an empty result.
    /// </summary>
    private sealed class Recorder : WorldView.Clips.IClipRecorder
    {
        public int FrameRate { get; set; }

        public int MaxFrames { get; set; }

        public bool Recording { get; set; }

        public float DownScale { get; set; }

        public void ClearFrames()
        {
        }

        public Task<string> ExportGifAsync(int playbackFrameRate) => Task.FromResult("");
    }

    /// <summary>
    /// The button's visibility is worked out anew each frame from the capture option, the recorder
    /// and whether its menu is open, so a Frame stands between each change and its check. Menus
    /// themselves open and close within the call.
    /// </summary>
    [Fact]
    public void The_replay_button_shows_only_while_the_scene_records_and_opens_the_capture_menu_as_one_of_the_menus()
    {
        var ui = (WorldView.Hud.UIManager)_world.UI;
        var found = new List<ReplayButton>();
        _runtime.Scene.FindAll(found, includeInactive: true);
        var replay = Assert.Single(found);
        var capture = Options.GetOption(OptionType.CaptureEnabled);
        string before = capture.Value;
        try
        {
            capture.Set(true);
            Frame();
            // The scene's own recorder shows it; a scene without one keeps it hidden.
            Assert.True(replay.Shown);
            ui.Clips.Recorder = null;
            Frame();
            Assert.False(replay.Shown);
            ui.Clips.Recorder = new Recorder();
            Frame();
            Assert.True(replay.Shown);

            replay.Open();
            Assert.True(replay.Menu!.IsOpen);
            Frame();
            Assert.False(replay.Shown);
            // Another menu takes its place, and the button comes back.
            ui.ToggleOptions();
            Assert.False(replay.Menu.IsOpen);
            Frame();
            Assert.True(replay.Shown);

            capture.Set(false);
            Frame();
            Assert.False(replay.Shown);
        }
        finally
        {
            capture.Set(before);
        }
    }
    /// <summary>
    /// Holds the key for exactly one frame and lets go in the next, so that a following Press of
    /// the same key counts as a new one.
    /// </summary>
    private void Press(Engine.Input.KeyCode key)
    {
        _input.Hold(key);
        Frame();
        _input.Release(key);
        Frame();
    }

    [Fact]
    public void The_options_key_opens_the_options_laid_out_with_every_caption_on_one_line_inside_the_panel()
    {
        var options = _hud.Parts.Options;
        Press(Options.GetOption(OptionType.Options).KeyCode);
        Assert.True(options.IsOpen);

        var panel = options.OwnRect.ScreenRect;
        var screen = _runtime.Graphics.ScreenSize;
        Assert.True(panel.Width > 0 && panel.X >= 0 && panel.XMax <= screen.Width && panel.Y >= 0 && panel.YMax <= screen.Height, "panel " + panel);
        var labels = new List<Engine.UI.Label>();
        options.Object.GetAllInChildren(labels);
        // Three known captions must be present, so the loop below cannot pass on an empty or
        // half-built panel.
        Assert.Contains(labels, l => l.Text == "Mouse");
        Assert.Contains(labels, l => l.Text == "WASD");
        Assert.Contains(labels, l => l.Text == "Main menu");
        foreach (var label in labels)
        {
            var rect = label.Rect.ScreenRect;
            // A caption squeezed into a sliver wraps letter by letter down the screen.
            Assert.True(label.Rect.Size.X >= Engine.UI.LayoutSizes.Preferred(label.Object, Engine.UI.Axis.X) - 0.5f, "'" + label.Text + "' is squeezed into " + label.Rect.Size);
            // Half a pixel of slack on each side absorbs rounding in the layout: in a panel that
            // starts at 100, a caption at 99.5 still counts as inside.
            Assert.True(rect.X >= panel.X - 0.5f && rect.XMax <= panel.XMax + 0.5f && rect.Y >= panel.Y - 0.5f && rect.YMax <= panel.YMax + 0.5f,
                "'" + label.Text + "' at " + rect + " leaves the panel " + panel);
        }

        // The same key closes the options again. They are then reopened to show that Escape closes
        // them too.
        Press(Options.GetOption(OptionType.Options).KeyCode);
        Assert.False(options.IsOpen);
        Press(Options.GetOption(OptionType.Options).KeyCode);
        Press(Engine.Input.KeyCode.Escape);
        Assert.False(options.IsOpen);
    }

    [Fact]
    public void An_offered_inventory_slot_is_framed_until_its_offer_is_withdrawn()
    {
        var sent = new SentChanges();
        // The outgoing side is replaced before the trade starts, so each change the menu sends is
        // recorded.
        _world.Services.Outgoing = sent;
        var trade = _runtime.Scene.FindFirst<Ui.Hud.Trade.TradeMenu>(includeInactive: true)!;
        var controller = _hud.Inventory.Controller;
        var participants = new TradeParticipantsData(_world.Simulation.ControlledId, 99, "Ann", "Bob");
        trade.StartTrade(55, ref participants);
        Frame();
        var slot = _hud.Inventory.Slots[7];
        trade.Select(7, new ItemValue(3, 1), 1);
        Assert.Equal([slot], controller.SelectedSlots);
        Assert.True(slot.Object.FindChild("selection") is { ActiveSelf: true }, "no frame on the offered slot");
        Assert.True(trade.Deselect(7));
        Assert.Empty(controller.SelectedSlots);
        // The pattern is false both for a missing frame and for an inactive one, so either way of
        // removing it passes. The check before the withdrawal needs the frame to exist and be
        // active.
        Assert.False(slot.Object.FindChild("selection") is { ActiveSelf: true }, "the withdrawn slot keeps its frame");
        // Withdrawing an offer is sent as a change of the same slot to a count of zero, after the
        // change that offered one item.
        Assert.Equal([(7, 1L), (7, 0L)], sent.Changes);
    }

    private sealed class SentChanges : WorldView.Seams.IWorldOutgoing
    {
        public List<(byte Index, long Count)> Changes { get; } = [];

        /// <summary>
        /// The world pushes records of many types through this one method. Only trade changes are
        /// kept, so other traffic does not disturb the exact comparison of the list.
        /// </summary>
        public void Push<T>(T data)
            where T : unmanaged
        {
            if (data is TradeChangeData change)
            {
                Changes.Add((change.Index, change.Count));
            }
        }
    }
}
