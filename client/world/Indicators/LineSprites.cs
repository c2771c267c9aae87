using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Engine.Rendering;

namespace Quarn.Client.WorldView.Indicators;

/// <summary>
/// The loaded indicator sprites as lines draw them. The shipped lanes stand on their bottom middle, while a line
/// grows along x from its start; the lines take the same pictures anchored at the middle of their left edge.
/// </summary>
public static class LineSprites
{
    /// <summary>The anchor a line's sprite is drawn from: the start of its length, centred across its width.</summary>
    public static readonly Vector2 LineAnchor = new(0, 0.5f);

    /// <summary>The library with its lane sprites anchored for lines; made once per loaded library.</summary>
    public static IndicatorLibrary? For(IndicatorLibrary? loaded)
    {
        if (loaded == null)
        {
            return null;
        }
        var state = WorldViewState.Current;
        if (!ReferenceEquals(loaded, state.LineSource))
        {
            state.LineAnchored = Anchored(loaded);
            state.LineSource = loaded;
        }
        return state.LineAnchored;
    }

    /// <summary>A copy whose lane sprites start at their anchor; the circles are shared as they are.</summary>
    public static IndicatorLibrary Anchored(IndicatorLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var lanes = new List<Sprite>(library.ProjectileSprites.Count);
        foreach (var lane in library.ProjectileSprites)
        {
            lanes.Add(lane.Pivot == LineAnchor ? lane : new Sprite(lane.Texture, lane.Rect, LineAnchor, lane.PixelsPerUnit, lane.Border, lane.Name));
        }
        return new IndicatorLibrary
        {
            CircleSprites = library.CircleSprites,
            CircleOutlineSprites = library.CircleOutlineSprites,
            ProjectileSprites = lanes,
        };
    }
}
