namespace Brindlecraft.Common;

/// <summary>Extensions of system types.</summary>
public static class SystemExtensions
{
    /// <summary>Whole seconds from 1970-01-01 00:00 UTC; a time not marked UTC is taken as local time.</summary>
    public static long ToTtl(this DateTime dateTime)
    {
        DateTime utc = dateTime.Kind == DateTimeKind.Utc ? dateTime : dateTime.ToUniversalTime();
        return (utc.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
    }
}
