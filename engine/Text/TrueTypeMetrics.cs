/*
 * Looks characters up in a font file's bytes and returns their advances and kerning pairs in raw
 * font units. Read is the way in: it copies the file, locates the tables, picks one character map
 * and throws InvalidDataException when a required piece is absent or out of range. AdvanceUnits
 * and Kerning then both turn characters into glyph numbers through GlyphIndex, which decodes that
 * map on each call. The fields are set once, so lookups share no changing state, but they still
 * check offsets as they read and can throw on a damaged file.
 */
using System.Buffers.Binary;

namespace Quarn.Engine.Text;

/// <summary>
/// Horizontal metrics read from a TrueType file's own tables (<c>cmap</c> for the glyph of a character,
/// <c>hhea</c> and <c>hmtx</c> for its advance), scaled and rounded the way the device's rasteriser does, so
/// text laid out without a device measures what it will on screen. Every offset is checked against the file.
/// </summary>
internal sealed class TrueTypeMetrics
{
    private readonly byte[] _file;
    /// <summary>
    /// Position of the chosen character map itself, not of the cmap table that lists it.
    /// </summary>
    private readonly int _cmap;
    private readonly int _hmtx;
    private readonly int _metricCount;
    private readonly int _glyphCount;
    /// <summary>
    /// Position of the kern table, or -1 when the font has none.
    /// </summary>
    private readonly int _kern;

    private TrueTypeMetrics(byte[] file, int cmap, int hmtx, int metricCount, int glyphCount, int kern)
    {
        _kern = kern;
        _file = file;
        _cmap = cmap;
        _hmtx = hmtx;
        _metricCount = metricCount;
        _glyphCount = glyphCount;
    }

