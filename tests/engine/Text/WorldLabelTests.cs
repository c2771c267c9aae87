/*
 * Checks rich-text labels placed in the scene, mainly with a fixed-metric font whose sizes can be
 * worked out by hand. AddLabel builds a label, and a test then reads its measurements or layout,
 * or runs a frame and inspects the quads the backend recorded. World sizes are pixels divided by
 * PixelsPerUnit, so a 10-pixel line is 10 units high at 1 and 1 unit high at 10. The last two
 * tests leave the label aside: one checks which font a scaled canvas draws from, the other checks
 * kerning in a TrueType font.
 */
using System.Numerics;
using System.Text;
using Quarn.Engine.Rendering;
using Quarn.Engine.Tests.Rendering;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Text;

/// <summary>Rich text in the world: measuring, pivots, wrapping, sprites, order, culling, and text set without strings.</summary>
public sealed class WorldLabelTests
{
    // The fixed-metric font at 10: every glyph a box 5 wide by the 10-pixel line, ascent 8, descent 2.
    private static WorldLabel AddLabel(HeadlessRuntime t, string text, Vector3 at, float ppu = 1f)
    {
        var obj = t.Runtime.Scene.CreateObject("label");
        obj.LocalPosition = at;
        var l = obj.Add<WorldLabel>();
        l.Font = new FontFamily("fixed", Font.FixedMetric(t.Runtime.Graphics, 10));
        l.Size = 10;
        l.PixelsPerUnit = ppu;
        l.Text = text;
        return l;
    }

    [Fact]
    public void Measures_pivots_and_wraps_in_world_units()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var l = AddLabel(t, "ab cd", Vector3.Zero, ppu: 10);
        // Five characters, the space included, at 5 pixels make 25 by 10 pixels, which 10 pixels
        // per unit turns into 2.5 by 1.
        Assert.Equal((2.5f, 1f), (l.PreferredWidth, l.PreferredHeight));
        // Y points up and the label starts out pivoted at its top left, so the box hangs below the
        // origin from -1 to 0.
        Assert.Equal(new RectF(0, -1, 2.5f, 1), l.TextBounds);

        l.Pivot = Alignment.Center;
        Assert.Equal(new RectF(-1.25f, -0.5f, 2.5f, 1), l.TextBounds);
        // The pivot names the point of the box that sits on the origin: for the bottom right, the
        // box runs from -2.5 to 0 across and from 0 to 1 upwards.
        l.Pivot = Alignment.BottomRight;
        Assert.Equal(new RectF(-2.5f, 0, 2.5f, 1), l.TextBounds);

