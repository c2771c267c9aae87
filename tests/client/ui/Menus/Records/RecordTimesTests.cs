/*
 * Checks how a time span becomes text, as played time made of several units and as time since
 * death in one unit, using a fixed set of strings that is disposed after each test.
 */
using Quarn.Client.Ui.Menus.Records;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;

namespace Quarn.Client.Ui.Tests.Menus.Records;

public sealed class RecordTimesTests : IDisposable
{
    private readonly HudStrings _strings = new(
        "menu.timecode.day= day", "menu.timecode.hour= hour", "menu.timecode.minute= minute", "menu.timespan={timespan} ago");

    public void Dispose() => _strings.Dispose();

    /// <summary>
    /// Zero days and hours are left out but minutes stay, so two full days read "2 day 0 minute".
    /// Seconds are cut off: 59 give 0 minutes.
    /// </summary>
    [Theory]
    [InlineData(90 * 60, "1 hour 30 minute")]
    [InlineData(0, "0 minute")]
    [InlineData(59, "0 minute")]
    [InlineData(2 * 86_400, "2 day 0 minute")]
    [InlineData(86_400 + 3_600 + 60, "1 day 1 hour 1 minute")]
    public void Played_time_names_days_and_hours_when_present_and_minutes_always(int seconds, string text) =>
        Assert.Equal(text, RecordTimes.GetTimeString(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// Nothing is rounded up: one second short of a day is still 23 hours.
    /// </summary>
    [Theory]
    [InlineData(2 * 86_400 + 5 * 3_600, "2 day ago")]
    [InlineData(59 * 60, "59 minute ago")]
    [InlineData(3 * 3_600 + 45 * 60, "3 hour ago")]
    [InlineData(0, "0 minute ago")]
    [InlineData(86_400 - 1, "23 hour ago")]
    public void Time_since_death_takes_the_largest_whole_unit(int seconds, string text) =>
        Assert.Equal(text, RecordTimes.GetTimeAgoString(TimeSpan.FromSeconds(seconds)));
}
