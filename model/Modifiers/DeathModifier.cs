/*
 * Carries one death type for the holder, read after the base stack counts.
 */
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>What death means for the holder.</summary>
public sealed class DeathModifier : Modifier
{
    public DeathType Type { get; set; } = DeathType.ThreadEnd;

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        // A null result keeps ThreadEnd.
        Type = node.ValueEnum<DeathType>("Type") ?? Type;
    }
}
