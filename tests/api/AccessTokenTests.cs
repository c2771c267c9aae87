using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Brindlecraft.Common.Http;
using Quarn.Model.Client;
using Quarn.Model.Enums;

namespace Quarn.Api.Tests;

public sealed class AccessTokenTests : IClassFixture<AccessTokenTests.Certificates>
{
    private readonly X509Certificate2 _certificate;
    private readonly X509Certificate2 _other;

    public AccessTokenTests(Certificates certificates)
    {
        _certificate = certificates.Signer;
        _other = certificates.Stranger;
    }

    /// <summary>Self-signed RSA certificates made once per run; no key is kept anywhere.</summary>
    public sealed class Certificates : IDisposable
    {
        public X509Certificate2 Signer { get; } = MakeCertificate("CN=token signer");

        public X509Certificate2 Stranger { get; } = MakeCertificate("CN=someone else");

        public void Dispose()
        {
            Signer.Dispose();
            Stranger.Dispose();
        }
    }

    [Fact]
    public void Created_token_parses_back_and_verifies()
    {
        AccessToken made = AccessToken.Create(-123456789012, RankType.Admin, 1_900_000_000, _certificate);

        Assert.True(AccessToken.TryParse(made.RawToken, out AccessToken? parsed));
        Assert.Equal(-123456789012, parsed!.AccountId);
        Assert.Equal(RankType.Admin, parsed.Rank);
        Assert.Equal(1_900_000_000, parsed.Ttl);
        Assert.Equal(made.Signature, parsed.Signature);
        Assert.Equal(256, made.Signature.Length);
        Assert.Equal(3, made.RawToken.Count(c => c == AccessToken.Separator));
        Assert.True(parsed.Verify(_certificate));
        Assert.False(parsed.Verify(_other));
    }

    [Fact]
    public void Token_text_is_little_endian_claims_in_base64()
    {
        AccessToken made = AccessToken.Create(1, RankType.Player, 2, _certificate);
        string[] parts = made.RawToken.Split('.');
        Assert.Equal("AQAAAAAAAAA=", parts[0]);
        Assert.Equal("AQAAAA==", parts[1]);
        Assert.Equal("AgAAAAAAAAA=", parts[2]);
        Assert.Equal(Convert.ToBase64String(made.Signature), parts[3]);
    }

    [Fact]
    public void Changing_a_claim_breaks_the_signature()
    {
        AccessToken made = AccessToken.Create(7, RankType.Player, 2_000_000_000, _certificate);
        char[] text = made.RawToken.ToCharArray();
        text[0] = text[0] == 'B' ? 'C' : 'B';

        Assert.True(AccessToken.TryParse(new string(text), out AccessToken? tampered));
        Assert.NotEqual(7, tampered!.AccountId);
        Assert.False(tampered.Verify(_certificate));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("A.B.C.")]
    [InlineData("AAAAAAAAAAA=.AQAAAA==")]
    [InlineData("AAAAAAAAAAA=.AQAAAA==.AgAAAAAAAAA=.AAAA.AAAA")]
    [InlineData("AAAAAAAAAA==.AQAAAA==.AgAAAAAAAAA=.AAAA")]
    [InlineData("AAAAAAAAAAA=.AQAA.AgAAAAAAAAA=.AAAA")]
    [InlineData("AAAAAAAAAAA=.AQAAAA==.AgAAAAAAAA==.AAAA")]
    [InlineData("AAAAAAAAAAA=.AQAAAA==.AgAAAAAAAAA=.not base64!")]
    [InlineData("AAAA AAAAAA=.AQAAAA==.AgAAAAAAAAA=.AAAA")]
    public void Malformed_texts_do_not_parse(string? text)
    {
        Assert.False(AccessToken.TryParse(text, out AccessToken? token));
        Assert.Null(token);
    }

    [Fact]
    public void Extra_claim_bytes_are_ignored_and_an_empty_signature_parses()
    {
        // Nine bytes in the first part: the ninth is ignored.
        string text = "AQAAAAAAAAD/.ZAAAAA==.AgAAAAAAAAA=.";
        Assert.True(AccessToken.TryParse(text, out AccessToken? token));
        Assert.Equal(1, token!.AccountId);
        Assert.Equal(RankType.Admin, token.Rank);
        Assert.Empty(token.Signature);
        Assert.Equal(text, token.RawToken);
    }

    [Fact]
    public void Expired_from_the_second_of_its_ttl()
    {
        var token = new AccessToken { Ttl = 1000 };
        Assert.False(token.IsExpiredAt(999));
        Assert.True(token.IsExpiredAt(1000));
        Assert.True(new AccessToken { Ttl = DateTimeOffset.UtcNow.ToUnixTimeSeconds() }.Expired);
        Assert.False(new AccessToken { Ttl = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600 }.Expired);
    }

    [Fact]
    public void Create_needs_a_private_key()
    {
        using var publicOnly = X509CertificateLoader.LoadCertificate(_certificate.Export(X509ContentType.Cert));
        Assert.Throws<CryptographicException>(() => AccessToken.Create(1, RankType.Player, 2, publicOnly));
        Assert.True(AccessToken.Create(1, RankType.Player, 2, _certificate).Verify(publicOnly));
    }

    [Theory]
    [InlineData("   ", null, null, null)]
    [InlineData(null, "", null, null)]
    [InlineData("device", " ", "device", null)]
    [InlineData(null, "tok", null, "tok")]
    [InlineData("device", "tok", "device", "tok")]
    public void Client_headers_are_added_only_when_not_blank(string? clientId, string? token, string? sentId, string? sentToken)
    {
        var request = new ServiceHttpRequest();
        new ClientHeaderProvider { ClientId = clientId, Token = token }.AddHeaders(request);

        Assert.Equal(sentId, request.Headers.SingleOrDefault(h => h.Name == "ClientId").Value);
        Assert.Equal(sentToken, request.Headers.SingleOrDefault(h => h.Name == "Token").Value);
        Assert.Equal((sentId is null ? 0 : 1) + (sentToken is null ? 0 : 1), request.Headers.Count);
    }

    private static X509Certificate2 MakeCertificate(string subject)
    {
        using RSA key = RSA.Create(2048);
        var request = new CertificateRequest(subject, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
    }
}
