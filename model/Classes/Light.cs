using Ixen.Game.Shared;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Classes;

/// <summary>A named light an object emits.</summary>
public class Light : IParsable
{
    /// <summary>Shared by every definition without a light; never changed.</summary>
    public static readonly Light New = new();

    public Light()
    {
    }

    /// <summary>A light of the given name, as enemy archetypes give their enemies.</summary>
    public Light(string name)
    {
        Name = name;
    }

    public string Name { get; set; } = string.Empty;

    /// <summary>Offset from the object, in world units.</summary>
    public Vec3 Offset { get; set; } = Vec3.Zero;

    public virtual void FromValue(IDataNode node) => Name = node.Value() ?? Name;

    public virtual void Parse(IDataNode node)
    {
        Name = node.Value("Name") ?? Name;
        Offset = node.ValueVec3("Offset") ?? Offset;
    }
}
