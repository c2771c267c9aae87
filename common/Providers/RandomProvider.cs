using System.Buffers.Binary;
using System.Security.Cryptography;
using Brindlecraft.Common.Providers.Abstract;

namespace Brindlecraft.Common.Providers;

/// <summary>Random values from the operating system's cryptographically secure source.</summary>
public class RandomProvider : IRandomProvider
{
    private static readonly string s_alphanumericCharacters = RandomCharacters.AlphaNumeric;
    private static readonly string s_alphabetCharacters = RandomCharacters.Alphabet;
    private static readonly string s_numericCharacters = RandomCharacters.Numeric;

    private readonly RandomNumberGenerator _random;

    public RandomProvider()
        : this(RandomNumberGenerator.Create())
    {
    }

    /// <summary>Draws from another source (tests).</summary>
    internal RandomProvider(RandomNumberGenerator random)
    {
        _random = random;
    }

    public byte[] Bytes(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        byte[] bytes = new byte[length];
        if (length > 0)
        {
            _random.GetBytes(bytes);
        }

        return bytes;
    }

    public byte Byte()
    {
        Span<byte> b = stackalloc byte[1];
        _random.GetBytes(b);
        return b[0];
    }

    public sbyte SByte() => unchecked((sbyte)Byte());

    public ushort UInt16()
    {
        Span<byte> b = stackalloc byte[2];
        _random.GetBytes(b);
        return BinaryPrimitives.ReadUInt16LittleEndian(b);
    }

    public short Int16() => unchecked((short)UInt16());

    public uint UInt32()
    {
        Span<byte> b = stackalloc byte[4];
        _random.GetBytes(b);
        return BinaryPrimitives.ReadUInt32LittleEndian(b);
    }

    public int Int32() => unchecked((int)UInt32());

    public ulong UInt64()
    {
        Span<byte> b = stackalloc byte[8];
        _random.GetBytes(b);
        return BinaryPrimitives.ReadUInt64LittleEndian(b);
    }

    public long Int64() => unchecked((long)UInt64());

    public string String(int length, string characterSet) => RandomCharacters.Draw(length, characterSet, Range);

    public string StringAlphabet(int length) => String(length, s_alphabetCharacters);

    public string StringAlphaNumeric(int length) => String(length, s_alphanumericCharacters);

    public string StringNumeric(int length) => String(length, s_numericCharacters);

    public string Base64(int byteLength) => Convert.ToBase64String(Bytes(byteLength));

    /// <summary>A value in [0, 1]; the largest draws give exactly 1.</summary>
    public float Float01()
    {
        uint v = UInt32();
        return v == uint.MaxValue ? 1f : v * 2.3283064e-10f;
    }

    public float AngleRadians() => Float01() * 6.2831855f;

    public float Range(float min, float max) => (max - min) * Float01() + min;

    /// <summary>A value from min (included) to max (excluded), unskewed by rejection; an empty range is refused.</summary>
    public int Range(int min, int max)
    {
        RandomCharacters.CheckRange(min, max);
        uint range = unchecked((uint)(max - min));
        // Accept only draws below a whole number of ranges, so every result is equally likely.
        uint limit = uint.MaxValue / range * range;
        uint v;
        do
        {
            v = UInt32();
        }
        while (v >= limit);

        return unchecked(min + (int)(v % range));
    }
}
