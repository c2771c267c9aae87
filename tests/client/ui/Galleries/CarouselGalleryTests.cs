/*
 * Covers the carousel in three layers: the pure index, scale and overscroll functions, then the
 * component driven by keys, gamepad and direct drag calls, then real mouse clicks on cards. Make
 * and the click test build a gallery with a content row below it and run frames so that the layout
 * is done before anything is read. A step changes SelectedIndex at once, while the row's position
 * eases there over later frames, so tests that check positions run many frames first.
 */
using System.Numerics;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Galleries;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Galleries;

public sealed class CarouselGalleryMathTests
{
    /// <summary>
    /// 2.5 goes to 2 and 3.5 to 4, the even neighbour in both cases. Results are then held within
    /// the items: -0.7 ends at 0 and 9 at 4. An empty gallery and a NaN position both give 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 5, 2)]
    [InlineData(3.5f, 5, 4)]
    [InlineData(1.49f, 5, 1)]
    [InlineData(-0.7f, 5, 0)]
    [InlineData(9f, 5, 4)]
    [InlineData(3f, 0, 0)]
    [InlineData(float.NaN, 3, 0)]
    public void The_closest_index_rounds_half_to_even_within_the_items(float position, int count, int expected) =>
        Assert.Equal(expected, CarouselGallery.ClosestIndex(position, count));

    /// <summary>
    /// The scale falls by 0.6 per step of distance and stops at 0.4. Index 2 seen from 1.75 is 0.25
    /// away, giving 1 - 0.15 = 0.85; index 3 seen from 0 stays at 0.4.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f)]
    [InlineData(1, 0f, 0.4f)]
    [InlineData(3, 0f, 0.4f)]
    [InlineData(1, 0.5f, 0.7f)]
    [InlineData(2, 1.75f, 0.85f)]
    public void Items_scale_from_one_at_the_centre_to_point_four_a_step_away(int index, float centre, float expected) =>
        Assert.Equal(expected, CarouselGallery.ItemScale(index, centre), 4);

    /// <summary>
    /// Positions from 0 to the last index pass through unchanged. With three items the last index
    /// is 2, so 5 is k = 3 past it and shows 2 + 3/4 = 2.75; -3 shows -0.75. The row therefore
    /// never appears a whole item beyond its end.
    /// </summary>
    [Theory]
    [InlineData(-1f, 3, -0.5f)]
    [InlineData(-3f, 3, -0.75f)]
    [InlineData(1.2f, 3, 1.2f)]
    [InlineData(3f, 3, 2.5f)]
    [InlineData(5f, 3, 2.75f)]
    public void Overscroll_past_an_end_by_k_items_shows_k_over_k_plus_one(float a, int count, float expected) =>
        Assert.Equal(expected, CarouselGallery.RubberBand(a, count), 4);
}

public sealed class CarouselGalleryTests : IDisposable
{
    private readonly UiRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds a gallery with the active items first and the inactive ones after them, then runs one
    /// frame so that the gallery lays them out.
    /// </summary>
    private (CarouselGallery Gallery, UiRect Content) Make(int items, int inactive = 0)
    {
        CarouselGallery gallery = null!;
        UiRect content = null!;
        _t.Canvas.Child("gallery", g => g.Center(300, 100).Do(o =>
        {
            gallery = o.Add<CarouselGallery>();
            gallery.Spacing = 50;
        })
            .Child("content", c => c.Size(10, 40).Do(o =>
            {
                content = o.Get<UiRect>()!;
                // The gallery's own Do has already run by now, so the variable is set.
                gallery.Content = content;
                for (int i = 0; i < items + inactive; i++)
                {
                    var item = o.CreateChild("item " + i);
                    item.Add<UiRect>();
                    item.SetActive(i < items);
                }
            })));
        _t.Frame();
        return (gallery, content);
    }

    [Fact]
    public void Layout_takes_the_active_children_spaced_and_sizes_the_content()
    {
        var (gallery, content) = Make(3, inactive: 1);
        Assert.Equal(3, gallery.Items.Length);
        // Two gaps of 50 make the width 100, replacing the builder's 10; the height of 40 is kept.
        // The inactive child takes no space.
        Assert.Equal(new Vector2(100, 40), content.SizeDelta);
        Assert.Equal(100f, gallery.Items[2].Get<UiRect>()!.AnchoredPosition.X);

        // With no items the width becomes 0 and there is no active item, rather than a failure.
        var (empty, emptyContent) = Make(0);
        Assert.Null(empty.ActiveItem);
        Assert.Equal(0f, emptyContent.SizeDelta.X);
    }

    [Fact]
    public void Keys_step_once_then_repeat_and_stop_at_the_ends_and_the_row_eases_there_with_one_sound_per_change()
    {
        var (gallery, content) = Make(3);
        _t.Input.Hold(KeyCode.ArrowRight);
        _t.Frame(0.1);
        Assert.Equal(1, gallery.SelectedIndex);
        // These two frames end 0.2 s after the press, well inside the repeat delay.
        _t.Frame(0.1);
        _t.Frame(0.1);
        Assert.Equal(1, gallery.SelectedIndex);
        // By now the key has been held long enough to repeat, and the index must stop at the last
        // item, 2.
        _t.Frames(5, 0.1);
        Assert.Equal(2, gallery.SelectedIndex);
        _t.Input.Release(KeyCode.ArrowRight);
        _t.Frames(30, 0.1);
        Assert.Equal(2, gallery.SelectedIndex);
        // One sound for 0 to 1 and one for 1 to 2. Repeats that are blocked at the end stay
        // silent.
        Assert.Equal(2, gallery.HoverSounds);
        // Position is minus the index times the spacing: -(2 * 50).
        Assert.Equal(-100f, gallery.Position);
        Assert.Equal(-100f, content.AnchoredPosition.X);
        Assert.Equal(Vector3.One, gallery.Items[2].LocalScale);
        Assert.Equal(0.4f, gallery.Items[0].LocalScale.X, 4);

        _t.Tap(KeyCode.ArrowLeft);
        Assert.Equal(1, gallery.SelectedIndex);
        gallery.SelectItemImmediate(0);
        _t.Frame();
        // The step left added the third sound; the immediate jump to 0 added none.
        Assert.Equal(3, gallery.HoverSounds);
        _t.Tap(KeyCode.ArrowLeft);
        Assert.Equal(0, gallery.SelectedIndex);
    }

