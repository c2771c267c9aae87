/*
 * Stores the device state that test code sets through chainable calls and writes it into a
 * snapshot on each Poll. Keys, mouse, gamepad and touches are written again on every poll, while
 * wheel and typed text are used up by the first one, including a poll made by
 * InputState.ReadAhead.
 */
using System.Numerics;

namespace Quarn.Engine.Input;

/// <summary>
/// An input source driven by test code: held keys and the mouse stay as set until changed; wheel and typed
/// text last one frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _keys = new bool[KeyCodes.Count];
    private readonly List<(int Id, Vector2 Position)> _touches = [];
    private readonly List<char> _typed = [];
    private Vector2 _wheel;

    public Vector2 MousePosition { get; set; }

    public GamepadSnapshot Gamepad;

    public ScriptedInput Hold(KeyCode key)
    {
        // Indexes without a range check, so a code outside 0 to 329 throws, unlike
        // OverlayInput.Hold, which ignores it.
        _keys[(int)key] = true;
        return this;
    }

    public ScriptedInput Release(KeyCode key)
    {
        _keys[(int)key] = false;
        return this;
    }

    public ScriptedInput ReleaseAll()
    {
        Array.Clear(_keys);
        return this;
    }

    public ScriptedInput MoveMouse(float x, float y)
    {
        MousePosition = new Vector2(x, y);
        return this;
    }

    /// <summary>Wheel movement for the next frame only.</summary>
    public ScriptedInput Scroll(float dx, float dy)
    {
        // Calls before a poll add up: two of (0, 1) deliver (0, 2).
        _wheel += new Vector2(dx, dy);
        return this;
    }

    /// <summary>Characters typed in the next frame only.</summary>
    public ScriptedInput Type(string text)
    {
        _typed.AddRange(text);
        return this;
    }

    public ScriptedInput TouchDown(int id, float x, float y)
    {
        // Dropping the id first keeps one entry per finger, which lets TouchMove reuse this
        // method.
        TouchUp(id);
        _touches.Add((id, new Vector2(x, y)));
        return this;
    }

    public ScriptedInput TouchMove(int id, float x, float y) => TouchDown(id, x, y);

    public ScriptedInput TouchUp(int id)
    {
        // An id that is not down is ignored.
        _touches.RemoveAll(t => t.Id == id);
        return this;
    }

    public void Poll(InputSnapshot into)
    {
        Array.Copy(_keys, into.Keys, _keys.Length);
        into.MousePosition = MousePosition;
        into.Wheel = _wheel;
        _wheel = Vector2.Zero;
        foreach (char c in _typed)
        {
            into.AddTyped(c);
        }
        _typed.Clear();
        // Rebuilding the list from zero makes lifted fingers disappear, which InputState then
        // reports as ended.
        into.TouchCount = 0;
        foreach (var (id, p) in _touches)
        {
            into.AddTouch(id, p);
        }
        into.Gamepad = Gamepad;
    }
}
