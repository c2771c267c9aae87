using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Quarn.Model.Structs;

/// <summary>
/// Text of up to 8 UTF-16 units held inline, for records. The text ends at the first 0 unit; a full buffer has no
/// terminator. Units are copied as they are, so a surrogate pair cut at the end stays cut.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = Size, Pack = 1)]
public struct String8
{
    public const int Length = 8;
    public const int Size = Length * sizeof(char);

    [FieldOffset(0)]
    public String8Buffer Characters;

    /// <summary>The first 8 units of <paramref name="text"/>; longer text is cut without notice.</summary>
    public String8(ReadOnlySpan<char> text) => FixedText.Write(Characters, text);

    public readonly bool IsEmpty => Characters[0] == '\0';

    /// <summary>The number of units before the first 0 unit, at most 8.</summary>
    public readonly int GetCharLength() => FixedText.GetLength(Characters);

    public readonly string GetString() => FixedText.GetString(Characters);

    public readonly void AppendString(StringBuilder builder) => FixedText.Append(Characters, builder);

    public override readonly string ToString() => GetString();
}

/// <summary>8 UTF-16 units back to back.</summary>
[InlineArray(String8.Length)]
public struct String8Buffer
{
    private char _element;
}
