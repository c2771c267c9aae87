/*
 * Frames are gathered by chained Frame calls and laid out by Build, which writes them first
 * because the header needs their total length. The static helpers each return a finished chunk as
 * a plain byte array, mostly by way of Chunk, and Frame accepts any array. Tests can therefore mix
 * valid chunks with damaged or handmade ones. Counts and sizes that disagree with the content are
 * written as given, since nothing here validates them.
 */
using System.IO.Compression;
using System.Text;

namespace Quarn.Model.Tests.Files.Aseprite;

/// <summary>
/// Writes small sprite files in the published layout for the reader's tests: a header, frames and
/// chunks built from bytes. Test-only; the model itself never writes sprites.
/// </summary>
internal sealed class SpriteWriter
{
    /// <summary>
    /// A null count means that Build writes the real number of chunks.
    /// </summary>
    private readonly List<(byte[][] Chunks, ushort? OldCount, uint? NewCount)> _frames = [];

    public ushort Width { get; init; } = 2;

    public ushort Height { get; init; } = 2;

    public ushort PixelFormat { get; init; } = 32;

    public byte PaletteEntry { get; init; }

    public byte PixelWidth { get; init; } = 1;

    public byte PixelHeight { get; init; } = 1;

    /// <summary>The header's frame count; the frames added when not set.</summary>
    public ushort? FrameCount { get; init; }

    public SpriteWriter Frame(params byte[][] chunks) => Frame(null, null, chunks);

    /// <summary>
    /// Changes this writer and returns it, so calls can be chained. The counts may contradict the
    /// chunks on purpose, as in a new count of 100,000 with one layer.
    /// </summary>
    public SpriteWriter Frame(ushort? oldCount, uint? newCount, params byte[][] chunks)
    {
        _frames.Add((chunks, oldCount, newCount));
        return this;
    }

    public byte[] Build()
    {
        var frames = new MemoryStream();
        foreach ((byte[][] chunks, ushort? oldCount, uint? newCount) in _frames)
        {
            byte[] body = [.. chunks.SelectMany(c => c)];
            // Not disposed, because that would close the shared stream. Each frame's writer
            // carries on where the last one stopped.
            var w = new BinaryWriter(frames);
            // The frame size includes its own 16-byte header: 4 + 2 + 2 + 2 + 2 + 4.
            w.Write((uint)(16 + body.Length));
            w.Write((ushort)0xF1FA);
            // The old count has only 16 bits, so it stops at 65535, while the new count below
            // holds the full number.
            w.Write(oldCount ?? (ushort)Math.Min(chunks.Length, 0xFFFF));
            w.Write((ushort)100);
            w.Write((ushort)0);
            w.Write(newCount ?? (uint)chunks.Length);
            w.Write(body);
        }

        var file = new MemoryStream();
        var h = new BinaryWriter(file);
        // The fields from here to the 84 zero bytes add up to 128. Adding or resizing one means
        // adjusting that padding, or the first frame starts at the wrong offset.
        h.Write((uint)(128 + frames.Length));
        h.Write((ushort)0xA5E0);
        // An explicit count changes only this field, so a header can promise 60000 frames when one
        // follows.
        h.Write(FrameCount ?? (ushort)_frames.Count);
        h.Write(Width);
        h.Write(Height);
        h.Write(PixelFormat);
        h.Write(1u);
        h.Write((ushort)100);
        h.Write(0u);
        h.Write(0u);
        h.Write(PaletteEntry);
        h.Write(new byte[3]);
        h.Write((ushort)256);
        h.Write(PixelWidth);
        h.Write(PixelHeight);
        h.Write((short)0);
        h.Write((short)0);
        h.Write((ushort)16);
        h.Write((ushort)16);
        h.Write(new byte[84]);
        h.Write(frames.ToArray());
        return file.ToArray();
    }

    /// <summary>
    /// The size counts its own four bytes and the two of the type, so a body of two bytes gives 8.
    /// </summary>
    public static byte[] Chunk(ushort type, params byte[] body) =>
        [.. BitConverter.GetBytes((uint)(6 + body.Length)), .. BitConverter.GetBytes(type), .. body];

    /// <summary>
    /// The length prefix counts UTF-8 bytes, not characters, which matters for names outside ASCII.
    /// </summary>
    public static byte[] Text(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        return [.. BitConverter.GetBytes((ushort)bytes.Length), .. bytes];
    }

    /// <summary>
    /// The bytes in after follow the name but are counted in the chunk's size, giving the reader
    /// something to pass over.
    /// </summary>
    public static byte[] Layer(string name, params byte[] after) =>
        Chunk(0x2004, [.. U16(1), .. U16(0), .. U16(0), .. U16(0), .. U16(0), .. U16(3), 200, 0, 0, 0, .. Text(name), .. after]);

    /// <summary>
    /// The 16 bytes that every cel starts with: 2 + 2 + 2 + 1 + 2 + 7. Callers append what their
    /// type needs: 0 is raw, 1 linked and 2 compressed.
    /// </summary>
    private static byte[] CelFields(ushort celType, short x = 0, short y = 0) =>
        [.. U16(0), .. BitConverter.GetBytes(x), .. BitConverter.GetBytes(y), 255, .. U16(celType), 0, 0, 0, 0, 0, 0, 0];

    /// <summary>
    /// The size is not compared with the pixels, so a 100 by 100 cel can be given 16 bytes to test
    /// a short chunk.
    /// </summary>
    public static byte[] RawCel(ushort width, ushort height, byte[] pixels, short x = 0, short y = 0) =>
        Chunk(0x2005, [.. CelFields(0, x, y), .. U16(width), .. U16(height), .. pixels]);

