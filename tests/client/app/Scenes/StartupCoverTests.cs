using Brindlecraft.Common.Model;
using Microsoft.Extensions.Logging;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Hello;
using Quarn.Api.Model.Region;
using Quarn.Api.Model.Token;
using Quarn.Client.Core;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Debug;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.Settings;
using Quarn.Client.Scenes;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Testing;

namespace Quarn.Client.Tests.Scenes;

/// <summary>The loading cover over the road into the world, headless, with a service that answers when the test says.</summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class StartupCoverTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-startup-cover-tests", Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new();
    private readonly Runtime _runtime;
    private readonly HeldSteps _steps = new();

    private const string Url = "http://127.0.0.1:5123/";

    public StartupCoverTests()
    {
        var log = new RecordingLog();
        OwnContext.Get().Log = log;
        OwnContext.Get().Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), log);
        // Signed in already (tokens are kept per service): the entry goes straight to the debug road.
        OwnContext.Get().WebService.Url = Url;
        Prefs.SetToken(new CreateTokenResponse { Value = "token" });
        OwnContext.Get().Data.ApplicationDataFolder = Path.Combine(_root, "data");
        _runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = log, Clock = _clock }).Runtime;
        ClientScenes.Register(_runtime, Url, static _ => { }, entry => entry.Add(new DebugEntry { Steps = _steps }), context: OwnContext.Get());
    }

    public void Dispose()
    {
        Alert.Clear();
        Loading.Clear();
        LoadedLibraries.Forget();
        Core.WebService.Api.ClearClient();
        _runtime.Dispose();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _clock.Advance(1.0 / 60);
            _runtime.RunFrame();
        }
    }

    private List<LoadingFrame> OpenCovers()
    {
        var all = new List<LoadingFrame>();
        _runtime.Scene.FindAll(all, includeInactive: true);
        return [.. all.Where(static c => c.IsActiveAndEnabled)];
    }

    [Fact]
    public void The_road_in_stands_under_one_cover_from_its_first_frame_until_it_ends()
    {
        SceneNav.GotoDebugPlay();
        // The load happens at the end of this frame; the next is the debug-play scene's first.
        Frames(2);

        LoadingFrame cover = Assert.Single(OpenCovers());
        Assert.Equal(DebugEntry.ConnectingText, cover.Label!.Text);
        // The bar stands from the first frame, empty until the data download starts.
        Assert.True(cover.ProgressBar!.ActiveSelf);
        Assert.Equal(0f, cover.Progress);
        Assert.True(_steps.HelloAsked);
        Assert.True(DebugEntry.Covering);

        Frames(30);
        Assert.Same(cover, Assert.Single(OpenCovers()));

        // A refused hello sends the road back to the menu, and the cover goes with the road.
        _steps.Hello.SetResult(new ServiceResponse<HelloResponse>(503, "down"));
        Frames(3);
        Assert.Equal(SceneNav.MenuScene, _runtime.Scene.Name);
        Assert.Empty(OpenCovers());
        Assert.False(DebugEntry.Covering);
    }

    /// <summary>A service whose hello answers when the test completes it; the road gets no further in these tests.</summary>
    private sealed class HeldSteps : IDebugPlaySteps
    {
        public TaskCompletionSource<ServiceResponse<HelloResponse>> Hello { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public bool HelloAsked { get; private set; }

        public long LocalDataHash => 0;

        public Task<ServiceResponse<HelloResponse>> HelloAsync()
        {
            HelloAsked = true;
            return Hello.Task;
        }

        public Task<ServiceResponse> UpdateDataAsync() => throw new InvalidOperationException("not reached");

        public Task LoadLibraryAsync(long hash) => throw new InvalidOperationException("not reached");

        public Task<ServiceResponse<GetAccountResponse>> AccountGetAsync() => throw new InvalidOperationException("not reached");

        public Task<ServiceResponse<GetAllCharacterSlotResponse>> CharacterSlotGetAllAsync() => throw new InvalidOperationException("not reached");

        public Task<GetRegionResponse?> GetCurrentRegionAsync() => throw new InvalidOperationException("not reached");

        public Task<ServiceResponse> PlayAsync(GetCharacterSlotResponse slot) => throw new InvalidOperationException("not reached");

        public void GotoMenu() => SceneNav.GotoMenu();

        public void Log(string message)
        {
        }
    }
}
