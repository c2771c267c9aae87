using System.Globalization;
using Ixen.Game.Shared;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Libraries;
using Quarn.Model.Definitions;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Map;

/// <summary>
/// Applies a map file to the world through the same operations the game server's discovery uses, so loading
/// and discovering update the map, the minimap and every view in one way. Every file coordinate is moved by the
/// header's content corner. Tiles that fall outside the map are skipped and counted, one log line per chunk;
/// the rest of the file still loads, so a bad tile never leaves a half-applied map.
/// </summary>
public static class WorldMapExtensions
{
    public const string CameraZonePrefix = "camera-";
    public const string NoCameraLabel = "no-camera";

    private enum Layer
    {
        Ground,
        Ceiling,
        Darkness,
        Object,
    }

    public static void LoadMapFile(this World world, MapFile file)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(file);
        var offset = file.Header?.ContentCoords ?? Int2.Zero;
        foreach (var chunk in file.Chunks ?? [])
        {
            switch (chunk)
            {
                case AreaZoneChunk area:
                    world.Map?.AddAreaZone(offset, area);
                    break;
                case TileChunk tiles:
                    ApplyGrid(world, tiles, offset, Layer.Ground, tiles.Tiles, null);
                    break;
                case CeilingChunk ceilings:
                    ApplyGrid(world, ceilings, offset, Layer.Ceiling, ceilings.Tiles, null);
                    break;
                case DarknessChunk darkness:
                    ApplyGrid(world, darkness, offset, Layer.Darkness, null, darkness.Darkness);
                    break;
                case ObjectChunk objects:
                    ApplyGrid(world, objects, offset, Layer.Object, objects.Objects, null);
                    break;
                case OverrideChunk overrides:
                    foreach (var entry in overrides.Overrides)
                    {
                        world.LifeSystem.Discovered(new CoordOverride(entry.Coordinates - offset, entry.Override));
                    }
                    break;
                case ZoneChunk zone:
                    AddZone(world, zone, offset);
                    break;
                case MapInfoChunk info:
                    world.MapGlobalLight = info.GlobalLight;
                    MaterialFactory.SetBackground(info.Background);
                    break;
            }
        }
    }

    /// <summary>
    /// Whether the client places objects of this type from the map: not entities (the game server sends those)
    /// and not spawners. A type without a definition is placed and simply shows nothing.
    /// </summary>
    public static bool CanLoadObject(ushort type) => CanLoadObject(type, Library.Definitions);

    public static bool CanLoadObject(ushort type, ObjectDefinitionLibrary? definitions)
    {
        var definition = (definitions ?? Library.Definitions).Get(type);
        return definition == null || (definition is not EntityDefinition && definition.GetType() != typeof(SpawnerDefinition));
    }

    private static void AddZone(World world, ZoneChunk zone, Int2 offset)
    {
        // Camera zones mean nothing behind the menus.
        if (world.IsMenu || world.Map is not { } map)
        {
            return;
        }
        if (zone.Label.StartsWith(CameraZonePrefix, StringComparison.Ordinal))
        {
            foreach (var point in zone.Points)
            {
                map.AddCameraZonePoint(zone.Label, point.Coordinates - offset);
            }
        }
        else if (string.Equals(zone.Label, NoCameraLabel, StringComparison.Ordinal))
        {
            foreach (var point in zone.Points)
            {
                map.AddNoCameraPoint(point.Coordinates - offset);
            }
        }
    }

    private static void ApplyGrid(World world, RectangleChunk chunk, Int2 offset, Layer layer, ushort[]? types, byte[]? darkness)
    {
        var definitions = world.Services.Definitions;
        long x0 = (long)chunk.X - offset.X;
        long y0 = (long)chunk.Y - offset.Y;
        int skipped = 0;
        for (uint j = 0; j < chunk.Height; j++)
        {
            for (uint i = 0; i < chunk.Width; i++)
            {
                long k = ((long)chunk.Width * j) + i;
                long lx = x0 + i, ly = y0 + j;
                if (lx is < int.MinValue or > int.MaxValue || ly is < int.MinValue or > int.MaxValue
                    || !world.Services.Map.TryGetTile((int)lx, (int)ly, out var tile))
                {
                    skipped++;
                    continue;
                }
                switch (layer)
                {
                    case Layer.Ground:
                        tile.GroundType = types![k];
                        break;
                    case Layer.Ceiling:
                        tile.CeilingType = types![k];
                        break;
                    case Layer.Darkness:
                        tile.Darkness = darkness![k];
                        break;
                    default:
                        if (!CanLoadObject(types![k], definitions))
                        {
                            continue;
                        }
                        tile.ObjectType = types[k];
                        break;
                }
                world.LifeSystem.Discovered(new CoordTile(new Int2((int)lx, (int)ly), tile));
            }
        }
        if (skipped > 0)
        {
            world.Log(string.Format(CultureInfo.InvariantCulture,
                "Map file: {0} chunk at ({1}, {2}) names {3} tiles outside the map; they were skipped",
                chunk.ChunkType, chunk.X, chunk.Y, skipped));
        }
    }
}
