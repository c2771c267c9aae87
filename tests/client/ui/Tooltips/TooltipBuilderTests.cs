/*
 * Checks how TooltipBuilder turns a series of layout calls into a sized and placed panel, and how
 * the finished Tooltip then pops in, rolls, floats and goes back to the pool. Content is described
 * in a callback; cursor state is read inside that callback, sizes and screen rectangles after it.
 * Layout runs in canvas units, with y falling below 0 as lines are added. A tooltip counts in
 * TooltipsOut until Return or its own closing gives it back.
 */
using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Tooltips;

public sealed class TooltipBuilderTests : IDisposable
{
    private static readonly KeyCode s_left = KeyCodes.FromMouse(MouseButton.Left);
    private readonly TooltipStage _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The border lists its sides as left, bottom, right, top. The sums 3 + 5 and 4 + 6 differ, so
    /// mixing up the two axes would change the expected size.
    /// </summary>
    private ScrollBackground Scroll(Vector2 offsetMin, Vector2 offsetMax)
    {
        var texture = _s.T.Runtime.Graphics.CreateTexture(16, 16, TextureFormat.Rgba32, new byte[16 * 16 * 4], "scroll");
        var sprite = new Sprite(texture, new RectF(0, 0, 16, 16), border: new SpriteBorder(3, 4, 5, 6), name: "scroll");
        return new ScrollBackground(Rarity.Common, sprite, offsetMin, offsetMax);
    }

    [Fact]
    public void An_empty_build_is_80_wide_and_0_high_inside_the_scrolls_margins()
    {
        // The maximum offset is negative and its size is added to the margin. In height each end
        // gets one unit more than border and offset give: 4 + 2 + 1 and 6 + 2 + 1 make 16 around a
        // content height of 0.
        var scroll = Scroll(new Vector2(1, 2), new Vector2(-1, -2));
        _s.Builder.Look.Background = () => scroll;
        var tooltip = _s.BuildNow(static _ => { });
        Assert.Equal(new Vector2(80, 0), tooltip.ContentSize);
        // Left 3 + 1 and right 5 + 1; bottom 4 + 1 + 2 and top 6 + 1 + 2.
        Assert.Equal(new Vector2(90, 16), tooltip.Rect.SizeDelta);
        Assert.Equal(tooltip.PreferredSize, tooltip.Rect.SizeDelta);
        Assert.False(tooltip.IsRolled);
    }

    [Fact]
    public void Elements_follow_each_other_on_a_line_and_a_new_line_starts_at_the_indent_below_the_lowest()
    {
        LabelBuilder? first = null, second = null, third = null;
        SpriteBuilder? tall = null;
        _s.BuildNow(b =>
        {
            b.Label(l => first = l.Text("Sword"));
            b.Sprite(sp => tall = sp.Size(new Vector2(6, 30)));
            b.Label(l => second = l.Text("of dawn").Size(6));
            b.Indent(7).NewLine();
            b.Label(l => third = l.Text("line two"));
        });
        var a = first!.GetRect();
        var s = tall!.GetRect();
        var c = second!.GetRect();
        Assert.True(a.Width > 0 && a.Height > 0);
        Assert.Equal(a.XMax + 2, s.X, 3);
        Assert.Equal(s.XMax + 2, c.X, 3);
        // The tall picture is the lowest so far: the next line starts 2 below its bottom, at the indent.
        var d = third!.GetRect();
        Assert.Equal(-30 - 2, d.YMax, 3);
        Assert.Equal(7, d.X, 3);
    }

