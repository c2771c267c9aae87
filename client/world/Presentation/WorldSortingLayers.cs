using System.Collections.Immutable;
using Quarn.Client.WorldView.Rigs;
using Quarn.Engine.Rendering;
using Quarn.Client.WorldView.Map;

namespace Quarn.Client.WorldView.Presentation;

/// <summary>
/// The sorting layers the world's renderers name, bottom to top. The client defines them once at start-up; until
/// then every name sorts with "Default" and the order between ground, objects and overlays is left to chance.
/// </summary>
public static class WorldSortingLayers
{
    /// <summary>The scrolling picture behind the map.</summary>
    public const string Background = "Background";

    /// <summary>
    /// Marks on the ground under the standing objects: warning lanes, area marks, the movement arrow. Left on
    /// "Default" they draw over the entities and their projectiles, since "Default" holds the notices and bubbles
    /// that must show over the objects.
    /// </summary>
    public const string Markings = "Markings";

    /// <summary>The controlled character's own overlays, over everyone else's.</summary>
    public const string Player = "Player";

    /// <summary>Everything drawn above the world's objects: other entities' bars, labels and status rows.</summary>
    public const string Overlays = MapView.CeilingSortingLayer;

    /// <summary>
    /// Bottom to top: the background, the ground and its blends, flat shadows, marks on the ground, the standing objects and entities,
    /// the unlayered effects, notices and bubbles ("Default"), ceilings with the other entities' overlays, and the
    /// player's own overlays.
    /// </summary>
    public static readonly ImmutableArray<string> Names =
    [
        Background,
        MapView.TileSortingLayer,
        Map.BlendView.SortingLayerName,
        SpriteRig.ShadowLayer,
        Markings,
        SpriteRig.EntitiesLayer,
        SortingLayers.Default,
        MapView.CeilingSortingLayer,
        Player,
    ];

    /// <summary>Defines <see cref="Names"/> on a device's layer list.</summary>
    public static void Define(SortingLayers layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        layers.Define([.. Names]);
    }
}
