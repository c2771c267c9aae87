namespace Quarn.Model.Enums;

/// <summary>Platform named in a web-service token request.</summary>
public enum PlatformType : int
{
    Pc = 0,
    Mobile = 1,
}
