/*
 * Pins the memory layout and the serialized bytes of the map structs: tiles, spawn zones, and the
 * structs that tie a tile, zone or region type to coordinates. TileTests reads raw memory with
 * BytesOf and FromBytes, while the zone, coord and region tests go through Write, Read and
 * RoundTrip. Spawn zones are compared by content, and the tests that read a zone back depend on
 * that, so the equality tests support the serialization ones.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using static Quarn.Model.Tests.Structs.Layout;
using static Quarn.Model.Tests.Structs.SerializeFixture;

namespace Quarn.Model.Tests.Structs;

public class TileTests
{
    [Fact]
    public void Tile_is_seven_packed_bytes()
    {
        Assert.Equal(Tile.Size, Unsafe.SizeOf<Tile>());
        Assert.Equal(7, Marshal.SizeOf<Tile>());
        // The fields are looked up by name, so renaming one of them fails here even if the layout
        // stays the same.
        Assert.Equal(0, (int)Marshal.OffsetOf<Tile>("_groundType"));
        Assert.Equal(2, (int)Marshal.OffsetOf<Tile>("_objectType"));
        Assert.Equal(4, (int)Marshal.OffsetOf<Tile>("_ceilingType"));
        Assert.Equal(6, (int)Marshal.OffsetOf<Tile>("_darkness"));

        // Each byte has its own value, so swapped fields or a wrong byte order would show: 0x0102
        // is stored as 02 01.
        var tile = new Tile(0x0102, 0x0304, 0x0506, 0x07);
        Assert.Equal(new byte[] { 0x02, 0x01, 0x04, 0x03, 0x06, 0x05, 0x07 }, BytesOf(tile));
        Assert.Equal(tile, FromBytes<Tile>(BytesOf(tile)));
    }

    [Fact]
    public void Tiles_in_an_array_lie_seven_bytes_apart()
    {
        Tile[] tiles = [new Tile(1, 2, 3, 4), new Tile(5, 6, 7, 8)];
        byte[] bytes = MemoryMarshal.AsBytes(tiles.AsSpan()).ToArray();
        // The second tile starts at byte 7, directly after the darkness of the first, with no
        // padding between.
        Assert.Equal(new byte[] { 1, 0, 2, 0, 3, 0, 4, 5, 0, 6, 0, 7, 0, 8 }, bytes);
    }

    [Fact]
    public void Setters_change_one_field()
    {
        var tile = new Tile(1, 2, 3, 4) { ObjectType = 9, Darkness = 200 };
        Assert.Equal(new Tile(1, 9, 3, 200), tile);
        Assert.NotEqual(new Tile(1, 9, 3, 201), tile);
    }
}

public class SpawnZoneTests
{
    /// <summary>
    /// The base zone for these tests. Each call takes its own array, so equality cannot come from a
    /// shared reference.
    /// </summary>
    private static SpawnZone Zone(ushort[]? types) =>
        new(new Int2(4, 5), types, 1, 3, 6, SpawnZoneFlags.IgnorePlayers);

    [Fact]
    public void Zones_with_equal_numbers_in_different_arrays_are_equal_and_hash_alike()
    {
        SpawnZone a = Zone([10, 11, 12]);
        SpawnZone b = Zone([10, 11, 12]);
        Assert.True(a == b);
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.Equal(Zone(null), Zone(null));
        Assert.Equal(Zone(null).GetHashCode(), Zone(null).GetHashCode());
    }

    /// <summary>
    /// Each entry departs from Zone([10, 11, 12]) in one field. The entry [11, 10, 12] shows that
    /// the order of entity types counts.
    /// </summary>
    public static TheoryData<SpawnZone> Different() => new()
    {
        Zone(null),
        Zone([]),
        Zone([10, 11]),
        Zone([11, 10, 12]),
        new(new Int2(4, 6), [10, 11, 12], 1, 3, 6, SpawnZoneFlags.IgnorePlayers),
        new(new Int2(4, 5), [10, 11, 12], 2, 3, 6, SpawnZoneFlags.IgnorePlayers),
        new(new Int2(4, 5), [10, 11, 12], 1, 4, 6, SpawnZoneFlags.IgnorePlayers),
        new(new Int2(4, 5), [10, 11, 12], 1, 3, 7, SpawnZoneFlags.IgnorePlayers),
        new(new Int2(4, 5), [10, 11, 12], 1, 3, 6, SpawnZoneFlags.None),
    };

    [Theory]
    [MemberData(nameof(Different))]
    public void Any_differing_field_makes_zones_differ(SpawnZone other)
    {
        Assert.True(Zone([10, 11, 12]) != other);
    }

    [Fact]
    public void Absent_entity_types_differ_from_an_empty_list()
    {
        // Checked from both sides, because an Equals that handles null on one side only could pass
        // one of these and fail the other.
        Assert.NotEqual(Zone(null), Zone([]));
        Assert.NotEqual(Zone([]), Zone(null));
    }

    [Fact]
    public void A_placed_zone_writes_flags_first_and_reads_back_equal()
    {
        var placed = new CoordSpawnZone(new Int2(-3, 7), Zone([10, 0xFFFF]));
        byte[] bytes = Write(placed);

        // The flags are the last constructor argument but come directly after the coordinates
        // here. The entity types carry a 4-byte count before their 2-byte values, which makes 8 +
        // 4 + 8 + 8 + 12 = 40 bytes.
        byte[] expected =
        [
            0xFD, 0xFF, 0xFF, 0xFF, 7, 0, 0, 0, // coordinates
            1, 0, 0, 0, // flags
            4, 0, 0, 0, 5, 0, 0, 0, // size
            2, 0, 0, 0, 10, 0, 0xFF, 0xFF, // entity types
            1, 0, 0, 0, 3, 0, 0, 0, 6, 0, 0, 0, // rates and count
        ];
        Assert.Equal(expected, bytes);

        CoordSpawnZone back = Read<CoordSpawnZone>(bytes);
        Assert.Equal(placed.Coordinates, back.Coordinates);
        Assert.Equal(placed.SpawnZone, back.SpawnZone);
    }

    [Fact]
    public void Absent_entity_types_come_back_as_an_empty_list()
    {
        // The file form has no absent array: it stores the count 0.
        SpawnZone back = RoundTrip(Zone(null));
        // A null array therefore does not survive a round trip: the result equals Zone([]) and
        // differs from the Zone(null) that was written.
        Assert.Equal(Zone([]), back);
    }
}

public class CoordTests
{
    [Fact]
    public void A_coord_is_its_x_then_y()
    {
        var coord = new Coord(new Int2(3, -4));
        // Both parts are 4-byte little-endian integers, and -4 is FC FF FF FF in two's complement.
        Assert.Equal(new byte[] { 3, 0, 0, 0, 0xFC, 0xFF, 0xFF, 0xFF }, Write(coord));
        Assert.Equal(coord.Coordinates, RoundTrip(coord).Coordinates);
    }

    [Theory]
    [InlineData(RegionType.Camera, RegionType.Camera)]
    [InlineData(RegionType.Event3, RegionType.Event3)]
    [InlineData((RegionType)70000, (RegionType)4464)] // the low 16 bits
    [InlineData((RegionType)0xFFFF, (RegionType)0xFFFF)] // widened without sign
    public void A_region_stores_its_type_in_16_bits(RegionType written, RegionType read)
    {
        // Only the low 16 bits are written, so 70000 comes back as 70000 - 65536 = 4464. Reading
        // 0xFFFF as a signed number would give -1 instead of 65535.
        var region = new CoordRegion(new Int2(1, 2), written);
        byte[] bytes = Write(region);
        // Two 4-byte coordinates and the 2-byte type.
        Assert.Equal(10, bytes.Length);
        CoordRegion back = Read<CoordRegion>(bytes);
        Assert.Equal(new Int2(1, 2), back.Coordinates);
        Assert.Equal(read, back.RegionType);
    }

    [Fact]
    public void A_coord_tile_holds_its_cell_and_tile()
    {
        var cell = new CoordTile(new Int2(5, 6), new Tile(1, 2, 3, 4));
        cell.Tile = new Tile(9, 9, 9, 9);
        Assert.Equal(new Int2(5, 6), cell.Coordinates);
        Assert.Equal(new Tile(9, 9, 9, 9), cell.Tile);
    }
}
