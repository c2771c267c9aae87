using Ixen.Game.Shared;
using Quarn.Model;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;

namespace Quarn.DevService.Game;

/// <summary>
/// One map as the server plays it: a grid of tiles in world cells, the spawn zones and the cells where players
/// enter. Read once from a map file (or built in code) and never changed afterwards.
/// </summary>
public sealed class WorldMap
{
    /// <summary>Largest side the server accepts, in cells; tile coordinates travel as 16-bit values.</summary>
    public const int MaxSide = 4096;

    private readonly Tile[] _tiles;
    private readonly List<CoordSpawnZone> _spawnZones = [];
    private readonly List<Int2> _spawnPoints = [];

    public WorldMap(string name, string fileName, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, MaxSide);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, MaxSide);
        Name = name;
        FileName = fileName;
        Width = width;
        Height = height;
        _tiles = new Tile[width * height];
    }

    /// <summary>The world's name as players see it.</summary>
    public string Name { get; }

    /// <summary>The map file's name among the client's data files; empty when the client has none to load.</summary>
    public string FileName { get; }

    public int Width { get; }

    public int Height { get; }

    public IReadOnlyList<CoordSpawnZone> SpawnZones => _spawnZones;

    /// <summary>The shops of the map, each selling one item.</summary>
    public List<MapShop> Shops { get; } = [];

    /// <summary>The merchants of the map, each with the wares and offers of its definition.</summary>
    public List<MapMerchant> Merchants { get; } = [];

    /// <summary>The quest givers of the map.</summary>
    public List<MapGiver> Givers { get; } = [];

    /// <summary>The bank stations of the map.</summary>
    public List<MapBank> Banks { get; } = [];

    /// <summary>The portals of the map to other worlds.</summary>
    public List<MapPortal> Portals { get; } = [];

    /// <summary>A weather the map keeps all the time; none lets the map's climate bring its own (<see cref="WorldWeather"/>).</summary>
    public Model.Data.WeatherData Weather { get; set; }

    /// <summary>Cells where players enter; the map's middle when the map names none.</summary>
    public IReadOnlyList<Int2> SpawnPoints => _spawnPoints;

    /// <summary>The tile of a world cell; the empty tile outside the map.</summary>
    public Tile GetTile(Int2 cell) =>
        (uint)cell.X < (uint)Width && (uint)cell.Y < (uint)Height ? _tiles[cell.X + (cell.Y * Width)] : default;

    public void SetTile(int x, int y, Tile tile)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), "Cell (" + x + ", " + y + ") lies outside the map");
        }

        _tiles[x + (y * Width)] = tile;
    }

    /// <summary>Fills the rectangle from (x0, y0) to (x1, y1), both included, clipped to the map.</summary>
    public void Fill(int x0, int y0, int x1, int y1, Tile tile)
    {
        for (int y = Math.Max(0, y0); y <= Math.Min(Height - 1, y1); y++)
        {
            for (int x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++)
            {
                _tiles[x + (y * Width)] = tile;
            }
        }
    }

    public void AddSpawnZone(CoordSpawnZone zone) => _spawnZones.Add(zone);

    public void AddSpawnPoint(Int2 cell) => _spawnPoints.Add(cell);

    /// <summary>Where the next player enters: the spawn points in turn, or the middle of the map.</summary>
    public Vec2 GetSpawnPoint(int index)
    {
        Int2 cell = _spawnPoints.Count == 0 ? new Int2(Width / 2, Height / 2) : _spawnPoints[(int)((uint)index % (uint)_spawnPoints.Count)];
        return new Vec2(cell.X + 0.5f, cell.Y + 0.5f);
    }

    /// <summary>
    /// Reads a map file's tiles, objects, spawn zones and spawn regions. Stored cells are moved by the header's
    /// content corner; a map larger than <see cref="MaxSide"/> or without a header is refused.
    /// </summary>
    public static WorldMap FromFile(MapFile file, string name, string fileName)
    {
        ArgumentNullException.ThrowIfNull(file);
        MapHeader header = file.Header ?? throw new InvalidDataException("The map file " + fileName + " has no header");
        Int2 size = header.ContentSize;
        if (size.X < 1 || size.Y < 1 || size.X > MaxSide || size.Y > MaxSide)
        {
            throw new InvalidDataException("The map file " + fileName + " has an unusable size " + size.X + " x " + size.Y);
        }

        WorldMap map = new(name, fileName, size.X, size.Y);
        Int2 corner = header.ContentCoords;
        foreach (MapChunk chunk in file.Chunks ?? [])
        {
            switch (chunk)
            {
                case TileChunk tiles:
                    map.Apply(tiles, corner, tiles.Tiles, static (tile, value) => new Tile(value, tile.ObjectType, tile.CeilingType, tile.Darkness));
                    break;
                case ObjectChunk objects:
                    map.Apply(objects, corner, objects.Objects, static (tile, value) => new Tile(tile.GroundType, value, tile.CeilingType, tile.Darkness));
                    break;
                case SpawnZoneChunk zones:
                    foreach (CoordSpawnZone zone in zones.SpawnZones)
                    {
                        map._spawnZones.Add(new CoordSpawnZone(zone.Coordinates - corner, zone.SpawnZone));
                    }

                    break;
            }
        }

        if (file.Chunks is not null)
        {
            foreach (Int2 cell in file.GetRegions(RegionType.Spawn))
            {
                Int2 world = cell - corner;
                if ((uint)world.X < (uint)map.Width && (uint)world.Y < (uint)map.Height)
                {
                    map._spawnPoints.Add(world);
                }
            }
        }

        return map;
    }

    private void Apply(RectangleChunk chunk, Int2 corner, ushort[] values, Func<Tile, ushort, Tile> set)
    {
        for (long i = 0; i < values.Length; i++)
        {
            long x = chunk.X + (i % chunk.Width) - corner.X;
            long y = chunk.Y + (i / chunk.Width) - corner.Y;
            if (x >= 0 && y >= 0 && x < Width && y < Height)
            {
                long index = x + (y * Width);
                _tiles[index] = set(_tiles[index], values[i]);
            }
        }
    }
}
