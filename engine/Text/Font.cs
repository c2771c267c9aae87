using System.Buffers.Binary;
using Quarn.Engine.Rendering;

namespace Quarn.Engine.Text;

/// <summary>One glyph of a font atlas, in pixels at the font's rasterised size.</summary>
public readonly record struct Glyph(RectF AtlasRect, float OffsetX, float OffsetY, float Advance)
{
    // OffsetY is the glyph's bottom edge above the baseline (negative below it).
}

/// <summary>
/// A font rasterised at one pixel size into an atlas texture (white, coverage in alpha). Text of other sizes
/// scales the glyphs; a <see cref="FontFamily"/> keeps several sizes and picks the nearest.
/// </summary>
public sealed class Font
{
    private readonly Glyph[] _ascii = new Glyph[128];
    private readonly bool[] _hasAscii = new bool[128];
    private readonly Dictionary<int, Glyph> _others = [];
    private Dictionary<int, float>? _kerning;

    /// <summary>Free pixels kept around every glyph of a rasterised atlas, so outlines can be drawn around them.</summary>
    public const int GlyphPadding = 4;

    // The side of the white block packed with the glyphs.
    private const int SolidBlock = 4;

    internal Font(string name, int pixelSize, float ascent, float descent, float lineHeight, Texture? atlas)
    {
        Name = name;
        PixelSize = pixelSize;
        Ascent = ascent;
        Descent = descent;
        LineHeight = lineHeight;
        Atlas = atlas;
    }

    public string Name { get; }

    /// <summary>The size the glyphs were rasterised at.</summary>
    public int PixelSize { get; }

    /// <summary>Height above the baseline, in pixels at <see cref="PixelSize"/>.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline (positive), in pixels at <see cref="PixelSize"/>.</summary>
    public float Descent { get; }

    public float LineHeight { get; }

    /// <summary>The glyph texture; null for metric-only fonts used headless.</summary>
    public Texture? Atlas { get; }

    /// <summary>Drawn for characters the font lacks.</summary>
    public int FallbackCodepoint { get; init; } = '?';

    internal void Add(int codepoint, Glyph glyph)
    {
        if ((uint)codepoint < 128)
        {
            _ascii[codepoint] = glyph;
            _hasAscii[codepoint] = true;
        }
        else
        {
            _others[codepoint] = glyph;
        }
    }

    /// <summary>Free pixels around each glyph in the atlas (room for an outline); 0 for fonts without padding.</summary>
    public int Padding { get; private init; }

    /// <summary>Whether the font has pair adjustments (kerning) from its file.</summary>
    public bool HasKerning => _kerning is { Count: > 0 };

    /// <summary>The adjustment of the advance between two characters, in pixels at <see cref="PixelSize"/>.</summary>
    public float Kerning(char left, char right) =>
        _kerning != null && _kerning.TryGetValue((left << 16) | right, out float k) ? k : 0f;

    private void ReadKerning(ReadOnlySpan<byte> file, ReadOnlySpan<int> codepoints, float perUnit, TrueTypeMetrics? metrics)
    {
        if (metrics == null || perUnit <= 0)
        {
            return;
        }
        try
        {
            var units = metrics.Kerning(codepoints);
            if (units.Count == 0)
            {
                return;
            }
            _kerning = new Dictionary<int, float>(units.Count);
            foreach (var (pair, value) in units)
            {
                _kerning[pair] = value * perUnit;
            }
        }
        catch (InvalidDataException)
        {
            // A damaged kern table leaves the font without kerning, not without text.
            _kerning = null;
        }
        _ = file;
    }

    public bool HasGlyph(int codepoint) => (uint)codepoint < 128 ? _hasAscii[codepoint] : _others.ContainsKey(codepoint);

    /// <summary>The glyph of a character, or the fallback glyph.</summary>
    public Glyph GetGlyph(int codepoint)
    {
        if ((uint)codepoint < 128 && _hasAscii[codepoint])
        {
            return _ascii[codepoint];
        }
        if (codepoint >= 128 && _others.TryGetValue(codepoint, out var g))
        {
            return g;
        }
        return codepoint != FallbackCodepoint && HasGlyph(FallbackCodepoint) ? GetGlyph(FallbackCodepoint) : default;
    }

