using System.Buffers.Binary;
using System.Net;
using Brindlecraft.Common.Providers.Abstract;

namespace Brindlecraft.Common.Providers;

/// <summary>
/// Makes and checks tokens of the form expiry "-" random (36 characters), or address blob "-" token.
/// The expiry is URL-safe Base64 of the 8-byte little-endian time value; the random part is 24 alphanumerics.
/// </summary>
/// <remarks>
/// A token is judged from its text and the clock alone: it is <b>not signed</b>. Anyone can write a token with
/// any expiry, and the address blob is plain Base64 of the address, so binding to an address only stops a token
/// being replayed from another address by someone who does not re-encode it. Only the random part is secret;
/// a service that accepts these tokens must also look the random part up in its own records.
/// </remarks>
public class TokenProvider : ITokenProvider
{
    public const char TokenSeparator = '-';
    public const string TokenSeparatorString = "-";

    // URL-safe Base64 of 8 bytes without padding.
    private const int ExpiryLength = 11;

    private readonly IRandomProvider _randomProvider;

    public TokenProvider(IRandomProvider randomProvider)
    {
        ArgumentNullException.ThrowIfNull(randomProvider);
        _randomProvider = randomProvider;
    }

    public string GenerateToken(DateTime expiration)
    {
        Span<byte> expiry = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(expiry, expiration.ToBinary());
        return ToUrlSafeBase64(Convert.ToBase64String(expiry)) + TokenSeparatorString + _randomProvider.StringAlphaNumeric(24);
    }

    public string GenerateIpSafeToken(DateTime expiration, IPAddress ip) =>
        ToIpBlob(ip) + TokenSeparatorString + GenerateToken(expiration);

    public bool IsTokenExpired(string? token)
    {
        try
        {
            int separator = token?.LastIndexOf(TokenSeparator) ?? -1;
            if (separator < 0)
            {
                return true;
            }

            Span<byte> bytes = stackalloc byte[9];
            if (!Convert.TryFromBase64String(FromUrlBase64(token![..separator]), bytes, out int written) || written != 8)
            {
                return true;
            }

            DateTime expiry = DateTime.FromBinary(BinaryPrimitives.ReadInt64LittleEndian(bytes));
            // Compare instants: a local expiry is read back as local time and must be compared in UTC.
            long expiryTicks = expiry.Kind == DateTimeKind.Local ? expiry.ToUniversalTime().Ticks : expiry.Ticks;
            return expiryTicks <= DateTime.UtcNow.Ticks;
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            return true;
        }
    }

    public bool IsIpSafeTokenExpired(string? token)
    {
        // The blob's own alphabet holds "-", so the token behind it is found from the end: the random part
        // holds no "-", and the expiry before it is always 11 characters, preceded by the blob's separator.
        int last = token?.LastIndexOf(TokenSeparator) ?? -1;
        int start = last - ExpiryLength;
        if (start < 1 || token![start - 1] != TokenSeparator)
        {
            return true;
        }

        return IsTokenExpired(token[start..]);
    }

    public bool IsIpSafeTokenValid(string? token, IPAddress ip)
    {
        ArgumentNullException.ThrowIfNull(ip);
        if (token is null)
        {
            return false;
        }

        // Compared as a prefix: a blob may itself hold "-", so the first "-" is not always its end.
        string blob = ToIpBlob(ip);
        return token.Length > blob.Length
            && token[blob.Length] == TokenSeparator
            && token.StartsWith(blob, StringComparison.Ordinal);
    }

    private static string ToIpBlob(IPAddress ip)
    {
        ArgumentNullException.ThrowIfNull(ip);
        return ToUrlSafeBase64(Convert.ToBase64String(ip.GetAddressBytes()));
    }

    private static string ToUrlSafeBase64(string base64) => base64.TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static string FromUrlBase64(string urlBase64)
    {
        string padded = (urlBase64.Length % 4) switch
        {
            3 => urlBase64 + "=",
            2 => urlBase64 + "==",
            _ => urlBase64,
        };
        return padded.Replace('-', '+').Replace('_', '/');
    }
}
