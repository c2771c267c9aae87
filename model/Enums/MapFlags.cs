namespace Quarn.Model.Enums;

/// <summary>Properties of the current map; carried by MapInfoData.</summary>
[Flags]
public enum MapFlags : uint
{
    None = 0,
    Parties = 0x1,
    Tutorial = 0x2,
}
