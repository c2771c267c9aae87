using System.Numerics;

namespace Quarn.Engine.Input;

/// <summary>
/// The devices with synthesised input laid over them: keys and buttons the overlay holds count as held, its typed
/// text and wheel add to the devices', and once the overlay has placed the mouse its position wins, so a script
/// does not fight a real pointer resting somewhere in the window.
/// </summary>
public sealed class OverlayInput(IInputSource devices) : IInputSource
{
    private readonly bool[] _keys = new bool[KeyCodes.Count];
    private readonly Queue<char> _typed = new();
    private Vector2 _wheel;
    private Vector2 _mouse;
    private bool _mousePlaced;

    /// <summary>A gamepad the overlay plugs in, holding these buttons over the devices' own; null unplugs it.</summary>
    public GamepadButtons? Pad { get; set; }

    /// <summary>Where the overlay placed the mouse (bottom-left origin), or null while the devices' pointer counts.</summary>
    public Vector2? MousePosition => _mousePlaced ? _mouse : null;

    public bool IsHeld(KeyCode key) => (uint)key < KeyCodes.Count && _keys[(int)key];

    public void Hold(KeyCode key)
    {
        if ((uint)key < KeyCodes.Count)
        {
            _keys[(int)key] = true;
        }
    }

    public void Release(KeyCode key)
    {
        if ((uint)key < KeyCodes.Count)
        {
            _keys[(int)key] = false;
        }
    }

    public void ReleaseAll() => Array.Clear(_keys);

    /// <summary>Places the mouse, in window pixels from the bottom-left.</summary>
    public void MoveMouse(Vector2 position)
    {
        _mouse = position;
        _mousePlaced = true;
    }

    public void Scroll(Vector2 delta) => _wheel += delta;

    /// <summary>Queues text; each frame takes as much as one frame carries.</summary>
    public void Type(string text)
    {
        foreach (char c in text)
        {
            _typed.Enqueue(c);
        }
    }

    /// <summary>Characters queued and not yet delivered.</summary>
    public int PendingTyped => _typed.Count;

    public void Poll(InputSnapshot into)
    {
        devices.Poll(into);
        var keys = into.Keys;
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] |= _keys[i];
        }
        if (_mousePlaced)
        {
            into.MousePosition = _mouse;
            into.MousePresent = true;
        }
        if (Pad is { } pad)
        {
            into.Gamepad.Connected = true;
            into.Gamepad.Buttons |= pad;
        }
        into.Wheel += _wheel;
        _wheel = Vector2.Zero;
        while (_typed.Count > 0 && into.TypedCount < InputSnapshot.MaxTypedPerFrame)
        {
            into.AddTyped(_typed.Dequeue());
        }
    }
}
