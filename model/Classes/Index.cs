using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Classes;

/// <summary>A bare integer read from a node's own value.</summary>
public struct Index : IParsable
{
    public int Value { get; set; }

    public void FromValue(IDataNode node) => Value = node.ValueInt() ?? Value;

    public void Parse(IDataNode node) => Value = node.ValueInt() ?? Value;
}
