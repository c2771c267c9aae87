using System.Numerics;

namespace Quarn.Engine.Input;

/// <summary>Touch phases as seen by game code.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>A finger on the screen: id, phase and position in pixels from the bottom-left.</summary>
public readonly record struct Touch(int Id, TouchPhase Phase, Vector2 Position);

/// <summary>Gamepad buttons as flags.</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    South = 1 << 0,
    East = 1 << 1,
    West = 1 << 2,
    North = 1 << 3,
    LeftShoulder = 1 << 4,
    RightShoulder = 1 << 5,
    Start = 1 << 6,
    Select = 1 << 7,
    LeftStickPress = 1 << 8,
    RightStickPress = 1 << 9,
    DpadUp = 1 << 10,
    DpadDown = 1 << 11,
    DpadLeft = 1 << 12,
    DpadRight = 1 << 13,
}

/// <summary>One gamepad's state: sticks in -1..1 (+y up), triggers in 0..1 with 0 at rest.</summary>
public struct GamepadSnapshot
{
    public bool Connected;
    public Vector2 LeftStick;
    public Vector2 RightStick;
    public float LeftTrigger;
    public float RightTrigger;
    public GamepadButtons Buttons;
}

/// <summary>
/// Everything an input source reports for one frame. The runtime keeps two and compares them to find what
/// went down and up. Filled in place, so polling allocates nothing.
/// </summary>
public sealed class InputSnapshot
{
    public const int MaxTouches = 10;
    public const int MaxTypedPerFrame = 64;

    public readonly bool[] Keys = new bool[KeyCodes.Count];
    public Vector2 MousePosition;
    public bool MousePresent = true;
    public Vector2 Wheel;
    public readonly char[] Typed = new char[MaxTypedPerFrame];
    public int TypedCount;
    public readonly (int Id, Vector2 Position)[] Touches = new (int, Vector2)[MaxTouches];
    public int TouchCount;
    public GamepadSnapshot Gamepad;

    public void AddTyped(char c)
    {
        if (TypedCount < Typed.Length)
        {
            Typed[TypedCount++] = c;
        }
    }

    public void AddTouch(int id, Vector2 position)
    {
        if (TouchCount < Touches.Length)
        {
            Touches[TouchCount++] = (id, position);
        }
    }

    /// <summary>Clears what lasts one frame only (wheel, typed text).</summary>
    public void ClearTransient()
    {
        Wheel = Vector2.Zero;
        TypedCount = 0;
    }

    internal void CopyTo(InputSnapshot other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        other.MousePosition = MousePosition;
        other.MousePresent = MousePresent;
        other.Wheel = Wheel;
        Array.Copy(Typed, other.Typed, TypedCount);
        other.TypedCount = TypedCount;
        Array.Copy(Touches, other.Touches, TouchCount);
        other.TouchCount = TouchCount;
        other.Gamepad = Gamepad;
    }
}

/// <summary>A device layer that fills the snapshot once per frame.</summary>
public interface IInputSource
{
    /// <summary>Writes the current state into <paramref name="into"/>; transient fields start cleared.</summary>
    void Poll(InputSnapshot into);
}

/// <summary>A source with no devices: nothing pressed, the mouse at the origin.</summary>
public sealed class NoInput : IInputSource
{
    public void Poll(InputSnapshot into)
    {
    }
}
