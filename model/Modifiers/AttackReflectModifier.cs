using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>Per-mille share (despite the name) of a received attack's damage dealt back to its owner.</summary>
public sealed class AttackReflectModifier : Modifier
{
    public int Percent { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Percent = node.ValueInt("Percent") ?? Percent;
    }
}
