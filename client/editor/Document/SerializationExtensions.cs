using System.Collections.Immutable;
using System.Runtime.CompilerServices;
using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs;

namespace MapEditor.Document;

/// <summary>The edited map to the game's map file and back.</summary>
public static class SerializationExtensions
{
    /// <summary>
    /// A map file of the part <paramref name="rect"/> of the map, every coordinate relative to its origin.
    /// Pending edits are thrown away first. Layers without content write no chunk; the map info comes last.
    /// </summary>
    public static MapFile ExportMap(this MapEditorContext context, CellRect rect)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.DiscardChanges();
        MapRegion map = context.MapData;
        var header = new MapHeader { FileCode = MapFile.FileCode, Width = rect.Width, Height = rect.Height };
        var chunks = new List<MapChunk>();
        int minX = rect.Width, minY = rect.Height, maxX = 0, maxY = 0;

        foreach (MapObjectType layer in s_exportOrder)
        {
            if (context.GetBounds(layer, rect) is not { } b)
            {
                continue;
            }

            minX = Math.Min(minX, b.X - rect.X);
            minY = Math.Min(minY, b.Y - rect.Y);
            maxX = Math.Max(maxX, b.XMax - rect.X);
            maxY = Math.Max(maxY, b.YMax - rect.Y);
            switch (layer)
            {
                case MapObjectType.Tile:
                    chunks.Add(new TileChunk { X = (uint)(b.X - rect.X), Y = (uint)(b.Y - rect.Y), Width = (uint)b.Width, Height = (uint)b.Height, Tiles = Grid(map, layer, b) });
                    break;
                case MapObjectType.Object:
                    chunks.Add(new ObjectChunk { X = (uint)(b.X - rect.X), Y = (uint)(b.Y - rect.Y), Width = (uint)b.Width, Height = (uint)b.Height, Objects = Grid(map, layer, b) });
                    break;
                case MapObjectType.Ceiling:
                    chunks.Add(new CeilingChunk { X = (uint)(b.X - rect.X), Y = (uint)(b.Y - rect.Y), Width = (uint)b.Width, Height = (uint)b.Height, Tiles = Grid(map, layer, b) });
                    break;
                case MapObjectType.Darkness:
                    chunks.Add(new DarknessChunk { X = (uint)(b.X - rect.X), Y = (uint)(b.Y - rect.Y), Width = (uint)b.Width, Height = (uint)b.Height, Darkness = Bytes(map, b) });
                    break;
                case MapObjectType.Region:
                    chunks.Add(new RegionChunk { Regions = Regions(map, b, rect) });
                    break;
                case MapObjectType.Override:
                    chunks.Add(new OverrideChunk { Overrides = [.. Entries(map, layer, b).Select(e => new CoordOverride(Relative(e.Cell, rect), (IOverride)e.Value))] });
                    break;
                case MapObjectType.SpawnZone:
                    chunks.Add(new SpawnZoneChunk { SpawnZones = [.. Entries(map, layer, b).Select(e => new CoordSpawnZone(Relative(e.Cell, rect), (SpawnZone)e.Value))] });
                    break;
                case MapObjectType.Zone:
                    foreach ((ZonePointGroup group, Coord[] points) in Groups(map, layer, b, rect))
                    {
                        chunks.Add(new ZoneChunk { Label = group.Label, Points = points });
                    }

                    break;
                case MapObjectType.AreaZone:
                    foreach ((ZonePointGroup group, Coord[] points) in Groups(map, layer, b, rect))
                    {
                        chunks.Add(new AreaZoneChunk { Label = group.Label, Music = group.Music, LocationId = group.LocationId, Safe = group.Safe, Points = points });
                    }

                    break;
            }
        }

