using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Core;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Scenes;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Headless;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Data = Quarn.Client.Core.DataStore.Data;

namespace Quarn.Bench.Client;

/// <summary>
/// The title screen's frame over the town behind the menus (the content set's city map, its camera swinging, the
/// menu music playing), headless over the shipped assets with its draw lists built for a backend that keeps
/// nothing; against the same title screen over the plain screen, so the ratio is what the town adds to a menu
/// frame. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MenuBackdropFrameBench
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-bench-backdrop-" + Environment.ProcessId);
    private Runtime _runtime = null!;
    private ManualClock _clock = null!;

    [GlobalSetup(Target = nameof(PlainTitle))]
    public void SetupPlain() => Setup(town: false);

    [GlobalSetup(Target = nameof(TownTitle))]
    public void SetupTown() => Setup(town: true);

    private void Setup(bool town)
    {
        var context = BenchRuntime.UseContext(_root);
        context.Data.ApplicationDataFolder = Path.Combine(_root, "app");
        _clock = new ManualClock();
        _runtime = new Runtime(new RuntimeOptions
        {
            Clock = _clock,
            Log = NullLoggerFactory.Instance,
            Graphics = new RecordingBackend { Recording = false },
            Platform = new HeadlessPlatform { ScreenWidth = 1280, ScreenHeight = 720 },
        });
        context.Runtime = _runtime;
        _runtime.Scene.CreateObject("loader").Add(new ShippedAssets()).Load();
        StoreContentSet();
        Until(Library.LoadAsync(Stopwatch.GetTimestamp() | 1), "the content set");

        var camera = _runtime.Scene.CreateObject("camera").Add<Camera>();
        camera.ClearColor = Quarn.Client.Program.Background;
        var backdrop = MenuBackdrop.Build(_runtime.Scene, camera);
        var canvas = UiBuilder.Canvas(_runtime.Scene, "front end", FrontEndStyle.ReferenceResolution, BenchRuntime.Style(_runtime));
        canvas.Child("logo", l => l.Center(400, 60).Position(0, 50).Label("Quarn", 36, FrontEndStyle.Rim, Alignment.Center))
            .Child("hint", l => l.Center(400, 20).Position(0, -20).Label("Press any key", 12, FrontEndStyle.Text, Alignment.Center))
            .Child("continue", b => b.Center(100, 18).Position(0, -60).Button("Continue", static () => { }));
        if (town)
        {
            var shown = new TaskCompletionSource<Task>();
            _runtime.MainThread.Post(() => shown.SetResult(backdrop.ShowAsync("city.map")));
            Until(shown.Task.Unwrap(), "the town");
            if (!backdrop.Shown)
            {
                throw new InvalidOperationException("the town did not show");
            }
        }
        // A whole swing there and back: every map object the camera passes has come out of its pool once.
        for (int i = 0; i < 340; i++)
        {
            _clock.Advance(0.25);
            _runtime.RunFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ClientContext.Current.Runtime = null;
        _runtime.Dispose();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Benchmark(Baseline = true)]
    public long PlainTitle() => BenchRuntime.Frame(_runtime, _clock);

    [Benchmark]
    public long TownTitle() => BenchRuntime.Frame(_runtime, _clock);

    private void Until(Task task, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!task.IsCompleted && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            BenchRuntime.Frame(_runtime, _clock);
            Thread.Sleep(1);
        }
        // Its steps run only inside frames: waiting on it unfinished would wait for ever.
        if (!task.IsCompleted)
        {
            throw new TimeoutException(what + " did not load within 60 s");
        }
        task.GetAwaiter().GetResult();
    }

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
            if (File.Exists(Path.Combine(candidate, "city.map")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/data was not found above the benchmark");
    }
}
