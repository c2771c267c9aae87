using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Raylib;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.Timing;
using Raylib_cs;
using BlendMode = Quarn.Engine.Rendering.BlendMode;
using Font = Quarn.Engine.Text.Font;
using Material = Quarn.Engine.Rendering.Material;
using Mesh = Quarn.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Quarn.Bench.Engine;

/// <summary>
/// The draw calls and mesh uploads of a benchmark's last frame, as the engine's backend counted them. Each
/// benchmark process writes them to a file at its end; the column beside the time reads them back.
/// </summary>
public static class DrawCounts
{
    private static string Dir => Path.Combine(Path.GetTempPath(), "quarn-bench-draws");

    public static void Record(string benchmark, string text)
    {
        Directory.CreateDirectory(Dir);
        File.WriteAllText(Path.Combine(Dir, benchmark + ".txt"), text);
    }

    public static void Record(string benchmark, RenderStats stats) =>
        Record(benchmark, string.Create(CultureInfo.InvariantCulture, $"{stats.DrawCalls} draws, {stats.MeshUploads} uploads"));

    public static string Read(string benchmark)
    {
        string file = Path.Combine(Dir, benchmark + ".txt");
        return File.Exists(file) ? File.ReadAllText(file) : "?";
    }
}

/// <summary>The "GL draws" column.</summary>
public sealed class DrawCountColumn : IColumn
{
    public string Id => "GlDraws";

    public string ColumnName => "GL draws / frame";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => false;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "draw calls and mesh uploads of the last frame, counted by the engine's backend";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        DrawCounts.Read(benchmarkCase.Descriptor.Type.Name + "." + benchmarkCase.Descriptor.WorkloadMethod.Name);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}

/// <summary>The draw count column, and a short job run in the benchmark's own process.</summary>
public sealed class DrawCountConfig : ManualConfig
{
    public DrawCountConfig()
    {
        AddColumn(new DrawCountColumn());
        // In process: a separate build of every project for each benchmark can outlast the build timeout on a
        // busy machine, and the window is opened by each benchmark's own setup either way.
        AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(12));
    }
}

/// <summary>A hidden window for benchmarks that draw on the device; none can be had without a display.</summary>
internal static class BenchWindow
{
    public const int Width = 1280;
    public const int Height = 720;

