/*
 * Covers several small HUD parts: the flying orb, the keys that open menus, the options menu with
 * its disconnect slider, and the toggler for objects and components. The tests share a headless
 * runtime, which the constructor also places in OwnContext and Dispose takes out again. Input goes
 * through Tap, which sends a key to that runtime, and fakes record the calls that come out. The
 * options tests build the whole HUD through HudLayout, so they also depend on its wiring.
 */
using System.Numerics;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Hud.Layout;
using Quarn.Client.Ui.Hud.Progress;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Client.Core;

namespace Quarn.Client.Ui.Tests.Hud.Progress;

public sealed class HudTogglesTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly HudStrings _strings = new();

    public HudTogglesTests() => OwnContext.Get().Runtime = _t.Runtime;

    /// <summary>
    /// The shared context lets go of the runtime before the runtime is disposed, so nothing can
    /// reach a dead one through it.
    /// </summary>
    public void Dispose()
    {
        OwnContext.Get().Runtime = null;
        _strings.Dispose();
        _t.Dispose();
    }

    [Fact]
    public void An_orb_flies_a_curve_to_its_target_shrinking_after_a_swell_then_calls_back_once_and_is_gone()
    {
        var obj = _t.Runtime.Scene.CreateObject("orb");
        var rect = obj.Add<UiRect>();
        rect.AnchoredPosition = new Vector2(10, 10);
        obj.LocalScale = new Vector3(2, 2, 2);
        int calls = 0;
        var orb = obj.Add(new OrbSoul { TargetPosition = new Vector2(110, 10), Duration = 1f, Magnitude = 50f });
        orb.SetCallback(() => calls++);
        float handle = Vector2.Distance(orb.StartHandle, new Vector2(10, 10));
        // The handle lies between half of Magnitude and all of it from the start, here 25 to 50.
        Assert.InRange(handle, 25f, 50f);

        // Four frames bring the orb to half of its one-second Duration. The path uses time
        // squared, 0.5 * 0.5 = 0.25, so it starts slowly, while the scale uses 0.5 itself.
        _t.Frames(4);
        Vector2 expected = OrbSoul.QuadraticBezier(new Vector2(10, 10), orb.StartHandle, new Vector2(110, 10), 0.25f);
        Assert.True(Vector2.Distance(expected, rect.AnchoredPosition) < 0.01f, $"at {rect.AnchoredPosition}, expected {expected}");
        // Half way the back curve is below zero: the orb is briefly larger than it started.
        Assert.Equal(2f * (1f - OrbSoul.EaseInBack(0.5f)), obj.LocalScale.X, 4);
        Assert.True(obj.LocalScale.X > 2f);
        Assert.Equal(0, calls);

        // The second half completes the flight: the callback has run once and the object is
        // destroyed in the same step.
        _t.Frames(4);
        Assert.Equal(1, calls);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(0f, 1f - OrbSoul.EaseInBack(1f), 5);
    }

    [Fact]
    public void Orbs_pick_their_curve_handles_in_every_direction_within_the_magnitude()
    {
        var directions = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            var obj = _t.Runtime.Scene.CreateObject("orb");
            obj.Add<UiRect>();
            var orb = obj.Add(new OrbSoul { Magnitude = 20f });
            // The rect sits at the origin, so the handle's length is its distance from the start.
            // It is already chosen when Add returns, without a frame.
            float d = orb.StartHandle.Length();
            Assert.InRange(d, 10f, 20f);
            // Adding pi moves the angle to 0 to 2 pi, and dividing by a quarter turn numbers the
            // quadrants 0 to 3. An angle of exactly pi gives 4, which the remainder folds back to
            // 0.
            directions.Add((int)MathF.Floor((MathF.Atan2(orb.StartHandle.Y, orb.StartHandle.X) + MathF.PI) / (MathF.PI / 2)) % 4);
        }
        Assert.Equal(4, directions.Count);
    }

    /// <summary>
    /// Records calls by name in order, so a test sees both which menu was asked for and that
    /// nothing else was.
    /// </summary>
    private sealed class CountingMenus : IHudMenus
    {
        public List<string> Calls { get; } = [];

        public void CloseOptions() => Calls.Add("close options");

        public void ToggleOptions() => Calls.Add("options");

        public void ToggleMap() => Calls.Add("map");

        public void ToggleInventoryTab() => Calls.Add("inventory");

        public void TogglePlayersTab() => Calls.Add("players");

        public void MainMenu() => Calls.Add("main menu");
    }

    [Fact]
    public void The_toggle_keys_open_their_menus_unless_the_player_types()
    {
        var menus = new CountingMenus();
        bool typing = false;
        // IsTyping reads the local variable at each call, so setting it later takes effect without
        // rebuilding the toggler.
        _t.Runtime.Scene.CreateObject("toggler").Add(new MenuToggler { Menus = menus, IsTyping = () => typing });
        _t.Frame();
        // The first frame closes the options by itself, which is why later lists begin with that
        // entry.
        Assert.Equal(["close options"], menus.Calls);

        foreach (var key in new[] { (KeyCode)'o', (KeyCode)'m', (KeyCode)'i', (KeyCode)'p' })
        {
            _t.Tap(key);
        }
        Assert.Equal(["close options", "options", "map", "inventory", "players"], menus.Calls);

        typing = true;
        _t.Tap((KeyCode)'m');
        Assert.Equal(5, menus.Calls.Count);
    }

    [Fact]
    public void The_main_menu_key_reaches_the_menus_only_when_no_menu_input_or_rebinding_took_its_press()
    {
        var menus = new CountingMenus();
        _t.Runtime.Scene.CreateObject("toggler").Add(new MenuToggler { Menus = menus });
        var map = _t.Runtime.Scene.CreateObject("map").Add(new Menu { EscapeToClose = true });
        map.Object.SetActive(false);
        InputField field = null!;
        _t.Canvas.Child("field", f => f.Size(100, 20).InputField("").Get(out field));
        _t.Frame();
        // Drops the entry from the toggler's first frame, so the counts below are for the main
        // menu key alone.
        menus.Calls.Clear();

        _t.Tap(KeyCode.Escape);
        Assert.Equal(["main menu"], menus.Calls);

        // An open menu closes on the press, which opens nothing else.
        Menu.Start(map);
        _t.Tap(KeyCode.Escape);
        Assert.False(map.IsOpen);
        Assert.Single(menus.Calls);

        // Escape in a text field only cancels the typing.
        _t.Runtime.Ui.Select(field.Object);
        _t.Frame();
        Assert.True(_t.Runtime.Ui.IsTypingInput);
        _t.Tap(KeyCode.Escape);
        Assert.False(_t.Runtime.Ui.IsTypingInput);
        Assert.Single(menus.Calls);

        // With the menu closed and the typing ended, the same key reaches the main menu again.
        _t.Tap(KeyCode.Escape);
        Assert.Equal(2, menus.Calls.Count);

        // The key is the player's binding, not Escape itself.
        var option = Core.PlayerOptions.Options.GetOption(Core.PlayerOptions.OptionType.MainMenu);
        // Options are shared by the process, so the old binding is kept and put back in the
        // finally block even when an assertion fails.
        string before = option.Value;
        try
        {
            option.Set((KeyCode)'q');
            _t.Tap(KeyCode.Escape);
            Assert.Equal(2, menus.Calls.Count);
            _t.Tap((KeyCode)'q');
            Assert.Equal(3, menus.Calls.Count);
        }
        finally
        {
            option.Set(before);
        }
    }

    /// <summary>
    /// Seconds is null while no disconnect is running; TryGetDisconnectSeconds then returns false
    /// and gives 0.
    /// </summary>
    private sealed class Disconnect : IDisconnectWorld
    {
        public float? Seconds { get; set; }

        public int Starts { get; private set; }

        public void StartDisconnect() => Starts++;

        public bool TryGetDisconnectSeconds(out float seconds)
        {
            seconds = Seconds ?? 0;
            return Seconds != null;
        }
    }

    [Fact]
    public void The_options_open_on_their_default_page_only_the_first_time_and_save_on_closing()
    {
        HudParts hud = HudLayout.Build(_t.Runtime.Scene, _t.Style);
        OptionsMenu options = hud.Options;
        int saves = 0;
        options.Save = () => saves++;
        var first = options.Object.CreateChild("first page").Add(new Menu());
        var page = options.Object.CreateChild("default page").Add(new Menu());
        // The default page is deliberately not the first in the list, so the two ways of opening
        // lead to different pages.
        options.SubMenus = [first, page];
        options.DefaultMenu = page;
        _t.Frame();

        options.Show();
        Assert.True(options.IsOpen);
        Assert.True(page.IsOpen);
        Assert.False(first.IsOpen);
        // Closing the options saves them once; opening them did not.
        options.Pop();
        Assert.Equal(1, saves);
        Assert.False(options.IsOpen);

        // From the second time on, the first entry of SubMenus opens instead of DefaultMenu.
        options.Show();
        Assert.True(first.IsOpen);
        Assert.False(page.IsOpen);
    }

    /// <summary>
    /// The slider stays within 0 to 1: three seconds shows as 1, and both a negative time and no
    /// disconnect show as 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    public void The_disconnect_slider_shows_the_started_disconnect_s_first_second(float? seconds, float shown)
    {
        HudParts hud = HudLayout.Build(_t.Runtime.Scene, _t.Style);
        var world = new Disconnect { Seconds = seconds };
        hud.Options.World = world;
        hud.Options.Show();
        // Starts from a value that no case expects, so a result of 0 proves that the frame wrote
        // it.
        hud.Options.DisconnectSlider!.SetValue(0.7f, notify: false);
        _t.Frame();
        Assert.Equal(shown, hud.Options.DisconnectSlider.Value, 4);

        hud.Options.MainMenuStart();
        Assert.Equal(1, world.Starts);
    }

    /// <summary>
    /// Toggle raises OnToggle; the static ToggleObject does not, so the count stays at 1.
    /// ToggleObject flips Enabled on a component and the active state on a scene object.
    /// </summary>
    [Fact]
    public void The_active_toggler_flips_objects_and_components_and_raises_its_event()
    {
        var obj = _t.Runtime.Scene.CreateObject("target");
        var image = obj.Add<Image>();
        var toggler = obj.Add<ActiveToggler>();
        int raised = 0;
        toggler.OnToggle.Add(() => raised++);
        toggler.Toggle();
        ActiveToggler.ToggleObject(image);
        Assert.False(image.Enabled);
        ActiveToggler.ToggleObject(image);
        Assert.True(image.Enabled);
        ActiveToggler.ToggleObject(obj);
        Assert.False(obj.ActiveSelf);
        Assert.Equal(1, raised);
    }
}
