using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Rewards;

/// <summary>A change of the character's thread to the blessing of object type <see cref="Type"/>.</summary>
public sealed class ThreadChangeReward : Reward
{
    public ushort Type { get; private set; }

    public override void Parse(IDataNode node) => Type = node.ValueUShort("Type") ?? Type;
}
