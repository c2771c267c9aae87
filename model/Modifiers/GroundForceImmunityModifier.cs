using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>Percent by which conveyor grounds push and slow grounds slow the holder less.</summary>
public sealed class GroundForceImmunityModifier : Modifier
{
    public byte Immunity { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Immunity = node.ValueByte("Immunity") ?? Immunity;
    }
}
