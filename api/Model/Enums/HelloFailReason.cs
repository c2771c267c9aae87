namespace Quarn.Api.Model.Enums;

/// <summary>Why the service will not let this client go on after hello.</summary>
public enum HelloFailReason : int
{
    Maintenance = 0,
    VersionNotSupported = 1,
    TestingVersion = 2,
}
