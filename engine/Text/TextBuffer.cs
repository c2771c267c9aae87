using System.Globalization;
using System.Text;

namespace Quarn.Engine.Text;

/// <summary>
/// The characters of a label. Text set as a string is read from that string; text set from a span, a builder or a
/// number is copied into a buffer of the label's own, so it replaces the last without a new string. The string form
/// of copied text is made only when someone asks for it.
/// </summary>
internal sealed class TextBuffer
{
    private char[] _chars = new char[32];
    private int _length;
    private string? _string = "";

    // Whether the characters are those of _string rather than of the buffer.
    private bool _ofString = true;

    public ReadOnlySpan<char> Span => _ofString ? _string.AsSpan() : _chars.AsSpan(0, _length);

    public int Length => _ofString ? _string!.Length : _length;

    public override string ToString() => _string ??= new string(Span);

    /// <summary>Takes a string as it is (its reference is kept and read); false when the characters are unchanged.</summary>
    public bool Set(string? text)
    {
        text ??= "";
        if (ReferenceEquals(text, _string))
        {
            return false;
        }
        bool changed = !text.AsSpan().SequenceEqual(Span);
        _string = text;
        _ofString = true;
        return changed;
    }

    /// <summary>Copies the characters in; false when they are what the buffer holds.</summary>
    public bool Set(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Span))
        {
            return false;
        }
        Reserve(text.Length);
        text.CopyTo(_chars);
        _length = text.Length;
        _string = null;
        _ofString = false;
        return true;
    }

    public bool Set(StringBuilder text)
    {
        if (text.Length == Length && Equal(text))
        {
            return false;
        }
        Reserve(text.Length);
        int at = 0;
        foreach (var chunk in text.GetChunks())
        {
            chunk.Span.CopyTo(_chars.AsSpan(at));
            at += chunk.Length;
        }
        _length = at;
        _string = null;
        _ofString = false;
        return true;
    }

    /// <summary>A number (or anything formattable) written in invariant culture.</summary>
    public bool Set<T>(T value, ReadOnlySpan<char> format)
        where T : ISpanFormattable
    {
        Span<char> scratch = stackalloc char[64];
        if (value.TryFormat(scratch, out int written, format, CultureInfo.InvariantCulture))
        {
            return Set(scratch[..written]);
        }
        return Set(value.ToString(format.IsEmpty ? null : format.ToString(), CultureInfo.InvariantCulture));
    }

    private bool Equal(StringBuilder text)
    {
        var span = Span;
        int at = 0;
        foreach (var chunk in text.GetChunks())
        {
            if (!chunk.Span.SequenceEqual(span.Slice(at, chunk.Length)))
            {
                return false;
            }
            at += chunk.Length;
        }
        return true;
    }

    /// <summary>Room for <paramref name="length"/> characters set from spans or builders, keeping what the buffer holds.</summary>
    public void MakeRoom(int length)
    {
        if (_chars.Length < length)
        {
            var chars = new char[length];
            _chars.AsSpan(0, _length).CopyTo(chars);
            _chars = chars;
        }
    }

    /// <summary>Room for <paramref name="length"/> characters, so text up to that length copies in without growing.</summary>
    public void Reserve(int length)
    {
        if (_chars.Length < length)
        {
            _chars = new char[Math.Max(length, _chars.Length * 2)];
        }
    }
}