    [Fact]
    public void Layout_operations_move_the_cursor_as_the_content_asks()
    {
        // Each case starts a new build with width 80 and spacing 2. The column lies at 20 + (100 -
        // 20) × 0.5 = 60, the space ends at 10 + 2 = 12, and a break of 2.5 gaps drops to -2.5 × 2
        // = -5. In the first fitting case the line break has put the cursor back at the indent, so
        // the width becomes 4 despite the label above.
        var cases = new (string Name, Action<TooltipBuilder> Steps, Func<TooltipBuilder, float> Read, float Expected)[]
        {
            ("column is a share of the width right of the indent", b => b.Width(100).Indent(20).Column(0.5f), b => b.CurrentPosition.X, 60),
            ("a space moves on by its width and the spacing", b => b.Space(new Vector2(10, 4)), b => b.CurrentPosition.X, 12),
            ("a space reaches down by its height", b => b.Space(new Vector2(10, 4)), b => b.CurrentMaxPosition.Y, -4),
            ("a scaled line break leaves that many gaps", b => b.NewLine(2.5f), b => b.CurrentPosition.Y, -5),
            ("fitting after a line break shrinks the width to the indent", b => b.Label(l => l.Text("a long label")).Indent(4).NewLine().FitWidth(), b => b.CurrentWidth, 4),
            ("fitting never widens", b => b.Width(30).Space(new Vector2(50, 1)).FitWidth(), b => b.CurrentWidth, 30),
            ("moving the lowest edge moves both extents", b => b.MoveMax(new Vector2(3, -6)), b => b.CurrentMaxPosition.Y, -6),
            ("moving y leaves the extent", b => b.MoveY(-9), b => b.CurrentMaxPosition.Y, 0),
        };
        foreach (var (name, steps, read, expected) in cases)
        {
            // NaN fails the comparison below, so a callback that did not run cannot pass.
            float seen = float.NaN;
            var tooltip = _s.BuildNow(b =>
            {
                steps(b);
                seen = read(b);
            });
            Assert.True(MathF.Abs(expected - seen) < 1e-3f, name + ": " + seen);
            _s.Builder.Return(tooltip);
        }
    }

    [Fact]
    public void The_content_size_is_the_width_and_the_lowest_edge()
    {
        // The line break counts towards the height: 12 for the space and 2 for the gap give 14.
        // The width is the 50 asked for, not the 10 in use.
        var tooltip = _s.BuildNow(static b => b.Width(50).Space(new Vector2(10, 12)).NewLine());
        Assert.Equal(new Vector2(50, 14), tooltip.ContentSize);
    }

    /// <summary>
    /// The pointer has to be in place before the build, because the panel is positioned from it.
    /// Layout and a frame follow so that the caller reads settled screen rectangles.
    /// </summary>
    private Tooltip PlacedAt(Vector2 pointer)
    {
        _s.T.Input.MoveMouse(pointer.X, pointer.Y);
        _s.T.Frame();
        var tooltip = _s.BuildNow(static b => b.Width(40).Space(new Vector2(40, 20)));
        _s.T.Runtime.Ui.LayoutAll();
        _s.T.Frame();
        return tooltip;
    }

    [Fact]
    public void The_panel_opens_into_the_quadrant_away_from_the_pointer()
    {
        // The canvas draws at twice its units on this 1280 × 720 screen: the 5-unit gap is 10 pixels.
        var cases = new (Vector2 Pointer, bool Right, bool Up)[]
        {
            (new(200, 150), false, false),
            (new(1000, 150), true, false),
            (new(200, 600), false, true),
            (new(1000, 600), true, true),
        };
        // The pointers sit in the four quarters around the screen's middle, (640, 360). One at
        // (200, 150) puts the panel's left and bottom edges at 210 and 160; one at (1000, 600)
        // puts its right and top edges at 990 and 590.
        foreach (var (pointer, right, up) in cases)
        {
            var tooltip = PlacedAt(pointer);
            var box = tooltip.Background!.Rect.ScreenRect;
            if (right)
            {
                Assert.Equal(pointer.X - 10, box.XMax, 0);
            }
            else
            {
                Assert.Equal(pointer.X + 10, box.X, 0);
            }
            if (up)
            {
                Assert.Equal(pointer.Y - 10, box.YMax, 0);
            }
            else
            {
                Assert.Equal(pointer.Y + 10, box.Y, 0);
            }
            _s.Builder.Return(tooltip);
        }
    }

