using System.Numerics;

namespace Quarn.Client.Core.Animation;

/// <summary>The hue code a rig's shader reads a flash or outline colour from.</summary>
public static class ColorHue
{
    private const float Tolerance = 1e-10f;

    /// <summary>
    /// 1 for white, 0 for fully transparent black, otherwise the colour's hue (0 to 1), with 0 given as 0.01 and 1
    /// as 0.99 so that the two ends stay free for white and none.
    /// </summary>
    public static float GetHFromColor(Vector4 color)
    {
        if ((color - Vector4.One).LengthSquared() < Tolerance)
        {
            return 1f;
        }
        if (color.LengthSquared() < Tolerance)
        {
            return 0f;
        }
        float h = Hue(color.X, color.Y, color.Z);
        return h <= 0f ? 0.01f : h >= 1f ? 0.99f : h;
    }

    /// <summary>The hue of the standard RGB-to-HSV conversion, 0 to 1; 0 for greys.</summary>
    internal static float Hue(float r, float g, float b)
    {
        float max = MathF.Max(r, MathF.Max(g, b));
        float min = MathF.Min(r, MathF.Min(g, b));
        float delta = max - min;
        if (!(delta > 0f))
        {
            return 0f;
        }
        float h;
        if (max == r)
        {
            h = (g - b) / delta;
            if (h < 0f)
            {
                h += 6f;
            }
        }
        else if (max == g)
        {
            h = ((b - r) / delta) + 2f;
        }
        else
        {
            h = ((r - g) / delta) + 4f;
        }
        return h / 6f;
    }
}