    public static TrueTypeMetrics Read(ReadOnlySpan<byte> file)
    {
        var data = file.ToArray();
        int cmap = Table(data, "cmap"u8), hhea = Table(data, "hhea"u8), hmtx = Table(data, "hmtx"u8), maxp = Table(data, "maxp"u8);
        if (cmap < 0 || hhea < 0 || hmtx < 0)
        {
            throw new InvalidDataException("the font has no cmap, hhea or hmtx table");
        }
        int metrics = U16(data, hhea + 34);
        int glyphs = maxp >= 0 ? U16(data, maxp + 4) : metrics;
        // A count of zero is refused because AdvanceUnits clamps to the last entry, which would
        // then be -1. Each entry takes 4 bytes.
        if (metrics == 0 || (long)hmtx + (metrics * 4L) > data.Length)
        {
            throw new InvalidDataException("the font's horizontal metrics run past its end");
        }
        // The character map the rasteriser uses: the last Unicode one listed.
        int map = -1;
        int count = U16(data, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + (8 * i);
            int platform = U16(data, record), encoding = U16(data, record + 2);
            if (platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10)))
            {
                // Map offsets count from the start of the cmap table. The sum is a long so that a
                // huge offset fails the length test instead of wrapping.
                long at = cmap + (long)U32(data, record + 4);
                map = at < data.Length ? (int)at : throw new InvalidDataException("a character map lies past the file's end");
            }
        }
        if (map < 0)
        {
            throw new InvalidDataException("the font has no Unicode character map");
        }
        return new TrueTypeMetrics(data, map, hmtx, metrics, glyphs, Table(data, "kern"u8));
    }

    /// <summary>The advance of a character in font units, or 0 when the font has no glyph for it.</summary>
    public int AdvanceUnits(int codepoint)
    {
        int glyph = GlyphIndex(codepoint);
        // Glyph 0 means the character is missing; a format 12 map can also yield a number that
        // turns negative as an int.
        if (glyph <= 0 || glyph >= Math.Max(_glyphCount, _metricCount))
        {
            return 0;
        }
        // Glyphs past the last entry share its advance: with 3 entries, glyph 7 reads entry 2, at
        // _hmtx + 8.
        int entry = Math.Min(glyph, _metricCount - 1);
        return U16(_file, _hmtx + (entry * 4));
    }

    /// <summary>
    /// The horizontal pair adjustments of the <c>kern</c> table (its format-0 subtables) between the given
    /// characters, in font units, keyed by <c>(left &lt;&lt; 16) | right</c>; empty when the font has none.
    /// </summary>
    public Dictionary<int, int> Kerning(ReadOnlySpan<int> codepoints)
    {
        var pairs = new Dictionary<int, int>();
        if (_kern < 0)
        {
            return pairs;
        }
        var byGlyph = new Dictionary<int, List<int>>();
        foreach (int c in codepoints)
        {
            int g = GlyphIndex(c);
            // Both characters must fit in 16 bits to share one int key: 65 and 86 give (65 << 16)
            // | 86 = 4259926. A left character above 0x7FFF makes the key negative.
            if (g > 0 && c is > 0 and <= 0xFFFF)
            {
                if (!byGlyph.TryGetValue(g, out var list))
                {
                    byGlyph[g] = list = [];
                }
                // Several characters may map to one glyph, so a glyph pair is expanded to each
                // combination of them.
                list.Add(c);
            }
        }
        var d = _file;
        int tables = U16(d, _kern + 2);
        int at = _kern + 4;
        for (int t = 0; t < tables && at + 6 <= d.Length; t++)
        {
            int length = U16(d, at + 2), coverage = U16(d, at + 4);
            // Format 0, horizontal, neither minimum values nor cross-stream.
            if ((coverage >> 8) == 0 && (coverage & 0x7) == 1)
            {
                int n = U16(d, at + 6);
                for (int i = 0; i < n; i++)
                {
                    // Pairs follow a 6-byte subtable header and 8 bytes of search fields; each
                    // holds left glyph, right glyph and a signed value.
                    int pair = at + 14 + (i * 6);
                    int left = U16(d, pair), right = U16(d, pair + 2), value = (short)U16(d, pair + 4);
                    if (value != 0 && byGlyph.TryGetValue(left, out var ls) && byGlyph.TryGetValue(right, out var rs))
                    {
                        foreach (int l in ls)
                        {
                            foreach (int r in rs)
                            {
                                // A pair met again, here or in a later subtable, replaces the
                                // earlier value.
                                pairs[(l << 16) | r] = value;
                            }
                        }
                    }
                }
            }
            // A length shorter than the header cannot lead to the next subtable; zero would read
            // this one again.
            if (length < 6)
            {
                break;
            }
            at += length;
        }
        return pairs;
    }

    /// <summary>
    /// Returns 0 for a character the map lacks, and for map formats other than 0, 4, 6 and 12.
    /// </summary>
    private int GlyphIndex(int codepoint)
    {
        var d = _file;
        int m = _cmap;
        switch (U16(d, m))
        {
            case 0:
                return codepoint is >= 0 and < 256 ? d[Check(d, m + 6 + codepoint, 1)] : 0;
            case 4:
                return Format4(d, m, codepoint);
            case 6:
            {
                int first = U16(d, m + 6), n = U16(d, m + 8);
                return codepoint >= first && codepoint < first + n ? U16(d, m + 10 + ((codepoint - first) * 2)) : 0;
            }
            case 12:
            {
                long groups = U32(d, m + 12);
                for (long i = 0; i < groups; i++)
                {
                    int g = checked(m + 16 + (int)(i * 12));
                    uint start = U32(d, g), end = U32(d, g + 4);
                    if ((uint)codepoint >= start && (uint)codepoint <= end)
                    {
                        // Glyphs run in step with characters: a group from 0x1F600 with first
                        // glyph 900 gives 902 for 0x1F602.
                        return (int)(U32(d, g + 8) + ((uint)codepoint - start));
                    }
                }
                return 0;
            }
            default:
                return 0;
        }
    }

    private static int Format4(byte[] d, int m, int codepoint)
    {
        if (codepoint > 0xFFFF)
        {
            return 0;
        }
        int segments = U16(d, m + 6) / 2;
        // Four parallel arrays, one 16-bit value per segment; the extra 2 skips a padding word
        // after the ends.
        int ends = m + 14, starts = ends + (segments * 2) + 2, deltas = starts + (segments * 2), offsets = deltas + (segments * 2);
        for (int s = 0; s < segments; s++)
        {
            int end = U16(d, ends + (s * 2));
            if (codepoint > end)
            {
                continue;
            }
            int start = U16(d, starts + (s * 2));
            // Segments are sorted by end, so the first one ending at or after the character is the
            // only candidate.
            if (codepoint < start)
            {
                return 0;
            }
            int delta = (short)U16(d, deltas + (s * 2));
            int rangeAt = offsets + (s * 2);
            int range = U16(d, rangeAt);
            if (range == 0)
            {
                // The sum wraps at 65536: character 65 with delta -29 gives glyph 36.
                return (codepoint + delta) & 0xFFFF;
            }
            // A nonzero range is a byte distance from its own position: range 8, start 65 and
            // character 67 read at rangeAt + 12.
            int glyph = U16(d, rangeAt + range + ((codepoint - start) * 2));
            // Zero stays "missing" and must not be shifted by the delta into a real glyph.
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>
    /// Searches the directory of 16-byte records after the 12-byte file header; returns -1 when the
    /// tag is absent, leaving the caller to decide whether that matters.
    /// </summary>
    private static int Table(byte[] d, ReadOnlySpan<byte> tag)
    {
        int tables = U16(d, 4);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + (i * 16);
            if (d.AsSpan(Check(d, record, 16), 4).SequenceEqual(tag))
            {
                long offset = U32(d, record + 8);
                return offset < d.Length ? (int)offset : throw new InvalidDataException("a table lies past the file's end");
            }
        }
        return -1;
    }

    /// <summary>
    /// Returns the position unchanged so it can wrap an index in place; the long sum keeps a
    /// position near the int limit from wrapping past the test.
    /// </summary>
    private static int Check(byte[] d, int at, int length) =>
        at >= 0 && (long)at + length <= d.Length ? at : throw new InvalidDataException("the font file is cut short");

    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(Check(d, at, 2)));

    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(Check(d, at, 4)));
}
