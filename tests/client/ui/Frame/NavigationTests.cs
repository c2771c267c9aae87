/*
 * Checks how gamepad and key state turn into menu steps. Tests that need live input set it on the
 * shared UiRuntime with Pad, Hold or a snapshot, then call Frame, and only then read
 * Runtime.Input. The repeat tests mostly skip the runtime and pass a state and a time straight in,
 * so the exact moment of each pulse can be checked.
 */
using System.Numerics;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Input;

namespace Quarn.Client.Ui.Tests.Frame;

public sealed class NavigationTests : IDisposable
{
    private readonly UiRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Each axis is judged on its own and the limit is strict: 0.5 gives 0 while 0.51 gives 1. A
    /// negative y means down, so -1 on y steps to -1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0, 0, 0)]
    [InlineData(0.51f, 0, 1, 0)]
    [InlineData(-0.51f, 0.7f, -1, 1)]
    [InlineData(0.49f, -1f, 0, -1)]
    public void The_stick_must_pass_halfway_on_an_axis(float x, float y, int ex, int ey)
    {
        _t.Pad(stick: new Vector2(x, y));
        _t.Frame();
        Assert.Equal((ex, ey), ControllerNavigation.GetDeltaStick(_t.Runtime.Input));
    }

    [Fact]
    public void Stick_and_pad_the_stick_wins_when_it_steps_without_a_gamepad_nothing()
    {
        // Stick and pad disagree on purpose. The stick's answer is taken whole, not merged per
        // axis: a merge would give (1, -1) rather than (1, 0).
        _t.Pad(GamepadButtons.DpadDown | GamepadButtons.DpadLeft, new Vector2(1, 0));
        _t.Frame();
        var input = _t.Runtime.Input;
        Assert.Equal((1, 0), ControllerNavigation.GetActiveDelta(input, stick: true, dpad: true));
        Assert.Equal((-1, -1), ControllerNavigation.GetActiveDelta(input, stick: false, dpad: true));
        // A stick at 0.2 is below halfway and yields no step, so the pad's answer is used when it
        // is allowed.
        _t.Pad(GamepadButtons.DpadUp, new Vector2(0.2f, 0));
        _t.Frame();
        Assert.Equal((0, 1), ControllerNavigation.GetActiveDelta(input, stick: true, dpad: true));
        Assert.Equal((0, 0), ControllerNavigation.GetActiveDelta(input, stick: true, dpad: false));

        // The snapshot still carries buttons and a full stick, which shows that Connected alone is
        // enough to silence them.
        _t.Input.Gamepad = new GamepadSnapshot { Connected = false, Buttons = GamepadButtons.South | GamepadButtons.East | GamepadButtons.DpadUp, LeftStick = Vector2.One };
        _t.Frame();
        Assert.Equal((0, 0), ControllerNavigation.GetActiveDelta(input, true, true));
        Assert.False(ControllerNavigation.GetSelect(input));
        Assert.False(ControllerNavigation.GetBack(input));
    }

    [Fact]
    public void Select_and_back_are_the_south_and_east_buttons_on_the_frame_they_go_down()
    {
        _t.Pad(GamepadButtons.South);
        _t.Frame();
        Assert.True(ControllerNavigation.GetSelect(_t.Runtime.Input));
        Assert.False(ControllerNavigation.GetBack(_t.Runtime.Input));
        // South is still held here, so the second frame must not select again.
        _t.Frame();
        Assert.False(ControllerNavigation.GetSelect(_t.Runtime.Input));
        _t.Pad(GamepadButtons.South | GamepadButtons.East);
        _t.Frame();
        Assert.True(ControllerNavigation.GetBack(_t.Runtime.Input));
    }

    [Fact]
    public void Holding_a_direction_steps_at_once_after_half_a_second_then_every_four_hundredths()
    {
        var nav = new ControllerNavigation();
        var steps = new List<float>();
        var right = (1, 0);
        // 0.01 s frames over 1 s of holding.
        for (int i = 0; i <= 100; i++)
        {
            // The time is passed in, so no frames run. Steps are expected at 0, at about 0.5 and
            // then 0.04 to 0.06 apart; a gap of 0.04 from 0.5 gives at most 14 steps within the
            // second.
            float now = 10f + (i * 0.01f);
            if (nav.GetDelta(right, now) == right)
            {
                steps.Add(now - 10f);
            }
        }
        Assert.Equal(0f, steps[0]);
        Assert.InRange(steps[1], 0.5f, 0.52f);
        for (int i = 2; i < steps.Count; i++)
        {
            Assert.InRange(steps[i] - steps[i - 1], 0.04f, 0.06f);
        }
        Assert.InRange(steps.Count, 11, 14);

        // Right to down while held: a step at once in the new direction, and the delay starts again.
        Assert.Equal((0, -1), nav.GetDelta((0, -1), 11.005f));
        // 11.3 is 0.295 s after the turn and falls inside the new delay; 11.51 is 0.505 s after it
        // and steps.
        Assert.Equal((0, 0), nav.GetDelta((0, -1), 11.3f));
        Assert.Equal((0, -1), nav.GetDelta((0, -1), 11.51f));
        // Letting go reports the change once, then nothing.
        Assert.Equal((0, 0), nav.GetDelta((0, 0), 11.6f));
        Assert.Equal((0, 0), nav.GetDelta((0, 0), 12.6f));
    }

    [Fact]
    public void Key_repeater_pulses_on_press_then_after_the_delay_not_on_release()
    {
        var keys = new KeyRepeater();
        Assert.True(keys.GetPulse(true, 1f));
        // Exactly half a second is not enough, 0.51 is. The next pulse needs more than 0.03 s and
        // comes by 0.041 s.
        Assert.False(keys.GetPulse(true, 1.5f));
        Assert.True(keys.GetPulse(true, 1.51f));
        Assert.False(keys.GetPulse(true, 1.54f));
        Assert.True(keys.GetPulse(true, 1.551f));
        Assert.False(keys.GetPulse(false, 1.6f));
        Assert.False(keys.GetPulse(false, 3f));
        // The release cleared the repeat, so this press pulses at once.
        Assert.True(keys.GetPulse(true, 3.01f));

        // This overload takes the key state and the clock from the runtime: 0.45 s after the press
        // is too early, 0.55 s is past the delay.
        var live = new KeyRepeater();
        _t.Input.Hold(KeyCode.ArrowDown);
        _t.Frame(0.1);
        Assert.True(live.GetPulse(_t.Runtime, KeyCode.ArrowDown));
        _t.Frame(0.45);
        Assert.False(live.GetPulse(_t.Runtime, KeyCode.ArrowDown));
        _t.Frame(0.1);
        Assert.True(live.GetPulse(_t.Runtime, KeyCode.ArrowDown));
    }

    [Fact]
    public void Down_up_button_raises_its_events_on_press_and_release()
    {
        var obj = _t.Runtime.Scene.CreateObject("b");
        var b = obj.Add<DownUpButton>();
        int down = 0, up = 0;
        b.OnDown += () => down++;
        b.OnUp += () => up++;
        b.OnPointerDown(new Engine.UI.PointerEvent());
        b.OnPointerUp(new Engine.UI.PointerEvent());
        Assert.Equal((1, 1), (down, up));
    }
}
