namespace Quarn.Model.Tests.Serialization.File;

/// <summary>Byte fixtures written as spaced hexadecimal pairs.</summary>
internal static class Hex
{
    public static byte[] Parse(string text) => Convert.FromHexString(text.Replace(" ", string.Empty).Replace(",", string.Empty));

    public static string Format(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes);
}
