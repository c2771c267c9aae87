using System.Numerics;
using Quarn.Engine.Rendering;

namespace Quarn.Engine.Text;

/// <summary>Where the lines of a text stand across its width.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// Plain text drawn in the world and sorted like a sprite. The object's origin is the top of the first line,
/// at its left edge, centre or right edge depending on <see cref="Align"/>; lines break at '\n'.
/// </summary>
public sealed class WorldText : Renderable
{
    public string Text { get; set; } = "";

    public Font? Font { get; set; }

    public FontFamily? Family { get; set; }

    /// <summary>Size in font pixels.</summary>
    public float Size { get; set; } = 16f;

    /// <summary>Font pixels per world unit.</summary>
    public float PixelsPerUnit { get; set; } = 8f;

    public Rgba Color { get; set; } = Rgba.White;

    public TextAlign Align { get; set; }

    private (string Text, Font? Font, float Size, float Ppu, TextAlign Align) _boundsKey;
    private Vector2 _boundsMin;
    private Vector2 _boundsMax;

    public override bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        var font = Family?.Pick(Size) ?? Font;
        if (font == null || PixelsPerUnit <= 0)
        {
            min = max = Object.WorldPosition;
            return true;
        }
        var key = (Text, font, Size, PixelsPerUnit, Align);
        if (key != _boundsKey)
        {
            // Measured once per change of text: the widest line, and the lines' full height below the origin.
            float scale = Size / font.PixelSize / PixelsPerUnit;
            ReadOnlySpan<char> rest = Text;
            float widest = 0;
            int lines = 1;
            while (true)
            {
                int nl = rest.IndexOf('\n');
                widest = MathF.Max(widest, font.Measure(nl >= 0 ? rest[..nl] : rest, font.PixelSize) * scale);
                if (nl < 0)
                {
                    break;
                }
                rest = rest[(nl + 1)..];
                lines++;
            }
            float left = Align switch
            {
                TextAlign.Center => -widest * 0.5f,
                TextAlign.Right => -widest,
                _ => 0f,
            };
            float height = (font.LineHeight * (lines - 1) + font.Ascent + font.Descent) * scale;
            // A glyph may reach a little past its advance: a margin of a line's height on every side.
            float margin = font.LineHeight * scale;
            _boundsMin = new Vector2(left - margin, -height - margin);
            _boundsMax = new Vector2(left + widest + margin, margin);
            _boundsKey = key;
        }
        return LocalRectBounds(_boundsMin, _boundsMax, out min, out max);
    }

    protected override void Draw(DrawContext context)
    {
        var font = Family?.Pick(Size) ?? Font;
        if (font?.Atlas == null || font.Atlas.IsDestroyed || Text.Length == 0 || PixelsPerUnit <= 0)
        {
            return;
        }
        Matrix4x4 toClip = Object.WorldMatrix;
        float scale = Size / font.PixelSize / PixelsPerUnit;
        var atlas = font.Atlas;
        Vector2 texel = new(1f / atlas.Width, 1f / atlas.Height);
        ReadOnlySpan<char> rest = Text;
        float baseline = -font.Ascent * scale;
        while (true)
        {
            int nl = rest.IndexOf('\n');
            var line = nl >= 0 ? rest[..nl] : rest;
            float width = font.Measure(line, font.PixelSize) * scale;
            float x = Align switch
            {
                TextAlign.Center => -width * 0.5f,
                TextAlign.Right => -width,
                _ => 0f,
            };
            for (int i = 0; i < line.Length; i++)
            {
                var g = font.GetGlyph(line[i]);
                if (g.AtlasRect.Width > 0 && g.AtlasRect.Height > 0)
                {
                    float gx = x + (g.OffsetX * scale), gy = baseline + (g.OffsetY * scale);
                    float gw = g.AtlasRect.Width * scale, gh = g.AtlasRect.Height * scale;
                    context.Quad(atlas, Material, toClip,
                        new Vector3(gx, gy, 0), new Vector3(gx + gw, gy, 0), new Vector3(gx + gw, gy + gh, 0), new Vector3(gx, gy + gh, 0),
                        g.AtlasRect.Min * texel, g.AtlasRect.Max * texel, Color);
                }
                x += g.Advance * scale;
            }
            if (nl < 0)
            {
                break;
            }
            rest = rest[(nl + 1)..];
            baseline -= font.LineHeight * scale;
        }
    }
}
