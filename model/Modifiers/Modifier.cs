using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>
/// A rule change carried by an item or blessing. A holder with charge c counts
/// (<see cref="MaxCount"/> − <see cref="BaseCount"/>) × c + <see cref="BaseCount"/> stacks of it.
/// The class name without "Modifier" is the type name it is created by.
/// </summary>
public abstract class Modifier : IParsable
{
    public const string TrimmedSection = "Modifier";

    /// <summary>Stacks at charge 0 (an equipped item, an uncharged blessing).</summary>
    public int BaseCount { get; set; } = 1;

    /// <summary>Stacks at full charge.</summary>
    public int MaxCount { get; set; } = 1;

    /// <summary>A modifier given as a bare value keeps its defaults.</summary>
    public void FromValue(IDataNode node)
    {
    }

    void IParsable.Parse(IDataNode node) => Parse(node);

    public virtual void Parse(IDataNode node)
    {
        BaseCount = node.ValueInt("BaseCount") ?? BaseCount;
        MaxCount = node.ValueInt("MaxCount") ?? MaxCount;
    }
}
