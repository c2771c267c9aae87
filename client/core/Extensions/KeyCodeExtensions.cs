/*
 * Turns a key code into short display text by testing the digit range, then the mouse range, then
 * a switch of fixed names, and falls back to the enum's own name or the bare number.
 */
using System.Collections.Immutable;
using System.Globalization;
using Quarn.Engine.Input;

namespace Quarn.Client.Core.Extensions;

public static class KeyCodeExtensions
{
    /// <summary>
    /// Entry i labels code 323 + i, so order and length must match the range tested in
    /// GetLabelValue.
    /// </summary>
    private static readonly ImmutableArray<string> s_mouse = ["M1", "M2", "M3", "M4", "M5", "M6", "M7"];

    /// <summary>The short label of a key for bindings and hints ("L Shift", "M1", "7"); other keys by their engine name.</summary>
    public static string GetLabelValue(this KeyCode key)
    {
        int code = (int)key;
        if (code is >= 48 and <= 57)
        {
            // These codes equal the characters '0' to '9': 55 gives "7".
            return ((char)code).ToString();
        }
        if (code is >= 323 and <= 329)
        {
            return s_mouse[code - 323];
        }
        // A value KeyCode does not define shows as its number.
        return code switch
        {
            91 => "L Bracket",
            93 => "R Bracket",
            273 => "Up",
            274 => "Down",
            275 => "Right",
            276 => "Left",
            303 => "R Shift",
            304 => "L Shift",
            305 => "R Ctrl",
            306 => "L Ctrl",
            307 => "R Alt",
            308 => "L Alt",
            309 => "R Cmd",
            310 => "L Cmd",
            _ => Enum.IsDefined(key) ? key.ToString() : code.ToString(CultureInfo.InvariantCulture),
        };
    }
}
