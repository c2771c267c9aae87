/*
 * Drives open alerts with simulated keys and gamepad buttons and checks that the menu below stays
 * unaffected until the alert has closed. The tests share one runtime, which is disposed after each
 * test. They open an alert, take its answer task before sending the key, then read the button
 * index from that task. An answered alert needs further frames to close, so the tests step frames
 * until it has gone before they rely on the menu hearing keys again.
 */
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Frame;

/// <summary>An open alert owns the keyboard: the menu under it hears neither Enter nor Tab nor Escape.</summary>
public sealed class AlertKeysTests : IDisposable
{
    private readonly UiRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>An open menu with two fields, the first a button that opens an alert with the given buttons.</summary>
    private (Menu Menu, Button Opener, List<AlertFrame> Opened) MenuWithAlertButton(params string[] buttons)
    {
        // The builder callbacks below fill these locals while the tree is being built, so they can
        // be read straight after the Child call.
        Menu? menu = null;
        Button? opener = null;
        Selectable? other = null;
        // Grows by one with each press of the Buy button, so its count tells how often a key got
        // through to the menu.
        var opened = new List<AlertFrame>();
        _t.Canvas.Child("menu", m => m.Center(200, 100).Panel()
            .Child("open", b => b.Center(80, 20).Button("Buy", () =>
                opened.Add(Alert.Show("Uh oh", "Not enough.", [.. buttons.Select(t => new AlertButtonDescriptor(AlertButtonType.Normal, t))], AlertInputDescriptor.Disabled)))
                .Do(o => opener = o.Get<Button>()))
            .Child("other", b => b.Center(80, 20).Position(0, -30).Button("Other", static () => { }).Do(o => other = o.Get<Button>()))
            .Do(o => menu = o.Add<Menu>()));
        menu!.Fields = [opener!, other!];
        menu.EscapeToClose = true;
        Menu.Start(menu);
        // Enter presses whatever is selected, so the opener must hold the selection before a test
        // taps a key.
        Menu.SelectObject(opener!.Object);
        return (menu, opener, opened);
    }

    /// <summary>
    /// Steps frames until no alert shows. The limit of 20 turns an alert that stays open into a
    /// failed assertion instead of an endless loop.
    /// </summary>
    private void UntilClosed()
    {
        for (int i = 0; i < 20 && Alert.Showing; i++)
        {
            _t.Frame();
        }
        Assert.False(Alert.Showing);
    }

    [Fact]
    public async Task Enter_answers_the_alert_not_the_button_under_it_and_only_one_alert_shows_at_a_time()
    {
        var (menu, opener, opened) = MenuWithAlertButton("Okay");
        int submitted = 0;
        menu.OnSubmit.Add(() => submitted++);

        _t.Tap(KeyCode.Enter);
        var alert = Assert.Single(opened);
        Assert.True(Alert.Showing);
        Assert.Same(alert.Buttons[0].Object, _t.Runtime.Ui.Selected);
        // The task is taken while the alert is still unanswered, so the taps below are what
        // complete it.
        var answer = alert.InputAsync();

        // While it shows or closes, Enter goes to the alert, never to the menu's Buy or its submit.
        for (int i = 0; i < 2; i++)
        {
            _t.Tap(KeyCode.Enter);
        }
        Assert.True(answer.IsCompletedSuccessfully);
        Assert.Equal(0, (await answer).Index);
        // Still one alert after two taps: the first tap answered it, and the second did not reach
        // Buy while the alert was closing.
        Assert.Single(opened);
        UntilClosed();

        // Closed, the selection is the Buy button's again: the keyboard goes on where it was.
        Assert.Same(opener.Object, _t.Runtime.Ui.Selected);
        Assert.True(menu.IsOpen);

        // Held at it, Enter opens and answers one alert after another: never two on screen at once.
        for (int i = 0; i < 12; i++)
        {
            _t.Tap(KeyCode.Enter);
            Assert.True(UiState.Current.ShownAlerts.Count <= 1, "a second alert stacked over the first");
            Assert.Equal(0, submitted);
        }
        // The count includes the alert from the first half. Twelve taps can open at most six more,
        // one tap to open and one to answer, which gives the upper bound of 7. Taps that fall in a
        // closing phase open nothing, which is why fewer are accepted, down to two more.
        Assert.InRange(opened.Count, 3, 7);
    }

