/*
 * Checks the canvas scale and the rectangles that anchors, groups, grids and content fitting give,
 * against numbers worked out by hand. A test builds a tree through UiTestKit for a screen size,
 * runs kit.Layout() or kit.Frame(), and compares screen rectangles, whose origin is the lower left
 * corner with y going up. Where a reference size is given, sizes and offsets are in reference
 * units and the canvas scale turns them into screen units. Tests about changes over time also read
 * LayoutCount, which tells a real layout pass from a skipped one.
 */
using System.Numerics;
using Quarn.Engine.UI;

namespace Quarn.Engine.Tests.UI;

public sealed class LayoutTests
{
    [Theory]
    // Reference 800 x 600 matched on width: the screen's width over 800 is the scale.
    [InlineData(800, 600, 1f)]
    [InlineData(1600, 1200, 2f)]
    public void AnchorsAndPivots_GiveExactRectangles_AtTwoResolutions(int w, int h, float scale)
    {
        using var kit = new UiTestKit(w, h, new Vector2(800, 600));
        kit.Root
            .Child("corner", c => c.Anchors(Vector2.One, Vector2.One).Pivot(1, 1).Position(-10, -10).Size(100, 50))
            .Child("stretched", c => c.Stretch(20, 30, 40, 50))
            .Child("centred", c => c.Center(60, 40).Position(5, -5))
            .Child("bar", c => c.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Position(0, 8).Size(-20, 16));
        kit.Layout();
        Assert.Equal(scale, kit.Canvas.EffectiveScale);
        // Hung from the top right corner with its pivot there: x is 800 - 10 - 100 = 690 and y is
        // 600 - 10 - 50 = 540.
        UiTestKit.Near(new RectF(690 * scale, 540 * scale, 100 * scale, 50 * scale), kit.Rect("corner").ScreenRect);
        // The insets run left, bottom, right, top, which leaves 800 - 20 - 40 = 740 by 600 - 30 -
        // 50 = 520.
        UiTestKit.Near(new RectF(20 * scale, 30 * scale, 740 * scale, 520 * scale), kit.Rect("stretched").ScreenRect);
        // The centre moves from (400, 300) to (405, 295); half the size, 30 and 20, comes off
        // that.
        UiTestKit.Near(new RectF(375 * scale, 275 * scale, 60 * scale, 40 * scale), kit.Rect("centred").ScreenRect);
        // The anchors span the full width, so Size adds to that span: 800 - 20 = 780, with 10 left
        // over on each side.
        UiTestKit.Near(new RectF(10 * scale, 8 * scale, 780 * scale, 16 * scale), kit.Rect("bar").ScreenRect);
        // The rectangle in its own space has its origin at the pivot.
        UiTestKit.Near(new RectF(-100, -50, 100, 50), kit.Rect("corner").Rect);
    }

    [Theory]
    [InlineData(1600, 600, 0f, 2f)]
    [InlineData(1600, 600, 1f, 1f)]
    [InlineData(1600, 600, 0.5f, 1.4142135f)]
    public void Scaler_blends_width_and_height(int w, int h, float match, float expected)
    {
        using var kit = new UiTestKit(w, h, new Vector2(800, 600));
        kit.Canvas.MatchWidthOrHeight = match;
        // The width gives 1600 / 800 = 2 and the height 600 / 600 = 1. Halfway between them is the
        // square root of 2, not 1.5, so the blend multiplies powers of the two scales instead of
        // averaging them.
        Assert.Equal(expected, kit.Canvas.ComputeScale(w, h), 4);
    }

