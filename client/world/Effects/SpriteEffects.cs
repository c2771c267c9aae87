/*
 * Varies how particle effects start, or replays them on a hit. CloudEffect and LilypadEffect share
 * PickSprite to take a random texture before the base timing starts the particles, while
 * DokaiHammerEffect lets the timing run and then overrides it with a clean start. SpinnerEffect
 * rests paused on its end frame; HitBy replays it, and the late update pauses it again.
 */
using Ixen.Game.Shared;
using Quarn.Engine.Particles;
using Quarn.Engine.Rendering;

namespace Quarn.Client.WorldView.Effects;

/// <summary>A cloud with a random look, nudged once a little along y so neighbours do not line up.</summary>
public sealed class CloudEffect : EffectBase
{
    /// <summary>
    /// Whether the nudge has been made since the effect was last enabled. Clearing it on enabling
    /// gives a reused cloud a new one.
    /// </summary>
    private bool _offset;

    public List<Sprite> CloudSprites { get; } = [];

    protected override void OnEnabled()
    {
        PickSprite(this, CloudSprites);
        _offset = false;
        base.OnEnabled();
    }

    protected override void OnLateUpdate()
    {
        if (_offset)
        {
            return;
        }
        _offset = true;
        var p = Object.WorldPosition;
        // The shift lies within 0.05 either way: a draw of 0.8 moves the cloud up by 0.03.
        Object.WorldPosition = p with { Y = p.Y + ((Runtime.Random.NextFloat() - 0.5f) * 0.1f) };
    }

    internal static void PickSprite(EffectBase effect, List<Sprite> sprites)
    {
        // The property may still be unset when this runs ahead of the base's enabling, hence the
        // lookup on the object. An empty sprite list leaves the texture as it is.
        var system = effect.ParticleSystem ?? effect.Object.Get<ParticleSystem>();
        if (system != null && sprites.Count > 0)
        {
            system.Texture = sprites[effect.Runtime.Random.Range(0, sprites.Count)].Texture;
        }
    }
}

public sealed class LilypadEffect : EffectBase
{
    public List<Sprite> LilypadSprites { get; } = [];

    protected override void OnEnabled()
    {
        CloudEffect.PickSprite(this, LilypadSprites);
        base.OnEnabled();
    }
}

/// <summary>A hammer that always swings from its first frame.</summary>
public sealed class DokaiHammerEffect : EffectBase
{
    protected override void OnEnabled()
    {
        // Must come first: the base fills ParticleSystems and may start them mid-cycle, which the
        // loop then undoes.
        base.OnEnabled();
        foreach (var system in ParticleSystems)
        {
            system.Stop(clear: true);
            system.Time = 0;
            system.Play();
        }
    }
}

/// <summary>A spinner that rests on its last frame and plays its animation once more, the same way, when hit.</summary>
public sealed class SpinnerEffect : EffectBase
{
    private bool _playing;
    /// <summary>
    /// Drawn once per enabling and given to both systems, so replays and the resting frame match.
    /// </summary>
    private uint _seed;
    /// <summary>
    /// The main system's lifetime in seconds, used for the second system too; 0 without a main
    /// system.
    /// </summary>
    private float _lifetime;

    public ParticleSystem? ParticleSystem2 { get; set; }

    public bool Playing => _playing;

    public uint Seed => _seed;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _seed = (uint)Runtime.Random.Range(0, int.MaxValue);
        _lifetime = ParticleSystem?.StartLifetime.Max ?? 0;
        Pause();
    }

    private void Pause()
    {
        PauseSystem(ParticleSystem);
        PauseSystem(ParticleSystem2);
        // Cleared last, because PauseSystem reads it to tell a finishing swing from a cold start.
        _playing = false;
    }

    private void PauseSystem(ParticleSystem? system)
    {
        if (system == null)
        {
            return;
        }
        // A swing still within its lifetime is frozen where it stands, avoiding a visible jump.
        // Otherwise the end frame is rebuilt by simulating: with a lifetime of 2, time 1.95 is
        // just paused, but a long frame reaching 2.1 is rebuilt.
        if (_playing && system.Time <= _lifetime)
        {
            system.Pause();
            return;
        }
        system.Stop(clear: true);
        system.Seed = _seed;
        system.Simulate(_lifetime, withChildren: true, restart: true);
        system.Pause();
    }

    public override void HitBy(in Quarn.Client.Core.Combat.Attack attack, Vec2 hitPoint, bool fromPlayer)
    {
        _playing = true;
        Replay(ParticleSystem);
        Replay(ParticleSystem2);
    }

    private void Replay(ParticleSystem? system)
    {
        if (system == null)
        {
            return;
        }
        system.Stop(clear: true);
        system.Time = 0;
        system.Seed = _seed;
        system.Play();
    }

    protected override void OnLateUpdate()
    {
        // Stops 0.1 s early, while the particles are still alive to be shown resting.
        if (_playing && ParticleSystem != null && ParticleSystem.Time >= _lifetime - 0.1f)
        {
            Pause();
        }
    }
}
