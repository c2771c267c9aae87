using Quarn.Client.Core.Factories;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine.Particles;
using Quarn.Engine.Scenes;

namespace Quarn.Client.WorldView.Effects;

/// <summary>How an effect's particle systems start when it comes out of its pool.</summary>
public enum ParticleTiming
{
    None = 0,

    /// <summary>Every effect of a kind shows the same phase at the same moment.</summary>
    Syncronized = 1,

    /// <summary>Each starts at a random point of its cycle.</summary>
    Random = 2,
}

/// <summary>
/// A pooled particle visual of the world. It follows an owner, a scene object or nothing; its timing is applied
/// each time it comes out of its pool.
/// </summary>
public abstract class EffectBase : Behavior, IEffect, Seams.IAmbientEffect
{
    private readonly List<ParticleSystem> _systems = [];

    public ParticleSystem? ParticleSystem { get; set; }

    /// <summary>The effect's own particle systems and its children's.</summary>
    public List<ParticleSystem> ParticleSystems => _systems;

    public ParticleTiming Timing { get; set; }

    public WorldObject? Owner { get; private set; }

    public World? World { get; private set; }

    protected ObjectFollow Follow { get; private set; } = null!;

    /// <summary>Engine seconds as effects read them.</summary>
    protected double GameTime => Runtime.Time.Time;

    protected float FrameDelta => Runtime.Time.Delta;

    public void SetOwner(WorldObject? owner)
    {
        Owner = owner;
        Follow.SetTarget(owner);
    }

    /// <summary>Follows a scene object (or nothing); an owner set before is forgotten.</summary>
    public void SetOwner(SceneObject? owner)
    {
        Owner = null;
        Follow.SetTarget(owner);
    }

    public void SetTarget(SceneObject? target) => Follow.SetTarget(target);

    public void SetOffset(float x, float y, float z) => Follow.PositionOffset = new(x, y, z);

    public void SetMask(float x, float y, float z) => Follow.PositionMask = new(x, y, z);

    public virtual void SetWorld(World? world) => World = world;

    /// <summary>Back to the effect pool.</summary>
    public virtual void Return() => EffectFactory.ReturnBase(this);

    /// <summary>An attack hit the environment object that carries this effect.</summary>
    public virtual void HitBy(in Quarn.Client.Core.Combat.Attack attack, Ixen.Game.Shared.Vec2 hitPoint, bool fromPlayer)
    {
    }

    protected override void OnCreated()
    {
        Follow = Object.Get<ObjectFollow>() ?? Object.Add<ObjectFollow>();
        SetTiming();
    }

    protected override void OnEnabled() => SetTiming();

    /// <summary>Synchronised effects jump to the shared phase of game time, random ones to a random phase.</summary>
    public void SetTiming()
    {
        ParticleSystem ??= Object.Get<ParticleSystem>();
        if (_systems.Count == 0)
        {
            Object.GetAllInChildren(_systems, includeInactive: true);
        }
        if (Timing == ParticleTiming.None || ParticleSystem == null)
        {
            return;
        }
        float r = Runtime.Random.NextFloat();
        float lifetime = ParticleSystem.StartLifetime.Max;
        float t = Timing == ParticleTiming.Syncronized
            ? lifetime > 0 ? (float)(GameTime % lifetime) : 0
            : r * lifetime;
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].Simulate(t, withChildren: true, restart: true);
            _systems[i].Play();
        }
    }
}

/// <summary>A one-shot effect: it gives itself back to its pool once its main system has stopped.</summary>
public abstract class BurstEffectBase : EffectBase
{
    public virtual bool IsEffectDone => ParticleSystem == null || ParticleSystem.IsStopped;

    public override void SetWorld(World? world)
    {
        base.SetWorld(world);
        world?.AddTracked(this);
    }

    protected override void OnLateUpdate()
    {
        if (IsEffectDone)
        {
            Return();
        }
    }

    /// <summary>Back to the pool once: an inactive burst has been returned already.</summary>
    public override void Return()
    {
        if (!Object.ActiveSelf)
        {
            return;
        }
        var world = World;
        EffectFactory.ReturnBase(this);
        world?.RemoveTracked(this);
    }
}
