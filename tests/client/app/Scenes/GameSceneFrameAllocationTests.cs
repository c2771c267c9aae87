using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Settings;
using Quarn.Client.Scenes;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Testing;

namespace Quarn.Client.Tests.Scenes;

/// <summary>
/// The game scene's frames, once warm, allocate nothing: also across the HUD's once-a-second and ten-second
/// work (the map labels' copy, the compass's reminder), which a short measurement would miss.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class GameSceneFrameAllocationTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-game-scene-frames", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        OwnContext.Get().Runtime = null;
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void Twenty_seconds_of_game_scene_frames_allocate_nothing_once_warm()
    {
        OwnContext.Get().Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), new RecordingLog());
        using var headless = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Width = 1280, Height = 720, Render = false });
        var runtime = headless.Runtime;
        OwnContext.Get().Runtime = runtime;
        var world = GameScene.Build(runtime.Scene);
        // No server here: the connection would give up and ask for menus this run does not have.
        var services = new List<QuarnGameService>();
        runtime.Scene.FindAll(services, includeInactive: true);
        foreach (var service in services)
        {
            service.Enabled = false;
        }
        world.Simulation.HandleEntity(1);
        world.Simulation.PostHandle();
        world.Simulation.ControlledId = 1;

        for (int i = 0; i < 300; i++)
        {
            headless.Frame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1200; i++)
        {
            headless.Frame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One small object a second would already be 20 × 24 B.
        Assert.True(allocated < 256, allocated.ToString(System.Globalization.CultureInfo.InvariantCulture) + " B over 1200 frames");
    }
}
