using System.Numerics;
using Quarn.Engine.Hosting;
using Quarn.Engine.Input;

namespace Quarn.Client.Tests.Play;

/// <summary>The synthesised input a script lays over the devices, and the switches that start a counted run.</summary>
public sealed class OverlayInputTests
{
    [Fact]
    public void Overlay_AddsItsKeysToTheDevices_AndPlacesTheMouseOnceItHasMovedIt()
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
        var devices = new ScriptedInput { Gamepad = new GamepadSnapshot { Buttons = GamepadButtons.North } };
        var overlay = new OverlayInput(devices);
        var frame = new InputSnapshot();
        overlay.Poll(frame);
        Assert.False(frame.Gamepad.Connected);

        overlay.Pad = GamepadButtons.South | GamepadButtons.DpadUp;
        overlay.Poll(frame);
        Assert.True(frame.Gamepad.Connected);
        Assert.Equal(GamepadButtons.South | GamepadButtons.DpadUp | GamepadButtons.North, frame.Gamepad.Buttons);

        overlay.Pad = GamepadButtons.None;
        overlay.Poll(frame);
        Assert.Equal((true, GamepadButtons.North), (frame.Gamepad.Connected, frame.Gamepad.Buttons));
        overlay.Pad = null;
        overlay.Poll(frame);
        Assert.False(frame.Gamepad.Connected);
    }

    [Fact]
    public void TypedText_LongerThanAFrameCarries_ArrivesWholeAndInOrderOverFrames()
    {
        var overlay = new OverlayInput(new NoInput());
        string text = new string('a', InputSnapshot.MaxTypedPerFrame) + "bcd";
        overlay.Type(text);
        var received = new System.Text.StringBuilder();
        var frame = new InputSnapshot();
        int frames = 0;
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

    public static TheoryData<string[], int, int, string?> Switches => new()
    {
        { ["--frames-after-world", "40", "--screenshot", "s.png"], 0, 40, "s.png" },
        { ["--frames", "10", "--screenshot", "s.png"], 10, 0, "s.png" },
        { ["--screenshot", "s.png"], 1, 0, "s.png" },
        { ["--frames-after-world", "3"], 0, 3, null },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void FrameSwitches_AreRead(string[] args, int frames, int afterWorld, string? shot)
    {
        var options = HostOptions.Parse(args, out var rest);
        Assert.Empty(rest);
        Assert.Equal(frames, options.MaxFrames);
        Assert.Equal(afterWorld, options.FramesAfterWorld);
        Assert.Equal(shot, options.ScreenshotPath);
        // A screenshot counted after the world is the driver's to write: the host does not call it missed when no frame ran.
        int expected = shot != null && afterWorld == 0 ? 4 : 0;
        Assert.Equal(expected, options.ExitCode(0, screenshotFailed: false));
    }

    [Theory]
    [InlineData("--frames-after-world")]
    [InlineData("--frames-after-world", "0")]
    [InlineData("--frames-after-world", "x")]
    [InlineData("--frames", "5", "--frames-after-world", "5")]
    public void BadFrameSwitches_AreRefused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => HostOptions.Parse(args, out _));
}
