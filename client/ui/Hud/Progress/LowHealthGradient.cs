using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Progress;

/// <summary>What the low-health edge needs of the controlled entity; the world side implements it.</summary>
public interface ILowHealthSource
{
    /// <summary>Health and its functional maximum, or false without a controlled entity.</summary>
    bool TryGetHealth(out float health, out float maxHealth);
}

/// <summary>A red edge that pulses while the controlled character's health is at most a quarter of its maximum.</summary>
public sealed class LowHealthGradient : Behavior
{
    public const float LowShare = 0.25f;

    private double _timeOffset;

    public Image? Image { get; set; }

    public ILowHealthSource? World { get; set; }

    public float AlphaSpeed { get; set; } = 1f;

    public float MaxAlpha { get; set; } = 0.25f;

    public static bool IsLow(float health, float maxHealth) => maxHealth > 0 && health / maxHealth <= LowShare;

    /// <summary>Starts at 0, reaches the maximum after 1 / speed seconds and pulses with a period of 2 / speed.</summary>
    public static float Alpha(double sinceStart, float speed, float maxAlpha) =>
        maxAlpha * (MathF.Sin(((float)sinceStart * speed * MathF.PI) - (MathF.PI / 2)) + 1) / 2;

    protected override void OnLateUpdate()
    {
        if (Image == null)
        {
            return;
        }
        bool low = World != null && World.TryGetHealth(out float health, out float max) && IsLow(health, max);
        if (!low)
        {
            Image.Enabled = false;
            return;
        }
        double now = Runtime.Time.Time;
        if (!Image.Enabled)
        {
            _timeOffset = now;
        }
        Image.Enabled = true;
        var color = Image.Color;
        Image.Color = color with { A = (byte)Math.Round(Alpha(now - _timeOffset, AlphaSpeed, MaxAlpha) * 255) };
    }
}
