using System.Globalization;
using System.Numerics;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Menus.Entry;

/// <summary>
/// The client's own date picker: one month as a grid of six weeks from the culture's first day of the week, with
/// steps of a month and of a year. Days after the latest date cannot be chosen. Choosing a day closes it and hands
/// the date on; -Y and -M step back a year and a month, +M and +Y forward. Every control is a button, so the arrows and the d-pad move between them.
/// A filter can leave only some days choosable (the leaderboards take Sundays only), and a month view offers the
/// twelve months of a year instead of days. A year view offers twelve years a page (-Y and +Y turn the page); a
/// year chosen there opens its months, and a month its days, so a date far back takes a few clicks.
/// </summary>
public sealed class MonthGridPicker : Behavior
{
    public const int Cells = 42;

    /// <summary>Years on one page of the year view.</summary>
    public const int YearsPerPage = 12;

    private readonly Button[] _days = new Button[Cells];
    private readonly Label[] _dayLabels = new Label[Cells];
    private readonly DateTime[] _dates = new DateTime[Cells];
    private Label? _title;
    private Action<DateTime>? _chosen;
    private readonly Vector2[] _dayPositions = new Vector2[Cells];
    private readonly Vector2[] _daySizes = new Vector2[Cells];
    private CultureInfo _culture = CultureInfo.InvariantCulture;
    private Func<DateTime, bool>? _selectable;
    private SceneObject? _monthBack;
    private SceneObject? _monthOn;
    // Opened on the years: a year chosen shows its months, a month its days, and only a day is handed on.
    private bool _drill;

    /// <summary>Months are chosen rather than days.</summary>
    public bool MonthsOnly { get; private set; }

    /// <summary>Years are chosen: the page shows <see cref="YearsPerPage"/> years from <see cref="Month"/>'s.</summary>
    public bool YearsView { get; private set; }

    // The views of twelve cells, four to a row.
    private bool Twelve => MonthsOnly || YearsView;

    /// <summary>The first day of the month shown.</summary>
    public DateTime Month { get; private set; }

    public DateTime Latest { get; private set; } = DateTime.MaxValue;

    public bool IsOpen => Object.ActiveSelf;

    /// <summary>The dates of the 42 cells, from the culture's first day of the week on or before the first of <paramref name="month"/>.</summary>
    public static DateTime[] GridOf(DateTime month, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        var first = new DateTime(month.Year, month.Month, 1);
        int back = ((int)first.DayOfWeek - (int)culture.DateTimeFormat.FirstDayOfWeek + 7) % 7;
        var start = first.AddDays(-back);
        var cells = new DateTime[Cells];
        for (int i = 0; i < Cells; i++)
        {
            cells[i] = start.AddDays(i);
        }
        return cells;
    }

    /// <summary>Opens on the month of <paramref name="initial"/>; only days up to <paramref name="latest"/> that pass <paramref name="selectable"/> can be chosen.</summary>
    public void Open(DateTime initial, DateTime latest, CultureInfo culture, Action<DateTime> chosen, Func<DateTime, bool>? selectable = null)
    {
        _selectable = selectable;
        _drill = false;
        Show(initial, latest, culture, chosen, monthsOnly: false);
        int at = Array.IndexOf(_dates, initial.Date);
        Menu.SelectObject(_days[Math.Max(0, at)]?.Object);
    }

    /// <summary>Opens on the year of <paramref name="initial"/>: a month is chosen, handed on as its first day.</summary>
    public void OpenMonths(DateTime initial, DateTime latest, CultureInfo culture, Action<DateTime> chosen)
    {
        _selectable = null;
        _drill = false;
        Show(initial, latest, culture, chosen, monthsOnly: true);
        Menu.SelectObject(_days[initial.Month - 1]?.Object);
    }

    /// <summary>
    /// Opens on the page of years that ends with <paramref name="initial"/>'s year; the year chosen shows its months,
    /// the month its days, and the day chosen is handed on.
    /// </summary>
    public void OpenYears(DateTime initial, DateTime latest, CultureInfo culture, Action<DateTime> chosen)
    {
        _selectable = null;
        _drill = true;
        Show(new DateTime(Math.Max(1, initial.Year - YearsPerPage + 1), 1, 1), latest, culture, chosen, monthsOnly: false, years: true);
        Menu.SelectObject(_days[Math.Clamp(initial.Year - Month.Year, 0, YearsPerPage - 1)]?.Object);
    }

