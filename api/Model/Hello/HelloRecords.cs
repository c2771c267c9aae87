using Quarn.Api.Model.Enums;

namespace Quarn.Api.Model.Hello;

/// <summary>Body of "/v1/hello", the first call at start-up.</summary>
public sealed class HelloRequest
{
    public string? ClientVersion { get; set; }
}

public sealed class HelloResponse
{
    /// <summary>Hash of the current game data; absent never counts as up to date.</summary>
    public long? Hash { get; set; }

    public bool AllowGuests { get; set; }

    /// <summary>Absent when the client may go on.</summary>
    public HelloFailReason? FailReason { get; set; }

    /// <summary>With <see cref="HelloFailReason.VersionNotSupported"/>: the lowest accepted client version.</summary>
    public string? MinClientVersion { get; set; }

    /// <summary>With <see cref="HelloFailReason.TestingVersion"/>: the base URL this client version must use instead.</summary>
    public string? RedirectUrl { get; set; }

    /// <summary>With <see cref="HelloFailReason.Maintenance"/>: when it started and how long it lasts.</summary>
    public MaintenanceResponse? Maintenance { get; set; }
}

public sealed class MaintenanceResponse
{
    /// <summary>Start, in seconds since 1970-01-01 UTC.</summary>
    public long StartEpoch { get; set; }

    /// <summary>Planned length in minutes.</summary>
    public int DurationMin { get; set; }
}
