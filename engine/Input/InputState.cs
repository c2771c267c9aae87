using System.Numerics;

namespace Quarn.Engine.Input;

/// <summary>
/// What the devices did this frame, read by game code: keys (and mouse buttons by key code) held, down and up;
/// typed characters; the mouse with its origin at the bottom-left of the window; touches; the current gamepad.
/// </summary>
public sealed class InputState
{
    private readonly IInputSource _source;
    private InputSnapshot _now = new();
    private InputSnapshot _before = new();
    // The devices read between frames by a host leaving frames out; the next frame takes it instead of reading again.
    private InputSnapshot? _early;
    private bool _earlyTaken;
    private readonly Touch[] _touches = new Touch[InputSnapshot.MaxTouches * 2];
    private int _touchCount;
    private bool _first = true;

    internal InputState(IInputSource source) => _source = source;

    /// <summary>Reads the devices; the runtime calls this first in every frame.</summary>
    internal void Poll()
    {
        (_before, _now) = (_now, _before);
        _before.CopyTo(_now);
        _now.ClearTransient();
        _source.Poll(_now);
        if (_earlyTaken)
        {
            // What lasts one read (typed text, the wheel) was taken by the read ahead; held state is read fresh.
            _earlyTaken = false;
            _now.Wheel += _early!.Wheel;
            if (_early.TypedCount > 0)
            {
                int fresh = Math.Min(_now.TypedCount, InputSnapshot.MaxTypedPerFrame - _early.TypedCount);
                Array.Copy(_now.Typed, 0, _now.Typed, _early.TypedCount, fresh);
                Array.Copy(_early.Typed, _now.Typed, _early.TypedCount);
                _now.TypedCount = _early.TypedCount + fresh;
            }
        }
        if (_first)
        {
            // Keys already held when the runtime starts do not count as pressed in the first frame.
            _now.CopyTo(_before);
            _before.ClearTransient();
            _first = false;
        }
        UpdateTouches();
    }

    /// <summary>
    /// Reads the devices between frames and tells whether anything differs from this frame's state (a key or button
    /// held or changed, the pointer moved, the wheel turned, text typed, a finger or the gamepad moved). What was
    /// read once (typed text, the wheel) goes to the next frame, so nothing read here is lost.
    /// </summary>
    internal bool ReadAhead()
    {
        _early ??= new InputSnapshot();
        _now.CopyTo(_early);
        _early.ClearTransient();
        _source.Poll(_early);
        _earlyTaken = true;
        return _first || Differs(_early, _now);
    }

    private static bool Differs(InputSnapshot next, InputSnapshot now)
    {
        if (next.TypedCount > 0 || next.Wheel != Vector2.Zero || next.MousePosition != now.MousePosition
            || next.MousePresent != now.MousePresent || next.TouchCount != now.TouchCount)
        {
            return true;
        }
        // A held key matters even unchanged: holding one pans, repeats or paints.
        if (Array.IndexOf(next.Keys, true) >= 0 || !next.Keys.AsSpan().SequenceEqual(now.Keys))
        {
            return true;
        }
        for (int i = 0; i < next.TouchCount; i++)
        {
            if (next.Touches[i] != now.Touches[i])
            {
                return true;
            }
        }
        var (a, b) = (next.Gamepad, now.Gamepad);
        // A pad held away from rest counts as a held key.
        return a.Connected != b.Connected || a.Buttons != 0 || b.Buttons != 0 || a.LeftStick != Vector2.Zero || a.RightStick != Vector2.Zero
            || a.LeftTrigger != 0 || a.RightTrigger != 0 || a.LeftStick != b.LeftStick || a.RightStick != b.RightStick;
    }

    public bool GetKey(KeyCode key) => InRange(key) && _now.Keys[(int)key];

    public bool GetKeyDown(KeyCode key) => InRange(key) && _now.Keys[(int)key] && !_before.Keys[(int)key];

    public bool GetKeyUp(KeyCode key) => InRange(key) && !_now.Keys[(int)key] && _before.Keys[(int)key];

    /// <summary>Any key or mouse button held.</summary>
    public bool AnyKey => Array.IndexOf(_now.Keys, true) >= 0;

    /// <summary>Any key or mouse button went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            var now = _now.Keys;
            var before = _before.Keys;
            for (int i = 0; i < now.Length; i++)
            {
                if (now[i] && !before[i])
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The first key that went down this frame, or None (for binding controls).</summary>
    public KeyCode FirstKeyDown
    {
        get
        {
            for (int i = 1; i < _now.Keys.Length; i++)
            {
                if (_now.Keys[i] && !_before.Keys[i])
                {
                    return (KeyCode)i;
                }
            }
            return KeyCode.None;
        }
    }

    /// <summary>Characters typed this frame, in order.</summary>
    public ReadOnlySpan<char> Typed => _now.Typed.AsSpan(0, _now.TypedCount);

    public bool GetMouseButton(MouseButton b) => GetKey(KeyCodes.FromMouse(b));

    public bool GetMouseButtonDown(MouseButton b) => GetKeyDown(KeyCodes.FromMouse(b));

    public bool GetMouseButtonUp(MouseButton b) => GetKeyUp(KeyCodes.FromMouse(b));

    /// <summary>Pointer position in window pixels, origin at the bottom-left.</summary>
    public Vector2 MousePosition => _now.MousePosition;

    public Vector2 MouseDelta => _now.MousePosition - _before.MousePosition;

    public bool MousePresent => _now.MousePresent;

    /// <summary>Wheel movement this frame (+y away from the user).</summary>
    public Vector2 Wheel => _now.Wheel;

    public int TouchCount => _touchCount;

    public Touch GetTouch(int index) =>
        (uint)index < (uint)_touchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The current gamepad (the first connected one); a disconnected pad reads centred and released.</summary>
    public GamepadSnapshot Gamepad => _now.Gamepad.Connected ? _now.Gamepad : default;

    public bool GetGamepadButton(GamepadButtons b) => (Gamepad.Buttons & b) != 0;

    public bool GetGamepadButtonDown(GamepadButtons b) =>
        (Gamepad.Buttons & b) != 0 && (_before.Gamepad.Connected ? _before.Gamepad.Buttons & b : 0) == 0;

    public bool GetGamepadButtonUp(GamepadButtons b) =>
        (Gamepad.Buttons & b) == 0 && (_before.Gamepad.Connected ? _before.Gamepad.Buttons & b : 0) != 0;

    private static bool InRange(KeyCode key) => (uint)key < KeyCodes.Count;

    private void UpdateTouches()
    {
        _touchCount = 0;
        for (int i = 0; i < _now.TouchCount; i++)
        {
            var (id, pos) = _now.Touches[i];
            var phase = TouchPhase.Began;
            for (int j = 0; j < _before.TouchCount; j++)
            {
                if (_before.Touches[j].Id == id)
                {
                    phase = _before.Touches[j].Position == pos ? TouchPhase.Stationary : TouchPhase.Moved;
                    break;
                }
            }
            _touches[_touchCount++] = new Touch(id, phase, pos);
        }
        // Fingers lifted since the last frame are reported once as ended, at their last position.
        for (int j = 0; j < _before.TouchCount; j++)
        {
            var (id, pos) = _before.Touches[j];
            bool still = false;
            for (int i = 0; i < _now.TouchCount && !still; i++)
            {
                still = _now.Touches[i].Id == id;
            }
            if (!still)
            {
                _touches[_touchCount++] = new Touch(id, TouchPhase.Ended, pos);
            }
        }
    }
}
