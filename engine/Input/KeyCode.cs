/*
 * Numbers each key and mouse button so that a code serves directly as an index into the boolean
 * key tables of the input classes. InputState and OverlayInput check a code against KeyCodes.Count
 * before indexing, and both input sources size their tables by it. Mouse buttons share those
 * tables: FromMouse turns a MouseButton into its code, and InputState then answers for it as for a
 * key. Label turns a code into display text, computed for the consecutive runs (letters, digits, F
 * keys, keypad digits, mouse buttons) and looked up for the rest, so the order inside those runs
 * matters.
 */
namespace Quarn.Engine.Input;

/// <summary>
/// Key numbers as the game stores them in its settings: keys with a character use the code of the unshifted
/// character (letters lower case), the others have fixed numbers (arrows 273..276, F1 from 282, left Shift 304),
/// and the mouse buttons follow at 323..329.
/// </summary>
public enum KeyCode
{
    /// <summary>
    /// Doubles as "no key": InputState.FirstKeyDown starts its scan at index 1 and returns this
    /// when nothing went down.
    /// </summary>
    None = 0,
    Backspace = 8,
    Tab = 9,
    Enter = 13,
    Pause = 19,
    Escape = 27,
    Space = 32,
    Apostrophe = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    /// <summary>
    /// The digits equal the character codes of '0' to '9', which lets Label cast them straight to a
    /// char.
    /// </summary>
    Digit0 = 48,
    Digit1 = 49,
    Digit2 = 50,
    Digit3 = 51,
    Digit4 = 52,
    Digit5 = 53,
    Digit6 = 54,
    Digit7 = 55,
    Digit8 = 56,
    Digit9 = 57,
    Semicolon = 59,
    Equals = 61,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    BackQuote = 96,
    /// <summary>
    /// The letters must stay consecutive and equal to the lower-case character codes, because Label
    /// derives the capital by subtraction.
    /// </summary>
    A = 97,
    B = 98,
    C = 99,
    D = 100,
    E = 101,
    F = 102,
    G = 103,
    H = 104,
    I = 105,
    J = 106,
    K = 107,
    L = 108,
    M = 109,
    N = 110,
    O = 111,
    P = 112,
    Q = 113,
    R = 114,
    S = 115,
    T = 116,
    U = 117,
    V = 118,
    W = 119,
    X = 120,
    Y = 121,
    Z = 122,
    Delete = 127,
    /// <summary>
    /// Label gets the keypad digit from the distance to this value, so the ten codes must stay in a
    /// row.
    /// </summary>
    Keypad0 = 256,
    Keypad1 = 257,
    Keypad2 = 258,
    Keypad3 = 259,
    Keypad4 = 260,
    Keypad5 = 261,
    Keypad6 = 262,
    Keypad7 = 263,
    Keypad8 = 264,
    Keypad9 = 265,
    KeypadPeriod = 266,
    KeypadDivide = 267,
    KeypadMultiply = 268,
    KeypadMinus = 269,
    KeypadPlus = 270,
    KeypadEnter = 271,
    KeypadEquals = 272,
    ArrowUp = 273,
    ArrowDown = 274,
    ArrowRight = 275,
    ArrowLeft = 276,
    Insert = 277,
    Home = 278,
    End = 279,
    PageUp = 280,
    PageDown = 281,
    /// <summary>
    /// F1 to F12 must stay consecutive, since Label computes the number after the F from the
    /// distance to this one.
    /// </summary>
    F1 = 282,
    F2 = 283,
    F3 = 284,
    F4 = 285,
    F5 = 286,
    F6 = 287,
    F7 = 288,
    F8 = 289,
    F9 = 290,
    F10 = 291,
    F11 = 292,
    F12 = 293,
    NumLock = 300,
    CapsLock = 301,
    ScrollLock = 302,
    RightShift = 303,
    LeftShift = 304,
    RightControl = 305,
    LeftControl = 306,
    RightAlt = 307,
    LeftAlt = 308,
    LeftSuper = 311,
    RightSuper = 312,
    PrintScreen = 316,
    Menu = 319,
    /// <summary>
    /// The base for both FromMouse and Label; the seven mouse codes have to follow it in the order
    /// of MouseButton.
    /// </summary>
    MouseLeft = 323,
    MouseRight = 324,
    MouseMiddle = 325,
    MouseButton4 = 326,
    MouseButton5 = 327,
    MouseButton6 = 328,
    /// <summary>
    /// The highest code. Adding one above it means raising KeyCodes.Count too, or InputState would
    /// report the new key as not held.
    /// </summary>
    MouseButton7 = 329,
}

