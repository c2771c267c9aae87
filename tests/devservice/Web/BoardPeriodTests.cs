using Quarn.DevService.Web.Store;
using Quarn.Model.Enums;

namespace Quarn.DevService.Tests.Web;

/// <summary>Which deaths a leaderboard of a span and a date counts: the week from its Sunday, the calendar month, or all time.</summary>
public sealed class BoardPeriodTests
{
    public static TheoryData<LeaderboardSpan, string, string, string> Periods => new()
    {
        // span, date asked, first day counted, first day no longer counted
        { LeaderboardSpan.Week, "2024-03-10", "2024-03-10", "2024-03-17" },   // a Sunday starts its own week
        { LeaderboardSpan.Week, "2024-03-13", "2024-03-10", "2024-03-17" },
        { LeaderboardSpan.Week, "2024-03-16", "2024-03-10", "2024-03-17" },   // Saturday is the week's last day
        { LeaderboardSpan.Week, "2024-03-01", "2024-02-25", "2024-03-03" },   // across a leap month's end
        { LeaderboardSpan.Month, "2024-02-29", "2024-02-01", "2024-03-01" },
        { LeaderboardSpan.Month, "2024-12-31", "2024-12-01", "2025-01-01" },
    };

    [Theory]
    [MemberData(nameof(Periods))]
    public void A_span_counts_from_its_first_day_to_the_next_periods(LeaderboardSpan span, string date, string from, string to)
    {
        // The hour of the date asked does not move the period.
        DateTime asked = DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture).AddHours(23.5);
        (DateTime start, DateTime end) = BoardStore.Period(span, DateTime.SpecifyKind(asked, DateTimeKind.Utc));
        Assert.Equal((from, to), (start.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), end.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal((DateTimeKind.Utc, DateTimeKind.Utc), (start.Kind, end.Kind));
    }

    [Fact]
    public void All_time_counts_every_death()
    {
        (DateTime start, DateTime end) = BoardStore.Period(LeaderboardSpan.All, new DateTime(2024, 3, 10, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal((DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), (start.Ticks, end.Ticks));
    }
}
