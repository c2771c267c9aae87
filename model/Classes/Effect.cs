using Ixen.Game.Shared;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Classes;

/// <summary>A named visual effect on an environment object, placed on the tiles that meet its condition.</summary>
public class Effect : IParsable
{
    /// <summary>Shared by every definition without an effect; never changed.</summary>
    public static readonly Effect New = new();

    public string Name { get; set; } = string.Empty;

    public Condition Condition { get; set; } = Condition.New;

    /// <summary>Offset from the tile, in world units.</summary>
    public Vec3 Offset { get; set; } = Vec3.Zero;

    /// <summary>A bare text names an effect on every tile.</summary>
    public virtual void FromValue(IDataNode node) => Name = node.Value() ?? Name;

    public virtual void Parse(IDataNode node)
    {
        Name = node.Value("Name") ?? Name;
        Condition = node.Value<Condition>("Condition") ?? Condition;
        Offset = node.ValueVec3("Offset") ?? Offset;
    }
}
