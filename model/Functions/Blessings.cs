namespace Quarn.Model.Functions;

/// <summary>Blessing types coded into one byte for the blessing slots.</summary>
public static class Blessings
{
    public const ushort MinBlessingType = 0xA000;

    public static byte ToRelative(ushort objectType) => objectType == 0 ? (byte)0 : unchecked((byte)(objectType + 1));

    public static ushort FromRelative(byte relativeType) => relativeType == 0 ? (ushort)0 : unchecked((ushort)(relativeType + 0x9FFF));
}