    private void Show(DateTime initial, DateTime latest, CultureInfo culture, Action<DateTime> chosen, bool monthsOnly, bool years = false)
    {
        _culture = culture ?? CultureInfo.InvariantCulture;
        _chosen = chosen;
        Latest = latest.Date;
        MonthsOnly = monthsOnly;
        YearsView = years;
        Month = monthsOnly || years ? new DateTime(initial.Year, 1, 1) : new DateTime(initial.Year, initial.Month, 1);
        Layout();
        Object.SetActive(true);
        Refresh();
    }

    /// <summary>Whether the cell's date can be chosen now.</summary>
    public bool CanChoose(int cell) =>
        cell >= 0 && cell < (Twelve ? 12 : Cells) && _dates[cell] <= Latest && (_selectable == null || _selectable(_dates[cell]));

    // Days stand seven to a row; months four to a row, each as wide as seven days make four.
    private void Layout()
    {
        _monthBack?.SetActive(!Twelve);
        _monthOn?.SetActive(!Twelve);
        for (int i = 0; i < Cells; i++)
        {
            if (_days[i] == null)
            {
                continue;
            }
            var rect = _days[i].Object.Get<UiRect>()!;
            if (Twelve)
            {
                float w = (_dayPositions[6].X + _daySizes[6].X - _dayPositions[0].X) / 4f;
                rect.AnchoredPosition = new Vector2((i % 4) * w, -(i / 4) * (_daySizes[0].Y + 2) * 2);
                rect.SizeDelta = new Vector2(w - 2, ((_daySizes[0].Y + 2) * 2) - 2);
                _days[i].Object.SetActive(i < 12);
            }
            else
            {
                rect.AnchoredPosition = _dayPositions[i];
                rect.SizeDelta = _daySizes[i];
                _days[i].Object.SetActive(true);
            }
        }
    }

    /// <summary>Called whenever the grid closes, chosen or not.</summary>
    public Action? Closed { get; set; }

    public void Close()
    {
        if (!Object.ActiveSelf)
        {
            return;
        }
        Object.SetActive(false);
        Closed?.Invoke();
    }

    protected override void OnUpdate()
    {
        // Escape or the pad's back button closes the grid alone, not the menu under it.
        var input = Runtime.Input;
        if (!Frame.Alert.HoldsKeys && !Runtime.Ui.EscapeTaken && (input.GetKeyDown(Engine.Input.KeyCode.Escape) || ControllerNavigation.GetBack(input)))
        {
            Runtime.Ui.TakeEscape();
            Close();
        }
    }

    public void StepMonths(int months)
    {
        // The month view steps by whole years, the year view by whole pages.
        int step = YearsView ? 12 * YearsPerPage * Math.Sign(months) : MonthsOnly ? 12 * Math.Sign(months) : months;
        if (Month.Year + (step / 12) < 1 || Month.Year + (step / 12) > 9000)
        {
            return;
        }
        Month = Month.AddMonths(step);
        Refresh();
    }

    /// <summary>Chooses the cell's date (days after the latest, or refused by the filter, are not chosen).</summary>
    public void Choose(int cell)
    {
        if (!CanChoose(cell))
        {
            return;
        }
        DateTime date = _dates[cell];
        if (_drill && YearsView)
        {
            YearsView = false;
            MonthsOnly = true;
            Month = date;
            Layout();
            Refresh();
            Menu.SelectObject(_days[0]?.Object);
            return;
        }
        if (_drill && MonthsOnly)
        {
            MonthsOnly = false;
            Month = date;
            Layout();
            Refresh();
            Menu.SelectObject(_days[Math.Max(0, CellOf(date))]?.Object);
            return;
        }
        Close();
        _chosen?.Invoke(date);
    }

    /// <summary>The cell that shows <paramref name="date"/>, or -1.</summary>
    public int CellOf(DateTime date) => Array.IndexOf(_dates, date.Date);

