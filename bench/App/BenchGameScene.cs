using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Bench.Client;
using Quarn.Client.Core;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Settings;
using Quarn.Client.Scenes;
using Quarn.Engine;
using Quarn.Engine.Headless;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;

namespace Quarn.Bench.App;

/// <summary>
/// The game scene as the client builds it, headless, with no server: the frame a feature's cost is set against,
/// so that its ratio says what it adds to a real frame rather than to an empty one.
/// </summary>
internal static class BenchGameScene
{
    /// <summary>A fresh client context for the benchmark, with preferences under <paramref name="root"/>.</summary>
    public static void UseContext(string root)
    {
        BenchRuntime.UseContext(root);
    }

    /// <summary>
    /// A headless runtime holding the game scene, made the context's current one; with <paramref name="render"/>,
    /// its frames build their draw lists for a backend that keeps nothing, as the HUD benchmarks need.
    /// </summary>
    public static (Runtime Runtime, ManualClock Clock) Make(IInputSource? input = null, bool render = false)
    {
        var (runtime, clock) = render ? Rendering(input) : BenchRuntime.Headless(input);
        ClientContext.Current.Runtime = runtime;
        GameScene.Build(runtime.Scene);
        // No server here: the game connection would give up and ask for the menus.
        var services = new List<QuarnGameService>();
        runtime.Scene.FindAll(services, includeInactive: true);
        foreach (var service in services)
        {
            service.Enabled = false;
        }
        return (runtime, clock);
    }

    private static (Runtime, ManualClock) Rendering(IInputSource? input)
    {
        var clock = new ManualClock();
        var runtime = new Runtime(new RuntimeOptions
        {
            Clock = clock,
            Input = input,
            Log = NullLoggerFactory.Instance,
            Graphics = new RecordingBackend { Recording = false },
            Platform = new HeadlessPlatform { ScreenWidth = 1280, ScreenHeight = 720 },
        });
        return (runtime, clock);
    }

    /// <summary>One frame of the runtime as the context's current one.</summary>
    public static long Frame(Runtime runtime, ManualClock clock)
    {
        ClientContext.Current.Runtime = runtime;
        return BenchRuntime.Frame(runtime, clock);
    }
}
