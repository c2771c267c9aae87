/*
 * Starts the client's registered scenes in a headless runtime and checks what each one builds, how
 * the shipped assets are loaded and when the new-character road is taken. Start points the shared
 * client context at a log, preferences and data folder of the test's own; ClientScenes.Register
 * then sets up the scenes with callbacks that count or inspect their entries. SceneNav asks for a
 * scene and the following frames carry out the change, so assertions come after headless.Frame.
 * Dispose clears the static client state the scenes leave behind.
 */
using Brindlecraft.Common.Model;
using Microsoft.Extensions.Logging;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Hello;
using Quarn.Api.Model.Region;
using Quarn.Client.Core;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Debug;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.Settings;
using Quarn.Client.Core.State;
using Quarn.Client.Scenes;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Testing;

namespace Quarn.Client.Tests.Scenes;

/// <summary>
/// The tests write to static client state, and sharing one collection keeps xUnit from running them
/// beside other tests that use it.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class ClientScenesTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps preferences and data from leaking between tests or
    /// parallel runs.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-scenes-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Undoes what a scene start leaves in static state: the runtime, the API client, alerts, the
    /// loading cover, the loaded libraries and the front end. The folder is checked first because a
    /// test may never have written to it.
    /// </summary>
    public void Dispose()
    {
        OwnContext.Get().Runtime = null;
        Core.WebService.Api.ClearClient();
        Ui.Frame.Alert.Clear();
        Ui.Frame.Loading.Clear();
        LoadedLibraries.Forget();
        OwnContext.Get().FrontEnd = null!;
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>A headless runtime over this test's own log, preferences and data folder.</summary>
    private HeadlessRuntime Start(RecordingLog log)
    {
        // The context is filled before the runtime is created and any scene starts, so that
        // nothing is read from or written to the user's own preferences and data folder.
        OwnContext.Get().Log = log;
        OwnContext.Get().Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), log);
        OwnContext.Get().Data.ApplicationDataFolder = Path.Combine(_root, "data");
        return new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = log });
    }

    [Fact]
    public void The_four_scenes_exist_and_each_starts_the_client_once()
    {
        var log = new RecordingLog();
        using var headless = Start(log);
        var runtime = headless.Runtime;
        int menus = 0;
        int debugRoads = 0;
        int editors = 0;
        ClientScenes.Register(runtime, "http://127.0.0.1:5123/", _ => menus++, _ => debugRoads++, context: OwnContext.Get(), mapEditor: _ => editors++);

        foreach (string name in SceneNav.SceneNames)
        {
            Assert.True(runtime.Scenes.IsRegistered(name), name);
        }
        foreach (string name in new[] { SceneNav.GameScene, SceneNav.MenuScene, SceneNav.MapEditorScene, SceneNav.DebugPlayScene })
        {
            SceneNav.Load(name);
            // Several frames, because the change of scene happens inside a frame and the game
            // scene needs further time to hand over to the menu.
            for (int i = 0; i < 3; i++)
            {
                headless.Frame();
            }
            // Without a connection record the game scene hands over to the menu at once.
            Assert.Equal(name == SceneNav.GameScene ? SceneNav.MenuScene : name, runtime.Scene.Name);
            var loaders = new List<Loader>();
            runtime.Scene.FindAll(loaders, includeInactive: true);
            Assert.True(Assert.Single(loaders).Loaded);
            // Every scene has its one effects controller, and the menus' buttons sound through it.
            var effects = new List<Core.Sfx.SfxController>();
            runtime.Scene.FindAll(effects, includeInactive: true);
            Assert.Same(Assert.Single(effects), Core.Sfx.SfxController.Instance);
        }
        // Two menus from four loads: one when the game scene hands over, one when the menu is
        // loaded itself. The debug road and the editor are built once each.
        Assert.Equal(2, menus);
        Assert.Equal(1, debugRoads);
        Assert.Equal(1, editors);
        Assert.Equal("http://127.0.0.1:5123/", Core.WebService.Api.Url);
        // The address is logged a single time across all the scene changes, which shows that the
        // client itself is started once and not per scene.
        Assert.Single(log.Entries, static e => e.Message.StartsWith("Api Url: ", StringComparison.Ordinal));
        // Compares the messages rather than the entries, so a failure prints the errors.
        Assert.Empty(log.Entries.Where(static e => e.Level == LogLevel.Error).Select(static e => e.Message));
    }

    [Fact]
    public void The_debug_road_loads_the_shipped_assets_across_its_frames_and_the_next_scene_is_built_on_all_of_them()
    {
        var log = new RecordingLog();
        using var headless = Start(log);
        var runtime = headless.Runtime;
        ShippedAssets? first = null;
        (bool Pending, bool Published, bool Pooled)? atMenuBuild = null;
        var road = new StartProbe();
        // The callback runs while the menu is being built, later than the assignment of first
        // below. It records whether the load is still pending, whether the libraries are published
        // and whether the pools can give out a character; only the first build counts.
        ClientScenes.Register(runtime, "http://127.0.0.1:5123/", menu: _ => atMenuBuild ??= (first!.Pending, first.Libraries != null && Core.Libraries.Library.Sfx != null,
            WorldView.Seams.MapEntityPools.Instance.Take(Core.Definitions.WorldObjectType.Character) != null), debugPlay: entry => entry.Add(road), context: OwnContext.Get());

        SceneNav.Load(SceneNav.DebugPlayScene);
        // This frame brings the scene in; the budget is cut in time for the next one, in which the
        // loader runs.
        headless.Frame();
        first = Assert.Single(Find<ShippedAssets>(runtime));
        Assert.True(first.Spread);
        // A part a frame, so that the load is surely under way when the road leaves.
        first.FrameBudget = TimeSpan.Zero;
        headless.Frame();
        Assert.True(Assert.Single(Find<Loader>(runtime)).Loaded);
        Assert.True(first.Pending, "the debug road's first frame loaded every shipped asset");
        // The road starts (and sends its first call) before any part of the load holds the frame.
        Assert.Equal(0, road.PartsDoneAtStart);
        Assert.True(first.PartsDone > 0, "no part was done in the loader's frame");

        SceneNav.Load(SceneNav.MenuScene);
        headless.Frame();
        Assert.Equal(SceneNav.MenuScene, runtime.Scene.Name);
        // Leaving the debug road early must finish the rest of the load before the next scene is
        // built: nothing pending, libraries published, pools filled.
        Assert.Equal((false, true, true), atMenuBuild);
        Assert.Single(log.Entries, static e => e.Message == "Shipped assets loaded.");
    }

    /// <summary>
    /// These scenes use the assets straight away, so the load is not spread: the first frame builds
    /// the scene and the second completes the whole load.
    /// </summary>
    [Theory]
    [InlineData(SceneNav.MenuScene)]
    [InlineData(SceneNav.MapEditorScene)]
    public void A_start_at_the_menus_or_the_editor_loads_the_shipped_assets_in_its_loaders_frame(string scene)
    {
        var log = new RecordingLog();
        using var headless = Start(log);
        var runtime = headless.Runtime;
        ClientScenes.Register(runtime, "http://127.0.0.1:5123/", static _ => { }, context: OwnContext.Get(), mapEditor: static _ => { });

        SceneNav.Load(scene);
        headless.Frame();
        var assets = Assert.Single(Find<ShippedAssets>(runtime));
        Assert.False(assets.Spread);
        headless.Frame();
        Assert.False(assets.Pending);
        Assert.NotNull(assets.Libraries);
    }

    /// <summary>Stands where the debug road's entry stands and notes how far the shipped assets were when it started.</summary>
    private sealed class StartProbe : Engine.Scenes.Behavior
    {
        /// <summary>
        /// Null means the probe never started, which keeps that case apart from a start with zero
        /// parts done.
        /// </summary>
        public int? PartsDoneAtStart { get; private set; }

        protected override void OnStart() => PartsDoneAtStart = Find<ShippedAssets>(Runtime).Single().PartsDone;
    }

    /// <summary>
    /// Inactive objects are included, so a component is found whether or not its object is switched
    /// on.
    /// </summary>
    private static List<T> Find<T>(Runtime runtime)
        where T : Engine.Scenes.Behavior
    {
        var found = new List<T>();
        runtime.Scene.FindAll(found, includeInactive: true);
        return found;
    }

    [Fact]
    public void The_menu_scene_opened_without_asking_for_a_new_character_stays_the_menu()
    {
        var log = new RecordingLog();
        using var headless = Start(log);
        var runtime = headless.Runtime;
        ClientScenes.Register(runtime, "http://127.0.0.1:5123/", static _ => { }, context: OwnContext.Get());
        // Set explicitly because the session is shared and could carry an ask from elsewhere.
        OwnContext.Get().Session.CreateNewCharacter = false;
        SceneNav.GotoMenu();
        for (int i = 0; i < 3; i++)
        {
            headless.Frame();
        }
        var roads = new List<NewCharacterRoad>();
        runtime.Scene.FindAll(roads, includeInactive: true);
        // The road component is present in the menu scene, but without the ask it never creates a
        // road.
        Assert.Null(Assert.Single(roads).Road);
        Assert.Equal(SceneNav.MenuScene, runtime.Scene.Name);
    }

    [Fact]
    public void Asked_for_a_new_character_the_road_runs_once_and_clears_the_ask()
    {
        var log = new RecordingLog();
        OwnContext.Get().Log = log;
        // Built without Start, since the road gets its steps from the test and only the log has to
        // be in place.
        using var headless = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = log });
        var runtime = headless.Runtime;
        var steps = new RefusingSteps();
        try
        {
            // The ask must stand before the first frame, in which the road component reads and
            // clears it.
            OwnContext.Get().Session.CreateNewCharacter = true;
            var road = new NewCharacterRoad { Steps = () => steps };
            runtime.Scene.CreateObject("road").Add(road);
            headless.Frame();
            Assert.NotNull(road.Road);
            Assert.False(Session.CreateNewCharacter);
            // The refused hello sends it back to the menu; a second frame does not take the road again.
            headless.Frame();
            // Log messages would land in the same list, so this also shows that the refusal causes
            // no log call and no step after the hello.
            Assert.Equal(["hello", "menu"], steps.Calls);
        }
        finally
        {
            // Cleared even when an assertion fails, or a later menu scene would set off on the
            // road.
            OwnContext.Get().Session.CreateNewCharacter = false;
        }
    }

    /// <summary>A service that refuses the hello: the road goes back to the menu at its first step.</summary>
    private sealed class RefusingSteps : IDebugPlaySteps
    {
        public List<string> Calls { get; } = [];

        public long LocalDataHash => 0;

        public Task<ServiceResponse<HelloResponse>> HelloAsync()
        {
            Calls.Add("hello");
            // An answer with status 503 rather than an exception, so the road has to handle a
            // refusal and not a failed task.
            return Task.FromResult(new ServiceResponse<HelloResponse>(503, "down"));
        }

        public Task<ServiceResponse> UpdateDataAsync() => throw new InvalidOperationException("not reached");

        public Task LoadLibraryAsync(long hash) => throw new InvalidOperationException("not reached");

        public Task<ServiceResponse<GetAccountResponse>> AccountGetAsync() => throw new InvalidOperationException("not reached");

        public Task<ServiceResponse<GetAllCharacterSlotResponse>> CharacterSlotGetAllAsync() => throw new InvalidOperationException("not reached");

        public Task<GetRegionResponse?> GetCurrentRegionAsync() => throw new InvalidOperationException("not reached");

        public Task<ServiceResponse> PlayAsync(GetCharacterSlotResponse slot) => throw new InvalidOperationException("not reached");

        public void GotoMenu() => Calls.Add("menu");

        public void Log(string message) => Calls.Add("log " + message);
    }
}
