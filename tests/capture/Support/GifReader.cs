/*
 * Turns the bytes of a GIF file into its screen fields, loop count and decoded images. Read walks
 * the blocks with a Cursor that only moves forward, so each field has to be taken in file order,
 * even one that is not kept. An image's sub-blocks are joined and passed to DecodeLzw, which can
 * also be called on its own with bare LZW data. Broken structure is reported as
 * InvalidDataException, so a test fails with the reason.
 */
using System.Buffers.Binary;

namespace Brindlecraft.Common.Capture.Tests.Support;

/// <summary>One image of a decoded file: its descriptor, delay, colour table and pixels (rows top-down).</summary>
internal sealed record GifImage(int Left, int Top, int Width, int Height, byte DescriptorFlags, int Delay,
    byte ControlFlags, byte[] Table, byte[] Indices)
{
    /// <summary>
    /// A table entry is three bytes, so index 2 reads bytes 6, 7 and 8.
    /// </summary>
    public (byte R, byte G, byte B) Color(int x, int yFromTop)
    {
        int i = Indices[(yFromTop * Width) + x] * 3;
        return (Table[i], Table[i + 1], Table[i + 2]);
    }
}

/// <summary>
/// A GIF decoder written for the tests from the file format alone, so that the encoder is checked against a
/// reader that does not share its code: blocks are walked one by one and the LZW data decoded the way
/// decoders do it (one table entry per code, widening as the table fills, 12 bits at most).
/// </summary>
internal sealed class GifReader
{
    public int Width;
    public int Height;
    public byte ScreenFlags;
    public byte Background;
    public byte Aspect;
    public byte[] GlobalTable = [];
    /// <summary>
    /// Stays null when the file has no loop extension, which keeps that case apart from a stored
    /// count of 0.
    /// </summary>
    public int? LoopCount;
    public readonly List<GifImage> Images = [];
    public bool HasTrailer;

    public static GifReader Read(byte[] file)
    {
        var g = new GifReader();
        var r = new Cursor(file);
        string sig = System.Text.Encoding.ASCII.GetString(r.Take(6));
        if (sig != "GIF89a" && sig != "GIF87a")
        {
            throw new InvalidDataException("bad signature " + sig);
        }
        g.Width = r.U16();
        g.Height = r.U16();
        g.ScreenFlags = r.U8();
        g.Background = r.U8();
        g.Aspect = r.U8();
        if ((g.ScreenFlags & 0x80) != 0)
        {
            // The low three bits give the table size as a power of two: 7 means 256 entries or 768
            // bytes, and 0 means 2 entries or 6 bytes.
            g.GlobalTable = r.Take(3 << ((g.ScreenFlags & 7) + 1)).ToArray();
        }
        // Kept outside the loop because a graphic control block comes before the image it applies
        // to.
        int delay = 0;
        byte control = 0;
        while (true)
        {
            byte kind = r.U8();
            // The trailer is the one way out of the loop without an exception. A file that lacks
            // it runs on until Cursor.Take reports an early end.
            if (kind == 0x3B)
            {
                g.HasTrailer = true;
                break;
            }
            if (kind == 0x21)
            {
                byte label = r.U8();
                if (label == 0xF9)
                {
                    if (r.U8() != 4)
                    {
                        throw new InvalidDataException("graphic control block size");
                    }
                    control = r.U8();
                    delay = r.U16();
                    // The transparent colour index is stepped over, not stored.
                    r.U8();
                    if (r.U8() != 0)
                    {
                        throw new InvalidDataException("graphic control terminator");
                    }
                }
                else if (label == 0xFF)
                {
                    byte size = r.U8();
                    string app = System.Text.Encoding.ASCII.GetString(r.Take(size));
                    byte[] data = SubBlocks(r);
                    if (app == "NETSCAPE2.0" && data.Length == 3 && data[0] == 1)
                    {
                        // The count is little-endian after the leading 1, so the bytes 1, 44, 1
                        // give 44 + 256 = 300.
                        g.LoopCount = data[1] | (data[2] << 8);
                    }
                }
                else
                {
                    // Other extensions are read and dropped, which leaves the cursor on the next
                    // block's first byte.
                    SubBlocks(r);
                }
                continue;
            }
            if (kind != 0x2C)
            {
                throw new InvalidDataException($"unexpected block 0x{kind:X2} at {r.Position - 1}");
            }
            int left = r.U16(), top = r.U16(), w = r.U16(), h = r.U16();
            byte flags = r.U8();
            // A local table replaces the global one for this image only.
            byte[] table = g.GlobalTable;
            if ((flags & 0x80) != 0)
            {
                table = r.Take(3 << ((flags & 7) + 1)).ToArray();
            }
            if ((flags & 0x40) != 0)
            {
                // Interlaced rows are stored out of order, and GifImage.Color relies on rows
                // running from the top down.
                throw new InvalidDataException("interlaced images are not expected");
            }
            int minCodeSize = r.U8();
            byte[] data2 = SubBlocks(r);
            byte[] indices = DecodeLzw(data2, minCodeSize, w * h);
            g.Images.Add(new GifImage(left, top, w, h, flags, delay, control, table, indices));
            // Reset so that an image without its own control block does not inherit the delay and
            // flags of the one before.
            delay = 0;
            control = 0;
        }
        if (r.Position != file.Length)
        {
            throw new InvalidDataException("bytes after the trailer");
        }
        return g;
    }

