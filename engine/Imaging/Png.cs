using System.Buffers.Binary;
using System.IO.Compression;

namespace Quarn.Engine.Imaging;

/// <summary>
/// PNG reading and writing for RGBA pixels. Reads every standard PNG: greyscale, grey-alpha, RGB, RGBA and palette
/// images of every bit depth, interlaced or not, with their transparency. Chunk checksums are verified and sizes
/// checked before anything is allocated.
/// </summary>
public static class Png
{
    internal static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] s_crcTable = BuildCrcTable();

    /// <summary>Encodes RGBA32 pixels; <paramref name="bottomUp"/> when row 0 is the bottom of the picture.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool bottomUp)
    {
        if (width <= 0 || height <= 0 || rgba.Length < (long)width * height * 4)
        {
            throw new ArgumentException("pixel data does not match the size");
        }
        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        header[9] = 6;
        header[10] = header[11] = header[12] = 0;
        WriteChunk(output, "IHDR"u8, header);

        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = width * 4;
                for (int row = 0; row < height; row++)
                {
                    int src = bottomUp ? height - 1 - row : row;
                    z.WriteByte(0);
                    z.Write(rgba.Slice(src * stride, stride));
                }
            }
            WriteChunk(output, "IDAT"u8, raw.GetBuffer().AsSpan(0, (int)raw.Length));
        }
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    /// <summary>Decodes a PNG to RGBA32 within <see cref="PngLimits.Default"/>; rows bottom-up when asked (the way textures take them).</summary>
    public static byte[] Decode(ReadOnlySpan<byte> file, out int width, out int height, bool bottomUp)
        => PngDecoder.Decode(file, out width, out height, bottomUp, PngLimits.Default);

    /// <summary>Decodes a PNG to RGBA32, refusing images over <paramref name="limits"/> before allocating them.</summary>
    public static byte[] Decode(ReadOnlySpan<byte> file, out int width, out int height, bool bottomUp, PngLimits limits)
    {
        ArgumentNullException.ThrowIfNull(limits);
        return PngDecoder.Decode(file, out width, out height, bottomUp, limits);
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    internal static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
