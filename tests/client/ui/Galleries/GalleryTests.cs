/*
 * Tests the scrolling gallery, whose position is a scroll value from 0 to 1 spread over its items.
 * Make builds a row of items with a GalleryItem and a GallerySelectable each and runs a frame,
 * which numbers them and links them to the gallery. Clicks and next or previous calls then start
 * an automatic move that needs further frames to arrive. The last test applies the fade, scale and
 * arrow helpers directly at chosen scroll values.
 */
using Quarn.Client.Ui.Galleries;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Galleries;

public sealed class GalleryTests : IDisposable
{
    private readonly UiRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private (Gallery Gallery, List<SceneObject> Items) Make(int count)
    {
        Gallery gallery = null!;
        var items = new List<SceneObject>();
        _t.Canvas.Child("gallery", g => g.Center(200, 100).Do(o =>
        {
            gallery = o.Add<Gallery>();
            // Relative to the container's height of 100, 0.5 gives a spacing of 50.
            gallery.HeightRelativeSpacing = 0.5f;
        })
            .Child("container", c => c.Size(10, 100).Do(o =>
            {
                gallery.Container = o.Get<UiRect>();
                for (int i = 0; i < count; i++)
                {
                    var item = o.CreateChild("item " + i);
                    item.Add<UiRect>();
                    item.Add<GalleryItem>();
                    item.Add<GallerySelectable>();
                    items.Add(item);
                }
            })));
        _t.Frame();
        return (gallery, items);
    }

    /// <summary>
    /// The scroll is multiplied by count - 1: 0.625 * 4 is 2.5 and goes to 2, 0.875 * 4 is 3.5 and
    /// goes to 4. A scroll of 2 is held at the last index, and no items give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 5, 0)]
    [InlineData(0.625f, 5, 2)]
    [InlineData(0.875f, 5, 4)]
    [InlineData(0.3f, 5, 1)]
    [InlineData(2f, 5, 4)]
    [InlineData(0.7f, 0, 0)]
    public void The_current_index_rounds_the_scroll_half_to_even(float scroll, int count, int expected) =>
        Assert.Equal(expected, Gallery.IndexOf(scroll, count));

    [Fact]
    public void Layout_numbers_the_items_and_a_click_or_a_step_moves_there_until_the_next_drag()
    {
        var (gallery, items) = Make(5);
        Assert.Equal(5, gallery.ItemCount);
        Assert.Equal(3, items[3].Get<GalleryItem>()!.Index);
        Assert.Same(gallery, items[3].Get<GalleryItem>()!.Gallery);
        // Five items have four gaps of 50.
        Assert.Equal(200f, gallery.Container!.SizeDelta.X);
        Assert.Same(items[0], gallery.ActiveItem);

        items[3].Get<GallerySelectable>()!.OnPointerClick(new PointerEvent());
        _t.Frames(40, 0.05);
        Assert.Equal(3, gallery.CurrentIndexValue);
        // Item 3 of five sits at 3 / 4 of the scroll.
        Assert.Equal(0.75f, gallery.ScrollValue, 3);
        Assert.Same(items[3], gallery.ActiveItem);
        gallery.MoveToNextItem();
        _t.Frames(40, 0.05);
        Assert.Equal(4, gallery.CurrentIndexValue);
        // Already on the last item, so this step must leave the index at 4.
        gallery.MoveToNextItem();
        _t.Frames(10, 0.05);
        Assert.Equal(4, gallery.CurrentIndexValue);

        var drag = new PointerEvent();
        // Starting a drag puts an end to automatic movement, and a step asked for during the drag
        // is ignored.
        gallery.OnBeginDrag(drag);
        Assert.False(gallery.AutoMoving);
        gallery.MoveToPreviousItem();
        Assert.False(gallery.AutoMoving);
        gallery.OnEndDrag(drag);
    }

    [Fact]
    public void One_item_keeps_the_scroll_at_zero_and_ignores_moves_and_clicks()
    {
        // A single item leaves nothing to scroll across, so a move, a click and a drag must all
        // leave the value at 0.
        var (gallery, items) = Make(1);
        gallery.MoveTo(1f);
        items[0].Get<GallerySelectable>()!.OnPointerClick(new PointerEvent());
        gallery.Drag(-50);
        _t.Frames(5);
        Assert.False(gallery.AutoMoving);
        Assert.Equal(0f, gallery.ScrollValue);
    }

    [Fact]
    public void Companions_fade_and_scale_by_distance_and_arrows_show_away_from_their_end()
    {
        var (gallery, items) = Make(3);
        var fade = items[2].Add<AlphaWithGalleryItem>();
        fade.MinAlpha = 0.2f;
        items[2].Add<Image>();
        var scale = items[1].Add<ScaleWithGalleryItem>();
        scale.MinScale = 0.5f;
        gallery.SetScrollValue(0.25f);
        fade.Apply();
        scale.Apply();
        // At index 0.5: item 2 is 1.5 away (floored at 0.2), item 1 half a step away.
        Assert.Equal((byte)51, items[2].Get<Image>()!.Color.A);
        Assert.Equal(0.5f, items[1].LocalScale.X, 4);

        // The buffer is the distance in items over which an arrow fades in. A scroll of 0.125 over
        // three items is index 0.25, half of the 0.5 buffer, so the alpha is 0.5. The right arrow
        // measures from the last item instead and vanishes there.
        var left = new GalleryArrow { RelativeTo = GalleryArrow.Origin.Start, AlphaComparison = GalleryArrow.Comparison.GreaterThan, AlphaBuffer = 0.5f };
        var right = new GalleryArrow { RelativeTo = GalleryArrow.Origin.End, AlphaComparison = GalleryArrow.Comparison.LessThan, AlphaBuffer = 0.5f };
        Assert.Equal(0f, left.AlphaFor(0f, 3));
        Assert.Equal(1f, left.AlphaFor(0.5f, 3));
        Assert.Equal(0.5f, left.AlphaFor(0.125f, 3), 4);
        Assert.Equal(1f, right.AlphaFor(0f, 3));
        Assert.Equal(0f, right.AlphaFor(1f, 3));
    }
}
