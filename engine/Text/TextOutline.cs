using Quarn.Engine.Rendering;

namespace Quarn.Engine.Text;

/// <summary>
/// Materials for outlined text (the outline halves of the label font pairs). Labels and world labels drawn with
/// one widen each glyph's quad by the outline's width, into the padding every rasterised atlas keeps around its
/// glyphs; since glyphs are rasterised at their size on screen, the width is in screen pixels at any scale.
/// </summary>
public static class TextOutline
{
    /// <summary>The outline's colour (vec4).</summary>
    public const string ColorProperty = "_OutlineColor";

    /// <summary>The outline's width in pixels (float), at most <see cref="Font.GlyphPadding"/>.</summary>
    public const string WidthProperty = TextLayout.OutlineWidthProperty;

    /// <summary>A material drawing text in its own colours with an outline of <paramref name="color"/> around it.</summary>
    public static Material CreateMaterial(Graphics graphics, Rgba color, float widthPixels = 1.5f, string name = "text outline")
    {
        ArgumentNullException.ThrowIfNull(graphics);
        var m = new Material(graphics.TextOutlineShader, name);
        m.SetColor(ColorProperty, color);
        m.SetFloat(WidthProperty, float.IsFinite(widthPixels) ? Math.Clamp(widthPixels, 0f, Font.GlyphPadding) : 0f);
        return m;
    }
}
