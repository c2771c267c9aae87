using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quarn.Model.Data;

namespace Quarn.Model.Structs;

/// <summary>Names of up to five party members, member i at byte offset 16 × i.</summary>
[StructLayout(LayoutKind.Explicit, Size = Size, Pack = 1)]
public struct PartyNames
{
    public const int Size = 80;
    public const int Length = 5;

    [FieldOffset(0)]
    public PartyNameBuffer Data;

    /// <summary>The name of member 0 to 4; any other index throws.</summary>
    public NameData this[int index]
    {
        readonly get => Data[index];
        set => Data[index] = value;
    }

    public readonly string GetNameString(int index) => Data[index].GetString();

    /// <summary>Copies the 16 bytes of <paramref name="name"/> into member <paramref name="index"/>.</summary>
    public void SetName(int index, NameData name) => Data[index] = name;
}

/// <summary>Five names back to back (80 bytes); indexing is bounds-checked.</summary>
[InlineArray(PartyNames.Length)]
public struct PartyNameBuffer
{
    private NameData _element;
}