    [Fact]
    public void A_panel_larger_than_its_bounds_sits_at_the_right_bound_minus_its_width()
    {
        var bounds = _s.T.Canvas.Object.CreateChild("bounds").Add<UiRect>();
        bounds.AnchorMin = bounds.AnchorMax = Vector2.Zero;
        bounds.Pivot = Vector2.Zero;
        bounds.AnchoredPosition = new Vector2(100, 50);
        bounds.SizeDelta = new Vector2(30, 200);
        _s.Builder.ClampBounds = bounds;
        // Holding to the left bound would give 200, but the right bound wins: a panel 80 pixels
        // wide would start at 260 - 80 = 180.
        var tooltip = PlacedAt(new Vector2(260, 150));
        float width = tooltip.Background!.Rect.ScreenRect.Width;
        Assert.True(width > 60, "the panel is wider than the 60-pixel bounds");
        // Bounds run from x 200 to 260 on screen; the panel would open at 270, right of the left bound.
        Assert.Equal(260 - width, tooltip.Background.Rect.ScreenRect.X, 0);
        Assert.True(tooltip.Background.Rect.ScreenRect.X < 200);
    }

    [Fact]
    public void A_fresh_tooltip_waits_at_scale_0_then_pops_in_over_a_third_of_a_second()
    {
        _s.T.Input.MoveMouse(300, 300);
        _s.T.Frame();
        _s.Builder.ScaleTooltips = true;
        var tooltip = _s.Builder.Build(new Vector2(300, 300), static b => b.Space(new Vector2(40, 20)));
        Assert.Equal(Vector3.Zero, tooltip.Object.LocalScale);
        // Frames of 0.125 s add up without rounding error. Two of them reach 0.25 s, short of the
        // 0.3 s delay, so scale and position must both still be zero.
        _s.T.Frame(0.125);
        _s.T.Frame(0.125);
        Assert.Equal(0f, tooltip.Object.LocalScale.X);
        Assert.Equal(Vector2.Zero, tooltip.WorldPosition);
        // The delay ends inside the third frame (at 0.3 s) and 0.075 s of the pop-in are done by its end.
        _s.T.Frame(0.125);
        _s.T.Frame(0.125);
        float t = (0.5f - 0.3f) / Tooltip.PopInSeconds;
        // The scale eases out as 1 - (1 - t)², so halfway through the time it is already 0.75. The
        // fifth frame ends 0.325 s after the delay and must reach exactly 1.
        Assert.Equal(1f - ((1f - t) * (1f - t)), tooltip.Object.LocalScale.X, 3);
        Assert.NotEqual(Vector2.Zero, tooltip.WorldPosition);
        _s.T.Frame(0.125);
        Assert.Equal(1f, tooltip.Object.LocalScale.X);
        Assert.False(tooltip.IsPoppingIn);
    }

    [Fact]
    public void A_roll_runs_to_its_height_and_a_second_roll_meanwhile_is_ignored()
    {
        var tooltip = _s.BuildNow(static b => b.Space(new Vector2(40, 30)));
        float full = tooltip.Rect.SizeDelta.Y;
        tooltip.RollTo(10, false);
        _s.T.Frame(0.1);
        // This call comes while the roll to 10 is still running and has to change nothing; were it
        // accepted, the height would end at full.
        tooltip.RollTo(full, false);
        _s.T.Frames(5, 0.1);
        Assert.Equal(10, tooltip.Rect.SizeDelta.Y, 3);
        Assert.True(tooltip.IsRolled);
        tooltip.RollToContentSize();
        _s.T.Frames(5, 0.1);
        Assert.Equal(full, tooltip.Rect.SizeDelta.Y, 3);
        tooltip.RollTo(5, instant: true);
        Assert.Equal(5, tooltip.Rect.SizeDelta.Y);
    }

    [Fact]
    public void A_floating_tooltip_lets_the_opening_release_pass_and_closes_at_the_next()
    {
        var tooltip = _s.BuildNow(static b => b.Space(new Vector2(10, 10)));
        // Floating starts before the button goes down, so the first release stands for the one
        // that opened the tooltip and must not close it.
        tooltip.SetFloating(_s.Builder);
        _s.T.Input.Hold(s_left);
        _s.T.Frame();
        _s.T.Input.Release(s_left);
        _s.T.Frame();
        Assert.Equal(1, _s.Builder.TooltipsOut);
        _s.T.Input.Hold(s_left);
        _s.T.Frame();
        _s.T.Input.Release(s_left);
        _s.T.Frame();
        Assert.Equal(0, _s.Builder.TooltipsOut);
        Assert.False(tooltip.Object.ActiveSelf);
    }

