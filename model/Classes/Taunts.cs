/*
 * Holds an enemy's spoken lines in three string arrays, which Parse fills from the child nodes
 * under three keys through one shared reader; a bare value changes nothing.
 */
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Classes;

/// <summary>The lines an enemy can speak, by situation.</summary>
public sealed class Taunts : IParsable
{
    /// <summary>Shared by definitions without the key; never changed.</summary>
    public static readonly Taunts Instance = new();

    public string[] Closed { get; set; } = [];

    public string[] Death { get; set; } = [];

    public string[] Transfer { get; set; } = [];

    public void FromValue(IDataNode node)
    {
    }

    public void Parse(IDataNode node)
    {
        // Assigned outright, so a second Parse replaces the earlier lines instead of adding to
        // them.
        Closed = ReadLines(node, "Closed");
        Death = ReadLines(node, "Death");
        Transfer = ReadLines(node, "Transfer");
    }

    private static string[] ReadLines(IDataNode node, string name)
    {
        var lines = new List<string>();
        foreach (IDataNode entry in node.Nodes(name))
        {
            // An entry without a text is skipped, so the array can be shorter than the node list.
            if (entry.Value() is { } line)
            {
                lines.Add(line);
            }
        }
        return [.. lines];
    }
}
