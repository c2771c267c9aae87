/*
 * Checks how raw device state becomes per-frame input, and how raylib's keys and triggers are
 * translated. Most tests change the fake device through t.Input, run a frame, and read the result
 * from the runtime's input. A change is visible only after that frame, and presses, releases and
 * movement come from comparing it with the frame before, which is why many tests start with an
 * empty frame. The last tests call the mapping and label functions directly, with no runtime.
 */
using System.Numerics;
using Quarn.Engine.Input;
using Quarn.Engine.Raylib;
using Raylib_cs;
using MouseButton = Quarn.Engine.Input.MouseButton;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Input;

public sealed class InputTests
{
    [Fact]
    public void Keys_go_down_stay_held_and_go_up_one_frame_each()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var input = t.Runtime.Input;
        // Lets the runtime see W up once. Without this frame the key would count as held from the
        // start and not as pressed.
        t.Frame();
        t.Input.Hold(KeyCode.W);
        t.Frame();
        Assert.True(input.GetKeyDown(KeyCode.W));
        Assert.True(input.GetKey(KeyCode.W));
        Assert.True(input.AnyKeyDown);
        Assert.Equal(KeyCode.W, input.FirstKeyDown);

        // Nothing changed on the device, so the press is over while the key still reads as held.
        t.Frame();
        Assert.False(input.GetKeyDown(KeyCode.W));
        Assert.True(input.GetKey(KeyCode.W));
        Assert.True(input.AnyKey);
        Assert.False(input.AnyKeyDown);

