using Ixen.Game.Shared;
using Quarn.Client.WorldView.Map;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Definitions;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView;

// The map view: the chunked views of the map's tiles, its tables, and the zones a map file adds; and the tile
// questions of the current map.
public sealed partial class World
{
    private MapView? _map;

    /// <summary>The tile questions of the current map and the hittable objects of the attacks.</summary>
    public WorldQueries Queries { get; }

    /// <summary>The world's map view: the one <see cref="UseMapView"/> made, or the one the scene put in its services.</summary>
    public MapView? Map => _map ?? Services.Map as MapView;

    /// <summary>
    /// Makes the world's one map view and lets it answer the world's map questions and take its frame work. The
    /// camera's size decides how many chunks each view holds; chunk objects are made in the scene (the camera's
    /// when none is given).
    /// </summary>
    public MapView UseMapView(Camera? camera = null, Scene? scene = null)
    {
        _map ??= new MapView(this, camera, scene);
        Services.Map = _map;
        Services.MapView = _map;
        return _map;
    }
}
