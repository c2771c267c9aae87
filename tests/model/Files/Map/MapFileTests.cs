/*
 * Pins down the map file format: a 128-byte header, then chunks that consist of a kind, a payload
 * length and a payload. Valid files are compared byte for byte or read back, and many tests run
 * the synchronous and the asynchronous code on the same bytes. BadFiles supplies damaged files
 * with the exception type that both readers must throw. Further tests cover what the writer
 * refuses and the table that maps a kind to its chunk class.
 */
using Ixen.Game.Shared;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Tests.Serialization.File;

namespace Quarn.Model.Tests.Files.Map;

public class MapFileTests
{
    /// <summary>
    /// Feeds the async parameter of the tests: false selects MapFile.Read and true
    /// MapFile.ReadAsync.
    /// </summary>
    public static TheoryData<bool> BothReaders => new() { false, true };

    [Fact]
    public async Task An_empty_map_is_exactly_the_128_byte_header()
    {
        // Eight bytes of file code and 120 zeros, since a new header has no sizes, no chunks and a
        // zeroed filler.
        byte[] expected = [0xAA, 0x4D, 0x41, 0x50, 0, 0, 0, 0, .. new byte[120]];
        Assert.Equal(expected, MapBytes.Write(MapBytes.NewMap()));
        Assert.Equal(expected, await MapBytes.WriteAsync(MapBytes.NewMap()));
    }

    [Fact]
    public async Task A_tile_chunk_is_framed_with_its_kind_and_payload_length()
    {
        var chunk = new TileChunk { X = 1, Y = 2, Width = 1, Height = 1, Tiles = [7] };
        // Kind 1 in two bytes, then the length 0x16 = 22: four rectangle fields of 4 bytes, a cell
        // count of 4 and one cell of 2. The length leaves out the six bytes of the frame.
        byte[] expected = Hex.Parse("01 00 16 00 00 00 01 00 00 00 02 00 00 00 01 00 00 00 01 00 00 00 01 00 00 00 07 00");

        using var stream = new MemoryStream();
        // WriteChunk puts out the frame and payload alone, without a file header before them.
        MapFile.WriteChunk(chunk, stream);
        Assert.Equal(expected, stream.ToArray());

        using var asyncStream = new MemoryStream();
        await MapFile.WriteChunkAsync(chunk, asyncStream);
        Assert.Equal(expected, asyncStream.ToArray());
    }

    [Fact]
    public void Header_fields_are_laid_out_in_order()
    {
        var header = new MapHeader
        {
            Width = 5,
            Height = 6,
            ContentCoords = new Int2(-1, 2),
            ContentSize = new Int2(300, 400),
            ChunkCount = 99,
        };
        // The filler takes bytes 36 to 127 of the header, which makes 92 entries, so index 91 is
        // the last byte of the header.
        header.FillerSpace[91] = 0xEE;

        byte[] bytes = MapBytes.Write(new MapFile { Header = header, Chunks = [] });

        Assert.Equal(MapFile.HeaderLength, bytes.Length);
        // After the file code come little-endian ints: 300 is 2C010000 and -1 is FFFFFFFF. The
        // last four bytes are the chunk count at offset 32, which is 0 and not the 99 set above.
        Assert.Equal("AA4D4150000000000500000006000000FFFFFFFF020000002C0100009001000000000000", Hex.Format(bytes.AsSpan(0, 36)));
        Assert.Equal(0xEE, bytes[127]);
        // Writing sets the chunk count to the chunks held.
        Assert.Equal(0, header.ChunkCount);
    }

    [Theory]
    [MemberData(nameof(BothReaders))]
    public async Task Header_and_filler_read_back_as_written(bool async)
    {
        var header = new MapHeader { Width = 3, Height = 4, ContentCoords = new Int2(7, -8), ContentSize = new Int2(9, 10) };
        // Two marks at different places would reveal a filler that is read from the wrong offset.
        header.FillerSpace[0] = 1;
        header.FillerSpace[50] = 2;
        byte[] bytes = MapBytes.Write(new MapFile { Header = header, Chunks = [] });

        MapFile read = await MapBytes.Read(bytes, async);

        Assert.Equal(MapFile.FileCode, read.Header!.FileCode);
        Assert.Equal((3, 4), (read.Header.Width, read.Header.Height));
        Assert.Equal(new Int2(7, -8), read.Header.ContentCoords);
        Assert.Equal(new Int2(9, 10), read.Header.ContentSize);
        Assert.Equal(header.FillerSpace, read.Header.FillerSpace);
        Assert.Empty(read.Chunks!);
    }

