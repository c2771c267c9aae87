/*
 * Tests the base menu that fills a carousel and turns confirm and back input into calls to Select
 * and Back. Probe is a minimal menu that opens up the protected entry points and counts those
 * calls. Make wires menu, gallery and content together with one item that exists before the menu
 * is entered, and the tests then re-enter the menu or send input frame by frame.
 */
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Galleries;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Galleries;

public sealed class GalleryMenuTests : IDisposable
{
    private readonly UiRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Probe : GalleryMenu
    {
        /// <summary>
        /// How many items the next load creates; a test changes it between loads to see the old set
        /// replaced.
        /// </summary>
        public int Built { get; set; } = 2;

        public int Selects { get; private set; }

        public int Backs { get; private set; }

        public void Open() => Enter();

        public void Track(Task task) => TrackTask(task);

        protected override void LoadItems()
        {
            for (int i = 0; i < Built; i++)
            {
                // The base class supplies the parent and gets back the new item's rect.
                CreateGalleryItem(parent =>
                {
                    var o = parent.CreateChild("built");
                    o.Add<UiRect>();
                    return o.Add<UiRect>();
                });
            }
        }

        public override void Select() => Selects++;

        public override void Back() => Backs++;
    }

    private (Probe Menu, SceneObject Marked) Make()
    {
        Probe menu = null!;
        SceneObject marked = null!;
        _t.Canvas.Child("menu", m => m.Center(300, 200).Do(o => menu = o.Add<Probe>())
            .Child("gallery", g => g.Center(300, 100).Do(o => menu.Gallery = o.Add<CarouselGallery>())
                .Child("content", c => c.Size(10, 40).Do(o =>
                {
                    menu.Gallery!.Content = o.Get<UiRect>();
                    menu.GalleryContent = o.Get<UiRect>();
                    marked = o.CreateChild("graveyard");
                    marked.Add<UiRect>();
                    // This component marks the item as one to keep: rebuilding replaces the built
                    // items but leaves this object alive.
                    marked.Add<GraveyardDisplay>();
                }))));
        _t.Frame();
        return (menu, marked);
    }

    [Fact]
    public void Entering_twice_leaves_one_set_of_built_items_and_the_marked_item_is_the_same_object()
    {
        var (menu, marked) = Make();
        menu.Open();
        menu.Open();
        // The kept item plus two built ones; a second entry that only added would leave five. The
        // child count below shows that the old ones have left the content too.
        Assert.Equal(3, menu.Gallery!.Items.Length);
        Assert.Same(marked, menu.Gallery.Items[0]);
        Assert.Equal(3, menu.GalleryContent!.Object.ChildCount);
        menu.Built = 1;
        // Sync loads again without entering: one kept and one built item make two.
        menu.Sync();
        Assert.Equal(2, menu.Gallery.Items.Length);
        Assert.Contains(marked, menu.Gallery.Items);
        Assert.False(marked.IsDestroyed);
    }

    [Fact]
    public void Confirm_and_back_keys_call_the_hooks_unless_loading_and_an_alert_stops_keys_and_the_gamepad()
    {
        var (menu, _) = Make();
        menu.Open();
        _t.Frame();
        _t.Tap(KeyCode.Enter);
        _t.Tap(KeyCode.Space);
        _t.Tap(KeyCode.Escape);
        _t.Tap(KeyCode.Backspace);
        Assert.Equal(2, menu.Selects);
        Assert.Equal(2, menu.Backs);
        // Four hook calls leave only two click sounds, so the sound does not come with every call.
        Assert.Equal(2, menu.ClickSounds);

        // Return and the gamepad's select in one frame: once per source.
        _t.Pad(GamepadButtons.South);
        _t.Input.Hold(KeyCode.Enter);
        _t.Frame();
        _t.Input.Release(KeyCode.Enter);
        _t.Pad();
        _t.Frame();
        // The key and the pad are counted separately, taking the total from 2 to 4 in one frame.
        Assert.Equal(4, menu.Selects);

        Alert.Show("t", "m");
        _t.Frame();
        _t.Tap(KeyCode.Enter);
        Assert.Equal(4, menu.Selects);
        // The pad's select answers the alert, not the menu under it as well.
        _t.Pad(GamepadButtons.South);
        _t.Frame();
        _t.Pad();
        _t.Frame();
        Assert.Equal(4, menu.Selects);
        // A few frames pass after the alert is answered before the menu takes the pad again.
        _t.Frames(4);
        _t.Pad(GamepadButtons.South);
        _t.Frame();
        _t.Pad();
        _t.Frame();
        Assert.Equal(5, menu.Selects);

        var pending = new TaskCompletionSource();
        // While a tracked task is unfinished the menu counts as loading and ignores select.
        menu.Track(pending.Task);
        _t.Pad(GamepadButtons.South);
        _t.Frame();
        _t.Pad();
        _t.Frame();
        Assert.Equal(5, menu.Selects);
        pending.SetResult();
    }
}
