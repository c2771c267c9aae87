/*
 * Turns a source of random bytes into integers, texts, Base64 and scaled floats. Fixed-width
 * integers and byte arrays come from Fill, while texts go through RandomCharacters.Draw to the
 * derived class's integer Range. Angles and float ranges scale Float01, so their end points depend
 * on whether the derived class can return exactly 1.
 */
using System.Buffers.Binary;
using Brindlecraft.Common.Providers.Abstract;

namespace Brindlecraft.Common.Providers;

/// <summary>
/// The parts of a random provider that only need a source of bytes: integers of every width read
/// little-endian from fresh bytes, texts and Base64. A provider supplies the bytes, the unit float and the
/// integer range.
/// </summary>
public abstract class RandomProviderBase : IRandomProvider
{
    private static readonly string s_alphanumericCharacters = RandomCharacters.AlphaNumeric;
    private static readonly string s_alphabetCharacters = RandomCharacters.Alphabet;
    private static readonly string s_numericCharacters = RandomCharacters.Numeric;

    public byte[] Bytes(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        byte[] bytes = new byte[length];
        // A zero length returns an empty array without drawing from the source.
        if (length > 0)
        {
            Fill(bytes);
        }

        return bytes;
    }

    public byte Byte()
    {
        Span<byte> b = stackalloc byte[1];
        Fill(b);
        return b[0];
    }

    /// <summary>
    /// Keeps the bits and reinterprets them: 255 becomes -1.
    /// </summary>
    public sbyte SByte() => unchecked((sbyte)Byte());

    public ushort UInt16()
    {
        Span<byte> b = stackalloc byte[2];
        Fill(b);
        return BinaryPrimitives.ReadUInt16LittleEndian(b);
    }

    public short Int16() => unchecked((short)UInt16());

    public uint UInt32()
    {
        Span<byte> b = stackalloc byte[4];
        Fill(b);
        // The fixed byte order makes equal bytes give equal numbers on any processor: 01 00 00 00
        // is 1.
        return BinaryPrimitives.ReadUInt32LittleEndian(b);
    }

    public int Int32() => unchecked((int)UInt32());

    public ulong UInt64()
    {
        Span<byte> b = stackalloc byte[8];
        Fill(b);
        return BinaryPrimitives.ReadUInt64LittleEndian(b);
    }

    public long Int64() => unchecked((long)UInt64());

    /// <summary>
    /// The delegate type expected by Draw selects the integer overload of Range.
    /// </summary>
    public string String(int length, string characterSet) => RandomCharacters.Draw(length, characterSet, Range);

    public string StringAlphabet(int length) => String(length, s_alphabetCharacters);

    public string StringAlphaNumeric(int length) => String(length, s_alphanumericCharacters);

    public string StringNumeric(int length) => String(length, s_numericCharacters);

    /// <summary>
    /// The length counts bytes, not characters: 10 bytes give 16 characters, padding included.
    /// </summary>
    public string Base64(int byteLength) => Convert.ToBase64String(Bytes(byteLength));

    public abstract float Float01();

    public float AngleRadians() => Float01() * 6.2831855f;

    /// <summary>
    /// Bounds are not checked; a draw of 0.25 over (2, 4) gives 2.5.
    /// </summary>
    public float Range(float min, float max) => (max - min) * Float01() + min;

    public abstract int Range(int min, int max);

    /// <summary>Fills the buffer with fresh random bytes.</summary>
    protected abstract void Fill(Span<byte> buffer);
}
