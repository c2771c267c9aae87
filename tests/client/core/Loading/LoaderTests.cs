/*
 * Checks how Loader picks the API address, loads the ILoadable components beside it, starts
 * analytics and stays the only one across scenes. Some tests call its methods directly; others
 * register scenes, go to one through SceneNav and run frames, since the change and the load happen
 * there. Small loadables write their names into a shared list, which shows both the order of
 * loading and whether anything ran twice. SceneNav finds its runtime in ClientContext.Current, so
 * that is set before any move.
 */
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.Settings;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Testing;

namespace Quarn.Client.Core.Loading;

public sealed class LoaderTests : CoreTestBase
{
    private const string Local = "http://127.0.0.1:5999/";
    private const string Dev = "https://dev.example/";
    private const string Test = "https://test.example/";
    private const string Production = "https://live.example/";

    /// <summary>
    /// All four addresses are filled in, so the switches alone decide which one comes out.
    /// </summary>
    private static Loader Configured(bool local = false, bool dev = false, bool test = false, bool production = false) => new()
    {
        LocalApiUrl = Local,
        DevelopmentApiUrl = Dev,
        TestApiUrl = Test,
        ProductionApiUrl = Production,
        ForceLocal = local,
        ForceDev = dev,
        ForceTest = test,
        ForceProduction = production,
    };

    /// <summary>
    /// Production outranks test, test outranks dev and dev outranks local; with no switch on,
    /// production is the answer. The row with local, dev and test on gives Test, for example.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, string> Switches => new()
    {
        { true, false, false, true, Production },
        { true, true, false, false, Dev },
        { true, true, true, false, Test },
        { false, false, true, true, Production },
        { true, false, false, false, Local },
        { false, false, false, false, Production },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_switches_choose_the_address(bool local, bool dev, bool test, bool production, string expected) =>
        Assert.Equal(expected, Configured(local, dev, test, production).ChooseApiUrl());

    [Fact]
    public void A_local_service_starter_gives_the_local_address_only_when_local_is_chosen()
    {
        int starts = 0;
        var loader = Configured(local: true);
        loader.LocalServiceStarter = () =>
        {
            starts++;
            return "http://127.0.0.1:6001/";
        };
        Assert.Equal("http://127.0.0.1:6001/", loader.ChooseApiUrl());
        Assert.Equal("http://127.0.0.1:6001/", loader.LocalApiUrl);
        // ForceLocal is still on, but dev outranks it, so the starter must not run again: starts
        // stays at 1.
        loader.ForceDev = true;
        Assert.Equal(Dev, loader.ChooseApiUrl());
        Assert.Equal(1, starts);
    }

    [Fact]
    public void The_first_loader_loads_once_and_a_second_one_removes_itself()
    {
        using var runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = Log }).Runtime;
        var loads = new List<string>();
        var analytics = new RecordingAnalytics();
        // Both scenes get a loader with loadables named after the scene, so a second load would
        // leave "game first" in the list. The loader is added before its loadables, which works
        // only because loading waits for a frame rather than starting inside Add.
        void Build(Scene scene, string name)
        {
            var root = scene.CreateObject("loader");
            var loader = Configured(local: true);
            loader.Analytics = analytics;
            root.Add(loader);
            root.Add(new CountingLoadable(loads, name + " first"));
            root.Add(new CountingLoadable(loads, name + " second"));
        }
        runtime.Scenes.Register(SceneNav.MenuScene, s => Build(s, "menu"));
        runtime.Scenes.Register(SceneNav.GameScene, s => Build(s, "game"));
        ClientContext.Current.Runtime = runtime;

        SceneNav.GotoMenu();
        Step(runtime, 3);
        var first = runtime.Scene.FindFirst<Loader>()!;
        Assert.True(first.Loaded);
        Assert.Equal(["menu first", "menu second"], loads);
        Assert.Equal(Local, WebService.Api.Url);
        Assert.Equal(Local, Prefs.ApiUrl);
        Assert.Contains(Log.Entries, static e => e.Message == "Api Url: " + Local);
        Assert.Same(WebService.Api.NoDelay, WebService.Api.DelaySource);

        SceneNav.GotoGame();
        Step(runtime, 3);
        Assert.Equal(SceneNav.GameScene, runtime.Scene.Name);
        var loaders = new List<Loader>();
        // Inactive objects are searched too, so a second loader that was only switched off would
        // be found and fail the check.
        runtime.Scene.FindAll(loaders, includeInactive: true);
        Assert.Same(first, Assert.Single(loaders));
        Assert.False(first.Object.IsDestroyed);
        Assert.Equal(["menu first", "menu second"], loads);
        Assert.Equal(1, analytics.Initialized);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Analytics_collects_only_with_the_stored_consent(bool consent)
    {
        ClientContext.Current.Prefs.AnalyticsConsent = consent;
        var analytics = new RecordingAnalytics();
        var loader = Configured(production: true);
        loader.Analytics = analytics;
        await loader.InitGamingServicesAsync();
        // The service is initialized with or without consent; consent decides only whether
        // collecting starts.
        Assert.Equal((1, "production", consent), (analytics.Initialized, analytics.Environment, analytics.Collecting));
    }

