using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;
using Quarn.Model.Structs.Overrides;

namespace Quarn.Content.Generation;

/// <summary>
/// The maps: a safe village hub, the wilds, and the town the menus show behind them. Each is laid out on grids (y from the bottom, as map files
/// store rows) and written with the model's map file in 32 × 32 chunks, the way an editor saves them.
/// </summary>
internal static class Maps
{
    public const ushort Grass = 0x1000, Dirt = 0x1001, Sand = 0x1002, Water = 0x1003, StonePath = 0x1004, WoodFloor = 0x1005, StoneFloor = 0x1006, Lava = 0x1007;
    public const ushort StoneRoof = 0x1100, WoodRoof = 0x1101, Canopy = 0x1102;
    public const ushort Oak = 0x1200, Pine = 0x1201, Fountain = 0x1202, Waystone = 0x1203, Rock = 0x1210, MossyRock = 0x1211, Bush = 0x1212,
        BerryBush = 0x1213, YellowFlowers = 0x1214, BlueFlowers = 0x1215, Fence = 0x1216, Torch = 0x1217, Crate = 0x1218, Barrel = 0x1219,
        Signpost = 0x121A, StoneWall = 0x121B, BrickWall = 0x121C, StoneBlock = 0x121D;
    public const ushort WildsPortal = 0x1400, HubPortal = 0x1401, BankChest = 0x1402, Wardrobe = 0x1403, ShopStand = 9486, Chest = 9729;
    public const ushort LargeLabel = 8521, Label = 8522, FastTravel = 8523;

    private const int ChunkSide = 32;

    /// <summary>How far past a camera zone's edges (tiles) the client lets the view reach: sideways, below, above.</summary>
    public const int CameraMarginSide = 6, CameraMarginBelow = 4, CameraMarginAbove = 3;

    /// <summary>A map being laid out.</summary>
    internal sealed class Layout
    {
        public Layout(int width, int height)
        {
            Width = width;
            Height = height;
            Ground = new ushort[width, height];
            Objects = new ushort[width, height];
            Ceiling = new ushort[width, height];
            Darkness = new byte[width, height];
        }

        public int Width { get; }

        public int Height { get; }

        public ushort[,] Ground { get; }

        public ushort[,] Objects { get; }

        public ushort[,] Ceiling { get; }

        public byte[,] Darkness { get; }

        public List<CoordOverride> Overrides { get; } = [];

        public List<MapChunk> Zones { get; } = [];

        public List<CoordSpawnZone> SpawnZones { get; } = [];

        public List<CoordRegion> Regions { get; } = [];

        public bool In(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

        public void FillGround(int x, int y, int w, int h, ushort t)
        {
            for (int j = y; j < y + h; j++)
            {
                for (int i = x; i < x + w; i++)
                {
                    if (In(i, j))
                    {
                        Ground[i, j] = t;
                    }
                }
            }
        }

        public void Put(int x, int y, ushort t)
        {
            if (In(x, y))
            {
                Objects[x, y] = t;
            }
        }

        public void Label(int x, int y, ushort type, string text)
        {
            Put(x, y, type);
            Overrides.Add(new CoordOverride(new Int2(x, y), new DescriptionOverride(text)));
        }

        public void Area(string label, string music, int locationId, bool safe, int x, int y, int w, int h)
        {
            Zones.Add(new AreaZoneChunk { Label = label, Music = music, LocationId = locationId, Safe = safe, Points = Rect(x, y, w, h) });
        }

        public void Zone(string label, int x, int y, int w, int h) => Zones.Add(new ZoneChunk { Label = label, Points = Rect(x, y, w, h) });

        /// <summary>
        /// Camera zones that stop the view at the map's edge and still follow the player: one over the map less the
        /// margins the camera may show past a zone's edges, and under it one over the whole map, so that on the rim
        /// (where no zone can keep the view wholly on the map) the view reaches past the edge by those margins at most
        /// instead of being left free. Written before any smaller zone, which then wins where they overlap.
        /// </summary>
        public void EdgeZones(string label)
        {
            Zone(label + "-rim", 0, 0, Width, Height);
            Zone(label, CameraMarginSide, CameraMarginBelow, Width - (2 * CameraMarginSide), Height - CameraMarginBelow - CameraMarginAbove);
        }

        /// <summary>A house: floor, walls with a door gap on the south side, and a roof over it.</summary>
        public void House(int x, int y, int w, int h, ushort wall, ushort floor, ushort roof)
        {
            FillGround(x, y, w, h, floor);
            for (int i = x; i < x + w; i++)
            {
                for (int j = y; j < y + h; j++)
                {
                    bool edge = i == x || j == y || i == x + w - 1 || j == y + h - 1;
                    bool door = j == y && i == x + (w / 2);
                    if (edge && !door)
                    {
                        Put(i, j, wall);
                    }
                    Ceiling[i, j] = roof;
                }
            }
        }
    }

