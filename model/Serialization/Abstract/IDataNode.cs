namespace Quarn.Model.Serialization.Abstract;

/// <summary>
/// A read-only view of one place in a parsed content document (JSON or XML).
/// Lookups by name make new nodes on demand; a missing or unreadable value is an absent (null) result, never an error.
/// </summary>
public interface IDataNode
{
    /// <summary>The node has child values.</summary>
    bool HasValues { get; }

    /// <summary>The node's type name: the text of its child "class" (XML falls back to the element name).</summary>
    string? Type { get; }

    /// <summary>The child named <paramref name="name"/>, or null.</summary>
    IDataNode? Node(string name);

    /// <summary>The children the list named <paramref name="name"/> holds, in document order; lazy, empty when there is none.</summary>
    IEnumerable<IDataNode> Nodes(string name);

    /// <summary>The text of the child named <paramref name="name"/>.</summary>
    string? Value(string name);

    /// <summary>The text of this node.</summary>
    string? Value();

    /// <summary>The compound value of the child named <paramref name="name"/>; for a missing key the form decides what comes back.</summary>
    T? Value<T>(string name) where T : IParsable, new();

    /// <summary>This node read as a compound value.</summary>
    T Value<T>() where T : IParsable, new();

    /// <summary>The compound value of each node of <see cref="Nodes"/> for <paramref name="name"/>; lazy.</summary>
    IEnumerable<T> Values<T>(string name) where T : IParsable, new();

    /// <summary><paramref name="parser"/> applied to each node of <see cref="Nodes"/> for <paramref name="name"/>; lazy.</summary>
    IEnumerable<T> Values<T>(string name, Func<IDataNode, T> parser);

    char? ValueChar(string name);

    char? ValueChar();

    bool? ValueBool(string name);

    bool? ValueBool();

    T? ValueEnum<T>(string name) where T : struct, Enum;

    T? ValueEnum<T>() where T : struct, Enum;

    sbyte? ValueSByte(string name);

    sbyte? ValueSByte();

    short? ValueShort(string name);

    short? ValueShort();

    int? ValueInt(string name);

    int? ValueInt();

    long? ValueLong(string name);

    long? ValueLong();

    byte? ValueByte(string name);

    byte? ValueByte();

    ushort? ValueUShort(string name);

    ushort? ValueUShort();

    uint? ValueUInt(string name);

    uint? ValueUInt();

    ulong? ValueULong(string name);

    ulong? ValueULong();

    float? ValueFloat(string name);

    float? ValueFloat();

    double? ValueDouble(string name);

    double? ValueDouble();

    decimal? ValueDecimal(string name);

    decimal? ValueDecimal();
}
