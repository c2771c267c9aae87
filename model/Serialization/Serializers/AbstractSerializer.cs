using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Serialization.Serializers;

/// <summary>
/// Reads an entry of an abstract content family (rewards, quest requirements, merchant costs): the node's type
/// names the class, which is created and reads itself. An entry of an unknown or missing type gives null.
/// </summary>
public static class AbstractSerializer<T> where T : class, IParsable
{
    private static readonly ClassTable<T> s_types = new(typeof(T).Name);

    /// <summary>The family's class table.</summary>
    public static ClassTable<T> Types => s_types;

    public static T? Parse(IDataNode node)
    {
        T? instance = s_types.Create(node.Type);
        instance?.Parse(node);
        return instance;
    }

    /// <summary>Lazy; entries that give null are left out.</summary>
    public static IEnumerable<T> Parse(IEnumerable<IDataNode> nodes)
    {
        foreach (IDataNode node in nodes)
        {
            if (Parse(node) is { } value)
            {
                yield return value;
            }
        }
    }
}
