/*
 * Shows a thread's ranked dead characters as gallery cards and keeps the span, date and board on
 * screen in step. OnEnter fills in a missing thread and dates, then loads; Setup only stores the
 * choice. A load looks in the cache, asks FetchBoard on a miss, and hands the result to
 * SetupLeaderboard, which rebuilds the cards through LoadItems. Date changes meet in
 * OnDateChanged, while span changes are noticed in OnLateUpdate by comparing Span with
 * _syncedSpan. One load runs at a time, and LoadRunning gates the keys, the picker and further
 * loads.
 */
using System.Collections.Immutable;
using System.Globalization;
using Brindlecraft.Common.Model;
using Quarn.Api.Model.Leaderboard;
using Quarn.Client.Core;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Galleries;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Enums;
using WebApi = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Ui.Menus.Records;

/// <summary>
/// The ranked dead characters of one thread over a span (all time, a month or a week), each card headed by its rank
/// and player name. Tab (or the gamepad's west button) cycles the span; Q and E (or the shoulders) step the month or
/// week, never past the current one, and D (or the north button) opens the date picker: months for a month, Sundays
/// for a week. Boards come from the shared cache for ten minutes.
/// </summary>
public sealed class LeaderboardMenu : GalleryMenu
{
    /// <summary>The key that opens the date picker.</summary>
    public const KeyCode DateKey = KeyCode.D;

    /// <summary>
    /// The order in which NextSpan cycles without a selector; Setup also walks it to give each span
    /// its starting date.
    /// </summary>
    private static readonly ImmutableArray<LeaderboardSpan> s_spanOrder = [LeaderboardSpan.All, LeaderboardSpan.Month, LeaderboardSpan.Week];

    /// <summary>
    /// One date per span, so a player who leaves Month for Week and comes back finds the month they
    /// had reached.
    /// </summary>
    private readonly Dictionary<LeaderboardSpan, DateTime> _times = [];
    private Task? _loadTask;
    /// <summary>
    /// The span last handed to a load from OnEnter or OnLateUpdate; a difference from Span means
    /// the board shown is out of date.
    /// </summary>
    private LeaderboardSpan _syncedSpan;
    private LeaderboardSpan _span = LeaderboardSpan.Week;
    /// <summary>
    /// The frame in which the picker last closed, or -1 before that, so the key press that closed
    /// it is not also taken by this menu.
    /// </summary>
    private long _pickerClosedFrame = -1;

    public LeaderboardSpanSelector? Selector { get; set; }

    /// <summary>The calendar of <see cref="PickDate"/>.</summary>
    public Entry.MonthGridPicker? DatePicker { get; set; }

    /// <summary>
    /// Starts as a cache of this menu's own; boards outlive the menu only when
    /// LeaderboardCache.Shared is assigned here.
    /// </summary>
    public LeaderboardCache Cache { get; set; } = new();

    public Func<SceneObject, DeathDisplay>? DeathDisplayTemplate { get; set; }

    public SceneObject? NoDataLabel { get; set; }

    public SceneObject? DateSelector { get; set; }

    public Label? DateSelectorLabel { get; set; }

    /// <summary>
    /// The clock for starting dates, the check against future dates, cache ages and the "time ago"
    /// on cards; replacing it moves all of them together.
    /// </summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public Func<LeaderboardSpan, ushort, DateTime, Task<ServiceResponse<GetLeaderboardResponse>>> FetchBoard { get; set; } = DefaultFetchAsync;

    /// <summary>
    /// Zero means no thread is chosen yet, and OnEnter then looks for one.
    /// </summary>
    public ushort ThreadType { get; private set; }

    /// <summary>The span of the selector's chosen button (the last one set without a selector).</summary>
    public LeaderboardSpan Span
    {
        // The selector wins over the field, so a click on its buttons changes Span without the
        // setter running.
        get => Selector?.Selected?.Span ?? _span;
        set
        {
            _span = value;
            Selector?.Select(value);
        }
    }

    public bool PickerOpen => DatePicker is { IsOpen: true };

    public DateTime Date => _times.TryGetValue(Span, out var d) ? d : DateTime.MinValue;

    public GetLeaderboardResponse? Board { get; private set; }

    /// <summary>
    /// Counts calls to FetchBoard; boards found in the cache leave it unchanged.
    /// </summary>
    public int ServiceCalls { get; private set; }

    public bool LoadRunning => _loadTask is { IsCompleted: false };

    private static async Task<ServiceResponse<GetLeaderboardResponse>> DefaultFetchAsync(LeaderboardSpan span, ushort thread, DateTime date)
    {
        var client = WebApi.GetClient();
        await WebApi.Delay();
        return await client.LeaderboardGetAsync(span, thread, date);
    }

    /// <summary>
    /// Puts all three spans back to their starting dates, from a single clock reading. It loads
    /// nothing, so call it before the menu is entered.
    /// </summary>
    public void Setup(ushort threadType, LeaderboardSpan span)
    {
        ThreadType = threadType;
        Span = span;
        var now = UtcNow();
        foreach (var s in s_spanOrder)
        {
            _times[s] = LeaderboardDates.Initial(s, now);
        }
    }

