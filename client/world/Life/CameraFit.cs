using Ixen.Game.Shared;

namespace Quarn.Client.WorldView.Life;

/// <summary>How the camera keeps a view inside a camera zone.</summary>
public static class CameraFit
{
    /// <summary>A target farther than this from the camera is jumped to instead of glided to.</summary>
    public const float JumpDistance = 30;

    /// <summary>
    /// Moves the interval (low, high) into the range (min, max) without changing its length; an interval longer
    /// than the range is centred on it.
    /// </summary>
    public static Vec2 ClampFit(Vec2 interval, Vec2 range)
    {
        float a = interval.X;
        float b = interval.Y;
        float length = b - a;
        float lo = range.X;
        float hi = range.Y;
        if (a < lo)
        {
            b += lo - a;
            a = lo;
        }
        if (b > hi)
        {
            a -= b - hi;
            b = hi;
        }
        if (a < lo)
        {
            float d = (length - (hi - lo)) / 2;
            return new Vec2(lo - d, hi + d);
        }
        return new Vec2(a, b);
    }
}

/// <summary>The world camera as the world places it: its point, its orthographic half height and its aspects.</summary>
public sealed class CameraView
{
    public Vec2 WorldPosition { get; set; }

    public float HalfHeight { get; set; } = 8;

    /// <summary>The camera's width over its height.</summary>
    public float Aspect { get; set; } = 16 / 9f;

    /// <summary>The screen's width over its height.</summary>
    public float ScreenAspect { get; set; } = 16 / 9f;

    /// <summary>
    /// The glide's speed: each frame the camera covers speed × 0.1 × the frame time of its way to the target. At the
    /// bare default of 3 a walking character outruns its camera by several tiles before the glide catches up.
    /// </summary>
    public float CameraLerpSpeed { get; set; } = 3;

    /// <summary>
    /// The glide speed the played scene sets: a walk of up to 6 tiles a second trails the target by at most
    /// 1.5 tiles, so the camera still runs ahead of the character by its facing distance less that.
    /// </summary>
    public const float PlayedLerpSpeed = 40;

    public float CameraFacingDistance { get; set; } = 3;

    public Vec2 CameraOffset { get; set; }
}
