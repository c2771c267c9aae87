using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Bench.Client;
using Quarn.Bench.Engine;
using Quarn.Client.Core;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Loading;
using Quarn.Client.Play;
using Quarn.Client.Scenes;
using Quarn.Client.Service;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Raylib;
using Quarn.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quarn.Bench.App;

/// <summary>
/// The hub's frame as the client plays it: the client's own road (the local web service and its game server
/// started here, a guest signed in and a character made, the game scene with its HUD) into the hub, the character
/// walking to and fro with the camera following, in a real hidden window. Its baseline is the same frame drawn by
/// hand through Raylib-cs: the very quads one of the client's frames drew (recorded from its backend), the same
/// textures, the same window, in one pass, as a game drawing straight to the screen would when darkness and light
/// change nothing. A second raw scene repeats the client's passes too (its targets and their composites), which
/// tells what of the gap is passes and fill and what the engine's own work. The column gives draws and uploads of
/// the client's frame and the quads and passes of each raw one.
/// </summary>
[Config(typeof(DrawCountConfig))]
[MemoryDiagnoser]
public class HubFrameBench
{
    /// <summary>Frames of walking one way before turning back: the walk crosses the plaza's chunks and returns.</summary>
    public const int FramesPerLeg = 90;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-bench-hub-" + Environment.ProcessId);
    private readonly ScriptedInput _input = new();
    private Runtime _runtime = null!;
    private FrameRecorder _recorder = null!;
    private RawScene _onePass = null!;
    private RawScene _samePasses = null!;
    private WebServiceChoice? _service;
    private long _walked;
    private readonly PlayWorld _world = new();
    private bool _right = true;

    // QUARN_BENCH_STAND=1 stands still after the warm laps, at the place the raw scene recorded.
    private static readonly bool s_standing = Environment.GetEnvironmentVariable("QUARN_BENCH_STAND") == "1";
    private float? _home, _far;
    private bool _attacking;

    /// <summary>The client's draws and uploads in its last frame.</summary>
    public RenderStats Stats => _runtime.Graphics.Backend.Stats;

