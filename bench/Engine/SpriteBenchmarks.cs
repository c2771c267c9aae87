/*
 * Draws one fixed set of sprites along two paths so that their cost per frame can be compared.
 * Setup opens a hidden raylib window first, as both atlas uploads need its graphics context, then
 * fills a runtime's scene and, in the same loop, the arrays the raw path reads. ThroughTheEngine
 * runs a frame of that scene while RawRaylib walks the arrays, so a change to sprite placement
 * must be made for both. Cleanup releases the texture and the runtime before it closes the window
 * they depend on.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Raylib;
using Quarn.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quarn.Bench.Engine;

/// <summary>
/// 10,000 sprites from one atlas per frame: through the engine (scene, sorting, batching) beside the same
/// sprites drawn with raw raylib calls. Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public class SpriteBenchmarks
{
    private const int Count = 10_000;
    private const int Width = 1280;
    private const int Height = 720;
    private Runtime _runtime = null!;
    private Texture2D _rawAtlas;
    private Rectangle[] _rawSource = null!;
    private Vector2[] _rawPosition = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Without a display the window library ends the process outright, before any message could be shown.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("no display: run the sprite benchmark under xvfb-run -a");
        }

        RL.SetTraceLogLevel(TraceLogLevel.Error);
        // raylib reads these flags when the window is created, so they must be set before it
        // opens.
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RaylibWindow.Open(Width, Height, "sprite benchmark");
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("no window: run the benchmark under xvfb-run -a");
        }
        // Zero means no frame cap; with one, EndDrawing would wait and the wait would be measured.
        RL.SetTargetFPS(0);

        // A 256 x 256 atlas of 16 x 16 cells in different colours.
        var pixels = new byte[256 * 256 * 4];
        for (int y = 0; y < 256; y++)
        {
            for (int x = 0; x < 256; x++)
            {
                int i = ((y * 256) + x) * 4;
                // Dividing and then multiplying rounds down to the cell's edge: x = 50, y = 40
                // gives red 48 and green 32 over the whole cell.
                pixels[i] = (byte)(x / 16 * 16);
                pixels[i + 1] = (byte)(y / 16 * 16);
                pixels[i + 2] = 128;
                pixels[i + 3] = 255;
            }
        }
        var platform = new HeadlessPlatform { ScreenWidth = Width, ScreenHeight = Height };
        _runtime = new Runtime(new RuntimeOptions { Graphics = new RaylibRenderBackend(), Platform = platform, Log = NullLoggerFactory.Instance });
        var atlas = _runtime.Graphics.CreateTexture(256, 256, TextureFormat.Rgba32, pixels, "atlas");
        var camObj = _runtime.Scene.CreateObject("camera");
        camObj.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObj.Add<Camera>();
        // Half the screen height in world units makes one unit one pixel, which the raw path's
        // positions rely on.
        cam.OrthographicSize = Height / 2f;
        cam.SortAxis = Vector3.UnitY;

        _rawSource = new Rectangle[Count];
        _rawPosition = new Vector2[Count];
        var random = new Random(5);
        for (int i = 0; i < Count; i++)
        {
            int cell = i % 256;
            // Cells run 16 to a row: cell 17 starts at (16, 16), and its raw source starts at row
            // 256 - 32 = 224.
            var rect = new RectF(cell % 16 * 16, cell / 16 * 16, 16, 16);
            var sprite = new Sprite(atlas, rect, pixelsPerUnit: 1);
            float x = random.Next(-Width / 2, Width / 2), y = random.Next(-Height / 2, Height / 2);
            var obj = _runtime.Scene.CreateObject("s");
            obj.LocalPosition = new Vector3(x, y, 0);
            obj.Add<SpriteRenderer>().Sprite = sprite;
            // The raw path draws the same cells at the same screen places (raylib images are top-down).
            _rawSource[i] = new Rectangle(rect.X, 256 - rect.YMax, 16, 16);
            // Goes from a centre with y up to a top-left corner with y down, 8 being half a
            // sprite: world (0, 0) becomes (632, 352).
            _rawPosition[i] = new Vector2(x + (Width / 2f) - 8, (Height / 2f) - y - 8);
        }

        var image = new Image();
        unsafe
        {
            fixed (byte* p = pixels)
            {
                // The image borrows the pinned managed array, so it must not be passed to
                // UnloadImage, which would free memory raylib did not allocate. The upload has to
                // happen inside the fixed block.
                image = new Image { Data = p, Width = 256, Height = 256, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _rawAtlas = RL.LoadTextureFromImage(image);
            }
        }
    }

    [Benchmark(Baseline = true)]
    public void RawRaylib()
    {
        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        for (int i = 0; i < Count; i++)
        {
            var p = _rawPosition[i];
            RL.DrawTexturePro(_rawAtlas, _rawSource[i], new Rectangle(p.X, p.Y, 16, 16), Vector2.Zero, 0, Color.White);
        }
        RL.EndDrawing();
    }

    [Benchmark]
    public void ThroughTheEngine() => _runtime.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        RL.UnloadTexture(_rawAtlas);
        _runtime.Dispose();
        RL.CloseWindow();
    }
}
