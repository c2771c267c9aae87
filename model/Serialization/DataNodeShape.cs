using System.Text.Json;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.Json;

namespace Quarn.Model.Serialization;

public static class DataNodeShape
{
    /// <summary>
    /// True for a JSON object without keys. Such a node has no child values, so a compound read hands it to
    /// <see cref="IParsable.FromValue"/>; classes for which "{}" means "present with defaults" use this to read
    /// it as the object it is. An XML element always arrives at Parse.
    /// </summary>
    public static bool IsEmptyObject(this IDataNode node) =>
        node is JsonDataNode { Json.ValueKind: JsonValueKind.Object } && !node.HasValues;
}
