namespace Quarn.Model.Enums;

/// <summary>Carried by SpawnZone.</summary>
[Flags]
public enum SpawnZoneFlags : uint
{
    None = 0,
    IgnorePlayers = 0x1,
}
