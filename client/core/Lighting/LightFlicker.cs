using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;

namespace Quarn.Client.Core.Lighting;

/// <summary>Dims a light sprite smoothly and briefly, one flicker after the other, each of random length and depth.</summary>
public sealed class LightFlicker : Behavior
{
    private float _startTime;
    private float _endTime;
    private float _dip;

    public SpriteRenderer? SpriteRenderer { get; set; }

    /// <summary>The sprite's own colour, taken at creation.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    public float DurationMin { get; set; } = 0.1f;

    public float DurationMax { get; set; } = 0.2f;

    public float DipMin { get; set; }

    public float DipMax { get; set; } = 0.2f;

    protected override void OnCreated()
    {
        SpriteRenderer ??= Object.Get<SpriteRenderer>();
        if (SpriteRenderer != null)
        {
            Color = SpriteRenderer.Color;
        }
        StartFlicker();
    }

    private void StartFlicker()
    {
        _startTime = _endTime != 0f ? _endTime : (float)Runtime.Time.Time;
        _endTime = _startTime + Runtime.Random.RangeInclusive(DurationMin, DurationMax);
        _dip = Runtime.Random.RangeInclusive(DipMin, DipMax);
    }

    protected override void OnLateUpdate()
    {
        float now = (float)Runtime.Time.Time;
        if (now >= _endTime)
        {
            StartFlicker();
        }
        float span = _endTime - _startTime;
        // A flicker of no length shows full brightness rather than dividing by zero.
        float p = span > 0f ? (now - _startTime) / span : 0f;
        float f = 1f - (_dip * MathF.Sin(MathF.PI * p));
        if (SpriteRenderer != null)
        {
            var c = Color;
            SpriteRenderer.Color = new Rgba(Scale(c.R, f), Scale(c.G, f), Scale(c.B, f), c.A);
        }
    }

    private static byte Scale(byte v, float f) => (byte)Math.Clamp(MathF.Round(v * f), 0f, 255f);
}