    protected override void OnEnter()
    {
        Board = null;
        // Dates and thread from an earlier visit or an earlier Setup are kept. A thread of 0 runs
        // Setup again on each entry, so a leaderboard thread that turns up later is still found.
        if (_times.Count == 0 || ThreadType == 0)
        {
            Setup(ThreadType != 0 ? ThreadType : FirstLeaderboardThread(), Span);
        }
        base.OnEnter();
        // Removing a handler that is not attached does nothing, so this pair leaves exactly one
        // subscription however often the menu is entered.
        LocalizationMethods.Service.LocaleChanged -= LanguageChanged;
        LocalizationMethods.Service.LocaleChanged += LanguageChanged;
        // Must match Span before the load below, or OnLateUpdate would take the span as changed
        // and load it a second time.
        _syncedSpan = Span;
        UpdateDateLabel();
        LoadLeaderboard();
    }

    /// <summary>The thread new characters are born in when it keeps a leaderboard, else the first that does; 0 when none does.</summary>
    public static ushort FirstLeaderboardThread()
    {
        var threads = LeaderboardSelectionMenu.LeaderboardThreads().ConvertAll(static t => t.Type);
        return threads.Contains(Characters.SlotRules.FirstBirthBlessing) ? Characters.SlotRules.FirstBirthBlessing : threads.FirstOrDefault();
    }

    public Label? ThreadLabel { get; set; }

    public void LoadLeaderboard()
    {
        // A request made during a load is dropped, not queued; OnDateChanged therefore makes the
        // same test before it stores a date.
        if (LoadRunning)
        {
            return;
        }
        // On a cache hit the method runs to its end without waiting, so the task is already
        // complete here and LoadRunning stays false.
        var task = LoadLeaderboardAsync(Span, Date);
        _loadTask = task;
        ShowLoading(task, LocalizationMethods.TryLocalize("menu.loadingleaderboard"));
    }

    public async Task LoadLeaderboardAsync(LeaderboardSpan span, DateTime date)
    {
        // Built before the wait, so the reply is stored under the span, date and thread that were
        // asked for, even if the selection moves meanwhile.
        string key = LeaderboardCache.GetKey(span, date, ThreadType);
        if (Cache.TryGet(key, UtcNow(), out var cached))
        {
            SetupLeaderboard(cached);
            return;
        }
        ClientServices.Log.Info("Loading Leaderboard: " + key);
        ServiceCalls++;
        var response = await FetchBoard(span, ThreadType, date);
        // A 404 counts as an empty board and raises no alert. It is not cached, so the next visit
        // asks again.
        if (response.StatusCode == 404)
        {
            SetupLeaderboard(null);
        }
        else if (response.Successful && response.Object != null)
        {
            // The clock is read again, so the entry's lifetime runs from the reply and not from
            // the request.
            Cache.Store(key, UtcNow(), response.Object);
            SetupLeaderboard(response.Object);
        }
        else
        {
            Alert(LocalizationMethods.TryLocalize("menu.error"), "Unable to load leaderboard...");
            SetupLeaderboard(null);
        }
    }

    public void SetupLeaderboard(GetLeaderboardResponse? board, int selectIndex = 0)
    {
        // Set before Sync because LoadItems builds the cards from Board.
        Board = board;
        Sync();
        Gallery?.SelectItemImmediate(selectIndex);
    }

    protected override void LoadItems()
    {
        var characters = Board?.Characters;
        NoDataLabel?.SetActive(characters is not { Count: > 0 });
        if (characters is not { Count: > 0 } || DeathDisplayTemplate is not { } template)
        {
            return;
        }
        var names = Board!.Names ?? [];
        // Names and characters are paired by position, so the shorter list sets the count: 10
        // characters with 8 names give 8 cards.
        int n = Math.Min(names.Count, characters.Count);
        var now = UtcNow();
        for (int i = 0; i < n; i++)
        {
            // The index counts from zero; DeathScrollLines.Build prints index + 1, so the first
            // card reads "1." before the name.
            CreateGalleryItem(template).Setup(i, names[i], characters[i], now);
        }
    }

    public void UpdateDateLabel()
    {
        if (ThreadLabel != null)
        {
            ThreadLabel.Text = Core.Definitions.LibraryExtensions.GetDefinition(ThreadType)?.Name ?? "";
        }
        DateSelector?.SetActive(Span != LeaderboardSpan.All);
        if (DateSelectorLabel != null && Span != LeaderboardSpan.All)
        {
            var culture = CultureInfo.CurrentCulture;
            DateSelectorLabel.Text = Date.ToString(Span == LeaderboardSpan.Month ? culture.DateTimeFormat.YearMonthPattern : culture.DateTimeFormat.ShortDatePattern, culture);
        }
    }

    /// <summary>"All time", "Month" or "Week", as the player's language names them.</summary>
    public static string SpanText(LeaderboardSpan span) => span switch
    {
        LeaderboardSpan.All => LocalizationMethods.GetLocalStringWithFallback("menu.alltime", "All time"),
        LeaderboardSpan.Month => LocalizationMethods.GetLocalStringWithFallback("menu.month", "Month"),
        _ => LocalizationMethods.GetLocalStringWithFallback("menu.week", "Week"),
    };

