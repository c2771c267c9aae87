/*
 * Follows the player from the list of threads to a board and back, then tests the span buttons and
 * the date picker on their own. The selection menu is built around the board menu, so thread and
 * span pass from one to the other in both directions. Requests are logged as cache keys, so one
 * string comparison checks span, date and thread together. The clock is fixed, which keeps the set
 * of dates that can be picked the same on any day the tests run.
 */
using Brindlecraft.Common.Model;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.Leaderboard;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Characters;
using Quarn.Client.Ui.Menus.Records;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Input;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Tests.Menus.Records;

/// <summary>
/// The way into a board over the content set's threads, the span buttons and the date picker, against a scripted
/// service and a fixed clock (a Wednesday).
/// </summary>
public sealed class LeaderboardSelectionTests : IDisposable
{
    private static readonly DateTime s_now = new(2024, 3, 13, 15, 0, 0, DateTimeKind.Utc);

    private readonly UiRuntime _t = new();
    /// <summary>
    /// A new folder name for every test instance, so tests do not meet in each other's content
    /// files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-ui-tests", Guid.NewGuid().ToString("N"));
    private readonly LeaderboardSelectionMenu _selection;
    private readonly LeaderboardMenu _board;
    private readonly List<string> _asked = [];

    public LeaderboardSelectionTests()
    {
        ContentLibrary.Load(_t, _root);
        _board = RecordMenusBuilder.BuildLeaderboard(_t.Runtime.Scene, _t.Style, new LeaderboardCache());
        _board.UtcNow = () => s_now;
        _board.FetchBoard = (span, thread, date) =>
        {
            _asked.Add(LeaderboardCache.GetKey(span, date, thread));
            var board = new GetLeaderboardResponse { Names = ["Ann"], Characters = [new GetCharacterResponse { Id = 1, KilledBy = "Wolf" }] };
            return Task.FromResult(new ServiceResponse<GetLeaderboardResponse>(200, board));
        };
        _selection = LeaderboardScreens.BuildSelection(_t.Runtime.Scene, _t.Style, _board);
        _t.Frame();
    }

