/*
 * Checks which server certificates CertificateTrust accepts when it holds a bundled root, and how
 * CertificateUpdater installs that trust on the web service. Authority makes self-signed roots and
 * Leaf signs host certificates with one of them, so the chains are built in memory. The first test
 * calls Validate with the platform's own error flags and reads the verdict. The second adds an
 * updater to the runtime's scene, once with no resource and once with a PEM text, and looks at the
 * shared web service after each.
 */
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Widgets.Certificates;

namespace Quarn.Client.Ui.Tests.Widgets;

public sealed class CertificateTrustTests : IDisposable
{
    private readonly UiRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private static X509Certificate2 Authority(string name)
    {
        // Disposing the key here does no harm, because CreateSelfSigned returns a certificate that
        // carries its own private key, which Leaf needs for signing.
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=" + name, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
    }

    private static X509Certificate2 Leaf(X509Certificate2 issuer, string host)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=" + host, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName(host);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        // Create signs with the issuer's private key and throws if the leaf's dates reach outside
        // the issuer's. One hour back to seven days ahead fits within the root's one day back to
        // thirty days ahead.
        return request.Create(issuer, DateTimeOffset.UtcNow.AddHours(-1), DateTimeOffset.UtcNow.AddDays(7), [1, 2, 3, 4]);
    }

    [Fact]
    public void A_chain_to_a_bundled_root_passes_another_root_or_a_wrong_name_does_not()
    {
        using var ours = Authority("Bundled Root");
        using var theirs = Authority("Stranger Root");
        using var good = Leaf(ours, "service.example");
        using var stranger = Leaf(theirs, "service.example");
        // Forty characters of the second PEM hold its BEGIN line and a little base64 but no END
        // line, so that block is incomplete and the count stays at 1.
        var trust = CertificateTrust.FromPem(ours.ExportCertificatePem() + "\n" + theirs.ExportCertificatePem()[..40]);
        Assert.Equal(1, trust.Count);

        Assert.True(trust.Validate(null, good, null, SslPolicyErrors.RemoteCertificateChainErrors));
        Assert.False(trust.Validate(null, stranger, null, SslPolicyErrors.RemoteCertificateChainErrors));
        // The bundle can make up for a chain error only. A name mismatch beside it still refuses a
        // leaf that passed two lines above.
        Assert.False(trust.Validate(null, good, null, SslPolicyErrors.RemoteCertificateChainErrors | SslPolicyErrors.RemoteCertificateNameMismatch));
        // What the platform accepts stays accepted; nothing at all is refused.
        Assert.True(trust.Validate(null, stranger, null, SslPolicyErrors.None));
        Assert.False(trust.Validate(null, null, null, SslPolicyErrors.None));
    }

    [Fact]
    public void The_updater_installs_the_bundle_for_the_web_service_and_without_it_only_logs()
    {
        using var root = Authority("Bundled Root");
        // The missing case runs first because both updaters share one web service, whose
        // validation must still be null when it is checked.
        var missing = _t.Runtime.Scene.CreateObject("none").Add(new CertificateUpdater { LoadResource = static () => null });
        Assert.Null(missing.Trust);
        Assert.Null(_t.Context.WebService.CertificateValidation);
        Assert.Contains(_t.Log.Entries, e => e.Message.Contains("Failed to load cacert.pem file.", StringComparison.Ordinal));

        var updater = _t.Runtime.Scene.CreateObject("certs").Add(new CertificateUpdater { LoadResource = () => root.ExportCertificatePem() });
        Assert.Equal(1, updater.Trust!.Count);
        Assert.NotNull(_t.Context.WebService.CertificateValidation);
    }
}
