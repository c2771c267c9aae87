using Quarn.Engine;
using Quarn.Engine.Input;

namespace Quarn.Client.Ui.Frame;

/// <summary>
/// Turns the gamepad's left stick and direction pad into whole steps: one at once, then after 0.5 s of holding
/// one about every 0.04 s (at most one a frame). Also reports the select (south) and back (east) buttons.
/// One value per user, polled once a frame by its owner.
/// </summary>
public struct ControllerNavigation
{
    public const float RepeatDelay = 0.5f;
    public const float RepeatInterval = 0.04f;

    private float _lastPulse;
    private float _startTime;
    private (int X, int Y) _lastDelta;

    public static bool GetSelect(InputState input) => input.Gamepad.Connected && input.GetGamepadButtonDown(GamepadButtons.South);

    public static bool GetBack(InputState input) => input.Gamepad.Connected && input.GetGamepadButtonDown(GamepadButtons.East);

    /// <summary>The step to take this frame (x right, y up), or (0, 0).</summary>
    public (int X, int Y) GetDelta(Runtime runtime, bool stick = true, bool dpad = true)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return GetDelta(GetActiveDelta(runtime.Input, stick, dpad), (float)runtime.Time.Time);
    }

    internal (int X, int Y) GetDelta((int X, int Y) d, float now)
    {
        if (d != _lastDelta)
        {
            _lastDelta = d;
            _lastPulse = _startTime = now;
            return d;
        }
        if (d == (0, 0))
        {
            return (0, 0);
        }
        if (now - _startTime > RepeatDelay && now - _lastPulse > RepeatInterval)
        {
            _lastPulse = now;
            return d;
        }
        return (0, 0);
    }

    /// <summary>The stick's step when asked for and non-zero, else the pad's when asked for.</summary>
    public static (int X, int Y) GetActiveDelta(InputState input, bool stick, bool dpad)
    {
        var d = stick ? GetDeltaStick(input) : (0, 0);
        if (d == (0, 0) && dpad)
        {
            d = GetDeltaDpad(input);
        }
        return d;
    }

    /// <summary>Each axis rounded half to even, so an axis must pass 0.5 to count.</summary>
    public static (int X, int Y) GetDeltaStick(InputState input)
    {
        var pad = input.Gamepad;
        return pad.Connected ? (Round(pad.LeftStick.X), Round(pad.LeftStick.Y)) : (0, 0);
    }

    public static (int X, int Y) GetDeltaDpad(InputState input)
    {
        if (!input.Gamepad.Connected)
        {
            return (0, 0);
        }
        int x = (input.GetGamepadButton(GamepadButtons.DpadRight) ? 1 : 0) - (input.GetGamepadButton(GamepadButtons.DpadLeft) ? 1 : 0);
        int y = (input.GetGamepadButton(GamepadButtons.DpadUp) ? 1 : 0) - (input.GetGamepadButton(GamepadButtons.DpadDown) ? 1 : 0);
        return (x, y);
    }

    private static int Round(float v) => float.IsFinite(v) ? (int)MathF.Round(Math.Clamp(v, -1f, 1f)) : 0;
}

/// <summary>A held key as a stream of pulses: one on the press, then after 0.5 s one about every 0.04 s.</summary>
public struct KeyRepeater
{
    private float _lastPulse;
    private float _startTime;
    private bool _lastDown;

    public bool GetPulse(Runtime runtime, KeyCode key)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return GetPulse(runtime.Input.GetKey(key), (float)runtime.Time.Time);
    }

    internal bool GetPulse(bool down, float now)
    {
        if (down != _lastDown)
        {
            _lastDown = down;
            _lastPulse = _startTime = now;
            return down;
        }
        if (!down)
        {
            return false;
        }
        if (now - _startTime > ControllerNavigation.RepeatDelay && now - _lastPulse > ControllerNavigation.RepeatInterval)
        {
            _lastPulse = now;
            return true;
        }
        return false;
    }
}
