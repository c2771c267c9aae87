using System.Numerics;
using Quarn.Engine.Rendering;

namespace Quarn.Client.Core.Libraries;

public readonly record struct CursorDefinition(Texture Texture, Vector2 Hotspot);

/// <summary>The cursor pictures the cursor option chooses from.</summary>
public sealed class CursorLibrary
{
    public List<CursorDefinition> Cursors { get; init; } = [];

    /// <summary>The cursor at the index, clamped to the list.</summary>
    public CursorDefinition Get(int index)
    {
        if (Cursors.Count == 0)
        {
            throw new ArgumentException("the cursor library has no cursors", nameof(index));
        }
        return Cursors[Math.Clamp(index, 0, Cursors.Count - 1)];
    }
}
