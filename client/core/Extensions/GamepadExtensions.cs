using Quarn.Engine.Input;

namespace Quarn.Client.Core.Extensions;

/// <summary>Edges of gamepad buttons against a state the caller remembers between frames.</summary>
public static class GamepadExtensions
{
    /// <summary>
    /// (pressed now, released now) of a button whose value is above 0 while held, then remembers whether it is held.
    /// An absent button (null) gives (false, false) and leaves the remembered state alone.
    /// </summary>
    public static (bool Pressed, bool Released) GetStateChange(float? value, ref bool state)
    {
        if (value is not { } v)
        {
            return (false, false);
        }
        bool held = v > 0f;
        var change = (held && !state, !held && state);
        state = held;
        return change;
    }

    /// <summary>The edges of a button of the frame's gamepad; without a connected gamepad the button is absent.</summary>
    public static (bool Pressed, bool Released) GetStateChange(this InputState input, GamepadButtons button, ref bool state)
    {
        ArgumentNullException.ThrowIfNull(input);
        float? value = input.Gamepad.Connected ? ((input.Gamepad.Buttons & button) != 0 ? 1f : 0f) : null;
        return GetStateChange(value, ref state);
    }

    public static bool GetDown(float? value, ref bool state) => GetStateChange(value, ref state).Pressed;

    public static bool GetUp(float? value, ref bool state) => GetStateChange(value, ref state).Released;

    public static bool GetDown(this InputState input, GamepadButtons button, ref bool state) => input.GetStateChange(button, ref state).Pressed;

    public static bool GetUp(this InputState input, GamepadButtons button, ref bool state) => input.GetStateChange(button, ref state).Released;
}
