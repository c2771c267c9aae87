using System.Text;
using Brindlecraft.Common.Model;
using Quarn.Model.Cache;

namespace Quarn.Model.Functions;

/// <summary>Durations written as a number and a unit letter: 90m, 2d, -5s.</summary>
public static class DurationShortCode
{
    /// <summary>
    /// Reads a duration; every malformed text gives false and a 0 duration. A product beyond the signed 32-bit range
    /// of seconds is refused rather than wrapped.
    /// </summary>
    public static bool TryParse(string? text, out TimeSpan duration)
    {
        duration = TimeSpan.Zero;
        ReadOnlySpan<char> span = text.AsSpan().Trim();
        if (span.Length < 2)
        {
            return false;
        }
        if (!CommonConvert.TryToInt32(span[..^1], false, out int number))
        {
            return false;
        }
        int unit = char.ToLowerInvariant(span[^1]) switch
        {
            'd' => 86400,
            'h' => 3600,
            'm' => 60,
            's' => 1,
            _ => 0,
        };
        if (unit == 0)
        {
            return false;
        }
        long seconds = (long)number * unit;
        if (seconds is > int.MaxValue or < int.MinValue)
        {
            return false;
        }
        duration = TimeSpan.FromSeconds(seconds);
        return true;
    }

    /// <summary>The non-zero days, hours, minutes and seconds parts, such as "1d 2h 5s"; under a second gives the empty text.</summary>
    public static string BuildSimpleTimeSpan(TimeSpan duration)
    {
        StringBuilder builder = StringBuilderCache.Get();
        Append(builder, duration.Days, 'd');
        Append(builder, duration.Hours, 'h');
        Append(builder, duration.Minutes, 'm');
        Append(builder, duration.Seconds, 's');
        return StringBuilderCache.Complete(builder);
    }

    private static void Append(StringBuilder builder, int value, char unit)
    {
        if (value == 0)
        {
            return;
        }
        if (builder.Length > 0)
        {
            builder.Append(' ');
        }
        builder.Append(value).Append(unit);
    }
}
