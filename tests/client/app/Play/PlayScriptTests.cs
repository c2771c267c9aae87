/*
 * Fixes the play script language by parsing text alone, with no client started. Rows of GoodLines
 * go one at a time through PlayScript.ParseLine and are compared with a complete expected step
 * built by S. Rows of BadLines are set inside a small script for PlayScript.Parse, so that the
 * reported line number is checked along with the message. The remaining tests cover what a single
 * row cannot show: comments, blank lines, line endings and where timeout= is accepted.
 */
using Quarn.Client.Play;
using Quarn.Engine.Input;

namespace Quarn.Client.Tests.Play;

public sealed class PlayScriptTests
{
    private static PlayStep S(PlayStepKind kind, double timeout = 0) =>
        new(0, "", kind) { Timeout = TimeSpan.FromSeconds(timeout > 0 ? timeout : PlayScript.DefaultTimeout(kind).TotalSeconds) };

    /// <summary>
    /// Each row pairs a line with the whole step it must give. Step, key and button names ignore
    /// case. Hold takes milliseconds and stores seconds, so 250 becomes 0.25. Type keeps its text
    /// as written, double spaces and a timeout= included. In attack-nearest the words left after
    /// until-dead, with= and timeout= form the name, which may contain spaces. Drink-below keeps
    /// its percent in X and its consumable key in Y.
    /// </summary>
    public static TheoryData<string, PlayStep> GoodLines => new()
    {
        { "wait 1.5", S(PlayStepKind.Wait) with { Seconds = 1.5 } },
        { "wait-world Wilds timeout=40", S(PlayStepKind.WaitWorld, 40) with { Text = "Wilds" } },
        { "wait-world", S(PlayStepKind.WaitWorld) },
        { "wait-chat Welcome to Wilds", S(PlayStepKind.WaitChat) with { Text = "Welcome to Wilds" } },
        { "wait-entity Snake timeout=5", S(PlayStepKind.WaitEntity, 5) with { Text = "Snake" } },
        { "wait-screen death", S(PlayStepKind.WaitScreen) with { Text = "death" } },
        { "key f1", S(PlayStepKind.Key) with { Key = KeyCode.F1 } },
        { "key F12", S(PlayStepKind.Key) with { Key = KeyCode.F12 } },
        { "key ENTER", S(PlayStepKind.Key) with { Key = KeyCode.Enter } },
        { "key Q", S(PlayStepKind.Key) with { Key = KeyCode.Q } },
        { "key 7", S(PlayStepKind.Key) with { Key = KeyCode.Digit7 } },
        { "key backquote", S(PlayStepKind.Key) with { Key = KeyCode.BackQuote } },
        { "key slash", S(PlayStepKind.Key) with { Key = KeyCode.Slash } },
        { "key up", S(PlayStepKind.Key) with { Key = KeyCode.ArrowUp } },
        { "hold shift 250", S(PlayStepKind.Hold) with { Key = KeyCode.LeftShift, Seconds = 0.25 } },
        { "hold ctrl 1000", S(PlayStepKind.Hold) with { Key = KeyCode.LeftControl, Seconds = 1 } },
        { "click 10 20", S(PlayStepKind.Click) with { X = 10, Y = 20, Button = MouseButton.Left } },
        { "click 10 20 right", S(PlayStepKind.Click) with { X = 10, Y = 20, Button = MouseButton.Right } },
        { "click-text Play timeout=3", S(PlayStepKind.ClickText, 3) with { Text = "Play" } },
        { "move-mouse 640 360", S(PlayStepKind.MoveMouse) with { X = 640, Y = 360 } },
        { "type /who  am i", S(PlayStepKind.Type) with { Text = "/who  am i" } },
        { "type set timeout=3 now", S(PlayStepKind.Type) with { Text = "set timeout=3 now" } },
        { "walk-to -3 12", S(PlayStepKind.WalkTo) with { X = -3, Y = 12 } },
        { "walk-to 5 6 1", S(PlayStepKind.WalkTo) with { X = 5, Y = 6, Within = 1 } },
        { "attack-nearest", S(PlayStepKind.AttackNearest) },
        { "attack-nearest until-dead", S(PlayStepKind.AttackNearest) with { UntilDead = true } },
        { "attack-nearest Forest Snake until-dead timeout=60", S(PlayStepKind.AttackNearest, 60) with { Text = "Forest Snake", UntilDead = true } },
        { "attack-nearest Green Slime until-dead with=space timeout=60", S(PlayStepKind.AttackNearest, 60) with { Text = "Green Slime", UntilDead = true, Key = KeyCode.Space } },
        { "attack-nearest with=q", S(PlayStepKind.AttackNearest) with { Key = KeyCode.Q } },
        { "click-travel timeout=5", S(PlayStepKind.ClickTravel, 5) },
        { "interact", S(PlayStepKind.Interact) },
        { "snapshot", S(PlayStepKind.Snapshot) },
        { "snapshot after the fight", S(PlayStepKind.Snapshot) with { Text = "after the fight" } },
        { "screenshot shots/one.png", S(PlayStepKind.Screenshot) with { Text = "shots/one.png" } },
        { "QUIT", S(PlayStepKind.Quit) },
        { "pad none", S(PlayStepKind.Pad) with { Pad = GamepadButtons.None } },
        { "pad South RIGHT", S(PlayStepKind.Pad) with { Pad = GamepadButtons.South | GamepadButtons.DpadRight } },
        { "pad start r3", S(PlayStepKind.Pad) with { Pad = GamepadButtons.Start | GamepadButtons.RightStickPress } },
        { "drink-below 60 1", S(PlayStepKind.DrinkBelow) with { X = 60, Y = 1 } },
        { "DRINK-BELOW 100 5", S(PlayStepKind.DrinkBelow) with { X = 100, Y = 5 } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Good_line_is_read(string line, PlayStep expected)
    {
        // The 7 is arbitrary: it shows that ParseLine records the number its caller passes.
        var step = PlayScript.ParseLine(7, line);
        Assert.Equal(7, step.Line);
        Assert.Equal(line, step.Source);
        // The comparison covers the whole step at once, so a value set by mistake, such as an X on
        // a key step, fails as surely as a missing one. Line and Source were checked above and are
        // blanked here because S leaves them so.
        Assert.Equal(expected, step with { Line = 0, Source = "" });
    }

    /// <summary>
    /// The second value is a fragment looked for within the message, not the full text. Several
    /// rows mark the edges of a range. Click refuses a negative coordinate although walk-to accepts
    /// one, and hold refuses 0 milliseconds. For drink-below, a 0 fails while the number is being
    /// read, whereas 101 percent or key 6 reads well and then fails the range check, so the
    /// messages differ.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { "jump", "unknown step 'jump'" },
        { "wait", "wait takes 1 argument" },
        { "wait soon", "'soon' is not a number" },
        { "wait -1", "'-1' is not a number" },
        { "key", "key takes 1 argument" },
        { "key hyper", "unknown key 'hyper'" },
        { "key f13", "unknown key 'f13'" },
        { "hold a", "hold takes 2 arguments" },
        { "hold a 0", "'0' is not a whole number" },
        { "click 10", "click takes 2 to 3 arguments" },
        { "click 10 20 thumb", "unknown mouse button 'thumb'" },
        { "click -1 20", "'-1' is not a whole number" },
        { "walk-to 1", "walk-to takes 2 to 3 arguments" },
        { "walk-to 1.5 2", "'1.5' is not a whole number" },
        { "wait-chat", "wait-chat needs a text" },
        { "type", "type needs a text" },
        { "screenshot", "screenshot needs a file name" },
        { "wait-entity Snake timeout=0", "timeout must be more than 0" },
        { "wait-entity Snake timeout=never", "'never' is not a number" },
        { "wait-entity Snake timeout=5 now", "timeout= goes at the end" },
        { "quit now", "quit takes 0 arguments" },
        { "attack-nearest Slime with=hyper", "unknown key 'hyper'" },
        { "click-travel Wilds", "click-travel takes 0 arguments" },
        { "pad", "pad takes 1 to 4 arguments" },
        { "pad south trigger", "unknown pad button 'trigger'" },
        { "drink-below 50", "drink-below takes 2 arguments" },
        { "drink-below 0 1", "'0' is not a whole number for percent" },
        { "drink-below 101 1", "a percent of 1 to 100 and a consumable key of 1 to 5" },
        { "drink-below 50 6", "a percent of 1 to 100 and a consumable key of 1 to 5" },
        { "drink-below 50 0", "'0' is not a whole number for consumable key" },
        { "drink-below 50 1 timeout=3", "drink-below takes 2 arguments" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void Bad_line_is_refused_with_its_number(string line, string message)
    {
        var e = Assert.Throws<PlayScriptException>(() => PlayScript.Parse("# a script\n\nwait 1\n" + line + "\nquit\n"));
        Assert.Equal(4, e.Line);
        Assert.StartsWith("line 4: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Script_skips_comments_and_blank_lines_and_keeps_line_numbers()
    {
        var steps = PlayScript.Parse("# start\r\nwait-world Wilds\r\n\r\n   # indented comment\r\n  key escape  \r\nquit");
        Assert.Equal([PlayStepKind.WaitWorld, PlayStepKind.Key, PlayStepKind.Quit], steps.Select(s => s.Kind));
        Assert.Equal([2, 5, 6], steps.Select(s => s.Line));
        // The key is found only if the trailing spaces and the carriage return were removed before
        // its name was looked up.
        Assert.Equal(KeyCode.Escape, steps[1].Key);
    }

    [Fact]
    public void Timeout_only_on_waiting_steps()
    {
        // A step that does not wait takes the word as an argument, and refuses it.
        var e = Assert.Throws<PlayScriptException>(() => PlayScript.ParseLine(1, "key a timeout=3"));
        // Here "a" and "timeout=3" count as two arguments where key takes one, so the refusal
        // speaks of the argument count and not of the timeout.
        Assert.Contains("key takes 1 argument", e.Message, StringComparison.Ordinal);
    }
}
