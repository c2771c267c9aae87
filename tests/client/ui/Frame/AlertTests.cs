/*
 * Checks how an alert is laid out, answered, animated and reused, and how links and sounds work
 * inside it. Alert.Show takes a frame from a pool. The frame grows in, keeps its first answer,
 * shrinks away and then returns to the pool, so a test that wants the same frame again must answer
 * it and run a few 0.1 steps first. The second class swaps in a recording URL opener and a small
 * sound library, so that effects outside the UI can be counted.
 */
using System.Numerics;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Input;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Quarn.Testing;
using Quarn.Client.Core;

namespace Quarn.Client.Ui.Tests.Frame;

public sealed class AlertTests : IDisposable
{
    private readonly UiRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Labels run b0, b1 and so on, and the type cycles through four values. With up to four
    /// buttons no type repeats, so a colour given to the wrong button shows up.
    /// </summary>
    private static AlertButtonDescriptor[] Buttons(int n) =>
        Enumerable.Range(0, n).Select(i => new AlertButtonDescriptor((AlertButtonType)(i % 4), "b" + i)).ToArray();

    /// <summary>
    /// Button i of n sits at (i - (n - 1) / 2) * 60, so the row is symmetric about zero. With n = 4
    /// the first is at -1.5 * 60 = -90 and the last at 90.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { -30, 30 })]
    [InlineData(3, new[] { -60, 0, 60 })]
    [InlineData(4, new[] { -90, -30, 30, 90 })]
    public void Buttons_are_centred_sixty_units_apart(int n, int[] xs)
    {
        var alert = Alert.Show("t", "m", Buttons(n), AlertInputDescriptor.Disabled);
        Assert.Equal(xs, alert.Buttons.Select(b => (int)b.Object.Get<UiRect>()!.AnchoredPosition.X).ToArray());
        Assert.All(alert.Buttons, b => Assert.Equal(0f, b.Object.Get<UiRect>()!.AnchoredPosition.Y));
        // Buttons(n) builds an equal set again, so the colours can be compared in order with what
        // the alert was given.
        Assert.Equal(Buttons(n).Select(b => FrontEndStyle.ButtonColor(b.Type)), alert.Buttons.Select(b => b.Object.Get<Image>()!.Color));
    }

    [Fact]
    public void A_style_given_as_a_maker_is_made_only_when_an_alert_or_a_cover_is_first_built()
    {
        int made = 0;
        FrameTemplates.Register(_t.Runtime, () =>
        {
            made++;
            return _t.Style;
        });
        // Registering alone must not call the maker.
        Assert.Equal(0, made);

        var alert = Alert.Show("Error", "The server is full.");
        Assert.Equal(1, made);
        Assert.Same(_t.Style.Font, alert.MessageLabel!.Font);
        var cover = Loading.Show();
        Assert.NotNull(cover);
        // The alert and the cover each call the maker when first built, so the count goes from 1
        // to 2.
        Assert.Equal(2, made);
    }

