using Ixen.Game.Shared;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization;

namespace Quarn.Model.Classes;

/// <summary>Whether and how a shadow is drawn under an object: no size, no shadow.</summary>
public sealed class Shadow : IParsable
{
    /// <summary>No shadow; shared, never changed.</summary>
    public static readonly Shadow New = new();

    public Shadow()
    {
    }

    public Shadow(Vec2? size, Vec3 offset)
    {
        Size = size;
        Offset = offset;
    }

    /// <summary>Present when a shadow is drawn; the size (0, 0) leaves the size to the presentation.</summary>
    public Vec2? Size { get; set; }

    /// <summary>Offset from the object, in world units.</summary>
    public Vec3 Offset { get; set; } = Vec3.Zero;

    /// <summary>
    /// The node's text as a boolean: true gives a shadow of size (0, 0), false or any other text none, so
    /// "Shadow": false switches a default shadow off. The text is read here rather than with the node's boolean read,
    /// which in the XML form takes any other text as true.
    /// </summary>
    public void FromValue(IDataNode node)
    {
        // An empty JSON object arrives here rather than at Parse; it still gives a shadow like any other.
        if (node.IsEmptyObject())
        {
            Parse(node);
            return;
        }

        bool on = ValueText.TryParseBool(node.Value() ?? string.Empty, out bool value) && value;
        Size = on ? Vec2.Zero : null;
    }

    /// <summary>An object node always gives a shadow, sized by its "X" and "Y".</summary>
    public void Parse(IDataNode node)
    {
        Size = node.ValueVec2();
        Offset = node.ValueVec3("Offset") ?? Offset;
    }
}
