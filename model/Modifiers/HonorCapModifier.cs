using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>An amount of honor concerning the holder's honor cap.</summary>
public sealed class HonorCapModifier : Modifier
{
    public int Amount { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Amount = node.ValueInt("Amount") ?? Amount;
    }
}
