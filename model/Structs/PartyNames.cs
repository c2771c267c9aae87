using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quarn.Model.Data;

namespace Quarn.Model.Structs;

/// <summary>Names of up to five party members, member i at byte offset 16 × i; the block travels as plain bytes.</summary>
[StructLayout(LayoutKind.Explicit, Size = Size, Pack = 1)]
public struct PartyNames
{
    public const int Size = 80;
    public const int Length = 5;

    [FieldOffset(0)]
    public PartyNameBytes Data;

    /// <summary>The name of member 0 to 4; any other index throws.</summary>
    public NameData this[int index]
    {
        readonly get => MemoryMarshal.Read<NameData>(ItemSlots.ElementOf(Data, index, NameData.Size));
        set => SetName(index, value);
    }

    public readonly string GetNameString(int index) => this[index].GetString();

    /// <summary>Copies the 16 bytes of <paramref name="name"/> into member <paramref name="index"/>.</summary>
    public void SetName(int index, NameData name) => MemoryMarshal.Write(ItemSlots.Element(Data, index, NameData.Size), in name);
}

/// <summary>The 80 bytes of five names back to back.</summary>
[InlineArray(PartyNames.Size)]
public struct PartyNameBytes
{
    private byte _element;
}
