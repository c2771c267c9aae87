/*
 * Decodes a PNG held in memory to an RGBA32 array, with Decode doing the work in two stages. The
 * chunk loop first gathers the header, the palette and transparency slices, and the IDAT payloads
 * joined in one stream. RawSize then gives the exact inflated length, and each pass is unfiltered
 * in place in that buffer before Pixels.Write converts its samples. RawSize and the pass loop must
 * agree on PassLength and RowBytes, because the loop finds each pass by a running offset alone.
 * Input that fails a check raises InvalidDataException, and nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;

namespace Quarn.Engine.Imaging;

/// <summary>
/// The PNG reader behind <see cref="Png.Decode(ReadOnlySpan{byte}, out int, out int, bool, PngLimits)"/>: one pass
/// over the chunks (names, lengths and checksums checked), the header's size held to the limits and to what the
/// image data can hold, then inflating, unfiltering and turning samples of any depth into RGBA32.
/// </summary>
internal static class PngDecoder
{
    // Deflate packs at most about 1032 bytes into one, so a header claiming more than the data can hold is
    // refused before the image is allocated.
    private const long MaxDeflateRatio = 1040;

    // Adam7: where each of the seven passes starts and how far apart its pixels are.
    private static readonly int[] s_passX = [0, 4, 0, 2, 0, 1, 0];
    private static readonly int[] s_passY = [0, 0, 4, 0, 2, 0, 1];
    private static readonly int[] s_passDx = [8, 8, 4, 4, 2, 2, 1];
    private static readonly int[] s_passDy = [8, 8, 8, 4, 4, 2, 2];

    public static byte[] Decode(ReadOnlySpan<byte> file, out int width, out int height, bool bottomUp, PngLimits limits)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Png.Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        width = height = 0;
        Header header = default;
        bool seenHeader = false;
        ReadOnlySpan<byte> palette = default;
        ReadOnlySpan<byte> transparency = default;
        bool hasTransparency = false;
        // The image data is one zlib stream that may be split over several IDAT chunks at
        // arbitrary points, so the pieces are joined before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos < file.Length)
        {
            // Twelve bytes is the smallest chunk: a four-byte length, a four-byte name, no data
            // and a four-byte checksum.
            if (file.Length - pos < 12)
            {
                throw new InvalidDataException("a PNG chunk runs past the end of the file");
            }

            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[pos..]);
            // The check above keeps the subtraction from going negative, and comparing unsigned
            // refuses lengths of 2^31 and more. The casts of length to int below depend on this.
            if (length > (uint)(file.Length - pos - 12))
            {
                throw new InvalidDataException("a PNG chunk runs past the end of the file");
            }

            ReadOnlySpan<byte> type = file.Slice(pos + 4, 4);
            ReadOnlySpan<byte> data = file.Slice(pos + 8, (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 8 + (int)length)..]);
            pos += 12 + (int)length;
            if (!IsChunkName(type))
            {
                throw new InvalidDataException("a PNG chunk has no valid name");
            }

            // The checksum covers the name and the data but not the length. It is tested before
            // the chunk is interpreted, so a damaged chunk of an unknown kind also fails the
            // decode.
            if ((Png.Crc(Png.Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu) != stored)
            {
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "PNG chunk {0} fails its checksum", Name(type)));
            }

            // Forcing IHDR to come first means the tRNS branch below can already rely on
            // header.ColourType.
            if (!seenHeader && !type.SequenceEqual("IHDR"u8))
            {
                throw new InvalidDataException("PNG header missing");
            }

            if (type.SequenceEqual("IHDR"u8))
            {
                if (seenHeader)
                {
                    throw new InvalidDataException("PNG with two headers");
                }

                header = Header.Read(data, limits);
                seenHeader = true;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                // A palette holds 1 to 256 colours of three bytes, so 6 bytes give two colours
                // while 7 or 771 are refused.
                if (length == 0 || length % 3 != 0 || length > 256 * 3)
                {
                    throw new InvalidDataException("PNG palette of a wrong length");
                }

                palette = data;
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                transparency = data;
                // Grey needs one 16-bit value and RGB three. A shorter chunk is ignored rather
                // than refused, and these minimum lengths are what let the Pixels constructor read
                // the key without checking again.
                hasTransparency = header.ColourType switch
                {
                    0 => length >= 2,
                    2 => length >= 6,
                    3 => true,
                    // Images with an alpha channel need no transparent colour.
                    _ => false,
                };
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                idat.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                // Bytes after IEND are not looked at. A file that ends on a chunk boundary without
                // IEND also leaves the loop normally.
                break;
            }
            else if ((type[0] & 0x20) == 0)
            {
                // Bit 0x20 is the lower-case bit of an ASCII letter. A capital first letter marks
                // a chunk the reader must understand, while an unknown one such as gAMA falls
                // through and is skipped.
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "PNG chunk {0} is critical and unknown", Name(type)));
            }
        }

        if (!seenHeader)
        {
            throw new InvalidDataException("PNG header missing");
        }

        if (idat.Length == 0)
        {
            throw new InvalidDataException("PNG without image data");
        }

        if (header.ColourType == 3 && palette.IsEmpty)
        {
            throw new InvalidDataException("palette image without a palette");
        }

        long rawSize = RawSize(in header);
        // The default limits stay well below this bound (64 Mi pixels need 256 MiB), but a
        // caller's own PngLimits may allow more than one array can hold.
        if ((long)header.Width * header.Height * 4 > Array.MaxLength)
        {
            throw new InvalidDataException("PNG image too large for one array");
        }

        // The extra 4096 bytes give slack to very small streams: 100 compressed bytes may claim up
        // to 100 * 1040 + 4096 = 108096 raw bytes.
        if (rawSize > (idat.Length * MaxDeflateRatio) + 4096 || rawSize > Array.MaxLength)
        {
            throw new InvalidDataException("PNG image data is short");
        }

        byte[] raw = new byte[rawSize];
        // Writing left the position at the end, so without the rewind the inflater would find no
        // data.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            // A decompressing stream may return less than asked per read, so this keeps reading
            // until the buffer is full or the data ends. Inflated bytes beyond rawSize are not
            // read.
            if (z.ReadAtLeast(raw, raw.Length, throwOnEndOfStream: false) < raw.Length)
            {
                throw new InvalidDataException("PNG image data is short");
            }
        }

        width = header.Width;
        height = header.Height;
        var pixels = new Pixels(in header, palette, hasTransparency ? transparency : default, hasTransparency);
        byte[] rgba = new byte[(long)width * height * 4];
        int offset = 0;
        int passes = header.Interlaced ? 7 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            // An image without interlacing is handled as a single pass that starts at 0,0 with a
            // step of 1.
            int x0 = header.Interlaced ? s_passX[pass] : 0, y0 = header.Interlaced ? s_passY[pass] : 0;
            int dx = header.Interlaced ? s_passDx[pass] : 1, dy = header.Interlaced ? s_passDy[pass] : 1;
            int passWidth = PassLength(width, x0, dx), passHeight = PassLength(height, y0, dy);
            // An empty pass has no bytes in the data, not even filter bytes, and RawSize skips it
            // likewise. A 1x1 interlaced image has pixels in the first pass only.
            if (passWidth == 0 || passHeight == 0)
            {
                continue;
            }

            int rowBytes = header.RowBytes(passWidth);
            // Each row carries one filter byte in front of its samples, hence rowBytes + 1.
            Span<byte> block = raw.AsSpan(offset, (rowBytes + 1) * passHeight);
            offset += block.Length;
            // Filtering starts afresh in each pass. Handing over only this pass's block makes its
            // first row see zeros above it instead of the previous pass's last row.
            Unfilter(block, rowBytes, passHeight, header.FilterStep);
            for (int y = 0; y < passHeight; y++)
            {
                ReadOnlySpan<byte> row = block.Slice((y * (rowBytes + 1)) + 1, rowBytes);
                int imageY = y0 + (y * dy);
                // With bottomUp and a height of 4, image row 0 lands in output row 3.
                int target = (bottomUp ? height - 1 - imageY : imageY) * width * 4;
                for (int x = 0; x < passWidth; x++)
                {
                    pixels.Write(row, x, rgba.AsSpan(target + ((x0 + (x * dx)) * 4), 4));
                }
            }
        }

        return rgba;
    }

    /// <summary>
    /// Counts the pixels of a pass along one side, rounding up so that a partial step still counts.
    /// Size 10, start 4, step 8 gives (6 + 7) / 8 = 1; size 4 gives 0, as the pass starts outside
    /// the image.
    /// </summary>
    private static int PassLength(int size, int start, int step) => size > start ? (size - start + step - 1) / step : 0;

    /// <summary>
    /// Length of the inflated data, filter bytes included: a 5x5 RGBA image of 8 bits takes (20 +
    /// 1) * 5 = 105 bytes. An interlaced image sums its non-empty passes, whose rows are each
    /// rounded up to whole bytes.
    /// </summary>
    private static long RawSize(in Header header)
    {
        if (!header.Interlaced)
        {
            return ((long)header.RowBytes(header.Width) + 1) * header.Height;
        }

        long size = 0;
        for (int pass = 0; pass < 7; pass++)
        {
            int passWidth = PassLength(header.Width, s_passX[pass], s_passDx[pass]);
            int passHeight = PassLength(header.Height, s_passY[pass], s_passDy[pass]);
            if (passWidth > 0 && passHeight > 0)
            {
                size += ((long)header.RowBytes(passWidth) + 1) * passHeight;
            }
        }

        return size;
    }

    /// <summary>
    /// Restores the rows in place. The order, top to bottom and left to right, matters because
    /// every prediction reads neighbours that must already be restored.
    /// </summary>
    private static void Unfilter(Span<byte> block, int rowBytes, int rows, int step)
    {
        for (int y = 0; y < rows; y++)
        {
            int row = y * (rowBytes + 1);
            // Negative for the first row; the y > 0 tests below keep it from being used as an
            // index.
            int prev = row - rowBytes - 1;
            byte filter = block[row];
            if (filter > 4)
            {
                throw new InvalidDataException("unknown PNG row filter");
            }

            for (int x = 0; x < rowBytes; x++)
            {
                int i = row + 1 + x;
                // The neighbours are a to the left, b above and c above left, each 0 where it
                // falls outside the block.
                int a = x >= step ? block[i - step] : 0;
                int b = y > 0 ? block[prev + 1 + x] : 0;
                int c = y > 0 && x >= step ? block[prev + 1 + x - step] : 0;
                // The byte casts wrap modulo 256, as the filters require: 200 + 100 becomes 44.
                // The average is taken on ints before that, so 200 and 100 predict 150.
                block[i] = filter switch
                {
                    0 => block[i],
                    1 => (byte)(block[i] + a),
                    2 => (byte)(block[i] + b),
                    3 => (byte)(block[i] + ((a + b) >> 1)),
                    _ => (byte)(block[i] + Paeth(a, b, c)),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 50, b = 60,
    /// c = 50 the estimate is 60, so b is chosen. Changing the tie order would corrupt images.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static bool IsChunkName(ReadOnlySpan<byte> type)
    {
        foreach (byte b in type)
        {
            if (!char.IsAsciiLetter((char)b))
            {
                return false;
            }
        }

        return true;
    }

    private static string Name(ReadOnlySpan<byte> type) => System.Text.Encoding.ASCII.GetString(type);

    /// <summary>The image header, checked on reading.</summary>
    private readonly struct Header
    {
        private Header(int width, int height, int bitDepth, int colourType, bool interlaced)
        {
            Width = width;
            Height = height;
            BitDepth = bitDepth;
            ColourType = colourType;
            Interlaced = interlaced;
            Channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        }

        public int Width { get; }

        public int Height { get; }

        public int BitDepth { get; }

        public int ColourType { get; }

        public bool Interlaced { get; }

        public int Channels { get; }

        /// <summary>The distance in bytes to the same sample of the pixel before, at least 1.</summary>
        public int FilterStep => Math.Max(1, Channels * BitDepth / 8);

        /// <summary>
        /// Rounds up to whole bytes, since rows start on a byte boundary: 10 pixels of 1 bit take
        /// (10 + 7) / 8 = 2 bytes.
        /// </summary>
        public int RowBytes(int pixels) => (int)((((long)pixels * Channels * BitDepth) + 7) / 8);

        public static Header Read(ReadOnlySpan<byte> data, PngLimits limits)
        {
            if (data.Length != 13)
            {
                throw new InvalidDataException("PNG header of a wrong length");
            }

            // Read as signed, so a stored size of 2^31 or more turns negative and is refused by
            // the range check below.
            int width = BinaryPrimitives.ReadInt32BigEndian(data);
            int height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
            int bitDepth = data[8];
            int colourType = data[9];
            if (width <= 0 || height <= 0)
            {
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "PNG size {0}x{1} is out of range", width, height));
            }

            if (width > limits.MaxSide || height > limits.MaxSide || (long)width * height > limits.MaxPixels)
            {
                throw new InvalidDataException(string.Format(
                    CultureInfo.InvariantCulture,
                    "PNG size {0}x{1} is over the largest image read ({2} per side, {3} pixels)",
                    width,
                    height,
                    limits.MaxSide,
                    limits.MaxPixels));
            }

            bool depthFits = colourType switch
            {
                0 => bitDepth is 1 or 2 or 4 or 8 or 16,
                3 => bitDepth is 1 or 2 or 4 or 8,
                2 or 4 or 6 => bitDepth is 8 or 16,
                _ => throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "PNG colour type {0} is unknown", colourType)),
            };
            if (!depthFits)
            {
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "PNG bit depth {0} is not allowed with colour type {1}", bitDepth, colourType));
            }

            if (data[10] != 0 || data[11] != 0 || data[12] > 1)
            {
                throw new InvalidDataException("PNG compression, filter or interlace method is unknown");
            }

            return new Header(width, height, bitDepth, colourType, data[12] == 1);
        }
    }

    /// <summary>Turns the samples of one pixel into RGBA32, with the palette and the transparent colour.</summary>
    private readonly ref struct Pixels
    {
        private readonly int _depth;
        private readonly int _colourType;
        private readonly int _channels;
        /// <summary>
        /// Largest value a sample can have, used both as a bit mask and as the divisor when
        /// scaling: 15 for 4 bits.
        /// </summary>
        private readonly int _max;
        private readonly ReadOnlySpan<byte> _palette;
        private readonly ReadOnlySpan<byte> _alphas;
        private readonly bool _keyed;
        private readonly int _keyR;
        private readonly int _keyG;
        private readonly int _keyB;

        public Pixels(in Header header, ReadOnlySpan<byte> palette, ReadOnlySpan<byte> transparency, bool hasTransparency)
        {
            _depth = header.BitDepth;
            _colourType = header.ColourType;
            _channels = header.Channels;
            _max = (1 << _depth) - 1;
            _palette = palette;
            // The same chunk has two meanings: a list of alphas by index for palette images, or
            // one fully transparent colour for grey and RGB.
            _alphas = header.ColourType == 3 ? transparency : default;
            _keyed = hasTransparency && header.ColourType is 0 or 2;
            if (_keyed)
            {
                // The transparent colour is given in 16 bits; only the image's own depth of it counts.
                _keyR = BinaryPrimitives.ReadUInt16BigEndian(transparency) & _max;
                _keyG = header.ColourType == 2 ? BinaryPrimitives.ReadUInt16BigEndian(transparency[2..]) & _max : _keyR;
                _keyB = header.ColourType == 2 ? BinaryPrimitives.ReadUInt16BigEndian(transparency[4..]) & _max : _keyR;
            }
        }

        public void Write(ReadOnlySpan<byte> row, int x, Span<byte> rgba)
        {
            int first = x * _channels;
            switch (_colourType)
            {
                case 0:
                {
                    int v = Sample(row, first);
                    rgba[0] = rgba[1] = rgba[2] = To8(v);
                    // The key is compared at the image's full depth, before To8, so 16-bit greys
                    // that share a high byte are still told apart.
                    rgba[3] = _keyed && v == _keyR ? (byte)0 : (byte)255;
                    break;
                }

                case 2:
                {
                    int r = Sample(row, first), g = Sample(row, first + 1), b = Sample(row, first + 2);
                    rgba[0] = To8(r);
                    rgba[1] = To8(g);
                    rgba[2] = To8(b);
                    rgba[3] = _keyed && r == _keyR && g == _keyG && b == _keyB ? (byte)0 : (byte)255;
                    break;
                }

                case 3:
                {
                    int index = Sample(row, first);
                    // The depth may allow more indices than the palette has colours: with two
                    // colours (6 bytes), index 2 gives 8 >= 6 and is refused.
                    if ((index * 3) + 2 >= _palette.Length)
                    {
                        throw new InvalidDataException("palette index out of range");
                    }

                    rgba[0] = _palette[index * 3];
                    rgba[1] = _palette[(index * 3) + 1];
                    rgba[2] = _palette[(index * 3) + 2];
                    // The alpha list may be shorter than the palette; the remaining colours are
                    // opaque.
                    rgba[3] = index < _alphas.Length ? _alphas[index] : (byte)255;
                    break;
                }

                case 4:
                    rgba[0] = rgba[1] = rgba[2] = To8(Sample(row, first));
                    rgba[3] = To8(Sample(row, first + 1));
                    break;
                // Only colour type 6, RGBA, gets here, because Header.Read refuses unknown types.
                default:
                    rgba[0] = To8(Sample(row, first));
                    rgba[1] = To8(Sample(row, first + 1));
                    rgba[2] = To8(Sample(row, first + 2));
                    rgba[3] = To8(Sample(row, first + 3));
                    break;
            }
        }

        /// <summary>
        /// The index counts samples, not pixels. Samples under 8 bits are packed from the high bit
        /// down: at depth 2, index 5 starts at bit 10, so byte 1 is shifted right by 8 - 2 - 2 = 4
        /// and masked with 3.
        /// </summary>
        private int Sample(ReadOnlySpan<byte> row, int index) => _depth switch
        {
            8 => row[index],
            16 => (row[index * 2] << 8) | row[(index * 2) + 1],
            _ => (row[(index * _depth) >> 3] >> (8 - _depth - ((index * _depth) & 7))) & _max,
        };

        // 16-bit samples keep their high byte; fewer bits are spread over the whole byte range.
        private byte To8(int v) => _depth switch
        {
            8 => (byte)v,
            16 => (byte)(v >> 8),
            _ => (byte)(v * 255 / _max),
        };
    }
}
