/*
 * Supplies the collision, flag and rotation defaults that the inherited reading asks for, then
 * settles depth and model.
 */
using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Definitions;

/// <summary>A prop drawn from a 3D model; always drawn with depth.</summary>
public sealed class Environment3dDefinition : EnvironmentDefinition
{
    public string? Model { get; set; }

    /// <summary>
    /// Collides is already read when this is asked; a colliding prop gets no default flags, not
    /// even Passthrough.
    /// </summary>
    public override ObjectFlags DefaultFlags => Collides ? ObjectFlags.None : StandardFlags;

    public override bool DefaultCollides => true;

    public override Vec3 DefaultRotation => Vec3.Zero;

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        // Set after the base reading, so a false "Depth" in the entry has no effect.
        Depth = true;
        Model = node.Value("Model");
    }
}
