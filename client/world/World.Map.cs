using System.Globalization;
using Ixen.Game.Shared;
using Quarn.Client.World.Seams;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Data;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;

namespace Quarn.Client.World;

// The map: tiles, overrides and zones from the game server's discovery and from map files.
public sealed partial class World
{
    private Map.Map? _map;
    private int _tilesOutside;

    /// <summary>The camera whose size decides how many chunks the map's views hold; set before the first map.</summary>
    public Camera? MapCamera { get; set; }

    /// <summary>Where the map's chunk objects are made; the camera's scene, else the running one.</summary>
    public Scene? MapScene { get; set; }

    /// <summary>
    /// The world's one map view, made on first use. It answers the world's map questions and takes its frame work
    /// unless a scene or a test has put other services in their place.
    /// </summary>
    public Map.Map Map
    {
        get
        {
            if (_map == null)
            {
                _map = new Map.Map(this, MapCamera, MapScene);
                if (Services.Map is NullWorldMap)
                {
                    Services.Map = _map;
                }
                if (Services.MapView is NullWorldServices)
                {
                    Services.MapView = _map;
                }
            }
            return _map;
        }
    }

    /// <summary>A new, empty map of this size; the tiles follow by discovery or from a map file.</summary>
    public void NewMap(Int2 size)
    {
        _ = Map;
        _tilesOutside = 0;
        Services.Map.NewMap(size);
    }

    /// <summary>The tile at these map coordinates, or none outside the map.</summary>
    public Tile? GetTile(float x, float y) => GetTile((int)MathF.Floor(x), (int)MathF.Floor(y));

    public Tile? GetTile(int x, int y) => Services.Map.TryGetTile(x, y, out var tile) ? tile : null;

    /// <summary>Stores a discovered tile and redraws it; a tile outside the map is skipped and logged once per map.</summary>
    public void Discovered(CoordTile tile)
    {
        var c = tile.Coordinates;
        if (!Services.Map.TryGetTile(c.X, c.Y, out _))
        {
            if (_tilesOutside++ == 0)
            {
                Log(string.Format(CultureInfo.InvariantCulture, "Tile at {0} is outside the map; such tiles are skipped", c));
            }
            return;
        }
        Services.Map.SetTile(tile);
    }

    public void Discovered(CoordOverride value) => Services.Map.SetOverride(value);

    public void AddAreaZone(Int2 offset, AreaZoneChunk zone) => Map.AddAreaZone(offset, zone);

    /// <summary>Camera zones mean nothing behind the menus.</summary>
    public void AddCameraZonePoint(string label, Int2 point)
    {
        if (!IsMenu)
        {
            Map.AddCameraZonePoint(label, point);
        }
    }

    public void AddNoCameraPoint(Int2 point)
    {
        if (!IsMenu)
        {
            Map.AddNoCameraPoint(point);
        }
    }

    private void HandleTile(ref TileData data) => Discovered(new CoordTile(new Int2(data.X, data.Y), data.Tile));
}
