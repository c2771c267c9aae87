using Ixen.Game.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation.Interpolators;
using Quarn.Model.Structs;

namespace Quarn.Model.Simulation.Components;

/// <summary>The working state of the entity the player controls, played ahead of the server.</summary>
public struct ControlledState
{
    public MoveState Move;

    /// <summary>The predicted vertical force.</summary>
    public ForceInterpolator ForceInterpolator;

    /// <summary>Predicted and reported status effects.</summary>
    public StatusEffectState StatusEffects;

    /// <summary>The ground under the entity, if any.</summary>
    public GroundDefinition? Ground;

    /// <summary>Ability cooldown slots.</summary>
    public CooldownState Cooldowns;

    /// <summary>Damage the simulation applied in the current step.</summary>
    public int Damage;

    /// <summary>True damage applied in the current step.</summary>
    public int TrueDamage;

    /// <summary>Healing applied in the current step.</summary>
    public int Heal;

    /// <summary>Predicted health.</summary>
    public int Health;

    public ObjectDefinition? Definition;

    /// <summary>Who took health off the entity in the current step.</summary>
    public Damager LastDamager;

    /// <summary>The step's path crosses a tile that cannot be walked on while the entity is on the ground.</summary>
    public bool InvalidPosition;

    /// <summary>The entity is not moving.</summary>
    public bool Stopped;

    /// <summary>Magnitude of a force action executed in the current step, else 0.</summary>
    public byte ForceMagnitude;

    /// <summary>Speed of that force action, else 0.</summary>
    public byte ForceSpeed;

    /// <summary>Cooldown of the attack in progress, in ms.</summary>
    public uint AttackCooldown;

    /// <summary>When the ground's actions last ran.</summary>
    public uint LastGroundDamageTime;

    /// <summary>False: damage never takes health below 1.</summary>
    public bool CanDie;

    /// <summary>Cooldown changes by ability archetype from equipment.</summary>
    public ArchetypeIncreases CooldownModifiers;

    /// <summary>Position in the basic attack cycle.</summary>
    public byte BasicCycle;

    public int CriticalStrikeChance;

    public int TrueDamageChance;

    public int BlockChance;

    public int AttackAbsorbChance;

    public int AttackReflectPercent;

    /// <summary>Added to the duration of beneficial status effects, in ms.</summary>
    public uint IncreaseBuffsDuration;

    /// <summary>An attack on the entity was blocked in the current step.</summary>
    public bool Blocked;

    /// <summary>Whether the entity was in the air at the end of the previous step.</summary>
    public bool InAir;

    /// <summary>Resistance to the ground's push.</summary>
    public byte GroundForceImmunity;

    /// <summary>When the entity last lost health.</summary>
    public uint LastDamageTime;

    /// <summary>When stealth was last applied.</summary>
    public uint LastStealthTime;

    /// <summary>The combined set as it was before the step's expiry update.</summary>
    public StatusEffects LastStatusEffects;

    public ControlledState(Vec2 coordinates, GroundDefinition? ground, ObjectDefinition? definition, in EntityState state)
    {
        Move = new MoveState(coordinates);
        ForceInterpolator = state.ForceInterpolator;
        Ground = ground;
        Definition = definition;
        Health = state.ServerHealth;
        Stopped = true;
    }

    /// <summary>Whether <paramref name="height"/> lifts the entity off its ground (above its sink depth, or above 0 without a ground).</summary>
    public readonly bool IsInAir(float height) => Ground is { } ground ? ground.Sink < height : 0f < height;
}
