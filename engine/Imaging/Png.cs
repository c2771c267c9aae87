using System.Buffers.Binary;
using System.IO.Compression;

namespace Quarn.Engine.Imaging;

/// <summary>
/// PNG reading and writing for RGBA pixels. Reads 8-bit greyscale, grey-alpha, RGB, RGBA and palette images
/// (not interlaced); sizes are checked before anything is allocated.
/// </summary>
public static class Png
{
    /// <summary>The largest side accepted when reading.</summary>
    public const int MaxSide = 16384;

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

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

    /// <summary>Decodes a PNG to RGBA32; rows bottom-up when asked (the way textures take them).</summary>
    public static byte[] Decode(ReadOnlySpan<byte> file, out int width, out int height, bool bottomUp)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }
        width = height = 0;
        int bitDepth = 0, colourType = -1;
        byte[]? palette = null;
        byte[]? alphaTable = null;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 12 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            if (length < 0 || length > file.Length - pos - 12)
            {
                throw new InvalidDataException("a PNG chunk runs past the end of the file");
            }
            var type = file.Slice(pos + 4, 4);
            var data = file.Slice(pos + 8, length);
            pos += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13)
                {
                    throw new InvalidDataException("short PNG header");
                }
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                bitDepth = data[8];
                colourType = data[9];
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
                {
                    throw new InvalidDataException($"PNG size {width}x{height} is out of range");
                }
                if (bitDepth != 8 || data[12] != 0 || colourType is not (0 or 2 or 3 or 4 or 6))
                {
                    throw new InvalidDataException("only 8-bit, non-interlaced PNG images are read");
                }
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                palette = data.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                alphaTable = data.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                idat.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
        }
        if (colourType < 0)
        {
            throw new InvalidDataException("PNG header missing");
        }
        if (colourType == 3 && palette == null)
        {
            throw new InvalidDataException("palette image without a palette");
        }
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        long rawSize = (long)(stride + 1) * height;
        // Deflate packs at most about 1032 bytes into one, so a header claiming more than the data can hold is
        // refused before the image is allocated.
        if (rawSize > (idat.Length * 1040L) + 4096)
        {
            throw new InvalidDataException("PNG image data is short");
        }
        var raw = new byte[rawSize];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    throw new InvalidDataException("PNG image data is short");
                }
                read += n;
            }
        }
        Unfilter(raw, stride, height, channels);

        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int dstRow = bottomUp ? height - 1 - y : y;
            int s = (y * (stride + 1)) + 1;
            int d = dstRow * width * 4;
            for (int x = 0; x < width; x++, d += 4)
            {
                switch (colourType)
                {
                    case 0:
                        rgba[d] = rgba[d + 1] = rgba[d + 2] = raw[s + x];
                        rgba[d + 3] = 255;
                        break;
                    case 2:
                        rgba[d] = raw[s + (x * 3)];
                        rgba[d + 1] = raw[s + (x * 3) + 1];
                        rgba[d + 2] = raw[s + (x * 3) + 2];
                        rgba[d + 3] = 255;
                        break;
                    case 3:
                        int index = raw[s + x];
                        if ((index * 3) + 2 >= palette!.Length)
                        {
                            throw new InvalidDataException("palette index out of range");
                        }
                        rgba[d] = palette[index * 3];
                        rgba[d + 1] = palette[(index * 3) + 1];
                        rgba[d + 2] = palette[(index * 3) + 2];
                        rgba[d + 3] = alphaTable != null && index < alphaTable.Length ? alphaTable[index] : (byte)255;
                        break;
                    case 4:
                        rgba[d] = rgba[d + 1] = rgba[d + 2] = raw[s + (x * 2)];
                        rgba[d + 3] = raw[s + (x * 2) + 1];
                        break;
                    default:
                        raw.AsSpan(s + (x * 4), 4).CopyTo(rgba.AsSpan(d, 4));
                        break;
                }
            }
        }
        return rgba;
    }

    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int prev = row - stride - 1;
            byte filter = raw[row];
            for (int x = 0; x < stride; x++)
            {
                int i = row + 1 + x;
                int a = x >= bpp ? raw[i - bpp] : 0;
                int b = y > 0 ? raw[prev + 1 + x] : 0;
                int c = y > 0 && x >= bpp ? raw[prev + 1 + x - bpp] : 0;
                raw[i] = filter switch
                {
                    0 => raw[i],
                    1 => (byte)(raw[i] + a),
                    2 => (byte)(raw[i] + b),
                    3 => (byte)(raw[i] + ((a + b) >> 1)),
                    4 => (byte)(raw[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("unknown PNG row filter"),
                };
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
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

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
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
