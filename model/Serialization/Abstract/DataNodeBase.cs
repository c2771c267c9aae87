/*
 * Answers the typed reads of IDataNode from the few members a derived form supplies. A scalar read
 * with a name finds the child through Node and repeats the unnamed read on that child, so the
 * child's own override decides the result, and a missing child gives null. The unnamed scalar
 * reads implemented here pass the text from Value() to ValueText and turn a refusal into null. A
 * caller can therefore keep its default with ??, as in ValueInt("Count") ?? Count.
 */
namespace Quarn.Model.Serialization.Abstract;

/// <summary>
/// The reads both document forms share: every read with a name looks the child up and reads it, every scalar read
/// parses the node's text. A form supplies the lookups, the text and the few reads that differ between forms.
/// </summary>
public abstract class DataNodeBase : IDataNode
{
    public abstract bool HasValues { get; }

    public abstract string? Type { get; }

    public abstract IDataNode? Node(string name);

    public abstract IEnumerable<IDataNode> Nodes(string name);

    public abstract string? Value();

    public abstract T Value<T>() where T : IParsable, new();

    /// <summary>The compound value for a key that is missing.</summary>
    protected abstract T? MissingValue<T>() where T : IParsable, new();

    /// <summary>
    /// This read and the three below have no shared body, so each form must supply its own parsing;
    /// the named versions further down reach it through the child.
    /// </summary>
    public abstract bool? ValueBool();

    public abstract float? ValueFloat();

    public abstract double? ValueDouble();

    public abstract decimal? ValueDecimal();

    public string? Value(string name) => Node(name)?.Value();

    /// <summary>
    /// Only an absent child goes to MissingValue, which may answer null or something else; a child
    /// that is present is read by its own Value, whatever it holds.
    /// </summary>
    public T? Value<T>(string name) where T : IParsable, new()
    {
        IDataNode? child = Node(name);
        return child is null ? MissingValue<T>() : child.Value<T>();
    }

    /// <summary>
    /// Nothing is looked up until the sequence is walked, and each new walk reads the nodes again,
    /// so keep the results in a list or array when they are needed twice.
    /// </summary>
    public IEnumerable<T> Values<T>(string name) where T : IParsable, new()
    {
        foreach (IDataNode node in Nodes(name))
        {
            yield return node.Value<T>();
        }
    }

    public IEnumerable<T> Values<T>(string name, Func<IDataNode, T> parser)
    {
        // Checked at the first step, not at the call: the sequence is lazy.
        ArgumentNullException.ThrowIfNull(parser);
        foreach (IDataNode node in Nodes(name))
        {
            yield return parser(node);
        }
    }

    public char? ValueChar(string name) => Node(name)?.ValueChar();

    public char? ValueChar() => ValueText.TryParseChar(Value(), out char value) ? value : null;

    public bool? ValueBool(string name) => Node(name)?.ValueBool();

    public T? ValueEnum<T>(string name) where T : struct, Enum => Node(name)?.ValueEnum<T>();

    public T? ValueEnum<T>() where T : struct, Enum => ValueText.TryParseEnum(Value(), out T value) ? value : null;

    public sbyte? ValueSByte(string name) => Node(name)?.ValueSByte();

    /// <summary>
    /// The integer reads are virtual so that a form can replace the text route; an override also
    /// changes the named read, which ends in this call on the child.
    /// </summary>
    public virtual sbyte? ValueSByte() => ValueText.TryParseSByte(Value(), out sbyte value) ? value : null;

    public short? ValueShort(string name) => Node(name)?.ValueShort();

    public virtual short? ValueShort() => ValueText.TryParseShort(Value(), out short value) ? value : null;

    public int? ValueInt(string name) => Node(name)?.ValueInt();

    public virtual int? ValueInt() => ValueText.TryParseInt(Value(), out int value) ? value : null;

    public long? ValueLong(string name) => Node(name)?.ValueLong();

    public virtual long? ValueLong() => ValueText.TryParseLong(Value(), out long value) ? value : null;

    public byte? ValueByte(string name) => Node(name)?.ValueByte();

    public virtual byte? ValueByte() => ValueText.TryParseByte(Value(), out byte value) ? value : null;

    public ushort? ValueUShort(string name) => Node(name)?.ValueUShort();

    public virtual ushort? ValueUShort() => ValueText.TryParseUShort(Value(), out ushort value) ? value : null;

    public uint? ValueUInt(string name) => Node(name)?.ValueUInt();

    public virtual uint? ValueUInt() => ValueText.TryParseUInt(Value(), out uint value) ? value : null;

    public ulong? ValueULong(string name) => Node(name)?.ValueULong();

    public virtual ulong? ValueULong() => ValueText.TryParseULong(Value(), out ulong value) ? value : null;

    public float? ValueFloat(string name) => Node(name)?.ValueFloat();

    public double? ValueDouble(string name) => Node(name)?.ValueDouble();

    public decimal? ValueDecimal(string name) => Node(name)?.ValueDecimal();
}
