using Ixen.Game.Shared;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Structs;

namespace Quarn.Model.GameActions;

/// <summary>Spawns an object of type <see cref="Type"/> at <see cref="Offset"/> from the actor; the server's business.</summary>
public class SpawnGameAction : GameAction
{
    public ushort Type { get; set; }

    public ItemValue[] Drops { get; set; } = [];

    public bool Private { get; set; }

    public Vec2 Offset { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Type = node.ValueUShort("Type") ?? Type;
        Drops = [.. node.Values<ItemValue>("Drops")];
        Private = node.ValueBool("Private") ?? Private;
        Offset = node.ValueVec2("Offset") ?? Offset;
    }
}
