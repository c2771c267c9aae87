/*
 * Asks the engine's current input afresh on each read, through one shared helper, and stores no
 * key state.
 */
using Quarn.Engine.Input;

namespace Quarn.Client.Core.Utilities;

/// <summary>Modifier keys, either side counting; false without a running engine.</summary>
public static class ControlKeys
{
    public static bool IsAlt => Either(KeyCode.RightAlt, KeyCode.LeftAlt);

    public static bool IsControl => Either(KeyCode.RightControl, KeyCode.LeftControl);

    public static bool IsShift => Either(KeyCode.RightShift, KeyCode.LeftShift);

    /// <summary>
    /// A null Runtime or Input fails the pattern, so GetKey is not reached.
    /// </summary>
    private static bool Either(KeyCode a, KeyCode b) => ClientServices.Runtime?.Input is { } input && (input.GetKey(a) || input.GetKey(b));
}
