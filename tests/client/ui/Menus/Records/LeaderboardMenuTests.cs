/*
 * Drives the leaderboards menu through key presses and frames, and checks the requests it makes
 * along with the cards, labels and date selector it shows. The constructor gives the menu an empty
 * cache, a clock read from a field and a fetch function that logs the key of each request. The log
 * therefore grows only when the cache could not answer, and the tests use its length to tell a
 * cached board from a fetched one. Setup chooses thread and span first, and Menu.Start then opens
 * the menu and loads the board.
 */
using Brindlecraft.Common.Model;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.Leaderboard;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Records;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Input;
using Quarn.Engine.UI;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Tests.Menus.Records;

/// <summary>The leaderboards screen against a scripted service and a fixed clock: what it asks for and what it shows.</summary>
public sealed class LeaderboardMenuTests : IDisposable
{
    private const ushort Tides = 40962;
    private static readonly DateTime s_now = new(2024, 3, 13, 15, 0, 0, DateTimeKind.Utc);

    private readonly UiRuntime _t = new();
    private readonly LeaderboardMenu _menu;
    private readonly List<string> _asked = [];
    /// <summary>
    /// The menu's clock reads this field on each call, so a test can move time after the menu is
    /// built.
    /// </summary>
    private DateTime _now = s_now;

    public LeaderboardMenuTests()
    {
        _menu = RecordMenusBuilder.BuildLeaderboard(_t.Runtime.Scene, _t.Style, new LeaderboardCache());
        _menu.UtcNow = () => _now;
        // Month answers 404 with no body, All gives three rows and Week two, so the number of
        // cards also tells which span was loaded. The tasks are already complete when returned, so
        // a result needs no real waiting.
        _menu.FetchBoard = (span, thread, date) =>
        {
            _asked.Add(LeaderboardCache.GetKey(span, date, thread));
            if (span == LeaderboardSpan.Month)
            {
                return Task.FromResult(new ServiceResponse<GetLeaderboardResponse>(404));
            }
            int n = span == LeaderboardSpan.All ? 3 : 2;
            var board = new GetLeaderboardResponse
            {
                Names = [.. Enumerable.Range(0, n).Select(i => span + " player " + i)],
                Characters = [.. Enumerable.Range(0, n).Select(i => new GetCharacterResponse { Id = i + 1, KilledBy = "Wolf" })],
            };
            return Task.FromResult(new ServiceResponse<GetLeaderboardResponse>(200, board));
        };
        _menu.Setup(Tides, LeaderboardSpan.Week);
        _t.Frame();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Collects label texts from the whole subtree of every card, so the tests do not depend on
    /// where in a card a text sits.
    /// </summary>
    private List<string> Texts()
    {
        var texts = new List<string>();
        foreach (var item in _menu.Gallery!.Items)
        {
            Collect(item, texts);
        }
        return texts;
    }

    private static void Collect(Quarn.Engine.Scenes.SceneObject o, List<string> texts)
    {
        if (o.Get<Label>() is { } l)
        {
            texts.Add(l.Text);
        }
        for (int i = 0; i < o.ChildCount; i++)
        {
            Collect(o.GetChild(i), texts);
        }
    }

    [Fact]
    public void The_week_shows_ranked_cards_and_tab_turns_to_the_month_then_all_time()
    {
        Menu.Start(_menu);
        _t.Frame();
        Assert.Equal(["Week-40962-2024-03-10"], _asked);
        Assert.Contains("1. Week player 0", Texts());
        Assert.Contains("2. Week player 1", Texts());
        Assert.True(_menu.DateSelector!.ActiveSelf);

        // Tab goes from Week to All, and the second Tab below goes from All to Month. All is
        // requested with DateTime.MinValue, hence 0001-01-01 in the key, and has no date to
        // choose, so the date selector is hidden.
        _t.Tap(KeyCode.Tab);
        _t.Frame();
        Assert.Equal(LeaderboardSpan.All, _menu.Span);
        Assert.Equal("All-40962-0001-01-01", _asked[^1]);
        Assert.Equal(3, _menu.Gallery!.Items.Length);
        Assert.Contains("3. All player 2", Texts());
        Assert.False(_menu.DateSelector.ActiveSelf);

        _t.Tap(KeyCode.Tab);
        _t.Frame();
        Assert.Equal("Month-40962-2024-03-13", _asked[^1]);
        // A 404 counts as an empty board: the label appears and the cards go, but no alert is
        // raised.
        Assert.True(_menu.NoDataLabel!.ActiveSelf);
        Assert.Empty(_menu.Gallery.Items);
        Assert.False(Quarn.Client.Ui.Frame.Alert.Showing);
    }

    [Fact]
    public void The_same_board_within_ten_minutes_asks_once_and_later_asks_again()
    {
        Menu.Start(_menu);
        _t.Frame();
        _menu.Back();
        _now = s_now.AddMinutes(9);
        Menu.Start(_menu);
        _t.Frame();
        Assert.Single(_asked);
        Assert.Contains("1. Week player 0", Texts());
        _menu.Back();
        // Age counts from the fetch at 15:00, not from the reopening at 15:09. Had that cache hit
        // renewed the entry, it would be one minute old here and no second request would follow.
        _now = s_now.AddMinutes(10);
        Menu.Start(_menu);
        _t.Frame();
        Assert.Equal(2, _asked.Count);
    }

    [Fact]
    public void Stepping_the_week_goes_back_seven_days_but_never_past_the_current_week()
    {
        Menu.Start(_menu);
        _t.Frame();
        // E steps forward. The next week would start on 17 March, after the clock's 13 March, so
        // the date stays and nothing is requested.
        _t.Tap(KeyCode.E);
        _t.Frame();
        Assert.Equal(new DateTime(2024, 3, 10), _menu.Date);
        Assert.Single(_asked);
        _t.Tap(KeyCode.Q);
        _t.Frame();
        Assert.Equal(new DateTime(2024, 3, 3), _menu.Date);
        Assert.Equal("Week-40962-2024-03-03", _asked[^1]);
        // Back to this week: the board fetched on entry still comes from the cache.
        _t.Tap(KeyCode.E);
        _t.Frame();
        Assert.Equal(new DateTime(2024, 3, 10), _menu.Date);
        Assert.Equal(2, _asked.Count);
        Assert.Contains("1. Week player 0", Texts());
    }
}
