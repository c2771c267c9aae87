using Quarn.Model.Modifiers;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Serialization.Serializers;

/// <summary>Creates modifiers by type name ("stat" is <see cref="StatModifier"/>) and lets them read themselves.</summary>
public static class ModifierSerializer
{
    private static readonly ClassTable<Modifier> s_types = new(Modifier.TrimmedSection);

    /// <summary>The modifier class table.</summary>
    public static ClassTable<Modifier> Types => s_types;

    /// <summary>The modifier the node's type names, read with its full form; null for a missing or unknown type.</summary>
    public static Modifier? Parse(IDataNode node)
    {
        Modifier? modifier = s_types.Create(node.Type);
        modifier?.Parse(node);
        return modifier;
    }

    /// <summary>Lazy; entries that give null are left out.</summary>
    public static IEnumerable<Modifier> Parse(IEnumerable<IDataNode> nodes)
    {
        foreach (IDataNode node in nodes)
        {
            if (Parse(node) is { } modifier)
            {
                yield return modifier;
            }
        }
    }
}