    private static byte[] SubBlocks(Cursor r)
    {
        var data = new List<byte>();
        while (true)
        {
            int n = r.U8();
            if (n == 0)
            {
                return [.. data];
            }
            data.AddRange(r.Take(n).ToArray());
        }
    }

    /// <summary>Decodes exactly <paramref name="pixelCount"/> indices and insists on an end code after them.</summary>
    public static byte[] DecodeLzw(byte[] data, int minCodeSize, int pixelCount)
    {
        // With a minimum code size of 8, codes 0 to 255 are literals, 256 clears, 257 ends, and
        // the first free entry is 258, read at 9 bits.
        int clear = 1 << minCodeSize, end = clear + 1;
        var prefix = new int[4096];
        var suffix = new byte[4096];
        var length = new int[4096];
        for (int i = 0; i < clear; i++)
        {
            // The -1 marks the start of a string, which is where FirstByte stops.
            prefix[i] = -1;
            suffix[i] = (byte)i;
            length[i] = 1;
        }
        var output = new List<byte>(pixelCount);
        int width = minCodeSize + 1;
        int available = end + 1;
        int previous = -1;
        long bitPos = 0;
        var scratch = new byte[4096];
        bool sawEnd = false;
        // Stops when fewer bits are left than one code needs, so padding in the last byte is not
        // taken for a code.
        while (bitPos + width <= data.Length * 8L)
        {
            int code = 0;
            for (int b = 0; b < width; b++, bitPos++)
            {
                // Codes are packed from the lowest bit up and may cross bytes: a 9-bit 256 at the
                // start is the bytes 0x00 and 0x01, its top bit being bit 0 of the second.
                if ((data[bitPos >> 3] & (1 << (int)(bitPos & 7))) != 0)
                {
                    code |= 1 << b;
                }
            }
            if (code == clear)
            {
                // Old entries need no wiping: resetting available puts them out of reach until
                // they are written again.
                width = minCodeSize + 1;
                available = end + 1;
                previous = -1;
                continue;
            }
            if (code == end)
            {
                sawEnd = true;
                break;
            }
            // The first code after a clear has no string before it, so it is output without
            // defining an entry.
            if (previous == -1)
            {
                if (code >= clear)
                {
                    throw new InvalidDataException("first code after a clear is not a literal");
                }
                output.Add((byte)code);
                previous = code;
                continue;
            }
            int first;
            if (code < available)
            {
                first = Emit(code, prefix, suffix, length, scratch, output);
            }
            else if (code == available)
            {
                // The code being defined right now: previous string plus its own first byte.
                int f = FirstByte(previous, prefix, suffix);
                // For a run of zeros the codes 0 and 258 may follow a clear: 258 is not defined
                // yet, so it yields the previous string, 0, plus its first byte, 0.
                Emit(previous, prefix, suffix, length, scratch, output);
                output.Add((byte)f);
                first = f;
            }
            else
            {
                throw new InvalidDataException($"code {code} is beyond the table ({available})");
            }
            // A full table is kept as it is, and codes stay 12 bits wide until a clear arrives.
            if (available < 4096)
            {
                prefix[available] = previous;
                suffix[available] = (byte)first;
                length[available] = length[previous] + 1;
                available++;
                // Widens as soon as the next free entry needs another bit: once entry 511 is
                // stored, available is 512 and the next code is read at 10 bits.
                if (available == (1 << width) && width < 12)
                {
                    width++;
                }
            }
            previous = code;
        }
        if (!sawEnd)
        {
            throw new InvalidDataException("no end code");
        }
        // An end code alone is not enough: one that comes too early or too late shows up as a
        // wrong count.
        if (output.Count != pixelCount)
        {
            throw new InvalidDataException($"decoded {output.Count} pixels, expected {pixelCount}");
        }
        return [.. output];
    }

    private static int FirstByte(int code, int[] prefix, byte[] suffix)
    {
        while (prefix[code] >= 0)
        {
            code = prefix[code];
        }
        return suffix[code];
    }

    private static int Emit(int code, int[] prefix, byte[] suffix, int[] length, byte[] scratch, List<byte> output)
    {
        int n = length[code];
        // The prefix chain gives the string from its last byte to its first, so scratch is filled
        // backwards and then copied out in order. An entry is one byte longer than an earlier one,
        // so no string outgrows the 4096 bytes.
        for (int i = n - 1, c = code; i >= 0; i--, c = prefix[c])
        {
            scratch[i] = suffix[c];
        }
        for (int i = 0; i < n; i++)
        {
            output.Add(scratch[i]);
        }
        return scratch[0];
    }

    private sealed class Cursor(byte[] data)
    {
        public int Position { get; private set; }

        public ReadOnlySpan<byte> Take(int n)
        {
            // Checked before slicing, so that a truncated file gives InvalidDataException and not
            // a range error from the span.
            if (Position + n > data.Length)
            {
                throw new InvalidDataException("the file ends early");
            }
            var s = data.AsSpan(Position, n);
            Position += n;
            return s;
        }

        public byte U8() => Take(1)[0];

        public int U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    }
}
