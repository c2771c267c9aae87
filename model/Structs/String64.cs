using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Quarn.Model.Structs;

/// <summary>
/// Text of up to 64 UTF-16 units held inline, for records. The text ends at the first 0 unit; a full buffer has no
/// terminator. Units are copied as they are, so a surrogate pair cut at the end stays cut.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = Size, Pack = 1)]
public struct String64
{
    public const int Length = 64;
    public const int Size = Length * sizeof(char);

    [FieldOffset(0)]
    public String64Buffer Characters;

    /// <summary>The first 64 units of <paramref name="text"/>; longer text is cut without notice.</summary>
    public String64(ReadOnlySpan<char> text) => FixedText.Write(Characters, text);

    public readonly bool IsEmpty => Characters[0] == '\0';

    /// <summary>The number of units before the first 0 unit, at most 64.</summary>
    public readonly int GetCharLength() => FixedText.GetLength(Characters);

    public readonly string GetString() => FixedText.GetString(Characters);

    public readonly void AppendString(StringBuilder builder) => FixedText.Append(Characters, builder);

    public override readonly string ToString() => GetString();
}

/// <summary>64 UTF-16 units back to back.</summary>
[InlineArray(String64.Length)]
public struct String64Buffer
{
    private char _element;
}