    [Fact]
    public void A_failing_build_leaves_nothing_out_and_passes_the_failure_on()
    {
        // The label is placed before the throw, so the build fails half done. The builder must
        // drop that tooltip and clear CurrentTooltip while the exception passes through; otherwise
        // "half" could turn up in the next build.
        var failure = Assert.Throws<InvalidOperationException>(() => _s.BuildNow(b =>
        {
            b.Label(l => l.Text("half"));
            throw new InvalidOperationException("content fault");
        }));
        Assert.Equal("content fault", failure.Message);
        Assert.Equal(0, _s.Builder.TooltipsOut);
        Assert.Null(_s.Builder.CurrentTooltip);
        var next = _s.BuildNow(static b => b.Label(l => l.Text("whole")));
        Assert.Equal(["whole"], _s.Texts(next));
    }

    [Fact]
    public void Elements_are_only_taken_inside_a_build()
    {
        Assert.Throws<InvalidOperationException>(() => _s.Builder.Label(l => l.Text("stray")));
    }

    [Fact]
    public void Slots_measure_28_by_16_on_their_plate_and_14_square_without()
    {
        SlotBuilder? plate = null, bare = null;
        _s.BuildNow(b =>
        {
            b.Slot(s => plate = s.Item(new ItemValue(1105, 3)));
            b.Slot(s => bare = s.HideBackground());
        });
        Assert.Equal(new Vector2(28, 16), plate!.GetRect().Size);
        Assert.Equal(new Vector2(14, 14), bare!.GetRect().Size);
        Assert.Equal(3, plate.TargetSlot.Item.Count);
        Assert.Equal(-1, plate.TargetSlot.Index);
    }

    [Fact]
    public void A_stat_outside_the_six_has_no_sprite_name()
    {
        Assert.Equal("menu-ui-stat-dex", SpriteBuilder.GetStatSpriteName(StatType.Dexterity));
        // C# lets any number be cast to an enum, so the lookup must answer for 42 as well. It
        // gives an empty name and does not throw.
        Assert.Equal("", SpriteBuilder.GetStatSpriteName((StatType)42));
    }

    [Fact]
    public void The_shared_builder_is_found_in_the_scene_and_none_while_none_is_shared()
    {
        Assert.Same(_s.Builder, Tooltip.Builder(_s.T.Runtime.Scene));
        _s.Builder.Object.Destroy();
        _s.T.Frame();
        Assert.Null(Tooltip.Builder(_s.T.Runtime.Scene));
    }

    [Fact]
    public void Rebuilding_reuses_pooled_objects_and_an_open_tooltip_costs_no_memory_per_frame()
    {
        static void Content(TooltipBuilder b)
        {
            b.Label(l => l.Text("Name"));
            b.NewLine();
            b.Slot(s => s.Item(new ItemValue(1105, 1)));
            b.Sprite(s => s.Size(new Vector2(4, 4)));
            b.Label(l => l.Text("Description over a line"));
        }
        // Three rounds fill the pools. After them, twenty more builds of the same content must
        // make no new pooled object, which holds only while Return gives back what a build took.
        for (int i = 0; i < 3; i++)
        {
            _s.Builder.Return(_s.BuildNow(Content));
        }
        int made = _s.Builder.PooledObjectsMade;
        for (int i = 0; i < 20; i++)
        {
            _s.Builder.Return(_s.BuildNow(Content));
        }
        Assert.Equal(made, _s.Builder.PooledObjectsMade);

        var open = _s.BuildNow(Content);
        _s.T.Frames(10, 0.05);
        // Ten frames have already run, which keeps one-time allocations out of the measured
        // stretch. The pointer moves on each pass so that the open tooltip has work to do, and the
        // loop must allocate exactly 0 bytes on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            _s.T.Input.MoveMouse(200 + i, 300 + (i % 7));
            _s.T.Frame(0.05);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A tooltip that had closed would cost nothing either, so it must still be up.
        Assert.True(open.Object.ActiveInHierarchy);
    }
}