    [Fact]
    public void Opened_alerts_are_kept_oldest_first_up_to_the_capacity_and_forgotten_with_the_template()
    {
        Alert.Show("Error", "The server is full.");
        Assert.Equal(["Error: The server is full."], Alert.Opened);
        // With capacity C this loop adds m0 to m(C+1) after the Error entry, C + 3 in all. The
        // oldest three, Error, m0 and m1, drop out, which leaves m2 as the first and m(C+1) as the
        // last.
        for (int i = 0; i < Alert.OpenedCapacity + 2; i++)
        {
            Alert.Show("t", "m" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(Alert.OpenedCapacity, Alert.Opened.Count);
        Assert.Equal("t: m2", Alert.Opened.First());
        Assert.Equal("t: m" + (Alert.OpenedCapacity + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Alert.Opened.Last());
        Alert.Clear();
        Assert.Empty(Alert.Opened);
    }

    [Fact]
    public void The_box_is_the_text_height_plus24_plus_the_input_and_two()
    {
        var alert = Alert.Show("Title", "one line", Buttons(1), AlertInputDescriptor.Disabled);
        float oneLine = alert.MessageLabel!.Rect.SizeDelta.Y;
        Assert.True(oneLine > 0);
        Assert.Equal(oneLine + 24, alert.MenuRect!.SizeDelta.Y);
        Assert.False(alert.InputField!.Object.ActiveSelf);
        // Answering and running 0.4 of time sends the frame back to the pool, so the next Show
        // sets up the same frame and any leftovers from this one would be noticed.
        alert.Select(alert.Buttons[0]);
        _t.Frames(4, 0.1);

        string longText = string.Join(' ', Enumerable.Repeat("wrapping words", 20));
        var tall = Alert.Show("Title", longText, Buttons(2), "Your name");
        Assert.Same(alert, tall);
        float h = tall.MessageLabel!.Rect.SizeDelta.Y;
        Assert.True(h >= 3 * oneLine, $"{h} is not several lines of {oneLine}");
        // Text height h, then a gap of 2, then the input, then the fixed 24. The input's own
        // position below, -2 - h, places it under the text by the same gap of 2.
        Assert.Equal(h + FrameTemplates.InputHeight + 2 + 24, tall.MenuRect!.SizeDelta.Y);
        Assert.True(tall.InputField!.Object.ActiveSelf);
        Assert.Equal(new Vector2(0, -2 - h), tall.InputField.Object.Get<UiRect>()!.AnchoredPosition);
        Assert.Equal("Your name", tall.InputPlaceholderLabel!.Text);
        Assert.Equal("", tall.InputField.Text);
        // The old buttons went with the new set-up.
        Assert.Equal(2, tall.Object.FindChild("box")!.FindChild("buttons")!.ChildCount);
    }

    /// <summary>
    /// A null or empty placeholder falls back to the default, and a null text becomes empty. The
    /// placeholder is compared in escaped form because tags in it are shown as typed.
    /// </summary>
    [Theory]
    [InlineData(null, null, AlertFrame.DefaultPlaceholder, "")]
    [InlineData("", "start", AlertFrame.DefaultPlaceholder, "start")]
    [InlineData("<b>Name", null, "<b>Name", "")]
    public void Input_placeholder_and_default_text(string? placeholder, string? text, string shown, string value)
    {
        var alert = Alert.Show("t", "m", Buttons(1), new AlertInputDescriptor(true, placeholder, text));
        Assert.Equal(RichText.Escape(shown), alert.InputPlaceholderLabel!.Text);
        Assert.Equal(value, alert.InputField!.Text);
    }

    /// <summary>
    /// Pressing the first button settles both tasks with index 0 and the text "typed". The later
    /// text change, the second Select and the gamepad press must not alter either result.
    /// </summary>
    [Fact]
    public async Task The_first_answer_counts_with_the_input_as_it_was_then()
    {
        var alert = Alert.Show("t", "m", Buttons(3), new AlertInputDescriptor(true, "p", "typed"));
        var answer = alert.InputAsync();
        var index = alert.ButtonAsync();
        alert.Buttons[0].Object.Get<Button>()!.Press();
        alert.InputField!.Text = "changed";
        alert.Select(alert.Buttons[2]);
        _t.Pad(GamepadButtons.South);
        _t.Frame();
        Assert.Equal((0, "typed"), await answer);
        Assert.Equal(0, await index);
    }

    [Fact]
    public async Task Gamepad_select_answers_with_the_last_button_back_with_the_first()
    {
        var alert = Alert.Show("t", "m", Buttons(3), AlertInputDescriptor.Disabled);
        _t.Frame();
        _t.Pad(GamepadButtons.South);
        _t.Frame();
        Assert.Equal(2, await alert.ButtonAsync());
        // South is released and the alert given time to close, so the second half starts with no
        // button held and no open alert.
        _t.Pad();
        _t.Frames(4, 0.1);

        var again = Alert.Show("t", "m", Buttons(3), AlertInputDescriptor.Disabled);
        _t.Frame();
        _t.Pad(GamepadButtons.East);
        _t.Frame();
        Assert.Equal(0, await again.ButtonAsync());
    }

    [Fact]
    public void The_alert_grows_in_and_goes_back_to_the_pool_when_it_has_shrunk_away()
    {
        var alert = Alert.Show("t", "m");
        // Read before any frame has run, so this is the starting scale of the growth.
        Assert.Equal(Vector3.Zero, alert.MenuRect!.Object.LocalScale);
        Assert.True(Alert.Showing);
        _t.Frames(4, 0.1);
        Assert.Equal(1f, alert.MenuRect.Object.LocalScale.X, 3);
        // The range leaves one step either side of 178 for rounding in the fade.
        Assert.InRange(alert.OverlayImage!.Color.A, 177, 179);
        Assert.Equal("alert canvas", alert.Object.Parent!.Name);

        // Select(null) answers without choosing a button.
        alert.Select(null);
        _t.Frame(0.1);
        // After one step of 0.1 the alert is still shrinking and therefore active. Only after the
        // further steps is it deactivated and free for reuse.
        Assert.True(alert.Object.ActiveSelf);
        _t.Frames(4, 0.1);
        Assert.False(alert.Object.ActiveSelf);
        Assert.False(Alert.Showing);
        Assert.Same(alert, Alert.Show("again", "m"));
    }

    [Fact]
    public void Texts_are_shown_as_plain_text_unless_marked_as_the_clients_own()
    {
        var alert = Alert.Show("<color=#FF0000>Boss", "Hi <sprite name=\"x\">", [new(AlertButtonType.Red, "<b>Kick")], AlertInputDescriptor.Disabled);
        Assert.Equal(RichText.Escape("<color=#FF0000>Boss"), alert.TitleLabel!.Text);
        Assert.Equal(RichText.Escape("Hi <sprite name=\"x\">"), alert.MessageLabel!.Text);
        Assert.Equal(RichText.Escape("<b>Kick"), alert.Buttons[0].Label!.Text);
        alert.Select(null);
        _t.Frames(5, 0.1);
        // With markup set, the message keeps its tags, which the link needs in order to work.
        // Without it, title, message and button labels are all escaped, as checked above.
        var own = Alert.Show("t", "Update at <link=store-url>the store</link>", Alert.GetDefaultButtons(), AlertInputDescriptor.Disabled, markup: true);
        Assert.Equal("Update at <link=store-url>the store</link>", own.MessageLabel!.Text);
    }

    [Fact]
    public void No_template_is_a_clear_failure_and_an_empty_button_list_gets_the_default_button()
    {
        var alert = Alert.Show("t", "m", [], AlertInputDescriptor.Disabled);
        Assert.Single(alert.Buttons);
        Assert.Equal(FrameText.Okay, alert.Buttons[0].Label!.Text);
        // Clear also drops the template, so the next Show has nothing to build from and throws.
        Alert.Clear();
        Assert.Throws<InvalidOperationException>(() => Alert.Show("t", "m"));
    }
}

public sealed class AlertLinkTests : IDisposable
{
    private readonly UiRuntime _t = new();
    /// <summary>
    /// Must be in place before a test clicks a link, which is why the constructor installs it.
    /// </summary>
    private readonly RecordingOpener _opener = new();

    // No link leaves the test: the opener keeps what it is asked to open.
    public AlertLinkTests() => _t.Context.UrlOpener = _opener;

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_store_link_opens_the_store_page_when_the_platform_has_one()
    {
        var opened = _opener.Opened;
        var alert = Alert.Show("Update", "<link=store-url>STORE</link>", Alert.GetDefaultButtons(), AlertInputDescriptor.Disabled, markup: true);
        _t.Frames(4, 0.1);
        var r = alert.MessageLabel!.Rect.ScreenRect;
        var at = new Vector2(r.Center.X, r.YMax - 4);
        // Confirms that the point lies on the link. Otherwise the empty list after the first click
        // could just mean that the click missed.
        Assert.Equal(AlertLinks.StoreLink, alert.MessageLabel.LinkAt(at));

        // Press and release happen in separate frames at the same point, so the UI sees a whole
        // click.
        void Click()
        {
            _t.Input.MoveMouse(at.X, at.Y).Hold(KeyCode.MouseLeft);
            _t.Frame();
            _t.Input.Release(KeyCode.MouseLeft);
            _t.Frame();
        }
        Click();
        Assert.Empty(opened);
        // The link has a page to open only once this prefix is set, so the second click, at the
        // same point, is the first to reach the opener.
        UiState.Current.StoreDetailsPrefix = "https://store.test/app/";
        Click();
        Assert.Equal([AlertLinks.StoreUrl!], opened);
        Assert.StartsWith("https://store.test/app/", opened[0], StringComparison.Ordinal);
    }

    [Fact]
    public void An_alert_button_sounds_when_the_pointer_comes_over_it_and_when_it_presses_it()
    {
        // The clips must still be playing when they are counted, so they are long compared with
        // the 0.01 frames below. The labels are the names under which the library is asked for
        // them.
        var hover = new Core.Sfx.SfxClip { Label = "button-hover", Clips = [_t.Runtime.Audio.LoadClip("hover", SilentWav.Of(1.0), "wav")] };
        var click = new Core.Sfx.SfxClip { Label = "button-click", Clips = [_t.Runtime.Audio.LoadClip("click", SilentWav.Of(1.0), "wav")] };
        OwnContext.Get().Presentation.SfxLibrary = new Clips(hover, click);
        try
        {
            var effects = _t.Runtime.Scene.CreateObject("sfx").Add(new Core.Sfx.SfxController());
            var alert = Alert.Show("t", "m", [new AlertButtonDescriptor((AlertButtonType)0, "Ok")], AlertInputDescriptor.Disabled);
            _t.Frames(4, 0.1);
            var at = alert.Buttons[0].Object.Get<UiRect>()!.ScreenRect.Center;

            _t.Input.MoveMouse(at.X, at.Y);
            _t.Frame(0.01);
            Assert.Equal((1, 0), (effects.PlayingCount(hover), effects.PlayingCount(click)));
            _t.Input.Hold(KeyCode.MouseLeft);
            _t.Frame(0.01);
            // The click sound starts on pressing down, before the mouse button is released.
            Assert.Equal(1, effects.PlayingCount(click));
        }
        finally
        {
            // Done in a finally block so that a failed assertion does not leave these clips in the
            // presentation settings.
            OwnContext.Get().Presentation.SfxLibrary = null;
        }
    }
    private sealed class Clips(params Core.Sfx.SfxClip[] clips) : Core.Sfx.ISfxLibrary
    {
        /// <summary>
        /// Matches the label exactly and gives null for other names.
        /// </summary>
        public Core.Sfx.SfxClip? Get(string name) => clips.FirstOrDefault(c => c.Label == name);
    }

    private sealed class RecordingOpener : Core.Services.IUrlOpener
    {
        public List<string> Opened { get; } = [];

        /// <summary>
        /// Reports success, so the caller sees the link as opened although nothing leaves the
        /// process.
        /// </summary>
        public bool OpenUrl(string url)
        {
            Opened.Add(url);
            return true;
        }
    }
}
