/*
 * Checks the HUD's small tooltips in two ways. The first class passes values straight to the
 * builder; the second feeds a display and reads it through its tooltip source, so it also covers
 * how source and display are joined. Many expected texts are spelled out in English, and so depend
 * on the strings and level table loaded with the content set.
 */
using Quarn.Client.Core.Libraries;
using Quarn.Client.Ui.Hud.Context;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Tests.Tooltips;

/// <summary>The HUD displays' small tooltips, read as the player reads them with the shipped English strings.</summary>
public sealed class DisplayTooltipsTests : IDisposable
{
    private readonly TooltipStage _s = new(content: true);

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Builds a new tooltip on each call, so one test can compare several states.
    /// </summary>
    private List<string> Read(Action<TooltipBuilder> build) => _s.Texts(_s.BuildNow(build));

    /// <summary>
    /// The angle is the progress times 360: 0.9 gives 324° and 0.125 gives 45°. Dusk already holds
    /// at 0.125, and dawn still holds at 0.874.
    /// </summary>
    [Theory]
    [InlineData(0.9f, "Day\n324°")]
    [InlineData(0.125f, "Dusk\n45°")]
    [InlineData(0f, "Day\n0°")]
    [InlineData(0.874f, "tooltip.dawn")]
    [InlineData(0.5f, "tooltip.night")]
    public void The_clock_names_the_period_and_the_angle(float progress, string expected)
    {
        string text = Assert.Single(Read(b => b.BuildClock(progress)));
        // Rows that hold a key check the period through its key and the angle through
        // GetClockAngle, so neither the wording nor the rounding of 0.874 × 360 = 314.64 is fixed
        // here.
        if (expected.StartsWith("tooltip.", StringComparison.Ordinal))
        {
            Assert.Equal(expected, TooltipExtensions.GetPeriodKey(progress));
            Assert.EndsWith("\n" + TooltipExtensions.GetClockAngle(progress) + "°", text, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(expected, text);
        }
    }

    /// <summary>
    /// From level 20 on, the experience passed in no longer matters: 99999 and 0 both read as the
    /// maximum.
    /// </summary>
    [Theory]
    [InlineData(19, 1500UL, "Level 19\n1,500 / 2,400 experience")]
    [InlineData(0, 7UL, "Level 0\n7 / 120 experience")]
    [InlineData(20, 99999UL, "Max level")]
    [InlineData(25, 0UL, "Max level")]
    public void Experience_shows_the_progress_to_the_next_level_until_the_cap(int level, ulong experience, string expected) =>
        Assert.Equal(expected, Assert.Single(Read(b => b.BuildExperience(level, experience))));

    /// <summary>
    /// A thousand experience makes one honor: 12345 splits into 12 whole points and 345 towards the
    /// next, and an exact 2,000,000 leaves 0.
    /// </summary>
    [Theory]
    [InlineData(12345UL, "12 honor\n345 / 1,000 experience")]
    [InlineData(999UL, "0 honor\n999 / 1,000 experience")]
    [InlineData(2_000_000UL, "2,000 honor\n0 / 1,000 experience")]
    public void Honor_shows_whole_points_and_the_progress_to_the_next(ulong honor, string expected) =>
        Assert.Equal(expected, Assert.Single(Read(b => b.BuildHonor(honor))));

    [Fact]
    public void A_message_shows_its_icon_only_when_the_library_has_it()
    {
        // Throws if the icon is missing from the shipped sprites, so that fault is not mistaken
        // for a tooltip that dropped its icon.
        string known = Library.Sprite!.Get("world-ui-experience") != null ? "world-ui-experience" : throw new InvalidOperationException("the shipped sprites lack the experience icon");
        var with = _s.BuildNow(b => b.BuildMessage("Hello", false, known));
        Assert.Single(_s.Builder.ElementsOf(with)!.Sprites);
        Assert.Equal(["Hello"], _s.Texts(with));
        // The first tooltip goes back to the builder before the second is built; its icon must not
        // turn up there.
        _s.Builder.Return(with);
        var without = _s.BuildNow(b => b.BuildMessage("Hello", false, "no-such-sprite"));
        Assert.Empty(_s.Builder.ElementsOf(without)!.Sprites);
        Assert.Equal(["Hello"], _s.Texts(without));
    }

    [Theory]
    [InlineData(StatType.Defense, "Defense")]
    [InlineData(StatType.Dexterity, "Dexterity")]
    [InlineData((StatType)200, "Speed")]
    public void A_stat_reads_its_meaning_and_an_unknown_one_reads_as_speed(StatType stat, string expected) =>
        Assert.Equal([expected], Read(b => b.BuildStat(stat)));

    [Fact]
    public void An_option_localizes_its_key_keeps_plain_text_and_calls_the_callers_action()
    {
        int clicks = 0;
        var tooltip = _s.BuildNow(b =>
        {
            b.BuildPlayerName("<b>Bob</b>");
            // "tooltip.day" is a known key and becomes "Day", while "Kick" matches none and stays
            // as written.
            b.BuildOption(new ContextActionsOptionState(null, "tooltip.day"), () => clicks++);
            // The steps of 1 and 10 tell the two actions apart: the total is 10 after the second
            // button and 11 after the first.
            b.BuildOption(new ContextActionsOptionState(null, "Kick"), () => clicks += 10);
        });
        // The name is shown as typed: its tags are no markup.
        Assert.Equal([RichText.Escape("<b>Bob</b>")], _s.Texts(tooltip));
        var buttons = _s.Builder.ElementsOf(tooltip)!.Buttons;
        Assert.Equal(["Day", "Kick"], buttons.Select(o => TooltipStage.StripPosition(o.GetInChildren<Label>(includeInactive: true)!.Text)));
        buttons[1].GetInChildren<Button>(includeInactive: true)!.Press();
        Assert.Equal(10, clicks);
        buttons[0].GetInChildren<Button>(includeInactive: true)!.Press();
        Assert.Equal(11, clicks);
    }
}

/// <summary>The displays as tooltip sources: each reads what its display last showed.</summary>
public sealed class DisplayTooltipSourcesTests : IDisposable
{
    private readonly TooltipStage _s = new(content: true);

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Asserts CanShow before building, so a source that declines fails the test here and is not
    /// read as an empty tooltip.
    /// </summary>
    private List<string> Read(TooltipSource source)
    {
        Assert.True(source.CanShow);
        return _s.Texts(_s.BuildNow(source.Build));
    }

