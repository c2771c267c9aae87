using System.Text;
using Quarn.Model.Files.Aseprite.Chunks;
using Quarn.Model.Files.Aseprite.Enum;
using Quarn.Model.Files.Aseprite.Pixels;

namespace Quarn.Model.Files.Aseprite;

/// <summary>
/// Little-endian reading primitives of the sprite format. Every length and count taken from the file
/// is checked against the bytes left before anything is allocated; reading past the end fails with
/// <see cref="EndOfStreamException"/>, contradictory values with <see cref="InvalidDataException"/>.
/// </summary>
public sealed class Reader : IDisposable
{
    /// <summary>Largest chunk accepted, in bytes.</summary>
    public const int MaxChunkSize = 1 << 28;

    // Streams that cannot tell their length are read in steps of this size, so a lying length fails at the
    // end of the data instead of allocating ahead of it.
    private const int ReadStep = 1 << 20;

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly BinaryReader _reader;

    public Reader(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        _reader = new BinaryReader(stream, s_utf8, leaveOpen: true);
    }

    /// <summary>The file's header, set as soon as it is read so chunks can consult it.</summary>
    public Header? Header { get; set; }

    /// <summary>Bytes between the position and the end; unbounded when the stream cannot tell.</summary>
    public long Remaining
    {
        get
        {
            Stream stream = _reader.BaseStream;
            return stream.CanSeek ? Math.Max(0, stream.Length - stream.Position) : long.MaxValue;
        }
    }

    /// <summary>False for a stream that cannot tell its length: counts from it are not backed by bytes known to be there.</summary>
    internal bool KnowsLength => _reader.BaseStream.CanSeek;

    public void Dispose() => _reader.Dispose();

    public byte Byte() => _reader.ReadByte();

    public ushort Word() => _reader.ReadUInt16();

    public short Short() => _reader.ReadInt16();

    public uint Dword() => _reader.ReadUInt32();

    public int Long() => _reader.ReadInt32();

    /// <summary>A signed 16.16 fixed-point number.</summary>
    public float Fixed() => _reader.ReadInt32() / 65536f;

    public string String()
    {
        ushort length = Word();
        if (length == 0)
        {
            return string.Empty;
        }

        Require(length);
        Span<byte> bytes = length <= 256 ? stackalloc byte[length] : new byte[length];
        Fill(bytes);
        return s_utf8.GetString(bytes);
    }

    public byte[] Bytes(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Require(length);
        if (!KnowsLength && length > ReadStep)
        {
            return ReadGrowing(length);
        }

        byte[] bytes = length == 0 ? [] : new byte[length];
        Fill(bytes);
        return bytes;
    }

    public PixelRGBA PixelRGBA()
    {
        Span<byte> rgba = stackalloc byte[4];
        Fill(rgba);
        return new PixelRGBA(rgba[0], rgba[1], rgba[2], rgba[3]);
    }

    public PixelGrayscale PixelGrayscale()
    {
        byte value = Byte();
        byte alpha = Byte();
        return new PixelGrayscale(value, alpha);
    }

    public PixelIndexed PixelIndexed() => new(Byte());

    public long Position() => _reader.BaseStream.Position;

    public void Seek(long offset, SeekOrigin origin) => _reader.BaseStream.Seek(offset, origin);

    public Stream GetStream() => _reader.BaseStream;

    /// <summary>
    /// Reads one chunk. The body is taken as a block of its declared size and read from that block, so the
    /// stream is always left at the chunk's end and a body that claims more than its block fails the read.
    /// </summary>
    public Chunk Chunk(Chunk? last)
    {
        uint size = Dword();
        ushort type = Word();
        if (size < 6 || size > MaxChunkSize)
        {
            throw new InvalidDataException($"Chunk size {size} is out of range");
        }

        int bodyLength = (int)size - 6;
        byte[] body = Bytes(bodyLength);

        Chunk chunk = Create((ChunkType)type);
        if (chunk is CelExtraChunk extra && last is CelChunk cel)
        {
            cel.SetExtraData(extra);
        }
        else if (chunk is UserDataChunk userData && last is not null)
        {
            last.UserData = userData;
        }

        chunk.Size = size;
        chunk.Type = (ChunkType)type;
        using var bodyReader = new Reader(new MemoryStream(body, writable: false)) { Header = Header };
        chunk.ReadData(bodyReader);
        return chunk;
    }

    /// <summary>Fails unless <paramref name="byteCount"/> bytes are left.</summary>
    internal void Require(long byteCount)
    {
        if (byteCount > Remaining)
        {
            throw new EndOfStreamException($"Needs {byteCount} bytes, {Remaining} left");
        }
    }

    /// <summary>A count of entries that each take at least <paramref name="minEntrySize"/> bytes.</summary>
    internal void RequireEntries(long count, int minEntrySize)
    {
        if (count < 0)
        {
            throw new InvalidDataException($"Negative count {count}");
        }

        Require(count * minEntrySize);
    }

    /// <summary>Reads <paramref name="length"/> bytes, doubling the block only as the data arrives.</summary>
    private byte[] ReadGrowing(int length)
    {
        byte[] block = new byte[ReadStep];
        int filled = 0;
        while (filled < length)
        {
            if (filled == block.Length)
            {
                Array.Resize(ref block, (int)Math.Min(length, (long)block.Length * 2));
            }

            Fill(block.AsSpan(filled));
            filled = block.Length;
        }

        return block;
    }

    internal void Fill(Span<byte> buffer)
    {
        while (!buffer.IsEmpty)
        {
            int read = _reader.Read(buffer);
            if (read <= 0)
            {
                throw new EndOfStreamException("Unexpected end of data");
            }

            buffer = buffer[read..];
        }
    }

    private static Chunk Create(ChunkType type) => type switch
    {
        ChunkType.OldPalette1 => new OldPaletteChunk(),
        ChunkType.Layer => new LayerChunk(),
        ChunkType.Cel => new CelChunk(),
        ChunkType.CelExtra => new CelExtraChunk(),
        ChunkType.ColorProfile => new ColorProfileChunk(),
        ChunkType.Tags => new TagsChunk(),
        ChunkType.Palette => new PaletteChunk(),
        ChunkType.UserData => new UserDataChunk(),
        ChunkType.Slice => new SliceChunk(),
        _ => new RawChunk(),
    };
}