    /// <summary>Advance width of a run of text at a size, in pixels, kerning included.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float scale = size / PixelSize;
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            w += GetGlyph(text[i]).Advance * scale;
            if (i + 1 < text.Length && _kerning != null)
            {
                w += Kerning(text[i], text[i + 1]) * scale;
            }
        }
        return w;
    }

    /// <summary>
    /// A font whose every glyph is a full box of half the size in width, ascent 0.8 and descent 0.2 of the size:
    /// text layout can be checked by arithmetic. With graphics, the boxes are drawn solid.
    /// </summary>
    public static Font FixedMetric(Graphics? graphics, int pixelSize = 10, string name = "fixed")
    {
        if (pixelSize < 2 || pixelSize > 256)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelSize));
        }
        int boxW = (int)MathF.Ceiling(pixelSize * 0.5f);
        Texture? atlas = null;
        if (graphics != null)
        {
            var white = new byte[boxW * pixelSize * 4];
            Array.Fill(white, (byte)255);
            atlas = graphics.CreateTexture(boxW, pixelSize, TextureFormat.Rgba32, white, name + " atlas");
            atlas.SolidTexel = new System.Numerics.Vector2(0.5f, 0.5f);
        }
        float advance = pixelSize * 0.5f;
        var font = new Font(name, pixelSize, pixelSize * 0.8f, pixelSize * 0.2f, pixelSize, atlas);
        // Every glyph is the whole atlas: a box of the advance by the full line height.
        var box = new RectF(0, 0, advance, pixelSize);
        for (int c = 32; c < 127; c++)
        {
            bool blank = c == ' ';
            font.Add(c, new Glyph(blank ? default : box, 0, -pixelSize * 0.2f, advance));
        }
        for (int c = 0xA0; c < 0x250; c++)
        {
            font.Add(c, new Glyph(box, 0, -pixelSize * 0.2f, advance));
        }
        return font;
    }

    /// <summary>
    /// Rasterises a TrueType font at a pixel size for the given characters (printable ASCII and Latin-1 when
    /// none are given) and packs the glyphs into one atlas. Needs a backend that can rasterise.
    /// </summary>
    public static Font FromTrueType(Graphics graphics, ReadOnlySpan<byte> file, int pixelSize, string name, ReadOnlySpan<int> codepoints = default) =>
        FromTrueType(graphics, file, [pixelSize], [name], codepoints)[0];

    /// <summary>
    /// Rasterises a TrueType font at several pixel sizes into one shared atlas, so text of every size (and the
    /// plain rectangles around it, through the atlas's white texel) continues one draw. Needs a backend that can
    /// rasterise.
    /// </summary>
    public static Font[] FromTrueType(Graphics graphics, ReadOnlySpan<byte> file, ReadOnlySpan<int> pixelSizes, ReadOnlySpan<string> names, ReadOnlySpan<int> codepoints = default)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        if (pixelSizes.IsEmpty || names.Length != pixelSizes.Length)
        {
            throw new ArgumentException("one name for each pixel size", nameof(names));
        }
        foreach (int size in pixelSizes)
        {
            if (size < 4 || size > 512)
            {
                throw new ArgumentOutOfRangeException(nameof(pixelSizes));
            }
        }
        int[] cps = codepoints.IsEmpty ? DefaultCodepoints() : codepoints.ToArray();
        var perSize = new GlyphBitmap[pixelSizes.Length][];
        var all = new List<GlyphBitmap>();
        for (int s = 0; s < pixelSizes.Length; s++)
        {
            perSize[s] = graphics.Backend.RasterizeFont(file, pixelSizes[s], cps)
                         ?? throw new NotSupportedException("this graphics backend cannot rasterise TrueType fonts");
            all.AddRange(perSize[s]);
        }

        // A white block goes in with the glyphs: plain rectangles drawn beside text sample it and keep text's run.
        var block = new GlyphBitmap { Codepoint = -1, Width = SolidBlock, Height = SolidBlock, Coverage = new byte[SolidBlock * SolidBlock] };
        Array.Fill(block.Coverage, (byte)255);
        all.Add(block);
        GlyphBitmap[] packed = [.. all];

        // Shelf packing with room for outlines between glyphs, into a square that grows until everything fits.
        int side = 128;
        (int X, int Y)[] places;
        const int Pad = GlyphPadding;
        while (!TryPack(packed, side, Pad, out places))
        {
            side *= 2;
            if (side > 4096)
            {
                throw new InvalidOperationException("the glyphs do not fit in a 4096 atlas");
            }
        }
        var pixels = new byte[side * side * 4];
        for (int i = 0; i < packed.Length; i++)
        {
            var b = packed[i];
            var (px, py) = places[i];
            for (int y = 0; y < b.Height; y++)
            {
                // Glyph rows come top-down; the atlas is bottom-up.
                int row = py + (b.Height - 1 - y);
                for (int x = 0; x < b.Width; x++)
                {
                    int d = ((row * side) + px + x) * 4;
                    pixels[d] = pixels[d + 1] = pixels[d + 2] = 255;
                    pixels[d + 3] = b.Coverage[(y * b.Width) + x];
                }
            }
        }
        string atlasName = pixelSizes.Length == 1 ? names[0] + " atlas" : names[0] + " … atlas";
        var atlas = graphics.CreateTexture(side, side, TextureFormat.Rgba32, pixels, atlasName, FilterMode.Bilinear);
        var (bx, by) = places[^1];
        // The block's centre: bilinear samples there read white texels only.
        atlas.SolidTexel = new System.Numerics.Vector2((bx + (SolidBlock * 0.5f)) / side, (by + (SolidBlock * 0.5f)) / side);

        // Advances from the font's own tables: the rasteriser gives blank glyphs other than the space none at all.
        TrueTypeMetrics? metrics = null;
        try
        {
            metrics = TrueTypeMetrics.Read(file);
        }
        catch (InvalidDataException)
        {
        }
        int span = HheaSpan(file) is int h and > 0 ? h : 0;
        var fonts = new Font[pixelSizes.Length];
        int first = 0;
        for (int s = 0; s < pixelSizes.Length; s++)
        {
            int pixelSize = pixelSizes[s];
            var (ascent, descent, gap) = ReadVerticalMetrics(file, pixelSize);
            var font = new Font(names[s], pixelSize, ascent, descent, ascent + descent + gap, atlas) { Padding = Pad };
            float perUnit = span > 0 ? pixelSize / (float)span : 0f;
            var bitmaps = perSize[s];
            for (int i = 0; i < bitmaps.Length; i++)
            {
                var b = bitmaps[i];
                var (px, py) = places[first + i];
                float advance = metrics != null && perUnit > 0 ? (int)(metrics.AdvanceUnits(b.Codepoint) * perUnit) : b.Advance;
                font.Add(b.Codepoint, new Glyph(new RectF(px, py, b.Width, b.Height), b.OffsetX, b.Top - b.Height, advance));
            }
            font.ReadKerning(file, cps, perUnit, metrics);
            fonts[s] = font;
            first += bitmaps.Length;
        }
        return fonts;
    }

    /// <summary>
    /// A font without an atlas whose metrics come from a TrueType file (ascent, descent and line gap from its
    /// <c>hhea</c> table, each character's advance from <c>cmap</c> and <c>hmtx</c>), scaled and rounded as
    /// <see cref="FromTrueType(Graphics, ReadOnlySpan{byte}, int, string, ReadOnlySpan{int})"/> rasterises them: text lays out headless as it will on the device. Glyphs are boxes
    /// of their advance by the line's height.
    /// </summary>
    public static Font FromTrueTypeMetrics(ReadOnlySpan<byte> file, int pixelSize, string name, ReadOnlySpan<int> codepoints = default)
    {
        if (pixelSize < 4 || pixelSize > 512)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelSize));
        }
        var metrics = TrueTypeMetrics.Read(file);
        var (ascent, descent, gap) = ReadVerticalMetrics(file, pixelSize);
        // The rasteriser's scale: the ascent-to-descent span over the pixel size, advances cut to whole pixels.
        float perUnit = HheaSpan(file) is int span and > 0 ? pixelSize / (float)span : 0f;
        var font = new Font(name, pixelSize, ascent, descent, ascent + descent + gap, null);
        int[] cps = codepoints.IsEmpty ? DefaultCodepoints() : codepoints.ToArray();
        foreach (int c in cps)
        {
            float advance = (int)(metrics.AdvanceUnits(c) * perUnit);
            font.Add(c, new Glyph(default, 0, -descent, advance));
        }
        font.ReadKerning(file, cps, perUnit, metrics);
        return font;
    }

    private static int? HheaSpan(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12)
        {
            return null;
        }
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        for (int i = 0; i < tables && 12 + (i * 16) + 16 <= file.Length; i++)
        {
            var rec = file.Slice(12 + (i * 16), 16);
            if (!rec[..4].SequenceEqual("hhea"u8))
            {
                continue;
            }
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            if (offset + 10 > file.Length)
            {
                return null;
            }
            var header = file[(int)offset..];
            return BinaryPrimitives.ReadInt16BigEndian(header[4..]) - BinaryPrimitives.ReadInt16BigEndian(header[6..]);
        }
        return null;
    }

    /// <summary>Shelf packing with <paramref name="pad"/> free pixels (at least one) at the atlas edge and twice that between glyphs.</summary>
    private static bool TryPack(GlyphBitmap[] bitmaps, int side, int pad, out (int X, int Y)[] places)
    {
        places = new (int, int)[bitmaps.Length];
        pad = Math.Max(1, pad);
        int x = pad, y = pad, shelf = 0;
        for (int i = 0; i < bitmaps.Length; i++)
        {
            var b = bitmaps[i];
            if (x + b.Width + pad > side)
            {
                x = pad;
                y += shelf + (2 * pad);
                shelf = 0;
            }
            if (y + b.Height + pad > side || b.Width + (2 * pad) > side)
            {
                return false;
            }
            places[i] = (x, y);
            // Two paddings between neighbours: an outline and the samples around it never reach the next glyph.
            x += b.Width + (2 * pad);
            shelf = Math.Max(shelf, b.Height);
        }
        return true;
    }

    private static int[] DefaultCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (int c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x20AC]);
        return [.. list];
    }

    /// <summary>Ascent, descent and line gap from the font's horizontal header, scaled the way the rasteriser scales.</summary>
    internal static (float Ascent, float Descent, float Gap) ReadVerticalMetrics(ReadOnlySpan<byte> file, int pixelSize)
    {
        if (file.Length >= 12)
        {
            int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
            for (int i = 0; i < tables && 12 + (i * 16) + 16 <= file.Length; i++)
            {
                var rec = file.Slice(12 + (i * 16), 16);
                if (!rec[..4].SequenceEqual("hhea"u8))
                {
                    continue;
                }
                // Kept wide: an offset near 2 GiB would wrap the bounds check.
                long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                if (offset + 10 > file.Length)
                {
                    break;
                }
                var header = file[(int)offset..];
                short asc = BinaryPrimitives.ReadInt16BigEndian(header[4..]);
                short desc = BinaryPrimitives.ReadInt16BigEndian(header[6..]);
                short gap = BinaryPrimitives.ReadInt16BigEndian(header[8..]);
                if (asc - desc <= 0)
                {
                    break;
                }
                // The rasteriser scales so that ascent minus descent spans the pixel size.
                float scale = pixelSize / (float)(asc - desc);
                return (asc * scale, -desc * scale, gap * scale);
            }
        }
        return (pixelSize * 0.8f, pixelSize * 0.2f, 0);
    }
}

