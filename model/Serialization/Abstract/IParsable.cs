namespace Quarn.Model.Serialization.Abstract;

/// <summary>A content type that fills itself in place from a data node.</summary>
public interface IParsable
{
    /// <summary>The compact form: a node without child values, such as the text "5".</summary>
    void FromValue(IDataNode node);

    /// <summary>The full form: a node with named child values.</summary>
    void Parse(IDataNode node);
}
