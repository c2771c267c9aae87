/*
 * Turns script text into an ordered list of immutable PlayStep records that a run can play without
 * parsing anything again. Parse cuts the text into lines and hands each one to ParseLine, which
 * maps the verb to a kind, takes off a trailing time-out and then reads the arguments by that
 * kind's rules. The small readers at the end convert one argument each and throw
 * PlayScriptException with the line number, so one bad line stops the whole parse. Nothing is kept
 * between calls. A new step needs an enum member, a verb in Verb, an entry in Waits if it takes a
 * time-out, and a case in ParseLine if it takes arguments.
 */
using System.Globalization;
using Quarn.Engine.Input;

namespace Quarn.Client.Play;

/// <summary>What a script step does.</summary>
public enum PlayStepKind
{
    Wait,
    WaitWorld,
    WaitChat,
    WaitEntity,
    WaitScreen,
    WaitText,
    Key,
    /// <summary>
    /// Written in milliseconds in the script but stored in PlayStep.Seconds, unlike Wait, which is
    /// written in seconds.
    /// </summary>
    Hold,
    KeyDown,
    KeyUp,
    Click,
    ClickText,
    MoveMouse,
    HoverSlot,
    Type,
    WalkTo,
    AttackNearest,
    Interact,
    Snapshot,
    Screenshot,
    Quit,
    Drag,
    DoubleClick,
    ClickSlot,
    Pad,
    DrinkBelow,
    ClickTravel,
}

/// <summary>
/// One parsed line of a play script. <see cref="Text"/> carries the name, text or file the step names;
/// <see cref="X"/> and <see cref="Y"/> its pixels or tile; <see cref="Seconds"/> a wait's length or a hold's;
/// <see cref="Timeout"/> how long a waiting step may take before the script fails.
/// </summary>
public sealed record PlayStep(int Line, string Source, PlayStepKind Kind)
{
    /// <summary>
    /// Stays empty, not null, for steps that name nothing; for wait-world and attack-nearest an
    /// empty text means the script gave no name.
    /// </summary>
    public string Text { get; init; } = "";

    /// <summary>
    /// For attack-nearest this is the key from with=, and KeyCode.None when the line has none.
    /// </summary>
    public KeyCode Key { get; init; }

    /// <summary>
    /// The meaning depends on Kind: a pixel for click and move-mouse, a tile that may be negative
    /// for walk-to, a bar square for hover-slot, a percent for drink-below.
    /// </summary>
    public int X { get; init; }

    public int Y { get; init; }

    public double Seconds { get; init; }

    /// <summary>
    /// ParseLine fills this for every kind, so a value here does not show that the step waits;
    /// Waits tells that.
    /// </summary>
    public TimeSpan Timeout { get; init; }

    public MouseButton Button { get; init; }

    /// <summary>For attack-nearest: keep attacking until the target is dead.</summary>
    public bool UntilDead { get; init; }

    /// <summary>For walk-to: how many tiles off the target still count as arrived (a crowd may hold the tile itself).</summary>
    public int Within { get; init; }

    /// <summary>The buttons a <c>pad</c> step holds on the plugged-in gamepad until the next <c>pad</c> step.</summary>
    public GamepadButtons Pad { get; init; }
}

/// <summary>A script line that could not be read, with its line number.</summary>
public sealed class PlayScriptException(int line, string message) : FormatException($"line {line}: {message}")
{
    /// <summary>
    /// Counted from 1 when the script comes through Parse, with blank and comment lines included,
    /// so it matches what an editor shows.
    /// </summary>
    public int Line { get; } = line;
}

/// <summary>
/// Reads play scripts: one step per line, blank lines and <c>#</c> comments skipped, an optional
/// <c>timeout=S</c> at the end of a waiting step. The whole script is read before anything runs.
/// </summary>
public static class PlayScript
{
    /// <summary>How long a waiting step may take when its line gives no time-out.</summary>
    public static TimeSpan DefaultTimeout(PlayStepKind kind) => kind switch
    {
        PlayStepKind.WaitWorld => TimeSpan.FromSeconds(90),
        PlayStepKind.WalkTo => TimeSpan.FromSeconds(30),
        PlayStepKind.AttackNearest => TimeSpan.FromSeconds(30),
        _ => TimeSpan.FromSeconds(20),
    };

