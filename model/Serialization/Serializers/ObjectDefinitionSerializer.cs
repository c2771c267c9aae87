using System.Globalization;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.Xml;

namespace Quarn.Model.Serialization.Serializers;

/// <summary>
/// Creates object definitions by class name ("item" is <see cref="ItemDefinition"/>) and lets them read
/// themselves: the full form for an entry with child values, the compact form (a name only) otherwise.
/// </summary>
public static class ObjectDefinitionSerializer
{
    private static readonly ClassTable<ObjectDefinition> s_objectDataTypes = new("Definition");

    /// <summary>The definition class table.</summary>
    public static ClassTable<ObjectDefinition> Types => s_objectDataTypes;

    /// <summary>The definition the node's class names, or null (and a log line) for a missing or unknown class.</summary>
    public static ObjectDefinition? Parse(IDataNode node)
    {
        string? type = node.Type;
        ObjectDefinition? definition = s_objectDataTypes.Create(type);
        if (definition is null)
        {
            ContentLog.Warning("Skipped a definition of unknown class \"{0}\".", type ?? "(none)");
            return null;
        }

        if (node.HasValues)
        {
            definition.Parse(node);
        }
        else
        {
            definition.FromValue(node);
        }

        return definition;
    }

    /// <summary>
    /// Lazy; entries of unknown classes are left out. Numbers are read in the invariant culture, given to the nodes
    /// rather than set on the thread, so the caller's culture is never changed while the sequence is paused.
    /// </summary>
    public static IEnumerable<ObjectDefinition> Parse(IEnumerable<IDataNode> nodes)
    {
        foreach (IDataNode node in nodes)
        {
            if (Parse(Invariant(node)) is { } definition)
            {
                yield return definition;
            }
        }
    }

    /// <summary>JSON nodes always read the invariant culture; XML nodes read the one they are given.</summary>
    private static IDataNode Invariant(IDataNode node)
        => node is XmlDataNode xml && !ReferenceEquals(xml.Culture, CultureInfo.InvariantCulture) ? xml.WithCulture(CultureInfo.InvariantCulture) : node;
}