    private void Refresh()
    {
        if (YearsView)
        {
            for (int i = 0; i < Cells; i++)
            {
                _dates[i] = i < YearsPerPage ? new DateTime(Month.Year + i, 1, 1) : DateTime.MaxValue;
            }
        }
        else if (MonthsOnly)
        {
            for (int i = 0; i < Cells; i++)
            {
                _dates[i] = i < 12 ? new DateTime(Month.Year, i + 1, 1) : DateTime.MaxValue;
            }
        }
        else
        {
            Array.Copy(GridOf(Month, _culture), _dates, Cells);
        }
        if (_title != null)
        {
            _title.Text = YearsView
                ? Month.Year.ToString(_culture) + " - " + (Month.Year + YearsPerPage - 1).ToString(_culture)
                : Month.ToString(MonthsOnly ? "yyyy" : "MMMM yyyy", _culture);
        }
        for (int i = 0; i < Cells; i++)
        {
            if (_days[i] == null)
            {
                continue;
            }
            bool inMonth = Twelve || _dates[i].Month == Month.Month;
            _dayLabels[i].Text = YearsView ? (i < YearsPerPage ? _dates[i].Year.ToString(_culture) : "")
                : MonthsOnly ? (i < 12 ? _culture.DateTimeFormat.GetAbbreviatedMonthName(i + 1) : "") : _dates[i].Day.ToString(_culture);
            _days[i].Interactable = CanChoose(i);
            _dayLabels[i].Color = inMonth && CanChoose(i) ? FrontEndStyle.Text : FrontEndStyle.MutedText;
        }
    }

    /// <summary>Builds the picker, closed, as a centred panel under <paramref name="parent"/>.</summary>
    public static MonthGridPicker Build(UiBuilder parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        MonthGridPicker? picker = null;
        const float Cell = 22;
        // Wide enough that the longest month and its year fit between the step buttons.
        parent.Child("date picker", p => p.Center((Cell * 7) + 56, (Cell * 6) + 36).Image(null, FrontEndStyle.Rim)
            .Child("body", b => b.Stretch(1, 1, 1, 1).Image(null, FrontEndStyle.Panel))
            .Do(o => picker = o.Add<MonthGridPicker>())
            .Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -4).Size(-100, 18)
                .Label("", FrontEndStyle.BodySize, FrontEndStyle.Rim, Alignment.Center).Do(o =>
                {
                    picker!._title = o.Get<Label>();
                    picker._title!.Wrap = false;
                }))
            .Child("year back", s => StepButton(s, "-Y", 6, () => picker!.StepMonths(-12)))
            .Child("month back", s => StepButton(s, "-M", 30, () => picker!.StepMonths(-1)).Do(o => picker!._monthBack = o))
            .Child("month on", s => StepButton(s, "+M", -30, () => picker!.StepMonths(1)).Do(o => picker!._monthOn = o))
            .Child("year on", s => StepButton(s, "+Y", -6, () => picker!.StepMonths(12)))
            .Child("days", g => g.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).Position(0, -26).Size(Cell * 7, Cell * 6)
                .Do(o =>
                {
                    for (int i = 0; i < Cells; i++)
                    {
                        int index = i;
                        var day = new UiBuilder(o.CreateChild("day " + i.ToString(CultureInfo.InvariantCulture)), g.Style);
                        day.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1)
                            .Position((i % 7) * Cell, -(i / 7) * Cell).Size(Cell - 2, Cell - 2)
                            .Button("", () => picker!.Choose(index));
                        picker!._days[i] = day.Object.Get<Button>()!;
                        picker._dayPositions[i] = day.Rect.AnchoredPosition;
                        picker._daySizes[i] = day.Rect.SizeDelta;
                        picker._dayLabels[i] = day.Object.FindChild("caption")!.Get<Label>()!;
                        picker._dayLabels[i].Size = FrontEndStyle.BodySize;
                        picker._dayLabels[i].Wrap = false;
                        picker._dayLabels[i].Rect.Stretch(1, 1, 1, 1);
                    }
                }))
            .Do(o => o.SetActive(false)));
        return picker!;
    }

    private static UiBuilder StepButton(UiBuilder b, string caption, float x, Action step)
    {
        var anchor = x >= 0 ? new Vector2(0, 1) : new Vector2(1, 1);
        return b.Anchors(anchor, anchor).Pivot(x >= 0 ? 0 : 1, 1).Position(x, -4).Size(22, 18).Button(caption, step)
            .Do(o =>
            {
                var label = o.FindChild("caption")!.Get<Label>()!;
                label.Size = FrontEndStyle.BodySize;
                label.Wrap = false;
                label.Rect.Stretch(1, 1, 1, 1);
            });
    }
}
