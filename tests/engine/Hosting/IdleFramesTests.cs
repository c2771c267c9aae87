/*
 * Checks when a host may leave out a frame because nothing on screen would change. Host plays the
 * part of a real host loop: it moves the fake clock one tick, asks MayIdle, and runs a frame only
 * on a refusal, so the number it returns tells how often idling was denied. Tests first give leave
 * through AllowIdle and run long enough for the scene to settle, then disturb it and look at the
 * next tick. The clock must move before MayIdle is asked, as idling depends on time passed.
 */
using Microsoft.Extensions.Logging;
using Quarn.Engine.Hosting;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Hosting;

public sealed class IdleFramesTests : IDisposable
{
    private const double Tick = 1.0 / 60;
    private readonly HeadlessRuntime _t = new(HeadlessRuntimeOptions.EngineDefaults with { FirstFrame = true });
    private readonly IdleFrames _idle;
    /// <summary>
    /// The scene's check reads this field each time it is called, so a test can make the scene busy
    /// later without giving leave anew.
    /// </summary>
    private bool _quiet = true;

    public IdleFramesTests() => _idle = new IdleFrames(_t.Runtime);

    private Runtime Runtime => _t.Runtime;

    /// <summary>What a host does for <paramref name="seconds"/>: each tick it runs a frame unless it may leave it out.</summary>
    private int Host(double seconds, bool hostBusy = false)
    {
        int frames = 0;
        // The division can land a hair below a whole number, where a bare cast would lose a tick;
        // rounding gives 180 ticks for 3 s.
        for (int i = 0; i < (int)Math.Round(seconds / Tick); i++)
        {
            _t.Clock.Advance(Tick);
            if (!_idle.MayIdle(hostBusy))
            {
                Runtime.RunFrame();
                frames++;
            }
        }
        return frames;
    }

    private void AllowIdle() => Runtime.AllowIdleFrames(() => _quiet);

    [Fact]
    public void Without_the_scene_s_leave_every_frame_runs()
    {
        Assert.Equal(180, Host(3));
        Assert.False(_idle.Idling);
    }

    [Fact]
    public void A_quiet_scene_runs_frames_while_it_settles_then_leaves_them_out_but_for_a_refresh()
    {
        AllowIdle();
        int settling = Host(_idle.SettleSeconds + 0.1);
        // Some 30 frames at 60 a second put the settling time near half a second. The extra 0.1 s
        // adds ticks that must already be left out, and the spare frame allows for rounding at the
        // boundary.
        Assert.InRange(settling, 30, 31);
        Assert.True(_idle.Idling);
        long before = Runtime.Time.FrameCount;
        // Ten seconds of nothing: only the refreshes draw.
        int frames = Host(10);
        Assert.InRange(frames, 1, 2);
        // Left-out ticks must not raise the frame count: it grows by the frames run and nothing
        // more.
        Assert.Equal(before + frames, Runtime.Time.FrameCount);
    }

    /// <summary>
    /// Each name needs a case in the first switch of the test below, which makes the thing happen.
    /// The second switch covers only those whose effect can be read after the frame.
    /// </summary>
    public static TheoryData<string> Wakers() =>
    [
        "key down", "key held", "mouse moved", "wheel", "typed", "gamepad", "posted", "delay", "scene busy", "host busy", "new scene",
    ];

