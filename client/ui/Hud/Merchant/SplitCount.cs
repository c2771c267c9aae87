using System.Globalization;

namespace Quarn.Client.Ui.Hud.Merchant;

/// <summary>
/// The count a split moves out of a stack, kept between 1 and one less than the stack, as the slider and the number
/// field change it. The field rewrites it reports are to be written back, which raises the change again.
/// </summary>
public sealed class SplitCount
{
    /// <summary>The size of the stack being split.</summary>
    public long SourceCount { get; private set; }

    /// <summary>How many items move to the free slot.</summary>
    public long Count { get; private set; }

    public long Minimum => 1;

    public long Maximum => SourceCount - 1;

    /// <summary>What stays in the source slot.</summary>
    public long Remaining => SourceCount - Count;

    /// <summary>Starts at half the stack, rounded down.</summary>
    public void Reset(long sourceCount)
    {
        if (sourceCount < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(sourceCount), sourceCount, "Only a stack of two or more can be split.");
        }
        SourceCount = sourceCount;
        Count = sourceCount / 2;
    }

    /// <summary>The slider moved; returns whether the count changed (halfway values go to the even integer).</summary>
    public bool OnSliderChanged(float value)
    {
        if (value == Count || float.IsNaN(value))
        {
            return false;
        }
        long next = (long)Math.Clamp(Math.Round((double)value, MidpointRounding.ToEven), Minimum, Maximum);
        if (next == Count)
        {
            return false;
        }
        Count = next;
        return true;
    }

    /// <summary>
    /// The number field changed. Returns the text the field is to be rewritten to, or null to leave it; the count
    /// follows the accepted number.
    /// </summary>
    public string? OnCountChanged(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            Count = 1;
            return null;
        }
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long number) || number < 1)
        {
            return "1";
        }
        if (number >= SourceCount)
        {
            return Maximum.ToString(CultureInfo.InvariantCulture);
        }
        Count = number;
        return null;
    }
}
