namespace Brindlecraft.Common.Providers.Abstract;

/// <summary>A source of random bytes, integers, floats, ranges and text.</summary>
public interface IRandomProvider
{
    byte Byte();

    sbyte SByte();

    byte[] Bytes(int length);

    ushort UInt16();

    short Int16();

    uint UInt32();

    int Int32();

    ulong UInt64();

    long Int64();

    string String(int length, string characterSet);

    string StringAlphabet(int length);

    string StringAlphaNumeric(int length);

    string StringNumeric(int length);

    string Base64(int byteLength);

    float Float01();

    float AngleRadians();

    float Range(float min, float max);

    /// <summary>A value from min (included) to max (excluded); min must be below max.</summary>
    int Range(int min, int max);
}
