/*
 * Checks how menus open, close and hand over to one another, and how they take keys, clicks,
 * running tasks and errors. Most tests build bare menus through one helper and drive them either
 * by direct calls or by simulated input followed by frames. A pushed menu closes its pusher and
 * remembers it as parent, and popping it opens that parent again. Input, task bookkeeping and
 * shaking advance only with frames, so the tests step the shared runtime before checking them.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Frame;

public sealed class MenuTests : IDisposable
{
    private readonly UiRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>A menu that counts its hooks.</summary>
    private sealed class Probe : Menu
    {
        public int Entered { get; private set; }

        public int Exited { get; private set; }

        protected override void OnEnter() => Entered++;

        protected override void OnExit() => Exited++;

        public void Track(Task task) => TrackTask(task);

        public LoadingFrame? Cover(Task task, string text) => ShowLoading(task, text);

        public Task<int> Medallions(string? message) => AlertNotEnoughMedallionsAsync(message);
    }

    /// <summary>A 200 × 100 menu at the centre of the screen (400 × 200 pixels at the 2× scale).</summary>
    private Probe Make(string name, bool open = false)
    {
        Probe? menu = null;
        _t.Canvas.Child(name, m => m.Center(200, 100).Panel().Do(o =>
        {
            menu = o.Add<Probe>();
            o.SetActive(open);
        }));
        return menu!;
    }

    [Fact]
    public void Push_closes_the_old_child_and_pop_reenters_the_pusher()
    {
        var main = Make("main", open: true);
        var first = Make("first");
        var second = Make("second");
        main.Push(first);
        Assert.True(first.IsOpen);
        Assert.False(main.IsOpen);
        Assert.Same(main, first.Parent);

        // Main is closed at this point but still has first as its child. The second push must
        // close and unlink that child, not stack on it.
        main.Push(second);
        Assert.False(first.IsOpen);
        Assert.Null(first.Parent);
        Assert.Same(second, main.Child);

        // Taken just before the pop, so the later comparison counts only the entry that the pop
        // causes.
        int entered = main.Entered;
        second.Pop();
        Assert.False(second.IsOpen);
        Assert.True(main.IsOpen);
        Assert.False(first.IsOpen);
        Assert.Equal(entered + 1, main.Entered);
        Assert.Null(second.Parent);

        // No parent: the menu just closes, with its child.
        var lone = Make("lone", open: true);
        var child = Make("child");
        lone.Push(child);
        // Pops the pusher while it is already closed behind its child. Having no parent to return
        // to, it must take the child down with it.
        child.Parent!.Pop();
        Assert.False(lone.IsOpen);
        Assert.False(child.IsOpen);
        Assert.Null(lone.Parent);
    }

    [Fact]
    public void Swap_puts_the_new_menu_under_the_same_parent_show_pushes_into_show_in()
    {
        var main = Make("main", open: true);
        var a = Make("a");
        var b = Make("b");
        main.Push(a);
        // The replaced menu loses its parent link and the new one takes it over, so popping b
        // returns to main and not to a.
        a.Swap(b);
        Assert.False(a.IsOpen);
        Assert.True(b.IsOpen);
        Assert.Same(main, b.Parent);
        Assert.Same(b, main.Child);
        Assert.Null(a.Parent);
        b.Pop();
        Assert.True(main.IsOpen);

        var shown = Make("shown");
        // With ShowIn set, Toggle pushes into that menu when closed and goes back to it when open.
        shown.ShowIn = main;
        shown.Toggle();
        Assert.True(shown.IsOpen);
        Assert.Same(main, shown.Parent);
        shown.Toggle();
        Assert.False(shown.IsOpen);
        Assert.True(main.IsOpen);
    }

    [Fact]
    public void Entering_opens_the_first_sub_menu_and_swap_sub_switches_tabs()
    {
        var main = Make("main");
        // Both tabs start active, so entering has to close the second as well as open the first.
        var tab1 = Make("tab1", open: true);
        var tab2 = Make("tab2", open: true);
        main.SubMenus = [tab1, tab2];
        Menu.Start(main);
        Assert.True(tab1.IsOpen);
        Assert.False(tab2.IsOpen);
        main.SwapSub(tab2);
        Assert.False(tab1.IsOpen);
        Assert.True(tab2.IsOpen);
        // Closing the owner also closes whichever tab is current, here the second.
        main.Pop();
        Assert.False(tab2.IsOpen);
    }

    /// <summary>
    /// Builds an open menu with three input fields on the canvas, stacked at y 100, 120 and 140.
    /// </summary>
    private (Probe Menu, Selectable[] Fields) WithFields(bool loop)
    {
        var menu = Make("form", open: true);
        var fields = new Selectable[3];
        for (int i = 0; i < 3; i++)
        {
            // A for variable is shared by all closures made in the loop, so each callback gets its
            // own copy of the index.
            int k = i;
            _t.Canvas.Child("field" + i, f => f.Center(40, 10).Position(0, 100 + (20 * k)).InputField("x").Do(o => fields[k] = o.Get<InputField>()!));
        }
        menu.Fields = fields;
        menu.LoopFields = loop;
        return (menu, fields);
    }

    [Fact]
    public void Tab_steps_through_the_fields_looping_or_stopping_at_the_last()
    {
        var (menu, fields) = WithFields(loop: true);
        _t.Tap(KeyCode.Tab);
        // Tab moves on from a selected field. With none selected it does not pick one, and the
        // index stays -1.
        Assert.Equal(-1, menu.GetSelectedIndex());
        Menu.SelectObject(fields[1].Object);
        _t.Tap(KeyCode.Tab);
        Assert.Equal(2, menu.GetSelectedIndex());
        _t.Tap(KeyCode.Tab);
        // Looping wraps from the last index, 2, to 0. Below, with looping off, the same tap stays
        // at 2.
        Assert.Equal(0, menu.GetSelectedIndex());

        menu.LoopFields = false;
        Menu.SelectObject(fields[1].Object);
        _t.Tap(KeyCode.Tab);
        Assert.Equal(2, menu.GetSelectedIndex());
        _t.Tap(KeyCode.Tab);
        Assert.Equal(2, menu.GetSelectedIndex());
    }

    [Fact]
    public void Enter_submits_only_while_a_field_is_selected_and_select_first_field_on_enter()
    {
        var (menu, fields) = WithFields(loop: true);
        int submitted = 0;
        menu.OnSubmit.Add(() => submitted++);
        // No field is selected yet, so Enter must not submit. Later the keypad's Enter counts the
        // same as the main one.
        _t.Tap(KeyCode.Enter);
        Assert.Equal(0, submitted);
        Menu.SelectObject(fields[2].Object);
        _t.Tap(KeyCode.KeypadEnter);
        Assert.Equal(1, submitted);

        menu.SelectFirstFieldOnEnter = true;
        // The option takes effect on entering, so the menu is closed and started again.
        menu.Pop();
        Menu.Start(menu);
        Assert.Equal(0, menu.GetSelectedIndex());
    }

    [Fact]
    public void Escape_closes_unless_a_key_capture_has_the_keyboard()
    {
        var menu = Make("menu", open: true);
        menu.EscapeToClose = true;
        // While a capture is active the menu must leave Escape alone. Switching it off makes the
        // same key close the menu.
        var capture = new SwitchedCapture { IsActive = true };
        UiState.Current.KeyCapture = capture;
        _t.Tap(KeyCode.Escape);
        Assert.True(menu.IsOpen);
        capture.IsActive = false;
        _t.Tap(KeyCode.Escape);
        Assert.False(menu.IsOpen);

        Menu.Start(menu);
        _t.Pad(GamepadButtons.East);
        _t.Frame();
        Assert.False(menu.IsOpen);
    }

    /// <summary>
    /// Presses at one point and releases at the other, with a frame after each so that the menu
    /// sees both ends of the click.
    /// </summary>
    private void Click(Vector2 down, Vector2 up)
    {
        _t.Input.MoveMouse(down.X, down.Y).Hold(KeyCode.MouseLeft);
        _t.Frame();
        _t.Input.MoveMouse(up.X, up.Y).Release(KeyCode.MouseLeft);
        _t.Frame();
    }

    [Fact]
    public void Click_outside_closes_only_when_it_starts_and_ends_outside_never_in_the_opening_frame()
    {
        var menu = Make("menu", open: true);
        menu.CloseOnClickOutside = true;
        // Lets the opening frame pass, since a click is not allowed to close the menu in that
        // frame.
        _t.Frame();
        var inside = new Vector2(640, 360);
        var outside = new Vector2(100, 100);
        Assert.True(menu.IsInside(inside));
        // The menu covers 400 × 200 pixels around (640, 360), so x runs from 440 to 840 and y from
        // 260 to 460. (441, 261) is just inside one corner, while x = 840 lies on the far edge and
        // counts as outside.
        Assert.True(menu.IsInside(new Vector2(441, 261)));
        Assert.False(menu.IsInside(new Vector2(840, 360)));
        Assert.False(menu.IsInside(outside));

        // A drag that starts inside and ends outside, such as selecting text past the edge, must
        // not close the menu.
        Click(inside, outside);
        Assert.True(menu.IsOpen);
        Click(inside, inside);
        Assert.True(menu.IsOpen);

        Click(outside, outside);
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void The_frame_that_opens_a_menu_never_closes_it_by_a_click_outside()
    {
        OpenOnUpdate? opener = null;
        // Created before the menu, so that the menu is opened earlier in the frame in which it
        // could also see the mouse release.
        _t.Canvas.Child("opener", o => o.Do(x => opener = x.Add<OpenOnUpdate>()));
        var menu = Make("menu");
        menu.CloseOnClickOutside = true;
        // The press happens outside and while the menu is still closed. The release then falls in
        // the very frame that opens it.
        _t.Input.MoveMouse(100, 100).Hold(KeyCode.MouseLeft);
        _t.Frame();
        opener!.Menu = menu;
        _t.Input.Release(KeyCode.MouseLeft);
        _t.Frame();
        Assert.True(menu.IsOpen);
        Assert.True(opener.Ran);
    }

    /// <summary>
    /// Opens the given menu during a frame's update and then clears it, so that it happens once.
    /// Ran lets the test prove that the update took place.
    /// </summary>
    private sealed class OpenOnUpdate : Engine.Scenes.Behavior
    {
        public Menu? Menu { get; set; }

        public bool Ran { get; private set; }

        protected override void OnUpdate()
        {
            if (Menu != null)
            {
                Menu.Start(Menu);
                Menu = null;
                Ran = true;
            }
        }
    }

    [Fact]
    public void Tracked_tasks_count_while_running_faults_are_logged()
    {
        var menu = Make("menu", open: true);
        var slow = new TaskCompletionSource();
        var cancelled = new TaskCompletionSource();
        menu.Track(slow.Task);
        // Tracking the same task twice counts it twice, so the total is 2 for slow, 1 for
        // cancelled and 1 for the failed task.
        menu.Track(slow.Task);
        menu.Track(cancelled.Task);
        menu.Track(Task.FromException(new InvalidOperationException("boom")));
        Assert.Equal(4, menu.TaskCount);
        _t.Frame();
        // Finished tasks leave the count only when a frame runs. The failed one has gone, and the
        // three still running remain.
        Assert.Equal(3, menu.TaskCount);
        Assert.True(menu.IsLoading);
        Assert.Contains(_t.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
        cancelled.SetCanceled();
        slow.SetResult();
        _t.Frame();
        Assert.Equal(0, menu.TaskCount);
        Assert.False(menu.IsLoading);
    }

    [Fact]
    public void Show_loading_tracks_the_task_under_a_cover_or_nothing_without_one()
    {
        var menu = Make("menu", open: true);
        var work = new TaskCompletionSource();
        var cover = menu.Cover(work.Task, "Signing <b>in");
        Assert.NotNull(cover);
        // LoadingText keeps the text as given, tags included.
        Assert.Equal("Signing <b>in", cover!.LoadingText);
        Assert.Equal(1, menu.TaskCount);
        // Without a cover template ShowLoading returns null and does not track the task either, so
        // the count stays at 1.
        Loading.Clear();
        Assert.Null(menu.Cover(work.Task, "again"));
        Assert.Equal(1, menu.TaskCount);
    }

    [Fact]
    public void Error_writes_the_label_and_shakes_or_falls_back_to_an_alert()
    {
        var menu = Make("menu", open: true);
        // No error label is set yet, so the message goes to an alert. Once a label is assigned,
        // the next error is written there and shakes the menu.
        menu.Error("Name <color=#FF0000>taken");
        Assert.True(Alert.Showing);
        var alert = _t.Runtime.Scene.FindFirst<AlertFrame>()!;
        Assert.Equal(FrameText.Error, alert.TitleLabel!.Text);
        Assert.Equal(Engine.Text.RichText.Escape("Name <color=#FF0000>taken"), alert.MessageLabel!.Text);
        Assert.Single(alert.Buttons);

        Engine.UI.Label? label = null;
        _t.Canvas.Child("error", e => e.Label("").Do(o => label = o.Get<Engine.UI.Label>()));
        menu.ErrorLabel = label;
        menu.Error("<b>bad");
        Assert.Equal(Engine.Text.RichText.Escape("<b>bad"), label!.Text);
        // Read before a frame runs, so it is the resting position that the shake moves away from.
        var start = menu.OwnRect.AnchoredPosition;
        _t.Frame(0.1);
        Assert.NotEqual(start, menu.OwnRect.AnchoredPosition);
        _t.Frames(4, 0.1);
        // Entering the menu again clears the old error text.
        Menu.Start(menu);
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void Errors_in_quick_succession_leave_the_menu_where_it_was()
    {
        var menu = Make("menu", open: true);
        // A position other than zero shows that the shake returns to where the menu was and not to
        // the origin.
        menu.OwnRect.AnchoredPosition = new Vector2(12, -7);
        menu.Error("one", forceNoAlert: true);
        _t.Frame(0.1);
        // Each new error arrives while the menu is still displaced by the last one. If the
        // displaced position were taken as the start, the menu would drift.
        menu.Error("two", forceNoAlert: true);
        _t.Frame(0.1);
        menu.Error("three", forceNoAlert: true);
        _t.Frames(6, 0.1);
        Assert.Equal(new Vector2(12, -7), menu.OwnRect.AnchoredPosition);
        // The menu has no error label, and forceNoAlert keeps that from leading to an alert.
        Assert.False(Alert.Showing);
    }

    [Fact]
    public async Task The_client_cores_alerts_are_the_frames_alerts()
    {
        // The client core reaches the UI through this seam, so its calls must end up in the same
        // alerts and menus as direct ones.
        Assert.Same(FrameFrontEnd.Instance, Core.Seams.FrontEnd.Current);
        var answer = Core.Seams.FrontEnd.Current.ShowAlert("Server full", "Try another",
            [new(Core.Seams.AlertButtonStyle.Normal, "Back"), new(Core.Seams.AlertButtonStyle.Green, "Servers")]);
        var alert = _t.Runtime.Scene.FindFirst<AlertFrame>()!;
        // The core's button styles have to be mapped to the frame's own types, which is checked by
        // the resulting colours.
        Assert.Equal([FrontEndStyle.ButtonNormal, FrontEndStyle.ButtonGreen], alert.Buttons.Select(b => b.Object.Get<Image>()!.Color));
        alert.Buttons[1].Object.Get<Button>()!.Press();
        Assert.Equal(1, await answer);

        var main = Make("main", open: true);
        var next = Make("next");
        ((Core.Seams.IFrontEndMenu)main).Push(next);
        Assert.True(next.IsOpen);
        Assert.Same(main, next.Parent);
    }

    [Fact]
    public async Task Not_enough_medallions_uses_the_keyed_text_or_the_given_message()
    {
        var menu = Make("menu", open: true);
        // A null message selects the standard text, while a given one replaces it, as the second
        // call shows.
        var answer = menu.Medallions(null);
        var alert = _t.Runtime.Scene.FindFirst<AlertFrame>()!;
        Assert.Equal("Uh oh", alert.TitleLabel!.Text);
        Assert.Equal(FrameText.NotEnoughMedallions, alert.MessageLabel!.Text);
        Assert.Equal(FrameText.Back, alert.Buttons[0].Label!.Text);
        alert.Select(alert.Buttons[0]);
        Assert.Equal(0, await answer);
        // Lets the answered alert close before the next is shown, so that the lookup below finds
        // the new one.
        _t.Frames(4, 0.1);
        _ = menu.Medallions("Costs 5");
        Assert.Equal("Costs 5", _t.Runtime.Scene.FindFirst<AlertFrame>()!.MessageLabel!.Text);
    }

    [Fact]
    public void Menu_selected_colours_its_label_by_whether_the_menu_is_open()
    {
        var menu = Make("menu");
        Engine.UI.Label? label = null;
        _t.Canvas.Child("tab", e => e.Label("Tab").Do(o => label = o.Get<Engine.UI.Label>()));
        // The marker sits on an object of its own and watches the menu's object, so it goes on
        // updating while the menu is closed. It recolours the label when a frame runs, hence the
        // frame before each check.
        var marker = _t.Runtime.Scene.CreateObject("marker").Add<MenuSelected>();
        marker.Menu = menu.Object;
        marker.Label = label;
        marker.SelectedColor = new Engine.Rgba(255, 200, 0);
        marker.UnselectedColor = new Engine.Rgba(90, 90, 90);
        _t.Frame();
        Assert.Equal(marker.UnselectedColor, label!.Color);
        Menu.Start(menu);
        _t.Frame();
        Assert.Equal(marker.SelectedColor, label.Color);
        menu.Pop();
        _t.Frame();
        Assert.Equal(marker.UnselectedColor, label.Color);
    }

    /// <summary>
    /// A key capture that the test turns on and off by hand.
    /// </summary>
    private sealed class SwitchedCapture : IKeyCapture
    {
        public bool IsActive { get; set; }
    }
}