    [Theory]
    // A 640 × 360 reference: the smaller of the two scales, so the whole reference size is on the screen.
    [InlineData(1280, 720, 2f)]
    [InlineData(800, 600, 1.25f)]
    [InlineData(2560, 1080, 3f)]
    [InlineData(360, 640, 0.5625f)]
    public void FitScreen_ScalesByTheTighterSide(int w, int h, float expected)
    {
        using var kit = new UiTestKit(w, h, new Vector2(640, 360));
        kit.Canvas.ScaleMode = CanvasScaleMode.FitScreen;
        // This blend must have no say in FitScreen: at 2560 x 1080 the sides give 4 and 3, and the
        // expected scale is exactly 3.
        kit.Canvas.MatchWidthOrHeight = 0.5f;
        Assert.Equal(expected, kit.Canvas.ComputeScale(w, h), 4);
        // The small allowance is for float rounding only.
        Assert.True(640 * expected <= w + 0.01f && 360 * expected <= h + 0.01f);
    }

    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(0, 600, 0f)]
    [InlineData(800, 0, 0.5f)]
    [InlineData(0, 0, 1f)]
    public void Minimised_window_keeps_the_last_scale_and_the_layout_stays_finite(int w, int h, float match)
    {
        // Starts at twice the reference size, so the scale to be kept, 2, differs from both 0 and
        // 1.
        using var kit = new UiTestKit(1600, 1200, new Vector2(800, 600));
        kit.Canvas.MatchWidthOrHeight = match;
        kit.Root.Child("box", c => c.Stretch(20, 30, 40, 50));
        kit.Frame();
        Assert.Equal(2f, kit.Canvas.EffectiveScale);

        kit.T.Platform.ScreenWidth = w;
        kit.T.Platform.ScreenHeight = h;
        kit.Frame();
        // One side of zero is enough to keep the last scale, even when the match value leans fully
        // on the other side.
        Assert.Equal(2f, kit.Canvas.ComputeScale(w, h));
        var r = kit.Rect("box").ScreenRect;
        Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Width) && float.IsFinite(r.Height), $"{r}");
        int layouts = kit.Canvas.LayoutCount;
        // A second frame at the same unusable size must not lay out again.
        kit.Frame();
        Assert.Equal(layouts, kit.Canvas.LayoutCount);

        // A usable size brings back a computed scale, so the kept value does not stick.
        kit.T.Platform.ScreenWidth = 800;
        kit.T.Platform.ScreenHeight = 600;
        kit.Frame();
        Assert.Equal(1f, kit.Canvas.EffectiveScale);
        UiTestKit.Near(new RectF(20, 30, 740, 520), kit.Rect("box").ScreenRect);
    }

    [Fact]
    public void Screen_points_map_to_local_through_scale_and_rotation()
    {
        // The box is 100 x 20 around the screen centre (400, 300), so after the quarter turn it
        // covers 390..410 by 250..350.
        using var kit = new UiTestKit(800, 600);
        kit.Root.Child("spun", c => c.Center(100, 20).Do(o => o.LocalEulerAngles = new Vector3(0, 0, 90)));
        kit.Layout();
        var r = kit.Rect("spun");
        // Turned a quarter: the local +x end points up the screen.
        var top = r.LocalToScreen(new Vector2(50, 0));
        Assert.Equal(400f, top.X, 3);
        Assert.Equal(350f, top.Y, 3);
        // The first point is 40 up along the turned length and inside; the second would be inside
        // the unturned box but is now 40 off to the side.
        Assert.True(r.ContainsScreenPoint(new Vector2(400, 340)));
        Assert.False(r.ContainsScreenPoint(new Vector2(440, 300)));
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_spacing_and_flexible_share()
    {
        using var kit = new UiTestKit(800, 600);
        // The column hangs from the top left corner of the screen, so a child's y is 600 minus its
        // distance from the top minus its height.
        kit.Root.Child("col", c => c.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(0, 0).Size(200, 200)
            .Column(spacing: 5, padding: 10)
            .Child("a", a => a.Prefer(height: 20))
            .Child("b", b => b.Prefer(height: 30))
            .Child("c", f => f.Prefer(height: 10, flexibleHeight: 1)));
        kit.Layout();
        // Inside: 180 x 180; used 20 + 30 + 10 + 2 x 5 = 70, so the flexible child takes the other 110.
        UiTestKit.Near(new RectF(10, 600 - 10 - 20, 180, 20), kit.Rect("a").ScreenRect);
        // The distance from the top is 10 of padding + 20 for "a" + 5 of spacing = 35.
        UiTestKit.Near(new RectF(10, 600 - 35 - 30, 180, 30), kit.Rect("b").ScreenRect);
        // The distance is 35 + 30 + 5 = 70, and the height is the preferred 10 plus the spare 110.
        UiTestKit.Near(new RectF(10, 600 - 70 - 120, 180, 120), kit.Rect("c").ScreenRect);
    }

    [Fact]
    public void Showing_or_hiding_a_rectangle_after_a_layout_lays_the_canvas_out_again_on_the_next_frame()
    {
        using var kit = new UiTestKit(800, 600);
        kit.Root.Child("menu", m => m.Center(200, 100).Column(spacing: 0, padding: 0)
                .Child("a", a => a.Prefer(height: 20))
                .Child("b", b => b.Prefer(height: 30)))
            .Child("bar", b => b.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 0).Size(100, 40)
                .Row()
                .Child("x", x => x.Prefer(width: 30))
                .Child("y", y => y.Prefer(width: 30)));
        kit.Find("menu").SetActive(false);
        kit.Frame();
        // "y" starts where the 30 of "x" ends and fills the 40 height of the bar.
        UiTestKit.Near(new RectF(30, 0, 30, 40), kit.Rect("y").ScreenRect);

        // A menu opened later is placed whole (it was skipped while hidden), not drawn at size 0.
        kit.Find("menu").SetActive(true);
        // Hiding goes into the same frame as showing, so one layout has to pick up both: "menu"
        // gets its place and "y" slides into the room left by "x".
        kit.Find("x").SetActive(false);
        kit.Frame();
        UiTestKit.Near(new RectF(300, 250, 200, 100), kit.Rect("menu").ScreenRect);
        UiTestKit.Near(new RectF(300, 330, 200, 20), kit.Rect("a").ScreenRect);
        UiTestKit.Near(new RectF(0, 0, 30, 40), kit.Rect("y").ScreenRect);
        // Once settled, a frame without changes must not lay out again.
        int layouts = kit.Canvas.LayoutCount;
        kit.Frame();
        Assert.Equal(layouts, kit.Canvas.LayoutCount);
    }

    [Fact]
    public void Horizontal_group_aligns_children_that_do_not_fill_and_shrinks_to_minimum()
    {
        using var kit = new UiTestKit(800, 600);
        // With expandHeight off the children keep their own heights, which makes the vertical
        // centring visible.
        kit.Root.Child("row", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 0).Size(100, 40)
            .Row(spacing: 10, align: Alignment.Center, expandHeight: false)
            .Child("a", a => a.Prefer(width: 20, height: 10))
            .Child("b", b => b.Prefer(width: 30, height: 20)));
        kit.Layout();
        // 60 wide in 100: 20 of room on each side; heights centred in 40.
        UiTestKit.Near(new RectF(20, 15, 20, 10), kit.Rect("a").ScreenRect);
        // x is 20 of room + 20 for "a" + 10 of spacing = 50, and y is (40 - 20) / 2 = 10.
        UiTestKit.Near(new RectF(50, 10, 30, 20), kit.Rect("b").ScreenRect);

        // The minimums give the children room to shrink once the row gets narrower than their
        // preferred widths.
        kit.Find("a").Get<LayoutElement>()!.MinWidth = 10;
        kit.Find("b").Get<LayoutElement>()!.MinWidth = 10;
        kit.Rect("row").SizeDelta = new Vector2(40, 40);
        kit.Layout();
        // 30 for two children that prefer 50 and need 20: each goes the same third of the way from its minimum.
        Assert.Equal(10f + (10f / 3), kit.Rect("a").Size.X, 3);
        // The two come to 13.33 and 16.67, together the 30 that remain of 40 after the spacing.
        Assert.Equal(10f + (20f / 3), kit.Rect("b").Size.X, 3);
    }

    [Fact]
    public void Grid_fills_rows_from_the_top_left()
    {
        using var kit = new UiTestKit(800, 600);
        kit.Root.Child("grid", c => c.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(0, 0).Size(130, 200)
            .Grid(new Vector2(50, 40), new Vector2(10, 5))
            .Child("0").Child("1").Child("2").Child("3").Child("4"));
        // A third column would need 3 x 50 + 2 x 10 = 170. Rows go down by 40 + 5 = 45, so their
        // lower edges are at 560, 515 and 470.
        kit.Layout();
        // Two 50-wide columns fit in 130 with 10 between.
        UiTestKit.Near(new RectF(0, 560, 50, 40), kit.Rect("0").ScreenRect);
        UiTestKit.Near(new RectF(60, 560, 50, 40), kit.Rect("1").ScreenRect);
        UiTestKit.Near(new RectF(0, 515, 50, 40), kit.Rect("2").ScreenRect);
        UiTestKit.Near(new RectF(0, 470, 50, 40), kit.Rect("4").ScreenRect);
    }

    [Fact]
    public void Grid_with_zero_wide_cells_has_a_finite_non_negative_preferred_height()
    {
        // Zero-wide cells "fit" without end across any width: the column count must not overflow the row count.
        using var kit = new UiTestKit(800, 600);
        kit.Root.Child("grid", c => c.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(0, 0).Size(130, 200)
            .Grid(new Vector2(0, 40), Vector2.Zero)
            .Child("0").Child("1").Child("2"));
        kit.Layout();
        var grid = kit.Find("grid").Get<GridLayout>()!;
        // All three cells share one row, so the grid is one cell high, and its width is three
        // times 0 with no spacing.
        Assert.Equal(40f, grid.PreferredSize(Axis.Y));
        Assert.Equal(0f, grid.PreferredSize(Axis.X));
    }

    [Fact]
    public void Size_to_content_grows_a_group_to_its_labels()
    {
        using var kit = new UiTestKit(800, 600);
        kit.Root.Child("box", c => c.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(0, 0).Size(0, 0)
            .Column(spacing: 2, padding: 3, expandWidth: false).FitContent(width: true, height: true)
            .Child("l1", l => l.Label("abcd"))
            .Child("l2", l => l.Label("ab")));
        kit.Layout();
        // Fixed metric: 5 per character at size 10, lines 10 high.
        Assert.Equal(new Vector2(3 + 20 + 3, 3 + 10 + 2 + 10 + 3), kit.Rect("box").Size);
        // With expandWidth off a label keeps its own width, four characters of 5, and is not
        // stretched to the column.
        Assert.Equal(new Vector2(20, 10), kit.Rect("l1").Size);

        // Laying out an unchanged canvas does nothing and leaves the count alone.
        int before = kit.Canvas.LayoutCount;
        kit.Canvas.Layout();
        Assert.Equal(before, kit.Canvas.LayoutCount);
        kit.Find("l2").Get<Label>()!.Text = "abcdefgh";
        kit.Canvas.Layout();
        Assert.Equal(before + 1, kit.Canvas.LayoutCount);
        // Eight characters of 5 plus 3 of padding on either side make 46, reached in a single
        // counted layout.
        Assert.Equal(46f, kit.Rect("box").Size.X);
    }
}
