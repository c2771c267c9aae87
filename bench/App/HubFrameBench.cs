using Quarn.Bench.Client;
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Quarn.Bench.Engine;
using Quarn.Client.Core;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Settings;
using Quarn.Client.Scenes;
using Quarn.Client.WorldView.Map;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Raylib;
using Quarn.Engine.Timing;
using Quarn.Model.Files.Map;
using Ixen.Game.Shared;
using Raylib_cs;
using Data = Quarn.Client.Core.DataStore.Data;
using RL = Raylib_cs.Raylib;

namespace Quarn.Bench.App;

/// <summary>
/// The hub's frame as the client draws it: the game scene over the shipped assets and the content set, the hub map
/// loaded and the camera on its plaza, in a real hidden window. Its baseline is the same frame drawn by hand
/// through Raylib-cs: the very quads the client's frame drew (recorded from its backend), the same textures, the
/// same window, in one pass, as a game drawing straight to the screen would when darkness and light change
/// nothing. A second raw scene repeats the client's passes too (its targets and their composites), which tells
/// what of the gap is passes and fill and what the engine's own work. The column gives draws and uploads of the
/// client's frame and the quads and passes of each raw one.
/// </summary>
[Config(typeof(DrawCountConfig))]
[MemoryDiagnoser]
public class HubFrameBench
{
    private static readonly Vec2 s_plaza = new(27, 18);
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-bench-hub-" + Environment.ProcessId);
    private Runtime _runtime = null!;
    private ManualClock _clock = null!;
    private FrameRecorder _recorder = null!;
    private RawScene _onePass = null!;
    private RawScene _samePasses = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("no display: run the hub frame benchmark under xvfb-run -a");
        }
        var context = BenchRuntime.UseContext(_root);
        context.Data.ApplicationDataFolder = Path.Combine(_root, "app");

        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        if (!RaylibWindow.Open(BenchWindow.Width, BenchWindow.Height, "hub frame"))
        {
            throw new InvalidOperationException("no window: run the benchmark under xvfb-run -a");
        }
        RL.SetTargetFPS(0);
        _clock = new ManualClock();
        _recorder = new FrameRecorder(new RaylibRenderBackend());
        _runtime = new Runtime(new RuntimeOptions
        {
            Graphics = _recorder,
            Platform = new HeadlessPlatform { ScreenWidth = BenchWindow.Width, ScreenHeight = BenchWindow.Height },
            Log = new MemoryLog(),
            Clock = _clock,
        });
        context.Runtime = _runtime;
        _runtime.Scene.CreateObject("loader").Add(new ShippedAssets()).Load();
        StoreContentSet();
        var load = Library.LoadAsync(Stopwatch.GetTimestamp() | 1);
        var watch = Stopwatch.StartNew();
        while (!load.IsCompleted && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            HubFrame();
            Thread.Sleep(1);
        }
        // The load's steps run only inside frames: waiting on it unfinished would wait for ever.
        if (!load.IsCompleted)
        {
            throw new TimeoutException("the content set did not load within 60 s");
        }
        load.GetAwaiter().GetResult();

        var world = GameScene.Build(_runtime.Scene);
        // No server here: the game connection would give up and ask for the menus.
        var services = new List<QuarnGameService>();
        _runtime.Scene.FindAll(services, includeInactive: true);
        foreach (var service in services)
        {
            service.Enabled = false;
        }
        var map = world.Map ?? throw new InvalidOperationException("the game scene has no map view");
        using (var stream = File.OpenRead(Path.Combine(ContentFolder(), "hub.map")))
        {
            var file = MapFile.Read(stream);
            map.NewMap(file.Header!.ContentSize);
            world.LoadMapFile(file);
        }
        for (int i = 0; i < 120; i++)
        {
            world.SetCameraPosition(s_plaza, default);
            HubFrame();
        }

        _recorder.Recording = true;
        HubFrame();
        _recorder.Recording = false;
        var stats = _runtime.Graphics.Backend.Stats;
        _onePass = new RawScene(_recorder, BenchWindow.Width, BenchWindow.Height, onePass: true);
        _samePasses = new RawScene(_recorder, BenchWindow.Width, BenchWindow.Height, onePass: false);
        DrawCounts.Record(nameof(HubFrameBench) + "." + nameof(HubFrame), stats);
        DrawCounts.Record(nameof(HubFrameBench) + "." + nameof(RawOnePass), Describe(_onePass));
        DrawCounts.Record(nameof(HubFrameBench) + "." + nameof(RawSamePasses), Describe(_samePasses));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _onePass.Dispose();
        _samePasses.Dispose();
        ClientContext.Current.Runtime = null;
        _runtime.Dispose();
        RL.CloseWindow();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Benchmark(Baseline = true)]
    public int RawOnePass()
    {
        _onePass.Frame();
        return _onePass.QuadCount;
    }

    [Benchmark]
    public int RawSamePasses()
    {
        _samePasses.Frame();
        return _samePasses.QuadCount;
    }

    [Benchmark]
    public long HubFrame()
    {
        _clock.Advance(1.0 / 60);
        _runtime.RunFrame();
        return _runtime.Time.FrameCount;
    }

    private static string Describe(RawScene scene) =>
        string.Create(CultureInfo.InvariantCulture, $"{scene.QuadCount} quads, {scene.Passes} pass(es)");

    // The content set's files as one bundle in the data folder, as a data sync would leave them.
    private static void StoreContentSet()
    {
        Data.EnsureDataDirectory();
        var files = new List<string>();
        foreach (string path in Directory.GetFiles(ContentFolder()).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(path);
            File.Copy(path, Data.GetFilePath(name), overwrite: true);
            files.Add(name);
        }
        Data.Manifest.Bundles["content.bundle.zip"] = new DataManifest.Bundle("content.bundle.zip", "1", files);
    }

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "data");
            if (File.Exists(Path.Combine(candidate, "hub.map")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/data was not found above the benchmark");
    }
}