    public static byte[] LinkedCel(ushort frame) => Chunk(0x2005, [.. CelFields(1), .. U16(frame)]);

    public static byte[] CelOfType(ushort celType, byte[] content) => Chunk(0x2005, [.. CelFields(celType), .. content]);

    public static byte[] CompressedCel(ushort width, ushort height, byte[] pixels, bool breakChecksum = false) =>
        Chunk(0x2005, [.. CelFields(2), .. U16(width), .. U16(height), .. Zlib(pixels, breakChecksum)]);

    public static byte[] Zlib(byte[] data, bool breakChecksum = false)
    {
        var stream = new MemoryStream();
        // Must be disposed before the bytes are taken, since that writes the last block and the
        // checksum. leaveOpen keeps the stream usable afterwards.
        using (var zlib = new ZLibStream(stream, CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(data);
        }

        byte[] bytes = stream.ToArray();
        if (breakChecksum)
        {
            // The checksum stands at the end of a zlib stream, so flipping its last byte leaves
            // the compressed data intact.
            bytes[^1] ^= 0xFF;
        }

        return bytes;
    }

    /// <summary>
    /// Writes flags of 1 and then the X position in 16.16 fixed point, where 65536 is 1.0; the
    /// remaining fields are zero.
    /// </summary>
    public static byte[] CelExtra(int preciseX) =>
        Chunk(0x2006, [.. BitConverter.GetBytes(1), .. BitConverter.GetBytes(preciseX), .. new byte[12], .. new byte[16]]);

    /// <summary>A palette from <paramref name="first"/>; a colour with a name gets the name flag.</summary>
    public static byte[] Palette(uint first, params (byte R, byte G, byte B, byte A, string? Name)[] colors)
    {
        var body = new List<byte>();
        body.AddRange(BitConverter.GetBytes((uint)colors.Length));
        body.AddRange(BitConverter.GetBytes(first));
        // The last index is inclusive: three colours from 4 end at 6.
        body.AddRange(BitConverter.GetBytes(first + (uint)colors.Length - 1));
        body.AddRange(new byte[8]);
        foreach ((byte r, byte g, byte b, byte a, string? name) in colors)
        {
            body.AddRange(U16(name is null ? (ushort)0 : (ushort)1));
            body.AddRange([r, g, b, a]);
            if (name is not null)
            {
                body.AddRange(Text(name));
            }
        }

        return Chunk(0x2019, [.. body]);
    }

    public static byte[] UserData(string? text, (byte R, byte G, byte B, byte A)? color = null)
    {
        // Bit 1 announces text and bit 2 a colour. The parts must follow in that order, and with
        // both absent the body is just four zero bytes.
        int flags = (text is null ? 0 : 1) | (color is null ? 0 : 2);
        byte[] body = [.. BitConverter.GetBytes(flags)];
        if (text is not null)
        {
            body = [.. body, .. Text(text)];
        }

        if (color is { } c)
        {
            body = [.. body, c.R, c.G, c.B, c.A];
        }

        return Chunk(0x2020, body);
    }

    public static byte[] Tags(params (ushort From, ushort To, byte Direction, string Name)[] tags)
    {
        var body = new List<byte>(U16((ushort)tags.Length));
        body.AddRange(new byte[8]);
        foreach ((ushort from, ushort to, byte direction, string name) in tags)
        {
            body.AddRange(U16(from));
            body.AddRange(U16(to));
            body.Add(direction);
            body.AddRange(new byte[8]);
            // The same colour for each tag; the reader's test expects 10, 20, 30 back.
            body.AddRange([10, 20, 30, 0]);
            body.AddRange(Text(name));
        }

        return Chunk(0x2018, [.. body]);
    }

    /// <summary>A slice with one key; flags 1 add the nine-patch centre, 2 the pivot.</summary>
    public static byte[] Slice(string name, int flags)
    {
        var body = new List<byte>();
        body.AddRange(BitConverter.GetBytes(1u));
        body.AddRange(BitConverter.GetBytes(flags));
        body.AddRange(BitConverter.GetBytes(0u));
        body.AddRange(Text(name));
        // The key's start frame 0, then origin (-1, 2) and size 3 by 4. The negative value checks
        // that the origin is read as signed.
        foreach (int value in new[] { 0, -1, 2, 3, 4 })
        {
            body.AddRange(BitConverter.GetBytes(value));
        }

        if ((flags & 1) != 0)
        {
            foreach (int value in new[] { 5, 6, 7, 8 })
            {
                body.AddRange(BitConverter.GetBytes(value));
            }
        }

        if ((flags & 2) != 0)
        {
            body.AddRange(BitConverter.GetBytes(9));
            body.AddRange(BitConverter.GetBytes(-10));
        }

        return Chunk(0x2022, [.. body]);
    }

    public static byte[] ColorProfile(ushort type, int fixedGamma, params byte[] icc)
    {
        byte[] body = [.. U16(type), .. U16(1), .. BitConverter.GetBytes(fixedGamma), .. new byte[8]];
        // Only type 2 has a length and profile bytes; for other types the icc argument is ignored.
        if (type == 2)
        {
            body = [.. body, .. BitConverter.GetBytes((uint)icc.Length), .. icc];
        }

        return Chunk(0x2007, body);
    }

    /// <summary>
    /// Writes a single packet. The number of colours is stored in one byte, so pass at most 255.
    /// </summary>
    public static byte[] OldPalette(byte skip, params (byte R, byte G, byte B)[] colors) =>
        Chunk(0x0004, [.. U16(1), skip, (byte)colors.Length, .. colors.SelectMany(c => new[] { c.R, c.G, c.B })]);

    public static byte[] U16(ushort value) => BitConverter.GetBytes(value);
}