    [Theory]
    [MemberData(nameof(BothReaders))]
    public async Task A_chunk_of_a_kind_without_class_keeps_its_kind_and_bytes(bool async)
    {
        // Kind 7 with three bytes, the highest two-byte kind with an empty payload, and kind 0.
        // None of them has a layout to parse, so the reader has to keep the raw kind and data for
        // the file to be written back unchanged.
        byte[] bytes = MapBytes.File(MapBytes.Frame(7, 1, 2, 3), MapBytes.Frame(0xFFFF), MapBytes.Frame(0, 9));

        MapFile read = await MapBytes.Read(bytes, async);

        var unknown = Assert.IsType<UnknownChunk>(read.Chunks![0]);
        Assert.Equal((MapChunkType)7, unknown.ChunkType);
        Assert.Equal([1, 2, 3], unknown.Data);
        Assert.Equal(3, unknown.Size);
        Assert.Equal((MapChunkType)0xFFFF, read.Chunks[1].ChunkType);
        Assert.Equal(MapChunkType.Unknown, read.Chunks[2].ChunkType);
        // Written back, the file is unchanged.
        Assert.Equal(bytes, MapBytes.Write(read));
        Assert.Equal(bytes, await MapBytes.WriteAsync(read));
    }

    [Fact]
    public void An_unknown_chunk_is_written_with_the_kind_it_was_given()
    {
        var chunk = new UnknownChunk { Data = [5] };
        Assert.Equal(MapChunkType.Unknown, chunk.ChunkType);
        // The kind belongs to the chunk object and is Unknown until it is set, so a chunk made by
        // hand needs this call before it is written under another number.
        chunk.SetChunkType((MapChunkType)7);
        Assert.Equal(MapBytes.File(MapBytes.Frame(7, 5)), MapBytes.Write(MapBytes.NewMap(chunk)));

        // The frame stores the kind in two bytes, with 65535 as the highest value. Cutting 70000
        // down to fit would store 4464, a different kind, so the writer throws.
        chunk.SetChunkType((MapChunkType)70000);
        Assert.Throws<InvalidDataException>(() => MapBytes.Write(MapBytes.NewMap(chunk)));
    }

    [Theory]
    [MemberData(nameof(BothReaders))]
    public async Task A_payload_with_surplus_bytes_does_not_shift_the_next_chunk(bool async)
    {
        // This payload has 16 + 4 + 2 = 22 bytes. With the four surplus bytes the frame says 26,
        // which is also the Size expected below, and the darkness chunk starts after all 26.
        byte[] tile = MapBytes.Payload(new TileChunk { Width = 1, Height = 1, Tiles = [3] });
        byte[] bytes = MapBytes.File(
            MapBytes.Frame(1, [.. tile, 0xDE, 0xAD, 0xBE, 0xEF]),
            MapBytes.Frame(8, MapBytes.Payload(new DarknessChunk { Width = 2, Height = 1, Darkness = [5, 9] })));

        MapFile read = await MapBytes.Read(bytes, async);

        Assert.Equal([3], Assert.IsType<TileChunk>(read.Chunks![0]).Tiles);
        Assert.Equal(tile.Length + 4, read.Chunks[0].Size);
        Assert.Equal([5, 9], Assert.IsType<DarknessChunk>(read.Chunks[1]).Darkness);
    }

    [Theory]
    [MemberData(nameof(BothReaders))]
    public async Task Bytes_after_the_last_counted_chunk_are_ignored(bool async)
    {
        // The header counts one chunk, so the reader stops after it and does not take the three
        // extra bytes for the start of a frame.
        byte[] bytes = [.. MapBytes.File(MapBytes.Frame(7, 1)), 0x55, 0x66, 0x77];
        MapFile read = await MapBytes.Read(bytes, async);
        Assert.Single(read.Chunks!);
    }

