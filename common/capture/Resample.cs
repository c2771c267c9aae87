/*
 * Maps each destination pixel centre back into source coordinates and takes either the nearest
 * source pixel or a blend of the four around it. Scale chooses between the two by filter, Bilinear
 * finds the four neighbours, and Mix blends one channel of them.
 */
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace Brindlecraft.Common.Capture;

/// <summary>Scales RGBA pixels (rows bottom-up) by sampling at pixel centres, nearest or bilinear.</summary>
internal static class Resample
{
    public static void Scale(ReadOnlySpan<Rgba> from, int sw, int sh, Span<Rgba> to, int dw, int dh, FilterMode filter)
    {
        float sx = sw / (float)dw, sy = sh / (float)dh;
        for (int y = 0; y < dh; y++)
        {
            // Half a pixel is added and taken off to work between centres: 4 source rows onto 2
            // give sy = 2, so y = 0 lands at 0.5, midway between rows 0 and 1.
            float fy = ((y + 0.5f) * sy) - 0.5f;
            for (int x = 0; x < dw; x++)
            {
                float fx = ((x + 0.5f) * sx) - 0.5f;
                to[(y * dw) + x] = filter == FilterMode.Point
                    ? from[(Math.Clamp((int)MathF.Floor(fx + 0.5f), 0, sw - 1)) + (sw * Math.Clamp((int)MathF.Floor(fy + 0.5f), 0, sh - 1))]
                    : Bilinear(from, sw, sh, fx, fy);
            }
        }
    }

    private static Rgba Bilinear(ReadOnlySpan<Rgba> p, int w, int h, float fx, float fy)
    {
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        // Clamping repeats the edge pixel: fx = -0.25 gives x0 = -1, so both columns become 0.
        int xa = Math.Clamp(x0, 0, w - 1), xb = Math.Clamp(x0 + 1, 0, w - 1);
        int ya = Math.Clamp(y0, 0, h - 1), yb = Math.Clamp(y0 + 1, 0, h - 1);
        Rgba a = p[xa + (w * ya)], b = p[xb + (w * ya)], c = p[xa + (w * yb)], d = p[xb + (w * yb)];
        return new Rgba(Mix(a.R, b.R, c.R, d.R, tx, ty), Mix(a.G, b.G, c.G, d.G, tx, ty),
            Mix(a.B, b.B, c.B, d.B, tx, ty), Mix(a.A, b.A, c.A, d.A, tx, ty));
    }

    private static byte Mix(byte a, byte b, byte c, byte d, float tx, float ty)
    {
        float top = a + ((b - a) * tx), bottom = c + ((d - c) * tx);
        return (byte)MathF.Round(top + ((bottom - top) * ty));
    }
}