    /// <summary>
    /// The runtime goes before the folder its content was loaded from. A folder that cannot be
    /// deleted, or is already gone, raises an IOException, which is ignored so that leftover
    /// temporary files do not fail a test.
    /// </summary>
    public void Dispose()
    {
        _t.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string[] Threads() => [.. _selection.Gallery!.Items.Select(i => i.Get<ThreadDisplay>()!.Thread!.Name)];

    private string Centred() => _selection.Gallery!.ActiveItem!.Get<ThreadDisplay>()!.Thread!.Name;

    /// <summary>
    /// Gives menu changes and finished loads four frames to take effect before the test looks at
    /// the result.
    /// </summary>
    private void Settle() => _t.Frames(4);

    [Fact]
    public void A_thread_opens_its_board_on_the_span_chosen_and_coming_back_keeps_the_thread_and_the_boards_span()
    {
        _t.AsInFrame(() => Menu.Start(_selection));
        Settle();
        Assert.Equal(["Thread of Dawn", "Thread of Ember", "Thread of Tides", "Thread of Thorns"], Threads());
        Assert.Equal("Thread of Dawn", Centred());
        Assert.Equal(LeaderboardSpan.Week, _selection.Selector!.Selected!.Span);

        // Two steps right lead from Dawn past Ember to Tides, and Tab turns Week into All. The
        // request below must carry both choices: thread 40962 and the dateless All key.
        _t.Tap(KeyCode.ArrowRight);
        _t.Tap(KeyCode.ArrowRight);
        _t.Tap(KeyCode.Tab);
        Assert.Equal(LeaderboardSpan.All, _selection.Selector.Selected!.Span);
        _t.Tap(KeyCode.Enter);
        Settle();
        Assert.True(_board.IsOpen);
        Assert.Equal(["All-40962-0001-01-01"], _asked);

        // On the board the span moves on to the month; back in the threads, Tides is centred with the month chosen.
        _t.Tap(KeyCode.Tab);
        Settle();
        Assert.Equal("Month-40962-2024-03-13", _asked[^1]);
        _t.Tap(KeyCode.Escape);
        Settle();
        Assert.True(_selection.IsOpen);
        Assert.Equal("Thread of Tides", Centred());
        Assert.Equal(LeaderboardSpan.Month, _selection.Selector.Selected!.Span);
    }

    [Fact]
    public void The_span_buttons_wrap_and_colour_only_the_chosen_one()
    {
        var selector = _selection.Selector!;
        var order = new List<LeaderboardSpan>();
        // The selection starts on Week, so four steps over three spans give All, Month, Week and
        // All again. The fourth shows that the order wraps. The colours are compared on all
        // buttons after every step, so a button that kept its selected colour would fail.
        for (int i = 0; i < 4; i++)
        {
            selector.SelectNext();
            order.Add(selector.Selected!.Span);
            Assert.All(selector.Selections, s => Assert.Equal(s == selector.Selected ? selector.SelectedColor : selector.UnselectedColor, s.Image!.Color));
        }
        Assert.Equal([LeaderboardSpan.All, LeaderboardSpan.Month, LeaderboardSpan.Week, LeaderboardSpan.All], order);
    }

    /// <summary>
    /// Opens the board directly, without the selection menu, so the picker tests start from a known
    /// thread and span.
    /// </summary>
    private void OpenBoard(LeaderboardSpan span)
    {
        _board.Setup(40960, span);
        _t.AsInFrame(() => Menu.Start(_board));
        Settle();
    }

    [Fact]
    public void The_week_picker_offers_only_past_sundays_and_a_pick_loads_that_week()
    {
        OpenBoard(LeaderboardSpan.Week);
        Assert.Equal(["Week-40960-2024-03-10"], _asked);
        _t.Tap(KeyCode.D);
        var picker = _board.DatePicker!;
        Assert.True(picker.IsOpen);
        Assert.False(picker.MonthsOnly);
        for (int cell = 0; cell < Ui.Menus.Entry.MonthGridPicker.Cells; cell++)
        {
            // The grid's layout depends on the culture, so the date of a cell is taken from the
            // picker's own grid instead of being assumed. Sunday 10 March can be chosen, while
            // Sunday 17 March, if shown, is past the clock and cannot.
            var date = Ui.Menus.Entry.MonthGridPicker.GridOf(picker.Month, System.Globalization.CultureInfo.CurrentCulture)[cell];
            Assert.Equal(date.DayOfWeek == DayOfWeek.Sunday && date <= s_now.Date, picker.CanChoose(cell));
        }
        // While it is open the carousel and the span keys keep still.
        _t.Tap(KeyCode.Tab);
        Assert.Equal(LeaderboardSpan.Week, _board.Span);

        // 14 March is a Thursday and lies in the future, so the choice is refused and the picker
        // stays open. 3 March below is a past Sunday, so it is accepted, closes the picker and
        // loads that week.
        picker.Choose(picker.CellOf(new DateTime(2024, 3, 14)));
        Assert.True(picker.IsOpen);
        picker.Choose(picker.CellOf(new DateTime(2024, 3, 3)));
        Settle();
        Assert.False(picker.IsOpen);
        Assert.Equal("Week-40960-2024-03-03", _asked[^1]);
        Assert.Equal(new DateTime(2024, 3, 3), _board.Date);
    }

    [Fact]
    public void The_month_picker_offers_months_up_to_now_and_escape_closes_it_alone()
    {
        OpenBoard(LeaderboardSpan.Month);
        _board.PickDate();
        var picker = _board.DatePicker!;
        Assert.True(picker.MonthsOnly);
        // Cells 0 to 4 are January to May. March is allowed because it is the current month, and
        // April is the first one refused. Cell 12 lies beyond December and must answer false
        // rather than throw.
        Assert.Equal([true, true, true, false, false], Enumerable.Range(0, 5).Select(picker.CanChoose));
        Assert.False(picker.CanChoose(12));

        // Escape goes to the picker alone: the board stays open, and the single request is still
        // the one made on opening.
        _t.Tap(KeyCode.Escape);
        Settle();
        Assert.False(picker.IsOpen);
        Assert.True(_board.IsOpen);
        Assert.Single(_asked);

        _board.PickDate();
        // Cell 1 is February. A picked month gives its first day, 2024-02-01, while the board's
        // starting month date keeps today's day.
        picker.Choose(1);
        Settle();
        Assert.Equal("Month-40960-2024-02-01", _asked[^1]);
        // A day picker opened after it shows days again.
        _board.Span = LeaderboardSpan.Week;
        Settle();
        _board.PickDate();
        // Read through the reference taken before the span changed: one picker serves both modes,
        // so opening it must set the mode anew.
        Assert.False(picker.MonthsOnly);
    }
}
