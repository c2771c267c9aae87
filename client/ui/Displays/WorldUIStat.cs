using System.Globalization;
using System.Text;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Displays;

/// <summary>
/// A stat read-out: the value (or value / max), then a small coloured "(+n)" or "(-n)" for what an item or a
/// blessing would change; stats kept in tenths show one decimal.
/// </summary>
public sealed class WorldUIStat : Behavior
{
    private readonly StringBuilder _text = new();

    public Label? Label { get; set; }

    /// <summary>The stat is kept in tenths (shown rounded up to one decimal).</summary>
    public bool Divide { get; set; }

    public Rgba IncreaseColor { get; set; } = new(0, 255, 0);

    public Rgba DecreaseColor { get; set; } = new(255, 0, 0);

    /// <summary>The label's text as last set.</summary>
    public string Text => Label?.Text ?? _text.ToString();

    public void SetStat(int stat, int increase, bool multiplier)
    {
        _text.Clear();
        AppendStat(_text, stat, multiplier: false);
        AppendIncrease(_text, increase, multiplier);
        Apply();
    }

    public void SetStat(int value, int max, int increase, bool multiplier)
    {
        _text.Clear();
        AppendStat(_text, value, multiplier: false);
        _text.Append('/');
        AppendStat(_text, max, multiplier: false);
        AppendIncrease(_text, increase, multiplier);
        Apply();
    }

    public void AppendStat(StringBuilder builder, int stat, bool multiplier)
    {
        ArgumentNullException.ThrowIfNull(builder);
        AppendValue(builder, stat, multiplier);
    }

    private void AppendValue(StringBuilder builder, long stat, bool multiplier)
    {
        if (multiplier)
        {
            builder.Append(stat.ToString(CultureInfo.InvariantCulture)).Append('%');
        }
        else if (!Divide)
        {
            builder.Append(stat.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            // Tenths rounded up to the next whole tenth: 125 reads 1.3, 120 reads 1.2.
            double tenths = Math.Ceiling(stat / 10.0) / 10.0;
            builder.Append(tenths.ToString("0.0", CultureInfo.InvariantCulture));
        }
    }

    public void AppendIncrease(StringBuilder builder, int increase, bool multiplier)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (increase == 0)
        {
            return;
        }
        Rgba color = increase < 0 ? DecreaseColor : IncreaseColor;
        builder.Append("<size=75%><color=#")
            .Append(color.R.ToString("X2", CultureInfo.InvariantCulture))
            .Append(color.G.ToString("X2", CultureInfo.InvariantCulture))
            .Append(color.B.ToString("X2", CultureInfo.InvariantCulture))
            .Append("> (").Append(increase < 0 ? '-' : '+');
        // The magnitude as a long: the smallest int has no positive counterpart.
        AppendValue(builder, Math.Abs((long)increase), multiplier);
        builder.Append(")</color></size>");
    }

    private void Apply()
    {
        if (Label != null)
        {
            Label.Text = _text.ToString();
        }
    }
}