        t.Input.Release(KeyCode.W);
        t.Frame();
        Assert.True(input.GetKeyUp(KeyCode.W));
        Assert.False(input.GetKey(KeyCode.W));
        t.Frame();
        Assert.False(input.GetKeyUp(KeyCode.W));
        // A code outside the known range reads as not held and does not throw.
        Assert.False(input.GetKey((KeyCode)9999));
    }

    [Fact]
    public void Key_held_at_start_is_not_a_press()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        t.Input.Hold(KeyCode.Space);
        // This is the first frame, so there is no earlier state for the key to have gone down
        // from.
        t.Frame();
        Assert.True(t.Runtime.Input.GetKey(KeyCode.Space));
        Assert.False(t.Runtime.Input.GetKeyDown(KeyCode.Space));
    }

    [Fact]
    public void Mouse_buttons_are_key_codes_typed_text_and_wheel_last_one_frame()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var input = t.Runtime.Input;
        // Sets the starting point for the movement: (15, 18) less (10, 20) gives the delta (5, -2)
        // expected below.
        t.Input.MoveMouse(10, 20);
        t.Frame();
        t.Input.Hold(KeyCode.MouseRight).MoveMouse(15, 18).Scroll(0, 1).Type("hé");
        t.Frame();
        Assert.True(input.GetMouseButtonDown(MouseButton.Right));
        // 324 is the right button's number among the key codes, so one press answers to both the
        // mouse and the key query.
        Assert.True(input.GetKeyDown((KeyCode)324));
        Assert.Equal(new Vector2(15, 18), input.MousePosition);
        Assert.Equal(new Vector2(5, -2), input.MouseDelta);
        Assert.Equal(new Vector2(0, 1), input.Wheel);
        Assert.Equal("hé", input.Typed.ToString());
        t.Frame();
        // Wheel, text and movement clear without any call on the device, so a reader has just one
        // frame to pick them up.
        Assert.Equal(Vector2.Zero, input.Wheel);
        Assert.Equal(0, input.Typed.Length);
        Assert.Equal(Vector2.Zero, input.MouseDelta);
    }

    [Fact]
    public void Touches_have_phases_and_ended_is_reported_once()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var input = t.Runtime.Input;
        t.Frame();
        t.Input.TouchDown(0, 5, 5);
        t.Frame();
        Assert.Equal(new Touch(0, TouchPhase.Began, new Vector2(5, 5)), input.GetTouch(0));
        t.Input.TouchDown(1, 50, 50);
        t.Frame();
        // Finger 0 was neither moved nor lifted since its first frame, which alone turns Began
        // into Stationary.
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Began, input.GetTouch(1).Phase);
        t.Input.TouchMove(0, 6, 5).TouchUp(1);
        t.Frame();
        // The lifted finger still counts in the frame that reports its end, at its last position,
        // and is gone from the next.
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        Assert.Equal(new Touch(1, TouchPhase.Ended, new Vector2(50, 50)), input.GetTouch(1));
        t.Frame();
        Assert.Equal(1, input.TouchCount);
    }

    [Fact]
    public void Gamepad_disconnected_reads_at_rest_buttons_go_down_once()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var input = t.Runtime.Input;
        // The stick and button are set on purpose: with Connected false they must be ignored,
        // whatever they hold.
        t.Input.Gamepad = new GamepadSnapshot { Connected = false, LeftStick = new Vector2(1, 0), Buttons = GamepadButtons.South };
        t.Frame();
        Assert.Equal(Vector2.Zero, input.Gamepad.LeftStick);
        Assert.False(input.GetGamepadButton(GamepadButtons.South));

        // South was set before as well, but read as up while disconnected, so connecting with it
        // down counts as a press.
        t.Input.Gamepad = new GamepadSnapshot { Connected = true, RightTrigger = 0.5f, Buttons = GamepadButtons.South };
        t.Frame();
        Assert.True(input.GetGamepadButtonDown(GamepadButtons.South));
        Assert.Equal(0.5f, input.Gamepad.RightTrigger);
        t.Frame();
        Assert.False(input.GetGamepadButtonDown(GamepadButtons.South));
        t.Input.Gamepad.Buttons = GamepadButtons.None;
        t.Frame();
        Assert.True(input.GetGamepadButtonUp(GamepadButtons.South));
    }

    /// <summary>
    /// Keys with a character take its ASCII code, letters in lower case (A is 97), and Enter,
    /// Escape and Tab their control codes. The arrows and other keys without one lie from 273 up.
    /// The numbers are stored, so changing one would alter what saved bindings mean.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, 97)]
    [InlineData(KeyboardKey.Z, 122)]
    [InlineData(KeyboardKey.Zero, 48)]
    [InlineData(KeyboardKey.Five, 53)]
    [InlineData(KeyboardKey.Space, 32)]
    [InlineData(KeyboardKey.Enter, 13)]
    [InlineData(KeyboardKey.Escape, 27)]
    [InlineData(KeyboardKey.Tab, 9)]
    [InlineData(KeyboardKey.Slash, 47)]
    [InlineData(KeyboardKey.Equal, 61)]
    [InlineData(KeyboardKey.Minus, 45)]
    [InlineData(KeyboardKey.Grave, 96)]
    [InlineData(KeyboardKey.Up, 273)]
    [InlineData(KeyboardKey.Down, 274)]
    [InlineData(KeyboardKey.Right, 275)]
    [InlineData(KeyboardKey.Left, 276)]
    [InlineData(KeyboardKey.PageUp, 280)]
    [InlineData(KeyboardKey.PageDown, 281)]
    [InlineData(KeyboardKey.F1, 282)]
    [InlineData(KeyboardKey.F12, 293)]
    [InlineData(KeyboardKey.LeftShift, 304)]
    [InlineData(KeyboardKey.LeftControl, 306)]
    [InlineData(KeyboardKey.Null, 0)]
    public void Raylib_keys_map_onto_the_stored_numbering(KeyboardKey raylib, int expected) =>
        Assert.Equal(expected, (int)RaylibKeys.Map(raylib));

    [Fact]
    public void Raylib_keys_map_each_key_to_a_distinct_code()
    {
        // Two keys sharing a code could not be told apart, and one mapped to None would be lost.
        var codes = RaylibKeys.All.ToArray().Select(p => p.To).ToList();
        Assert.Equal(codes.Count, codes.Distinct().Count());
        Assert.DoesNotContain(KeyCode.None, codes);
    }

    /// <summary>
    /// Mouse buttons are counted from 1, and a code without a name, such as 331, falls back to its
    /// number.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.A, "A")]
    [InlineData(KeyCode.Digit3, "3")]
    [InlineData(KeyCode.Space, "Space")]
    [InlineData(KeyCode.LeftShift, "Left Shift")]
    [InlineData(KeyCode.F1, "F1")]
    [InlineData(KeyCode.MouseLeft, "Mouse 1")]
    [InlineData(KeyCode.MouseRight, "Mouse 2")]
    [InlineData(KeyCode.ArrowUp, "Up")]
    [InlineData((KeyCode)331, "Key 331")]
    public void Labels(KeyCode key, string label) => Assert.Equal(label, KeyCodes.Label(key));

    /// <summary>
    /// The axis runs from -1 at rest to 1 fully pulled, so the result is (axis + 1) / 2: 0 gives
    /// 0.5. An axis of -3 would give -1 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]
    public void Triggers_read_zero_at_rest(float axis, float expected) => Assert.Equal(expected, RaylibInput.Trigger(axis));
}
