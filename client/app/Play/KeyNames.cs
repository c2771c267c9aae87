/*
 * Turns the key names of a play script into engine key codes. TryParse works out letters, digits
 * and function keys from the text itself and looks other names up in a frozen table, where two
 * names may share a code, as enter and return do. Length is tested first, so a one-character name
 * never reaches the table.
 */
using System.Collections.Frozen;
using Quarn.Engine.Input;

namespace Quarn.Client.Play;

/// <summary>The key names a play script may use, onto the engine's key codes.</summary>
public static class KeyNames
{
    private static readonly FrozenDictionary<string, KeyCode> s_named = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase)
    {
        ["enter"] = KeyCode.Enter,
        ["return"] = KeyCode.Enter,
        ["escape"] = KeyCode.Escape,
        ["esc"] = KeyCode.Escape,
        ["space"] = KeyCode.Space,
        ["slash"] = KeyCode.Slash,
        ["tab"] = KeyCode.Tab,
        ["backspace"] = KeyCode.Backspace,
        ["delete"] = KeyCode.Delete,
        ["up"] = KeyCode.ArrowUp,
        ["down"] = KeyCode.ArrowDown,
        ["left"] = KeyCode.ArrowLeft,
        ["right"] = KeyCode.ArrowRight,
        ["shift"] = KeyCode.LeftShift,
        ["ctrl"] = KeyCode.LeftControl,
        ["control"] = KeyCode.LeftControl,
        ["alt"] = KeyCode.LeftAlt,
        ["backquote"] = KeyCode.BackQuote,
        ["pageup"] = KeyCode.PageUp,
        ["pagedown"] = KeyCode.PageDown,
        ["home"] = KeyCode.Home,
        ["end"] = KeyCode.End,
        ["minus"] = KeyCode.Minus,
        ["equals"] = KeyCode.Equals,
        ["leftbracket"] = KeyCode.LeftBracket,
        ["rightbracket"] = KeyCode.RightBracket,
        ["mouse1"] = KeyCode.MouseLeft,
        ["mouse2"] = KeyCode.MouseRight,
        ["mouse3"] = KeyCode.MouseMiddle,
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    /// <summary>Reads a key name: a letter, a digit, f1..f12 or one of the named keys, in any case.</summary>
    public static bool TryParse(string name, out KeyCode key)
    {
        key = KeyCode.None;
        if (name.Length == 1)
        {
            char c = char.ToLowerInvariant(name[0]);
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9')
            {
                // Relies on the engine numbering letter and digit keys by their lower-case
                // character: 'A' becomes 'a', which is 97, and is cast as it is.
                key = (KeyCode)c;
                return true;
            }
            return false;
        }
        // NumberStyles.None admits digits alone, so "f+1" is refused here, as "f13" is by the
        // range; both then fall through to the table, which lacks them. "f12" becomes F1 + 11,
        // which needs the function keys numbered in a row.
        if (name.Length is 2 or 3 && name[0] is 'f' or 'F'
            && int.TryParse(name.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int f)
            && f is >= 1 and <= 12)
        {
            key = KeyCode.F1 + (f - 1);
            return true;
        }
        return s_named.TryGetValue(name, out key);
    }
}
