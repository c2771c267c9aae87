using System.Globalization;
using System.Text;
using Quarn.Client.Core.Localization;

namespace Quarn.Client.Ui.Menus.Records;

/// <summary>The time texts of a death scroll: how long a character was played and how long ago it died.</summary>
public static class RecordTimes
{
    public const string DayKey = "menu.timecode.day";
    public const string HourKey = "menu.timecode.hour";
    public const string MinuteKey = "menu.timecode.minute";
    public const string AgoKey = "menu.timespan";
    public const string AgoPlaceholder = "{timespan}";

    /// <summary>Days and hours when above 0, minutes always: 90 minutes reads "1h 30m".</summary>
    public static string GetTimeString(TimeSpan span)
    {
        var builder = new StringBuilder();
        if (span.Days > 0)
        {
            builder.Append(span.Days.ToString(CultureInfo.InvariantCulture)).Append(LocalizationMethods.TryLocalize(DayKey)).Append(' ');
        }
        if (span.Hours > 0)
        {
            builder.Append(span.Hours.ToString(CultureInfo.InvariantCulture)).Append(LocalizationMethods.TryLocalize(HourKey)).Append(' ');
        }
        builder.Append(span.Minutes.ToString(CultureInfo.InvariantCulture)).Append(LocalizationMethods.TryLocalize(MinuteKey));
        return builder.ToString();
    }

    /// <summary>The largest whole unit only: whole days, else minutes within the first hour, else hours.</summary>
    public static string GetTimeAgoString(TimeSpan span)
    {
        string t;
        if (span.Days >= 1)
        {
            t = span.Days.ToString(CultureInfo.InvariantCulture) + LocalizationMethods.TryLocalize(DayKey);
        }
        else if (span.Hours == 0)
        {
            t = span.Minutes.ToString(CultureInfo.InvariantCulture) + LocalizationMethods.TryLocalize(MinuteKey);
        }
        else
        {
            t = span.Hours.ToString(CultureInfo.InvariantCulture) + LocalizationMethods.TryLocalize(HourKey);
        }
        return LocalizationMethods.TryLocalize(AgoKey).Replace(AgoPlaceholder, t, StringComparison.Ordinal);
    }
}
