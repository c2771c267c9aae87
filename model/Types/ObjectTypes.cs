namespace Quarn.Model.Types;

/// <summary>Object type numbers that code names directly; every other number comes from the definition files.</summary>
public static class ObjectTypes
{
    public const ushort MapLargeLabel = 0x2149;
    public const ushort MapLabel = 0x214A;
    public const ushort MapFastTravel = 0x214B;
    public const ushort NoTexture = 0x2506;
    public const ushort PriceCharacterSlot = 0xC000;
    public const ushort PriceBankRow = 0xC010;
    public const ushort PriceClass = 0xC020;
    public const ushort Gold = 0x0500;
    public const ushort MapReveal = 0x0501;
    public const ushort Spirit = 0x050D;
    public const ushort ShopStand = 0x250E;
    public const ushort Container = 0x2600;
    public const ushort Tombstone = 0x2A00;
    public const ushort Hat = 0xB000;
}
