/*
 * Checks the caching and date rules behind the leaderboards: how a key is built from span, thread
 * and date, how long a stored board is served, how many boards are kept, and which dates a span
 * may start at or step to. The current time is an argument of the calls, so the tests move time by
 * adding to one fixed instant. One test goes through the slot menu builders instead, to show that
 * a stored board outlives the menus it was stored through.
 */
using Quarn.Api.Model.Leaderboard;
using Quarn.Client.Ui.Menus.Records;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Tests.Menus.Records;

public sealed class LeaderboardCacheTests
{
    [Fact]
    public void Slot_menus_built_again_after_the_world_find_the_boards_fetched_before()
    {
        string key = LeaderboardCache.GetKey(LeaderboardSpan.Week, s_now, 40963);
        var board = new GetLeaderboardResponse();
        // Every call builds the menus in a new runtime, which is disposed before the menu is
        // returned. The second call can therefore find the board only if the cache does not belong
        // to one runtime.
        LeaderboardMenu Joined()
        {
            using var t = new Support.UiRuntime();
            var menus = Quarn.Client.Ui.Menus.Characters.CharacterMenusBuilder.Build(t.Runtime.Scene, t.Style);
            return RecordMenusBuilder.JoinSlotMenuLeaderboards(menus.Slots, t.Runtime.Scene, t.Style).LeaderboardMenu!;
        }

        Joined().Cache.Store(key, s_now, board);
        Assert.True(Joined().Cache.TryGet(key, s_now.AddMinutes(1), out var again));
        Assert.Same(board, again);
    }

    /// <summary>
    /// A Wednesday. The Sunday that starts its week is 10 March, which the week cases rely on.
    /// </summary>
    private static readonly DateTime s_now = new(2024, 3, 13, 15, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(LeaderboardSpan.Week, 40962, 2024, 3, 10, "Week-40962-2024-03-10")]
    [InlineData(LeaderboardSpan.Month, 7, 2023, 12, 31, "Month-7-2023-12-31")]
    [InlineData(LeaderboardSpan.All, 0, 1, 1, 1, "All-0-0001-01-01")]
    public void Key_names_span_thread_and_date(LeaderboardSpan span, int thread, int y, int m, int d, string key) =>
        Assert.Equal(key, LeaderboardCache.GetKey(span, new DateTime(y, m, d), (ushort)thread));

    [Fact]
    public void Board_is_served_for_ten_minutes_then_asked_again()
    {
        var cache = new LeaderboardCache();
        var board = new GetLeaderboardResponse();
        Assert.False(cache.TryGet("k", s_now, out _));
        cache.Store("k", s_now, board);
        Assert.True(cache.TryGet("k", s_now.AddMinutes(9).AddSeconds(59), out var hit));
        Assert.Same(board, hit);
        // The limit itself is already too old: 9:59 is a hit and 10:00 exactly is a miss.
        Assert.False(cache.TryGet("k", s_now.AddMinutes(10), out _));
        Assert.False(cache.TryGet("other", s_now, out _));
    }

    [Fact]
    public void Cache_drops_stale_boards_and_keeps_at_most_its_bound()
    {
        var cache = new LeaderboardCache();
        cache.Store("old", s_now, new GetLeaderboardResponse());
        // "old" is exactly ten minutes old at this point, so storing "fresh" must drop it without
        // any lookup, which leaves a count of 1.
        cache.Store("fresh", s_now.AddMinutes(10), new GetLeaderboardResponse());
        Assert.Equal(1, cache.Count);
        Assert.True(cache.TryGet("fresh", s_now.AddMinutes(10), out _));

        // With "fresh" already there, this makes MaxEntries + 6 boards, so six must go: "fresh"
        // and "week 0" to "week 4". That leaves "week 5" as the oldest survivor. The lookups below
        // happen a minute after "fresh" and "week 0" were stored, so it is the bound that removed
        // them, not their age.
        for (int i = 0; i < LeaderboardCache.MaxEntries + 5; i++)
        {
            cache.Store("week " + i, s_now.AddMinutes(10).AddSeconds(i), new GetLeaderboardResponse());
        }
        Assert.Equal(LeaderboardCache.MaxEntries, cache.Count);
        // The oldest went first; the newest are all there.
        Assert.False(cache.TryGet("fresh", s_now.AddMinutes(11), out _));
        Assert.False(cache.TryGet("week 0", s_now.AddMinutes(11), out _));
        Assert.True(cache.TryGet("week " + (LeaderboardCache.MaxEntries + 4), s_now.AddMinutes(11), out _));
        Assert.True(cache.TryGet("week 5", s_now.AddMinutes(11), out _));
    }

    [Fact]
    public void Dates_start_at_this_week_and_month_and_never_step_into_the_future()
    {
        Assert.Equal(new DateTime(2024, 3, 10), LeaderboardDates.Initial(LeaderboardSpan.Week, s_now));
        Assert.Equal(s_now, LeaderboardDates.Initial(LeaderboardSpan.Month, s_now));
        Assert.Equal(DateTime.MinValue, LeaderboardDates.Initial(LeaderboardSpan.All, s_now));

        var week = LeaderboardDates.Initial(LeaderboardSpan.Week, s_now);
        Assert.False(LeaderboardDates.Accepts(LeaderboardDates.Step(LeaderboardSpan.Week, week, forward: true), s_now));
        var back = LeaderboardDates.Step(LeaderboardSpan.Week, week, forward: false);
        Assert.Equal(new DateTime(2024, 3, 3), back);
        Assert.True(LeaderboardDates.Accepts(back, s_now));
        Assert.False(LeaderboardDates.Accepts(LeaderboardDates.Step(LeaderboardSpan.Month, s_now, forward: true), s_now));
        // A month step keeps the day and the time of day, whereas the week above snaps to midnight
        // on Sunday.
        Assert.Equal(new DateTime(2024, 2, 13, 15, 0, 0), LeaderboardDates.Step(LeaderboardSpan.Month, s_now, forward: false));
        Assert.Equal(s_now, LeaderboardDates.Step(LeaderboardSpan.All, s_now, forward: true));
    }
}
