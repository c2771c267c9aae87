/*
 * Carries an RSA key between the platform's RSAParameters and a text form that System.Text.Json
 * can store. ImportParameters, also reached through the constructor, encodes the components, and
 * GetParameters decodes them into a new structure. A null component stays null both ways, so a
 * public key keeps only its modulus and exponent on the round trip.
 */
using System.Security.Cryptography;
using System.Text.Json.Serialization;

namespace Brindlecraft.Common.Providers.Classes;

/// <summary>
/// An RSA key as text: each component as standard Base64 of its big-endian bytes, or null when absent.
/// The field names are the keys a serializer stores them under, written as they stand (not camel-cased).
/// </summary>
public class RsaSerializableParameters
{
    /// <summary>
    /// System.Text.Json skips public fields by default, so without JsonInclude the component would
    /// be missing from the stored key.
    /// </summary>
    [JsonInclude]
    [JsonPropertyName("D")]
    public string? D;

    [JsonInclude]
    [JsonPropertyName("DP")]
    public string? DP;

    [JsonInclude]
    [JsonPropertyName("DQ")]
    public string? DQ;

    [JsonInclude]
    [JsonPropertyName("Exponent")]
    public string? Exponent;

    [JsonInclude]
    [JsonPropertyName("InverseQ")]
    public string? InverseQ;

    [JsonInclude]
    [JsonPropertyName("Modulus")]
    public string? Modulus;

    [JsonInclude]
    [JsonPropertyName("P")]
    public string? P;

    [JsonInclude]
    [JsonPropertyName("Q")]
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
        // All eight fields are overwritten, so importing a public key over a private one leaves no
        // old private component behind.
        D = StringValue(parameters.D);
        DP = StringValue(parameters.DP);
        DQ = StringValue(parameters.DQ);
        Exponent = StringValue(parameters.Exponent);
        InverseQ = StringValue(parameters.InverseQ);
        Modulus = StringValue(parameters.Modulus);
        P = StringValue(parameters.P);
        Q = StringValue(parameters.Q);
    }

    /// <summary>
    /// Text that is not valid Base64 throws a FormatException here, when the key is read, not when
    /// the fields are set.
    /// </summary>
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

    /// <summary>
    /// The common exponent 65537 is the bytes 01 00 01 and becomes "AQAB".
    /// </summary>
    private static string? StringValue(byte[]? bytes) => bytes is null ? null : Convert.ToBase64String(bytes);

    private static byte[]? ByteValue(string? base64Value) => base64Value is null ? null : Convert.FromBase64String(base64Value);
}