    public void OnDateChanged(DateTime date)
    {
        // Stepping and the picker both end here, so the future is refused in one place. On
        // Wednesday 13 March 2024 the week shown is Sunday the 10th; a step on gives the 17th,
        // which is later than now, and nothing changes.
        if (LoadRunning || !LeaderboardDates.Accepts(date, UtcNow()))
        {
            return;
        }
        // Stored first, since the label and the load both read Date.
        _times[Span] = date;
        UpdateDateLabel();
        LoadLeaderboard();
    }

    public void PickPrevious()
    {
        if (Span != LeaderboardSpan.All)
        {
            OnDateChanged(LeaderboardDates.Step(Span, Date, forward: false));
        }
    }

    public void PickNext()
    {
        if (Span != LeaderboardSpan.All)
        {
            OnDateChanged(LeaderboardDates.Step(Span, Date, forward: true));
        }
    }

    public void NextSpan()
    {
        if (Selector != null)
        {
            Selector.SelectNext();
            return;
        }
        // The remainder wraps the end round: Week is at 2, and (2 + 1) % 3 is 0, All. The new
        // board is loaded by OnLateUpdate.
        Span = s_spanOrder[(s_spanOrder.IndexOf(Span) + 1) % s_spanOrder.Length];
    }

    /// <summary>Opens the date picker on the date shown: months for a month, Sundays only for a week, nothing later than now.</summary>
    public void PickDate()
    {
        if (DatePicker == null || Span == LeaderboardSpan.All || LoadRunning)
        {
            return;
        }
        DatePicker.Closed = () =>
        {
            _pickerClosedFrame = Runtime.Time.FrameCount;
            SetBrowsing(true);
        };
        SetBrowsing(false);
        var culture = CultureInfo.CurrentCulture;
        if (Span == LeaderboardSpan.Month)
        {
            DatePicker.OpenMonths(Date, UtcNow(), culture, OnDateChanged);
        }
        else
        {
            // Sundays match LeaderboardDates.WeekStart, so a picked week has the same cache key as
            // one reached by stepping.
            DatePicker.Open(Date, UtcNow(), culture, OnDateChanged, static d => d.DayOfWeek == DayOfWeek.Sunday);
        }
    }

    // The carousel and the span buttons keep still while the picker has the keys.
    private void SetBrowsing(bool on)
    {
        if (Gallery != null)
        {
            Gallery.Enabled = on;
        }
        if (Selector != null)
        {
            Selector.Enabled = on;
        }
    }

    public override void Back()
    {
        // Escape closes the picker alone, whichever of the two hears it first.
        if (PickerOpen || _pickerClosedFrame == Runtime.Time.FrameCount)
        {
            DatePicker?.Close();
            return;
        }
        Pop();
    }

    /// <summary>Writes the cards and the date again in the new language, keeping the card centred.</summary>
    public void LanguageChanged()
    {
        UpdateDateLabel();
        // During a load the cards are left alone, as the arriving board writes them in the new
        // language anyway.
        if (Board != null && !LoadRunning && Gallery != null)
        {
            SetupLeaderboard(Board, Gallery.SelectedIndex);
        }
    }

    protected override void OnExit()
    {
        LocalizationMethods.Service.LocaleChanged -= LanguageChanged;
        DatePicker?.Close();
        // Called directly because Closed is assigned only in PickDate and there may be no picker,
        // yet the carousel must be enabled for the next visit.
        SetBrowsing(true);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var input = Runtime.Input;
        if (!LoadRunning && Object.ActiveInHierarchy && !PickerOpen && _pickerClosedFrame != Runtime.Time.FrameCount)
        {
            DeathDisplay.ScrollCentred(Gallery, input, Runtime.Time.UnscaledDelta);
            if (Selector == null && (input.GetKeyDown(KeyCode.Tab) || (input.Gamepad.Connected && input.GetGamepadButtonDown(GamepadButtons.West))))
            {
                NextSpan();
            }
            if (input.GetKeyDown(DateKey) || (input.Gamepad.Connected && input.GetGamepadButtonDown(GamepadButtons.North)))
            {
                PickDate();
            }
            // Q is tested first, so pressing both in one frame steps back only.
            if (input.GetKeyDown(KeyCode.Q) || (input.Gamepad.Connected && input.GetGamepadButtonDown(GamepadButtons.LeftShoulder)))
            {
                PickPrevious();
            }
            else if (input.GetKeyDown(KeyCode.E) || (input.Gamepad.Connected && input.GetGamepadButtonDown(GamepadButtons.RightShoulder)))
            {
                PickNext();
            }
        }
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        // A span changed during a load stays different from _syncedSpan and is picked up once the
        // load ends. Several changes in that time lead to one load, for the last span chosen.
        if (!LoadRunning && Span != _syncedSpan)
        {
            _syncedSpan = Span;
            UpdateDateLabel();
            LoadLeaderboard();
        }
        if (_loadTask is { IsCompleted: true })
        {
            _loadTask = null;
        }
    }
}
