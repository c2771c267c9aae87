using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Factories;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Scenes;
using Quarn.Model.Classes;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Components;

namespace Quarn.Client.WorldView.Representations;

/// <summary>
/// What the player sees of one attack: it waits while the attack's delay runs (the indicator fills, a bomb
/// flies), reacts once when the attack goes live and gives everything back when the attack is disposed.
/// </summary>
public abstract class AttackRepresentation : Behavior, IWorldAttackRepresentation
{
    /// <summary>The margin indicators of attacks that can hurt the player get.</summary>
    public const float HurtMargin = 0.5f;

    private Attack _attack;
    private LiveAttack _live;

    public Attack Attack => _attack;

    protected ref LiveAttack Live => ref _live;

    protected AttackDescriptor Descriptor => _live.AttackDescriptor;

    public World World { get; private set; } = null!;

    public bool IsLive { get; private set; }

    public bool Sfx { get; private set; }

    public bool IsEnemy { get; private set; }

    public float Opacity { get; private set; }

    public bool IsPlayer => World.Simulation.ControlledId == _live.OwnerId;

    public void Setup(in Attack attack, World world, bool playSfx, float opacity, bool enemyOwner)
    {
        ArgumentNullException.ThrowIfNull(world);
        _attack = attack;
        _live = attack.LiveAttack;
        World = world;
        Opacity = opacity;
        Sfx = playSfx;
        IsEnemy = enemyOwner;
        IsLive = false;
        Setup();
        LiveCheck();
        if (Sfx && Descriptor.SfxStart.Length > 0)
        {
            world.Services.Sound.PlaySfx(Descriptor.SfxStart, _live.GetCoordinates(0), 1);
        }
    }

    public void Follow(in Attack attack)
    {
        _attack = attack;
        _live = attack.LiveAttack;
    }

    public void Expire()
    {
        LiveCheck();
        Return();
    }

    protected abstract void Setup();

    protected abstract void OnLive();

    protected abstract void Return();

    protected override void OnLateUpdate() => LiveCheck();

    protected void LiveCheck()
    {
        if (IsLive || !_live.IsLive(World.NetworkTime))
        {
            return;
        }
        IsLive = true;
        OnLive();
        if (Sfx && Descriptor.Sfx.Length > 0)
        {
            World.Services.Sound.PlaySfx(Descriptor.Sfx, _live.GetCoordinates(_live.GetTimeDelta(World.NetworkTime)), 1);
        }
    }

    /// <summary>Whether an indicator warns of this attack (the kind adds its own condition).</summary>
    protected bool IndicatorAllowed => Descriptor.Indicator && _attack.ShowIndicator(IsPlayer);

    protected float Margin => _attack.HurtsPlayer ? HurtMargin : 0;

    protected float FillTime => _live.Delay / 1000f;

    /// <summary>The extra delay this copy of the attack carries over its descriptor's.</summary>
    protected float WaitTime => ((float)_live.Delay - Descriptor.Delay) / 1000f;

    protected Vec2 CurrentCoordinates => _live.GetCoordinates(_live.GetTimeDelta(World.NetworkTime));

    protected double EngineTime => Runtime.Time.Time;

    /// <summary>Pool access for the kinds; the object factory's by default.</summary>
    protected static T? Take<T>() where T : Behavior => ObjectFactory.TryGet(out T? t) ? t : null;

    protected static T? Give<T>(T? component) where T : Behavior => ObjectFactory.ReturnBase(component);
}
