namespace Quarn.Model.Functions;

/// <summary>Leaderboards run per calendar quarter, in UTC.</summary>
public static class Leaderboards
{
    public static readonly int MaxLength = 20;

    /// <summary>The quarter holding <paramref name="utcTime"/>: its first instant and the first instant after it.</summary>
    public static (DateTime Start, DateTime End) GetPeriod(DateTime utcTime)
    {
        if (utcTime.Kind == DateTimeKind.Local)
        {
            utcTime = utcTime.ToUniversalTime();
        }
        int firstMonth = (utcTime.Month - 1) / 3 * 3 + 1;
        var start = new DateTime(utcTime.Year, firstMonth, 1, 0, 0, 0, DateTimeKind.Utc);
        return (start, start.AddMonths(3));
    }

    public static (DateTime Start, DateTime End) GetCurrentPeriod() => GetPeriod(DateTime.UtcNow);

    /// <summary>One leaderboard of one class and one thread in the period that starts at <paramref name="start"/>.</summary>
    public static long GetUniqueId(DateTime start, int classType, int threadType)
        => unchecked((((long)start.Year * 100 + start.Month) * 100000 + classType) * 100000 + threadType);
}
