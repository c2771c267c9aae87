using System.Numerics;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Quarn.Testing;

namespace Quarn.Engine.Tests.UI;

/// <summary>Nested canvases, label measuring, and world text culling.</summary>
public sealed class UiDrawPathTests
{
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
        kit.Runtime.Ui.Raycast(kit.Rect("inner image").ScreenRect.Center, hits);
        Assert.Single(hits);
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
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            h += label.PreferredWidth + label.PreferredHeight;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        label.Text = "hi";
        Assert.Equal(10f, label.PreferredWidth, 3);
        // Wrapped to a narrower box, the height grows by a line.
        label.Text = "hello there";
        float oneLine = label.PreferredHeight;
        kit.Rect("label").SetSize(new Vector2(40, 20));
        kit.Layout();
        Assert.Equal(oneLine * 2, label.PreferredHeight, 3);
        Assert.True(h > 0);
    }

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
