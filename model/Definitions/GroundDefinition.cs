using Ixen.Game.Shared;
using Quarn.Model.Classes;
using Quarn.Model.GameActions;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Definitions;

/// <summary>A floor tile that can slow, sink, move or act on whoever stands on it.</summary>
public sealed class GroundDefinition : TileDefinition
{
    /// <summary>Height under which an entity counts as standing on the ground.</summary>
    public float Sink { get; private set; }

    /// <summary>Speed factor of entities on the ground.</summary>
    public float Speed { get; private set; } = 1f;

    /// <summary>In kind order; entries of unknown classes are left out.</summary>
    public GameAction[] Actions { get; private set; } = [];

    /// <summary>Milliseconds between runs of the actions.</summary>
    public ushort TickRate { get; private set; } = 500;

    /// <summary>Conveyor force.</summary>
    public Vec2 Move { get; private set; } = Vec2.Zero;

    /// <summary>Shared default instance unless the entry gives one.</summary>
    public Blend Blend { get; private set; } = Blend.New;

    public override string DefaultSfx => "grass";

    public override string DefaultFile => "ground";

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Sink = node.ValueFloat("Sink") ?? Sink;
        Speed = node.ValueFloat("Speed") ?? Speed;
        Actions = Array.FindAll(node.ValueGameActions("Actions"), static a => a is not null)!;
        TickRate = node.ValueUShort("TickRate") ?? TickRate;
        Move = node.ValueVec2("Move") ?? Move;
        Blend = node.Value<Blend>("Blend") ?? Blend;
    }
}
