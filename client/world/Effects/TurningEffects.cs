/*
 * Turns auras and markers about the z axis in the late update. SpinningEffect adds to its current
 * angle, so instances keep separate phases, while MarkerEffect computes the angle from game time
 * and needs no state. HomeEffect keeps its own progress, which drives both spin and opacity and
 * must be reset through StartEffect on each use.
 */
using System.Numerics;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace Quarn.Client.WorldView.Effects;

/// <summary>An aura that spins at <see cref="Speed"/> turns per second.</summary>
public abstract class SpinningEffect : EffectBase
{
    public float Speed { get; set; } = 1;

    protected override void OnLateUpdate()
    {
        var e = Object.LocalEulerAngles;
        // At Speed 1, a frame of 0.02 s adds 7.2 degrees.
        Object.LocalEulerAngles = e with { Z = e.Z + (FrameDelta * 360 * Speed) };
    }
}

public sealed class ArmoredEffect : SpinningEffect;

public sealed class StunnedEffect : SpinningEffect;

/// <summary>A marker that turns with game time, so every marker turns in step; it ignores its owner's height.</summary>
public abstract class MarkerEffect : EffectBase, IEntityEffect
{
    public float Speed { get; set; } = 1;

    public SpriteRenderer? SpriteRenderer { get; set; }

    protected override void OnCreated()
    {
        // Follow is null until the base has run, so the mask can only be set afterwards.
        base.OnCreated();
        SpriteRenderer ??= Object.Get<SpriteRenderer>();
        Follow.PositionMask = new Vector3(1, 1, 0);
    }

    protected override void OnLateUpdate()
    {
        var e = Object.LocalEulerAngles;
        // The remainder is taken before narrowing to float, which keeps the angle precise in long
        // sessions. Speed 0.5 at 3 s gives 540, so 180 degrees.
        Object.LocalEulerAngles = e with { Z = (float)(GameTime * Speed * 360 % 360) };
    }
}

public sealed class InformationEffect : MarkerEffect;

public sealed class QuestEffect : MarkerEffect;

/// <summary>The spin over a character going home: it speeds up and fades in over its first second.</summary>
public sealed class HomeEffect : EffectBase, IEntityEffect
{
    /// <summary>
    /// Seconds since StartEffect. It keeps growing past 1 and is clamped where it is used.
    /// </summary>
    private float _progress;

    public SpriteRenderer? SpriteRenderer { get; set; }

    public float Progress => _progress;

    protected override void OnCreated()
    {
        base.OnCreated();
        SpriteRenderer ??= Object.Get<SpriteRenderer>();
        Follow.PositionMask = new Vector3(1, 1, 0);
    }

    public void StartEffect()
    {
        _progress = 0;
        // Makes the sprite transparent at once, so a reused effect doesn't flash at its old
        // opacity.
        ApplyAlpha();
    }

    protected override void OnLateUpdate()
    {
        float dt = FrameDelta;
        _progress += dt;
        float p = Math.Clamp(_progress, 0, 1);
        var e = Object.LocalEulerAngles;
        // The rate climbs from about 126 degrees per second at the start to six times that, about
        // 754, after one second.
        Object.LocalEulerAngles = e with { Z = e.Z + (dt * ((p / 0.2f) + 1) * MathF.PI * 2 * 20) };
        ApplyAlpha();
    }

    private void ApplyAlpha()
    {
        if (SpriteRenderer != null)
        {
            var c = SpriteRenderer.Color;
            SpriteRenderer.Color = c with { A = (byte)MathF.Round(Math.Clamp(_progress, 0, 1) * 255) };
        }
    }
}