    [Theory]
    [MemberData(nameof(Wakers))]
    public void Anything_arriving_runs_the_next_frame_and_the_frame_sees_it(string what)
    {
        AllowIdle();
        Host(2);
        Assert.True(_idle.Idling);
        bool ran = false;
        bool hostBusy = false;
        switch (what)
        {
            case "key down":
                _t.Input.Hold(KeyCode.A);
                break;
            case "key held":
                _t.Input.Hold(KeyCode.A);
                // Two seconds outlast the settling time, so the press itself is old news and only
                // the key still being down can refuse idling.
                Host(2);
                break;
            case "mouse moved":
                _t.Input.MoveMouse(40, 30);
                break;
            case "wheel":
                _t.Input.Scroll(0, 1);
                break;
            case "typed":
                _t.Input.Type("q");
                break;
            case "gamepad":
                _t.Input.Gamepad = new GamepadSnapshot { Connected = true, Buttons = GamepadButtons.South };
                break;
            case "posted":
                Runtime.MainThread.Post(() => ran = true);
                break;
            case "delay":
                // Ten seconds is longer than the one-second run at the end, so the delay is
                // pending throughout.
                _ = Runtime.MainThread.Delay(10);
                break;
            case "scene busy":
                _quiet = false;
                break;
            case "host busy":
                hostBusy = true;
                break;
            case "new scene":
                // The new scene never gives leave to idle. Its 60 frames at the end show that the
                // old scene's leave does not carry over.
                Runtime.Scenes.Register("next", static _ => { });
                Runtime.Scenes.Load("next");
                break;
        }
        _t.Clock.Advance(Tick);
        // Asked before the frame runs, so the waiting input must be noticed without being used up;
        // the checks after RunFrame prove the frame still gets it.
        Assert.False(_idle.MayIdle(hostBusy));
        Runtime.RunFrame();
        switch (what)
        {
            case "key down":
                Assert.True(Runtime.Input.GetKeyDown(KeyCode.A));
                break;
            case "key held":
                Assert.True(Runtime.Input.GetKey(KeyCode.A));
                break;
            case "mouse moved":
                Assert.Equal(new System.Numerics.Vector2(40, 30), Runtime.Input.MousePosition);
                break;
            case "wheel":
                Assert.Equal(1, Runtime.Input.Wheel.Y);
                break;
            case "typed":
                Assert.Equal("q", Runtime.Input.Typed.ToString());
                break;
            case "gamepad":
                Assert.True(Runtime.Input.GetGamepadButtonDown(GamepadButtons.South));
                break;
            case "posted":
                Assert.True(ran);
                break;
        }
        // Something that lasts keeps the frames coming.
        if (what is "key held" or "delay" or "scene busy" or "host busy" or "new scene")
        {
            // A full second is about twice the settling time, so 60 frames cannot be explained by
            // settling alone.
            Assert.Equal(60, Host(1, hostBusy));
        }
    }

    [Fact]
    public void Left_out_frames_pass_no_game_time()
    {
        AllowIdle();
        Host(1);
        double before = Runtime.Time.UnscaledTime;
        Host(60);
        Assert.True(_idle.Idling);
        _t.Input.Hold(KeyCode.ArrowRight);
        _t.Clock.Advance(Tick);
        Assert.False(_idle.MayIdle());
        Runtime.RunFrame();
        // A key pressed after a quiet minute moves things one frame's worth, not a stall's.
        Assert.Equal(Tick, Runtime.Time.UnscaledDelta, 4);
        // At one or two refreshes per ten seconds, the idle minute runs 6 to 12 frames of 1/60 s.
        // With the key's frame that is at most about 0.22 s of game time.
        Assert.InRange(Runtime.Time.UnscaledTime - before, 0, 0.3);
    }

    [Fact]
    public void A_failing_scene_check_keeps_every_frame_and_is_logged_once()
    {
        Runtime.AllowIdleFrames(static () => throw new InvalidOperationException("broken"));
        // A check that throws counts as not quiet. Settling alone would have ended after about 30
        // of these 120 ticks.
        Assert.Equal(120, Host(2));
        Assert.Single(_t.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void The_leave_taken_back_runs_every_frame_again()
    {
        AllowIdle();
        Host(1);
        Assert.True(_idle.Idling);
        // Null withdraws the leave, and it must count from the very next tick, since all 60 are
        // expected to run.
        Runtime.AllowIdleFrames(null);
        Assert.Equal(60, Host(1));
    }

    public void Dispose() => _t.Dispose();
}