        // What the editor could not read goes back out as it came in.
        chunks.AddRange(context.KeptChunks);
        chunks.Add(context.MapInfo ??= new MapInfoChunk(ColorValue.White, string.Empty));
        header.ChunkCount = chunks.Count;
        bool empty = maxX <= minX || maxY <= minY;
        // An empty map has no content to place: a negative size would be read as a broken file.
        header.ContentCoords = empty ? Int2.Zero : new Int2(minX, minY);
        header.ContentSize = empty ? Int2.Zero : new Int2(maxX - minX, maxY - minY);
        return new MapFile { Header = header, Chunks = [.. chunks] };
    }

    /// <summary>
    /// Lays every chunk of <paramref name="file"/> into the map as pending edits at its coordinates plus
    /// <paramref name="offset"/>; the caller commits. Values landing outside the map are dropped; a 0 on a grid
    /// layer leaves the map's value as it was.
    /// </summary>
    public static void ImportMap(this MapEditorContext context, MapFile file, CellPoint offset)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(file);
        foreach (MapChunk chunk in file.Chunks ?? [])
        {
            switch (chunk)
            {
                case TileChunk tiles:
                    ImportGrid(context, MapObjectType.Tile, tiles, tiles.Tiles, offset);
                    break;
                case ObjectChunk objects:
                    ImportGrid(context, MapObjectType.Object, objects, objects.Objects, offset);
                    break;
                case CeilingChunk ceiling:
                    ImportGrid(context, MapObjectType.Ceiling, ceiling, ceiling.Tiles, offset);
                    break;
                case DarknessChunk darkness:
                    ImportGrid(context, MapObjectType.Darkness, darkness, darkness.Darkness, offset);
                    break;
                case RegionChunk regions:
                    foreach (CoordRegion region in regions.Regions ?? [])
                    {
                        context.Set(MapObjectType.Region, At(region.Coordinates, offset), (ushort?)unchecked((ushort)region.RegionType));
                    }

                    break;
                case OverrideChunk overrides:
                    foreach (CoordOverride over in overrides.Overrides ?? [])
                    {
                        context.Set(MapObjectType.Override, At(over.Coordinates, offset), over.Override);
                    }

                    break;
                case SpawnZoneChunk spawns:
                    foreach (CoordSpawnZone spawn in spawns.SpawnZones ?? [])
                    {
                        context.Set(MapObjectType.SpawnZone, At(spawn.Coordinates, offset), (SpawnZone?)spawn.SpawnZone);
                    }

                    break;
                case ZoneChunk zone:
                    ImportZone(context, MapObjectType.Zone, new ZonePointGroup { Label = zone.Label ?? string.Empty }, zone.Points, offset);
                    break;
                case AreaZoneOldChunk old:
                    ImportZone(context, MapObjectType.AreaZone, new ZonePointGroup { Label = old.Label ?? string.Empty, Music = old.Music ?? string.Empty }, old.Points, offset);
                    break;
                case AreaZoneChunk area:
                    var group = new ZonePointGroup { Label = area.Label ?? string.Empty, Music = area.Music ?? string.Empty, LocationId = area.LocationId, Safe = area.Safe };
                    ImportZone(context, MapObjectType.AreaZone, group, area.Points, offset);
                    break;
                case MapInfoChunk info:
                    context.MapInfo ??= info;
                    break;
                case UnknownChunk unknown when offset == default:
                    // Kept for the export only when the file becomes the map; a file laid in elsewhere would repeat it.
                    context.KeptChunks.Add(unknown);
                    break;
            }
        }

        context.MapInfo ??= new MapInfoChunk(ColorValue.White, string.Empty);
    }

    private static readonly ImmutableArray<MapObjectType> s_exportOrder =
    [
        MapObjectType.Tile, MapObjectType.Object, MapObjectType.Ceiling, MapObjectType.Region, MapObjectType.Darkness,
        MapObjectType.Override, MapObjectType.SpawnZone, MapObjectType.Zone, MapObjectType.AreaZone,
    ];

    private static ushort[] Grid(MapRegion map, MapObjectType layer, CellRect b)
    {
        ushort[] values = new ushort[b.CellCount];
        for (int y = 0; y < b.Height; y++)
        {
            map.ReadRow(layer, b.X, b.Y + y, values.AsSpan(b.Width * y, b.Width));
        }

        return values;
    }

    private static byte[] Bytes(MapRegion map, CellRect b)
    {
        byte[] values = new byte[b.CellCount];
        for (int y = 0; y < b.Height; y++)
        {
            for (int x = 0; x < b.Width; x++)
            {
                values[x + (b.Width * y)] = unchecked((byte)(map.Get(MapObjectType.Darkness, b.X + x, b.Y + y) ?? 0));
            }
        }

        return values;
    }

    private static CoordRegion[] Regions(MapRegion map, CellRect b, CellRect rect)
    {
        var regions = new List<CoordRegion>();
        foreach ((CellPoint cell, object value) in Entries(map, MapObjectType.Region, b))
        {
            // A stored region 0 widens the bounds but is no region.
            if (value is ushort number && number != 0)
            {
                regions.Add(new CoordRegion(Relative(cell, rect), (RegionType)number));
            }
        }

        return [.. regions];
    }

    // Every zone with its cells, overlapping zones each with all of theirs, in the order their first cells are met;
    // a zone that lies beneath another anywhere goes out before it, so a file read back stacks them as they were.
    private static List<(ZonePointGroup Group, Coord[] Points)> Groups(MapRegion map, MapObjectType layer, CellRect b, CellRect rect)
    {
        var order = new List<ZonePointGroup>();
        var points = new Dictionary<ZonePointGroup, List<Coord>>(ReferenceEqualityComparer.Instance);
        var stacks = new HashSet<ZoneStack>();
        foreach ((CellPoint cell, object value) in Entries(map, layer, b))
        {
            if (value is ZoneStack stack)
            {
                stacks.Add(stack);
            }

            foreach (ZonePointGroup group in ZoneCells.All(value))
            {
                if (!points.TryGetValue(group, out List<Coord>? list))
                {
                    points.Add(group, list = []);
                    order.Add(group);
                }

                list.Add(new Coord(Relative(cell, rect)));
            }
        }

        return BeneathFirst(order, stacks).ConvertAll(g => (g, points[g].ToArray()));
    }

    // A stable order: each zone as early as the zones beneath it allow. Stacks are few (one per set of overlapping
    // zones), and so are zones.
    private static List<ZonePointGroup> BeneathFirst(List<ZonePointGroup> order, HashSet<ZoneStack> stacks)
    {
        if (stacks.Count == 0)
        {
            return order;
        }

        var beneath = new Dictionary<ZonePointGroup, HashSet<ZonePointGroup>>(ReferenceEqualityComparer.Instance);
        foreach (ZoneStack stack in stacks)
        {
            for (int i = 1; i < stack.Zones.Count; i++)
            {
                if (!beneath.TryGetValue(stack.Zones[i], out HashSet<ZonePointGroup>? under))
                {
                    beneath.Add(stack.Zones[i], under = new HashSet<ZonePointGroup>(ReferenceEqualityComparer.Instance));
                }

                for (int j = 0; j < i; j++)
                {
                    under.Add(stack.Zones[j]);
                }
            }
        }

        var done = new HashSet<ZonePointGroup>(ReferenceEqualityComparer.Instance);
        var result = new List<ZonePointGroup>(order.Count);
        while (result.Count < order.Count)
        {
            // Stacks are ordered by creation, so some zone not yet out always has every zone beneath it out.
            ZonePointGroup next = order.First(g => !done.Contains(g) && (!beneath.TryGetValue(g, out HashSet<ZonePointGroup>? under) || under.IsSubsetOf(done)));
            done.Add(next);
            result.Add(next);
        }

        return result;
    }

    // The non-null entries of a dictionary layer inside b, in scan order: rows from the bottom up, left to right.
    private static List<(CellPoint Cell, object Value)> Entries(MapRegion map, MapObjectType layer, CellRect b)
    {
        var entries = new List<(CellPoint Cell, object Value)>();
        foreach (KeyValuePair<CellPoint, object> entry in map.Entries(layer))
        {
            if (b.Contains(entry.Key))
            {
                entries.Add((entry.Key, entry.Value));
            }
        }

        entries.Sort(static (l, r) => l.Cell.Y != r.Cell.Y ? l.Cell.Y.CompareTo(r.Cell.Y) : l.Cell.X.CompareTo(r.Cell.X));
        return entries;
    }

    private static Int2 Relative(CellPoint cell, CellRect rect) => new(cell.X - rect.X, cell.Y - rect.Y);

    private static CellPoint At(Int2 coordinates, CellPoint offset) => new(coordinates.X + offset.X, coordinates.Y + offset.Y);

    private static void ImportGrid<T>(MapEditorContext context, MapObjectType layer, RectangleChunk chunk, T[]? values, CellPoint offset)
        where T : unmanaged
    {
        values ??= [];
        if (values.LongLength < chunk.CellCount)
        {
            throw new InvalidDataException($"{chunk.ChunkType} chunk of {chunk.Width} x {chunk.Height} cells holds only {values.Length} values");
        }

        // Only the part of the chunk that lands in the map is walked: the rest would be dropped anyway.
        CellRect map = context.Rect;
        long left = chunk.X + (long)offset.X, bottom = chunk.Y + (long)offset.Y;
        long x0 = Math.Max(map.X, left), y0 = Math.Max(map.Y, bottom);
        long x1 = Math.Min(map.XMax, left + chunk.Width), y1 = Math.Min(map.YMax, bottom + chunk.Height);
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        long width = chunk.Width;
        context.SetGrid(layer, new CellRect((int)x0, (int)y0, (int)(x1 - x0), (int)(y1 - y0)), (x, y) => ToUInt16(values[(x - left) + (width * (y - bottom))]));
    }

    // The grids are 16-bit numbers, darkness 8-bit; the test on T is decided when the method is compiled.
    private static ushort ToUInt16<T>(T value)
        where T : unmanaged =>
        typeof(T) == typeof(ushort) ? Unsafe.As<T, ushort>(ref value) : Unsafe.As<T, byte>(ref value);

    private static void ImportZone(MapEditorContext context, MapObjectType layer, ZonePointGroup group, Coord[]? points, CellPoint offset)
    {
        // A cell that an earlier zone of the same file holds joins this one too: a file's zones may overlap. A zone
        // of the map the file is laid into gives the cell up, as every other layer does. The stacks are shared
        // between cells that hold the same zones.
        var stacks = new Dictionary<object, object>();
        foreach (Coord point in points ?? [])
        {
            CellPoint cell = At(point.Coordinates, offset);
            if (!context.InGrid(cell))
            {
                continue;
            }

            object? existing = context.GetObject(layer, cell);
            if (existing is null || Equals(existing, context.GetWithoutScratch<object?>(layer, cell.X, cell.Y)))
            {
                context.Set<object?>(layer, cell, group);
                continue;
            }

            if (!stacks.TryGetValue(existing, out object? joined))
            {
                stacks.Add(existing, joined = ZoneCells.With(existing, group));
            }

            context.Set<object?>(layer, cell, joined);
        }
    }
}
