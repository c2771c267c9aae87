using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>Percent immunity to one status effect: shortens it and weakens the damage of actions carrying it.</summary>
public sealed class ImmunityModifier : Modifier
{
    public StatusEffects Type { get; set; } = StatusEffects.None;

    public byte Immunity { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Type = node.ValueEnum<StatusEffects>("Type") ?? Type;
        Immunity = node.ValueByte("Immunity") ?? Immunity;
    }
}