    [Fact]
    public async Task Escape_and_the_pads_back_answer_with_the_first_button_and_leave_the_menu_open()
    {
        var (menu, _, opened) = MenuWithAlertButton("Back", "Buy");
        // Pad() without arguments lets go of East, so the button is up again before the next pass.
        foreach (var back in new Action[] { () => _t.Tap(KeyCode.Escape), () => { _t.Pad(GamepadButtons.East); _t.Frame(); _t.Pad(); _t.Frame(); } })
        {
            _t.Tap(KeyCode.Enter);
            var answer = opened[^1].InputAsync();
            back();
            Assert.True(answer.IsCompletedSuccessfully);
            // Enter would answer with the last button, index 1 here, so index 0 shows that the
            // back key took its own route.
            Assert.Equal(0, (await answer).Index);
            Assert.True(menu.IsOpen, "the back key closed the menu under the alert");
            // The next pass opens its alert with Enter, which reaches the menu's button only once
            // this alert has closed.
            UntilClosed();
        }
        Assert.Equal(2, opened.Count);
        // With no alert, Escape is the menu's again.
        _t.Tap(KeyCode.Escape);
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public async Task The_arrows_stay_on_the_alerts_row_and_enter_answers_the_selected_button()
    {
        var (menu, _, opened) = MenuWithAlertButton("Back", "Maybe", "Buy");
        _t.Tap(KeyCode.Enter);
        var alert = Assert.Single(opened);
        // The last button is selected on opening, so ArrowRight has nowhere to go, while Tab and
        // ArrowDown would have to leave the row. One ArrowLeft then moves from index 2 to 1.
        Assert.Same(alert.Buttons[2].Object, _t.Runtime.Ui.Selected);
        _t.Tap(KeyCode.Tab);
        _t.Tap(KeyCode.ArrowDown);
        _t.Tap(KeyCode.ArrowRight);
        Assert.Same(alert.Buttons[2].Object, _t.Runtime.Ui.Selected);
        _t.Tap(KeyCode.ArrowLeft);
        Assert.Same(alert.Buttons[1].Object, _t.Runtime.Ui.Selected);
        var answer = alert.InputAsync();
        _t.Tap(KeyCode.Enter);
        Assert.Equal(1, (await answer).Index);
        Assert.Single(opened);
        Assert.True(menu.IsOpen);
    }

    [Fact]
    public async Task A_stacked_alert_is_drawn_on_top_and_the_keys_answer_it_first()
    {
        var first = Alert.Show("one", "first");
        _t.Frame();
        var second = Alert.Show("two", "second", [new AlertButtonDescriptor(AlertButtonType.Normal, "Back"), new AlertButtonDescriptor(AlertButtonType.Green, "Go")], AlertInputDescriptor.Disabled);
        var firstAnswer = first.InputAsync();
        var secondAnswer = second.InputAsync();
        _t.Frame();
        _t.Tap(KeyCode.Enter);
        Assert.Equal(1, (await secondAnswer).Index);
        Assert.False(firstAnswer.IsCompleted);
        // Waiting on Alert.Showing would not do here, because the first alert is still open.
        UntilSecondClosed(second);

        // The pool gives the closed frame back for a third alert: it must come over the first, not under it.
        var third = Alert.Show("three", "third");
        Assert.Same(second, third);
        var siblings = third.Object.Parent!;
        Assert.True(IndexOf(siblings, third.Object) > IndexOf(siblings, first.Object), "the reused frame is drawn under the open one");
        _t.Frame();
        _t.Tap(KeyCode.Escape);
        Assert.True(third.Answered);
        Assert.False(firstAnswer.IsCompleted);
        // Gives the third alert time to close, so that the next Escape goes to the first one.
        _t.Frames(6);
        _t.Tap(KeyCode.Escape);
        Assert.Equal(0, (await firstAnswer).Index);
    }

    /// <summary>
    /// Waits for one given frame to be deactivated, whatever other alerts are open, and fails if
    /// that takes more than 20 frames.
    /// </summary>
    private void UntilSecondClosed(AlertFrame frame)
    {
        for (int i = 0; i < 20 && frame.Object.ActiveSelf; i++)
        {
            _t.Frame();
        }
        Assert.False(frame.Object.ActiveSelf);
    }

    /// <summary>
    /// Position among the parent's direct children, or -1 when the object is not one of them. A
    /// higher index is drawn later and so lies on top.
    /// </summary>
    private static int IndexOf(SceneObject parent, SceneObject child)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i) == child)
            {
                return i;
            }
        }
        return -1;
    }

    [Fact]
    public void One_escape_closes_only_the_top_menu_not_the_one_it_returns_to()
    {
        Menu? under = null, over = null;
        // The menu on top updates first, so the one it re-opens would still see the same key down.
        _t.Canvas.Child("over", m => m.Center(100, 50).Panel().Do(o => { over = o.Add<Menu>(); o.SetActive(false); }));
        _t.Canvas.Child("under", m => m.Center(200, 100).Panel().Do(o => under = o.Add<Menu>()));
        under!.EscapeToClose = true;
        over!.EscapeToClose = true;
        Menu.Start(under);
        // Push closes the lower menu and opens the upper one, so the Escape below first meets the
        // upper menu.
        under.Push(over);
        _t.Frame();
        _t.Tap(KeyCode.Escape);
        Assert.False(over.IsOpen);
        Assert.True(under.IsOpen, "one Escape closed the menu it went back to as well");
        // A fresh press in a later frame does close the lower menu, so only the key that brought
        // it back is ignored.
        _t.Pad(GamepadButtons.East);
        _t.Frame();
        Assert.False(under.IsOpen);
    }
}
