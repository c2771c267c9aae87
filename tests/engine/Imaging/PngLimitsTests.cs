/*
 * Builds small PNG files by hand to check that the decoder refuses oversized images and damaged
 * chunks. Grey writes the header and compressed zeros, and Chunk wraps each part with its length,
 * type and a correct checksum, so a refusal can only come from the property under test. Both the
 * default limits and limits passed in by the caller are tried on either side of their edge.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quarn.Engine.Imaging;

namespace Quarn.Engine.Tests.Imaging;

public sealed class PngLimitsTests
{
    /// <summary>
    /// The CRC-32 table PNG uses, with one entry per byte value: eight shifts each, folding in the
    /// reversed polynomial whenever a 1 bit drops out.
    /// </summary>
    private static readonly uint[] s_crcTable = [.. Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }

        return c;
    })];

    private static byte[] Chunk(string type, byte[] data)
    {
        // Twelve bytes surround the data: length, type and checksum, four each.
        byte[] chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        data.CopyTo(chunk, 8);
        uint crc = 0xFFFFFFFFu;
        // The checksum covers type and data but not the length, hence the start at 4.
        foreach (byte b in chunk.AsSpan(4, 4 + data.Length))
        {
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), crc ^ 0xFFFFFFFFu);
        return chunk;
    }

    /// <summary>A well-formed greyscale PNG, checksums right, with as much zero image data as asked for.</summary>
    private static byte[] Grey(int width, int height, int dataBytes)
    {
        // The bytes left at zero mean greyscale, standard compression and filtering, and no
        // interlacing.
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        var packed = new MemoryStream();
        // The stream must be closed before the packed bytes are read, as closing writes the final
        // block and checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(new byte[dataBytes]);
        }

        return [137, 80, 78, 71, 13, 10, 26, 10, .. Chunk("IHDR", header), .. Chunk("IDAT", packed.ToArray()), .. Chunk("IEND", [])];
    }

    [Theory]
    [InlineData(16384, 16384)]
    [InlineData(8193, 1)]
    [InlineData(1, 8193)]
    public void An_image_over_the_largest_texture_is_refused_before_it_is_allocated(int width, int height)
    {
        // Data enough for a 4096 x 4096 image: a file of a few hundred kilobytes.
        byte[] file = Grey(width, height, 4097 * 4096);
        Assert.InRange(file.Length, 1, 512 << 10);

        // Taken after the file is built, so only the decoder's own allocations and the exception's
        // count. A full 16384 x 16384 RGBA buffer would be 1 GiB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        InvalidDataException error = Assert.Throws<InvalidDataException>(() => Png.Decode(file, out _, out _, bottomUp: true));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains("8192", error.Message, StringComparison.Ordinal);
        Assert.True(allocated < 1 << 20, $"{allocated} bytes allocated");
    }

    [Fact]
    public void The_largest_side_and_pixel_count_are_a_setting()
    {
        // 4 x 3 meets both limits exactly. 4 x 4 breaks only the pixel count, with 16, and 5 x 1
        // only the side. Image data needs one filter byte per row, so 4 x 3 takes 5 * 3 bytes.
        var limits = new PngLimits(MaxSide: 4, MaxPixels: 12);
        Assert.Equal(12 * 4, Png.Decode(Grey(4, 3, 5 * 3), out _, out _, bottomUp: false, limits).Length);
        Assert.Throws<InvalidDataException>(() => Png.Decode(Grey(4, 4, 5 * 4), out _, out _, bottomUp: false, limits));
        Assert.Throws<InvalidDataException>(() => Png.Decode(Grey(5, 1, 6), out _, out _, bottomUp: false, limits));

        Assert.Equal((8192, 64L << 20), (PngLimits.Default.MaxSide, PngLimits.Default.MaxPixels));
        Assert.Equal(8192 * 2 * 4, Png.Decode(Grey(8192, 2, 8193 * 2), out int width, out _, bottomUp: false).Length);
        Assert.Equal(8192, width);
    }

    [Fact]
    public void A_chunk_whose_checksum_is_wrong_is_refused()
    {
        byte[] file = Grey(2, 2, 6);
        // Decoding the intact file first proves that the single bit flipped next, at offset 32,
        // causes the refusal.
        Assert.Equal(16, Png.Decode(file, out _, out _, bottomUp: false).Length);
        // The last byte of the header's checksum.
        file[8 + 8 + 13 + 3] ^= 1;
        InvalidDataException error = Assert.Throws<InvalidDataException>(() => Png.Decode(file, out _, out _, bottomUp: false));
        Assert.Contains("IHDR", error.Message, StringComparison.Ordinal);
    }
}