    private static Coord[] Rect(int x, int y, int w, int h)
    {
        var points = new Coord[w * h];
        int n = 0;
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                points[n++] = new Coord(new Int2(i, j));
            }
        }
        return points;
    }

    /// <summary>A small xorshift: the maps must come out the same on every run.</summary>
    private sealed class Dice(uint seed)
    {
        private uint _s = seed;

        public int Next(int max)
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (int)(_s % (uint)max);
        }
    }

    public static Layout Hub()
    {
        var m = new Layout(48, 40);
        var dice = new Dice(7);
        m.FillGround(0, 0, 48, 40, Grass);
        // Paths: a cross through the village and a plaza in the middle.
        m.FillGround(22, 0, 4, 40, StonePath);
        m.FillGround(0, 18, 48, 4, StonePath);
        m.FillGround(17, 14, 14, 12, StonePath);
        m.Put(24, 20, Fountain);
        // A pond in the south-west with a sandy shore.
        m.FillGround(3, 3, 11, 9, Sand);
        m.FillGround(4, 4, 9, 7, Water);
        // Houses with roofs: the elder's in the north-west, a store house in the north-east.
        m.House(6, 26, 9, 7, StoneWall, WoodFloor, WoodRoof);
        m.House(33, 26, 9, 7, BrickWall, StoneFloor, StoneRoof);
        m.Put(10, 29, 0x0401);          // the elder
        m.Put(35, 28, Crate);
        m.Put(36, 28, Barrel);
        m.Put(39, 30, Chest);
        // The market: shop stand, merchant, bank and wardrobe around the east of the plaza.
        m.Put(33, 15, ShopStand);
        m.Put(34, 14, 0x0400);          // the merchant
        m.Put(37, 15, BankChest);
        m.Put(40, 15, Wardrobe);
        m.Put(21, 13, 0x0402);          // a guard
        m.Put(27, 13, Torch);
        m.Put(20, 26, Torch);
        m.Put(28, 26, Torch);
        m.Put(20, 13, Torch);
        m.Put(26, 12, Signpost);
        // The way out: the portal to the wilds at the top of the north road, a waystone beside it.
        m.Put(24, 37, WildsPortal);
        m.Label(27, 36, FastTravel, "Village Waystone");
        // Fence and trees around the edge.
        for (int i = 0; i < 48; i++)
        {
            foreach (int j in new[] { 0, 39 })
            {
                if (i is < 21 or > 26)
                {
                    m.Put(i, j, Fence);
                }
            }
        }
        for (int n = 0; n < 70; n++)
        {
            int x = dice.Next(48), y = dice.Next(40);
            bool free = m.Ground[x, y] == Grass && m.Objects[x, y] == 0 && (x < 4 || x > 43 || y < 3 || y > 35 || dice.Next(4) == 0);
            if (free)
            {
                m.Put(x, y, (ushort)(dice.Next(3) == 0 ? Pine : dice.Next(2) == 0 ? Oak : dice.Next(2) == 0 ? YellowFlowers : Bush));
            }
        }
        // Labels and zones.
        m.Label(24, 23, LargeLabel, "Brindle Village");
        m.Label(36, 17, Label, "Market");
        m.Label(10, 34, Label, "Elder's House");
        // A waystone's zone keeps location 0: the travel menus list only the waystones of such zones.
        m.Area("hub-village", "village", 0, true, 0, 0, 48, 40);
        m.EdgeZones("camera-village");
        for (int i = 0; i < 4; i++)
        {
            m.Regions.Add(new CoordRegion(new Int2(23 + (i % 2), 17 + (i / 2)), RegionType.Spawn));
        }
        m.Regions.Add(new CoordRegion(new Int2(24, 24), RegionType.Camera));
        return m;
    }

    public static Layout Wilds()
    {
        var m = new Layout(96, 96);
        var dice = new Dice(11);
        m.FillGround(0, 0, 96, 96, Grass);
        // Dirt trails from the arrival point to each area.
        m.FillGround(46, 0, 4, 60, Dirt);
        m.FillGround(10, 40, 80, 3, Dirt);
        // A lake in the east with a beach.
        for (int j = 0; j < 96; j++)
        {
            for (int i = 0; i < 96; i++)
            {
                double dx = (i - 74) / 14.0, dy = (j - 70) / 11.0;
                double d = (dx * dx) + (dy * dy);
                if (d < 1)
                {
                    m.Ground[i, j] = Water;
                }
                else if (d < 1.35)
                {
                    m.Ground[i, j] = Sand;
                }
            }
        }
        // The ember pit in the south-west: lava ringed by stone.
        m.FillGround(6, 6, 22, 18, StonePath);
        m.FillGround(10, 10, 14, 10, Lava);
        m.FillGround(15, 9, 4, 12, StonePath);
        // Ruins in the north-west: a walled court, dark inside, under a leaf canopy at the edges.
        m.FillGround(8, 66, 26, 22, StoneFloor);
        for (int i = 8; i < 34; i++)
        {
            m.Put(i, 66, i is 20 or 21 ? (ushort)0 : StoneWall);
            m.Put(i, 87, StoneWall);
        }
        for (int j = 66; j < 88; j++)
        {
            m.Put(8, j, StoneWall);
            m.Put(33, j, StoneWall);
        }
        for (int j = 67; j < 87; j++)
        {
            for (int i = 9; i < 33; i++)
            {
                m.Darkness[i, j] = (byte)Math.Min(200, 60 + (Math.Abs(j - 76) * 8));
                if (j > 82)
                {
                    m.Ceiling[i, j] = Canopy;
                }
            }
        }
        m.Put(20, 80, 0x060A);      // the stone golem's seat
        m.Put(21, 84, Chest);
        m.Put(12, 70, Torch);
        m.Put(29, 70, Torch);
        // The quarry in the middle north: rocks.
        for (int n = 0; n < 60; n++)
        {
            int x = 40 + dice.Next(20), y = 62 + dice.Next(26);
            if (m.Objects[x, y] == 0)
            {
                m.Put(x, y, dice.Next(3) == 0 ? MossyRock : Rock);
            }
        }
        // Forest everywhere else.
        for (int n = 0; n < 700; n++)
        {
            int x = dice.Next(96), y = dice.Next(96);
            bool free = m.Ground[x, y] == Grass && m.Objects[x, y] == 0 && !(x is > 40 and < 56 && y < 12);
            if (free)
            {
                int r = dice.Next(10);
                m.Put(x, y, r < 4 ? Pine : r < 7 ? Oak : r < 8 ? BerryBush : r < 9 ? BlueFlowers : Bush);
            }
        }
        // Arrival: the portal home and a waystone.
        m.FillGround(44, 2, 8, 8, StonePath);
        m.Put(48, 4, HubPortal);
        m.Label(51, 6, FastTravel, "Wilds Waystone");
        m.Put(45, 8, Signpost);
        // Labels, zones and spawns.
        m.Label(48, 14, LargeLabel, "The Wilds");
        m.Label(30, 45, Label, "Wolf Meadow");
        m.Label(50, 75, Label, "Old Quarry");
        m.Label(17, 22, Label, "Ember Pit");
        m.Label(21, 85, Label, "Warden's Court");
        m.Label(74, 84, Label, "Mirror Lake");
        m.Area("wilds-arrival", "wilds", 0, true, 40, 0, 16, 12);
        m.Area("wilds-meadow", "wilds", 3, false, 16, 30, 30, 30);
        m.Area("wilds-quarry", "wilds", 4, false, 40, 60, 22, 30);
        m.Area("wilds-pit", "danger", 5, false, 4, 4, 26, 22);
        m.Area("wilds-court", "boss", 6, false, 8, 66, 26, 22);
        m.EdgeZones("camera-wilds");
        m.Zone("camera-court", 9, 67, 24, 20);
        // Spawn zones by level band: the further from the arrival, the stronger (the checker holds each zone to its band).
        Spawn(m, 36, 16, 24, 12, [0x0600], 6);                    // the fields beyond the arrival: green slimes, weaker alone than other enemies
        Spawn(m, 62, 14, 22, 20, [0x0602, 0x0602, 0x0603], 6);    // the east woods: bats
        Spawn(m, 8, 8, 20, 14, [0x0601, 0x0603], 6);              // the ember pit
        Spawn(m, 20, 34, 20, 20, [0x0604, 0x0604, 0x0605], 8);    // the meadow: wolves and boars
        Spawn(m, 42, 64, 18, 22, [0x0606, 0x0606, 0x0608], 8);    // the quarry: bone walkers and web spiders
        Spawn(m, 10, 68, 22, 16, [0x0607, 0x0609, 0x060A], 3);    // the court: its knight, spiders and the golem
        m.Regions.Add(new CoordRegion(new Int2(48, 6), RegionType.Spawn));
        m.Regions.Add(new CoordRegion(new Int2(47, 6), RegionType.Spawn));
        m.Regions.Add(new CoordRegion(new Int2(48, 20), RegionType.DebugSpawn));
        return m;
    }

    /// <summary>Where the camera behind the menus swings between: the west and the east end of the high street.</summary>
    public static readonly Int2 CityCameraWest = new(18, 20), CityCameraEast = new(53, 20);

    /// <summary>
    /// The town the menus show behind them: a high street across a canal, a plaza with a fountain, houses on both
    /// sides and trees at the rim. Nobody plays it, so it has no spawns; its two camera regions are the ends of the
    /// camera's swing, each at least half the widest view (18 by 10 tiles) from the edges.
    /// </summary>
    public static Layout City()
    {
        var m = new Layout(72, 40);
        var dice = new Dice(23);
        m.FillGround(0, 0, 72, 40, Grass);
        // The high street and the two cross roads.
        m.FillGround(0, 17, 72, 6, StonePath);
        m.FillGround(12, 0, 3, 40, StonePath);
        m.FillGround(60, 0, 3, 40, StonePath);
        // The plaza with its fountain, west of the canal.
        m.FillGround(24, 14, 12, 12, StoneFloor);
        m.Put(29, 20, Fountain);
        // The canal, north to south, with sandy banks and a wooden bridge where the street crosses it.
        m.FillGround(39, 0, 6, 40, Sand);
        m.FillGround(40, 0, 4, 40, Water);
        m.FillGround(39, 17, 6, 6, WoodFloor);
        for (int j = 17; j < 23; j += 5)
        {
            for (int i = 39; i < 45; i++)
            {
                m.Put(i, j, Fence);
            }
        }
        // Houses along both sides of the street, walls and roofs taking turns.
        int n = 0;
        foreach (int x in new[] { 2, 16, 46, 63 })
        {
            bool stone = n++ % 2 == 0;
            m.House(x, 26, 9, 7, stone ? StoneWall : BrickWall, stone ? WoodFloor : StoneFloor, stone ? WoodRoof : StoneRoof);
            m.House(x, 6, 9, 7, stone ? BrickWall : StoneWall, stone ? StoneFloor : WoodFloor, stone ? StoneRoof : WoodRoof);
        }
        m.House(26, 28, 8, 6, StoneWall, WoodFloor, StoneRoof);
        // Torches along the street, goods by the doors, signs at the crossings.
        for (int x = 4; x < 72; x += 8)
        {
            if (m.Ground[x, 23] != Water && m.Ground[x, 23] != Sand)
            {
                m.Put(x, 23, Torch);
                m.Put(x + 2, 16, Torch);
            }
        }
        foreach (var (x, y) in new[] { (7, 25), (21, 25), (51, 25), (67, 25), (5, 13), (49, 13) })
        {
            m.Put(x, y, dice.Next(2) == 0 ? Crate : Barrel);
        }
        m.Put(11, 23, Signpost);
        m.Put(59, 16, Signpost);
        m.Put(36, 24, Waystone);
        // Trees and flowers on the green, thicker toward the rim.
        for (int k = 0; k < 160; k++)
        {
            int x = dice.Next(72), y = dice.Next(40);
            bool rim = x < 2 || x > 69 || y < 5 || y > 34;
            if (m.Ground[x, y] == Grass && m.Objects[x, y] == 0 && m.Ceiling[x, y] == 0 && (rim || dice.Next(3) == 0))
            {
                int r = dice.Next(8);
                m.Put(x, y, r < 3 ? Oak : r < 5 ? Pine : r < 6 ? Bush : r < 7 ? YellowFlowers : BlueFlowers);
            }
        }
        m.Regions.Add(new CoordRegion(CityCameraWest, RegionType.Camera));
        m.Regions.Add(new CoordRegion(CityCameraEast, RegionType.Camera));
        return m;
    }

    private static void Spawn(Layout m, int x, int y, int w, int h, ushort[] types, int max)
        => m.SpawnZones.Add(new CoordSpawnZone(new Int2(x, y), new SpawnZone(new Int2(w, h), types, 3000, 8000, max, SpawnZoneFlags.None)));

    /// <summary>The layout as a map file: information, grids in chunks (empty object and ceiling chunks left out), then zones.</summary>
    public static MapFile ToFile(Layout m, string background, ColorValue light)
    {
        var chunks = new List<MapChunk> { new MapInfoChunk(light, background) };
        for (int cy = 0; cy < m.Height; cy += ChunkSide)
        {
            for (int cx = 0; cx < m.Width; cx += ChunkSide)
            {
                int w = Math.Min(ChunkSide, m.Width - cx), h = Math.Min(ChunkSide, m.Height - cy);
                ushort[] ground = Cut(m.Ground, cx, cy, w, h);
                chunks.Add(new TileChunk { X = (uint)cx, Y = (uint)cy, Width = (uint)w, Height = (uint)h, Tiles = ground });
                ushort[] objects = Cut(m.Objects, cx, cy, w, h);
                if (objects.Any(static v => v != 0))
                {
                    chunks.Add(new ObjectChunk { X = (uint)cx, Y = (uint)cy, Width = (uint)w, Height = (uint)h, Objects = objects });
                }
                ushort[] ceiling = Cut(m.Ceiling, cx, cy, w, h);
                if (ceiling.Any(static v => v != 0))
                {
                    chunks.Add(new CeilingChunk { X = (uint)cx, Y = (uint)cy, Width = (uint)w, Height = (uint)h, Tiles = ceiling });
                }
                byte[] dark = Cut(m.Darkness, cx, cy, w, h);
                if (dark.Any(static v => v != 0))
                {
                    chunks.Add(new DarknessChunk { X = (uint)cx, Y = (uint)cy, Width = (uint)w, Height = (uint)h, Darkness = dark });
                }
            }
        }
        if (m.Overrides.Count > 0)
        {
            chunks.Add(new OverrideChunk { Overrides = [.. m.Overrides] });
        }
        chunks.AddRange(m.Zones);
        if (m.SpawnZones.Count > 0)
        {
            chunks.Add(new SpawnZoneChunk { SpawnZones = [.. m.SpawnZones] });
        }
        if (m.Regions.Count > 0)
        {
            chunks.Add(new RegionChunk { Regions = [.. m.Regions] });
        }
        return new MapFile
        {
            Header = new MapHeader { Width = m.Width, Height = m.Height, ContentCoords = new Int2(0, 0), ContentSize = new Int2(m.Width, m.Height) },
            Chunks = [.. chunks],
        };
    }

    private static T[] Cut<T>(T[,] grid, int x, int y, int w, int h)
    {
        var values = new T[w * h];
        for (int j = 0; j < h; j++)
        {
            for (int i = 0; i < w; i++)
            {
                values[(j * w) + i] = grid[x + i, y + j];
            }
        }
        return values;
    }

    public static byte[] Bytes(MapFile file)
    {
        using var stream = new MemoryStream();
        MapFile.Write(file, stream);
        return stream.ToArray();
    }
}
