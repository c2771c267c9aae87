/*
 * Reads and writes a whole map. Reading takes the header block, checks its code, then for each
 * counted chunk reads a frame and its payload and lets the class registered for that kind decode
 * itself from the payload alone. Writing sets the chunk count from the array, builds the header,
 * and frames each chunk in a memory buffer before it reaches the stream. The synchronous and
 * asynchronous paths share the decoding, building and checking methods, so a format change belongs
 * there, while a change to the stream handling has to be made in both. The caller's stream is
 * neither closed nor rewound.
 */
using System.Buffers;
using System.Buffers.Binary;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Serialization.File;

namespace Quarn.Model.Files.Map;

/// <summary>
/// One map of the tile world: a 128-byte header and the framed chunks in file order.
/// Both readers take each chunk's payload as a block of its own and decode the chunk from that block,
/// so a payload with surplus bytes never shifts the chunks after it. Every count and length from the
/// file is checked against the bytes left and a cap before anything is allocated.
/// </summary>
public sealed class MapFile
{
    /// <summary>
    /// Compared as a 64-bit little-endian number, so a map starts with the bytes AA 4D 41 50 and
    /// four zero bytes.
    /// </summary>
    public const ulong FileCode = 0x50414DAA;

    public const int HeaderLength = 128;

    /// <summary>Size of a chunk frame: kind (16-bit) and payload length (32-bit).</summary>
    public const int FrameLength = 6;

    /// <summary>Most chunks one map may hold.</summary>
    public const int MaxChunkCount = 1 << 20;

    /// <summary>Largest chunk payload accepted, in bytes.</summary>
    public const int MaxPayloadLength = 1 << 28;

    // Non-seekable streams are read in steps of this size so a lying length cannot allocate ahead of the data.
    private const int ReadStep = 1 << 20;

    /// <summary>
    /// Filled during type initialisation, so two classes claiming one kind make the first use of
    /// the registry fail, not a later read.
    /// </summary>
    private static readonly Dictionary<MapChunkType, Func<MapChunk>> s_chunkTypes = BuildRegistry();

    /// <summary>File-name extensions of map files, without the dot.</summary>
    public static IReadOnlyList<string> Extensions { get; } = Array.AsReadOnly(["map", "quarnmap"]);

    /// <summary>
    /// May be null while a map is being put together, but writing refuses a file without it.
    /// </summary>
    public MapHeader? Header { get; set; }

    /// <summary>
    /// Order is kept in both directions. Null is refused when writing; an empty array is valid and
    /// gives a map of just a header.
    /// </summary>
    public MapChunk[]? Chunks { get; set; }

    /// <summary>The kinds that have a chunk class, with the class made for each.</summary>
    internal static IReadOnlyDictionary<MapChunkType, Func<MapChunk>> ChunkTypes => s_chunkTypes;

