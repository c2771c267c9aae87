using System.Reflection;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core.ApiModel;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Discovery;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.Services;
using Quarn.Client.Core.Settings;
using Quarn.Client.Core.State;
using Quarn.Client.Core.WebService;
using Quarn.Engine;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core;

/// <summary>
/// The one table of the client's services and state: the libraries, the session, the player options, the web
/// service's client, the data and device settings, the front end, analytics, the log, the application's folders,
/// the running engine and the seams to the machine (clock, URL opener, process starter, pinger). The composition
/// root builds one and starts it; from then on its services cannot be replaced (the state they hold still changes).
/// Static façades such as <c>Library.Sprite</c> or <c>Session.Account</c> read <see cref="Current"/>; a test
/// gives its own flow a fresh context with <see cref="Use"/>.
/// </summary>
public sealed class ClientContext
{
    private static readonly AsyncLocal<ClientContext?> s_scoped = new();
    private static readonly Lazy<ClientContext> s_fallback = new(static () => new ClientContext().Freeze());
    // The process's started context: written once by the composition root, read on every frame.
    private static volatile ClientContext? s_started;

    private static readonly ConsoleFileLog s_consoleLog = new();

    private bool _frozen;
    private ILogger? _log;
    private AppInfo? _app;
    private Runtime? _runtime;
    private IFrontEnd? _frontEnd;
    private IGameAnalytics? _analytics;
    private IDiscoveryAssets? _discoveryAssets;
    private IClientClock _clock = SystemClock.Instance;
    private IUrlOpener? _urlOpener;
    private IProcessStarter _processStarter = SystemProcessStarter.Instance;
    private ApiModel.IPinger _pinger = ApiModel.IcmpPinger.Instance;
    private LocalizationService? _localization;

    /// <summary>
    /// The context of this flow: the one a test put in place with <see cref="Use"/>, else the process's started
    /// one, else a frozen default (tools and tests that set nothing). Reading it does not allocate.
    /// </summary>
    public static ClientContext Current => s_scoped.Value ?? s_started ?? s_fallback.Value;

    /// <summary>Whether this flow has a context of its own, put in place with <see cref="Use"/>.</summary>
    public static bool InScope => s_scoped.Value != null;

    /// <summary>The started context, if the composition root has started one.</summary>
    public static ClientContext? Started => s_started;

    /// <summary>Freezes the context and makes it the process's own; a later start (a new engine in the same process) replaces it.</summary>
    public static ClientContext Start(ClientContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Freeze();
        s_started = context;
        return context;
    }

    /// <summary>Makes <paramref name="context"/> the current one for this flow and what it starts, until the scope is disposed.</summary>
    public static Scope Use(ClientContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var previous = s_scoped.Value;
        s_scoped.Value = context;
        return new Scope(previous);
    }

    public bool IsFrozen => _frozen;

    /// <summary>Stops the services from being replaced; the state objects stay writable.</summary>
    public ClientContext Freeze()
    {
        _frozen = true;
        return this;
    }

    /// <summary>The game content: downloaded definitions and textures and the shipped asset libraries.</summary>
    public LibrarySet Libraries { get; } = new();

    public SessionState Session { get; } = new();

    public OptionTable Options { get; } = new();

    /// <summary>The web service's address, its client and the running data sync.</summary>
    public WebServiceState WebService { get; } = new();

    /// <summary>Where the game data lives and how big a download may unpack.</summary>
    public DataSettings Data { get; } = new();

    /// <summary>The preference file and what is read from it.</summary>
    public PreferenceState Prefs { get; } = new();

    /// <summary>The device's id and memory figures.</summary>
    public DeviceSettings Device { get; } = new();

    /// <summary>What the scenes hand to the presentation code once they are built: colours, sprite sources, volumes.</summary>
    public PresentationState Presentation { get; } = new();

    /// <summary>The world the player stands in, and the state objects of the layers above the core.</summary>
    public LayerStates Layers { get; } = new();

    /// <summary>The object, map and effect factories' pools and registries.</summary>
    public Factories.FactoryState Factories { get; } = new();

    /// <summary>The pools the pooling manager trims, refills and clears.</summary>
    public Pools.PoolSet Pools { get; } = new();

    /// <summary>The tween runner and the engine it runs in.</summary>
    public Tweens.TweenState Tweens { get; } = new();

    /// <summary>The running engine, once the composition root set it.</summary>
    public Runtime? Runtime
    {
        get => _runtime;
        set => Set(ref _runtime, value);
    }

    /// <summary>The client's log: the one set here, else the engine's, else the console.</summary>
    public ILogger Log
    {
        get => _log ?? _runtime?.Log ?? s_consoleLog;
        set => Set(ref _log, value);
    }

    /// <summary>Product name, version text and folders; by default from the entry assembly.</summary>
    public AppInfo App
    {
        get => _app ?? s_defaultApp.Value;
        set => Set(ref _app, value);
    }

    /// <summary>The front end the session reports through; by default one that logs alerts.</summary>
    public IFrontEnd FrontEnd
    {
        get => _frontEnd ?? LogFrontEnd.Instance;
        set => Set(ref _frontEnd, value);
    }

    public IGameAnalytics Analytics
    {
        get => _analytics ?? NullGameAnalytics.Instance;
        set => Set(ref _analytics, value);
    }

    /// <summary>The discovery's material and clear texture; by default the material library's.</summary>
    public IDiscoveryAssets DiscoveryAssets
    {
        get => _discoveryAssets ?? Discovery.DiscoveryAssets.OfLibrary;
        set => Set(ref _discoveryAssets, value);
    }

    /// <summary>The wall clock and the waits of time-outs.</summary>
    public IClientClock Clock
    {
        get => _clock;
        set => Set(ref _clock, value);
    }

    /// <summary>Opens links in the desktop's browser; by default through the engine's shell.</summary>
    public IUrlOpener UrlOpener
    {
        get => _urlOpener ?? new ShellUrlOpener(Log);
        set => Set(ref _urlOpener, value);
    }

    /// <summary>Starts programs such as the file browser.</summary>
    public IProcessStarter ProcessStarter
    {
        get => _processStarter;
        set => Set(ref _processStarter, value);
    }

    /// <summary>The echo facility the region pings use.</summary>
    public ApiModel.IPinger Pinger
    {
        get => _pinger;
        set => Set(ref _pinger, value);
    }

    /// <summary>
    /// The localisation service; by default the tables under the application's Assets/Strings folder, in the
    /// stored language or else the system's, with English as the default locale (made on first use).
    /// </summary>
    public LocalizationService Localization
    {
        get => _localization ??= LocalizationMethods.CreateDefault();
        set => Set(ref _localization, value);
    }

    /// <summary>The engine, or a clear failure for code that cannot run without one.</summary>
    public Runtime RequireRuntime() =>
        _runtime ?? throw new InvalidOperationException("the client core has no running engine yet");

    private void Set<T>(ref T field, T value)
    {
        if (_frozen)
        {
            throw new InvalidOperationException("the client context is started; its services cannot be replaced");
        }
        field = value;
    }

    private static readonly Lazy<AppInfo> s_defaultApp =
        new(static () => AppInfo.FromAssembly("Quarn", Assembly.GetEntryAssembly() ?? typeof(ClientContext).Assembly));

    /// <summary>Puts the previous context of the flow back.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly ClientContext? _previous;

        internal Scope(ClientContext? previous) => _previous = previous;

        public void Dispose() => s_scoped.Value = _previous;
    }
}
