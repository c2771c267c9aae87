/*
 * Drives the UI through a headless backend and checks the quads, draw calls and scissor boxes it
 * records. Three tests build their objects through UiTestKit, run a frame, then read the records
 * or the laid-out components. The last sets up its own runtime, because world text is seen through
 * a camera and needs no canvas. The frame has to come before the reads, since the quads and screen
 * rectangles are its results.
 */
using System.Numerics;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Quarn.Testing;

namespace Quarn.Engine.Tests.UI;

/// <summary>Nested canvases, label measuring, and world text culling.</summary>
public sealed class UiDrawPathTests
{
    /// <summary>
    /// There is one image on each canvas, so two quads are right. A third would mean that the outer
    /// canvas also drew the inner one's image while walking its children.
    /// </summary>
    [Fact]
    public void A_canvas_inside_another_draws_once_and_is_raycast_once()
    {
        using var kit = new UiTestKit(400, 300);
        kit.Root.Child("outer image", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 0).Size(50, 50).Image(null));
        var inner = kit.Runtime.Scene.CreateObject("inner canvas");
        inner.SetParent(kit.Canvas.Object);
        inner.Add<Canvas>().SortOrder = 1;
        new UiBuilder(inner, kit.Style).Child("inner image", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(100, 100).Size(20, 20).Image(null));
        kit.Frame();
        Assert.Equal(2, kit.T.Backend.Quads().Count());
        var hits = new List<UiHit>();
        // The centre is (110, 110), well outside the outer image's 0 to 50, so a second hit could
        // come only from the inner image being tested twice.
        kit.Runtime.Ui.Raycast(kit.Rect("inner image").ScreenRect.Center, hits);
        Assert.Single(hits);
    }

    [Fact]
    public void Upright_quads_under_a_mask_are_cut_to_it_and_share_one_draw_with_the_canvases_around_them()
    {
        using var kit = new UiTestKit(400, 300);
        var g = kit.Runtime.Graphics;
        var atlas = g.CreateTexture(8, 8, Quarn.Engine.Rendering.TextureFormat.Rgba32);
        // Names a solid spot in the atlas, which lets images without a sprite sample this texture
        // too and stay in the same draw as those that show the sprite.
        atlas.SolidTexel = new Vector2(0.5f, 0.5f);
        var sprite = new Quarn.Engine.Rendering.Sprite(atlas, new RectF(0, 0, 8, 8));
        kit.Root.Child("before", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 0).Size(20, 20).Image(null));
        kit.Root.Child("mask", m => m.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(100, 100).Size(80, 40).Mask()
            // Half of it left of the mask, half inside: only the inner half shows, its texture's right half.
            .Child("wide", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(-80, 10).Size(160, 20).Image(sprite))
            .Child("outside", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(-60, 0).Size(20, 20).Image(sprite))
            .Child("turned", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(10, 0).Size(20, 20).Image(null)));
        var turnedObject = kit.Find("turned");
        turnedObject.LocalEulerAngles = new Vector3(0, 0, 30);
        turnedObject.SetActive(false);
        // A canvas over this one, drawn after it: it continues the same run.
        var over = kit.Runtime.Scene.CreateObject("over");
        over.Add<Canvas>().SortOrder = 1;
        new UiBuilder(over, kit.Style).Child("after", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(300, 0).Size(20, 20).Image(sprite));
        kit.Frame();

        var calls = kit.T.Backend.Calls;
        var quads = kit.T.Backend.Quads().ToList();
        // These are "before", "wide" and "after". "outside" spans x 40 to 60, wholly left of the
        // mask at 100, so it leaves no quad, and "turned" is still inactive.
        Assert.Equal(3, quads.Count);
        // "wide" starts at 100 - 80 = 20 and ends at 180. Cut at the mask's left edge it begins at
        // 100, halfway along, so its U starts at 0.5.
        var wide = quads.Single(q => q.Corners[0].Position == new Vector2(100, 110));
        Assert.Equal(new Vector2(180, 130), wide.Corners[2].Position);
        Assert.Equal((new Vector2(0.5f, 0), new Vector2(1, 1)), (wide.Corners[0].Uv, wide.Corners[2].Uv));
        Assert.Single(calls, c => c.Kind == Headless.RecordedKind.Triangles);
        // A scissor record with location 0 switches the box off, and any other would set one.
        // Cutting on the CPU makes a box needless here.
        Assert.DoesNotContain(calls, c => c.Kind == Headless.RecordedKind.Scissor && c.Location != 0);

        // A turned quad cannot be cut as a rectangle: it alone is drawn under the device's box.
        turnedObject.SetActive(true);
        kit.Frame();
        calls = kit.T.Backend.Calls;
        quads = kit.T.Backend.Quads().ToList();
        Assert.Equal(4, quads.Count);
        // An upright quad has its first two corners at the same height, so a difference in Y picks
        // out the rotated one.
        var turned = quads.Single(q => q.Corners[0].Position.Y != q.Corners[1].Position.Y);
        // Finds the draw that holds the quad: the last one starting at or before its first vertex.
        // The scissor record nearest before that draw is the one in force for it.
        int at = calls.ToList().FindLastIndex(c => c.Kind == Headless.RecordedKind.Triangles && c.VertexStart <= turned.Call.VertexStart);
        var box = calls.Take(at).Last(c => c.Kind == Headless.RecordedKind.Scissor);
        Assert.Equal((1, new RectInt(100, 100, 80, 40)), (box.Location, box.Area));
        Assert.Contains(calls.Skip(at), c => c.Kind == Headless.RecordedKind.Scissor && c.Location == 0);
        // What came before it, it, and the canvas over it.
        Assert.Equal(3, calls.Count(c => c.Kind == Headless.RecordedKind.Triangles));
    }

    [Fact]
    public void A_labels_preferred_size_is_measured_once_until_its_text_or_width_changes()
    {
        using var kit = new UiTestKit(400, 300);
        kit.Root.Child("label", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Size(100, 20).Label("hello there"));
        kit.Frame();
        var label = kit.Find("label").Get<Label>()!;
        Assert.Equal(55f, label.PreferredWidth, 3);
        float h = label.PreferredHeight;
        // Both sizes were read above, so the first measuring is already paid for and the loop
        // should be served from stored results without allocating.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            h += label.PreferredWidth + label.PreferredHeight;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        label.Text = "hi";
        // The font gives 5 units a character: 11 characters made 55 above, and 2 make 10 here. A
        // stale result would still say 55.
        Assert.Equal(10f, label.PreferredWidth, 3);
        // Wrapped to a narrower box, the height grows by a line.
        label.Text = "hello there";
        float oneLine = label.PreferredHeight;
        // A width of 40 holds 8 characters, so the 11 of "hello there" break at the space into two
        // lines.
        kit.Rect("label").SetSize(new Vector2(40, 20));
        kit.Layout();
        Assert.Equal(oneLine * 2, label.PreferredHeight, 3);
        // Using the sum keeps the property reads in the loop from being pointless work.
        Assert.True(h > 0);
    }

    /// <summary>
    /// The object stays at x 190, outside the view, in both frames; the text's length alone
    /// decides. At 5 units a character, 19 characters reach back to 95 and are seen, while the 5 of
    /// "short" stop at 165 and are culled.
    /// </summary>
    [Fact]
    public void World_text_outside_the_camera_is_culled_by_its_measured_box()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        Rendering.RenderingTests.PixelCamera(t.Runtime);
        var font = Font.FixedMetric(t.Runtime.Graphics, 10);
        var obj = t.Runtime.Scene.CreateObject("label");
        var text = obj.Add<WorldText>();
        text.Font = font;
        text.PixelsPerUnit = 1;
        text.Text = "a long line of text";
        text.Align = TextAlign.Right;
        // Right-aligned at x 190: the text runs leftward, back into the view (x -100..100).
        obj.LocalPosition = new Vector3(190, 0, 0);
        t.Frame();
        Assert.NotEmpty(t.Backend.Quads());
        text.Text = "short";
        t.Frame();
        Assert.Empty(t.Backend.Quads());
    }
}
