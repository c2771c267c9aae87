using Ixen.Game.Shared;

namespace Quarn.Model.Functions;

/// <summary>A closed Lissajous curve inside the square (−1, −1) to (1, 1), sampled once, repeating every second.</summary>
public static class Parametric
{
    public const int Precision = 1000;

    private static readonly Vec2[] s_values = Build();

    private static Vec2[] Build()
    {
        var values = new Vec2[Precision];
        const float QuarterPi = Angle.PI / 4f;
        for (int i = 0; i < Precision; i++)
        {
            // The divisor is 999 so that the last entry lies at 2π and the curve closes.
            float t = i / 999f * Angle.PI2;
            float a = 3f * t + QuarterPi;
            float b = 4f * t;
            values[i] = new Vec2((float)Math.Sin(a), (float)Math.Sin(b));
        }
        return values;
    }

    /// <summary>The curve at <paramref name="t"/> seconds (t ≥ 0).</summary>
    public static Vec2 Vec2(float t) => s_values[(int)(t * 1000f) % Precision];

    public static Vec2 Vec2(uint time) => Vec2(time / 1000f);
}
