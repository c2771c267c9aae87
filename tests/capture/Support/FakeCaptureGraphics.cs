/*
 * Lets the capture code run in memory, without a graphics device. CaptureRig starts a headless
 * runtime, puts a CameraCapture on an object, and gives it FakeCaptureGraphics and clip storage in
 * a temporary folder. Render feeds it images filled with one colour that encodes their number. The
 * nearest-pixel copy keeps that colour unblended, so NumberOf can tell from a stored frame which
 * image it came from.
 */
using System.Numerics;
using Brindlecraft.Common.Capture.Abstract;
using Microsoft.Extensions.Logging;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Testing;

namespace Brindlecraft.Common.Capture.Tests.Support;

internal sealed class FakeTexture(int width, int height, FilterMode filter) : ICaptureTexture
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public FilterMode Filter { get; } = filter;

    /// <summary>
    /// The pixels outlive destruction, so this flag is what lets the asserts below catch a second
    /// destroy or a late read.
    /// </summary>
    public bool IsDestroyed { get; set; }

    public Rgba[] Pixels { get; } = new Rgba[width * height];

    public static FakeTexture Filled(int w, int h, Rgba c)
    {
        var t = new FakeTexture(w, h, FilterMode.Point);
        Array.Fill(t.Pixels, c);
        return t;
    }
}

/// <summary>Textures in memory; the scaled copy samples the nearest source pixel.</summary>
internal sealed class FakeCaptureGraphics : ICaptureGraphics
{
    /// <summary>
    /// Destroyed textures stay in the list, and Live counts the others. Images made with
    /// FakeTexture.Filled are not entered here.
    /// </summary>
    public readonly List<FakeTexture> Created = [];

    public int Live => Created.Count(t => !t.IsDestroyed);

    public int Copies;

    public ICaptureTexture CreateFrameTexture(int width, int height, FilterMode filter)
    {
        var t = new FakeTexture(width, height, filter);
        Created.Add(t);
        return t;
    }

    public void Destroy(ICaptureTexture texture)
    {
        var t = (FakeTexture)texture;
        Assert.False(t.IsDestroyed, "a texture was destroyed twice");
        t.IsDestroyed = true;
    }

    public void CopyScaled(ICaptureTexture source, ICaptureTexture destination)
    {
        var s = (FakeTexture)source;
        var d = (FakeTexture)destination;
        Assert.False(d.IsDestroyed);
        Copies++;
        for (int y = 0; y < d.Height; y++)
        {
            // Samples at the centre of each destination row: from 20 rows to 10, row 0 reads
            // source row 1 and row 9 reads row 19. The minimum keeps a rounded-up result inside
            // the source.
            int sy = Math.Min(s.Height - 1, (int)((y + 0.5f) * s.Height / d.Height));
            for (int x = 0; x < d.Width; x++)
            {
                int sx = Math.Min(s.Width - 1, (int)((x + 0.5f) * s.Width / d.Width));
                d.Pixels[(y * d.Width) + x] = s.Pixels[(sy * s.Width) + sx];
            }
        }
    }

    public void ReadPixels(ICaptureTexture texture, Span<Rgba> pixels)
    {
        var t = (FakeTexture)texture;
        Assert.False(t.IsDestroyed, "read back a destroyed texture");
        t.Pixels.CopyTo(pixels);
    }
}

internal sealed class FakeDisplay : Behavior, ICaptureDisplay
{
    public ICaptureTexture? Texture { get; set; }

    public Vector2 Size { get; set; }
}

/// <summary>A headless runtime with a recorder on an object, and a clips folder of its own.</summary>
internal sealed class CaptureRig : IDisposable
{
    public CaptureRig()
    {
        // Log and Graphics have initializers, which run before this body, so both exist when they
        // are used here.
        Runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = Log }).Runtime;
        Object = Runtime.Scene.CreateObject("camera");
        Capture = Object.Add<CameraCapture>();
        Capture.Graphics = Graphics;
        Folder = Directory.CreateTempSubdirectory("capture-").FullName;
        Capture.Storage = new ClipStorage(Folder, "Brindle Test");
    }

    public Quarn.Testing.RecordingLog Log { get; } = new();

    public Runtime Runtime { get; }

    public SceneObject Object { get; }

    public CameraCapture Capture { get; }

    public FakeCaptureGraphics Graphics { get; } = new();

    public string Folder { get; }

    /// <summary>Feeds images whose colour tells their number: red = n mod 256, green = n / 256.</summary>
    public void Render(int images, float delta, int width = 40, int height = 20, int first = 0)
    {
        // A later call can carry on the numbering through first: 10 images and then 5 with first
        // 10 are numbered 0 to 14.
        for (int i = 0; i < images; i++)
        {
            int n = first + i;
            Capture.ProcessImage(FakeTexture.Filled(width, height, Numbered(n)), null, delta);
        }
    }

    /// <summary>
    /// Number 300 becomes red 44 and green 1, which NumberOf turns back into 44 + 256. Numbers stay
    /// distinct up to 65,535, after which green wraps.
    /// </summary>
    public static Rgba Numbered(int n) => new((byte)(n % 256), (byte)(n / 256), 77);

    public static int NumberOf(CaptureFrame f) => NumberOf(((FakeTexture)f.Texture).Pixels[0]);

    public static int NumberOf(Rgba c) => c.R + (c.G * 256);

    public void Dispose()
    {
        Runtime.Dispose();
        // Deletes recursively, because a folder that still holds clips could not be removed
        // otherwise.
        Directory.Delete(Folder, true);
    }
}
