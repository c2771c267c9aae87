using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Model.Data;

namespace Quarn.Client.Ui.Hud.Minimap;

/// <summary>Which discovered travel locations a minimap offers, and the journey a chosen marker asks for.</summary>
public static class TravelLocations
{
    /// <summary>The map minimap offers only locations farther than 25 tiles.</summary>
    public const float MapMinDistanceSquared = 625f;

    /// <summary>The travel minimap offers only locations farther than 10 tiles.</summary>
    public const float TravelMinDistanceSquared = 100f;

    /// <summary>The centre of a tile, where its marker sits.</summary>
    public static Vector2 Centre(Int2 tile) => new(tile.X + 0.5f, tile.Y + 0.5f);

    /// <summary>Whether the location's tile centre lies far enough from the controlled entity; all are offered without one.</summary>
    public static bool IsAvailable(Int2 tile, Vector2? controlled, float minDistanceSquared) =>
        controlled is not { } at || (Centre(tile) - at).LengthSquared() > minDistanceSquared;

    /// <summary>Fills <paramref name="into"/> with the locations the minimap offers.</summary>
    public static void GetAvailable(IReadOnlyList<(ushort Type, Int2 Tile)> discovered, Vector2? controlled, float minDistanceSquared,
        List<(ushort Type, Int2 Tile)> into)
    {
        ArgumentNullException.ThrowIfNull(discovered);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        // Indexing, not foreach: this runs every frame and an interface's enumerator would be allocated.
        for (int i = 0; i < discovered.Count; i++)
        {
            if (IsAvailable(discovered[i].Tile, controlled, minDistanceSquared))
            {
                into.Add(discovered[i]);
            }
        }
    }

    /// <summary>The journey to a chosen marker: its position cut to whole tiles; entity 0 from the map, the travel object's id from the travel menu.</summary>
    public static TravelData Select(Vector2 markerPosition, uint entityId) =>
        new(entityId, new Int2((int)markerPosition.X, (int)markerPosition.Y));
}
