using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.GameActions;

/// <summary>Fires attack number <see cref="Index"/> of the sender's definition, or of <see cref="ReferenceType"/>'s when given and known.</summary>
public class AttackGameAction : RangedGameAction
{
    public ushort? ReferenceType { get; set; }

    public byte Index { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        ReferenceType = node.ValueUShort("ReferenceType");
        Index = node.ValueByte("Index") ?? 0;
    }
}
