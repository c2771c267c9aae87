namespace Quarn.Model.Enums;

/// <summary>Carried by DisconnectData.</summary>
public enum DisconnectReason : byte
{
    None = 0,
    WorldFull = 1,
}
