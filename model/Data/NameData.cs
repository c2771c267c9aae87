using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Quarn.Model.Data;

/// <summary>
/// A player, world or killer name of up to 16 ASCII bytes held inline. The name ends at the first 0 byte; a full
/// buffer has no terminator. Also a game-connection record of its own.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = Size, Pack = 1)]
public struct NameData
{
    public const int Length = 16;
    public const int Size = 16;

    [FieldOffset(0)]
    public NameBuffer Characters;

    /// <summary>
    /// The first 16 units of <paramref name="name"/> as ASCII: a unit above 127 becomes "?", a surrogate pair one "?".
    /// </summary>
    public NameData(ReadOnlySpan<char> name)
    {
        int written = 0;
        for (int i = 0; i < name.Length && written < Length; i++)
        {
            char unit = name[i];
            if (char.IsHighSurrogate(unit) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                i++;
            }

            Characters[written++] = unit <= 127 ? (byte)unit : (byte)'?';
        }
    }

    public readonly bool IsEmpty => Characters[0] == 0;

    /// <summary>The number of bytes before the first 0 byte, at most 16.</summary>
    public readonly int GetCharLength()
    {
        int end = ((ReadOnlySpan<byte>)Characters).IndexOf((byte)0);
        return end < 0 ? Length : end;
    }

    /// <summary>The name as ASCII; a byte above 127 reads as "?".</summary>
    public readonly string GetString() => Encoding.ASCII.GetString(((ReadOnlySpan<byte>)Characters)[..GetCharLength()]);

    /// <summary>Each byte of the name as one character of the same value.</summary>
    public readonly void AppendString(StringBuilder builder)
    {
        ReadOnlySpan<byte> bytes = ((ReadOnlySpan<byte>)Characters)[..GetCharLength()];
        foreach (byte b in bytes)
        {
            builder.Append((char)b);
        }
    }

    public override readonly string ToString() => GetString();
}

/// <summary>16 name bytes back to back.</summary>
[InlineArray(NameData.Length)]
public struct NameBuffer
{
    private byte _element;
}
