using System.Numerics;
using Quarn.Engine.Rendering;

namespace Quarn.Engine.Text;

/// <summary>A named set of sprites that rich text shows inline with <c>&lt;sprite name="…"&gt;</c>.</summary>
public sealed class SpriteSheet
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteSheet(string name) => Name = name;

    public string Name { get; }

    public void Add(string name, Sprite sprite) => _sprites[name] = sprite;

    public bool TryGet(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);
}

/// <summary>A glyph, inline sprite or strike line placed by layout, in the label's space (origin at the box's top-left, y up).</summary>
public readonly record struct PlacedQuad(RectF Rect, Texture? Texture, Vector2 UvMin, Vector2 UvMax, Rgba Color, int Link, int Line);

/// <summary>Where a line ended up.</summary>
public readonly record struct LineInfo(int FirstQuad, int QuadCount, float Width, float Top, float Height, float Baseline);

/// <summary>What a placed glyph was made from, so it can be drawn again from the font of its size on screen.</summary>
internal readonly record struct GlyphSource(char Char, float Size, Vector2 Offset);

/// <summary>
/// Breaks parsed rich text into lines and places every quad (kerning where the font has it), and draws them
/// with glyphs rasterised at their size on the target.
/// </summary>
public sealed class TextLayout
{
    /// <summary>The material property (float, pixels) by which an outline material widens each glyph's quad.</summary>
    public const string OutlineWidthProperty = "_OutlineWidth";

    private readonly List<PlacedQuad> _quads;
    private readonly List<LineInfo> _lines;
    private readonly List<GlyphSource> _sources;

    public TextLayout()
        : this(0)
    {
    }