/// <summary>The mouse buttons, numbered from 0 (left); button n has key code 323 + n.</summary>
public enum MouseButton
{
    /// <summary>
    /// These values are offsets added to KeyCode.MouseLeft, so reordering them changes which key
    /// state a button reads.
    /// </summary>
    Left = 0,
    Right = 1,
    Middle = 2,
    Button4 = 3,
    Button5 = 4,
    Button6 = 5,
    Button7 = 6,
}

/// <summary>Facts about the key codes: how many there are, for tables indexed by key.</summary>
public static class KeyCodes
{
    /// <summary>Highest code plus one; key state tables are this long.</summary>
    public const int Count = 330;

    /// <summary>
    /// Middle gives 323 + 2 = 325. The button is not range-checked: 7 would give 330, which
    /// InputState's own check answers with false.
    /// </summary>
    public static KeyCode FromMouse(MouseButton button) => (KeyCode)((int)KeyCode.MouseLeft + (int)button);

    /// <summary>A label for menus and binding controls ("A", "Space", "Left Shift", "Mouse 1").</summary>
    public static string Label(KeyCode key)
    {
        int code = (int)key;
        if (key is >= KeyCode.A and <= KeyCode.Z)
        {
            // Upper and lower case lie 32 apart in ASCII: A is 97, and 97 - 32 = 65 is 'A'.
            return ((char)(code - 32)).ToString();
        }
        if (key is >= KeyCode.Digit0 and <= KeyCode.Digit9)
        {
            return ((char)code).ToString();
        }
        if (key is >= KeyCode.F1 and <= KeyCode.F12)
        {
            // F5 is 286, and 286 - 282 + 1 = 5. The invariant culture keeps the text the same on
            // every machine.
            return "F" + (code - (int)KeyCode.F1 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (key is >= KeyCode.Keypad0 and <= KeyCode.Keypad9)
        {
            // Keypad7 is 263, so '0' + 263 - 256 is '7'. Without the cast the sum would be
            // appended as a number.
            return "Keypad " + (char)('0' + code - (int)KeyCode.Keypad0);
        }
        if (key is >= KeyCode.MouseLeft and <= KeyCode.MouseButton7)
        {
            // Labels count from 1 while MouseButton counts from 0: MouseMiddle, 325, becomes
            // "Mouse 3".
            return "Mouse " + (char)('1' + code - (int)KeyCode.MouseLeft);
        }
        // Codes in the gaps between named keys reach the last arm, so 295 reads "Key 295" instead
        // of throwing.
        return key switch
        {
            KeyCode.None => "None",
            KeyCode.Backspace => "Backspace",
            KeyCode.Tab => "Tab",
            KeyCode.Enter => "Enter",
            KeyCode.Pause => "Pause",
            KeyCode.Escape => "Escape",
            KeyCode.Space => "Space",
            KeyCode.Apostrophe => "'",
            KeyCode.Comma => ",",
            KeyCode.Minus => "-",
            KeyCode.Period => ".",
            KeyCode.Slash => "/",
            KeyCode.Semicolon => ";",
            KeyCode.Equals => "=",
            KeyCode.LeftBracket => "[",
            KeyCode.Backslash => "\\",
            KeyCode.RightBracket => "]",
            KeyCode.BackQuote => "`",
            KeyCode.Delete => "Delete",
            KeyCode.KeypadPeriod => "Keypad .",
            KeyCode.KeypadDivide => "Keypad /",
            KeyCode.KeypadMultiply => "Keypad *",
            KeyCode.KeypadMinus => "Keypad -",
            KeyCode.KeypadPlus => "Keypad +",
            KeyCode.KeypadEnter => "Keypad Enter",
            KeyCode.KeypadEquals => "Keypad =",
            KeyCode.ArrowUp => "Up",
            KeyCode.ArrowDown => "Down",
            KeyCode.ArrowRight => "Right",
            KeyCode.ArrowLeft => "Left",
            KeyCode.Insert => "Insert",
            KeyCode.Home => "Home",
            KeyCode.End => "End",
            KeyCode.PageUp => "Page Up",
            KeyCode.PageDown => "Page Down",
            KeyCode.NumLock => "Num Lock",
            KeyCode.CapsLock => "Caps Lock",
            KeyCode.ScrollLock => "Scroll Lock",
            KeyCode.RightShift => "Right Shift",
            KeyCode.LeftShift => "Left Shift",
            KeyCode.RightControl => "Right Ctrl",
            KeyCode.LeftControl => "Left Ctrl",
            KeyCode.RightAlt => "Right Alt",
            KeyCode.LeftAlt => "Left Alt",
            KeyCode.LeftSuper => "Left Super",
            KeyCode.RightSuper => "Right Super",
            KeyCode.PrintScreen => "Print Screen",
            KeyCode.Menu => "Menu",
            _ => "Key " + code.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
    }
}
