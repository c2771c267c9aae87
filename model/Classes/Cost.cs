using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Classes;

/// <summary>The price of an object in honor and in medallions; -1 where none is given.</summary>
public sealed class Cost : IParsable
{
    /// <summary>Shared by every definition without a price; never changed.</summary>
    public static readonly Cost New = new();

    public int Honor { get; set; } = -1;

    public int Medallions { get; set; } = -1;

    /// <summary>A bare number is the price in honor.</summary>
    public void FromValue(IDataNode node) => Honor = node.ValueInt() ?? Honor;

    public void Parse(IDataNode node)
    {
        Honor = node.ValueInt("Honor") ?? Honor;
        Medallions = node.ValueInt("Medallions") ?? Medallions;
    }
}
