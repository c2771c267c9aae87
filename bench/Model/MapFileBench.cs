/*
 * Builds one large map in memory, writes it to a temporary file, then times decoding from that
 * file and encoding into a stream that discards its bytes. Setup fills the shared _map and _path
 * before the measurements, the benchmarks only read them, and Cleanup deletes the file. The read
 * benchmarks open the file anew on each call, so opening it is part of their cost, as it is in the
 * baseline. The write benchmarks make a fresh CountingStream per call and return its byte count.
 */
using BenchmarkDotNet.Attributes;
using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;
using Quarn.Model.Structs.Overrides;

namespace Quarn.Bench.Model;

/// <summary>
/// Reading and writing a generated 1024 × 1024-cell map holding every chunk kind, beside reading the
/// same file's bytes with File.ReadAllBytes. Reading has to allocate the cell arrays themselves; the
/// ratio against the baseline shows what the decoding adds on top.
/// </summary>
[MemoryDiagnoser]
public class MapFileBench
{
    private const int Side = 1024;

    private string _path = string.Empty;
    private MapFile _map = new();

    [GlobalSetup]
    public void Setup()
    {
        _map = Generate();
        // The process id keeps two benchmark processes running at once from writing to the same
        // file.
        _path = Path.Combine(Path.GetTempPath(), $"map-bench-{Environment.ProcessId}.quarnmap");
        using FileStream stream = System.IO.File.Create(_path);
        // The using declaration closes the stream when Setup returns, so the bytes are flushed
        // before a benchmark opens the file.
        MapFile.Write(_map, stream);
    }

    [GlobalCleanup]
    public void Cleanup() => System.IO.File.Delete(_path);

    [Benchmark(Baseline = true)]
    public int ReadAllBytes() => System.IO.File.ReadAllBytes(_path).Length;

    [Benchmark]
    public int Read()
    {
        using FileStream stream = System.IO.File.OpenRead(_path);
        // Returning a value that comes from the decoded map gives BenchmarkDotNet a result to
        // consume, so the decoding cannot be dropped as dead code.
        return MapFile.Read(stream).Chunks!.Length;
    }

    [Benchmark]
    public async Task<int> ReadAsync()
    {
        // File.OpenRead uses this same access, sharing and 4096-byte buffer; only useAsync
        // differs, so the two read benchmarks compare the asynchronous path with the synchronous
        // one.
        await using FileStream stream = new(_path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
        MapFile map = await MapFile.ReadAsync(stream);
        return map.Chunks!.Length;
    }

    [Benchmark]
    public long Write()
    {
        using var counter = new CountingStream();
        MapFile.Write(_map, counter);
        return counter.Written;
    }

    [Benchmark]
    public async Task<long> WriteAsync()
    {
        await using var counter = new CountingStream();
        await MapFile.WriteAsync(_map, counter);
        return counter.Written;
    }

    /// <summary>
    /// The fixed seed gives the same draws on every run. All parts share one generator, so adding,
    /// removing or moving a draw changes everything generated after it.
    /// </summary>
    internal static MapFile Generate()
    {
        // 1024 × 1024 = 1,048,576 cells; each layer array needs this length to match the Width and
        // Height its chunk declares.
        const int Cells = Side * Side;
        var random = new Random(1024);
        ushort[] ground = new ushort[Cells];
        ushort[] objects = new ushort[Cells];
        ushort[] ceilings = new ushort[Cells];
        byte[] darkness = new byte[Cells];
        for (int i = 0; i < Cells; i++)
        {
            ground[i] = (ushort)random.Next(1, 400);
            // Next excludes its upper bound: about one cell in ten gets a value from 1 to 1999 and
            // the rest stay 0. The ceilings below are sparser, about one in twenty.
            objects[i] = random.Next(10) == 0 ? (ushort)random.Next(1, 2000) : (ushort)0;
            ceilings[i] = random.Next(20) == 0 ? (ushort)random.Next(1, 50) : (ushort)0;
            darkness[i] = (byte)random.Next(256);
        }

        var regions = new CoordRegion[4096];
        for (int i = 0; i < regions.Length; i++)
        {
            regions[i] = new CoordRegion(new Int2(random.Next(Side), random.Next(Side)), (RegionType)random.Next(1, 7));
        }

        var overrides = new CoordOverride[1024];
        for (int i = 0; i < overrides.Length; i++)
        {
            var cell = new Int2(random.Next(Side), random.Next(Side));
            // Alternating by index gives 512 overrides of each kind, and the index inside the text
            // makes every description different.
            overrides[i] = i % 2 == 0
                ? new CoordOverride(cell, new DescriptionOverride($"A sign reading {i}"))
                : new CoordOverride(cell, new OffsetOverride(new Vec3(0.5f, 0.25f, 0)));
        }

        var spawns = new CoordSpawnZone[512];
        for (int i = 0; i < spawns.Length; i++)
        {
            var zone = new SpawnZone(new Int2(8, 8), [(ushort)random.Next(1, 500), (ushort)random.Next(1, 500)], 1, 5, 10, SpawnZoneFlags.None);
            spawns[i] = new CoordSpawnZone(new Int2(random.Next(Side), random.Next(Side)), zone);
        }

        // Captures the shared generator, so each call continues its sequence. The calls run in the
        // order they stand in the list below, and reordering those chunks would change their
        // points.
        Coord[] Points(int count)
        {
            var points = new Coord[count];
            for (int i = 0; i < count; i++)
            {
                points[i] = new Coord(new Int2(random.Next(Side), random.Next(Side)));
            }

            return points;
        }

        var chunks = new List<MapChunk>
        {
            new MapInfoChunk(new ColorValue(40, 40, 60, 255), "night-sky"),
            new TileChunk { Width = Side, Height = Side, Tiles = ground },
            new ObjectChunk { Width = Side, Height = Side, Objects = objects },
            new CeilingChunk { Width = Side, Height = Side, Tiles = ceilings },
            new DarknessChunk { Width = Side, Height = Side, Darkness = darkness },
            new RegionChunk { Regions = regions },
            new OverrideChunk { Overrides = overrides },
            new SpawnZoneChunk { SpawnZones = spawns },
            new ZoneChunk { Label = "camera-start", Points = Points(2048) },
            new AreaZoneOldChunk { Label = "old-town", Music = "calm", Points = Points(1024) },
            new AreaZoneChunk { Label = "town", Music = "calm", LocationId = 4, Safe = true, Points = Points(8192) },
            new UnknownChunk { Data = new byte[4096] },
        };

        return new MapFile
        {
            Header = new MapHeader { Width = Side, Height = Side, ContentSize = new Int2(Side, Side) },
            Chunks = [.. chunks],
        };
    }

    /// <summary>A sink that only counts, so writing is measured without a disk.</summary>
    private sealed class CountingStream : Stream
    {
        public long Written { get; private set; }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => Written;
        /// <summary>
        /// Reading the position reports the bytes written so far; setting it throws, in line with
        /// CanSeek being false.
        /// </summary>
        public override long Position { get => Written; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => Written += count;
        /// <summary>
        /// Without this override the base Stream would copy the span into a pooled array and call
        /// the array overload, adding a copy to the measured time.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Written += buffer.Length;
        /// <summary>
        /// Completes synchronously with a finished ValueTask, so an awaiting writer goes on without
        /// being suspended and WriteAsync measures encoding rather than waiting.
        /// </summary>
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            Written += buffer.Length;
            return ValueTask.CompletedTask;
        }
    }
}
