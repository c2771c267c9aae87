using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Structs;

namespace Quarn.Model.Rewards;

/// <summary>Unlocks a hat in the wardrobe; when it is already unlocked, the fallback item (if any) is given instead.</summary>
public sealed class WardrobeReward : Reward
{
    public ushort Hat { get; private set; }

    public ItemValue Fallback { get; private set; } = ItemValue.Empty;

    public override void Parse(IDataNode node)
    {
        Hat = node.ValueUShort("Hat") ?? Hat;
        Fallback = node.Value<ItemValue>("Fallback");
    }
}
