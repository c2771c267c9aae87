namespace Ixen.Game.Shared;

/// <summary>Faults of a blit reader or writer, merged with bitwise OR; once set they stay set.</summary>
[Flags]
public enum FaultCodes
{
    None = 0,

    /// <summary>An operation needed more bytes than the range had left.</summary>
    CapacityExceeded = 1,
}
