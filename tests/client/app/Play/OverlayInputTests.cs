/*
 * Checks how OverlayInput merges scripted input with the input of the devices it wraps, polling by
 * hand into one reused InputSnapshot. Each test changes the overlay between polls and reads the
 * merged result from the frame, so a change shows only after the next Poll. Held keys, the placed
 * mouse and the pad last from poll to poll, while typed text is used up as frames carry it.
 */
using System.Numerics;
using Quarn.Engine.Hosting;
using Quarn.Engine.Input;

namespace Quarn.Client.Tests.Play;

/// <summary>The synthesised input a script lays over the devices.</summary>
public sealed class OverlayInputTests
{
    [Fact]
    public void Overlay_adds_its_keys_to_the_devices_and_places_the_mouse_once_it_has_moved_it()
    {
        var devices = new ScriptedInput().Hold(KeyCode.W).MoveMouse(5, 6);
        var overlay = new OverlayInput(devices);
        var frame = new InputSnapshot();

        overlay.Poll(frame);
        Assert.True(frame.Keys[(int)KeyCode.W]);
        Assert.Equal(new Vector2(5, 6), frame.MousePosition);

        overlay.Hold(KeyCode.MouseRight);
        overlay.MoveMouse(new Vector2(100, 200));
        overlay.Poll(frame);
        Assert.True(frame.Keys[(int)KeyCode.W], "a device's key stays held under the overlay");
        Assert.True(frame.Keys[(int)KeyCode.MouseRight]);
        Assert.Equal(new Vector2(100, 200), frame.MousePosition);

        // Released by the overlay, a key the device does not hold is up; the real pointer's moves no longer count.
        overlay.Release(KeyCode.MouseRight);
        devices.MoveMouse(7, 8);
        overlay.Poll(frame);
        Assert.False(frame.Keys[(int)KeyCode.MouseRight]);
        Assert.Equal(new Vector2(100, 200), frame.MousePosition);
    }

    [Fact]
    public void A_pad_the_overlay_plugs_in_holds_its_buttons_over_the_devices_and_unplugs_again()
    {
        // The device reports North but leaves Connected unset, so the frame shows a connected pad
        // only while the overlay supplies one.
        var devices = new ScriptedInput { Gamepad = new GamepadSnapshot { Buttons = GamepadButtons.North } };
        var overlay = new OverlayInput(devices);
        var frame = new InputSnapshot();
        overlay.Poll(frame);
        Assert.False(frame.Gamepad.Connected);

        overlay.Pad = GamepadButtons.South | GamepadButtons.DpadUp;
        overlay.Poll(frame);
        Assert.True(frame.Gamepad.Connected);
        Assert.Equal(GamepadButtons.South | GamepadButtons.DpadUp | GamepadButtons.North, frame.Gamepad.Buttons);

        // None still means a plugged-in pad, just without buttons of its own, so the device's
        // North remains; null unplugs it.
        overlay.Pad = GamepadButtons.None;
        overlay.Poll(frame);
        Assert.Equal((true, GamepadButtons.North), (frame.Gamepad.Connected, frame.Gamepad.Buttons));
        overlay.Pad = null;
        overlay.Poll(frame);
        Assert.False(frame.Gamepad.Connected);
    }

    [Fact]
    public void Typed_text_longer_than_a_frame_carries_arrives_whole_and_in_order_over_frames()
    {
        var overlay = new OverlayInput(new NoInput());
        // Three characters over the limit force a second frame, and their distinct letters would
        // show a loss or a swap at the boundary.
        string text = new string('a', InputSnapshot.MaxTypedPerFrame) + "bcd";
        overlay.Type(text);
        var received = new System.Text.StringBuilder();
        var frame = new InputSnapshot();
        int frames = 0;
        // The cap of 10 makes text that never drains fail the assertions below instead of hanging
        // the test.
        while (overlay.PendingTyped > 0 && frames < 10)
        {
            frame.ClearTransient();
            overlay.Poll(frame);
            received.Append(frame.Typed, 0, frame.TypedCount);
            frames++;
        }
        Assert.Equal(text, received.ToString());
        Assert.Equal(2, frames);
    }
}
