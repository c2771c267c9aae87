using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Classes;

/// <summary>
/// Which tiles get a visual effect: a tile qualifies when its column is a multiple of <see cref="X"/> and its row a
/// multiple of <see cref="Y"/>; -1 matches every column or row, 0 only the first. The presentation makes the test.
/// </summary>
public class Condition : IParsable
{
    /// <summary>The condition (1, 1) that every tile meets; shared, never changed.</summary>
    public static readonly Condition New = new();

    public int X { get; set; } = 1;

    public int Y { get; set; } = 1;

    public virtual void FromValue(IDataNode node)
    {
    }

    /// <summary>A missing or unreadable key gives 1, not the previous value.</summary>
    public virtual void Parse(IDataNode node)
    {
        X = node.ValueInt("X") ?? 1;
        Y = node.ValueInt("Y") ?? 1;
    }
}
