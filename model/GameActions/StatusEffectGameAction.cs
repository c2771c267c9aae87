/*
 * Holds an effect and its duration as read from content, and exposes the effect through
 * IStatusEffectApplier so collectors need not know this class.
 */
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.GameActions;

/// <summary>Applies status effect <see cref="Type"/> for <see cref="Duration"/> ms.</summary>
public class StatusEffectGameAction : GameAction, IStatusEffectApplier
{
    public StatusEffects Type { get; set; } = StatusEffects.None;

    public uint Duration { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Type = node.ValueEnum<StatusEffects>("Type") ?? Type;
        Duration = node.ValueUInt("Duration") ?? Duration;
    }

    /// <summary>
    /// Computed on each read, so it follows Type after Parse replaces None.
    /// </summary>
    public virtual StatusEffects AppliedStatusEffect => Type;
}