        // 1.5 units hold "ab " but not "ab c": two lines, each centred in the box across the origin.
        l.Pivot = Alignment.Top;
        l.MaxWidth = 1.5f;
        // The preferred width is still that of the unwrapped text, while the height counts the two
        // wrapped lines.
        Assert.Equal((2.5f, 2f), (l.PreferredWidth, l.PreferredHeight));
        var b = l.TextBounds;
        // Each line is two glyphs, 1 unit wide, so the bounds run from -0.5 to 0.5 and hang two
        // lines down from the origin.
        Assert.Equal((-0.5f, -2f, 1f, 2f), (b.X, b.Y, b.Width, b.Height));
    }

    [Fact]
    public void Draws_sprites_and_glyphs_with_alpha_and_right_to_left_mirrors()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        RenderingTests.PixelCamera(t.Runtime);
        var rank = RenderingTests.Solid(t.Runtime.Graphics, 4, 4, Rgba.White, "rank");
        var sheet = new SpriteSheet("ranks");
        sheet.Add("gold", new Sprite(rank, new RectF(0, 0, 4, 4), pixelsPerUnit: 1));
        var l = AddLabel(t, "<sprite name=\"gold\"><color=#FF0000>Al</color>", new Vector3(20, 30, 0));
        l.Sprites = sheet;
        l.Alpha = 0.5f;
        t.Frame();
        var quads = t.Backend.Quads().ToList();
        // One quad for the sprite and one for each of the two letters; the tags themselves draw
        // nothing.
        Assert.Equal(3, quads.Count);
        Assert.Equal(rank.Id, quads[0].Call.Texture);
        // The camera's centre is the target's (100, 50); the text's top-left is the object's origin.
        Assert.Equal(120f, quads[0].Corners[0].Position.X, 3);
        // The object's offset is added to that centre: 100 + 20 puts the left edge at 120, and 50
        // + 30 puts the top at 80.
        Assert.Equal(80f, quads.Max(q => q.Corners[2].Position.Y), 3);
        // Half of 255 is 127.5, which rounds to 128; the sprite's quad gets the same alpha.
        Assert.All(quads.Skip(1), q => Assert.Equal(new Rgba(255, 0, 0, 128), q.Corners[0].Color));
        Assert.Equal(128, quads[0].Corners[0].Color.A);

        l.RightToLeft = true;
        t.Frame();
        var mirrored = t.Backend.Quads().ToList();
        // Quads keep their reading order and only their positions are mirrored, so the sprite is
        // still the first quad but lies furthest right.
        Assert.Equal(rank.Id, mirrored[0].Call.Texture);
        Assert.True(mirrored[0].Corners[0].Position.X > mirrored[1].Corners[0].Position.X, "the sprite comes last reading right to left");
    }

    [Fact]
    public void Sorts_like_a_sprite_and_is_culled_off_screen()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        RenderingTests.PixelCamera(t.Runtime);
        var solid = RenderingTests.Solid(t.Runtime.Graphics, 2, 2, Rgba.White);
        RenderingTests.AddSprite(t.Runtime, "s", new Sprite(solid, new RectF(0, 0, 2, 2), pixelsPerUnit: 1), Vector3.Zero);
        var l = AddLabel(t, "x", Vector3.Zero);
        // Quads are recorded in drawing order, so the second lies on top: order 1 puts the label
        // there, and -1 puts it under the sprite.
        foreach (var (labelOrder, labelFirst) in new[] { (1, false), (-1, true) })
        {
            l.SortingOrder = labelOrder;
            t.Frame();
            var quads = t.Backend.Quads().ToList();
            Assert.Equal(2, quads.Count);
            Assert.Equal(labelFirst, quads[1].Call.Texture == solid.Id);
        }
        // The view reaches 100 units to each side of the origin, so at 500 the label is outside it
        // and only the sprite's quad remains.
        l.Object.LocalPosition = new Vector3(500, 0, 0);
        t.Frame();
        Assert.Single(t.Backend.Quads());
    }

    [Fact]
    public void Text_from_spans_builders_and_numbers_changes_only_when_the_characters_do()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var l = AddLabel(t, "", Vector3.Zero);
        l.SetText(1234);
        Assert.Equal("1234", l.Text);
        l.SetText(0.5f, "0.00");
        Assert.Equal("0.50", l.Text);
        l.SetText(new StringBuilder("HP ").Append(12));
        Assert.Equal("HP 12", l.Text);
        var layout = l.ForceLayout();
        Assert.Equal(25f, layout.Width);
        // The same characters from another kind of source leave the existing layout in place.
        l.SetText("HP 12".AsSpan());
        Assert.Same(layout, l.ForceLayout());
        Assert.Equal(25f, l.ForceLayout().Width);
        // Four characters at 5 pixels give 20, so the shorter text was laid out again.
        l.SetText("HP 7".AsSpan());
        Assert.Equal(20f, l.ForceLayout().Width);
    }

    [Fact]
    public void Changing_text_parses_and_lays_out_without_allocating()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        RenderingTests.PixelCamera(t.Runtime);
        var sheet = new SpriteSheet("ranks");
        sheet.Add("gold", new Sprite(RenderingTests.Solid(t.Runtime.Graphics, 4, 4, Rgba.White), new RectF(0, 0, 4, 4), pixelsPerUnit: 1));
        var l = AddLabel(t, "", Vector3.Zero);
        l.Sprites = sheet;
        var items = new List<TextItem>();
        var links = new List<string>();
        // The prefix is 57 characters and the number adds 4, so 61 of the 64 are used; a longer
        // prefix needs a larger buffer.
        Span<char> text = stackalloc char[64];
        // The buffer comes in as a parameter because a local function cannot capture a span.
        void Step(int i, Span<char> text)
        {
            const string Prefix = "<sprite name=\"gold\"><color=#FFCC00>HP</color> <link=\"hp\">";
            Prefix.CopyTo(text);
            int at = Prefix.Length;
            // The digits are written straight into the buffer after the prefix, without making a
            // string; n is how many there are and sets where the text ends.
            i.TryFormat(text[at..], out int n);
            text = text[..(at + n)];
            RichText.Parse(text, 10, Rgba.White, items, links);
            l.SetText(text);
            l.ForceLayout();
            t.Frame();
        }
        // Warm-up lets lists, buffers and code paths reach their full size before counting. Both
        // loops use four-digit numbers, so the measured texts are no longer than the warm ones.
        for (int i = 0; i < 200; i++)
        {
            Step(1000 + i, text);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            Step(2000 + i, text);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal("<sprite name=\"gold\"><color=#FFCC00>HP</color> <link=\"hp\">2199", l.Text);
        // After 400 parses into the same list there is one link, so Parse replaces the list's
        // contents and does not append.
        Assert.Equal(["hp"], links);
    }

    [Fact]
    public void Glyphs_come_from_the_font_of_their_size_on_screen()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(400, 200));
        var g = t.Runtime.Graphics;
        var small = Font.FixedMetric(g, 10, "ten");
        var large = Font.FixedMetric(g, 30, "thirty");
        var ui = UiBuilder.Canvas(t.Runtime.Scene, "canvas", new Vector2(400, 200), new UiStyle { Font = new FontFamily("fixed", small, large), TextSize = 10 });
        var canvas = ui.Object.Get<Canvas>()!;
        // With this mode the scale comes from ScaleFactor alone, which the loop sets.
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        ui.Child("text", c => c.Stretch().Label("ab"));
        // Text of 10 units is 10 pixels high at scale 1, matching the small font, and 30 pixels at
        // scale 3, matching the large one.
        foreach (var (scale, font) in new[] { (1f, small), (3f, large) })
        {
            canvas.ScaleFactor = scale;
            t.Frame();
            var quads = t.Backend.Quads().ToList();
            Assert.Equal(2, quads.Count);
            // Each font has its own atlas, so the texture of a quad tells which font it came from.
            Assert.All(quads, q => Assert.Equal(font.Atlas!.Id, q.Call.Texture));
            // Laid out the same in canvas units: the glyph is 5 units wide on the canvas, scale pixels each.
            Assert.Equal(5f * scale, quads[0].Corners[1].Position.X - quads[0].Corners[0].Position.X, 3);
        }
    }

    [Fact]
    public void Kerning_from_the_fonts_pair_table_narrows_pairs()
    {
        var font = Font.FromTrueTypeMetrics(EngineFonts.Read(EngineFonts.Sans), 40, "sans 40");
        Assert.True(font.HasKerning);
        float apart = font.GetGlyph('A').Advance + font.GetGlyph('V').Advance;
        Assert.True(font.Kerning('A', 'V') < 0, "A and V sit closer");
        // Kerning is negative for this pair, so adding it to the two advances gives a width
        // smaller than their sum.
        Assert.Equal(apart + font.Kerning('A', 'V'), font.Measure("AV", 40), 3);
        // A pair without an adjustment gives exactly zero, so it can be added for each pair
        // without a special case.
        Assert.Equal(0f, font.Kerning('x', 'x'));
        var items = new List<TextItem>();
        RichText.Parse("AV", 40, Rgba.White, items, []);
        var layout = new TextLayout();
        // An infinite width rules out wrapping, so the layout's width must equal Measure's, which
        // shows that both apply the same kerning.
        layout.Layout(items, new FontFamily("sans", font), null, float.PositiveInfinity, 0, false, Alignment.TopLeft, false);
        Assert.Equal(font.Measure("AV", 40), layout.Width, 3);
    }
}