    public static Runtime Open(string title, ManualClock? clock = null, Func<IRenderBackend, IRenderBackend>? wrap = null)
    {
        // Without a display the window library ends the process outright, before any message could be shown.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("no display: run the renderer benchmarks under xvfb-run -a");
        }
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        if (!RaylibWindow.Open(Width, Height, title))
        {
            throw new InvalidOperationException("no window: run the benchmark under xvfb-run -a");
        }
        RL.SetTargetFPS(0);
        var platform = new HeadlessPlatform { ScreenWidth = Width, ScreenHeight = Height };
        IRenderBackend backend = new RaylibRenderBackend();
        return new Runtime(new RuntimeOptions { Graphics = wrap?.Invoke(backend) ?? backend, Platform = platform, Log = NullLoggerFactory.Instance, Clock = clock ?? new ManualClock() });
    }

    /// <summary>A 256 x 256 atlas of 16 x 16 cells in different colours, rows bottom-up.</summary>
    public static byte[] AtlasPixels()
    {
        var pixels = new byte[256 * 256 * 4];
        for (int y = 0; y < 256; y++)
        {
            for (int x = 0; x < 256; x++)
            {
                int i = ((y * 256) + x) * 4;
                pixels[i] = (byte)(x / 16 * 16);
                pixels[i + 1] = (byte)(y / 16 * 16);
                pixels[i + 2] = 128;
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }

    public static Camera WorldCamera(Runtime runtime, float orthographicSize)
    {
        var camObj = runtime.Scene.CreateObject("camera");
        camObj.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObj.Add<Camera>();
        cam.OrthographicSize = orthographicSize;
        cam.SortAxis = Vector3.UnitY;
        return cam;
    }

    public const string TintFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Tint;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor * _Tint; }
        """;
}

/// <summary>
/// 10,000 sprites of one atlas, two material instances of one shader with equal values interleaved by depth,
/// through the engine (culling, sorting, batching) beside the same quads drawn with raw raylib calls.
/// Goal: at most 4 draws and at most 1.3 times the raw time. Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(DrawCountConfig))]
public class InterleavedMaterialBenchmarks
{
    private const int Count = 10_000;
    private Runtime _runtime = null!;
    private Texture2D _rawAtlas;
    private Raylib_cs.Shader _rawShader;
    private Rectangle[] _rawSource = null!;
    private Vector2[] _rawPosition = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchWindow.Open("interleaved materials");
        // The raw path shades with the same program, so the device's work is the same on both sides.
        _rawShader = RL.LoadShaderFromMemory(null, BenchWindow.TintFragment);
        RL.SetShaderValue(_rawShader, RL.GetShaderLocation(_rawShader, "_Tint"), Vector4.One, ShaderUniformDataType.Vec4);
        var pixels = BenchWindow.AtlasPixels();
        var atlas = _runtime.Graphics.CreateTexture(256, 256, TextureFormat.Rgba32, pixels, "atlas");
        BenchWindow.WorldCamera(_runtime, BenchWindow.Height / 2f);
        var shader = _runtime.Graphics.CompileShader("tint", null, BenchWindow.TintFragment);
        var first = new Material(shader, "first");
        first.SetColor("_Tint", Rgba.White);
        var second = first.Copy();
        second.Name = "second";
        _rawSource = new Rectangle[Count];
        _rawPosition = new Vector2[Count];
        var random = new Random(5);
        for (int i = 0; i < Count; i++)
        {
            int cell = i % 256;
            var rect = new RectF(cell % 16 * 16, cell / 16 * 16, 16, 16);
            float x = random.Next(-BenchWindow.Width / 2 + 8, BenchWindow.Width / 2 - 8), y = random.Next(-BenchWindow.Height / 2 + 8, BenchWindow.Height / 2 - 8);
            var obj = _runtime.Scene.CreateObject("s");
            obj.LocalPosition = new Vector3(x, y, 0);
            var r = obj.Add<SpriteRenderer>();
            r.Sprite = new Sprite(atlas, rect, pixelsPerUnit: 1);
            r.Material = i % 2 == 0 ? first : second;
            // The raw path draws the same cells at the same screen places (raylib images are top-down).
            _rawSource[i] = new Rectangle(rect.X, 256 - rect.YMax, 16, 16);
            _rawPosition[i] = new Vector2(x + (BenchWindow.Width / 2f) - 8, (BenchWindow.Height / 2f) - y - 8);
        }
        unsafe
        {
            fixed (byte* p = pixels)
            {
                // raylib's images are top-down; the cells' colours do not depend on it for timing.
                _rawAtlas = RL.LoadTextureFromImage(new Image { Data = p, Width = 256, Height = 256, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
        }
    }

    [Benchmark(Baseline = true)]
    public void RawRaylib()
    {
        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        RL.BeginShaderMode(_rawShader);
        for (int i = 0; i < Count; i++)
        {
            var p = _rawPosition[i];
            RL.DrawTexturePro(_rawAtlas, _rawSource[i], new Rectangle(p.X, p.Y, 16, 16), Vector2.Zero, 0, Color.White);
        }
        RL.EndShaderMode();
        RL.EndDrawing();
    }

    [Benchmark]
    public void ThroughTheEngine() => _runtime.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        DrawCounts.Record(nameof(InterleavedMaterialBenchmarks) + "." + nameof(RawRaylib), "raylib's own batch");
        DrawCounts.Record(nameof(InterleavedMaterialBenchmarks) + "." + nameof(ThroughTheEngine), _runtime.Graphics.Backend.Stats);
        RL.UnloadTexture(_rawAtlas);
        RL.UnloadShader(_rawShader);
        _runtime.Dispose();
        RL.CloseWindow();
    }
}

/// <summary>
/// 312 chunk meshes of 8 x 8 tiles in 3 layers, one material each: static, beside the same chunks changed at
/// every frame (each one sent again). Goal for the static frame: at most 3 draws per material run, 0 uploads.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(DrawCountConfig))]
public class ChunkMeshBenchmarks
{
    private Runtime _runtime = null!;
    private readonly List<Mesh> _meshes = [];
    private string _last = "";

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchWindow.Open("chunks");
        var atlas = _runtime.Graphics.CreateTexture(256, 256, TextureFormat.Rgba32, BenchWindow.AtlasPixels(), "tiles");
        _runtime.Graphics.SortingLayers.Define("Ground", "Decor", "Roofs", "Default");
        // 8 pixels per unit: 160 by 90 units in view, 13 by 8 chunks of 8 units, each drawn on three layers.
        BenchWindow.WorldCamera(_runtime, 45);
        string[] layers = ["Ground", "Decor", "Roofs"];
        for (int layer = 0; layer < 3; layer++)
        {
            var material = new Material(null, layers[layer]) { MainTexture = atlas };
            for (int cy = 0; cy < 8; cy++)
            {
                for (int cx = 0; cx < 13; cx++)
                {
                    var mesh = ChunkMesh(layer * 104 + cy * 13 + cx);
                    _meshes.Add(mesh);
                    var obj = _runtime.Scene.CreateObject("chunk");
                    obj.LocalPosition = new Vector3((cx * 8) - 52, (cy * 8) - 32, 0);
                    var r = obj.Add<MeshRenderer>();
                    r.Mesh = mesh;
                    r.Material = material;
                    r.SortingLayer = layers[layer];
                }
            }
        }
    }

    private static Mesh ChunkMesh(int seed)
    {
        var positions = new Vector3[256];
        var uv = new Vector2[256];
        var indices = new int[384];
        for (int t = 0; t < 64; t++)
        {
            int x = t % 8, y = t / 8, cell = (seed + t) % 256;
            var u0 = new Vector2(cell % 16 / 16f, cell / 16 / 16f);
            var d = 1 / 16f;
            positions[t * 4] = new Vector3(x, y, 0);
            positions[(t * 4) + 1] = new Vector3(x + 1, y, 0);
            positions[(t * 4) + 2] = new Vector3(x + 1, y + 1, 0);
            positions[(t * 4) + 3] = new Vector3(x, y + 1, 0);
            uv[t * 4] = u0;
            uv[(t * 4) + 1] = u0 + new Vector2(d, 0);
            uv[(t * 4) + 2] = u0 + new Vector2(d, d);
            uv[(t * 4) + 3] = u0 + new Vector2(0, d);
            int[] quad = [0, 1, 2, 0, 2, 3];
            for (int k = 0; k < 6; k++)
            {
                indices[(t * 6) + k] = (t * 4) + quad[k];
            }
        }
        var mesh = new Mesh();
        mesh.SetPositions(positions);
        mesh.SetUv0(uv);
        mesh.SetIndices(indices);
        return mesh;
    }

    [Benchmark(Baseline = true)]
    public void ChangedEveryFrame()
    {
        foreach (var m in _meshes)
        {
            m.MarkChanged();
        }
        _runtime.RunFrame();
        _last = nameof(ChangedEveryFrame);
    }

    [Benchmark]
    public void Static()
    {
        _runtime.RunFrame();
        _last = nameof(Static);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DrawCounts.Record(nameof(ChunkMeshBenchmarks) + "." + _last, _runtime.Graphics.Backend.Stats);
        _runtime.Dispose();
        RL.CloseWindow();
    }
}

/// <summary>
/// 10,000 sprites all in view, beside the same sprites with 90 % of them outside it, on the CPU alone (the
/// recording backend, not recording, counts what would reach the device). Goal: the off-screen ones submit
/// nothing and the frame costs at most 0.3 times the all-visible one.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(DrawCountConfig))]
public class CullingBenchmarks
{
    private const int Count = 10_000;
    private Runtime _runtime = null!;
    private SceneObject[] _objects = null!;
    private Vector3[] _visible = null!;
    private Vector3[] _mostlyOff = null!;
    private string _last = "";

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions
        {
            Graphics = new Quarn.Engine.Headless.RecordingBackend { Recording = false },
            Platform = new HeadlessPlatform { ScreenWidth = BenchWindow.Width, ScreenHeight = BenchWindow.Height },
            Log = NullLoggerFactory.Instance,
        });
        var atlas = _runtime.Graphics.CreateTexture(256, 256, TextureFormat.Rgba32, BenchWindow.AtlasPixels(), "atlas");
        BenchWindow.WorldCamera(_runtime, BenchWindow.Height / 2f);
        _objects = new SceneObject[Count];
        _visible = new Vector3[Count];
        _mostlyOff = new Vector3[Count];
        var random = new Random(9);
        for (int i = 0; i < Count; i++)
        {
            int cell = i % 256;
            float x = random.Next(-600, 600), y = random.Next(-320, 320);
            _visible[i] = new Vector3(x, y, 0);
            // Nine in ten far to the right of the view.
            _mostlyOff[i] = i % 10 == 0 ? _visible[i] : new Vector3(x + 5000, y, 0);
            var obj = _runtime.Scene.CreateObject("s");
            obj.LocalPosition = _visible[i];
            obj.Add<SpriteRenderer>().Sprite = new Sprite(atlas, new RectF(cell % 16 * 16, cell / 16 * 16, 16, 16), pixelsPerUnit: 1);
            _objects[i] = obj;
        }
    }

    private void Place(Vector3[] at)
    {
        if (_objects[1].LocalPosition != at[1])
        {
            for (int i = 0; i < Count; i++)
            {
                _objects[i].LocalPosition = at[i];
            }
        }
    }

    [Benchmark(Baseline = true)]
    public void AllVisible()
    {
        Place(_visible);
        _runtime.RunFrame();
        _last = nameof(AllVisible);
    }

    [Benchmark]
    public void NinetyPercentOffScreen()
    {
        Place(_mostlyOff);
        _runtime.RunFrame();
        _last = nameof(NinetyPercentOffScreen);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var s = _runtime.Graphics.Backend.Stats;
        DrawCounts.Record(nameof(CullingBenchmarks) + "." + _last, string.Create(CultureInfo.InvariantCulture, $"{s.DrawCalls} draws, {s.Vertices} vertices"));
        _runtime.Dispose();
    }
}

/// <summary>
/// A synthetic world frame of the engine alone: 312 chunk meshes in 3 layers, 2,000 map objects, 200 moving
/// entities, 200 labels and a light camera drawing 100 additive lights into a 320 x 180 target. Its baseline is the
/// same frame drawn by hand through Raylib-cs: the quads this frame drew (recorded from its backend) with the same
/// textures and passes, as a game on Raylib-cs alone would draw them. The client's real world frame, over the
/// shipped assets, is <c>HubFrameBench</c>. Goal: at most 50 draws and 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(DrawCountConfig))]
public class WorldFrameBenchmarks
{
    private const int LightLayer = 8;
    private Runtime _runtime = null!;
    private ManualClock _clock = null!;
    private SceneObject[] _entities = null!;
    private float _t;
    private Quarn.Bench.App.FrameRecorder _recorder = null!;
    private Quarn.Bench.App.RawScene _raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _runtime = BenchWindow.Open("world frame", _clock, b => _recorder = new Quarn.Bench.App.FrameRecorder(b));
        var g = _runtime.Graphics;
        var atlas = g.CreateTexture(256, 256, TextureFormat.Rgba32, BenchWindow.AtlasPixels(), "atlas");
        g.SortingLayers.Define("Ground", "Decor", "Objects", "Labels");
        var cam = BenchWindow.WorldCamera(_runtime, 45);
        cam.CullingMask = ~(1u << LightLayer);

        // Chunks: as in the chunk benchmark, but sharing one tile atlas material per layer.
        string[] layers = ["Ground", "Decor", "Objects"];
        for (int layer = 0; layer < 3; layer++)
        {
            var material = new Material(null, layers[layer]) { MainTexture = atlas };
            for (int cy = 0; cy < 8; cy++)
            {
                for (int cx = 0; cx < 13; cx++)
                {
                    var obj = _runtime.Scene.CreateObject("chunk");
                    obj.LocalPosition = new Vector3((cx * 8) - 52, (cy * 8) - 32, 0);
                    var r = obj.Add<MeshRenderer>();
                    r.Mesh = Chunk();
                    r.Material = material;
                    r.SortingLayer = layer == 2 ? "Decor" : layers[layer];
                    r.SortingOrder = layer == 2 ? 1 : 0;
                }
            }
        }
        // Map objects and entities: sprites of the one atlas, sorted by height on the screen.
        var random = new Random(11);
        for (int i = 0; i < 2000; i++)
        {
            int cell = i % 256;
            var obj = _runtime.Scene.CreateObject("object");
            obj.LocalPosition = new Vector3(random.Next(-100, 100), random.Next(-60, 60), 0);
            var r = obj.Add<SpriteRenderer>();
            r.Sprite = new Sprite(atlas, new RectF(cell % 16 * 16, cell / 16 * 16, 16, 16), pixelsPerUnit: 8);
            r.SortingLayer = "Objects";
        }
        _entities = new SceneObject[200];
        var font = Font.FromTrueType(g, EngineFonts.Read(EngineFonts.Sans), 16, "sans");
        for (int i = 0; i < 200; i++)
        {
            var obj = _runtime.Scene.CreateObject("entity");
            obj.LocalPosition = new Vector3(random.Next(-80, 80), random.Next(-40, 40), 0);
            var r = obj.Add<SpriteRenderer>();
            r.Sprite = new Sprite(atlas, new RectF(i % 16 * 16, 240, 16, 16), pixelsPerUnit: 8);
            r.SortingLayer = "Objects";
            _entities[i] = obj;
            var label = _runtime.Scene.CreateObject("label");
            label.SetParent(obj);
            label.LocalPosition = new Vector3(0, 2.5f, 0);
            var text = label.Add<WorldText>();
            text.Font = font;
            text.Size = 12;
            text.Text = "Entity " + i.ToString(CultureInfo.InvariantCulture);
            text.Align = TextAlign.Center;
            text.SortingLayer = "Labels";
        }
        // The light camera: additive glows on their own layer into a small target.
        var lightTarget = g.CreateRenderTarget(320, 180, "light", FilterMode.Bilinear);
        var lightObj = _runtime.Scene.CreateObject("light camera");
        lightObj.LocalPosition = new Vector3(0, 0, -10);
        var light = lightObj.Add<Camera>();
        light.OrthographicSize = 45;
        light.Target = lightTarget;
        light.CullingMask = 1u << LightLayer;
        light.ClearColor = new Rgba(20, 20, 40);
        light.Depth = -1;
        var glow = new Material(null, "glow") { Blend = BlendMode.Additive };
        var white = g.CreateTexture(1, 1, TextureFormat.Rgba32, [255, 255, 255, 255], "white");
        for (int i = 0; i < 100; i++)
        {
            var obj = _runtime.Scene.CreateObject("light");
            obj.Layer = LightLayer;
            obj.LocalPosition = new Vector3(random.Next(-100, 100), random.Next(-60, 60), 0);
            obj.LocalScale = new Vector3(6, 6, 1);
            var r = obj.Add<SpriteRenderer>();
            r.Sprite = Sprite.Whole(white, 1);
            r.Material = glow;
            r.Color = new Rgba(255, 200, 120, 90);
        }
        g.Globals.SetTexture("_LightTex", lightTarget.Texture);
        _runtime.RunFrame();
        _recorder.Recording = true;
        WorldFrame();
        _recorder.Recording = false;
        _raw = new Quarn.Bench.App.RawScene(_recorder, BenchWindow.Width, BenchWindow.Height, onePass: false);
        DrawCounts.Record(nameof(WorldFrameBenchmarks) + "." + nameof(RawSamePasses),
            string.Create(CultureInfo.InvariantCulture, $"{_raw.QuadCount} quads, {_raw.Passes} pass(es)"));
    }

    [Benchmark(Baseline = true)]
    public int RawSamePasses()
    {
        _raw.Frame();
        return _raw.QuadCount;
    }

    private static Mesh Chunk()
    {
        var positions = new Vector3[256];
        var uv = new Vector2[256];
        var indices = new int[384];
        for (int t = 0; t < 64; t++)
        {
            int x = t % 8, y = t / 8;
            positions[t * 4] = new Vector3(x, y, 0);
            positions[(t * 4) + 1] = new Vector3(x + 1, y, 0);
            positions[(t * 4) + 2] = new Vector3(x + 1, y + 1, 0);
            positions[(t * 4) + 3] = new Vector3(x, y + 1, 0);
            uv[(t * 4) + 1] = new Vector2(1 / 16f, 0);
            uv[(t * 4) + 2] = new Vector2(1 / 16f, 1 / 16f);
            uv[(t * 4) + 3] = new Vector2(0, 1 / 16f);
            int[] quad = [0, 1, 2, 0, 2, 3];
            for (int k = 0; k < 6; k++)
            {
                indices[(t * 6) + k] = (t * 4) + quad[k];
            }
        }
        var mesh = new Mesh();
        mesh.SetPositions(positions);
        mesh.SetUv0(uv);
        mesh.SetIndices(indices);
        return mesh;
    }

    [Benchmark]
    public void WorldFrame()
    {
        // The entities walk a little each frame; their labels go with them.
        _t += 0.016f;
        float dx = MathF.Sin(_t) * 0.05f;
        for (int i = 0; i < _entities.Length; i++)
        {
            var p = _entities[i].LocalPosition;
            _entities[i].LocalPosition = new Vector3(p.X + dx, p.Y, 0);
        }
        _clock.Advance(1.0 / 60);
        _runtime.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DrawCounts.Record(nameof(WorldFrameBenchmarks) + "." + nameof(WorldFrame), _runtime.Graphics.Backend.Stats);
        _raw.Dispose();
        _runtime.Dispose();
        RL.CloseWindow();
    }
}
