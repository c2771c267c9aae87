using System.Globalization;
using System.Numerics;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Progress;

/// <summary>
/// The controlled character's health bar: the fill shows health over its maximum, a trail behind it holds the
/// old share for 0.3 s after a loss and then catches up quickly, and the label shows the health.
/// </summary>
public sealed class PlayerHealthBar : Behavior
{
    /// <summary>Seconds the trail holds before it catches up.</summary>
    public const float TrailHold = 0.3f;

    /// <summary>The trail snaps to the fill once this close.</summary>
    public const float TrailSnap = 0.05f;

    private float _ratio;
    private float? _delayedRatio;
    private double? _lerpToTime;
    private int _health = int.MinValue;

    public ILowHealthSource? World { get; set; }

    public Image? Fill { get; set; }

    /// <summary>The trail, behind the fill.</summary>
    public Image? FillContext { get; set; }

    public Label? HealthText { get; set; }

    public float Ratio => _ratio;

    public float? DelayedRatio => _delayedRatio;

    protected override void OnLateUpdate()
    {
        float health = 0, max = 0;
        World?.TryGetHealth(out health, out max);
        _ratio = max > 0 ? Math.Clamp(health / max, 0f, 1f) : 0f;
        Show(Fill, _ratio);
        double now = Runtime.Time.Time;
        if (_ratio == 1f)
        {
            _delayedRatio = 1f;
            Show(FillContext, 1f);
        }
        else
        {
            _lerpToTime ??= now;
        }
        int whole = (int)health;
        if (whole != _health)
        {
            _health = whole;
            if (HealthText != null)
            {
                HealthText.Text = whole.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (_delayedRatio is not { } delayed)
        {
            _delayedRatio = _ratio;
            Show(FillContext, _ratio);
            _lerpToTime = null;
        }
        else if (_lerpToTime is { } since && now - since >= TrailHold)
        {
            delayed += (_ratio - delayed) * Math.Clamp(Runtime.Time.Delta * 10f, 0f, 1f);
            if (MathF.Abs(delayed - _ratio) < TrailSnap)
            {
                delayed = _ratio;
                _lerpToTime = null;
            }
            _delayedRatio = delayed;
            Show(FillContext, delayed);
        }
    }

    /// <summary>A bar shows its share by its width: x = y × share.</summary>
    private static void Show(Image? bar, float share)
    {
        if (bar == null)
        {
            return;
        }
        var scale = bar.Object.LocalScale;
        var wanted = new Vector3(scale.Y * share, scale.Y, scale.Y);
        if (scale != wanted)
        {
            bar.Object.LocalScale = wanted;
        }
    }
}
