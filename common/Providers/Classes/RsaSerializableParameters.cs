using System.Security.Cryptography;

namespace Brindlecraft.Common.Providers.Classes;

/// <summary>
/// An RSA key as text: each component as standard Base64 of its big-endian bytes, or null when absent.
/// The field names are the keys a serializer stores them under.
/// </summary>
public class RsaSerializableParameters
{
    public string? D;
    public string? DP;
    public string? DQ;
    public string? Exponent;
    public string? InverseQ;
    public string? Modulus;
    public string? P;
    public string? Q;

    public RsaSerializableParameters()
    {
    }

    public RsaSerializableParameters(RSAParameters parameters)
    {
        ImportParameters(parameters);
    }

    public void ImportParameters(RSAParameters parameters)
    {
        D = StringValue(parameters.D);
        DP = StringValue(parameters.DP);
        DQ = StringValue(parameters.DQ);
        Exponent = StringValue(parameters.Exponent);
        InverseQ = StringValue(parameters.InverseQ);
        Modulus = StringValue(parameters.Modulus);
        P = StringValue(parameters.P);
        Q = StringValue(parameters.Q);
    }

    public RSAParameters GetParameters() => new()
    {
        D = ByteValue(D),
        DP = ByteValue(DP),
        DQ = ByteValue(DQ),
        Exponent = ByteValue(Exponent),
        InverseQ = ByteValue(InverseQ),
        Modulus = ByteValue(Modulus),
        P = ByteValue(P),
        Q = ByteValue(Q),
    };

    private static string? StringValue(byte[]? bytes) => bytes is null ? null : Convert.ToBase64String(bytes);

    private static byte[]? ByteValue(string? base64Value) => base64Value is null ? null : Convert.FromBase64String(base64Value);
}
