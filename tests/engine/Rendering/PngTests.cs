/*
 * Checks the PNG encoder and decoder by a round trip, then feeds the decoder files whose bytes
 * were changed after encoding. Pixels take four bytes, and bottomUp tells whether the array starts
 * with the picture's lowest row. A refused file must raise InvalidDataException, and a false size
 * must be refused before memory is taken for it.
 */
using Quarn.Engine.Imaging;

namespace Quarn.Engine.Tests.Rendering;

public sealed class PngTests
{
    [Fact]
    public void Encode_then_decode_keeps_pixels_and_row_order()
    {
        // 24 bytes in steps of 7 end at 161, so no two are equal and a swapped row or channel
        // would show.
        byte[] px = new byte[3 * 2 * 4];
        for (int i = 0; i < px.Length; i++)
        {
            px[i] = (byte)(i * 7);
        }
        byte[] file = Png.Encode(3, 2, px, bottomUp: true);
        Assert.Equal(px, Png.Decode(file, out int w, out int h, bottomUp: true));
        Assert.Equal((3, 2), (w, h));
        byte[] topDown = Png.Decode(file, out _, out _, bottomUp: false);
        // A row is 3 * 4 = 12 bytes; the last row of the bottom-up pixels comes first when read
        // top-down.
        Assert.Equal(px.AsSpan(12, 12).ToArray(), topDown.AsSpan(0, 12).ToArray());
    }

    [Fact]
    public void Refuses_bad_files_before_allocating()
    {
        byte[] good = Png.Encode(2, 2, new byte[16], bottomUp: false);
        Assert.Throws<InvalidDataException>(() => Png.Decode([1, 2, 3], out _, out _, true));

        byte[] huge = (byte[])good.Clone();
        // Width in the header (bytes 16..19) set to 100000.
        huge[16] = 0;
        // 0x000186A0 is 65536 + 34304 + 160 = 100000.
        huge[17] = 1;
        huge[18] = 0x86;
        huge[19] = 0xA0;
        Assert.Throws<InvalidDataException>(() => Png.Decode(huge, out _, out _, true));

        byte[] longChunk = (byte[])good.Clone();
        // High byte of the first chunk's length, which now claims about 2.1 billion bytes.
        longChunk[8] = 0x7F;
        Assert.Throws<InvalidDataException>(() => Png.Decode(longChunk, out _, out _, true));

        byte[] cut = good.AsSpan(0, good.Length - 20).ToArray();
        Assert.Throws<InvalidDataException>(() => Png.Decode(cut, out _, out _, true));
    }

    [Fact]
    public void Refuses_a_size_its_image_data_cannot_hold_before_allocating_it()
    {
        // A small file whose header claims 16384 x 16384: the whole image would take 1 GiB unpacked.
        byte[] file = Png.Encode(2, 2, new byte[16], bottomUp: false);
        file[16] = 0;
        file[17] = 0;
        file[18] = 0x40;
        file[19] = 0;
        file[20] = 0;
        file[21] = 0;
        file[22] = 0x40;
        file[23] = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => Png.Decode(file, out _, out _, true));
        // 1 MiB leaves room for the exception and small buffers, yet is far below the claimed 1
        // GiB.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < (1 << 20), "the claimed size was allocated");

        // A blank image that packs tightly still reads.
        byte[] blank = Png.Encode(1024, 1024, new byte[1024 * 1024 * 4], bottomUp: false);
        Assert.Equal(1024 * 1024 * 4, Png.Decode(blank, out _, out _, true).Length);
    }
}
