/*
 * Pushes cell values from the document to the view, one layer at a time. The public update methods
 * all end in Send, which picks the map or the scratch as source, reads the layer's value in its
 * own type and calls the matching setter of View. Nothing is cached here, so the map or scratch
 * must be written before an update is asked for. NoView is the silent default view, and Drawing
 * tests for its type to skip the reads altogether.
 */
using System.Collections.Immutable;
using System.Numerics;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs;

namespace MapEditor.Document;

public sealed partial class MapEditorContext
{
    // The order the view is told about a cell's layers.
    private static readonly ImmutableArray<MapObjectType> s_viewOrder =
    [
        MapObjectType.Ceiling, MapObjectType.Darkness, MapObjectType.Object, MapObjectType.Override, MapObjectType.Region,
        MapObjectType.SpawnZone, MapObjectType.Tile, MapObjectType.Zone, MapObjectType.AreaZone,
    ];

    /// <summary>Sends the map's values at the cell to the view, every layer.</summary>
    public void UpdateView(CellPoint p)
    {
        foreach (MapObjectType layer in s_viewOrder)
        {
            UpdateView(p, layer);
        }
    }

    /// <summary>
    /// Ignores the scratch even where it defines the cell, which suits cells whose pending values
    /// were just cleared or moved away.
    /// </summary>
    public void UpdateView(CellPoint p, MapObjectType layer) => Send(p, layer, withScratch: false);

    /// <summary>Sends scratch over map at the cell, every layer: a pending removal shows as empty.</summary>
    public void UpdateViewWithScratch(CellPoint p)
    {
        foreach (MapObjectType layer in s_viewOrder)
        {
            UpdateViewWithScratch(p, layer);
        }
    }

    public void UpdateViewWithScratch(CellPoint p, MapObjectType layer) => Send(p, layer, withScratch: true);

    /// <summary>
    /// With the map holding 5 and the scratch a pending removal, the view gets 0 when withScratch
    /// is true and 5 when it is false. Get differs: it returns 5 in that case.
    /// </summary>
    private void Send(CellPoint p, MapObjectType layer, bool withScratch)
    {
        // Comes before RequireMap, so without a real view an update does nothing even when there
        // is no map.
        if (!Drawing)
        {
            return;
        }

        MapRegion map = RequireMap();
        // The scratch is the source when it defines the cell (a pending removal included).
        MapRegion source = withScratch && _scratch!.IsDefined(layer, p.X, p.Y) ? _scratch : map;
        int x = p.X, y = p.Y;
        switch (layer)
        {
            case MapObjectType.Tile:
                // An unset cell reads as null and is sent as 0, which clears what the view showed
                // there.
                View.SetGround(x, y, source.Get(layer, x, y) ?? 0);
                break;
            case MapObjectType.Object:
                View.SetObject(x, y, source.Get(layer, x, y) ?? 0);
                break;
            case MapObjectType.Ceiling:
                View.SetCeiling(x, y, source.Get(layer, x, y) ?? 0);
                break;
            case MapObjectType.Darkness:
                View.SetDarkness(x, y, (byte)(source.Get(layer, x, y) ?? 0));
                break;
            case MapObjectType.Region:
                View.SetRegion(x, y, source.Get(layer, x, y) ?? 0);
                break;
            case MapObjectType.Override:
                View.SetOverride(x, y, source.Get<IOverride?>(layer, x, y));
                break;
            case MapObjectType.SpawnZone:
                View.SetSpawnZone(x, y, source.Get<SpawnZone?>(layer, x, y));
                break;
            case MapObjectType.Zone:
                View.SetZone(x, y, ZoneCells.Top(source.GetObject(layer, x, y)));
                break;
            case MapObjectType.AreaZone:
                View.SetAreaZone(x, y, ZoneCells.Top(source.GetObject(layer, x, y)));
                break;
            default:
                // Reached by enum values that only bound loops, such as PerTileSize and Size.
                throw new ArgumentOutOfRangeException(nameof(layer), layer, "Not a layer");
        }
    }

    /// <summary>Draws nothing: the document works before the scene gives it a view, and in staging.</summary>
    private sealed class NoView : IMapEditorView
    {
        /// <summary>
        /// Holds no state, so every context can share it, staging ones included.
        /// </summary>
        public static readonly NoView Instance = new();

        /// <summary>
        /// New calls this without testing Drawing, so it must accept the call quietly.
        /// </summary>
        public void Reset(int width, int height)
        {
        }

        public void MoveTo(Vector2 position)
        {
        }

        public void UpdateSelection(bool visible, CellRect rect)
        {
        }

        public void SetGround(int x, int y, ushort value)
        {
        }

        public void SetObject(int x, int y, ushort value)
        {
        }

        public void SetCeiling(int x, int y, ushort value)
        {
        }

        public void SetDarkness(int x, int y, byte value)
        {
        }

        public void SetRegion(int x, int y, ushort value)
        {
        }

        public void SetOverride(int x, int y, IOverride? value)
        {
        }

        public void SetSpawnZone(int x, int y, SpawnZone? value)
        {
        }

        public void SetZone(int x, int y, ZonePointGroup? group)
        {
        }

        public void SetAreaZone(int x, int y, ZonePointGroup? group)
        {
        }
    }
}