    /// <summary>
    /// Starts at the stream's current position and stops right after the last counted chunk. Any
    /// failure throws, so a partly read map is never returned.
    /// </summary>
    public static MapFile Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        MapHeader header = ReadHeader(stream);
        var file = new MapFile { Header = header };
        file.Chunks = ReadChunks(stream, header.ChunkCount);
        return file;
    }

    public static async Task<MapFile> ReadAsync(Stream stream, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(stream);
        MapHeader header = await ReadHeaderAsync(stream, cancellationToken).ConfigureAwait(false);
        var file = new MapFile { Header = header };
        file.Chunks = await ReadChunksAsync(stream, header.ChunkCount, cancellationToken).ConfigureAwait(false);
        return file;
    }

    /// <summary>
    /// The null checks and the header's filler check run before the first byte goes out. Chunks are
    /// built one at a time, so one that fails to build throws after the header and the chunks
    /// before it have been written.
    /// </summary>
    public static void Write(MapFile file, Stream stream)
    {
        (MapHeader header, MapChunk[] chunks) = PrepareWrite(file, stream);
        WriteHeader(header, stream);
        WriteChunks(chunks, stream);
    }

    public static async Task WriteAsync(MapFile file, Stream stream, CancellationToken cancellationToken = default)
    {
        (MapHeader header, MapChunk[] chunks) = PrepareWrite(file, stream);
        await WriteHeaderAsync(header, stream, cancellationToken).ConfigureAwait(false);
        await WriteChunksAsync(chunks, stream, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Writes the header's ChunkCount as it stands. A caller that writes header and chunks
    /// separately must set the count itself, which Write does through PrepareWrite.
    /// </summary>
    public static void WriteHeader(MapHeader header, Stream stream)
    {
        using MemoryStream buffer = BuildHeader(header);
        buffer.WriteTo(stream);
    }

    public static async Task WriteHeaderAsync(MapHeader header, Stream stream, CancellationToken cancellationToken = default)
    {
        using MemoryStream buffer = BuildHeader(header);
        // GetBuffer exposes the whole backing array, spare capacity included, so the slice to
        // Length keeps unused bytes out of the file.
        await stream.WriteAsync(buffer.GetBuffer().AsMemory(0, (int)buffer.Length), cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Writes frames only, with no count, so the header written before must already state
    /// chunks.Length.
    /// </summary>
    public static void WriteChunks(MapChunk[] chunks, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(chunks);
        ArgumentNullException.ThrowIfNull(stream);
        // One buffer serves every chunk of the file.
        using var buffer = new MemoryStream();
        foreach (MapChunk chunk in chunks)
        {
            BuildChunk(chunk, buffer);
            buffer.WriteTo(stream);
        }
    }

    public static async Task WriteChunksAsync(MapChunk[] chunks, Stream stream, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(chunks);
        ArgumentNullException.ThrowIfNull(stream);
        using var buffer = new MemoryStream();
        foreach (MapChunk chunk in chunks)
        {
            BuildChunk(chunk, buffer);
            // The write has to finish before the next turn, because BuildChunk overwrites the same
            // buffer.
            await stream.WriteAsync(buffer.GetBuffer().AsMemory(0, (int)buffer.Length), cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Appends a single framed chunk; nothing here updates a header's chunk count.
    /// </summary>
    public static void WriteChunk(MapChunk chunk, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var buffer = new MemoryStream();
        BuildChunk(chunk, buffer);
        buffer.WriteTo(stream);
    }

    public static async Task WriteChunkAsync(MapChunk chunk, Stream stream, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var buffer = new MemoryStream();
        BuildChunk(chunk, buffer);
        await stream.WriteAsync(buffer.GetBuffer().AsMemory(0, (int)buffer.Length), cancellationToken).ConfigureAwait(false);
    }

    private static MapHeader ReadHeader(Stream stream)
    {
        // A stack span cannot be kept across an await, which is why the asynchronous twin
        // allocates an array instead.
        Span<byte> block = stackalloc byte[HeaderLength];
        ReadBlock(stream, block);
        return DecodeHeader(block, stream);
    }

    private static async Task<MapHeader> ReadHeaderAsync(Stream stream, CancellationToken cancellationToken)
    {
        byte[] block = new byte[HeaderLength];
        await ReadBlockAsync(stream, block, cancellationToken).ConfigureAwait(false);
        return DecodeHeader(block, stream);
    }

    private static MapChunk[] ReadChunks(Stream stream, int count)
    {
        // The count is checked before the list is sized from it, so a wild count throws instead of
        // reserving memory.
        var chunks = new List<MapChunk>(InitialCapacity(CheckChunkCount(count, stream), stream));
        for (int i = 0; i < count; i++)
        {
            chunks.Add(ReadChunk(stream));
        }

        return [.. chunks];
    }

    private static async Task<MapChunk[]> ReadChunksAsync(Stream stream, int count, CancellationToken cancellationToken)
    {
        var chunks = new List<MapChunk>(InitialCapacity(CheckChunkCount(count, stream), stream));
        for (int i = 0; i < count; i++)
        {
            chunks.Add(await ReadChunkAsync(stream, cancellationToken).ConfigureAwait(false));
        }

        return [.. chunks];
    }

    private static MapChunk ReadChunk(Stream stream)
    {
        Span<byte> frame = stackalloc byte[FrameLength];
        ReadBlock(stream, frame);
        (ushort kind, int length) = DecodeFrame(frame, stream);

        // DecodeFrame could not compare the length with the data here, so a large block is grown
        // as bytes arrive. Up to 1 MiB is simply rented, which bounds what a false length can
        // cost.
        if (!stream.CanSeek && length > ReadStep)
        {
            return DecodeChunk(kind, ReadGrowing(stream, length), length);
        }

        // The rented array may be longer than asked for and hold bytes of earlier chunks, so the
        // read is sliced to length and the decoder gets length separately.
        byte[] payload = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            ReadBlock(stream, payload.AsSpan(0, length));
            return DecodeChunk(kind, payload, length);
        }
        finally
        {
            // The array is reused after this, so a decoded chunk must keep no reference to the
            // payload. Returning it in finally covers failed reads and decodes too.
            ArrayPool<byte>.Shared.Return(payload);
        }
    }

    private static async Task<MapChunk> ReadChunkAsync(Stream stream, CancellationToken cancellationToken)
    {
        byte[] frame = new byte[FrameLength];
        await ReadBlockAsync(stream, frame, cancellationToken).ConfigureAwait(false);
        (ushort kind, int length) = DecodeFrame(frame, stream);

        if (!stream.CanSeek && length > ReadStep)
        {
            byte[] grown = await ReadGrowingAsync(stream, length, cancellationToken).ConfigureAwait(false);
            return DecodeChunk(kind, grown, length);
        }

        // Same rental rules as in ReadChunk: just the first length bytes are valid, and the array
        // goes back even when the read is cancelled.
        byte[] payload = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            await ReadBlockAsync(stream, payload.AsMemory(0, length), cancellationToken).ConfigureAwait(false);
            return DecodeChunk(kind, payload, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(payload);
        }
    }

    private static MapHeader DecodeHeader(ReadOnlySpan<byte> block, Stream stream)
    {
        var header = new MapHeader
        {
            FileCode = BinaryPrimitives.ReadUInt64LittleEndian(block),
        };

        // A file that does not start with the map code is not a map: say so rather than read noise as chunks.
        if (header.FileCode != FileCode)
        {
            throw new InvalidDataException($"Not a map file: file code 0x{header.FileCode:X16}, expected 0x{FileCode:X16}");
        }

        // Decodes the block again from its first byte, file code included. The stream already
        // stands 128 bytes on, so the chunks start there however much of the block MapHeader
        // consumes.
        using var reader = new FileReader(new MemoryStream(block.ToArray(), writable: false));
        return reader.ReadSerializable<MapHeader>();
    }

    private static int CheckChunkCount(int count, Stream stream)
    {
        if (count < 0 || count > MaxChunkCount)
        {
            throw new InvalidDataException($"Chunk count {count} is out of range");
        }

        // Even an empty chunk takes a 6-byte frame, so 10 chunks need at least 60 bytes left.
        if ((long)count * FrameLength > Remaining(stream))
        {
            throw new EndOfStreamException($"Chunk count {count} does not fit the {Remaining(stream)} bytes left");
        }

        return count;
    }

    // A stream that cannot tell its length may hold far fewer chunks than it claims; grow as they arrive.
    private static int InitialCapacity(int count, Stream stream) => stream.CanSeek ? count : Math.Min(count, 256);

    /// <summary>
    /// Bytes 0-1 hold the kind and bytes 2-5 the payload length, little-endian: 01 00 10 00 00 00
    /// is kind 1 with 16 bytes. The kind is not judged here, since DecodeChunk accepts unregistered
    /// ones.
    /// </summary>
    private static (ushort Kind, int Length) DecodeFrame(ReadOnlySpan<byte> frame, Stream stream)
    {
        ushort kind = BinaryPrimitives.ReadUInt16LittleEndian(frame);
        int length = BinaryPrimitives.ReadInt32LittleEndian(frame[2..]);
        // The length is read as signed, so stored values from 0x80000000 up arrive negative and
        // are refused here.
        if (length < 0 || length > MaxPayloadLength)
        {
            throw new InvalidDataException($"Chunk payload length {length} is out of range");
        }

        if (length > Remaining(stream))
        {
            throw new EndOfStreamException($"Chunk payload of {length} bytes, {Remaining(stream)} left");
        }

        return (kind, length);
    }

    private static MapChunk DecodeChunk(ushort kind, byte[] payload, int length)
    {
        MapChunk chunk;
        if (s_chunkTypes.TryGetValue((MapChunkType)kind, out Func<MapChunk>? create))
        {
            chunk = create();
        }
        else
        {
            // Kind 7, for example, has no class; storing the number makes ChunkType return 7 again
            // when the map is written.
            var unknown = new UnknownChunk();
            unknown.SetChunkType((MapChunkType)kind);
            chunk = unknown;
        }

        // Must be set before Serialize, because UnknownChunk has no count in its payload and
        // passes Size as the number of bytes to read.
        chunk.Size = length;
        using var reader = new FileReader(new MemoryStream(payload, 0, length, writable: false));
        chunk.Serialize(reader);
        return chunk;
    }

    private static (MapHeader Header, MapChunk[] Chunks) PrepareWrite(MapFile file, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(stream);
        MapHeader header = file.Header ?? throw new ArgumentException("The map file has no header", nameof(file));
        MapChunk[] chunks = file.Chunks ?? throw new ArgumentException("The map file has no chunk array", nameof(file));
        // Changes the caller's header, so a count left over from reading cannot disagree with the
        // array after chunks were added or removed.
        header.ChunkCount = chunks.Length;
        return (header, chunks);
    }

    private static MemoryStream BuildHeader(MapHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        if (header.FillerSpace is null || header.FillerSpace.Length != MapHeader.FillerLength)
        {
            // Any other length would shift every chunk after the header.
            throw new InvalidDataException($"The header's filler must hold exactly {MapHeader.FillerLength} bytes");
        }

        // The caller disposes the returned buffer. FileWriter has to leave it open, since WriteTo
        // and Length fail on a closed MemoryStream.
        var buffer = new MemoryStream(HeaderLength);
        using (var writer = new FileWriter(buffer))
        {
            header.Serialize(writer);
        }

        return buffer;
    }

    /// <summary>Frames the chunk in <paramref name="buffer"/>: kind, payload length patched in after the payload.</summary>
    private static void BuildChunk(MapChunk chunk, MemoryStream buffer)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        int kind = (int)chunk.ChunkType;
        // The enum is backed by int, so a larger value is possible; the cast below would turn
        // 70000 into 4464 without this check.
        if (kind is < 0 or > ushort.MaxValue)
        {
            throw new InvalidDataException($"Chunk kind {kind} does not fit the 16-bit frame");
        }

        // Drops the previous chunk and moves the position back to 0 while keeping the capacity for
        // reuse.
        buffer.SetLength(0);
        using (var writer = new FileWriter(buffer))
        {
            writer.Write((ushort)kind);
            // Holds the four length bytes open until the payload has been written and can be
            // measured.
            writer.Write(0);
            chunk.Serialize(writer);
        }

        // The length comes from the bytes written, not from chunk.Size: a buffer of 26 bytes gives
        // a payload of 20.
        long payloadLength = buffer.Length - FrameLength;
        if (payloadLength > MaxPayloadLength)
        {
            throw new InvalidDataException($"{chunk.ChunkType} chunk payload of {payloadLength} bytes is too large");
        }

        // The array is fetched only now, because growing during Serialize may have replaced it.
        BinaryPrimitives.WriteInt32LittleEndian(buffer.GetBuffer().AsSpan(2, 4), (int)payloadLength);
    }

    /// <summary>
    /// The unbounded answer lets the fit checks pass on a non-seekable stream; missing data then
    /// shows up in ReadBlock.
    /// </summary>
    private static long Remaining(Stream stream) =>
        stream.CanSeek ? Math.Max(0, stream.Length - stream.Position) : long.MaxValue;

    /// <summary>
    /// Fills the block completely, as one plain Read may return fewer bytes. An empty block
    /// succeeds without needing data.
    /// </summary>
    private static void ReadBlock(Stream stream, Span<byte> block)
    {
        int read = stream.ReadAtLeast(block, block.Length, throwOnEndOfStream: false);
        if (read < block.Length)
        {
            throw new EndOfStreamException($"Unexpected end of data: {read} of {block.Length} bytes");
        }
    }

    private static async Task ReadBlockAsync(Stream stream, Memory<byte> block, CancellationToken cancellationToken)
    {
        int read = await stream.ReadAtLeastAsync(block, block.Length, throwOnEndOfStream: false, cancellationToken).ConfigureAwait(false);
        if (read < block.Length)
        {
            throw new EndOfStreamException($"Unexpected end of data: {read} of {block.Length} bytes");
        }
    }

    /// <summary>
    /// Reads <paramref name="length"/> bytes from a stream that cannot tell its length, growing the block
    /// only as data arrives, so a lying length fails at the end of the data instead of allocating ahead of it.
    /// </summary>
    private static byte[] ReadGrowing(Stream stream, int length)
    {
        byte[] block = new byte[ReadStep];
        int filled = 0;
        while (filled < length)
        {
            block = EnsureRoom(block, filled, length);
            // For a length of 2.5 MiB the block sizes are 1, 2 and 2.5 MiB, and the steps read 1,
            // 1 and 0.5 MiB.
            int step = Math.Min(block.Length, length) - filled;
            ReadBlock(stream, block.AsSpan(filled, step));
            filled += step;
        }

        return block;
    }

    private static async Task<byte[]> ReadGrowingAsync(Stream stream, int length, CancellationToken cancellationToken)
    {
        byte[] block = new byte[ReadStep];
        int filled = 0;
        while (filled < length)
        {
            block = EnsureRoom(block, filled, length);
            int step = Math.Min(block.Length, length) - filled;
            await ReadBlockAsync(stream, block.AsMemory(filled, step), cancellationToken).ConfigureAwait(false);
            filled += step;
        }

        return block;
    }

    /// <summary>
    /// Callers pass filled below length, so a full block always gains room; capping at length makes
    /// the last block end exactly there.
    /// </summary>
    private static byte[] EnsureRoom(byte[] block, int filled, int length)
    {
        if (filled < block.Length)
        {
            return block;
        }

        byte[] larger = new byte[(int)Math.Min(length, (long)block.Length * 2)];
        block.AsSpan(0, filled).CopyTo(larger);
        return larger;
    }

    /// <summary>
    /// A new chunk class needs a line here. Without it, its kind is read as an UnknownChunk, which
    /// keeps the bytes but does not decode them.
    /// </summary>
    private static Dictionary<MapChunkType, Func<MapChunk>> BuildRegistry()
    {
        var registry = new Dictionary<MapChunkType, Func<MapChunk>>();
        Register(registry, () => new UnknownChunk());
        Register(registry, () => new TileChunk());
        Register(registry, () => new ObjectChunk());
        Register(registry, () => new CeilingChunk());
        Register(registry, () => new RegionChunk());
        Register(registry, () => new OverrideChunk());
        Register(registry, () => new SpawnZoneChunk());
        Register(registry, () => new DarknessChunk());
        Register(registry, () => new ZoneChunk());
        Register(registry, () => new MapInfoChunk());
        Register(registry, () => new AreaZoneOldChunk());
        Register(registry, () => new AreaZoneChunk());
        return registry;
    }

    private static void Register(Dictionary<MapChunkType, Func<MapChunk>> registry, Func<MapChunk> create)
    {
        // Makes one throwaway chunk to ask for its kind, so the number is stated only in the class
        // itself.
        MapChunkType kind = create().ChunkType;
        if (!registry.TryAdd(kind, create))
        {
            throw new InvalidOperationException($"Two chunk classes report the kind {kind}");
        }
    }
}
