using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.GameActions;

/// <summary>Damage every <see cref="TickRate"/> ms for <see cref="Ticks"/> ticks, with <see cref="StatusEffect"/> shown for the whole time.</summary>
public class DamageOverTimeGameAction : GameAction, IStatusEffectApplier
{
    /// <summary>Damage per tick.</summary>
    public ushort Damage { get; set; }

    public byte Ticks { get; set; }

    /// <summary>Milliseconds between ticks.</summary>
    public ushort TickRate { get; set; }

    public bool TrueDamage { get; set; }

    /// <summary><see cref="TickRate"/> × <see cref="Ticks"/>; no key.</summary>
    public uint Duration { get; set; }

    public StatusEffects StatusEffect { get; set; } = StatusEffects.None;

    /// <summary>With <see cref="ApplyType.Refresh"/> a second record for the same effect is not started.</summary>
    public ApplyType Apply { get; set; } = ApplyType.Stack;

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Damage = node.ValueUShort("Damage") ?? Damage;
        Ticks = node.ValueByte("Ticks") ?? Ticks;
        TickRate = node.ValueUShort("TickRate") ?? TickRate;
        TrueDamage = node.ValueBool("TrueDamage") ?? TrueDamage;
        StatusEffect = node.ValueEnum<StatusEffects>("StatusEffect") ?? StatusEffect;
        Apply = node.ValueEnum<ApplyType>("Apply") ?? Apply;
        Duration = (uint)TickRate * Ticks;
    }

    public virtual StatusEffects AppliedStatusEffect => StatusEffect;
}
