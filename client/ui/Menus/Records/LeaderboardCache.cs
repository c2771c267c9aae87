using System.Globalization;
using Quarn.Api.Model.Leaderboard;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Menus.Records;

/// <summary>
/// Leaderboards already fetched, per span, thread and date, each good for <see cref="Lifetime"/>. Stale entries are
/// dropped whenever one is stored, and at most <see cref="MaxEntries"/> are kept (the oldest goes first), so browsing
/// many weeks in a long session does not grow without end.
/// </summary>
public sealed class LeaderboardCache
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);
    public const int MaxEntries = 64;

    /// <summary>
    /// The one cache of the process: every menu scene's leaderboards use it, so a return from the world still
    /// finds the boards fetched before.
    /// </summary>
    public static LeaderboardCache Shared { get; } = new();

    private readonly Dictionary<string, (DateTime Stored, GetLeaderboardResponse Board)> _entries = [];

    public int Count => _entries.Count;

    /// <summary>"Week-40962-2024-03-10": the span's name, the thread type in decimal and the date.</summary>
    public static string GetKey(LeaderboardSpan span, DateTime date, ushort threadType) =>
        string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2:yyyy-MM-dd}", span, threadType, date);

    /// <summary>The board stored under <paramref name="key"/> less than <see cref="Lifetime"/> before <paramref name="nowUtc"/>.</summary>
    public bool TryGet(string key, DateTime nowUtc, out GetLeaderboardResponse board)
    {
        if (_entries.TryGetValue(key, out var entry) && nowUtc - entry.Stored < Lifetime)
        {
            board = entry.Board;
            return true;
        }
        board = null!;
        return false;
    }

    public void Store(string key, DateTime nowUtc, GetLeaderboardResponse board)
    {
        ArgumentNullException.ThrowIfNull(board);
        List<string>? stale = null;
        foreach (var (k, e) in _entries)
        {
            if (nowUtc - e.Stored >= Lifetime)
            {
                (stale ??= []).Add(k);
            }
        }
        if (stale != null)
        {
            foreach (var k in stale)
            {
                _entries.Remove(k);
            }
        }
        _entries[key] = (nowUtc, board);
        while (_entries.Count > MaxEntries)
        {
            string oldest = _entries.MinBy(e => e.Value.Stored).Key;
            _entries.Remove(oldest);
        }
    }
}

/// <summary>The dates a leaderboard of a span is asked for: the start of the current week or month, stepping back and forth but never into the future.</summary>
public static class LeaderboardDates
{
    /// <summary>The Sunday that starts the week of <paramref name="nowUtc"/>.</summary>
    public static DateTime WeekStart(DateTime nowUtc) => nowUtc.Date.AddDays(-(int)nowUtc.DayOfWeek);

    /// <summary>The date of each span when the menu opens: this week's Sunday, now, or the smallest date for all time.</summary>
    public static DateTime Initial(LeaderboardSpan span, DateTime nowUtc) => span switch
    {
        LeaderboardSpan.Week => WeekStart(nowUtc),
        LeaderboardSpan.Month => nowUtc,
        _ => DateTime.MinValue,
    };

    /// <summary>One month or week on from <paramref name="date"/> (<paramref name="forward"/>) or back; all time does not step.</summary>
    public static DateTime Step(LeaderboardSpan span, DateTime date, bool forward) => span switch
    {
        LeaderboardSpan.Month => date.AddMonths(forward ? 1 : -1),
        LeaderboardSpan.Week => date.AddDays(forward ? 7 : -7),
        _ => date,
    };

    /// <summary>A picked or stepped date is taken unless it lies in the future.</summary>
    public static bool Accepts(DateTime picked, DateTime nowUtc) => picked <= nowUtc;
}
