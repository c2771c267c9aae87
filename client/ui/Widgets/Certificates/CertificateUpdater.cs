using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Quarn.Client.Core;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Ui.Widgets.Certificates;

/// <summary>
/// Trust in the certificate authorities of a PEM bundle shipped with the application, beside the platform's own:
/// a server certificate passes when the platform accepts it, or when its chain builds to one of the bundle's roots;
/// a name that does not match the host fails either way.
/// </summary>
public sealed class CertificateTrust
{
    private readonly X509Certificate2Collection _roots;

    public CertificateTrust(X509Certificate2Collection roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        _roots = roots;
    }

    public int Count => _roots.Count;

    /// <summary>Every certificate of a PEM text; none for text without any.</summary>
    public static CertificateTrust FromPem(string pem)
    {
        ArgumentNullException.ThrowIfNull(pem);
        var roots = new X509Certificate2Collection();
        roots.ImportFromPem(pem);
        return new CertificateTrust(roots);
    }

    public bool Validate(HttpRequestMessage? request, X509Certificate2? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (certificate == null || (errors & (SslPolicyErrors.RemoteCertificateNotAvailable | SslPolicyErrors.RemoteCertificateNameMismatch)) != 0)
        {
            return false;
        }
        if (errors == SslPolicyErrors.None)
        {
            return true;
        }
        using var own = new X509Chain();
        own.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        own.ChainPolicy.CustomTrustStore.AddRange(_roots);
        // The bundle's roots carry no revocation service of their own to ask.
        own.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        if (chain != null)
        {
            // Intermediates the server sent along.
            foreach (var element in chain.ChainElements)
            {
                if (!element.Certificate.Equals(certificate))
                {
                    own.ChainPolicy.ExtraStore.Add(element.Certificate);
                }
            }
        }
        return own.Build(certificate);
    }
}

/// <summary>
/// Installs the shipped roots ("cacert", a PEM bundle) for the web service's connections when the client starts;
/// without the bundle it logs the fault and the platform's store alone decides.
/// </summary>
public sealed class CertificateUpdater : Behavior
{
    public const string ResourceName = "cacert.pem";

    /// <summary>Reads the bundle's text; none when it is missing.</summary>
    public Func<string?> LoadResource { get; set; } = static () =>
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Assets", "Certificates", ResourceName);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    };

    public CertificateTrust? Trust { get; private set; }

    protected override void OnCreated()
    {
        string? pem;
        try
        {
            pem = LoadResource();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            pem = null;
        }
        if (pem == null)
        {
            ClientServices.Log.Error("Failed to load cacert.pem file.");
            return;
        }
        try
        {
            Trust = CertificateTrust.FromPem(pem);
        }
        catch (CryptographicException e)
        {
            ClientServices.Log.Error("Failed to read cacert.pem file: " + e.Message);
            return;
        }
        ClientContext.Current.WebService.CertificateValidation = Trust.Validate;
    }
}
