/*
 * Follows rich text from tags to placed glyphs: RichText.Parse turns a string into items,
 * TextLayout sets the items in lines, and Label joins both with sizing, reuse of its layout and
 * link lookup. The helpers Parse and Lay run the first stages without a scene, at base size 10.
 * The font has fixed metrics, 5 wide and 10 high per character at that size, so expected sizes can
 * be counted by hand. Inside a layout the origin is the top left and y falls below zero going
 * down.
 */
using System.Numerics;
using Quarn.Engine.Text;
using Quarn.Engine.UI;

namespace Quarn.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// Differs from each colour the tags in these tests set, so text that kept the base colour can
    /// be told from coloured text.
    /// </summary>
    private static readonly Rgba s_base = new(1, 2, 3);

    /// <summary>
    /// Items refer to links by index into the list, so a test passes its own list only when it
    /// needs the targets.
    /// </summary>
    private static List<TextItem> Parse(string text, List<string>? links = null)
    {
        var items = new List<TextItem>();
        RichText.Parse(text, 10, s_base, items, links ?? []);
        return items;
    }

    /// <summary>
    /// Glyphs alone are kept: a tag taken as a tag leaves no characters here, and sprites, spaces
    /// and breaks drop out as well.
    /// </summary>
    private static string Chars(List<TextItem> items) =>
        new([.. items.Where(i => i.Kind == TextItemKind.Glyph).Select(i => i.Char)]);

    [Fact]
    public void Tags_set_colour_size_strike_and_links_and_close_again()
    {
        var links = new List<string>();
        // This text yields nothing but glyphs, so an item's index is its letter's place in the
        // alphabet.
        var items = Parse("a<color=#FF0000>b<color=#00FF0080>c</color>d</color>e<size=20>f<size=50%>g</size></size>h<s>i</s><link=\"shop\">j</link>k", links);
        Assert.Equal("abcdefghijk", Chars(items));
        Assert.Equal(s_base, items[0].Color);
        Assert.Equal(new Rgba(255, 0, 0), items[1].Color);
        // The last two hex digits are the alpha: 80 is 128.
        Assert.Equal(new Rgba(0, 255, 0, 128), items[2].Color);
        // Closing the inner colour returns to the one around it, not to the base.
        Assert.Equal(new Rgba(255, 0, 0), items[3].Color);
        Assert.Equal(s_base, items[4].Color);
        Assert.Equal(20, items[5].Size);
        // The percentage is taken of the base size: half of 10 is 5, although the tag sits inside
        // size 20.
        Assert.Equal(5, items[6].Size);
        Assert.Equal(10, items[7].Size);
        Assert.True(items[8].Strike);
        // The value is an index into the links list, and -1 means no link.
        Assert.Equal(0, items[9].Link);
        Assert.Equal(-1, items[10].Link);
        Assert.Equal(["shop"], links);
    }

    [Fact]
    public void Named_colours_sprites_positions_spaces_and_breaks()
    {
        // Items come out as x, sprite, position, space, break, y, break, z. A newline and the br
        // tag give the same kind.
        var items = Parse("<color=\"red\">x</color><sprite name=\"gem\"><pos=30><space=7>\ny<br>z");
        Assert.Equal(new Rgba(255, 0, 0), items[0].Color);
        Assert.Equal((TextItemKind.Sprite, "gem"), (items[1].Kind, items[1].SpriteName));
        Assert.Equal((TextItemKind.Pos, 30f), (items[2].Kind, items[2].Value));
        Assert.Equal((TextItemKind.Space, 7f), (items[3].Kind, items[3].Value));
        Assert.Equal(TextItemKind.LineBreak, items[4].Kind);
        Assert.Equal(TextItemKind.LineBreak, items[6].Kind);
    }

    /// <summary>
    /// A tag that is unknown or has a bad value stays in the text, brackets included. The last row
    /// covers entities, which turn into their characters.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("<color=#GG0000>x", "<color=#GG0000>x")]
    [InlineData("<color=#FFF>x", "<color=#FFF>x")]
    [InlineData("<color=\"nosuch\">x", "<color=\"nosuch\">x")]
    [InlineData("<size=big>x", "<size=big>x")]
    [InlineData("a < b", "a < b")]
    [InlineData("<sprite>", "<sprite>")]
    [InlineData("1 &lt; 2 &amp; 3", "1 < 2 & 3")]
    public void Unknown_or_broken_tags_are_shown_as_text(string text, string shown) => Assert.Equal(shown, Chars(Parse(text)));

    [Theory]
    [InlineData("<color=red>evil</color>")]
    [InlineData("<link=x>click</link> & <size=300>")]
    [InlineData("already &lt; escaped")]
    [InlineData("<<color=red>>x<s><link=a><br></color></link></size></s>")]
    [InlineData("&amp;lt; & &; &lt <sprite name=\"gem\"><pos=9><space=4>")]
    [InlineData("unclosed <color=red")]
    public void Escaped_player_text_is_shown_exactly_as_typed(string typed)
    {
        // Escape and Parse must cancel out. That includes ampersands: typed text that already
        // holds an entity has to show the entity and not its character.
        var items = Parse(RichText.Escape(typed));
        Assert.Equal(typed, Chars(items));
        // Had any tag in the text been obeyed, a colour or a link could have changed without a
        // character going missing.
        Assert.All(items, i => Assert.Equal(s_base, i.Color));
        Assert.All(items, i => Assert.Equal(-1, i.Link));
    }

    private static TextLayout Lay(string text, float width, bool wrap = true, Alignment anchor = Alignment.TopLeft, bool rtl = false, float height = 100)
    {
        var items = Parse(text);
        var layout = new TextLayout();
        layout.Layout(items, new FontFamily("f", Font.FixedMetric(null, 10)), null, width, height, wrap, anchor, rtl);
        return layout;
    }

    private static string[] LineTexts(TextLayout l, string text)
    {
        // Glyph boxes are 5 wide: recover each line's characters by position (spaces place no box).
        return [.. l.Lines.Select(line => new string('x', line.QuadCount))];
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_cuts_words_longer_than_a_line()
    {
        // A line of 50 holds ten characters and the text has eleven. The first line is "aaa bbb",
        // 7 x 5 = 35, without the space at the break.
        var l = Lay("aaa bbb ccc", 50);
        Assert.Equal(2, l.Lines.Count);
        Assert.Equal(35f, l.Lines[0].Width);
        Assert.Equal(15f, l.Lines[1].Width);
        Assert.Equal(20f, l.Height);

        var cut = Lay("aaaaaaaaaaaa", 50);
        Assert.Equal([10, 2], cut.Lines.Select(x => x.QuadCount));

        var broken = Lay("ab\ncd", 500);
        Assert.Equal(2, broken.Lines.Count);
        // A newline at the end opens a third, empty line, and an empty line in the middle takes
        // the full 10 of height.
        Assert.Equal(3, Lay("ab\ncd\n", 500).Lines.Count);
        Assert.Equal(30f, Lay("ab\n\ncd", 500).Height);

        var unwrapped = Lay("aaa bbb ccc", 50, wrap: false);
        Assert.Single(unwrapped.Lines);
        // All eleven characters count, 55, even though that is wider than the 50 given.
        Assert.Equal(55f, unwrapped.Width);
    }

    [Fact]
    public void Alignment_right_to_left_and_bounds()
    {
        var centred = Lay("ab", 50, anchor: Alignment.Center, height: 30);
        // 10 wide in 50: 20 in from the left; one 10-high line in 30: 10 down from the top.
        Assert.Equal(new RectF(20, -20, 10, 10), centred.Bounds);

        // The line touches the right and lower edges: x is 50 - 10 = 40 and the bottom lies at
        // -30.
        var right = Lay("ab", 50, anchor: Alignment.BottomRight, height: 30);
        Assert.Equal(new RectF(40, -30, 10, 10), right.Bounds);

        // Quads stay in reading order; only their positions are mirrored.
        var rtl = Lay("ab", 50, rtl: true);
        // The first character is drawn rightmost.
        Assert.Equal(5f, rtl.Quads[0].Rect.X);
        Assert.Equal(0f, rtl.Quads[1].Rect.X);
    }

    [Fact]
    public void Label_auto_size_picks_the_largest_size_that_fits_within_its_limits()
    {
        using var kit = new UiTestKit();
        kit.Root.Child("l", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 0).Size(50, 10).Label("aaaaaaaaaa"));
        var label = kit.Find("l").Get<Label>()!;
        label.Wrap = false;
        label.AutoSize = true;
        label.MinAutoSize = 4;
        label.MaxAutoSize = 20;
        kit.Layout();
        // Fitting happens in GetLayout, so it is called before each look at EffectiveSize. It also
        // picks up changed limits without another canvas layout.
        label.GetLayout();
        // Ten characters at size s are 5 s wide: 10 fits 50 exactly.
        Assert.Equal(10f, label.EffectiveSize);

        label.MaxAutoSize = 8;
        label.GetLayout();
        Assert.Equal(8f, label.EffectiveSize);

        label.MaxAutoSize = 20;
        label.MinAutoSize = 12;
        label.GetLayout();
        // The minimum wins over fitting: at size 12 the text is 60 wide in a box of 50.
        Assert.Equal(12f, label.EffectiveSize);
    }

    [Fact]
    public void Label_preferred_size_text_bounds_and_link_under_a_point()
    {
        using var kit = new UiTestKit();
        kit.Root.Child("l", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(100, 100).Size(35, 50)
            .Label("go <link=\"shop\">to shop</link> now", align: Alignment.TopLeft));
        var label = kit.Find("l").Get<Label>()!;
        kit.Layout();
        // The preferred width ignores wrapping and tags: "go to shop now" is 14 characters of 5.
        Assert.Equal(70f, label.PreferredWidth);
        // Wrapped at 35 (seven boxes): "go to" / "shop" / "now".
        Assert.Equal(30f, label.PreferredHeight);
        // The widest line, "go to", is 25, and three lines reach 30 down from the top of the box
        // at 150, so the bounds start at y 120.
        UiTestKit.Near(new RectF(100, 120, 25, 30), OffsetToScreen(label.TextBounds, 100, 100));
        // "to" is on the first line at x 15..25; "shop" fills the second line.
        Assert.Equal("shop", label.LinkAt(new Vector2(117, 145)));
        Assert.Equal("shop", label.LinkAt(new Vector2(102, 135)));
        // "go" is on the first line but outside the link, and the next point hits "now" on the
        // third line, y 120..130.
        Assert.Null(label.LinkAt(new Vector2(102, 145)));
        Assert.Null(label.LinkAt(new Vector2(102, 125)));
    }

    [Fact]
    public void Label_auto_size_fits_once_not_every_frame_it_is_drawn()
    {
        using var kit = new UiTestKit();
        kit.Root.Child("l", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 0).Size(50, 10).Label("aaaaaaaaaa"));
        var label = kit.Find("l").Get<Label>()!;
        label.Wrap = false;
        label.AutoSize = true;
        label.MinAutoSize = 4;
        label.MaxAutoSize = 20;
        // The first frames may allocate while the size is searched; the loop below must then reuse
        // that result.
        kit.Frame();
        kit.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            label.GetLayout();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10f, label.EffectiveSize);

        // Changes to the box and to the text are still seen.
        kit.Rect("l").SizeDelta = new Vector2(25, 10);
        kit.Layout();
        label.GetLayout();
        // Half the width halves the size: ten characters at size 5 are 25 wide.
        Assert.Equal(5f, label.EffectiveSize);
        label.Text = "aaaaa";
        label.GetLayout();
        // Five characters at size 10 are 25 wide again, which fits the narrowed box.
        Assert.Equal(10f, label.EffectiveSize);
    }

    /// <summary>
    /// Label bounds are relative to the pivot, so adding the pivot's screen position is enough at
    /// scale 1 and without rotation.
    /// </summary>
    private static RectF OffsetToScreen(RectF local, float x, float y) => new(local.X + x, local.Y + y, local.Width, local.Height);
}
