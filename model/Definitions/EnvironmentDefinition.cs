using Ixen.Game.Shared;
using Quarn.Model.Classes;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Definitions;

/// <summary>A fixed thing of the world: decoration, wall or prop; tiles, portals and shops build on it.</summary>
public class EnvironmentDefinition : ObjectDefinition
{
    private static readonly Vec3 s_standing = new(-90f, 0f, 0f);

    /// <summary>Shared default instance unless the entry gives one.</summary>
    public Effect Effect { get; private set; } = Effect.New;

    /// <summary>Orientation per axis.</summary>
    public Vec3 Rotation { get; private set; } = Vec3.Zero;

    /// <summary>The object blocks movement.</summary>
    public bool Collides { get; private set; }

    public bool Flat { get; private set; }

    public bool Depth { get; protected set; }

    public TimingStyle Timing { get; private set; } = TimingStyle.None;

    public float RandomY { get; private set; }

    /// <summary>Passed through when it collides, walkable as well otherwise.</summary>
    public override ObjectFlags DefaultFlags => Collides ? ObjectFlags.Passthrough : StandardFlags;

    public virtual bool DefaultCollides => false;

    /// <summary>Flat objects lie as they are, others stand up.</summary>
    public virtual Vec3 DefaultRotation => Flat ? Vec3.Zero : s_standing;

    public override void Parse(IDataNode node)
    {
        // Collides is read first: the default flags of the common reading depend on it.
        Collides = node.ValueBool("Collides") ?? DefaultCollides;
        Flat = node.ValueBool("Flat") ?? Flat;
        Depth = node.ValueBool("Depth") ?? Depth;
        base.Parse(node);
        Effect = node.Value<Effect>("Effect") ?? Effect;
        Rotation = node.ValueVec3("Rotation") ?? DefaultRotation;
        Timing = node.ValueEnum<TimingStyle>("Timing") ?? Timing;
        RandomY = node.ValueFloat("RandomY") ?? RandomY;
    }
}
