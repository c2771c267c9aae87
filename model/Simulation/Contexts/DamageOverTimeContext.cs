using Quarn.Model.Enums;

namespace Quarn.Model.Simulation.Contexts;

/// <summary>A running damage-over-time effect on the controlled character.</summary>
public readonly struct DamageOverTimeContext
{
    public DamageOverTimeContext(uint startTime, ushort sender, byte ticks, ushort tickRate, ushort damage, StatusEffects effect)
    {
        StartTime = startTime;
        Sender = sender;
        Ticks = ticks;
        TickRate = tickRate;
        Damage = damage;
        Effect = effect;
    }

    public uint StartTime { get; }

    /// <summary>Object type of the sender, reported as the damager.</summary>
    public ushort Sender { get; }

    public byte Ticks { get; }

    /// <summary>Time between ticks, in ms.</summary>
    public ushort TickRate { get; }

    /// <summary>Damage per tick, after immunity.</summary>
    public ushort Damage { get; }

    /// <summary>Status effect of the damage; <see cref="StatusEffects.None"/> when none.</summary>
    public StatusEffects Effect { get; }

    public int Duration => TickRate * Ticks;
}
