using System.Buffers.Binary;
using Brindlecraft.Common.Providers.Abstract;

namespace Brindlecraft.Common.Providers;

/// <summary>Random values from a seeded generator: equal seeds give equal sequences. Not for secrets.</summary>
public class PseudoRandomProvider : IRandomProvider, IPseudoRandomProvider
{
    private static readonly string s_alphanumericCharacters = RandomCharacters.AlphaNumeric;
    private static readonly string s_alphabetCharacters = RandomCharacters.Alphabet;
    private static readonly string s_numericCharacters = RandomCharacters.Numeric;

    private Random _random;

    public PseudoRandomProvider()
    {
        _random = new Random(unchecked((int)DateTime.UtcNow.Ticks));
    }

    public void Seed(int seed) => _random = new Random(seed);

    public byte[] Bytes(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        byte[] bytes = new byte[length];
        if (length > 0)
        {
            _random.NextBytes(bytes);
        }

        return bytes;
    }

    public byte Byte()
    {
        Span<byte> b = stackalloc byte[1];
        _random.NextBytes(b);
        return b[0];
    }

    public sbyte SByte() => unchecked((sbyte)Byte());

    public ushort UInt16()
    {
        Span<byte> b = stackalloc byte[2];
        _random.NextBytes(b);
        return BinaryPrimitives.ReadUInt16LittleEndian(b);
    }

    public short Int16() => unchecked((short)UInt16());

    public uint UInt32()
    {
        Span<byte> b = stackalloc byte[4];
        _random.NextBytes(b);
        return BinaryPrimitives.ReadUInt32LittleEndian(b);
    }

    public int Int32() => unchecked((int)UInt32());

    public ulong UInt64()
    {
        Span<byte> b = stackalloc byte[8];
        _random.NextBytes(b);
        return BinaryPrimitives.ReadUInt64LittleEndian(b);
    }

    public long Int64() => unchecked((long)UInt64());

    public string String(int length, string characterSet) => RandomCharacters.Draw(length, characterSet, Range);

    public string StringAlphabet(int length) => String(length, s_alphabetCharacters);

    public string StringAlphaNumeric(int length) => String(length, s_alphanumericCharacters);

    public string StringNumeric(int length) => String(length, s_numericCharacters);

    public string Base64(int byteLength) => Convert.ToBase64String(Bytes(byteLength));

    public float Float01() => (float)_random.NextDouble();

    public float AngleRadians() => (float)_random.NextDouble() * 6.2831855f;

    public float Range(float min, float max) => (max - min) * (float)_random.NextDouble() + min;

    /// <summary>A value from min (included) to max (excluded); an empty range is refused.</summary>
    public int Range(int min, int max)
    {
        RandomCharacters.CheckRange(min, max);
        return _random.Next(min, max);
    }
}