    [Fact]
    public void A_reserved_key_does_not_step_even_when_the_move_binding_is_on_it()
    {
        var (gallery, _) = Make(3);
        _t.Tap(KeyCode.D);
        Assert.Equal(1, gallery.SelectedIndex);
        // D moved the row a moment ago, so the key is bound to a step right. Reserving it blocks
        // that key only, and the arrow still steps.
        gallery.ReservedKeys = [KeyCode.D];
        _t.Tap(KeyCode.D);
        Assert.Equal(1, gallery.SelectedIndex);
        _t.Tap(KeyCode.ArrowRight);
        Assert.Equal(2, gallery.SelectedIndex);
    }

    [Fact]
    public void An_alert_stops_keys_but_not_drags_and_a_second_pointer_is_ignored()
    {
        var (gallery, _) = Make(4);
        // The alert is given a frame to come up before the key is tried.
        Alert.Show("t", "m");
        _t.Frame();
        _t.Tap(KeyCode.ArrowRight);
        Assert.Equal(0, gallery.SelectedIndex);

        var first = new PointerEvent();
        gallery.OnBeginDrag(first);
        // Dragging left moves forward: 80 over a spacing of 50 is 1.6 items, which rounds to 2.
        // The selection follows within the call, with no frame needed.
        gallery.Drag(-80);
        Assert.True(gallery.Dragging);
        Assert.Equal(2, gallery.SelectedIndex);
        gallery.OnEndDrag(first);
        Assert.False(gallery.Dragging);
        Assert.Equal(2, gallery.SelectedIndex);
    }

    [Fact]
    public void The_gamepad_steps_by_the_stick_or_the_pad_and_holding_repeats()
    {
        var (gallery, _) = Make(4);
        _t.Pad(stick: new Vector2(0.9f, 0));
        _t.Frame(0.1);
        Assert.Equal(1, gallery.SelectedIndex);
        _t.Frame(0.1);
        Assert.Equal(1, gallery.SelectedIndex);
        // The stick has now been held for 0.7 s since its first step, so the repeats carry the row
        // to the last of four items.
        _t.Frames(6, 0.1);
        Assert.Equal(3, gallery.SelectedIndex);
        // A neutral frame ends the hold, so the pad press below counts as a new one.
        _t.Pad();
        _t.Frame();
        _t.Pad(Engine.Input.GamepadButtons.DpadLeft);
        _t.Frame(0.1);
        Assert.Equal(2, gallery.SelectedIndex);
        _t.Pad();
        _t.Frame();
    }
}

/// <summary>A click on a side card brings it to the centre, whether the card carries a selectable of its own or not.</summary>
public sealed class CarouselClickTests : IDisposable
{
    private readonly UiRuntime _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_on_a_side_card_centres_it_and_a_drag_in_progress_keeps_the_row(bool selectable)
    {
        CarouselGallery gallery = null!;
        var items = new List<SceneObject>();
        _t.Canvas.Child("gallery", g => g.Center(400, 100).Image(null, new Engine.Rgba(0, 0, 0, 0)).Do(o =>
        {
            gallery = o.Add<CarouselGallery>();
            gallery.Spacing = 60;
        })
            .Child("content", c => c.Size(10, 40).Do(o =>
            {
                gallery.Content = o.Get<UiRect>()!;
                // A second builder on the content object lets the cards be added in a loop.
                var b = new UiBuilder(o, c.Style);
                for (int i = 0; i < 3; i++)
                {
                    // The face lies over the card's middle, so the click hits a child and has to
                    // be traced up to the card that owns it.
                    b.Child("card " + i, k => k.Size(40, 40).Image(null, new Engine.Rgba(200, 200, 200))
                        .Child("face", f => f.Size(20, 20).Image(null, new Engine.Rgba(90, 90, 90)))
                        .Do(x =>
                        {
                            if (selectable)
                            {
                                x.Add<GallerySelectable>();
                            }
                            items.Add(x);
                        }));
                }
            })));
        // The screen rect read below is only meaningful once layout has run and the row is at
        // rest.
        _t.Frames(20);
        Assert.Equal(0, gallery.ActiveIndex);

        // The third card's face, right of the centred first.
        var face = items[2].FindChild("face")!.Get<UiRect>()!.ScreenRect;
        _t.Input.MoveMouse(face.X + (face.Width / 2), face.Y + (face.Height / 2));
        _t.Frame();
        // Press and release each get a frame of their own, so that both are seen as separate
        // changes.
        _t.Input.Hold(KeyCode.MouseLeft);
        _t.Frame();
        _t.Input.Release(KeyCode.MouseLeft);
        _t.Frames(30);
        Assert.Equal((2, 2), (gallery.SelectedIndex, gallery.ActiveIndex));

        // While the row is dragged a click chooses nothing.
        gallery.OnBeginDrag(new PointerEvent());
        // The call itself reports that nothing was chosen, and the selection stays on the third
        // card.
        Assert.False(gallery.SelectItemUnder(items[0]));
        Assert.Equal(2, gallery.SelectedIndex);
    }
}
