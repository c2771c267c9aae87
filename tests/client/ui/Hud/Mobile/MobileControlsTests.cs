/*
 * Drives the touch controls of the HUD on a headless runtime: the attack cluster, the home button,
 * the movement and attack sticks, the ability buttons and the battery. The constructor builds them
 * through MobileControlsBuilder with fakes for the home, ability and battery services, then forces
 * a layout and runs one frame so that the rects have sizes. Tests then change an option, drag a
 * stick or step time, and read the resulting scene objects or what the fakes recorded. Options
 * outlive a test, so a newly used type must also be listed in s_used.
 */
using System.Numerics;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.Tweens;
using Quarn.Client.Ui.Hud.Mobile;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Headless;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Hud.Mobile;

public sealed class MobileControlsTests : IDisposable
{
    /// <summary>
    /// Option types that these tests read or change. One that is changed but missing here would
    /// carry its value into the next test.
    /// </summary>
    private static readonly OptionType[] s_used =
    [
        OptionType.AttackX, OptionType.AttackY, OptionType.AttackSize, OptionType.AttackNearby, OptionType.HomeStyle,
        OptionType.AttackTargeting, OptionType.JoystickSize, OptionType.JoystickStyle, OptionType.FixedX, OptionType.FixedY,
        OptionType.HideWhenInactive,
    ];

    private readonly HudStrings _strings = new();
    private readonly UiRuntime _t = new();
    private readonly FakeHome _home = new();
    private readonly FakeUse _use = new();
    private readonly FakeBattery _battery = new();
    private readonly MobileControls _controls;
    private readonly Sprite[] _sprites;

    public MobileControlsTests()
    {
        // The options are shared by the process: every test starts from the defaults.
        foreach (var type in s_used)
        {
            Options.GetOption(type).Set(Options.GetOption(type).DefaultValue);
        }
        Animate.Attach(_t.Runtime);
        var texture = _t.Runtime.Graphics.CreateTexture(64, 64, TextureFormat.Rgba32);
        // Five equal tiles of one texture, in order, so that a battery picture index can be
        // compared with the sprite at the same place in the array.
        _sprites = [.. Enumerable.Range(0, 5).Select(i => new Sprite(texture, new RectF(i * 8, 0, 8, 8), name: "s" + i))];
        // The two pictures carry slot indexes 2 and 3, so the first ability button must report
        // slot 2 rather than its own place 0.
        _controls = MobileControlsBuilder.Build(_t.Canvas, shown: true, _home, _use, [new Picture(2), new Picture(3)]);
        _controls.Battery.Battery = _battery;
        _controls.Battery.Sprites = _sprites;
        // Positions are computed from the region's size, so the layout is forced before the first
        // frame reads it.
        _t.Canvas.Object.Get<Canvas>()!.Layout(force: true);
        _t.Frame();
    }

    /// <summary>
    /// The controls go first, while the runtime that owns their scene still exists.
    /// </summary>
    public void Dispose()
    {
        _controls.Root.DestroyNow();
        _t.Dispose();
        _strings.Dispose();
    }

    private static Option Opt(OptionType type) => Options.GetOption(type);

    private UiRect Region => _controls.Buttons.ButtonRegion!;

