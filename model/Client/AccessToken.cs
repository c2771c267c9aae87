/*
 * Issues, reads and checks signed access tokens. Create encodes the three claims, signs that text
 * and appends the signature; TryParse splits and decodes such a text, and Verify checks the
 * signature over the text kept in RawToken. Parsing, signature check and expiry check are separate
 * steps, and none of them calls another. A caller that relies on a parsed claim therefore needs
 * TryParse first, then Verify and an expiry test.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Quarn.Model.Enums;

namespace Quarn.Model.Client;

/// <summary>
/// The signed access token: account id, rank and expiry, each as little-endian bytes in Base64,
/// and an RSA (SHA-256, PKCS #1 v1.5) signature over the first three parts, all joined by ".".
/// </summary>
public sealed class AccessToken
{
    /// <summary>
    /// Not a Base64 character, so it cannot occur inside an encoded part and splitting on it is
    /// unambiguous.
    /// </summary>
    public const char Separator = '.';

    public long AccountId { get; set; }

    public RankType Rank { get; set; }

    /// <summary>The moment the token expires, in whole seconds since 1970-01-01 UTC.</summary>
    public long Ttl { get; set; }

    public byte[] Signature { get; set; } = [];

    /// <summary>
    /// The exact text Verify works on. Setting AccountId, Rank or Ttl afterwards neither updates it
    /// nor affects the signature check.
    /// </summary>
    public string RawToken { get; set; } = string.Empty;

    public bool Expired => IsExpiredAt(DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    /// <summary>
    /// The expiry second itself counts as expired: with Ttl 1000 the token is good at 999 and
    /// expired at 1000.
    /// </summary>
    public bool IsExpiredAt(long unixSeconds) => unixSeconds >= Ttl;

    public static AccessToken Create(long accountId, RankType rank, long ttl, X509Certificate2 certificate)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        Span<byte> account = stackalloc byte[8];
        Span<byte> rankBytes = stackalloc byte[4];
        Span<byte> ttlBytes = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(account, accountId);
        // Written as four bytes whatever the enum's underlying type, to match the 32-bit read in
        // TryParse.
        BinaryPrimitives.WriteInt32LittleEndian(rankBytes, (int)rank);
        BinaryPrimitives.WriteInt64LittleEndian(ttlBytes, ttl);
        // Eight, four and eight bytes encode to 12, 8 and 12 characters, so with two separators
        // the signed text is 34 characters long.
        string claims = string.Concat(
            Convert.ToBase64String(account), Separator.ToString(),
            Convert.ToBase64String(rankBytes), Separator.ToString(),
            Convert.ToBase64String(ttlBytes));

        byte[] signature;
        using (RSA key = certificate.GetRSAPrivateKey() ?? throw new CryptographicException("The certificate has no RSA private key."))
        {
            // The signature covers the UTF-8 bytes of the Base64 text, not the raw claim bytes, so
            // Verify can use the received text without encoding it again.
            signature = key.SignData(Encoding.UTF8.GetBytes(claims), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        }

        return new AccessToken
        {
            AccountId = accountId,
            Rank = rank,
            Ttl = ttl,
            Signature = signature,
            RawToken = claims + Separator + Convert.ToBase64String(signature),
        };
    }

    /// <summary>Reads a token's claims without checking its signature; false for any malformed text.</summary>
    public static bool TryParse(string? text, out AccessToken? token)
    {
        token = null;
        if (text is null || text.Length <= 6)
        {
            return false;
        }

        // A missing separator carries -1 through to third. For "a.b.c.d" the positions are 1, 3
        // and 5; a fourth separator would fall into the signature part, where TryDecode refuses
        // it.
        int first = text.IndexOf(Separator);
        int second = first < 0 ? -1 : text.IndexOf(Separator, first + 1);
        int third = second < 0 ? -1 : text.IndexOf(Separator, second + 1);
        if (third < 0)
        {
            return false;
        }

        if (!TryDecode(text.AsSpan(0, first), out byte[] account)
            || !TryDecode(text.AsSpan(first + 1, second - first - 1), out byte[] rank)
            || !TryDecode(text.AsSpan(second + 1, third - second - 1), out byte[] ttl)
            || !TryDecode(text.AsSpan(third + 1), out byte[] signature))
        {
            return false;
        }

        // The little-endian reads below throw on shorter input, so short parts must be turned away
        // first.
        if (account.Length < 8 || rank.Length < 4 || ttl.Length < 8)
        {
            return false;
        }

        token = new AccessToken
        {
            AccountId = BinaryPrimitives.ReadInt64LittleEndian(account),
            Rank = (RankType)BinaryPrimitives.ReadInt32LittleEndian(rank),
            Ttl = BinaryPrimitives.ReadInt64LittleEndian(ttl),
            Signature = signature,
            RawToken = text,
        };
        return true;
    }

    /// <summary>True when <see cref="Signature"/> signs the text before the last "." of <see cref="RawToken"/>.</summary>
    public bool Verify(X509Certificate2 certificate)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        // In a parsed token this is the third separator, so the data is the three claim parts with
        // the two separators between them.
        int last = RawToken.LastIndexOf(Separator);
        if (last < 0)
        {
            return false;
        }

        byte[] data = Encoding.UTF8.GetBytes(RawToken[..last]);
        using RSA key = certificate.GetRSAPublicKey() ?? throw new CryptographicException("The certificate has no RSA public key.");
        return key.VerifyData(data, Signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
    }

    private static bool TryDecode(ReadOnlySpan<char> part, out byte[] bytes)
    {
        // Base64 proper: no white space, no separators, "=" only as completion.
        foreach (char c in part)
        {
            // Convert.TryFromBase64Chars skips white space by itself, so without this test a text
            // with blanks in it would decode.
            if (!(char.IsAsciiLetterOrDigit(c) || c is '+' or '/' or '='))
            {
                bytes = [];
                return false;
            }
        }

        // Room for the largest result, as a buffer that is too small also makes the conversion
        // return false. Twelve characters give 12 bytes here, of which an eight-byte claim uses 8.
        byte[] buffer = new byte[(part.Length / 4 * 3) + 3];
        if (!Convert.TryFromBase64Chars(part, buffer, out int written))
        {
            bytes = [];
            return false;
        }

        // Cut to the bytes written, since TryParse judges the claims by array length and the
        // signature must carry no trailing zeros.
        bytes = buffer.AsSpan(0, written).ToArray();
        return true;
    }
}
