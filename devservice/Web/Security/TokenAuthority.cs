using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Quarn.Model.Client;
using Quarn.Model.Enums;

namespace Quarn.DevService.Web.Security;

/// <summary>
/// Signs and checks access tokens with the service's RSA key. The key is made at first start and
/// kept in the state folder, readable by its owner only; without a folder it lives in memory.
/// </summary>
internal sealed class TokenAuthority : IDisposable
{
    public const string KeyFileName = "token-key.pem";

    // Checking a signature costs far more than a look-up; a token seen before is checked once.
    private const int MaxRemembered = 4096;

    private readonly X509Certificate2 _certificate;
    private readonly ConcurrentDictionary<string, AccessToken> _verified = new(StringComparer.Ordinal);

    private TokenAuthority(RSA key)
    {
        var request = new CertificateRequest("CN=Quarn local service", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        DateTimeOffset now = DateTimeOffset.UtcNow;
        _certificate = request.CreateSelfSigned(now.AddDays(-1), now.AddYears(50));
    }

    public static TokenAuthority Open(string? stateFolder)
    {
        if (stateFolder is null)
        {
            return new TokenAuthority(RSA.Create(2048));
        }

        string path = Path.Combine(stateFolder, KeyFileName);
        RSA key = RSA.Create();
        if (File.Exists(path))
        {
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) != 0)
            {
                // A key others can read signs tokens for anyone: take their rights away before using it.
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            key.ImportFromPem(File.ReadAllText(path));
            return new TokenAuthority(key);
        }

        key.Dispose();
        key = RSA.Create(2048);
        WritePrivate(path, key.ExportPkcs8PrivateKeyPem());
        return new TokenAuthority(key);
    }

    public AccessToken Issue(long accountId, RankType rank, DateTimeOffset expires) =>
        AccessToken.Create(accountId, rank, expires.ToUnixTimeSeconds(), _certificate);

    /// <summary>The token's claims when its signature is ours and it has not expired at <paramref name="nowSeconds"/>.</summary>
    public AccessToken? Check(string? text, long nowSeconds)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 2048)
        {
            return null;
        }

        if (!_verified.TryGetValue(text, out AccessToken? token))
        {
            if (!AccessToken.TryParse(text, out token) || token is null || !SignatureHolds(token))
            {
                return null;
            }

            if (_verified.Count >= MaxRemembered)
            {
                _verified.Clear();
            }

            _verified[text] = token;
        }

        return token.IsExpiredAt(nowSeconds) ? null : token;
    }

    public void Dispose() => _certificate.Dispose();

    private bool SignatureHolds(AccessToken token)
    {
        try
        {
            return token.Verify(_certificate);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    /// <summary>Creates the file with owner-only rights before anything secret is written to it.</summary>
    private static void WritePrivate(string path, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using var stream = new FileStream(path, options);
        using var writer = new StreamWriter(stream);
        writer.Write(text);
    }
}
