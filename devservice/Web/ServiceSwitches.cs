namespace Quarn.DevService.Web;

/// <summary>
/// Failures the service can be told to show, for tests and for trying the client's error screens.
/// They are settings read at every request, so a running service can be switched.
/// </summary>
public sealed class ServiceSwitches
{
    /// <summary>When set, hello answers maintenance (fail reason 0) with this window.</summary>
    public MaintenanceWindow? Maintenance { get; set; }

    /// <summary>When set, hello from a client older than this answers version not supported (fail reason 1).</summary>
    public string? MinClientVersion { get; set; }

    /// <summary>When set, hello answers testing version (fail reason 2) with this base URL to use instead.</summary>
    public string? TestingRedirectUrl { get; set; }

    /// <summary>The client version the redirect applies to; null: every version.</summary>
    public string? TestingClientVersion { get; set; }

    /// <summary>Connections are refused with 436 and regions report full lobbies.</summary>
    public bool ServerFull { get; set; }

    /// <summary>Every token counts as expired: calls that need one answer 401.</summary>
    public bool TokensExpired { get; set; }

    /// <summary>Registrations stay unverified until <c>POST /dev/verify/{email}</c> (a local service sends no mail).</summary>
    public bool VerifyEmail { get; set; }

    /// <summary>Whether guest accounts may play (hello's allowGuests).</summary>
    public bool AllowGuests { get; set; } = true;
}

/// <summary>A maintenance that started at <paramref name="Start"/> and lasts <paramref name="DurationMinutes"/>.</summary>
public sealed record MaintenanceWindow(DateTimeOffset Start, int DurationMinutes);