    /// <summary>
    /// A layout with room for <paramref name="quads"/> glyphs and sprites made up front: a label taken from a pool
    /// lays out its first text of that length without allocating. Longer text grows the room once, and it stays.
    /// </summary>
    public TextLayout(int quads)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(quads);
        _quads = new(quads);
        _sources = new(quads);
        _lines = new(quads > 0 ? 4 : 0);
    }

    /// <summary>Makes room for <paramref name="quads"/> glyphs and sprites now, so text of that length lays out without allocating.</summary>
    public void Reserve(int quads)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(quads);
        _quads.EnsureCapacity(quads);
        _sources.EnsureCapacity(quads);
        _lines.EnsureCapacity(4);
    }

    public IReadOnlyList<PlacedQuad> Quads => _quads;

    public IReadOnlyList<LineInfo> Lines => _lines;

    /// <summary>The family of the last layout.</summary>
    public FontFamily? Family { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines together.</summary>
    public float Height { get; private set; }

    /// <summary>The bounds of what was placed (glyph boxes, sprites), in the label's space.</summary>
    public RectF Bounds { get; private set; }

    /// <summary>
    /// Lays the items out in a box of <paramref name="boxWidth"/> by <paramref name="boxHeight"/> (from its top-left,
    /// y going up, so lines have negative y). Without wrapping the width only aligns.
    /// </summary>
    public void Layout(List<TextItem> items, FontFamily family, SpriteSheet? sprites, float boxWidth, float boxHeight,
        bool wrap, Alignment anchor, bool rightToLeft, float lineSpacing = 1f)
    {
        _quads.Clear();
        _lines.Clear();
        _sources.Clear();
        Family = family;
        float top = 0;
        float maxWidth = 0;
        int i = 0;
        while (i <= items.Count)
        {
            int end = BreakLine(items, i, family, sprites, wrap ? boxWidth : float.PositiveInfinity, out int next);
            top = PlaceLine(items, i, end, family, sprites, top, lineSpacing, out float w);
            maxWidth = MathF.Max(maxWidth, w);
            if (next >= items.Count)
            {
                // A break at the very end still starts a (blank) last line.
                if (end < items.Count)
                {
                    top = PlaceLine(items, items.Count, items.Count, family, sprites, top, lineSpacing, out _);
                }
                break;
            }
            i = next;
        }
        Width = maxWidth;
        Height = -top;

        // Alignment: per line horizontally, the block vertically.
        float v = ((int)anchor / 3) switch
        {
            0 => 0,
            1 => (boxHeight - Height) * 0.5f,
            _ => boxHeight - Height,
        };
        float hf = ((int)anchor % 3) * 0.5f;
        // Without a box width the lines align with each other across the widest.
        float alignWidth = float.IsFinite(boxWidth) ? boxWidth : maxWidth;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float dx = (alignWidth - line.Width) * hf;
            if (!float.IsFinite(dx))
            {
                dx = 0;
            }
            for (int q = line.FirstQuad; q < line.FirstQuad + line.QuadCount; q++)
            {
                var pq = _quads[q];
                var r = pq.Rect;
                float x = rightToLeft ? line.Width - (r.X + r.Width) : r.X;
                var moved = new RectF(x + dx, r.Y - v, r.Width, r.Height);
                _quads[q] = pq with { Rect = moved };
                min = Vector2.Min(min, moved.Min);
                max = Vector2.Max(max, moved.Max);
            }
            _lines[l] = line with { Top = line.Top - v, Baseline = line.Baseline - v };
        }
        Bounds = _quads.Count > 0 ? RectF.FromMinMax(min, max) : new RectF(0, -v, 0, 0);
    }

    /// <summary>The pen's advance over item <paramref name="i"/>, with the kerning toward the next glyph before <paramref name="limit"/>.</summary>
    private static float Advance(List<TextItem> items, int i, int limit, FontFamily family, SpriteSheet? sprites, float penX)
    {
        var item = items[i];
        switch (item.Kind)
        {
            case TextItemKind.Glyph:
                var font = family.Pick(item.Size);
                float adv = font.GetGlyph(item.Char).Advance;
                if (i + 1 < limit && font.HasKerning)
                {
                    var next = items[i + 1];
                    if (next.Kind == TextItemKind.Glyph && next.Size == item.Size)
                    {
                        adv += font.Kerning(item.Char, next.Char);
                    }
                }
                return adv * item.Size / font.PixelSize;
            case TextItemKind.Sprite:
                return sprites != null && sprites.TryGet(item.SpriteName!, out var s) ? item.Size * s.Rect.Width / MathF.Max(1, s.Rect.Height) : 0;
            case TextItemKind.Space:
                return item.Value;
            case TextItemKind.Pos:
                return item.Value - penX;
            default:
                return 0;
        }
    }

    /// <summary>Finds where the line starting at <paramref name="start"/> ends (exclusive) and where the next begins.</summary>
    private static int BreakLine(List<TextItem> items, int start, FontFamily family, SpriteSheet? sprites, float width, out int next)
    {
        float x = 0;
        int lastSpace = -1;
        for (int i = start; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Kind == TextItemKind.LineBreak)
            {
                next = i + 1;
                return i;
            }
            float adv = Advance(items, i, items.Count, family, sprites, x);
            bool isSpace = it.Kind == TextItemKind.Glyph && it.Char == ' ';
            if (!isSpace && x + adv > width + 0.001f && i > start)
            {
                if (lastSpace > start)
                {
                    next = lastSpace + 1;
                    return lastSpace;
                }
                // One word longer than the line: cut it here.
                next = i;
                return i;
            }
            if (isSpace)
            {
                lastSpace = i;
            }
            x += adv;
        }
        next = items.Count;
        return items.Count;
    }

    private float PlaceLine(List<TextItem> items, int start, int end, FontFamily family, SpriteSheet? sprites, float top, float lineSpacing, out float width)
    {
        // The line is as tall as its largest size; the baseline sits below the tallest ascent.
        float ascent = 0, height = 0;
        for (int i = start; i < end; i++)
        {
            var f = family.Pick(items[i].Size);
            float k = items[i].Size / f.PixelSize;
            ascent = MathF.Max(ascent, f.Ascent * k);
            height = MathF.Max(height, f.LineHeight * k);
        }
        if (end == start)
        {
            float size = start < items.Count ? items[start].Size : (items.Count > 0 ? items[^1].Size : 0);
            var f = family.Pick(MathF.Max(size, 1));
            float k = size / f.PixelSize;
            ascent = f.Ascent * k;
            height = f.LineHeight * k;
        }
        height *= lineSpacing;
        float baseline = top - ascent;
        int first = _quads.Count;
        float x = 0;
        float lineWidth = 0;
        for (int i = start; i < end; i++)
        {
            var it = items[i];
            float adv = Advance(items, i, end, family, sprites, x);
            if (it.Kind == TextItemKind.Glyph)
            {
                var font = family.Pick(it.Size);
                float k = it.Size / font.PixelSize;
                var g = font.GetGlyph(it.Char);
                if (g.AtlasRect.Width > 0 && font.Atlas != null)
                {
                    var atlas = font.Atlas;
                    var texel = new Vector2(1f / atlas.Width, 1f / atlas.Height);
                    var rect = new RectF(x + (g.OffsetX * k), baseline + (g.OffsetY * k), g.AtlasRect.Width * k, g.AtlasRect.Height * k);
                    _quads.Add(new PlacedQuad(rect, atlas, g.AtlasRect.Min * texel, g.AtlasRect.Max * texel, it.Color, it.Link, _lines.Count));
                    _sources.Add(new GlyphSource(it.Char, it.Size, new Vector2(g.OffsetX * k, g.OffsetY * k)));
                }
                else if (font.Atlas == null && it.Char != ' ')
                {
                    // Metric-only fonts still place a box, so layout and links can be checked headless.
                    var rect = new RectF(x, baseline - (font.Descent * k), adv, (font.Ascent + font.Descent) * k);
                    _quads.Add(new PlacedQuad(rect, null, Vector2.Zero, Vector2.One, it.Color, it.Link, _lines.Count));
                    _sources.Add(default);
                }
                if (it.Strike && adv > 0)
                {
                    float y = baseline + (font.Ascent * k * 0.35f);
                    _quads.Add(new PlacedQuad(new RectF(x, y, adv, MathF.Max(1, it.Size / 14f)), null, Vector2.Zero, Vector2.Zero, it.Color, it.Link, _lines.Count));
                    _sources.Add(default);
                }
            }
            else if (it.Kind == TextItemKind.Sprite && sprites != null && sprites.TryGet(it.SpriteName!, out var s))
            {
                var f = family.Pick(it.Size);
                float k = it.Size / f.PixelSize;
                var rect = new RectF(x, baseline - (f.Descent * k), adv, it.Size);
                _quads.Add(new PlacedQuad(rect, s.Texture, s.UvAt(0, 0), s.UvAt(s.Rect.Width, s.Rect.Height), Rgba.White, it.Link, _lines.Count));
                _sources.Add(default);
            }
            x += adv;
            if (!(it.Kind == TextItemKind.Glyph && it.Char == ' '))
            {
                lineWidth = MathF.Max(lineWidth, x);
            }
        }
        width = lineWidth;
        _lines.Add(new LineInfo(first, _quads.Count - first, lineWidth, top, height, baseline));
        return top - height;
    }

    /// <summary>The link id under a point of the label's space, or -1.</summary>
    public int LinkAt(Vector2 point)
    {
        for (int i = 0; i < _quads.Count; i++)
        {
            var q = _quads[i];
            if (q.Link >= 0 && q.Rect.Contains(point))
            {
                return q.Link;
            }
        }
        return -1;
    }

    /// <summary>
    /// Draws the placed quads, moved by <paramref name="offset"/> in the layout's space and placed by
    /// <paramref name="localToWorld"/>. Each glyph comes from the family's font at its size on the target (its size
    /// times the pixels per unit of the matrix and the camera), one texel per pixel, on whole pixels when the
    /// matrix neither rotates nor skews: text under a canvas scale of 4.5 is as sharp as at 1. A material with
    /// <see cref="OutlineWidthProperty"/> widens every glyph's quad by that many pixels (up to the atlas padding)
    /// for the outline it draws. Sprites and strike lines are drawn as laid out.
    /// </summary>
    public void Draw(DrawContext context, Material? material, in Matrix4x4 localToWorld, Vector2 offset, Rgba tint, float alpha)
    {
        Matrix4x4 m = localToWorld * context.WorldToTargetPixels;
        float sy = new Vector2(m.M21, m.M22).Length();
        bool affine = m.M14 == 0 && m.M24 == 0 && m.M44 == 1;
        bool upright = affine && MathF.Abs(m.M12) < 1e-6f && MathF.Abs(m.M21) < 1e-6f && m.M11 != 0 && m.M22 != 0;
        float outline = material != null && material.Has(OutlineWidthProperty) ? material.GetFloat(OutlineWidthProperty) : 0f;
        var family = Family;
        for (int i = 0; i < _quads.Count; i++)
        {
            var q = _quads[i];
            var c = q.Color.Multiply(tint).WithAlphaFactor(alpha);
            var src = _sources[i];
            if (src.Char != 0 && family != null && affine && sy > 0 && float.IsFinite(sy) &&
                TryDrawGlyph(context, material, localToWorld, m, q.Rect.Min + offset - src.Offset, src, sy, upright, outline, c))
            {
                continue;
            }
            var r = new RectF(q.Rect.X + offset.X, q.Rect.Y + offset.Y, q.Rect.Width, q.Rect.Height);
            context.Quad(q.Texture, material, localToWorld,
                new Vector3(r.X, r.Y, 0), new Vector3(r.XMax, r.Y, 0), new Vector3(r.XMax, r.YMax, 0), new Vector3(r.X, r.YMax, 0),
                q.UvMin, q.UvMax, c);
        }
    }

    private bool TryDrawGlyph(DrawContext context, Material? material, in Matrix4x4 localToWorld, in Matrix4x4 toPixels,
        Vector2 pen, GlyphSource src, float pixelsPerUnit, bool upright, float outline, Rgba color)
    {
        float want = src.Size * pixelsPerUnit;
        var font = Family!.Pick(want);
        var atlas = font.Atlas;
        if (atlas == null || atlas.IsDestroyed)
        {
            return false;
        }
        var g = font.GetGlyph(src.Char);
        if (g.AtlasRect.Width <= 0 || g.AtlasRect.Height <= 0)
        {
            return true;
        }
        // Within half a pixel of the wanted size the glyph is drawn texel for pixel; otherwise it is scaled.
        float k = MathF.Abs(font.PixelSize - want) <= 0.5f ? 1f : want / font.PixelSize;
        float unit = k / pixelsPerUnit;
        float pad = MathF.Min(MathF.Max(outline, 0f), font.Padding);
        float x0 = pen.X + ((g.OffsetX - pad) * unit), y0 = pen.Y + ((g.OffsetY - pad) * unit);
        float w = (g.AtlasRect.Width + (2 * pad)) * unit, h = (g.AtlasRect.Height + (2 * pad)) * unit;
        if (upright && k == 1f)
        {
            // The glyph's corner on a whole pixel: its texels land on pixels, not between them.
            float px = (x0 * toPixels.M11) + toPixels.M41, py = (y0 * toPixels.M22) + toPixels.M42;
            x0 += (MathF.Round(px) - px) / toPixels.M11;
            y0 += (MathF.Round(py) - py) / toPixels.M22;
        }
        var texel = new Vector2(1f / atlas.Width, 1f / atlas.Height);
        var padUv = new Vector2(pad, pad);
        context.Quad(atlas, material, localToWorld,
            new Vector3(x0, y0, 0), new Vector3(x0 + w, y0, 0), new Vector3(x0 + w, y0 + h, 0), new Vector3(x0, y0 + h, 0),
            (g.AtlasRect.Min - padUv) * texel, (g.AtlasRect.Max + padUv) * texel, color);
        return true;
    }
}
