using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.GameActions;

/// <summary>A locked move (dash) toward the target point over <see cref="Duration"/>, applying <see cref="StatusEffect"/> meanwhile.</summary>
public class MoveGameAction : RangedGameAction, IStatusEffectApplier
{
    public uint Duration { get; set; }

    public int Priority { get; set; }

    /// <summary>False lets the move pass over obstacles.</summary>
    public bool Collides { get; set; } = true;

    public StatusEffects StatusEffect { get; set; } = StatusEffects.None;

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Duration = node.ValueUInt("Duration") ?? Duration;
        Priority = node.ValueInt("Priority") ?? Priority;
        Collides = node.ValueBool("Collides") ?? Collides;
        StatusEffect = node.ValueEnum<StatusEffects>("StatusEffect") ?? StatusEffect;
    }

    public virtual StatusEffects AppliedStatusEffect => StatusEffect;
}
