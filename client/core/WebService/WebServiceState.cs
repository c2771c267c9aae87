using Quarn.Api.Model;
using Quarn.Client.Core.Services;

namespace Quarn.Client.Core.WebService;

/// <summary>One client's door to the web service: its address, the client made for it, the pacing and the running data sync.</summary>
public sealed class WebServiceState
{
    private string _url = "";

    /// <summary>The base address; writing it stores it in the preferences and drops the client built for the old one.</summary>
    public string Url
    {
        get => _url;
        set
        {
            ClientContext.Current.Prefs.ApiUrl = value;
            ClearClient();
            _url = value;
        }
    }

    /// <summary>
    /// Decides about the web service's certificates in place of the platform's check (trusted roots shipped with
    /// the application); setting it drops the client built without it.
    /// </summary>
    public Func<System.Net.Http.HttpRequestMessage, System.Security.Cryptography.X509Certificates.X509Certificate2?,
        System.Security.Cryptography.X509Certificates.X509Chain?, System.Net.Security.SslPolicyErrors, bool>? CertificateValidation
    {
        get;
        set
        {
            field = value;
            ClearClient();
        }
    }

    /// <summary>Talks to <paramref name="url"/> until the process ends, leaving the stored address as it is.</summary>
    public void UseForSession(string url)
    {
        ClientContext.Current.Prefs.UseHostForSession(url);
        ClearClient();
        _url = url;
    }

    /// <summary>Paces the calls; the local service and tests use one that does not wait.</summary>
    public IDelaySource Delays { get; set; } = RandomDelays.Waiting;

    private readonly Lock _progressLock = new();
    private SyncProgress _progress = SyncProgress.Idle;

    /// <summary>How far the running data sync has got; written by the sync's own thread, read by the main thread.</summary>
    public SyncProgress Progress
    {
        get
        {
            lock (_progressLock)
            {
                return _progress;
            }
        }
        internal set
        {
            lock (_progressLock)
            {
                _progress = value;
            }
        }
    }

    /// <summary>How long the last data sync that fetched took, for timed runs; null before one.</summary>
    public SyncTiming? LastSync { get; internal set; }

    internal QuarnApiClient? Client { get; set; }

    internal volatile bool SyncRunning;

    public void ClearClient()
    {
        Client?.Dispose();
        Client = null;
    }
}

/// <summary>A finished data sync: the files it listed, its whole time, and the part spent fetching and storing them.</summary>
public readonly record struct SyncTiming(int Files, TimeSpan Elapsed, TimeSpan FetchElapsed);
