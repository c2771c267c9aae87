using System.Globalization;

namespace Quarn.Client.Core.Localization;

/// <summary>Text helpers for right-to-left locales.</summary>
public static class RightToLeftExtensions
{
    /// <summary>
    /// In a right-to-left locale, the text with its code units in reverse order, so a short left-to-right piece
    /// (a number) placed inside right-to-left text reads the right way; in other locales the text unchanged.
    /// </summary>
    public static string InlineReverseRtl(this string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!LocalizationMethods.Service.IsRightToLeft || text.Length < 2)
        {
            return text;
        }
        return string.Create(text.Length, text, static (span, source) =>
        {
            source.AsSpan().CopyTo(span);
            span.Reverse();
        });
    }

    /// <summary>The value's ordinary text (invariant for numbers), then as above.</summary>
    public static string InlineReverseRtl<T>(this T value)
    {
        string text = value switch
        {
            null => "",
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
        return InlineReverseRtl(text);
    }
}
