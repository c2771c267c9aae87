using System.Numerics;
using Quarn.Engine.Rendering;

namespace Quarn.Engine.Tests.Support;

/// <summary>
/// A shader test helper for the window harness: one quad drawn with a material into a fresh target by a camera
/// of one unit per pixel (so the camera globals are published as for any scene), and the pixels read back.
/// </summary>
internal sealed class ShaderProbe
{
    private ShaderProbe(RenderTarget target, Camera camera, SpriteRenderer quad)
    {
        Target = target;
        Camera = camera;
        Quad = quad;
    }

    public RenderTarget Target { get; }

    public Camera Camera { get; }

    /// <summary>The quad: a white sprite covering <see cref="Target"/> unless moved or scaled.</summary>
    public SpriteRenderer Quad { get; }

    public byte[] Pixels { get; private set; } = [];

    /// <summary>Sets up the target, camera and quad; nothing is drawn until <see cref="Draw"/>.</summary>
    public static ShaderProbe Create(Runtime runtime, Material? material, int width = 16, int height = 16, Rgba? clear = null)
    {
        var g = runtime.Graphics;
        var target = g.CreateRenderTarget(width, height, "probe");
        var camObj = runtime.Scene.CreateObject("probe camera");
        camObj.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObj.Add<Camera>();
        cam.Target = target;
        cam.OrthographicSize = height / 2f;
        cam.ClearColor = clear ?? Rgba.Black;
        var white = g.CreateTexture(1, 1, TextureFormat.Rgba32, [255, 255, 255, 255], "probe white");
        var quadObj = runtime.Scene.CreateObject("probe quad");
        quadObj.LocalScale = new Vector3(width, height, 1);
        var quad = quadObj.Add<SpriteRenderer>();
        quad.Sprite = Sprite.Whole(white, 1);
        quad.Material = material;
        return new ShaderProbe(target, cam, quad);
    }

    /// <summary>Runs one frame and reads the target back.</summary>
    public byte[] Draw(Runtime runtime, Quarn.Engine.Timing.ManualClock clock)
    {
        clock.Advance(1.0 / 60);
        runtime.RunFrame();
        Pixels = Target.ReadPixels();
        return Pixels;
    }

    public Rgba At(int x, int y) => Target.ReadPixel(Pixels, x, y);

    /// <summary>Asserts a pixel's colour within a tolerance per channel (alpha too).</summary>
    public void Expect(Rgba expected, int x, int y, int tolerance = 2)
    {
        var got = At(x, y);
        bool near = Math.Abs(got.R - expected.R) <= tolerance && Math.Abs(got.G - expected.G) <= tolerance &&
                    Math.Abs(got.B - expected.B) <= tolerance && Math.Abs(got.A - expected.A) <= tolerance;
        Assert.True(near, $"pixel ({x}, {y}): expected {expected}, got {got}");
    }

    /// <summary>Writes the target as a PNG beside the test assembly; returns the path.</summary>
    public string Save(string name)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, name + ".png");
        File.WriteAllBytes(file, Target.EncodePng());
        return file;
    }
}
