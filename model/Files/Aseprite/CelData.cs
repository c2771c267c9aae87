using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quarn.Model.Files.Aseprite.Interface;

namespace Quarn.Model.Files.Aseprite;

/// <summary>The pixels of a cel.</summary>
public abstract class CelData
{
    public ushort Width { get; protected set; }

    public ushort Height { get; protected set; }

    public abstract IPixel GetPixel(int x, int y);
}

/// <summary>
/// Pixels of one colour depth in row order: (x, y) is at x + y × Width, rows from the top.
/// </summary>
public sealed class CelData<T> : CelData where T : unmanaged, IPixel, IReadable
{
    /// <summary>Most pixels one cel may hold.</summary>
    public const int MaxPixels = 1 << 24;

    // Deflate cannot expand its input by more than this factor, so a cel claiming more pixels than its
    // compressed bytes could produce is refused before its pixel array is made.
    private const long MaxDeflateRatio = 1032;

    /// <summary>Reads the cel's width, height and pixels; <paramref name="contentLength"/> is the size of the cel content.</summary>
    public CelData(bool compressed, long contentLength, Reader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Width = reader.Word();
        Height = reader.Word();

        long count = (long)Width * Height;
        if (count > MaxPixels)
        {
            throw new InvalidDataException($"Cel of {Width} x {Height} pixels is too large");
        }

        long byteCount = count * Unsafe.SizeOf<T>();
        if (compressed)
        {
            ReadCompressed(reader, contentLength - 4, byteCount, (int)count);
        }
        else
        {
            reader.Require(byteCount);
            Pixels = count == 0 ? [] : new T[count];
            reader.Fill(MemoryMarshal.AsBytes(Pixels.AsSpan()));
        }
    }

    public T[] Pixels { get; private set; } = [];

    /// <summary>The pixel at (x, y); outside the cel, a pixel with all fields 0.</summary>
    public T GetPixelValue(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return default;
        }

        return Pixels[x + (y * Width)];
    }

    public override IPixel GetPixel(int x, int y) => GetPixelValue(x, y);

    private void ReadCompressed(Reader reader, long compressedLength, long byteCount, int count)
    {
        if (compressedLength < 2)
        {
            throw new EndOfStreamException("Compressed cel without data");
        }

        reader.Require(compressedLength);
        if (byteCount > compressedLength * MaxDeflateRatio)
        {
            throw new InvalidDataException($"Cel of {Width} x {Height} pixels cannot come from {compressedLength} compressed bytes");
        }

        // The 2-byte zlib header is skipped unread and the checksum after the deflate data is not verified.
        Stream stream = reader.GetStream();
        reader.Bytes(2);
        var pixels = count == 0 ? [] : new T[count];
        Span<byte> target = MemoryMarshal.AsBytes(pixels.AsSpan());
        using (var inflater = new DeflateStream(stream, CompressionMode.Decompress, leaveOpen: true))
        {
            // Never asks for more than the cel holds, so the inflated size is capped by construction.
            int read = inflater.ReadAtLeast(target, target.Length, throwOnEndOfStream: false);
            if (read < target.Length)
            {
                throw new EndOfStreamException($"Compressed cel inflates to {read} of {target.Length} bytes");
            }
        }

        Pixels = pixels;
    }
}
