using System.Collections.Immutable;
using Quarn.Client.Core.Animation;

namespace Quarn.Client.Core.Tweens;

/// <summary>The easing curve of a duration task; <see cref="None"/> is linear.</summary>
public enum EasingType
{
    None = 0,
    EaseInBack = 1,
    EaseInCirc = 2,
    EaseInCubic = 3,
    EaseInExpo = 4,
    EaseInQuad = 5,
    EaseInQuart = 6,
    EaseInQuint = 7,
    EaseInSine = 8,
    EaseInOutBack = 9,
    EaseInOutCirc = 10,
    EaseInOutCubic = 11,
    EaseInOutExpo = 12,
    EaseInOutQuad = 13,
    EaseInOutQuart = 14,
    EaseInOutQuint = 15,
    EaseInOutSine = 16,
    EaseOutBack = 17,
    EaseOutCirc = 18,
    EaseOutCubic = 19,
    EaseOutExpo = 20,
    EaseOutQuad = 21,
    EaseOutQuart = 22,
    EaseOutQuint = 23,
    EaseOutSine = 24,
}

/// <summary>
/// The easing curves as cubic Bezier timing curves. They are the game's own tuned curves, evaluated the
/// game's way, so a named curve need not match its textbook formula.
/// </summary>
public static class Easing
{
    private static readonly ImmutableArray<BezierCurve> s_curves =
    [
        default,
        new(0.36f, 0f, 0.66f, -0.56f),
        new(0.55f, 0f, 1f, 0.45f),
        new(0.32f, 0f, 0.67f, 0f),
        new(0.7f, 0f, 0.84f, 0f),
        new(0.11f, 0f, 0.5f, 0f),
        new(0.5f, 0f, 0.75f, 0f),
        new(0.64f, 0f, 0.78f, 0f),
        new(0.12f, 0f, 0.39f, 0f),
        new(0.68f, -0.6f, 0.32f, 1.6f),
        new(0.85f, 0f, 0.15f, 1f),
        new(0.65f, 0f, 0.35f, 1f),
        new(0.87f, 0f, 0.13f, 1f),
        new(0.45f, 0f, 0.55f, 1f),
        new(0.75f, 0f, 0.24f, 1f),
        new(0.83f, 0f, 0.17f, 1f),
        new(0.37f, 0f, 0.63f, 1f),
        new(0.34f, 1.56f, 0.64f, 1f),
        new(0f, 0.55f, 0.45f, 1f),
        new(0.33f, 1f, 0.68f, 1f),
        new(0.16f, 1f, 0.3f, 1f),
        new(0.5f, 1f, 0.89f, 1f),
        new(0.25f, 1f, 0.5f, 1f),
        new(0.22f, 1f, 0.36f, 1f),
        new(0.61f, 1f, 0.88f, 1f),
    ];

    /// <summary>The curve of an easing type; false for <see cref="EasingType.None"/> and unknown values.</summary>
    public static bool TryGetCurve(EasingType type, out BezierCurve curve)
    {
        int i = (int)type;
        if (i is < 1 or > 24)
        {
            curve = default;
            return false;
        }
        curve = s_curves[i];
        return true;
    }

    /// <summary>The eased progress: p itself for <see cref="EasingType.None"/> and values outside 1 to 24.</summary>
    public static float Function(EasingType type, float p) => TryGetCurve(type, out var curve) ? Bezier.Lerp(p, curve) : p;
}