/// <summary>
/// One font at several sizes; text takes the nearest size at or above what it needs. A family made by
/// <see cref="FromTrueType(Graphics, byte[], string)"/> rasterises each pixel size the first time it is asked for
/// and keeps it, so text is drawn from glyphs of its size on screen at any canvas or camera scale.
/// </summary>
public sealed class FontFamily
{
    /// <summary>How many sizes a family rasterises on demand before it reuses the nearest it has.</summary>
    public const int MaxRasterisedSizes = 48;

    private readonly List<Font> _sizes = [];
    private readonly Graphics? _graphics;
    private readonly byte[]? _file;
    private readonly int[]? _codepoints;
    private readonly Dictionary<int, Font>? _made;
    private bool _metricsOnly;

    public FontFamily(string name, params Font[] sizes)
    {
        Name = name;
        foreach (var f in sizes)
        {
            Add(f);
        }
    }

    private FontFamily(string name, Graphics graphics, byte[] file, int[]? codepoints)
    {
        Name = name;
        _graphics = graphics;
        _file = file;
        _codepoints = codepoints;
        _made = [];
    }

    /// <summary>
    /// A family that rasterises a TrueType file at every whole pixel size asked for (4 to 512), one atlas per
    /// size, shared by every text that uses the family. Without a device that rasterises, sizes carry the
    /// file's metrics only (headless layout).
    /// </summary>
    public static FontFamily FromTrueType(Graphics graphics, byte[] file, string name) => FromTrueType(graphics, file, name, default);

