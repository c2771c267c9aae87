/*
 * Checks how the chunk kinds and the override kinds are stored inside a map file. The rows of
 * Payloads pair a chunk with its exact bytes and feed two tests, one for the bytes and one for the
 * round trip. The other tests look at values after reading, at payloads longer than their fields,
 * and at input that must make reading or writing fail. MapBytes does the writing, reading and
 * hand-made framing.
 */
using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;
using Quarn.Model.Structs.Overrides;
using Quarn.Model.Tests.Serialization.File;

namespace Quarn.Model.Tests.Files.Map;

public class MapChunkTests
{
    /// <summary>
    /// Numbers are little-endian, and arrays and texts start with a four-byte count, so "ab" is 02
    /// 00 00 00 61 62. The offset override row reads: one entry, x 1, y 1, override kind 2, then
    /// three floats, 0.5 being 00 00 00 3F. Version 1 of the area zone has no byte for Safe, while
    /// version 2 puts 01 before the point count. A rectangle of 0 x 0 still writes its cell count
    /// of 0.
    /// </summary>
    public static TheoryData<string, MapChunk, string> Payloads => new()
    {
        {
            "region at (3, -1), camera",
            new RegionChunk { Regions = [new CoordRegion(new Int2(3, -1), RegionType.Camera)] },
            "01 00 00 00, 03 00 00 00, FF FF FF FF, 02 00"
        },
        {
            "zone ab without points",
            new ZoneChunk { Label = "ab" },
            "02 00 00 00 61 62 00 00 00 00"
        },
        {
            "map info",
            new MapInfoChunk(new ColorValue(10, 20, 30, 255), string.Empty),
            "01 00 00 00, 0A 14 1E FF, 00 00 00 00"
        },
        {
            "darkness 2 x 1",
            new DarknessChunk { X = 0, Y = 0, Width = 2, Height = 1, Darkness = [5, 9] },
            "00 00 00 00 00 00 00 00 02 00 00 00 01 00 00 00, 02 00 00 00 05 09"
        },
        {
            "area zone version 1",
            new AreaZoneChunk { Version = 1, Label = "a", Music = "m", LocationId = 7, Safe = true, Points = [new Coord(new Int2(1, 2))] },
            "01 00 00 00, 01 00 00 00 61, 01 00 00 00 6D, 07 00 00 00, 01 00 00 00 01 00 00 00 02 00 00 00"
        },
        {
            "area zone version 2",
            new AreaZoneChunk { Label = "", Music = "", LocationId = -1, Safe = true },
            "02 00 00 00, 00 00 00 00, 00 00 00 00, FF FF FF FF, 01, 00 00 00 00"
        },
        {
            "old area zone",
            new AreaZoneOldChunk { Label = "x", Music = "", Points = [new Coord(new Int2(-2, 0))] },
            "01 00 00 00 78, 00 00 00 00, 01 00 00 00 FE FF FF FF 00 00 00 00"
        },
        {
            "spawn zone",
            new SpawnZoneChunk { SpawnZones = [new CoordSpawnZone(new Int2(4, 5), new SpawnZone(new Int2(2, 3), [0x0102], 1, 2, 3, SpawnZoneFlags.IgnorePlayers))] },
            "01 00 00 00, 04 00 00 00 05 00 00 00, 01 00 00 00, 02 00 00 00 03 00 00 00, 01 00 00 00 02 01, 01 00 00 00 02 00 00 00 03 00 00 00"
        },
        {
            "offset override at (1, 1)",
            new OverrideChunk { Overrides = [new CoordOverride(new Int2(1, 1), new OffsetOverride(new Vec3(0.5f, 0, 0)))] },
            "01 00 00 00, 01 00 00 00, 01 00 00 00, 02 00 00 00, 00 00 00 3F, 00 00 00 00, 00 00 00 00"
        },
        {
            "description override",
            new OverrideChunk { Overrides = [new CoordOverride(new Int2(-1, 0), new DescriptionOverride("ab"))] },
            "01 00 00 00, FF FF FF FF 00 00 00 00, 01 00 00 00, 02 00 00 00 61 62"
        },
        {
            "object 1 x 2",
            new ObjectChunk { X = 9, Y = 8, Width = 1, Height = 2, Objects = [0xABCD, 1] },
            "09 00 00 00 08 00 00 00 01 00 00 00 02 00 00 00, 02 00 00 00 CD AB 01 00"
        },
        {
            "ceiling 0 x 0",
            new CeilingChunk { X = 1, Y = 1 },
            "01 00 00 00 01 00 00 00 00 00 00 00 00 00 00 00, 00 00 00 00"
        },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void Chunks_have_their_exact_payloads(string name, MapChunk chunk, string payload)
    {
        Assert.NotNull(name);
        // The expected text is parsed and formatted again, so the commas and spaces that group the
        // fields in the rows do not matter.
        Assert.Equal(Hex.Format(Hex.Parse(payload)), Hex.Format(MapBytes.Payload(chunk)));
    }

    [Theory]
    [MemberData(nameof(Payloads))]
    public async Task Every_chunk_kind_round_trips_byte_for_byte(string name, MapChunk chunk, string payload)
    {
        Assert.NotNull(name);
        // The rows are shared with the test above, so this one has to accept the payload although
        // it compares the file with itself.
        Assert.NotNull(payload);
        byte[] written = MapBytes.Write(MapBytes.NewMap(chunk));

        foreach (bool async in new[] { false, true })
        {
            MapFile read = await MapBytes.Read(written, async);
            MapChunk copy = Assert.Single(read.Chunks!);
            Assert.Equal(chunk.GetType(), copy.GetType());
            // Size is the payload length without the frame. The zone "ab" without points has 4 + 2
            // + 4 = 10 bytes, in a file of 128 + 6 + 10 = 144.
            Assert.Equal(written.Length - MapFile.HeaderLength - MapFile.FrameLength, copy.Size);
            // Equal bytes do not prove that each property survived. The area zone row of version 1
            // sets Safe, which is lost on the way, and still matches here; the tests below compare
            // values for that reason.
            Assert.Equal(written, MapBytes.Write(read));
            Assert.Equal(written, await MapBytes.WriteAsync(read));
        }
    }

    [Fact]
    public async Task Read_chunks_hold_the_values_written()
    {
        var spawn = new CoordSpawnZone(new Int2(4, 5), new SpawnZone(new Int2(2, 3), [7, 8], 1, 2, 3, SpawnZoneFlags.IgnorePlayers));
        byte[] bytes = MapBytes.Write(MapBytes.NewMap(
            new RegionChunk { Regions = [new CoordRegion(new Int2(1, 2), RegionType.Spawn), new CoordRegion(new Int2(3, 4), RegionType.Event3)] },
            new SpawnZoneChunk { SpawnZones = [spawn] },
            new MapInfoChunk(new ColorValue(1, 2, 3, 4), "sky"),
            new AreaZoneChunk { Label = "town", Music = "calm", LocationId = 12, Safe = true, Points = [new Coord(new Int2(5, 6))] },
            new ZoneChunk { Label = "camera-1", Points = [new Coord(new Int2(-1, -1)), new Coord(new Int2(0, 0))] }));

        MapChunk[] chunks = (await MapBytes.Read(bytes, async: true)).Chunks!;

        // The casts by index rely on chunks coming back in the order they were written.
        Assert.Equal([RegionType.Spawn, RegionType.Event3], ((RegionChunk)chunks[0]).Regions.Select(r => r.RegionType));
        // The reader builds a new SpawnZone, so this holds only if SpawnZone compares by content,
        // including its array of 7 and 8.
        Assert.Equal(spawn.SpawnZone, ((SpawnZoneChunk)chunks[1]).SpawnZones.Single().SpawnZone);
        var info = (MapInfoChunk)chunks[2];
        // The version was not passed above. A map info chunk made from a light and a background
        // has version 1, and a new area zone has version 2.
        Assert.Equal((new ColorValue(1, 2, 3, 4), "sky", 1), (info.GlobalLight, info.Background, info.Version));
        var area = (AreaZoneChunk)chunks[3];
        Assert.Equal((2, "town", "calm", 12, true), (area.Version, area.Label, area.Music, area.LocationId, area.Safe));
        Assert.Equal(new Int2(5, 6), area.Points.Single().Coordinates);
        Assert.Equal(new Int2(-1, -1), ((ZoneChunk)chunks[4]).Points[0].Coordinates);
    }

    /// <summary>
    /// Version 1 has no place for Safe: the writer drops the flag without an error and the reader
    /// gives false. A caller who wants the flag kept has to save the zone as version 2.
    /// </summary>
    [Fact]
    public async Task An_area_zone_of_version_1_reads_back_unsafe()
    {
        byte[] bytes = MapBytes.Write(MapBytes.NewMap(new AreaZoneChunk { Version = 1, Safe = true }));
        var read = (AreaZoneChunk)(await MapBytes.Read(bytes, async: false)).Chunks!.Single();
        Assert.Equal(1, read.Version);
        Assert.False(read.Safe);
    }

    [Fact]
    public async Task A_map_info_payload_with_surplus_bytes_leaves_the_next_chunk_intact()
    {
        byte[] info = MapBytes.Payload(new MapInfoChunk(new ColorValue(1, 1, 1, 1), "bg"));
        // Kind 12 is the map info and kind 10 the zone. The map info's fields take 4 + 4 + 4 + 2 =
        // 14 bytes, but its frame says 18. The reader must continue after 18; continuing after 14
        // would take the surplus bytes 01 02 for the next kind.
        byte[] bytes = MapBytes.File(
            MapBytes.Frame(12, [.. info, 1, 2, 3, 4]),
            MapBytes.Frame(10, MapBytes.Payload(new ZoneChunk { Label = "after" })));

        foreach (bool async in new[] { false, true })
        {
            MapChunk[] chunks = (await MapBytes.Read(bytes, async)).Chunks!;
            Assert.Equal("bg", ((MapInfoChunk)chunks[0]).Background);
            Assert.Equal("after", ((ZoneChunk)chunks[1]).Label);
        }
    }

    [Fact]
    public async Task Overrides_read_back_as_their_own_kinds()
    {
        byte[] bytes = MapBytes.Write(MapBytes.NewMap(new OverrideChunk
        {
            Overrides =
            [
                new CoordOverride(new Int2(2, 3), new DescriptionOverride("sign")),
                new CoordOverride(new Int2(4, 5), new OffsetOverride(new Vec3(1, -2, 0.25f))),
            ],
        }));

        foreach (bool async in new[] { false, true })
        {
            CoordOverride[] read = ((OverrideChunk)(await MapBytes.Read(bytes, async)).Chunks!.Single()).Overrides;
            // The kind number stored with an entry selects the class to build, and IsType accepts
            // that exact class only.
            Assert.Equal("sign", Assert.IsType<DescriptionOverride>(read[0].Override).Description);
            Assert.Equal(new Int2(4, 5), read[1].Coordinates);
            Assert.Equal(new Vec3(1, -2, 0.25f), Assert.IsType<OffsetOverride>(read[1].Override).Offset);
        }
    }

    [Fact]
    public void An_override_of_a_kind_without_class_fails_the_read_and_an_entry_without_one_fails_the_write()
    {
        // One entry at (0, 0) with override kind 3. The payload rows show 1 for a description and
        // 2 for an offset. An entry stores no length of its own, so the reader could not tell
        // where an entry of another kind ends, and it fails instead of skipping it.
        byte[] bytes = MapBytes.File(MapBytes.Frame(5, Hex.Parse("01 00 00 00, 00 00 00 00 00 00 00 00, 03 00 00 00")));
        Assert.Throws<InvalidDataException>(() => MapFile.Read(new MemoryStream(bytes)));

        // Without an override there is no kind number to write, so null is refused and not stored
        // as an empty entry.
        var entry = new OverrideChunk { Overrides = [new CoordOverride(new Int2(0, 0), null)] };
        Assert.Throws<ArgumentNullException>(() => MapBytes.Write(MapBytes.NewMap(entry)));
    }

    [Fact]
    public void Absent_texts_fail_the_write()
    {
        // Null and empty differ: the payload rows store an empty text as a count of 0, while null
        // throws. The same goes for the data of an unknown chunk.
        Assert.Throws<ArgumentNullException>(() => MapBytes.Write(MapBytes.NewMap(new ZoneChunk { Label = null! })));
        Assert.Throws<ArgumentNullException>(() => MapBytes.Write(MapBytes.NewMap(new MapInfoChunk(default, null!))));
        Assert.Throws<ArgumentNullException>(() => MapBytes.Write(MapBytes.NewMap(new UnknownChunk { Data = null! })));
    }

    [Fact]
    public void A_negative_array_count_inside_a_payload_fails_the_read()
    {
        // The four bytes form the count -1. The frame around them is valid, with a length of 4, so
        // it is the count inside the payload that has to be checked before an array is made from
        // it.
        byte[] bytes = MapBytes.File(MapBytes.Frame(4, 0xFF, 0xFF, 0xFF, 0xFF));
        Assert.Throws<InvalidDataException>(() => MapFile.Read(new MemoryStream(bytes)));
    }
}