    [Fact]
    public async Task A_failing_analytics_start_is_logged_and_ends_quietly()
    {
        var loader = Configured();
        loader.Analytics = new RecordingAnalytics { Fail = true };
        ClientContext.Current.Prefs.AnalyticsConsent = true;
        // The fake's task fails, and a loader that let that through would throw here; the failure
        // goes to the error log instead.
        await loader.InitGamingServicesAsync();
        Assert.Contains(Errors, static e => e.Contains("analytics", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_loadable_ends_the_load_step_and_is_passed_on()
    {
        using var runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = Log }).Runtime;
        var loads = new List<string>();
        var root = runtime.Scene.CreateObject("loader");
        var loader = root.Add(Configured(dev: true));
        root.Add(new CountingLoadable(loads, "one"));
        root.Add(new CountingLoadable(loads, "boom") { Fail = true });
        root.Add(new CountingLoadable(loads, "never"));
        // The exception comes out of Load and stops the walk: "boom" is listed because it writes
        // its name before throwing, while "never" is not reached. The address is set all the same.
        Assert.Throws<InvalidOperationException>(loader.Load);
        Assert.Equal(["one", "boom"], loads);
        Assert.Equal(Dev, WebService.Api.Url);
    }

    [Fact]
    public void A_loadable_that_adds_and_loads_another_is_not_followed_by_a_second_load_of_it()
    {
        using var runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = Log }).Runtime;
        var loads = new List<string>();
        var root = runtime.Scene.CreateObject("loader");
        var loader = root.Add(Configured(dev: true));
        root.Add(new AddingLoadable(loads));
        root.Add(new CountingLoadable(loads, "after"));
        // The adder puts another loadable on the same object while the loader is going through
        // them. Were the newcomer picked up too, "added" would appear twice.
        loader.Load();
        // As the shipped assets load their library factory: once, by the one that added it.
        Assert.Equal(["adder", "added", "after"], loads);
    }

    [Fact]
    public void Scene_nav_names_the_four_scenes()
    {
        Assert.Equal(["MenuScene", "GameScene", "MapEditorScene", "DebugPlayScene"], SceneNav.SceneNames);
        using var runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = Log }).Runtime;
        foreach (string name in SceneNav.SceneNames)
        {
            runtime.Scenes.Register(name, static _ => { });
        }
        ClientContext.Current.Runtime = runtime;
        (Action Go, string Name)[] moves =
        [
            (SceneNav.GotoMapEditor, "MapEditorScene"),
            (SceneNav.GotoDebugPlay, "DebugPlayScene"),
            (SceneNav.GotoGame, "GameScene"),
            (SceneNav.GotoMenu, "MenuScene"),
        ];
        // Each move goes to another scene than the one before, so a call that did nothing would
        // fail on the name. One frame is enough for the change.
        foreach (var (go, name) in moves)
        {
            go();
            Step(runtime, 1);
            Assert.Equal(name, runtime.Scene.Name);
        }
    }

    /// <summary>
    /// The clock moves only when told, so it is advanced by 1/60 s before each frame. The cast
    /// holds for runtimes built with a ManualClock, as those made from
    /// HeadlessRuntimeOptions.EngineDefaults are here.
    /// </summary>
    private static void Step(Runtime runtime, int frames)
    {
        var clock = (ManualClock)runtime.Clock;
        for (int i = 0; i < frames; i++)
        {
            clock.Advance(1.0 / 60);
            runtime.RunFrame();
        }
    }

    private sealed class CountingLoadable(List<string> loads, string name) : Behavior, ILoadable
    {
        public bool Fail { get; init; }

        public void Load()
        {
            loads.Add(name);
            if (Fail)
            {
                throw new InvalidOperationException("this library could not load");
            }
        }
    }

    private sealed class AddingLoadable(List<string> loads) : Behavior, ILoadable
    {
        public void Load()
        {
            loads.Add("adder");
            // Loaded here at once, so its name lands in the list before the loader goes on to the
            // next component.
            Object.Add(new CountingLoadable(loads, "added")).Load();
        }
    }

    private sealed class RecordingAnalytics : IAnalyticsService
    {
        public int Initialized { get; private set; }

        public string? Environment { get; private set; }

        public bool Collecting { get; private set; }

        public bool Fail { get; init; }

        public Task InitializeAsync(string environmentName)
        {
            Initialized++;
            Environment = environmentName;
            // The call is counted before the outcome, and failure comes as a faulted task, so the
            // error shows only when the task is awaited.
            return Fail ? Task.FromException(new InvalidOperationException("no platform")) : Task.CompletedTask;
        }

        public void StartDataCollection() => Collecting = true;
    }
}
