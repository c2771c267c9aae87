using Quarn.Api.Model.Leaderboard;
using Quarn.Client.Ui.Menus.Records;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Tests.Menus.Records;

[Collection(Support.FrameState.Name)]
public sealed class LeaderboardCacheTests
{
    [Fact]
    public void Slot_menus_built_again_after_the_world_find_the_boards_fetched_before()
    {
        string key = LeaderboardCache.GetKey(LeaderboardSpan.Week, Now, 40963);
        var board = new GetLeaderboardResponse();
        LeaderboardMenu Joined()
        {
            using var t = new Support.UiRuntime();
            var menus = Quarn.Client.Ui.Menus.Characters.CharacterMenusBuilder.Build(t.Runtime.Scene, t.Style);
            return RecordMenusBuilder.JoinSlotMenuLeaderboards(menus.Slots, t.Runtime.Scene, t.Style).LeaderboardMenu!;
        }

        Joined().Cache.Store(key, Now, board);
        Assert.True(Joined().Cache.TryGet(key, Now.AddMinutes(1), out var again));
        Assert.Same(board, again);
    }

    private static readonly DateTime Now = new(2024, 3, 13, 15, 0, 0, DateTimeKind.Utc);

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
        Assert.False(cache.TryGet("k", Now, out _));
        cache.Store("k", Now, board);
        Assert.True(cache.TryGet("k", Now.AddMinutes(9).AddSeconds(59), out var hit));
        Assert.Same(board, hit);
        Assert.False(cache.TryGet("k", Now.AddMinutes(10), out _));
        Assert.False(cache.TryGet("other", Now, out _));
    }

    [Fact]
    public void Cache_drops_stale_boards_and_keeps_at_most_its_bound()
    {
        var cache = new LeaderboardCache();
        cache.Store("old", Now, new GetLeaderboardResponse());
        cache.Store("fresh", Now.AddMinutes(10), new GetLeaderboardResponse());
        Assert.Equal(1, cache.Count);
        Assert.True(cache.TryGet("fresh", Now.AddMinutes(10), out _));

        for (int i = 0; i < LeaderboardCache.MaxEntries + 5; i++)
        {
            cache.Store("week " + i, Now.AddMinutes(10).AddSeconds(i), new GetLeaderboardResponse());
        }
        Assert.Equal(LeaderboardCache.MaxEntries, cache.Count);
        // The oldest went first; the newest are all there.
        Assert.False(cache.TryGet("fresh", Now.AddMinutes(11), out _));
        Assert.False(cache.TryGet("week 0", Now.AddMinutes(11), out _));
        Assert.True(cache.TryGet("week " + (LeaderboardCache.MaxEntries + 4), Now.AddMinutes(11), out _));
        Assert.True(cache.TryGet("week 5", Now.AddMinutes(11), out _));
    }

    [Fact]
    public void Dates_start_at_this_week_and_month_and_never_step_into_the_future()
    {
        Assert.Equal(new DateTime(2024, 3, 10), LeaderboardDates.Initial(LeaderboardSpan.Week, Now));
        Assert.Equal(Now, LeaderboardDates.Initial(LeaderboardSpan.Month, Now));
        Assert.Equal(DateTime.MinValue, LeaderboardDates.Initial(LeaderboardSpan.All, Now));

        var week = LeaderboardDates.Initial(LeaderboardSpan.Week, Now);
        Assert.False(LeaderboardDates.Accepts(LeaderboardDates.Step(LeaderboardSpan.Week, week, forward: true), Now));
        var back = LeaderboardDates.Step(LeaderboardSpan.Week, week, forward: false);
        Assert.Equal(new DateTime(2024, 3, 3), back);
        Assert.True(LeaderboardDates.Accepts(back, Now));
        Assert.False(LeaderboardDates.Accepts(LeaderboardDates.Step(LeaderboardSpan.Month, Now, forward: true), Now));
        Assert.Equal(new DateTime(2024, 2, 13, 15, 0, 0), LeaderboardDates.Step(LeaderboardSpan.Month, Now, forward: false));
        Assert.Equal(Now, LeaderboardDates.Step(LeaderboardSpan.All, Now, forward: true));
    }
}
