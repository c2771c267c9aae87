/*
 * Holds the parameters of a damage action, which Parse reads over the defaults, so a key that
 * gives null leaves its default standing.
 */
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.GameActions;

/// <summary>Damages the controlled entity; an immunity to <see cref="StatusEffect"/> scales the damage down.</summary>
public class HurtGameAction : GameAction
{
    public StatusEffects StatusEffect { get; set; } = StatusEffects.None;

    /// <summary>
    /// A bare-value action keeps this 1, dealt as true damage with no status effect.
    /// </summary>
    public ushort Damage { get; set; } = 1;

    public bool TrueDamage { get; set; } = true;

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        StatusEffect = node.ValueEnum<StatusEffects>("StatusEffect") ?? StatusEffect;
        Damage = node.ValueUShort("Damage") ?? Damage;
        TrueDamage = node.ValueBool("TrueDamage") ?? TrueDamage;
    }
}
