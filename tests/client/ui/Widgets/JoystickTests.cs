/*
 * Checks a joystick driven by drags, by held keys and by its settings, reading back its angle,
 * magnitude, active state and the placement of knob and shaft. The constructor resets the options
 * involved, builds a base with its shaft and knob, then forces a layout and runs a frame, so that
 * rectangles are valid before a test turns an offset into a screen point. Drag tests call the
 * stick directly and read the result at once. Key tests hold keys on the runtime's input and need
 * a frame before the stick reacts.
 */
using System.Numerics;
using Quarn.Client.Core.Input;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Widgets;
using Quarn.Engine.Input;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Widgets;

/// <summary>
/// xUnit makes a new instance for each test case, so the constructor and Dispose run around every
/// one and no stick is shared.
/// </summary>
public sealed class JoystickTests : IDisposable
{
    /// <summary>
    /// Options are static and outlive a test, so an option that a test here changes or relies on
    /// belongs in this list.
    /// </summary>
    private static readonly OptionType[] s_used =
        [OptionType.MoveRight, OptionType.MoveUp, OptionType.MoveLeft, OptionType.MoveDown, OptionType.MoveSlow, OptionType.FineMovements];

    private readonly UiRuntime _t = new();
    private readonly Joystick _stick;
    private readonly UiRect _base;
    private readonly UiRect _knob;
    private readonly UiRect _shaft;