    /// <summary>
    /// The default size of 20 gives a scale of 1 + 20/100 = 1.2, and a size of 50 gives 1.5. The
    /// home button sits inside the cluster and takes the inverse scale, 1/1.2, so the product stays
    /// 1.
    /// </summary>
    [Fact]
    public void With_the_defaults_the_cluster_is_scaled1_point2_at95_percent_of_the_width_and_the_home_button_keeps_its_size()
    {
        var cluster = _controls.Buttons.ButtonBase!;
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), cluster.Object.LocalScale);
        Assert.Equal(1f / 1.2f, _controls.Buttons.HomeButton!.Object.LocalScale.X, 5);
        Assert.True(Region.Rect.Width > 0);
        // X is a share of the region's whole width, whereas Y below is a share of the height left
        // after the cluster's own height is taken off.
        Assert.Equal(new Vector2(0.95f * Region.Rect.Width, 0), cluster.AnchoredPosition);
        Assert.True(_controls.Buttons.AttackButton!.ActiveSelf);
        Assert.False(_controls.Buttons.AttackJoystick!.ActiveSelf);

        Opt(OptionType.AttackY).Set(50);
        Opt(OptionType.AttackSize).Set(50);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), cluster.Object.LocalScale);
        Assert.Equal(0.5f * (Region.Rect.Height - cluster.Rect.Height), cluster.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Manual_targeting_swaps_the_attack_button_for_the_joystick_at_once()
    {
        Opt(OptionType.AttackTargeting).Set(nameof(AttackTargetingStyle.Manual));
        Assert.False(_controls.Buttons.AttackButton!.ActiveSelf);
        Assert.True(_controls.Buttons.AttackJoystick!.ActiveSelf);
        // The attack stick aims by hand while it is dragged (measured as the next drawn frame lays it out).
        _t.Canvas.Object.Get<Canvas>()!.Layout(force: true);
        var aim = _controls.AttackStick;
        var r = aim.Base!.Rect;
        // A rect's X and Y are its lower corner in local space, so half the size is added to reach
        // the middle.
        var centre = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        Assert.False(((Quarn.Client.Core.Input.IControlInput)aim).FullActive);
        // A drag one full width to the left of the middle gives the angle pi.
        aim.Drag(1, aim.Base.LocalToScreen(centre + new Vector2(-r.Width, 0)));
        Assert.True(aim.Active && aim.Aiming && aim.ActiveInHeirarchy);
        Assert.Equal(MathF.PI, aim.Angle, 3);
        aim.EndDrag(1);
        Assert.False(aim.Active);

        // Leaving Manual switches off the joystick object, and the stick then reports itself
        // inactive in the hierarchy.
        Opt(OptionType.AttackTargeting).Set(nameof(AttackTargetingStyle.Closest));
        Assert.True(_controls.Buttons.AttackButton.ActiveSelf);
        Assert.False(aim.ActiveInHeirarchy);
    }

    [Fact]
    public void The_switches_set_their_option_and_activity_and_show_their_sprites()
    {
        var buttons = _controls.Buttons;
        buttons.DefaultNearSprite = _sprites[0];
        buttons.ActiveNearSprite = _sprites[1];
        buttons.DefaultAlwaysSprite = _sprites[2];
        buttons.ActiveAlwaysSprite = _sprites[3];
        // The sprites were assigned after the build, so NewWorld is called to put the ones
        // matching the current state on the images.
        buttons.NewWorld();
        Assert.Same(_sprites[0], buttons.AttackNearImage!.Sprite);
        Assert.Same(_sprites[2], buttons.AttackAlwaysImage!.Sprite);

        // Toggle flips the stored AttackNearby option and swaps the image with it, with no frame
        // in between.
        buttons.Toggle();
        Assert.True(Opt(OptionType.AttackNearby).ValueBool());
        Assert.Same(_sprites[1], buttons.AttackNearImage.Sprite);

        buttons.SetAttackAlways(true);
        Assert.True(buttons.Active && buttons.ActiveInHeirarchy);
        Assert.True(((Core.Input.IControlInput)buttons).FullActive);
        Assert.Same(_sprites[3], buttons.AttackAlwaysImage.Sprite);
        // Attacking all the time makes the input active but gives it no direction, so Aiming stays
        // false.
        Assert.False(buttons.Aiming);
    }

    /// <summary>
    /// HomeStart is counted with both styles. HomeCancel passes through to the world with Hold,
    /// while with Press the return goes on after the finger lifts.
    /// </summary>
    [Theory]
    [InlineData(HomeStyle.Hold, 1)]
    [InlineData(HomeStyle.Press, 0)]
    public void Releasing_home_cancels_the_return_only_with_the_hold_style(HomeStyle style, int cancels)
    {
        Opt(OptionType.HomeStyle).Set(style.ToString());
        _controls.Buttons.HomeStart();
        _controls.Buttons.HomeCancel();
        Assert.Equal((1, cancels), (_home.Starts, _home.Cancels));
    }

    [Fact]
    public void A_fixed_stick_sits_where_the_options_put_it_and_ignores_where_a_drag_begins()
    {
        var j = _controls.Joystick;
        j.JoystickBaseImage!.Sprite = new Sprite(_sprites[0].Texture, new RectF(0, 0, 60, 40));
        Opt(OptionType.JoystickSize).Set(100);
        // At size 100 the base is one and a half times its sprite: 60 by 40 becomes 90 by 60.
        Assert.Equal(new Vector2(90, 60), j.JoystickBase!.SizeDelta);
        var region = j.JoystickRegion!.Rect;
        // The default FixedX and FixedY place the stick at 0.25 and 0.2 of the room left in the
        // region once its own size is taken off, which keeps it wholly inside.
        var expected = new Vector2(0.25f * (region.Width - 90), 0.2f * (region.Height - 60));
        Assert.Equal(expected, j.JoystickBase.AnchoredPosition);

        j.BeginDrag(0, new Vector2(5, 5));
        Assert.Equal(expected, j.JoystickBase.AnchoredPosition);
        Assert.False(_controls.Stick.HideJoystickOnEnd);
        Opt(OptionType.HideWhenInactive).Set(true);
        Assert.True(_controls.Stick.HideJoystickOnEnd);
    }

    [Fact]
    public void A_floating_stick_centres_on_a_touch_held_inside_its_region_and_ignores_other_mouse_buttons()
    {
        Opt(OptionType.JoystickStyle).Set(nameof(JoystickStyle.Float));
        var j = _controls.Joystick;
        // The floating style hides the stick between drags even though HideWhenInactive is still
        // at its default.
        Assert.True(_controls.Stick.HideJoystickOnEnd);
        var parent = j.JoystickBase!.Object.Parent!.Get<UiRect>()!;
        // AnchoredPosition places the base's lower corner, so half its size is subtracted from the
        // touch point to centre it there.
        var half = j.JoystickBase.SizeDelta * 0.5f;

        j.BeginDrag(3, parent.LocalToScreen(new Vector2(40, 30)));
        Assert.Equal(new Vector2(40, 30) - half, j.JoystickBase.AnchoredPosition, new ApproxVector());
        // Touch 3 has to end here, or the stick would still be held when the next drag begins.
        _controls.Stick.EndDrag(3);
        Assert.False(j.JoystickBase.Object.ActiveSelf);

        // Near the corner outside the region: the centre is held at the region's edge.
        var region = j.JoystickRegion!.Rect;
        // Pointer -1 is accepted as a drag like a finger. The point (-30, height + 50) is clamped
        // to (0, height) before the base is centred on it.
        j.BeginDrag(-1, parent.LocalToScreen(new Vector2(-30, region.Height + 50)));
        Assert.Equal(new Vector2(0, region.Height) - half, j.JoystickBase.AnchoredPosition, new ApproxVector());
        Assert.True(j.JoystickBase.Object.ActiveSelf);

        var before = j.JoystickBase.AnchoredPosition;
        // A second finger, or a secondary mouse button, does not move the base the first finger holds.
        j.BeginDrag(4, parent.LocalToScreen(new Vector2(50, 50)));
        j.BeginDrag(-2, parent.LocalToScreen(new Vector2(50, 50)));
        j.BeginDrag(-3, parent.LocalToScreen(new Vector2(50, 50)));
        Assert.Equal(before, j.JoystickBase.AnchoredPosition);
    }

    /// <summary>
    /// Strength is the distance from the middle divided by the base's half size. A quarter of the
    /// height up gives 0.5 at the angle pi/2, and three widths to the left is capped at 1.
    /// </summary>
    [Fact]
    public void The_stick_gives_the_drags_direction_and_strength()
    {
        var stick = _controls.Stick;
        var b = stick.Base!;
        var r = b.Rect;
        var centre = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        stick.Drag(0, b.LocalToScreen(centre + new Vector2(0, r.Height / 4)));
        Assert.True(stick.Active);
        Assert.Equal(MathF.PI / 2, stick.Angle, 3);
        Assert.Equal(0.5f, stick.Magnitude, 3);
        stick.Drag(0, b.LocalToScreen(centre + new Vector2(-r.Width * 3, 0)));
        Assert.Equal((MathF.PI, 1f), (stick.Angle, stick.Magnitude), new ApproxPair());
        stick.EndDrag(0);
        Assert.Equal((false, 0f), (stick.Active, stick.Magnitude));
    }

    /// <summary>
    /// SetFill takes the recharge progress, the charges held and the most that can be held. The
    /// calls run in sequence because a bounce depends on the charges of the call before.
    /// </summary>
    [Fact]
    public void An_ability_button_shows_its_cooldown_and_charges_and_bounces_once_when_a_charge_returns()
    {
        var button = _controls.AbilityButtons[0];
        button.BaseSprite = _sprites[0];
        button.ReadySprite = _sprites[1];
        button.ChargingSprite = _sprites[2];

        button.SetFill(0.4f, 0, 1);
        Assert.True(button.Fill!.Object.ActiveSelf);
        Assert.Equal(0.4f, button.Fill.FillAmount);
        Assert.Same(_sprites[2], button.Fill.Sprite);
        Assert.Same(_sprites[0], button.Base!.Sprite);
        // With a maximum of one charge there is nothing to count, so the label stays hidden.
        Assert.False(button.ChargesLabel!.Object.ActiveSelf);

        button.SetFill(1f, 1, 1);
        Assert.False(button.Fill.Object.ActiveSelf);
        // Charges went from 0 to 1, which is the first bounce.
        Assert.Equal(1, button.Bounces);

        // One of two charges is held, so the count shows while the second recharges. The charge
        // count did not rise, so this call adds no bounce.
        button.SetFill(0.5f, 1, 2);
        Assert.Same(_sprites[2], button.Base.Sprite);
        Assert.Equal("1", button.ChargesLabel.Text);
        // At full charges the fill is hidden although the progress passed in is 0.5: the count
        // decides, not the progress.
        button.SetFill(0.5f, 2, 2);
        Assert.Same(_sprites[1], button.Base.Sprite);
        Assert.False(button.Fill.Object.ActiveSelf);
        Assert.Equal(2, button.Bounces);
        // Repeating the same state must not bounce again, since the charge count has not risen.
        button.SetFill(0.5f, 2, 2);
        Assert.Equal(2, button.Bounces);
        // The icon is still enlarged 0.1 seconds into the bounce and is back at scale 1 half a
        // second later.
        _t.Frame(0.1);
        Assert.True(button.Icon!.Object.LocalScale.X > 1.01f);
        _t.Frames(5, 0.1);
        Assert.Equal(1f, button.Icon.Object.LocalScale.X, 3);

        button.OnPointerDown(new PointerEvent());
        // The recorded use holds slot 2 from the first Picture, the button's own object as the
        // sender and pointer 0 from the default event.
        Assert.Equal([(2, (object)button.Object, 0)], _use.Uses);
    }

    /// <summary>
    /// A level below zero or NaN counts as empty. With five pictures 0.5 lands on index 2 and 1 on
    /// the last, index 4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "50%", 2)]
    [InlineData(-1f, "0%", 0)]
    [InlineData(float.NaN, "0%", 0)]
    [InlineData(0.125f, "12%", 0)]
    [InlineData(1f, "100%", 4)]
    public void The_battery_shows_the_whole_percent_and_its_picture(float level, string text, int picture)
    {
        _battery.Level = level;
        // The step is longer than the one-second reading interval, so the new level is certain to
        // be picked up.
        _t.Frame(1.5);
        Assert.Equal(text, _controls.Battery.PercentageLabel!.Text);
        Assert.Same(_sprites[picture], _controls.Battery.BatteryImage!.Sprite);
    }

    [Fact]
    public void The_battery_is_read_once_a_second_and_marks_charging_or_full()
    {
        _battery.Level = 0.3f;
        _battery.Status = BatteryStatus.Charging;
        _t.Frame(1.5);
        Assert.Equal("30%", _controls.Battery.PercentageLabel!.Text);
        Assert.True(_controls.Battery.ChargingImage!.Object.ActiveSelf);
        _battery.Level = 0.9f;
        _battery.Status = BatteryStatus.Discharging;
        // A quarter of a second after the last reading the old text must still stand, although
        // level and status have both changed.
        _t.Frame(0.25);
        Assert.Equal("30%", _controls.Battery.PercentageLabel.Text);
        _t.Frame(1);
        Assert.Equal("90%", _controls.Battery.PercentageLabel.Text);
        Assert.False(_controls.Battery.ChargingImage.Object.ActiveSelf);
        // Full shows the same mark as Charging; Discharging above hid it.
        _battery.Status = BatteryStatus.Full;
        _t.Frame(1.5);
        Assert.True(_controls.Battery.ChargingImage.Object.ActiveSelf);
    }

    /// <summary>
    /// Compares by distance, because the trip through screen coordinates leaves small rounding
    /// errors. The constant hash keeps the rule that equal values share a hash, which no hash of
    /// the raw floats could do here.
    /// </summary>
    private sealed class ApproxVector : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 0.01f;

        public int GetHashCode(Vector2 obj) => 0;
    }

    /// <summary>
    /// Allows 0.001 on angle and strength separately, so that both can be asserted as one tuple.
    /// </summary>
    private sealed class ApproxPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 0.001f && MathF.Abs(x.Item2 - y.Item2) < 0.001f;

        public int GetHashCode((float, float) obj) => 0;
    }

    /// <summary>
    /// Counts calls, so a test can tell a return that was started from one that was also cancelled.
    /// </summary>
    private sealed class FakeHome : IHomeWorld
    {
        public int Starts { get; private set; }

        public int Cancels { get; private set; }

        public void HomeStart() => Starts++;

        public void HomeCancel() => Cancels++;
    }

    /// <summary>
    /// Keeps the arguments of each use in call order, so one assertion covers slot, sender and
    /// pointer.
    /// </summary>
    private sealed class FakeUse : IAbilityUse
    {
        public List<(int, object, int)> Uses { get; } = [];

        public void StartUse(int slotIndex, object sender, int pointerId) => Uses.Add((slotIndex, sender, pointerId));
    }

    /// <summary>
    /// A slot whose image counts as shown although it has no sprite; the index given here is what
    /// reaches StartUse.
    /// </summary>
    private sealed class Picture(int index) : IAbilitySlotPicture
    {
        public int Index => index;

        public bool ImageShown => true;

        public Sprite? Sprite => null;

        public Vector2 Size => new(20, 20);
    }
}
