using System.Globalization;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.Sfx;
using Quarn.Client.Core.State;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Widgets.Displays;

/// <summary>
/// A label that follows one of the signed-in account's balances: redrawn only on change, with the spend sound
/// when it goes down (not when it was signed out).
/// </summary>
public abstract class BalanceDisplay : Behavior
{
    public const string SpendSound = "currency-spend";

    private long _currency;

    public Label? Label { get; set; }

    /// <summary>The balance last shown.</summary>
    public long Shown => _currency;

    /// <summary>The balance of the signed-in account; none when signed out.</summary>
    public Func<long?>? Source { get; set; }

    /// <summary>Plays the spend sound; by default through the scene's sound controller, when there is one.</summary>
    public Action PlaySpend { get; set; } = static () => SfxController.Instance?.Play(SpendSound, default);

    protected abstract long? Read();

    protected override void OnLateUpdate()
    {
        long? read = Source != null ? Source() : Read();
        long b = read ?? 0;
        if (b == _currency)
        {
            return;
        }
        if (read != null && b < _currency)
        {
            PlaySpend();
        }
        _currency = b;
        Label?.SetText(b, "N0");
    }
}

/// <summary>The account's honour.</summary>
public sealed class HonorBalance : BalanceDisplay
{
    protected override long? Read() => Session.Account?.Honor;
}

/// <summary>The account's medallions.</summary>
public sealed class Medallions : BalanceDisplay
{
    protected override long? Read() => Session.Account?.Medallions;
}

/// <summary>The players online over all regions; keeps the last number while the statuses are being fetched again.</summary>
public sealed class PlayerCount : Behavior
{
    private int _setCount = -1;

    public Label? Label { get; set; }

    /// <summary>The player counts of the region statuses; none before they are loaded.</summary>
    public Func<IEnumerable<int>?> Counts { get; set; } = static () => Session.RegionStatuses is { Count: > 0 } s ? s.Values.Select(v => v.Count) : null;

    public int Shown => _setCount;

    /// <summary>The sum over the regions, −1 when there are none.</summary>
    public int Count()
    {
        var counts = Counts();
        if (counts == null)
        {
            return -1;
        }
        int sum = 0;
        bool any = false;
        foreach (int c in counts)
        {
            sum += c;
            any = true;
        }
        return any ? sum : -1;
    }

    /// <summary>The text again (also for a change of language).</summary>
    public void Refresh()
    {
        if (Label == null)
        {
            return;
        }
        if (_setCount < 0)
        {
            Label.Text = "";
            return;
        }
        string digits = _setCount.ToString(CultureInfo.InvariantCulture);
        if (LocalizationMethods.Service.IsRightToLeft)
        {
            digits = digits.InlineReverseRtl();
        }
        Label.Text = LocalizationMethods.TryLocalize("menu.playersonline").Replace("#", digits, StringComparison.Ordinal);
    }

    protected override void OnLateUpdate()
    {
        int count = Count();
        if (count != _setCount && (count >= 0 || _setCount < 0))
        {
            _setCount = count;
            Refresh();
        }
    }
}
