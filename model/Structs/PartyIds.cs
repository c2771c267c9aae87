using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quarn.Model.Structs;

/// <summary>Entity ids of up to five party members, member i at byte offset 4 × i.</summary>
[StructLayout(LayoutKind.Explicit, Size = Size, Pack = 1)]
public struct PartyIds
{
    public const int Size = 20;
    public const int Length = 5;

    [FieldOffset(0)]
    public PartyIdBuffer Ids;

    /// <summary>The id of member 0 to 4; any other index throws.</summary>
    public uint this[int index]
    {
        readonly get => Ids[index];
        set => Ids[index] = value;
    }
}

/// <summary>Five entity ids back to back; indexing is bounds-checked.</summary>
[InlineArray(PartyIds.Length)]
public struct PartyIdBuffer
{
    private uint _element;
}
