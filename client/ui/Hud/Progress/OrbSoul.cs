/*
 * Animates one orb from enabling to its own destruction. OnEnabled records the start position and
 * scale and picks a random curve handle, so both must be set before the object is enabled. The
 * late update then advances the time, places the orb on a quadratic curve and scales it.
 * TargetPosition is read anew each frame, so it may move during the flight, and it must be in the
 * space GetPosition uses.
 */
using System.Numerics;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Progress;

/// <summary>
/// A small orb that flies on a curve from where it was shown to <see cref="TargetPosition"/>, shrinking with a
/// back-swing, then runs its callback and destroys its object.
/// </summary>
public sealed class OrbSoul : Behavior
{
    /// <summary>The overshoot of the ease-in back curve.</summary>
    public const float BackOvershoot = 1.70158f;

    private Vector3 _scale;
    private float _t;
    private Vector2 _startPosition;
    private Vector2 _startHandle;
    private Action? _callback;
    private bool _arrived;

    public Vector2 TargetPosition { get; set; }

    /// <summary>Seconds of flight.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>The greatest distance of the curve's handle from the start.</summary>
    public float Magnitude { get; set; } = 50f;

    public Vector2 StartHandle => _startHandle;

    public void SetCallback(Action callback) => _callback = callback;

    public static float EaseInQuad(float t) => t * t;

    /// <summary>
    /// Negative at first, so the orb swells before it shrinks: t = 0.5 gives about -0.088, a scale
    /// of 1.088, and t = 1 gives 1, a scale of 0.
    /// </summary>
    public static float EaseInBack(float t) => ((BackOvershoot + 1) * t * t * t) - (BackOvershoot * t * t);

    public static Vector2 QuadraticBezier(Vector2 a, Vector2 handle, Vector2 b, float u)
    {
        float v = 1 - u;
        // The weights sum to 1; at u = 0.5 they are 0.25, 0.5 and 0.25, so the handle pulls the
        // path without lying on it.
        return (v * v * a) + (2 * v * u * handle) + (u * u * b);
    }

    protected override void OnEnabled()
    {
        _scale = Object.LocalScale;
        _startPosition = GetPosition();
        _t = 0;
        _arrived = false;
        float angle = Runtime.Random.NextFloat() * MathF.Tau;
        // Between half and the whole of Magnitude, so the path keeps a visible bend.
        float distance = Magnitude * (0.5f + (0.5f * Runtime.Random.NextFloat()));
        _startHandle = _startPosition + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance);
    }

    protected override void OnLateUpdate()
    {
        if (_arrived)
        {
            return;
        }
        _t += Runtime.Time.Delta;
        if (_t >= Duration)
        {
            // Set before the callback, so a later update cannot run the callback again.
            _arrived = true;
            _callback?.Invoke();
            Object.Destroy();
            return;
        }
        float p = Duration > 0 ? Math.Clamp(_t / Duration, 0, 1) : 1;
        SetPosition(QuadraticBezier(_startPosition, _startHandle, TargetPosition, EaseInQuad(p)));
        Object.LocalScale = _scale * (1 - EaseInBack(p));
    }

    /// <summary>
    /// Anchored position with a UiRect, local position otherwise; SetPosition makes the same
    /// choice.
    /// </summary>
    private Vector2 GetPosition() =>
        Object.Get<UiRect>() is { } rect ? rect.AnchoredPosition : new Vector2(Object.LocalPosition.X, Object.LocalPosition.Y);

    private void SetPosition(Vector2 p)
    {
        if (Object.Get<UiRect>() is { } rect)
        {
            rect.AnchoredPosition = p;
        }
        else
        {
            Object.LocalPosition = new Vector3(p, Object.LocalPosition.Z);
        }
    }
}