    public static IReadOnlyList<PlayStep> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<PlayStep>();
        // Splitting on the line feed alone is enough for Windows line ends too, because the Trim
        // below removes the carriage return left on each line.
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            // A # counts as a comment only at the start of a line; further along it belongs to the
            // step, so "type #1" keeps its text.
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            steps.Add(ParseLine(i + 1, line));
        }
        return steps;
    }

    /// <summary>
    /// Reads one line that holds a step. An empty line is not skipped here but fails as an unknown
    /// verb, which is why Parse filters those first.
    /// </summary>
    public static PlayStep ParseLine(int number, string line)
    {
        line = line.Trim();
        int space = line.IndexOf(' ', StringComparison.Ordinal);
        string verb = space < 0 ? line : line[..space];
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var kind = Verb(number, verb);
        TimeSpan? timeout = null;
        // The time-out has to come off before the arguments are split, or it would be counted as
        // one of them. For other kinds it is left in place as ordinary text.
        if (Waits(kind))
        {
            timeout = TakeTimeout(number, ref rest);
        }
        // Splitting drops repeated spaces, so steps that need their text exactly as written use
        // rest instead of args.
        var args = rest.Length == 0 ? [] : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var step = new PlayStep(number, line, kind) { Timeout = timeout ?? DefaultTimeout(kind) };
        switch (kind)
        {
            case PlayStepKind.Wait:
                Count(number, verb, args, 1, 1);
                return step with { Seconds = Seconds(number, args[0], "seconds") };
            case PlayStepKind.WaitWorld:
                // Without a name any world will do.
                return step with { Text = rest };
            case PlayStepKind.WaitChat or PlayStepKind.WaitEntity or PlayStepKind.WaitScreen or PlayStepKind.WaitText
                or PlayStepKind.ClickText or PlayStepKind.Type:
                if (rest.Length == 0)
                {
                    // Also reached when the line held only a time-out, as in "wait-chat
                    // timeout=5", since that has been cut from rest by now.
                    throw new PlayScriptException(number, $"{verb} needs a text");
                }
                return step with { Text = rest };
            case PlayStepKind.Key or PlayStepKind.KeyDown or PlayStepKind.KeyUp:
                Count(number, verb, args, 1, 1);
                return step with { Key = Key(number, args[0]) };
            case PlayStepKind.Hold:
                Count(number, verb, args, 2, 2);
                // "hold KEY 250" gives 0.25 seconds. Dividing by 1000.0 rather than 1000 keeps the
                // fraction, and the minimum of 1 refuses a hold of no length.
                return step with { Key = Key(number, args[0]), Seconds = Whole(number, args[1], "milliseconds", 1) / 1000.0 };
            case PlayStepKind.Click:
                Count(number, verb, args, 2, 3);
                return step with
                {
                    X = Whole(number, args[0], "x", 0),
                    Y = Whole(number, args[1], "y", 0),
                    Button = args.Length == 3 ? ButtonName(number, args[2]) : MouseButton.Left,
                };
            case PlayStepKind.MoveMouse:
                Count(number, verb, args, 2, 2);
                return step with { X = Whole(number, args[0], "x", 0), Y = Whole(number, args[1], "y", 0) };
            case PlayStepKind.HoverSlot:
                Count(number, verb, args, 1, 1);
                // An inventory place (slot:N, pickup:N) points at that cell; a bare number at a square of the bar.
                if (args[0].Contains(':', StringComparison.Ordinal) && PlaySlotSteps.IsPlace(args[0]))
                {
                    return step with { Text = args[0] };
                }
                // A word with a colon that IsPlace refuses also ends up here, and fails as not
                // being a whole number.
                return step with { X = Whole(number, args[0], "slot", 0) };
            case PlayStepKind.WalkTo:
                Count(number, verb, args, 2, 3);
                return step with
                {
                    X = Signed(number, args[0], "tile x"),
                    Y = Signed(number, args[1], "tile y"),
                    Within = args.Length == 3 ? Whole(number, args[2], "tiles within", 0) : 0,
                };
            case PlayStepKind.AttackNearest:
            {
                // "with=KEY" taps that key (an ability of the slot bar) at the enemy instead of holding the attack.
                KeyCode with = KeyCode.None;
                // Counts the leading words that form the target's name; the options are peeled off
                // from the end. "big rat until-dead with=KEY" goes from 4 to 3 to 2, leaving "big
                // rat". So with= must come after until-dead, or both it and its key stay in the
                // name.
                int names = args.Length;
                if (names > 0 && args[^1].StartsWith("with=", StringComparison.OrdinalIgnoreCase))
                {
                    with = Key(number, args[^1]["with=".Length..]);
                    names--;
                }
                bool until = names > 0 && args[names - 1].Equals("until-dead", StringComparison.OrdinalIgnoreCase);
                names -= until ? 1 : 0;
                return step with { UntilDead = until, Key = with, Text = string.Join(' ', args, 0, names) };
            }
            case PlayStepKind.Drag or PlayStepKind.DoubleClick or PlayStepKind.ClickSlot:
            {
                int wanted = kind == PlayStepKind.Drag ? 2 : 1;
                Count(number, verb, args, wanted, wanted);
                // Places are checked while parsing, so a misspelt one fails before the run starts
                // rather than timing out as not shown.
                foreach (string place in args)
                {
                    if (!PlaySlotSteps.IsPlace(place))
                    {
                        throw new PlayScriptException(number, $"{verb}: '{place}' is no place (slot:N, pickup:N, player:N, split, world or X,Y)");
                    }
                }
                // PlaySlotSteps.Drag splits this text on a single space again, which works because
                // args holds no empty entries and no place contains a space.
                return step with { Text = string.Join(' ', args) };
            }
            case PlayStepKind.Pad:
                Count(number, verb, args, 1, 4);
                return step with { Pad = PadButtons(number, args) };
            case PlayStepKind.DrinkBelow:
                // drink-below PCT SQUARE: X the percent of the most health, Y the consumable key 1 to 5.
                Count(number, verb, args, 2, 2);
                int percent = Whole(number, args[0], "percent", 1);
                int square = Whole(number, args[1], "consumable key", 1);
                // Whole has already enforced the lower bound of 1 for both numbers, so only the
                // upper bounds are left to check.
                if (percent > 100 || square > 5)
                {
                    throw new PlayScriptException(number, "drink-below takes a percent of 1 to 100 and a consumable key of 1 to 5");
                }
                return step with { X = percent, Y = square };
            case PlayStepKind.Snapshot:
                return step with { Text = rest };
            case PlayStepKind.Screenshot:
                if (rest.Length == 0)
                {
                    throw new PlayScriptException(number, "screenshot needs a file name");
                }
                return step with { Text = rest };
            default:
                // Interact, quit and click-travel end here and accept no arguments. A new kind
                // without its own case does too.
                Count(number, verb, args, 0, 0);
                return step;
        }
    }

    /// <summary>Steps that wait on the game and so take a time-out.</summary>
    public static bool Waits(PlayStepKind kind) => kind is PlayStepKind.WaitWorld or PlayStepKind.WaitChat or PlayStepKind.WaitEntity
        or PlayStepKind.WaitScreen or PlayStepKind.WaitText or PlayStepKind.ClickText or PlayStepKind.WalkTo or PlayStepKind.AttackNearest
        or PlayStepKind.HoverSlot
        or PlayStepKind.Drag or PlayStepKind.DoubleClick or PlayStepKind.ClickSlot or PlayStepKind.ClickTravel;

    /// <summary>
    /// Verbs match in any letter case, and the invariant lowering keeps that independent of the
    /// machine's language.
    /// </summary>
    private static PlayStepKind Verb(int number, string verb) => verb.ToLowerInvariant() switch
    {
        "wait" => PlayStepKind.Wait,
        "wait-world" => PlayStepKind.WaitWorld,
        "wait-chat" => PlayStepKind.WaitChat,
        "wait-entity" => PlayStepKind.WaitEntity,
        "wait-screen" => PlayStepKind.WaitScreen,
        "wait-text" => PlayStepKind.WaitText,
        "key" => PlayStepKind.Key,
        "hold" => PlayStepKind.Hold,
        "key-down" => PlayStepKind.KeyDown,
        "key-up" => PlayStepKind.KeyUp,
        "click" => PlayStepKind.Click,
        "click-text" => PlayStepKind.ClickText,
        "move-mouse" => PlayStepKind.MoveMouse,
        "hover-slot" => PlayStepKind.HoverSlot,
        "type" => PlayStepKind.Type,
        "walk-to" => PlayStepKind.WalkTo,
        "attack-nearest" => PlayStepKind.AttackNearest,
        "interact" => PlayStepKind.Interact,
        "snapshot" => PlayStepKind.Snapshot,
        "screenshot" => PlayStepKind.Screenshot,
        "quit" => PlayStepKind.Quit,
        "drag" => PlayStepKind.Drag,
        "double-click" => PlayStepKind.DoubleClick,
        "click-slot" => PlayStepKind.ClickSlot,
        "pad" => PlayStepKind.Pad,
        "drink-below" => PlayStepKind.DrinkBelow,
        "click-travel" => PlayStepKind.ClickTravel,
        _ => throw new PlayScriptException(number, $"unknown step '{verb}'"),
    };

    /// <summary>
    /// Cuts a closing timeout=S off rest and returns it. Without one it returns null, leaves rest
    /// alone, and the caller uses the kind's default.
    /// </summary>
    private static TimeSpan? TakeTimeout(int number, ref string rest)
    {
        int at = rest.LastIndexOf("timeout=", StringComparison.OrdinalIgnoreCase);
        // The match must begin a word, so text such as "xtimeout=5" is left as it is.
        if (at < 0 || (at > 0 && rest[at - 1] != ' '))
        {
            return null;
        }
        string value = rest[(at + "timeout=".Length)..];
        // The line was trimmed earlier, so a space inside the value means more words follow the
        // time-out.
        if (value.Contains(' ', StringComparison.Ordinal))
        {
            throw new PlayScriptException(number, "timeout= goes at the end of the line");
        }
        double s = Seconds(number, value, "timeout");
        if (s <= 0)
        {
            throw new PlayScriptException(number, "timeout must be more than 0 seconds");
        }
        // "rat timeout=5" finds the match at 4, keeps "rat " and trims it to "rat".
        rest = rest[..at].TrimEnd();
        return TimeSpan.FromSeconds(s);
    }

    /// <summary>
    /// Both bounds are inclusive. Call it before indexing args, since the cases rely on it for the
    /// entries they read.
    /// </summary>
    private static void Count(int number, string verb, string[] args, int min, int max)
    {
        if (args.Length < min || args.Length > max)
        {
            string want = min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}";
            throw new PlayScriptException(number, $"{verb} takes {want} argument{(max == 1 ? "" : "s")}, not {args.Length}");
        }
    }

    private static double Seconds(int number, string text, string what)
    {
        // Only digits and a decimal point are accepted, so signs and exponents fail; the invariant
        // culture makes "1.5" read the same everywhere. The finite check refuses infinity and NaN,
        // which double parsing can return as a success.
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s))
        {
            throw new PlayScriptException(number, $"'{text}' is not a number of {what}");
        }
        return s;
    }

    private static int Whole(int number, string text, string what, int min)
    {
        // NumberStyles.None allows digits alone, so a minus sign or inner space fails, as does a
        // number too large for an int. A value below min gives the same message.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < min)
        {
            throw new PlayScriptException(number, $"'{text}' is not a whole number for {what}");
        }
        return v;
    }

    private static int Signed(int number, string text, string what)
    {
        // Takes a leading sign, unlike Whole, because tile coordinates may be negative.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
        {
            throw new PlayScriptException(number, $"'{text}' is not a whole number for {what}");
        }
        return v;
    }

    /// <summary>Buttons by their place ("south", "up", "start"…); "none" plugs the pad in holding nothing.</summary>
    private static GamepadButtons PadButtons(int number, string[] names)
    {
        // Buttons are combined as flags, so "south up" holds both, a repeated name changes
        // nothing, and "none" beside another name adds nothing.
        var buttons = GamepadButtons.None;
        foreach (string name in names)
        {
            buttons |= name.ToLowerInvariant() switch
            {
                "none" => GamepadButtons.None,
                "south" => GamepadButtons.South,
                "east" => GamepadButtons.East,
                "west" => GamepadButtons.West,
                "north" => GamepadButtons.North,
                "start" => GamepadButtons.Start,
                "select" => GamepadButtons.Select,
                "r3" => GamepadButtons.RightStickPress,
                "up" => GamepadButtons.DpadUp,
                "down" => GamepadButtons.DpadDown,
                "left" => GamepadButtons.DpadLeft,
                "right" => GamepadButtons.DpadRight,
                _ => throw new PlayScriptException(number, $"unknown pad button '{name}' (none, south, east, west, north, start, select, r3, up, down, left, right)"),
            };
        }
        return buttons;
    }

    private static KeyCode Key(int number, string name) =>
        KeyNames.TryParse(name, out var key) ? key : throw new PlayScriptException(number, $"unknown key '{name}'");

    private static MouseButton ButtonName(int number, string name) => name.ToLowerInvariant() switch
    {
        "left" => MouseButton.Left,
        "right" => MouseButton.Right,
        "middle" => MouseButton.Middle,
        _ => throw new PlayScriptException(number, $"unknown mouse button '{name}' (left, right or middle)"),
    };
}
