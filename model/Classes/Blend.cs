using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Classes;

/// <summary>How a ground tile blends with neighbouring grounds.</summary>
public class Blend : IParsable
{
    // Declared before New, which refers to it. Shared by every blend without indexes; never written.
    private static readonly int[] s_defaultIndexes = [-1];

    /// <summary>Shared by every ground without a blend; never changed.</summary>
    public static readonly Blend New = new();

    /// <summary>Blend indexes of the ground; the shared [-1] when none are given.</summary>
    public int[] Indexes { get; set; } = s_defaultIndexes;

    public int Order { get; set; }

    /// <summary>Object type the blend refers to.</summary>
    public ushort ReferenceType { get; set; }

    /// <summary>The one-element array [-1] that blends without indexes share.</summary>
    public static int[] DefaultIndexes => s_defaultIndexes;

    public virtual void FromValue(IDataNode node)
    {
    }

    /// <summary>The "Index" list in document order (0 for an unreadable entry); order and reference type reset to 0 when missing.</summary>
    public virtual void Parse(IDataNode node)
    {
        var indexes = new List<int>();
        foreach (int index in node.Values("Index", static entry => entry.ValueInt() ?? 0))
        {
            indexes.Add(index);
        }

        Indexes = indexes.Count == 0 ? s_defaultIndexes : [.. indexes];
        Order = node.ValueInt("Order") ?? 0;
        ReferenceType = node.ValueUShort("ReferenceType") ?? 0;
    }
}
