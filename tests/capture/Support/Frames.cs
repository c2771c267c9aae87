using Quarn.Engine;

namespace Brindlecraft.Common.Capture.Tests.Support;

internal static class Frames
{
    /// <summary>A frame from a colour function of (x, y from the bottom).</summary>
    public static RenderedFrame Make(int w, int h, Func<int, int, Rgba> color)
    {
        var c = new Rgba[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                c[x + (w * y)] = color(x, y);
            }
        }
        return new RenderedFrame(w, h, c);
    }

    /// <summary>A smooth picture that moves with <paramref name="t"/>, like a scrolling scene.</summary>
    public static RenderedFrame Scene(int w, int h, int t) =>
        Make(w, h, (x, y) => new Rgba((byte)(((x * 4) + t) % 256), (byte)(y * 255 / Math.Max(1, h - 1)), (byte)((x + y + t) % 128)));

    public static RenderedFrame Flat(int w, int h, Rgba c) => Make(w, h, (_, _) => c);
}
