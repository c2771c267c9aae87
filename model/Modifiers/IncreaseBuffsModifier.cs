using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>Milliseconds added to every beneficial status effect the holder receives; not multiplied by stacks.</summary>
public sealed class IncreaseBuffsModifier : Modifier
{
    public uint Duration { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Duration = node.ValueUInt("Duration") ?? Duration;
    }
}
