using System.Text;

namespace Quarn.Model.Structs;

/// <summary>
/// The logic the fixed-length texts share, over their inline buffers: the text ends at the first 0 unit, a full
/// buffer has none.
/// </summary>
internal static class FixedText
{
    /// <summary>Copies as many units of <paramref name="text"/> as fit; the rest of a fresh buffer stays 0.</summary>
    public static void Write(Span<char> buffer, ReadOnlySpan<char> text) => text[..Math.Min(text.Length, buffer.Length)].CopyTo(buffer);

    public static int GetLength(ReadOnlySpan<char> buffer)
    {
        int end = buffer.IndexOf('\0');
        return end < 0 ? buffer.Length : end;
    }

    public static ReadOnlySpan<char> GetText(ReadOnlySpan<char> buffer) => buffer[..GetLength(buffer)];

    public static string GetString(ReadOnlySpan<char> buffer) => new(GetText(buffer));

    public static void Append(ReadOnlySpan<char> buffer, StringBuilder builder) => builder.Append(GetText(buffer));
}
