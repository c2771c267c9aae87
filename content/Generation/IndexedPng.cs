using System.Buffers.Binary;

namespace Quarn.Content.Generation;

/// <summary>
/// Writes a canvas as an 8-bit palette PNG with a transparency table. The image data is stored in uncompressed
/// deflate blocks: the bytes then depend on nothing but the picture (no compressor version can change them), which
/// the committed set's hash test needs, and one byte per pixel keeps the sheets small anyway.
/// </summary>
internal static class IndexedPng
{
    private static readonly uint[] s_crcTable = BuildCrcTable();

    public static byte[] Encode(PixelCanvas canvas)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, canvas.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), canvas.Height);
        header[8] = 8;   // bit depth
        header[9] = 3;   // palette colour
        WriteChunk(output, "IHDR"u8, header);

        int count = Palette.Colors.Length;
        var plte = new byte[count * 3];
        var trns = new byte[count];
        for (int i = 0; i < count; i++)
        {
            (byte r, byte g, byte b, byte a) = Palette.Rgba((byte)i);
            plte[i * 3] = r;
            plte[(i * 3) + 1] = g;
            plte[(i * 3) + 2] = b;
            trns[i] = a;
        }
        WriteChunk(output, "PLTE"u8, plte);
        WriteChunk(output, "tRNS"u8, trns);

        // Each row: filter byte 0, then the indexes.
        var raw = new byte[(canvas.Width + 1) * canvas.Height];
        for (int y = 0; y < canvas.Height; y++)
        {
            Array.Copy(canvas.Pixels, y * canvas.Width, raw, (y * (canvas.Width + 1)) + 1, canvas.Width);
        }
        WriteChunk(output, "IDAT"u8, StoredZlib(raw));
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    /// <summary>A zlib stream of stored blocks (at most 65,535 bytes each) with its Adler-32 check.</summary>
    internal static byte[] StoredZlib(byte[] data)
    {
        using var z = new MemoryStream();
        z.WriteByte(0x78);
        z.WriteByte(0x01);
        int pos = 0;
        do
        {
            int n = Math.Min(65535, data.Length - pos);
            bool last = pos + n >= data.Length;
            z.WriteByte(last ? (byte)1 : (byte)0);
            z.WriteByte((byte)n);
            z.WriteByte((byte)(n >> 8));
            z.WriteByte((byte)~n);
            z.WriteByte((byte)(~n >> 8));
            z.Write(data, pos, n);
            pos += n;
        }
        while (pos < data.Length);

        uint a = 1, b = 0;
        foreach (byte v in data)
        {
            a = (a + v) % 65521;
            b = (b + a) % 65521;
        }
        Span<byte> adler = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(adler, (b << 16) | a);
        z.Write(adler);
        return z.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        output.Write(four);
        output.Write(type);
        output.Write(data);
        uint crc = 0xFFFFFFFF;
        crc = Crc(crc, type);
        crc = Crc(crc, data);
        BinaryPrimitives.WriteUInt32BigEndian(four, ~crc);
        output.Write(four);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte v in data)
        {
            crc = s_crcTable[(crc ^ v) & 0xFF] ^ (crc >> 8);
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
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