    /// <summary>How often the client's UI cast a ray for the mouse so far.</summary>
    public int MouseRaycasts => _runtime.Ui.MouseRaycasts;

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
        bool listDraws = Environment.GetEnvironmentVariable("QUARN_BENCH_LIST_DRAWS") == "1";
        _recorder = new FrameRecorder(new RaylibRenderBackend()) { TraceOrigins = listDraws };
        // The real clock: the game server beside it plays in real time.
        _runtime = new Runtime(new RuntimeOptions
        {
            Graphics = _recorder,
            Platform = new HeadlessPlatform { ScreenWidth = BenchWindow.Width, ScreenHeight = BenchWindow.Height },
            Log = NullLoggerFactory.Instance,
            Input = _input,
        });
        // QUARN_BENCH_WORLD=Wilds walks the Wilds with the attack held, for the draws of a fight.
        string worldName = Environment.GetEnvironmentVariable("QUARN_BENCH_WORLD") is { Length: > 0 } w ? w : "Hub";
        _attacking = worldName != "Hub";
        var start = WebServiceChoice.Begin(null, Path.Combine(_root, "service"), null, NullLogger.Instance, worldName, serverFull: false);
        if (!start.Ready.Wait(TimeSpan.FromSeconds(60)))
        {
            throw new TimeoutException("the local service did not start within 60 s");
        }
        _service = start.Ready.Result;
        ClientScenes.Register(_runtime, start.BaseUrl, context: context);
        context.Session.IntroShown = true;
        ClientContext.Start(context);
        _ = QuarnClientMessageHandler.WarmUpAsync();
        SceneNav.GotoDebugPlay();
        var world = new PlayWorld();
        var watch = Stopwatch.StartNew();
        while (world.Entered(_runtime) == null)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(120))
            {
                throw new TimeoutException("the character was not in the hub within 120 s");
            }
            _runtime.RunFrame();
        }
        // Two laps of the walk warm the pools, the chunks it meets and the server's traffic.
        for (int i = 0; i < 4 * FramesPerLeg; i++)
        {
            HubFrame();
        }

        _recorder.Recording = true;
        HubFrame();
        _recorder.Recording = false;
        var stats = _runtime.Graphics.Backend.Stats;
        if (listDraws)
        {
            // The listing shows the heaviest of two laps' frames, which is where a batch breaks.
            var heaviest = new List<RecordedStep>(_recorder.Steps);
            for (int i = 0; i < 4 * FramesPerLeg; i++)
            {
                _recorder.Steps.Clear();
                _recorder.Recording = true;
                HubFrame();
                _recorder.Recording = false;
                if (_runtime.Graphics.Backend.Stats.DrawCalls > stats.DrawCalls)
                {
                    stats = _runtime.Graphics.Backend.Stats;
                    heaviest = new List<RecordedStep>(_recorder.Steps);
                }
            }
            _recorder.Steps.Clear();
            _recorder.Steps.AddRange(heaviest);
        }
        if (listDraws)
        {
            // Where the draws go: each with its target, texture (and size), blend and triangle count, and its extent.
            foreach (var step in _recorder.Steps)
            {
                if (step.Draw is { } d)
                {
                    var size = _recorder.Textures.TryGetValue(d.Texture, out var t) ? $"{t.Width}x{t.Height}" : "-";
                    float x0 = d.Triangles.Min(v => v.Clip.X), x1 = d.Triangles.Max(v => v.Clip.X), y0 = d.Triangles.Min(v => v.Clip.Y), y1 = d.Triangles.Max(v => v.Clip.Y);
                    // What the device fills: the triangles' area in window pixels.
                    double area = 0;
                    for (int k = 0; k + 2 < d.Triangles.Length; k += 3)
                    {
                        var (a, b, c) = (d.Triangles[k].Clip, d.Triangles[k + 1].Clip, d.Triangles[k + 2].Clip);
                        area += Math.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5 * BenchWindow.Width * BenchWindow.Height / 4;
                    }
                    string shader = _recorder.ShaderSources.TryGetValue(d.Shader, out string? source) ? ShaderName(source) : "built-in";
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{(d.SameCall ? "  and" : "draw")} target {d.Target} {(d.Mesh ? "mesh" : "batch")} shader {d.Shader} ({shader}) texture {d.Texture} ({size}, {t?.Origin}) {d.Blend} {d.Triangles.Length / 3} triangles, {area:0} pixels, clip {x0:0.00},{y0:0.00}..{x1:0.00},{y1:0.00}"));
                }
            }
        }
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
        _runtime.Dispose();
        _service?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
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

    /// <summary>One frame of the walk: right for a leg, then left for one, the camera following.</summary>
    [Benchmark]
    public long HubFrame()
    {
        // The first leg sets how far the walk goes; after it the walk turns where the character stands, not after
        // a count of frames, which at varying frame times would let it drift off the ground the raw scene recorded.
        float? x = _world.Find(_runtime)?.GetControlledEntity()?.Position.X;
        if (x is { } at)
        {
            _home ??= at;
            if (_walked < FramesPerLeg)
            {
                _right = true;
            }
            else
            {
                _far ??= at;
                _right = _right ? at < _far : at <= _home;
            }
        }
        _walked++;
        bool right = _right;
        _input.Release(right ? KeyCode.A : KeyCode.D);
        if (!s_standing || _walked < 4 * FramesPerLeg)
        {
            _input.Hold(right ? KeyCode.D : KeyCode.A);
        }
        else
        {
            _input.Release(KeyCode.D);
        }
        if (_attacking)
        {
            _input.Hold(KeyCode.MouseRight);
        }
        _runtime.RunFrame();
        return _runtime.Time.FrameCount;
    }

    // The shipped shader files by their text, read once for the listing.
    private static Dictionary<string, string>? s_shaderFiles;

    // The shipped shader file whose text the program was made from.
    private static string ShaderName(string source)
    {
        if (s_shaderFiles == null)
        {
            s_shaderFiles = [];
            string dir = Path.Combine(AppContext.BaseDirectory, "Assets", "Shaders");
            if (Directory.Exists(dir))
            {
                foreach (string file in Directory.EnumerateFiles(dir, "*.fs"))
                {
                    s_shaderFiles.TryAdd(File.ReadAllText(file).Trim(), Path.GetFileNameWithoutExtension(file));
                }
            }
        }
        return s_shaderFiles.GetValueOrDefault(source.Trim(), "own");
    }

    private static string Describe(RawScene scene) =>
        string.Create(CultureInfo.InvariantCulture, $"{scene.QuadCount} quads, {scene.Passes} pass(es)");
}
