using Quarn.Client.Core.Settings;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Loading;

/// <summary>
/// Starts the client: chooses the web-service address for the build, asks the loadable components beside it to
/// load and starts the analytics platform. Every scene that can come first carries one; only the first lives on
/// across scene loads, and a later one removes its own object.
/// </summary>
public sealed class Loader : Behavior
{
    private readonly List<Loader> _found = [];
    private bool _duplicate;

    /// <summary>Address of a web service on the developer's machine.</summary>
    public string LocalApiUrl { get; set; } = "";

    /// <summary>
    /// Starts a service on this machine and gives its address; when set, it is asked instead of reading
    /// <see cref="LocalApiUrl"/>, once, when the local service is the one chosen.
    /// </summary>
    public Func<string>? LocalServiceStarter { get; set; }

    public string DevelopmentApiUrl { get; set; } = "";

    public string TestApiUrl { get; set; } = "";

    public string ProductionApiUrl { get; set; } = "";

    public bool ForceLocal { get; set; }

    public bool ForceDev { get; set; }

    public bool ForceTest { get; set; }

    /// <summary>Use the live service whatever the other switches say.</summary>
    public bool ForceProduction { get; set; }

    /// <summary>The local service needs no pacing between calls.</summary>
    public bool SkipDelayForLocal { get; set; } = true;

    public IAnalyticsService Analytics { get; set; } = DesktopAnalytics.Instance;

    /// <summary>The loader's task of starting analytics, once started.</summary>
    public Task? AnalyticsTask { get; private set; }

    /// <summary>True once this loader ran its load step.</summary>
    public bool Loaded { get; private set; }

    /// <summary>True when the scene holds a live loader other than this one.</summary>
    public bool LoaderExists()
    {
        _found.Clear();
        Object.Scene.FindAll(_found, includeInactive: true);
        bool other = false;
        foreach (var loader in _found)
        {
            if (!ReferenceEquals(loader, this) && !loader._duplicate && !loader.IsDestroyed && !loader.Object.IsDestroyed)
            {
                other = true;
                break;
            }
        }
        _found.Clear();
        return other;
    }

    /// <summary>The address the switches choose: production first, then test, development and local, else production.</summary>
    public string ChooseApiUrl()
    {
        if (ForceProduction)
        {
            return ProductionApiUrl;
        }
        if (ForceTest)
        {
            return TestApiUrl;
        }
        if (ForceDev)
        {
            return DevelopmentApiUrl;
        }
        if (ForceLocal)
        {
            if (LocalServiceStarter != null)
            {
                LocalApiUrl = LocalServiceStarter();
            }
            return LocalApiUrl;
        }
        return ProductionApiUrl;
    }

    /// <summary>Sets the web service's address and runs the load step of every loadable component on this object, in order.</summary>
    public void Load()
    {
        string url = ChooseApiUrl();
        bool local = !ForceProduction && !ForceTest && !ForceDev && ForceLocal;
        var service = ClientContext.Current.WebService;
        service.Url = url;
        if (local && SkipDelayForLocal)
        {
            service.Delays = WebService.Api.NoDelay;
        }
        ClientServices.Log.Info("Api Url: " + url);
        Loaded = true;
        // The loadables there when the load begins: one that adds another loads that one itself.
        int count = Object.BehaviorCount;
        for (int i = 0; i < count && i < Object.BehaviorCount; i++)
        {
            if (Object.GetBehavior(i) is ILoadable loadable)
            {
                loadable.Load();
            }
        }
    }

    /// <summary>Starts the analytics platform and, with the player's stored consent, its data collection.</summary>
    public async Task InitGamingServicesAsync()
    {
        try
        {
            await Analytics.InitializeAsync("production");
            if (Prefs.AnalyticsConsent)
            {
                Analytics.StartDataCollection();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ClientServices.Log.Error("Starting the analytics platform failed: " + e);
        }
    }

    protected override void OnCreated()
    {
        if (LoaderExists())
        {
            // Its object goes at the end of a frame; until then it must not load.
            _duplicate = true;
            Object.Destroy();
            return;
        }
        // The first loader gives its engine to a context that has none yet (a started one already has its own).
        var context = ClientContext.Current;
        if (context.Runtime == null && !context.IsFrozen)
        {
            context.Runtime = Runtime;
        }
        Object.KeepAcrossLoads = true;
    }

    /// <summary>
    /// The load step waits for the first frame, so the components that the scene puts beside the loader after it
    /// are there to be loaded.
    /// </summary>
    protected override void OnStart()
    {
        if (_duplicate || Loaded)
        {
            return;
        }
        Load();
        AnalyticsTask = InitGamingServicesAsync();
        Runtime.MainThread.Forget(AnalyticsTask, "starting analytics");
    }
}
