/*
 * Damages the bytes of a valid map at random and checks that both readers cope. SmallMap builds
 * the map, Mutate returns a damaged copy for each round, and the test reads that copy
 * synchronously and then asynchronously. A mutant may be read and written back, or end in
 * EndOfStreamException or InvalidDataException. Another type of exception fails the test, and so
 * does reaching AllocationCap.
 */
using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;
using Quarn.Model.Structs.Overrides;

namespace Quarn.Model.Tests.Files.Map;

public class MapFileMutationTests
{
    private const int Mutants = 3000;

    // A damaged small map may cost a few times its own size to read, never more.
    private const long AllocationCap = 1 << 20;

    /// <summary>
    /// Mixes chunks of differing layouts so that damage can land in counts, texts, rectangles and
    /// overrides. A new chunk class needs an entry here, or its reading code is not exercised by
    /// the mutants.
    /// </summary>
    internal static MapFile SmallMap() => MapBytes.NewMap(
        new TileChunk { X = 1, Y = 2, Width = 3, Height = 2, Tiles = [1, 2, 3, 4, 5, 6] },
        new ObjectChunk { Width = 2, Height = 1, Objects = [7, 0] },
        new CeilingChunk { Width = 1, Height = 1, Tiles = [9] },
        new DarknessChunk { Width = 2, Height = 2, Darkness = [0, 50, 100, 255] },
        new RegionChunk { Regions = [new CoordRegion(new Int2(1, 1), RegionType.Camera)] },
        new SpawnZoneChunk { SpawnZones = [new CoordSpawnZone(new Int2(2, 2), new SpawnZone(new Int2(3, 3), [4, 5], 1, 2, 3, SpawnZoneFlags.None))] },
        new ZoneChunk { Label = "camera-a", Points = [new Coord(new Int2(0, 1))] },
        new MapInfoChunk(new ColorValue(1, 2, 3, 4), "night"),
        new AreaZoneOldChunk { Label = "old", Music = "m", Points = [new Coord(new Int2(5, 5))] },
        new AreaZoneChunk { Label = "area", Music = "song", LocationId = 3, Safe = true, Points = [new Coord(new Int2(6, 6))] },
        new OverrideChunk
        {
            Overrides =
            [
                new CoordOverride(new Int2(1, 2), new DescriptionOverride("text")),
                new CoordOverride(new Int2(3, 4), new OffsetOverride(new Vec3(0.5f, 1, 2))),
            ],
        },
        new UnknownChunk { Data = [1, 2, 3] });

    [Fact]
    public async Task Every_mutant_reads_or_fails_with_the_readers_own_error()
    {
        byte[] original = MapBytes.Write(SmallMap());
        // The fixed seed repeats the same mutants, so the number in a failure message can be
        // reproduced. Adding or removing a call on random changes the mutants that follow.
        var random = new Random(20261230);
        int read = 0;
        int refused = 0;

        for (int i = 0; i < Mutants; i++)
        {
            byte[] mutant = Mutate(original, random);
            foreach (bool async in new[] { false, true })
            {
                // The counter covers the current thread only, so the difference has a meaning only
                // while the awaits resume on it. It includes the write back and a thrown exception
                // as well as the read.
                long before = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    using var stream = new MemoryStream(mutant, writable: false);
                    MapFile map = async ? await MapFile.ReadAsync(stream) : MapFile.Read(stream);
                    // What was read can always be written again.
                    MapBytes.Write(map);
                    read++;
                }
                catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
                {
                    refused++;
                }

                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(allocated < AllocationCap, $"mutant {i} allocated {allocated} bytes");
            }
        }

        // Both outcomes occur, so the mutants reach past the header.
        Assert.True(read > 0 && refused > 0, $"{read} read, {refused} refused");
    }

    private static byte[] Mutate(byte[] original, Random random)
    {
        // The copy keeps the original intact for the next round.
        byte[] bytes = [.. original];
        switch (random.Next(5))
        {
            case 0:
                // Keep the file code mostly intact so the chunks get exercised.
                bytes[random.Next(8, bytes.Length)] ^= (byte)(1 << random.Next(8));
                break;
            case 1:
                // The value drawn can equal the one already there, and the mutant is then an
                // undamaged map.
                bytes[random.Next(8, bytes.Length)] = (byte)random.Next(256);
                break;
            case 2:
                // The upper bound leaves room for four bytes. The position need not match a field,
                // so the value can straddle two of them.
                int at = random.Next(8, bytes.Length - 4);
                int value = random.Next(3) switch { 0 => -1, 1 => int.MaxValue, _ => random.Next(-10, 5000) };
                BitConverter.TryWriteBytes(bytes.AsSpan(at, 4), value);
                break;
            case 3:
                // The length runs from 0 to one less than the full size, so even the header can be
                // cut.
                bytes = bytes[..random.Next(bytes.Length)];
                break;
            default:
                // Inserting at or after the end of the header leaves the header whole but shifts
                // what follows against the stored lengths.
                int insertAt = random.Next(MapFile.HeaderLength, bytes.Length);
                byte[] extra = new byte[random.Next(1, 9)];
                random.NextBytes(extra);
                bytes = [.. bytes[..insertAt], .. extra, .. bytes[insertAt..]];
                break;
        }

        return bytes;
    }
}
