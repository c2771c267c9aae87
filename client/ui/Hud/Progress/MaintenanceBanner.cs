/*
 * Turns the last received maintenance time into a banner with a text and two colour sets.
 * HandleData stores the time, and the late update recomputes the time left against UtcNow each
 * frame, but label and colours are rewritten only when a displayed part of it changes. A language
 * change forces that rewrite, because the text differs while the time does not. Clear, or a
 * negative time, hides the banner.
 */
using Quarn.Client.Core.Localization;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Functions;

namespace Quarn.Client.Ui.Hud.Progress;

/// <summary>Announces a server maintenance and counts down to it; once under way it says so until the server clears it.</summary>
public sealed class MaintenanceBanner : Behavior
{
    public const string UntilKey = "menu.maintenanceuntil";
    public const string NowKey = "menu.maintenancenow";

    private MaintenanceData? _data;
    private TimeSpan _remainingTime;
    /// <summary>
    /// While false, the next update writes text and colours even if the time left happens to equal
    /// the stored value, as it can after a hide.
    /// </summary>
    private bool _hasShown;

    public Image? Banner { get; set; }

    public Label? Label { get; set; }

    public Rgba BannerColorWarning { get; set; } = new(160, 110, 20);

    public Rgba LabelColorWarning { get; set; } = Rgba.White;

    public Rgba BannerColorNow { get; set; } = new(170, 30, 30);

    public Rgba LabelColorNow { get; set; } = Rgba.White;

    /// <summary>The current UTC time; replaceable so the count-down can be driven by a test clock.</summary>
    public Func<DateTimeOffset> UtcNow { get; set; } = static () => DateTimeOffset.UtcNow;

    public TimeSpan RemainingTime => _remainingTime;

    public bool IsShown => Banner != null && Banner.Object.ActiveSelf;

    public void HandleData(in MaintenanceData data)
    {
        _data = data;
        UpdateBanner(force: false);
    }

    public void Clear()
    {
        _data = null;
        _hasShown = false;
        SetShown(false);
    }

    public void LanguageChanged() => UpdateBanner(force: true);

    protected override void OnLateUpdate() => UpdateBanner(force: false);

    private void UpdateBanner(bool force)
    {
        // A negative time counts as no maintenance, just like missing data.
        if (_data is not { } data || data.EpochUtc < 0)
        {
            SetShown(false);
            _remainingTime = TimeSpan.Zero;
            _hasShown = false;
            return;
        }
        SetShown(true);
        // The clamp keeps the value within what FromUnixTimeSeconds accepts, the last second of
        // the year 9999; beyond that it would throw.
        TimeSpan remaining = DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(data.EpochUtc, 0, 253402300799)) - UtcNow();
        // From one minute up the seconds are dropped, so 2:05:42 becomes 2:05:00 and the text
        // changes once a minute; below that it changes with the seconds.
        if (remaining >= TimeSpan.FromMinutes(1))
        {
            remaining = new TimeSpan(remaining.Days, remaining.Hours, remaining.Minutes, 0);
        }
        if (!force && _hasShown && SameParts(remaining, _remainingTime))
        {
            return;
        }
        _remainingTime = remaining;
        _hasShown = true;
        // Uses the same one-second limit as GetText, so the colours switch together with the
        // wording.
        bool ahead = remaining.TotalSeconds >= 1;
        if (Label != null)
        {
            Label.Text = GetText(remaining);
            Label.Color = ahead ? LabelColorWarning : LabelColorNow;
        }
        if (Banner != null)
        {
            Banner.Color = ahead ? BannerColorWarning : BannerColorNow;
        }
    }

    /// <summary>The banner's text for the time left: the count-down, or the notice that maintenance is under way.</summary>
    public static string GetText(TimeSpan remaining)
    {
        // Repeated for direct callers; a value already cut by UpdateBanner passes through
        // unchanged.
        if (remaining >= TimeSpan.FromMinutes(1))
        {
            remaining = new TimeSpan(remaining.Days, remaining.Hours, remaining.Minutes, 0);
        }
        // Under a whole second there is nothing left to count.
        if (remaining.TotalSeconds < 1)
        {
            return LocalizationMethods.TryLocalize(NowKey);
        }
        return LocalizationMethods.TryLocalize(UntilKey)
            .Replace("#", DurationShortCode.BuildSimpleTimeSpan(remaining).InlineReverseRtl(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Ignores fractions of a second: 42.9 s and 42.1 s count as equal, which spares a rewrite per
    /// frame.
    /// </summary>
    private static bool SameParts(TimeSpan a, TimeSpan b) =>
        a.Days == b.Days && a.Hours == b.Hours && a.Minutes == b.Minutes && a.Seconds == b.Seconds;

    private void SetShown(bool shown)
    {
        if (Banner != null && Banner.Object.ActiveSelf != shown)
        {
            Banner.Object.SetActive(shown);
        }
    }
}
