using System.Buffers.Binary;
using Quarn.Engine.Text;

namespace Quarn.Engine.Tests.Rendering;

public sealed class FontFileTests
{
    /// <summary>A table directory with one "hhea" record at <paramref name="offset"/>, then a header there when it fits.</summary>
    private static byte[] FontWith(uint offset, short ascent = 800, short descent = -200)
    {
        byte[] file = new byte[12 + 16 + 36];
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4), 1);
        "hhea"u8.CopyTo(file.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12 + 8), offset);
        if (offset + 10 <= file.Length)
        {
            BinaryPrimitives.WriteInt16BigEndian(file.AsSpan((int)offset + 4), ascent);
            BinaryPrimitives.WriteInt16BigEndian(file.AsSpan((int)offset + 6), descent);
        }
        return file;
    }

    [Fact]
    public void Vertical_metrics_come_from_the_horizontal_header()
    {
        var (ascent, descent, gap) = Font.ReadVerticalMetrics(FontWith(28, 700, -300), 20);
        Assert.Equal((14f, 6f, 0f), (ascent, descent, gap));
    }

    [Theory]
    [InlineData(0x7FFFFFFAu)]
    [InlineData(0x7FFFFFFFu)]
    [InlineData(0xFFFFFFF0u)]
    [InlineData(60u)]
    public void Vertical_metrics_with_a_header_offset_past_the_file_fall_back_to_defaults(uint offset)
    {
        // An offset near 2 GiB used to wrap the bounds check and throw.
        var (ascent, descent, gap) = Font.ReadVerticalMetrics(FontWith(offset, 700, -300), 20);
        Assert.Equal((16f, 4f, 0f), (ascent, descent, gap));
    }

    [Fact]
    public void Metric_fonts_from_the_shipped_files_measure_each_character_by_its_own_advance()
    {
        byte[] sans = EngineFonts.Read(EngineFonts.Sans);
        var font = Font.FromTrueTypeMetrics(sans, 24, "sans");
        Assert.Null(font.Atlas);
        Assert.Equal(24f, font.Ascent + font.Descent, 3);
        float i = font.GetGlyph('i').Advance, w = font.GetGlyph('W').Advance, space = font.GetGlyph(' ').Advance;
        Assert.True(i > 0 && w > 2 * i && space > 0, $"i {i}, W {w}, space {space}");
        Assert.Equal(space, font.GetGlyph(0xA0).Advance);
        // Whole pixels, as the rasteriser cuts them; the bold face is wider.
        Assert.Equal(MathF.Floor(w), w);
        var bold = Font.FromTrueTypeMetrics(EngineFonts.Read(EngineFonts.SansBold), 24, "bold");
        Assert.True(bold.GetGlyph('n').Advance > font.GetGlyph('n').Advance);
        Assert.Equal(font.GetGlyph('a').Advance + font.GetGlyph('W').Advance, font.Measure("aW", 24), 3);

        // Text lays out by those advances headless: "Wi" wraps before a width that fits only "W".
        var family = new FontFamily("sans", font);
        var items = new List<TextItem>();
        RichText.Parse("W i", 24, Rgba.White, items, []);
        var layout = new TextLayout();
        layout.Layout(items, family, null, w + 1, 100, true, Alignment.TopLeft, false);
        Assert.Equal(2, layout.Lines.Count);
        layout.Layout(items, family, null, w + space + i + 1, 100, true, Alignment.TopLeft, false);
        Assert.Single(layout.Lines);
    }

    [Fact]
    public void A_cut_short_or_mapless_font_file_is_refused_with_a_reason()
    {
        byte[] sans = EngineFonts.Read(EngineFonts.Sans);
        Assert.Throws<InvalidDataException>(() => Font.FromTrueTypeMetrics(sans.AsSpan(0, 400), 24, "cut"));
        Assert.Throws<InvalidDataException>(() => Font.FromTrueTypeMetrics(FontWith(28), 24, "no map"));
    }
}