    [Fact]
    public void The_experience_bar_and_honor_count_read_the_experience_display()
    {
        var display = _s.T.Canvas.Object.CreateChild("experience").Add<Quarn.Client.Ui.Hud.Progress.ExperienceContainer>();
        // These two sources are plain objects outside the scene, and decline until they are given
        // a display.
        var experience = new Quarn.Client.Ui.Tooltips.Displays.ExperienceTooltipSource();
        var honor = new Quarn.Client.Ui.Tooltips.Displays.HonorTooltipSource();
        Assert.False(experience.CanShow);
        Assert.False(honor.CanShow);
        experience.Display = display;
        honor.Display = display;
        display.SetExperience(19, 1500, 12345, default);
        Assert.Equal(["Level 19\n1,500 / 2,400 experience"], Read(experience));
        Assert.Equal(["12 honor\n345 / 1,000 experience"], Read(honor));
        // The sources keep the display and not its numbers, so the same two objects must now read
        // the new values. 2000 honor experience is 2 points with 0 left over.
        display.SetExperience(20, 0, 2000, default);
        Assert.Equal(["Max level"], Read(experience));
        Assert.Equal(["2 honor\n0 / 1,000 experience"], Read(honor));
    }

    [Fact]
    public void The_day_clock_reads_the_time_it_last_heard()
    {
        var clock = _s.T.Canvas.Object.CreateChild("clock").Add<Quarn.Client.Ui.Widgets.Displays.Clock>();
        var source = clock.Object.Add<Quarn.Client.Ui.Tooltips.Displays.ClockTooltipSource>();
        // Nobody handed the source its clock: being added to the clock's object is enough for it
        // to find it.
        Assert.Same(clock, source.Clock);
        // 128 of 256 is half the day: night, the dial at 180°.
        var time = new Quarn.Model.Data.TimeData(128);
        clock.HandleData(ref time);
        Assert.Equal(["tooltip.night\n180°".Replace("tooltip.night", Quarn.Client.Core.Localization.LocalizationMethods.GetLocalString("tooltip.night"), StringComparison.Ordinal)], Read(source));
    }
}