    /// <summary>
    /// Running out of bytes gives EndOfStreamException, and a value that is invalid in itself gives
    /// InvalidDataException. Each case starts from bytes that are well formed and then damages one
    /// aspect, so that the error can be traced to that aspect.
    /// </summary>
    public static TheoryData<string, byte[], Type> BadFiles()
    {
        byte[] tile = MapBytes.Frame(1, MapBytes.Payload(new TileChunk { Width = 2, Height = 2, Tiles = [1, 2, 3, 4] }));
        byte[] wrongCells = MapBytes.Frame(1, MapBytes.Payload(new TileChunk { Width = 2, Height = 2, Tiles = [1, 2, 3, 4] }));
        // The width is at offset 8 of the payload. The rectangle becomes 3 x 2 = 6 cells while the
        // count still says 4.
        BitConverter.TryWriteBytes(wrongCells.AsSpan(MapFile.FrameLength + 8, 4), 3u);
        byte[] hugeRectangle = MapBytes.Frame(3, MapBytes.Payload(new CeilingChunk()));
        // 100,000 x 100,000 is 10,000,000,000, more than 32 bits can hold. The product has to be
        // formed in a wider type, or it would wrap around to a smaller number.
        BitConverter.TryWriteBytes(hugeRectangle.AsSpan(MapFile.FrameLength + 8, 4), 100_000u);
        BitConverter.TryWriteBytes(hugeRectangle.AsSpan(MapFile.FrameLength + 12, 4), 100_000u);
        // Frame computes its length from the shortened payload, so frame and file agree. Only the
        // cell count of 1 promises two bytes that are no longer there.
        byte[] shortPayload = MapBytes.Frame(1, MapBytes.Payload(new TileChunk { Width = 1, Height = 1, Tiles = [1] })[..^2]);
        byte[] negativeLength = MapBytes.Frame(7);
        BitConverter.TryWriteBytes(negativeLength.AsSpan(2, 4), -1);
        byte[] hugeLength = MapBytes.Frame(7);
        // This length breaks the cap and is refused as a value. The 1000 below is within the cap,
        // and fails because only two bytes follow.
        BitConverter.TryWriteBytes(hugeLength.AsSpan(2, 4), int.MaxValue);
        byte[] lyingLength = MapBytes.Frame(7, 1, 2);
        BitConverter.TryWriteBytes(lyingLength.AsSpan(2, 4), 1000);

        // A chunk count of 1,000,000 is not refused as such: the reader fails when it finds no
        // first frame. A negative count is refused as invalid data.
        return new TheoryData<string, byte[], Type>
        {
            { "not a map", [.. MapBytes.Header(0, fileCode: 0x1234), ], typeof(InvalidDataException) },
            { "cut inside the header", MapBytes.Header(0)[..100], typeof(EndOfStreamException) },
            { "cut inside the filler", MapBytes.Header(0)[..40], typeof(EndOfStreamException) },
            { "cut inside a tile chunk", MapBytes.File(tile)[..^3], typeof(EndOfStreamException) },
            { "cut inside an unknown last chunk", MapBytes.File(MapBytes.Frame(7, 1, 2, 3))[..^1], typeof(EndOfStreamException) },
            { "cut inside a frame", MapBytes.File(tile)[..(MapFile.HeaderLength + 3)], typeof(EndOfStreamException) },
            { "fewer chunks than counted", [.. MapBytes.Header(2), .. tile], typeof(EndOfStreamException) },
            { "negative chunk count", MapBytes.Header(-1), typeof(InvalidDataException) },
            { "chunk count beyond the data", MapBytes.Header(1_000_000), typeof(EndOfStreamException) },
            { "negative payload length", MapBytes.File(negativeLength), typeof(InvalidDataException) },
            { "payload length beyond the cap", MapBytes.File(hugeLength), typeof(InvalidDataException) },
            { "payload length beyond the data", MapBytes.File(lyingLength), typeof(EndOfStreamException) },
            { "payload shorter than its fields", MapBytes.File(shortPayload), typeof(EndOfStreamException) },
            { "cells that do not fill the rectangle", MapBytes.File(wrongCells), typeof(InvalidDataException) },
            { "rectangle beyond the cap", MapBytes.File(hugeRectangle), typeof(InvalidDataException) },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task Damaged_files_fail_with_a_clear_error_in_both_readers(string name, byte[] bytes, Type error)
    {
        Assert.NotNull(name);
        // Assert.Throws wants the exact type, so a derived or more general exception does not
        // pass.
        Assert.Throws(error, () => MapFile.Read(new MemoryStream(bytes)));
        await Assert.ThrowsAsync(error, () => MapFile.ReadAsync(new MemoryStream(bytes)));
        // A stream that cannot tell its length gives the same answers.
        Assert.Throws(error, () => MapFile.Read(new ForwardOnlyStream(bytes, maxRead: 7)));
        await Assert.ThrowsAsync(error, () => MapFile.ReadAsync(new ForwardOnlyStream(bytes, maxRead: 7)));
    }

    [Theory]
    [MemberData(nameof(BothReaders))]
    public async Task A_stream_that_returns_few_bytes_at_a_time_reads_the_whole_map(bool async)
    {
        // 3,000 cells make 6,000 bytes, far more than one read of this stream returns. A reader
        // that took a short read for the end, or for a full buffer, would fail here.
        var tiles = new TileChunk { X = 4, Y = 5, Width = 100, Height = 30, Tiles = [.. Enumerable.Range(0, 3000).Select(i => (ushort)i)] };
        byte[] bytes = MapBytes.Write(MapBytes.NewMap(tiles, new UnknownChunk { Data = new byte[5000] }));

        using var stream = new ForwardOnlyStream(bytes, maxRead: 7);
        MapFile read = async ? await MapFile.ReadAsync(stream) : MapFile.Read(stream);

        Assert.Equal(tiles.Tiles, Assert.IsType<TileChunk>(read.Chunks![0]).Tiles);
        Assert.Equal(bytes, MapBytes.Write(read));
    }

    [Fact]
    public void Writing_checks_what_the_file_needs()
    {
        // A missing header or chunk array gives ArgumentException, and a null inside the array
        // ArgumentNullException. Contents that contradict the format give InvalidDataException: a
        // filler of 10 bytes, one tile for 2 x 2 cells, or no darkness values for 1 x 1.
        Assert.Throws<ArgumentException>(() => MapBytes.Write(new MapFile { Chunks = [] }));
        Assert.Throws<ArgumentException>(() => MapBytes.Write(new MapFile { Header = new MapHeader() }));
        Assert.Throws<ArgumentNullException>(() => MapBytes.Write(MapBytes.NewMap([null!])));
        Assert.Throws<InvalidDataException>(() => MapBytes.Write(new MapFile { Header = new MapHeader { FillerSpace = new byte[10] }, Chunks = [] }));
        Assert.Throws<InvalidDataException>(() => MapBytes.Write(MapBytes.NewMap(new TileChunk { Width = 2, Height = 2, Tiles = [1] })));
        Assert.Throws<InvalidDataException>(() => MapBytes.Write(MapBytes.NewMap(new DarknessChunk { Width = 1, Height = 1 })));
    }

    [Fact]
    public void A_chunk_that_fails_to_write_leaves_nothing_of_itself_in_the_stream()
    {
        using var stream = new MemoryStream();
        // The rectangle wants three cells and gets two. The mismatch has to be found before the
        // frame goes out, or the stream would keep a frame without a valid payload.
        Assert.Throws<InvalidDataException>(() => MapFile.WriteChunk(new ObjectChunk { Width = 3, Height = 1, Objects = [1, 2] }, stream));
        Assert.Equal(0, stream.Length);
    }

    [Fact]
    public void Every_chunk_class_is_registered_under_its_kind()
    {
        // Reflection finds the chunk classes, so a new one fails this test until it is registered.
        // It also needs a public constructor without parameters.
        Type[] classes = typeof(MapChunk).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(MapChunk)) && !t.IsAbstract)
            .ToArray();

        Assert.Equal(classes.Length, MapFile.ChunkTypes.Count);
        foreach (Type type in classes)
        {
            var made = (MapChunk)Activator.CreateInstance(type)!;
            // ChunkTypes holds a factory for each kind. Looking up the kind that an instance
            // reports catches a class registered under the wrong number.
            Assert.Equal(type, MapFile.ChunkTypes[made.ChunkType]().GetType());
        }
    }

    [Fact]
    public void Extensions_are_map_and_quarnmap()
    {
        // The order counts as well, and the extensions carry no leading dot.
        Assert.Equal(["map", "quarnmap"], MapFile.Extensions);
    }
}