    /// <inheritdoc cref="FromTrueType(Graphics, byte[], string)"/>
    public static FontFamily FromTrueType(Graphics graphics, byte[] file, string name, ReadOnlySpan<int> codepoints)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        ArgumentNullException.ThrowIfNull(file);
        // The file is read now, so a damaged one fails here rather than at the first draw.
        _ = Font.FromTrueTypeMetrics(file, 16, name, codepoints);
        return new FontFamily(name, graphics, file, codepoints.IsEmpty ? null : codepoints.ToArray());
    }

    public string Name { get; }

    /// <summary>Whether sizes are rasterised when first asked for.</summary>
    public bool RasterisesOnDemand => _file != null;

    public void Add(Font font)
    {
        int i = 0;
        while (i < _sizes.Count && _sizes[i].PixelSize < font.PixelSize)
        {
            i++;
        }
        _sizes.Insert(i, font);
    }

    /// <summary>The smallest size at least <paramref name="size"/>, else the largest.</summary>
    public Font Pick(float size)
    {
        if (_made != null)
        {
            return PickMade(size);
        }
        if (_sizes.Count == 0)
        {
            throw new InvalidOperationException($"font family '{Name}' has no sizes");
        }
        for (int i = 0; i < _sizes.Count; i++)
        {
            if (_sizes[i].PixelSize >= size)
            {
                return _sizes[i];
            }
        }
        return _sizes[^1];
    }

    private Font PickMade(float size)
    {
        int px = float.IsFinite(size) ? Math.Clamp((int)MathF.Ceiling(size - 0.001f), 4, 512) : 16;
        if (_made!.TryGetValue(px, out var font))
        {
            return font;
        }
        if (_made.Count >= MaxRasterisedSizes)
        {
            // Enough atlases: the nearest size kept stands in (scaled), as a family of fixed sizes would.
            _made[px] = font = PickFixed(px);
            return font;
        }
        string name = Name + " " + px.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!_metricsOnly)
        {
            try
            {
                font = Font.FromTrueType(_graphics!, _file, px, name, _codepoints);
            }
            catch (NotSupportedException)
            {
                _metricsOnly = true;
            }
        }
        font ??= Font.FromTrueTypeMetrics(_file, px, name, _codepoints);
        _made[px] = font;
        Add(font);
        return font;
    }

    private Font PickFixed(int px)
    {
        for (int i = 0; i < _sizes.Count; i++)
        {
            if (_sizes[i].PixelSize >= px)
            {
                return _sizes[i];
            }
        }
        return _sizes[^1];
    }
}
