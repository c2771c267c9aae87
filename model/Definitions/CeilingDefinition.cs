using Quarn.Model.Classes;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Definitions;

/// <summary>A roof tile that reveals what lies below it.</summary>
public sealed class CeilingDefinition : TileDefinition
{
    /// <summary>Shared default instance unless the entry gives one.</summary>
    public Reveal Reveal { get; private set; } = Reveal.New;

    public override string DefaultFile => "ceiling";

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Reveal = node.Value<Reveal>("Reveal") ?? Reveal;
    }
}
