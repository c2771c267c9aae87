namespace Quarn.Model.Enums;

/// <summary>Kind of an infraction reported by the web service.</summary>
public enum InfractionType : int
{
    None = 0,
    Ban = 1,
    Mute = 2,
    Unban = 3,
}
