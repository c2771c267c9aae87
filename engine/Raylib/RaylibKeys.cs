/*
 * Translates raylib key numbers into engine key codes through one table, built once when the type
 * is initialised and not changed afterwards. Polling walks the whole table through All, while Map
 * searches it for a single key. Both read the same pairs, so a key added in Build reaches both at
 * once.
 */
using Quarn.Engine.Input;
using Raylib_cs;

namespace Quarn.Engine.Raylib;

/// <summary>The one table from raylib's key numbers onto the engine's.</summary>
public static class RaylibKeys
{
    /// <summary>
    /// Filled by the static initialiser, so the table is complete before All or Map can read it.
    /// </summary>
    private static readonly (KeyboardKey From, KeyCode To)[] s_table = Build();

    /// <summary>Every mapped pair, for polling.</summary>
    public static ReadOnlySpan<(KeyboardKey From, KeyCode To)> All => s_table;

    /// <summary>The engine code of a raylib key, or None.</summary>
    public static KeyCode Map(KeyboardKey key)
    {
        // A linear search over 105 pairs, where the first match wins. A key without a pair falls
        // through to None.
        foreach (var (from, to) in s_table)
        {
            if (from == key)
            {
                return to;
            }
        }
        return KeyCode.None;
    }

    /// <summary>
    /// Engine codes must stay distinct across the pairs: RaylibInput.Poll assigns the state of one
    /// pair after another, so with two raylib keys on one code the later would overwrite the
    /// earlier, and holding the first would read as up.
    /// </summary>
    private static (KeyboardKey, KeyCode)[] Build()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        // Adding an offset works only because both enums number their letters in one unbroken run:
        // i = 2 pairs C with C.
        for (int i = 0; i < 26; i++)
        {
            list.Add((KeyboardKey.A + i, KeyCode.A + i));
        }
        // Two runs are filled side by side: i = 7 adds the 7 of the top row as Digit7 and the 7 of
        // the number pad as Keypad7, so the engine can tell them apart.
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Zero + i, KeyCode.Digit0 + i));
            list.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        // Covers F1 to F12; i = 11 gives the last pair.
        for (int i = 0; i < 12; i++)
        {
            list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        }
        // These keys are paired by name, one at a time, as no common offset is relied on here.
        // Some names differ between the two sides, such as Grave and BackQuote, or KpSubtract and
        // KeypadMinus.
        list.AddRange([
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Apostrophe, KeyCode.Apostrophe),
            (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Period, KeyCode.Period),
            (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Enter, KeyCode.Enter),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Right, KeyCode.ArrowRight),
            (KeyboardKey.Left, KeyCode.ArrowLeft),
            (KeyboardKey.Down, KeyCode.ArrowDown),
            (KeyboardKey.Up, KeyCode.ArrowUp),
            (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.CapsLock, KeyCode.CapsLock),
            (KeyboardKey.ScrollLock, KeyCode.ScrollLock),
            (KeyboardKey.NumLock, KeyCode.NumLock),
            (KeyboardKey.PrintScreen, KeyCode.PrintScreen),
            (KeyboardKey.Pause, KeyCode.Pause),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod),
            (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply),
            (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus),
            (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.KpEqual, KeyCode.KeypadEquals),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.LeftSuper, KeyCode.LeftSuper),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.RightSuper, KeyCode.RightSuper),
            (KeyboardKey.KeyboardMenu, KeyCode.Menu),
        ]);
        return [.. list];
    }
}
