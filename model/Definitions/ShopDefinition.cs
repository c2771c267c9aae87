using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Definitions;

/// <summary>A shop stand: interacts as a shop unless its entry says otherwise, and shows a tooltip.</summary>
public sealed class ShopDefinition : EnvironmentDefinition
{
    public override ObjectFlags DefaultFlags => base.DefaultFlags | ObjectFlags.Tooltip;

    public override void Parse(IDataNode node)
    {
        InteractType = InteractType.Shop;
        base.Parse(node);
    }
}