    public JoystickTests()
    {
        foreach (var type in s_used)
        {
            Options.GetOption(type).Set(Options.GetOption(type).DefaultValue);
        }
        // The Do callbacks fill these in while the tree is built, so they are set by the time they
        // are read below.
        UiRect b = null!, k = null!, s = null!;
        // A base 80 wide and 60 high: the radius is 30.
        _t.Canvas.Child("stick", o => o.Center(80, 60).Image(null).Do(x => b = x.Get<UiRect>()!)
            .Child("shaft", x => x.Center(0, 4).Pivot(0, 0.5f).Image(null).Do(y => s = y.Get<UiRect>()!))
            .Child("knob", x => x.Center(20, 20).Image(null).Do(y => k = y.Get<UiRect>()!)));
        _base = b;
        _knob = k;
        _shaft = s;
        _stick = b.Object.Add(new Joystick { Base = b, Knob = k, Shaft = s, AllowKeys = true });
        _t.Canvas.Object.Get<Canvas>()!.Layout(force: true);
        _t.Frame();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Turns an offset from the base's centre, with y upwards, into the screen point that Drag
    /// expects. Going through the rectangle keeps it right for any pivot: with a centred one the
    /// rectangle starts at (-40, -30), so its centre is (0, 0).
    /// </summary>
    private Vector2 Screen(Vector2 fromCentre)
    {
        var r = _base.Rect;
        return _base.LocalToScreen(new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)) + fromCentre);
    }

    /// <summary>
    /// Angles run anticlockwise from the right, and the magnitude is the distance divided by the
    /// radius of 30: (-15, -15) is 21.21 away, which gives 0.7071.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Drags => new()
    {
        // From the centre (x, y) → knob (x, y), angle, magnitude.
        { 15, 0, 15, 0, 0, 0.5f },
        { 0, -15, 0, -15, 3 * MathF.PI / 2, 0.5f },
        { -15, -15, -15, -15, 5 * MathF.PI / 4, 0.7071f },
        // Beyond the rim: the knob stays on the rim of the shorter side, at full strength.
        { 0, 90, 0, 30, MathF.PI / 2, 1 },
        { -300, 0, -30, 0, MathF.PI, 1 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_places_the_knob_within_the_rim_and_gives_an_angle_in_a_full_turn(float x, float y, float kx, float ky, float angle, float magnitude)
    {
        _stick.Drag(0, Screen(new Vector2(x, y)));
        Assert.True(_stick.Active && _stick.Dragging);
        Assert.Equal(kx, _knob.AnchoredPosition.X, 2);
        Assert.Equal(ky, _knob.AnchoredPosition.Y, 2);
        Assert.Equal(angle, _stick.Angle, 3);
        Assert.InRange(_stick.Angle, 0, ControlAngles.FullTurn);
        Assert.Equal(magnitude, _stick.Magnitude, 3);
        // The shaft points at the knob and reaches it.
        Assert.Equal(MathF.Atan2(ky, kx) * Joystick.Degrees, NormalizeDegrees(_shaft.Object.LocalEulerAngles.Z, MathF.Atan2(ky, kx) * Joystick.Degrees), 2);
        Assert.Equal(new Vector2(kx, ky).Length(), _shaft.SizeDelta.X, 2);
        Assert.True(_shaft.Object.ActiveSelf);
    }

    /// <summary>
    /// Shifts the value by whole turns until it lies within 180 of the other, so that equal
    /// directions compare equal. For a knob straight down Atan2 gives -90; a shaft reading 270 is
    /// 360 away and becomes -90.
    /// </summary>
    private static float NormalizeDegrees(float value, float near)
    {
        while (value - near > 180)
        {
            value -= 360;
        }
        while (near - value > 180)
        {
            value += 360;
        }
        return value;
    }

    [Fact]
    public void Straight_down_reads_three_halves_pi_never_a_negative_angle()
    {
        // Atan2 gives -π/2 for this direction; the stick has to add a full turn.
        _stick.Drag(0, Screen(new Vector2(0, -10)));
        Assert.Equal(3 * MathF.PI / 2, _stick.Angle, 5);
    }

    [Fact]
    public void The_first_finger_owns_the_stick_others_and_secondary_buttons_change_nothing_until_it_lets_go()
    {
        // Finger 2 takes the stick at angle 0. Had finger 5 been heard the angle would be π, and
        // with the secondary button, id -2, it would be π/2. The EndDrag of a finger that does not
        // own the stick must not release it either.
        _stick.Drag(2, Screen(new Vector2(10, 0)));
        _stick.Drag(5, Screen(new Vector2(-10, 0)));
        _stick.Drag(-2, Screen(new Vector2(0, 10)));
        _stick.EndDrag(5);
        Assert.True(_stick.Active);
        Assert.Equal(0, _stick.Angle, 4);

        _stick.EndDrag(2);
        Assert.False(_stick.Active);
        Assert.False(_shaft.Object.ActiveSelf);
        // Kept shown, the knob goes back to the centre.
        Assert.Equal(Vector2.Zero, _knob.AnchoredPosition);
        Assert.True(_base.Object.ActiveSelf);

        // Once the owner has let go, the finger refused before can take the stick.
        _stick.Drag(5, Screen(new Vector2(-10, 0)));
        Assert.Equal(MathF.PI, _stick.Angle, 4);
        _stick.Cancel();
        Assert.False(_stick.Active);
    }

    [Fact]
    public void Hidden_on_end_the_base_and_knob_show_only_while_in_use()
    {
        var host = _t.Canvas.Object.FindChild("stick")!;
        // This stick's base is its own object: a separate host shows what hiding does to a base that is not.
        var outer = _t.Runtime.Scene.CreateObject("holder");
        // Adding the stick hides the base and knob at once, before any drag, which the next
        // assertion relies on.
        var stick = outer.Add(new Joystick { Base = _base, Knob = _knob, HideJoystickOnEnd = true });
        Assert.False(host.ActiveSelf);
        stick.Drag(0, Screen(new Vector2(5, 5)));
        Assert.True(host.ActiveSelf && _knob.Object.ActiveSelf);
        stick.EndDrag(0);
        Assert.False(host.ActiveSelf);
        // Turning the setting off has to bring the base back by itself, with no new drag.
        stick.HideJoystickOnEnd = false;
        Assert.True(host.ActiveSelf);
    }

    /// <summary>
    /// Diagonals have the same strength as straight directions: D and W together give 1, not the
    /// length 1.414 of (1, 1).
    /// </summary>
    public static TheoryData<KeyCode[], float, float> Keys => new()
    {
        // Keys held → angle, magnitude (the defaults bind W A S D and the slow key).
        { [KeyCode.W], MathF.PI / 2, 1 },
        { [KeyCode.S], 3 * MathF.PI / 2, 1 },
        { [KeyCode.D, KeyCode.W], MathF.PI / 4, 1 },
        { [KeyCode.A, KeyCode.S], 5 * MathF.PI / 4, 1 },
        { [KeyCode.A, KeyCode.S, KeyCode.LeftShift], 5 * MathF.PI / 4, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void The_movement_keys_drive_the_stick_in_eight_directions_at_half_strength_while_slow(KeyCode[] keys, float angle, float magnitude)
    {
        // The table holds LeftShift literally, so this fails with a clear cause if the default
        // slow key changes.
        Assert.Equal(KeyCode.LeftShift, Options.GetOption(OptionType.MoveSlow).ValueKeyCode());
        foreach (var key in keys)
        {
            _t.Input.Hold(key);
        }
        _t.Frame();
        Assert.True(_stick.Active);
        Assert.Equal(angle, _stick.Angle, 4);
        Assert.Equal(magnitude, _stick.Magnitude, 4);
        Assert.Equal(magnitude * 30, _knob.AnchoredPosition.Length(), 3);
        foreach (var key in keys)
        {
            _t.Input.Release(key);
        }
        _t.Frame();
        Assert.False(_stick.Active);
    }

    [Fact]
    public void Opposite_keys_cancel_out_and_the_keys_are_ignored_while_a_control_is_selected_or_not_allowed()
    {
        // Left and right add up to no direction, which must read as an idle stick rather than as
        // angle 0.
        _t.Input.Hold(KeyCode.A);
        _t.Input.Hold(KeyCode.D);
        _t.Frame();
        Assert.False(_stick.Active);
        _t.Input.Release(KeyCode.D);
        _t.Frame();
        Assert.True(_stick.Active);

        // A stays held from here to the end, so only the selection, and later AllowKeys, can
        // account for the idle stick.
        _t.Runtime.Ui.Select(_base.Object);
        _t.Frame();
        Assert.False(_stick.Active);
        _t.Runtime.Ui.ClearSelection();
        _stick.AllowKeys = false;
        _t.Frame();
        Assert.False(_stick.Active);
    }

    [Fact]
    public void With_the_fine_movement_option_off_the_slow_key_keeps_full_strength_and_disabled_magnitude_is_always_full()
    {
        _stick.UseFineMovementOption = true;
        Options.GetOption(OptionType.FineMovements).Set(false);
        _t.Input.Hold(KeyCode.W);
        _t.Input.Hold(KeyCode.LeftShift);
        _t.Frame();
        // The slow key would halve this to 0.5, but with the option off it no longer affects the
        // reported strength.
        Assert.Equal(1, _stick.Magnitude);
        // The knob still shows the slow reach.
        Assert.Equal(15, _knob.AnchoredPosition.Y, 3);
        Options.GetOption(OptionType.FineMovements).Set(true);
        _t.Frame();
        Assert.Equal(0.5f, _stick.Magnitude, 4);

        _t.Input.Release(KeyCode.W);
        _t.Input.Release(KeyCode.LeftShift);
        _stick.UseFineMovementOption = false;
        _stick.DisableMagnitude = true;
        // A drag of 3 out of 30 would read 0.1 if the magnitude were not disabled.
        _stick.Drag(0, Screen(new Vector2(3, 0)));
        Assert.Equal(1, _stick.Magnitude);
    }

    [Fact]
    public void A_shorter_reach_cuts_the_knob_back_and_scales_the_strength()
    {
        // The reach becomes 0.5 × 30 = 15 and the strength is measured against it: 6 / 15 = 0.4. A
        // drag of 25 is cut back to 15 and reads 1.
        _stick.MaxMagnitude = 0.5f;
        _stick.Drag(0, Screen(new Vector2(6, 0)));
        Assert.Equal(0.4f, _stick.Magnitude, 4);
        _stick.Drag(0, Screen(new Vector2(0, 25)));
        Assert.Equal(1, _stick.Magnitude);
        Assert.Equal(15, _knob.AnchoredPosition.Y, 3);
    }
}
