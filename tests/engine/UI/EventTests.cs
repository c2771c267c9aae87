/*
 * Drives the interface with simulated input and checks, in order, what pointer, drag, selection,
 * navigation and scroll handling report. A test builds a small tree through UiTestKit, sets input
 * state on kit.T.Input and runs kit.Frame() to have it processed, then reads a Listener's log, the
 * selected object or a click counter. Input set between two frames is seen as one step by the next
 * frame, so a press and its release need a frame apiece to count as a click. The plain raycast
 * tests skip the frame and query the laid out rectangles directly.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Engine.Tests.UI;

public sealed class EventTests
{
    /// <summary>Writes down every pointer event it receives.</summary>
    private sealed class Listener : Behavior, IPointerHover, IPointerPress, IPointerClick, IDragReceiver
    {
        /// <summary>
        /// Entries stand in call order, so comparing the whole list checks order as well as
        /// content. Tests clear it between phases to look only at what follows.
        /// </summary>
        public List<string> Log { get; } = [];

        public void OnPointerEnter(PointerEvent e) => Log.Add("enter");

        public void OnPointerExit(PointerEvent e) => Log.Add("exit");

        /// <summary>
        /// The id tells buttons and fingers apart: in these tests the left mouse button logs as -1,
        /// the right one as -2 and a touch under its own id.
        /// </summary>
        public void OnPointerDown(PointerEvent e) => Log.Add($"down {e.PointerId}");

        public void OnPointerUp(PointerEvent e) => Log.Add($"up {e.PointerId}");

        /// <summary>
        /// The count is logged too, so a test can see where a run of quick clicks starts again at
        /// x1.
        /// </summary>
        public void OnPointerClick(PointerEvent e) => Log.Add($"click {e.PointerId} x{e.ClickCount}");

        public void OnBeginDrag(PointerEvent e) => Log.Add("begin drag");

        public void OnDrag(PointerEvent e) => Log.Add("drag");

        public void OnEndDrag(PointerEvent e) => Log.Add("end drag");

        public void OnCancelDrag(PointerEvent e) => Log.Add("cancel drag");
    }

    /// <summary>Two overlapping boxes: "under" at 0..100, "over" (a later sibling) at 50..150, both 100 high.</summary>
    private static UiTestKit TwoBoxes()
    {
        // Anchors and pivot at the corner make Position the lower left corner of a box. "inner" is
        // inset by 10 and so covers 60..140 by 10..90. That puts (75, 50) inside all three boxes,
        // (20, 50) inside "under" alone and (300, 50) inside none; the tests reuse these points.
        var kit = new UiTestKit(400, 300);
        kit.Root
            .Child("under", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 0).Size(100, 100).Image(null))
            .Child("over", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(50, 0).Size(100, 100).Image(null)
                .Child("inner", i => i.Stretch(10, 10, 10, 10).Image(null)));
        // Resolves the rectangles now, so a test can raycast without running a frame first.
        kit.Layout();
        return kit;
    }

    /// <summary>
    /// Asks the raycast directly, without the pointer logic, and keeps the names in the order the
    /// hits were delivered.
    /// </summary>
    private static string[] Hits(UiTestKit kit, float x, float y)
    {
        var hits = new List<UiHit>();
        kit.Runtime.Ui.Raycast(new Vector2(x, y), hits);
        return [.. hits.Select(h => h.Object.Name)];
    }

    [Fact]
    public void Raycast_returns_all_hits_topmost_first_and_honours_targets_groups_and_masks()
    {
        using var kit = TwoBoxes();
        // A child comes before its parent, and a later sibling before an earlier one.
        Assert.Equal(["inner", "over", "under"], Hits(kit, 75, 50));
        Assert.Equal(["under"], Hits(kit, 20, 50));
        Assert.Empty(Hits(kit, 300, 50));

        // Taking one box out of the hits does not stop the ray: the boxes behind it are still
        // found.
        kit.Find("inner").Get<Image>()!.RaycastTarget = false;
        Assert.Equal(["over", "under"], Hits(kit, 75, 50));

        // "inner" no longer takes part, so what disappears here is "over" itself, the object that
        // carries the group.
        kit.Find("over").Add<CanvasGroup>().BlocksRaycasts = false;
        Assert.Equal(["under"], Hits(kit, 75, 50));

        kit.Find("under").Add<RectMask>();
        kit.Find("under").CreateChild("outside").Add<UiRect>();
        var outside = kit.Find("outside");
        outside.Add<Image>();
        var r = outside.Get<UiRect>()!;
        // With both anchors and the pivot at the parent's corner, the child covers 150..200 by
        // 0..50. The point (175, 25) is therefore inside the child but beyond the 100 width of
        // "under", which now masks.
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(150, 0);
        r.SizeDelta = new Vector2(50, 50);
        kit.Layout();
        // Outside its masked parent, the child cannot be hit.
        Assert.Empty(Hits(kit, 175, 25));
    }

    [Fact]
    public void Higher_canvas_is_hit_first()
    {
        using var kit = TwoBoxes();
        var second = kit.Runtime.Scene.CreateObject("second canvas");
        var canvas = second.Add<Canvas>();
        // The sort order decides between canvases before the order inside one does: "popup" fills
        // its canvas and is listed ahead of all three boxes of the other.
        canvas.SortOrder = 5;
        new UiBuilder(second, kit.Style).Child("popup", c => c.Stretch().Image(null));
        Assert.Equal(["popup", "inner", "over", "under"], Hits(kit, 75, 50));
    }

    [Fact]
    public void A_still_pointer_over_an_unchanged_interface_casts_no_ray_yet_hears_every_change_under_it()
    {
        using var kit = TwoBoxes();
        // The listeners sit on two siblings, so when the pointer passes from one box to the other,
        // an exit and an enter land in separate logs.
        var under = kit.Find("under").Add<Listener>();
        var over = kit.Find("over").Add<Listener>();
        var ui = kit.Runtime.Ui;
        kit.T.Input.MoveMouse(75, 50);
        // Two frames let the layout and the first hover settle before the cast count is taken as
        // the baseline.
        kit.Frame();
        kit.Frame();
        int casts = ui.MouseRaycasts;
        for (int i = 0; i < 10; i++)
        {
            kit.Frame();
        }
        Assert.Equal(casts, ui.MouseRaycasts);
        Assert.Equal(["enter"], over.Log);

        // Each change under the still pointer is heard the frame it happens: moved away, hidden, back, no target.
        var rect = kit.Rect("over");
        // Moves "over" to 200..300, which leaves only "under" at x 75.
        rect.AnchoredPosition = new Vector2(200, 0);
        kit.Frame();
        Assert.Equal(["enter", "exit"], over.Log);
        // The single entry also shows that "under" heard nothing while its sibling covered it.
        Assert.Equal(["enter"], under.Log);
        under.Log.Clear();
        rect.AnchoredPosition = new Vector2(50, 0);
        kit.Frame();
        Assert.Equal(["enter", "exit", "enter"], over.Log);
        // Hidden, the box hears nothing more; the one under it is what the pointer is over now.
        kit.Find("over").SetActive(false);
        kit.Frame();
        // The exit comes from "over" moving back on top, the enter from "over" being hidden.
        Assert.Equal(["exit", "enter"], under.Log);
        kit.Find("over").SetActive(true);
        kit.Frame();
        Assert.Equal(["exit", "enter", "exit"], under.Log);
        Assert.Equal("enter", over.Log[^1]);
        // Both targets have to go: "inner" is a child of "over", and a hit on it would keep the
        // pointer within "over".
        kit.Find("over").Get<Image>()!.RaycastTarget = false;
        kit.Find("inner").Get<Image>()!.RaycastTarget = false;
        kit.Frame();
        Assert.Equal("exit", over.Log[^1]);
        kit.Find("over").Get<Image>()!.RaycastTarget = true;
        kit.Frame();
        Assert.Equal("enter", over.Log[^1]);

        // A canvas opened over it takes the pointer from it; the parent moving moves the child from under it.
        var popup = kit.Runtime.Scene.CreateObject("popup canvas");
        popup.Add<Canvas>().SortOrder = 5;
        new UiBuilder(popup, kit.Style).Child("popup", c => c.Stretch().Image(null));
        kit.Frame();
        Assert.Equal("exit", over.Log[^1]);
        popup.Destroy();
        // The enter is checked after two frames here, while the changes above are checked after
        // one.
        kit.Frame();
        kit.Frame();
        Assert.Equal("enter", over.Log[^1]);
        // Moving the canvas object carries the boxes 500 up and off the pointer, though none of
        // their own positions is touched.
        kit.Canvas.Object.LocalPosition += new Vector3(0, 500, 0);
        kit.Frame();
        Assert.Equal("exit", over.Log[^1]);

        // A press is always cast, still pointer or not.
        kit.Canvas.MarkLayoutDirty();
        // The layout and a frame come before the count is read, so the increase checked below
        // belongs to the press and not to the relayout.
        kit.Layout();
        kit.Frame();
        casts = ui.MouseRaycasts;
        kit.T.Input.Hold(KeyCode.MouseLeft);
        kit.Frame();
        Assert.Equal(casts + 1, ui.MouseRaycasts);
    }

    [Fact]
    public void Pointer_enter_down_up_click_with_click_counts()
    {
        using var kit = TwoBoxes();
        var listener = kit.Find("over").Add<Listener>();
        // Starts beside the boxes, so that the move onto them is what produces the enter.
        kit.T.Input.MoveMouse(300, 50);
        kit.Frame();
        kit.T.Input.MoveMouse(75, 50);
        kit.Frame();
        Assert.Equal(["enter"], listener.Log);

        // Holds for one frame and releases in the next. The wait is the time given to the press
        // frame, so it widens the gap to the previous click, while the release frame stays at
        // 0.05.
        void Click(double wait)
        {
            kit.T.Input.Hold(KeyCode.MouseLeft);
            kit.Frame(wait);
            kit.T.Input.Release(KeyCode.MouseLeft);
            kit.Frame(0.05);
        }
        Click(0.05);
        Click(0.05);
        Click(0.5);
        // The second release follows the first by 0.05 + 0.05 = 0.1 and counts as x2; the third
        // follows by 0.5 + 0.05 = 0.55 and starts again at x1. An up is reported before its click.
        Assert.Equal(["enter", "down -1", "up -1", "click -1 x1", "down -1", "up -1", "click -1 x2", "down -1", "up -1", "click -1 x1"], listener.Log);

        listener.Log.Clear();
        kit.T.Input.Hold(KeyCode.MouseRight);
        kit.Frame();
        // Release and move reach the same frame. The move is handled first, so the drag begins and
        // gets a step before the up. The pressed box keeps hearing these events although the
        // pointer has left it.
        kit.T.Input.Release(KeyCode.MouseRight).MoveMouse(300, 50);
        kit.Frame();
        // Released somewhere else: no click; moving that far with the button held dragged.
        Assert.Equal(["down -2", "exit", "begin drag", "drag", "up -2", "end drag"], listener.Log);
    }

    [Fact]
    public void Drag_starts_past_the_threshold_ends_without_a_click_and_escape_cancels()
    {
        using var kit = TwoBoxes();
        var listener = kit.Find("over").Add<Listener>();
        kit.T.Input.MoveMouse(75, 50);
        kit.Frame();
        kit.T.Input.Hold(KeyCode.MouseLeft);
        kit.Frame();
        // This is 5 away from the press at 75 and still within the threshold; the next move, to
        // 90, is 15 away and past it.
        kit.T.Input.MoveMouse(80, 50);
        kit.Frame();
        Assert.DoesNotContain("begin drag", listener.Log);
        kit.T.Input.MoveMouse(90, 50);
        kit.Frame();
        Assert.Contains("begin drag", listener.Log);
        // The frame that begins the drag also delivers its first step.
        Assert.Equal("drag", listener.Log[^1]);
        kit.T.Input.Release(KeyCode.MouseLeft);
        kit.Frame();
        // After a drag the release gives an up and an end, and no click.
        Assert.Equal(["enter", "down -1", "begin drag", "drag", "up -1", "end drag"], listener.Log);

        // The pointer stays inside "over" (50..150) for the rest of the test, so no enter or exit
        // mixes into the log.
        listener.Log.Clear();
        kit.T.Input.Hold(KeyCode.MouseLeft);
        kit.Frame();
        kit.T.Input.MoveMouse(120, 50);
        kit.Frame();
        // Escape is pressed while the button is still held, so the cancel comes before the
        // release.
        kit.T.Input.Hold(KeyCode.Escape);
        kit.Frame();
        kit.T.Input.Release(KeyCode.Escape).Release(KeyCode.MouseLeft);
        kit.Frame();
        // A cancelled drag gets no end drag; the later release is still reported as an up, again
        // without a click.
        Assert.Equal(["down -1", "begin drag", "drag", "cancel drag", "up -1"], listener.Log);
    }

    [Fact]
    public void Touches_use_their_ids_and_events_bubble_to_parents()
    {
        using var kit = TwoBoxes();
        // The listener sits on the parent; the finger lands on the child.
        var listener = kit.Find("over").Add<Listener>();
        kit.Frame();
        // At (75, 50) the topmost box is "inner", which has no listener, so the events climb to
        // "over".
        kit.T.Input.TouchDown(3, 75, 50);
        kit.Frame();
        kit.T.Input.TouchUp(3);
        kit.Frame();
        // Unlike with the mouse, no enter or exit surrounds the press of a finger.
        Assert.Equal(["down 3", "up 3", "click 3 x1"], listener.Log);
    }

    [Fact]
    public void Selection_follows_presses_reselecting_gives_a_fresh_select_and_typing_is_reported()
    {
        using var kit = new UiTestKit(400, 300);
        int clicks = 0;
        // Three buttons stand in a column on the left and an input field to the right of "b"; the
        // point (390, 290) used below lies on none of them.
        kit.Root
            .Child("a", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 200).Size(100, 40).Button("A", () => clicks++))
            .Child("b", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 100).Size(100, 40).Button("B", () => { }))
            .Child("c", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(150, 100).Size(100, 40).InputField("name"))
            .Child("d", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 0).Size(100, 40).Button("D", () => { }));
        kit.Frame();
        var ui = kit.Runtime.Ui;
        kit.T.Input.MoveMouse(50, 220).Hold(KeyCode.MouseLeft);
        kit.Frame();
        kit.T.Input.Release(KeyCode.MouseLeft);
        kit.Frame();
        Assert.Same(kit.Find("a"), ui.Selected);
        Assert.Equal(1, clicks);
        // The pointer still rests on the button here, yet its state reads Selected.
        Assert.Equal(SelectionState.Selected, kit.Find("a").Get<Button>()!.State);

        var a = kit.Find("a").Get<Button>()!;
        // The object is already selected. Whatever notifications this sends, the button must end
        // up selected.
        ui.Select(kit.Find("a"));
        Assert.True(a.IsSelected);

        // A press on empty space clears the selection, and the button has to learn of it too.
        kit.T.Input.MoveMouse(390, 290).Hold(KeyCode.MouseLeft);
        kit.Frame();
        kit.T.Input.Release(KeyCode.MouseLeft);
        kit.Frame();
        Assert.Null(ui.Selected);
        Assert.False(a.IsSelected);

        // No frame runs between these calls: IsTypingInput follows the selection at once, true for
        // the input field and false for a button.
        ui.Select(kit.Find("c"));
        Assert.True(ui.IsTypingInput);
        ui.Select(kit.Find("b"));
        Assert.False(ui.IsTypingInput);
    }

    [Fact]
    public void Navigation_moves_to_the_nearest_control_in_a_direction_and_submit_clicks()
    {
        using var kit = new UiTestKit(400, 300);
        int submitted = 0;
        // The centres are top (50, 220), middle (50, 120), side (250, 130) and bottom (50, 20).
        kit.Root
            .Child("top", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 200).Size(100, 40).Button("top", () => { }))
            .Child("middle", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 100).Size(100, 40).Button("middle", () => submitted++))
            .Child("side", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(200, 110).Size(100, 40).Button("side", () => { }))
            .Child("bottom", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 0).Size(100, 40).Button("bottom", () => { }));
        kit.Frame();
        var ui = kit.Runtime.Ui;
        ui.Select(kit.Find("top"));

        // The release gets its own frame, so that the next call is a new press, even of the same
        // key.
        void Key(KeyCode k)
        {
            kit.T.Input.Hold(k);
            kit.Frame();
            kit.T.Input.Release(k);
            kit.Frame();
        }
        // Height alone cannot decide: "side" is 90 below "top" and "middle" 100, but "side" is
        // also 200 to the right, and "middle" wins.
        Key(KeyCode.ArrowDown);
        Assert.Same(kit.Find("middle"), ui.Selected);
        Key(KeyCode.ArrowRight);
        Assert.Same(kit.Find("side"), ui.Selected);
        Key(KeyCode.ArrowLeft);
        Assert.Same(kit.Find("middle"), ui.Selected);
        Key(KeyCode.Enter);
        Assert.Equal(1, submitted);

        // A target set by hand goes before the geometry: "bottom" lies straight below "middle",
        // yet down now leads to "top".
        kit.Find("middle").Get<Button>()!.NavigateDown = kit.Find("top").Get<Button>();
        Key(KeyCode.ArrowDown);
        Assert.Same(kit.Find("top"), ui.Selected);
        // Nothing lies above "top", so the selection stays instead of being cleared.
        Key(KeyCode.ArrowUp);
        Assert.Same(kit.Find("top"), ui.Selected);

        // The gamepad starts from "top", which has no target set by hand, so its down step is
        // found by position again.
        kit.T.Input.Gamepad = new GamepadSnapshot { Connected = true, Buttons = GamepadButtons.DpadDown };
        kit.Frame();
        Assert.Same(kit.Find("middle"), ui.Selected);
    }

    [Fact]
    public void Disabled_controls_are_skipped_and_do_not_click()
    {
        using var kit = new UiTestKit(400, 300);
        int clicks = 0;
        kit.Root.Child("b", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 0).Size(100, 40).Button("b", () => clicks++));
        kit.Frame();
        var b = kit.Find("b").Get<Button>()!;
        // State and tint are read without a frame in between, so they must change as soon as the
        // flag does.
        b.Interactable = false;
        Assert.Equal(SelectionState.Disabled, b.State);
        Assert.Equal(b.DisabledColor, kit.Find("b").Get<Image>()!.StateTint);
        // Tries both ways in, a direct call and then a real mouse click; the counter must stay at
        // 0 for both.
        b.Press();
        kit.T.Input.MoveMouse(50, 20).Hold(KeyCode.MouseLeft);
        kit.Frame();
        kit.T.Input.Release(KeyCode.MouseLeft);
        kit.Frame();
        Assert.Equal(0, clicks);
    }

    /// <summary>Fails in every selection and scroll hook.</summary>
    private sealed class Faulty : Behavior, ISelectionReceiver, IScrollReceiver
    {
        /// <summary>
        /// Each hook throws its own word, which the test looks for among the logged messages.
        /// </summary>
        public void OnSelect() => throw new InvalidOperationException("select");

        public void OnDeselect() => throw new InvalidOperationException("deselect");

        public void OnScroll(PointerEvent e) => throw new InvalidOperationException("scroll");
    }

    [Fact]
    public void Failing_selection_and_scroll_receivers_are_logged_and_the_frame_goes_on()
    {
        using var kit = new UiTestKit(400, 300);
        int clicks = 0;
        kit.Root
            .Child("a", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 0).Size(100, 40).Button("A", () => clicks++));
        kit.Frame();
        // The failing receiver shares its object with the button, so the button's click has to
        // survive the exceptions thrown beside it.
        kit.Find("a").Add<Faulty>();

        // The press selects "a", which runs the failing OnSelect.
        kit.T.Input.MoveMouse(50, 20).Hold(KeyCode.MouseLeft);
        kit.Frame();
        // The release and the wheel fall in the same frame, so the click and the failing OnScroll
        // are handled together.
        kit.T.Input.Release(KeyCode.MouseLeft).Scroll(0, 1);
        kit.Frame();
        // The wheel goes back to zero, and the press on empty space takes the selection away,
        // which runs the failing OnDeselect.
        kit.T.Input.Scroll(0, 0).MoveMouse(390, 290).Hold(KeyCode.MouseLeft);
        kit.Frame();
        kit.T.Input.Release(KeyCode.MouseLeft);
        kit.Frame();

        // The click was counted and the selection cleared although the hooks around them threw.
        Assert.Equal(1, clicks);
        Assert.Null(kit.Runtime.Ui.Selected);
        var errors = kit.T.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Contains(errors, m => m.Contains("select", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("deselect", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("scroll", StringComparison.Ordinal));
    }
}
