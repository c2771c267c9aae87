/*
 * Checks the controls of the options screen: number sliders with a text field, key rebinding,
 * true-or-false and enumeration rows, conditions, the row stacker and the whole screen. Controls
 * are bound to static options, so the constructor resets the ones used, and tests check both
 * directions: a control changes its option, and a change to the option shows in the control.
 * Rebinding spans several frames, since a request opens a panel and stays pending until a later
 * key press completes it.
 */
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Widgets.OptionControls;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Widgets;

public sealed class OptionControlsTests : IDisposable
{
    /// <summary>
    /// Only these are put back to their defaults before each test, so a test that changes another
    /// option must add it here.
    /// </summary>
    private static readonly OptionType[] s_used = [OptionType.MoveUp, OptionType.DebugStats, OptionType.WindowStyle, OptionType.UIScale];

    private readonly UiRuntime _t = new();

    public OptionControlsTests()
    {
        foreach (var type in s_used)
        {
            Options.GetOption(type).Set(Options.GetOption(type).DefaultValue);
        }
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The slider starts at its minimum, so a test that expects the minimum as a result has to move
    /// it away first.
    /// </summary>
    private (Slider Slider, InputField Field) SliderWithField(float min, float max)
    {
        Slider slider = null!;
        InputField field = null!;
        _t.Canvas.Child("row", r => r.Center(200, 20)
            .Child("slider", s => s.Stretch(0, 0, 60, 0).Slider(min, max, min).Get(out slider))
            .Child("field", f => f.Stretch(150, 0, 0, 0).InputField("").Get(out field)));
        return (slider, field);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 but 3.5 becomes 4. Rounding halves up would
    /// give 3 for the first.
    /// </summary>
    public static TheoryData<float, long> Drags => new() { { 2.5f, 2 }, { 3.5f, 4 }, { 3.2f, 3 }, { 7, 7 } };

    [Theory]
    [MemberData(nameof(Drags))]
    public void An_integer_slider_dragged_stores_the_value_rounded_halves_to_even_and_shows_it(float dragged, long stored)
    {
        var (slider, field) = SliderWithField(0, 10);
        var input = slider.Object.Add(new SliderInput { Slider = slider, InputField = field });
        var heard = new List<long>();
        input.OnChange += heard.Add;
        slider.Value = dragged;
        Assert.Equal(stored, input.Value);
        Assert.Equal(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), field.Text);
        // One drag is heard once. Writing the rounded value to the field or back to the slider
        // must not raise a second change.
        Assert.Equal([stored], heard);
    }

    /// <summary>
    /// For the range 2 to 9, text that is no number gives 2, numbers below are raised to 2 and 500
    /// is cut to 9.
    /// </summary>
    public static TheoryData<string, long> Typed => new()
    {
        { "", 2 }, { "letters", 2 }, { "-5", 2 }, { "1", 2 }, { "500", 9 }, { "7", 7 }, { "9", 9 },
    };

    [Theory]
    [MemberData(nameof(Typed))]
    public void Text_typed_into_the_field_is_clamped_to_the_range_and_nots_a_number_gives_the_minimum(string text, long value)
    {
        var (slider, field) = SliderWithField(2, 9);
        var input = slider.Object.Add(new SliderInput { Slider = slider, InputField = field });
        // Starts from 5, so that a result of 2 shows the text was handled and the value not merely
        // left at the slider's start.
        input.SetValue(5);
        input.OnCountChanged(text);
        Assert.Equal(value, input.Value);
        Assert.Equal(value, slider.Value);
    }

    [Fact]
    public void The_integer_bounds_round_halves_to_even_and_the_float_slider_shows_at_most_two_decimals()
    {
        var (slider, field) = SliderWithField(2.5f, 9.5f);
        var input = slider.Object.Add(new SliderInput { Slider = slider, InputField = field });
        // Both bounds are halves: 2.5 goes down to 2 and 9.5 goes up to 10.
        Assert.Equal((2L, 10L), (input.MinValue, input.MaxValue));

        var (fs, ff) = SliderWithField(0.5f, 1.5f);
        var floats = fs.Object.Add(new SliderFloatInput { Slider = fs, InputField = ff });
        fs.Value = 1.256f;
        Assert.Equal("1.26", ff.Text);
        // "NaN" can be parsed as a float, and comparing it with the bounds would not clamp it, so
        // it needs the same treatment as text that is no number.
        floats.OnCountChanged("NaN");
        Assert.Equal(0.5f, floats.Value);
        floats.OnCountChanged("1.25");
        Assert.Equal(1.25f, fs.Value);
        Assert.Equal("1.25", SliderFloatInput.Format(1.25f));
        Assert.Equal("1", SliderFloatInput.Format(1));
    }

    private (KeybindSetter Panel, KeybindOptionSetter Row, Label Label) KeyRow()
    {
        KeybindSetter panel = null!;
        KeybindOptionSetter row = null!;
        Label label = null!, title = null!;
        // The row below is handed no reference to this panel, yet its request has to open it, even
        // though the panel starts switched off.
        _t.Canvas.Child("capture", p => p.Center(100, 40).Panel().Do(o =>
        {
            panel = o.Add<KeybindSetter>();
            o.SetActive(false);
        }));
        _t.Canvas.Child("key row", r => r.Center(200, 20)
            .Child("title", x => x.Stretch(0, 0, 100, 0).Label("").Get(out title))
            .Child("key", x => x.Stretch(100, 0, 0, 0).Label("").Get(out label))
            .Do(o => row = o.Add(new KeybindOptionSetter { Type = OptionType.MoveUp, TitleLabel = title, KeybindLabel = label })));
        Assert.Equal("options.moveup", OptionSetter.TitleKey(OptionType.MoveUp));
        return (panel, row, label);
    }

    [Fact]
    public async Task Rebinding_a_key_waits_for_the_next_press_and_stores_it_under_the_options_key()
    {
        var (panel, row, label) = KeyRow();
        Assert.Equal("W", label.Text);
        // Not awaited yet: the request ends only after a key press in a later frame, so waiting
        // here would never return.
        var pending = row.GetNewKeyAsync();
        Assert.True(panel.Object.ActiveSelf);
        Assert.True(UiState.Current.KeyCapture.IsActive);
        _t.Tap(KeyCode.I);
        await pending;
        Assert.Equal(KeyCode.I, Options.GetOption(OptionType.MoveUp).ValueKeyCode());
        // The key is stored as a number in text form under a prefix and the option's name.
        // Changing either would lose the bindings that players have saved.
        Assert.Equal("105", _t.Context.Prefs.Store.GetString("_option_MoveUp", ""));
        Assert.Equal("I", label.Text);
        Assert.False(panel.Object.ActiveSelf);
        Assert.False(UiState.Current.KeyCapture.IsActive);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.MouseLeft)]
    public void Neither_escape_nor_the_primary_mouse_button_rebinds(KeyCode pressed)
    {
        var (panel, row, _) = KeyRow();
        row.GetNewKey();
        // A frame passes before the press, so that it reaches a request that is already waiting.
        _t.Frame();
        _t.Input.Hold(pressed);
        _t.Frame();
        // The frame Escape ended the capture in still belongs to it, so no menu closes on the same press.
        Assert.True(UiState.Current.KeyCapture.IsActive);
        _t.Input.Release(pressed);
        _t.Frame();
        Assert.Equal(KeyCode.W, Options.GetOption(OptionType.MoveUp).ValueKeyCode());
        // Escape ends the wait and hides the panel with the old key kept. The primary button is
        // passed over, and the panel goes on waiting for another key.
        Assert.Equal(pressed == KeyCode.MouseLeft, panel.Waiting);
        Assert.Equal(pressed == KeyCode.MouseLeft, panel.Object.ActiveSelf);
    }

    [Fact]
    public async Task A_new_request_ends_the_one_before_with_no_key_and_without_a_panel_a_request_ends_at_once()
    {
        var (panel, _, _) = KeyRow();
        // Null sets no list of accepted keys; the second request accepts K alone. Only one can
        // wait at a time, so the first completes with null instead of staying pending for good.
        var first = panel.GetAsync(null);
        var second = panel.GetAsync([KeyCode.K]);
        Assert.True(first.IsCompleted);
        Assert.Null(await first);
        // J is not in the list, so it neither completes nor cancels the request.
        _t.Tap(KeyCode.J);
        Assert.False(second.IsCompleted);
        _t.Tap(KeyCode.K);
        Assert.True(second.IsCompleted);
        Assert.Equal(KeyCode.K, await second);

        // With no panel to take a key, the request has to complete at once with null, or its
        // caller would wait for ever.
        panel.Object.DestroyNow();
        var none = KeybindSetter.GetKeyAsync(_t.Runtime, null);
        Assert.True(none.IsCompleted);
        Assert.Null(await none);
    }

    [Fact]
    public void A_true_or_false_option_shows_its_words_and_toggles()
    {
        Label label = null!;
        BoolOptionSetter setter = null!;
        _t.Canvas.Child("debug", r => r.Center(100, 20).Label("").Get(out label)
            .Do(o => setter = o.Add(new BoolOptionSetter { Type = OptionType.DebugStats, Label = label, OptionText = BoolOptionText.ShowHide })));
        // False takes the word for hide and true the word for show.
        Assert.Equal("options.hide", label.Text);
        setter.Toggle();
        Assert.True(Options.GetOption(OptionType.DebugStats).ValueBool());
        Assert.Equal("options.show", label.Text);
        // A change made elsewhere shows too; after the row is gone it no longer listens.
        Options.GetOption(OptionType.DebugStats).Set(false);
        Assert.Equal("options.hide", label.Text);
        // The option outlives the row, so a listener left on it would go on writing to a destroyed
        // label and keep it in memory.
        setter.Object.DestroyNow();
        Options.GetOption(OptionType.DebugStats).Set(true);
        Assert.Equal("options.hide", label.Text);
    }

    [Fact]
    public void An_enumeration_option_takes_its_names_by_value_and_stored_text_matching_none_cycles_to_the_second()
    {
        Label label = null!;
        EnumOptionSetter setter = null!;
        var style = Options.GetOption(OptionType.WindowStyle);
        // Set before the row is built, so the setter first meets a value outside its list. The
        // label still shows it, in lower case within the key.
        style.Set("Nonsense");
        _t.Canvas.Child("style", r => r.Center(100, 20).Label("").Get(out label)
            .Do(o => setter = o.Add(new EnumOptionSetter { Type = OptionType.WindowStyle, Label = label })));
        Assert.Equal(["FullScreen", "Borderless", "Windowed"], setter.Values);
        Assert.Equal("options.windowstyle.nonsense", label.Text);
        // An unmatched value steps as if it were the first, so the next is Borderless. Two more
        // steps pass Windowed and wrap round to FullScreen.
        setter.Increment();
        Assert.Equal("Borderless", style.Value);
        setter.Increment();
        setter.Increment();
        Assert.Equal("FullScreen", style.Value);

        EnumOptionSetter unknown = null!;
        // A type name that cannot be found gives an empty list, and stepping through it must leave
        // the option alone rather than fail.
        _t.Canvas.Child("unknown", r => r.Center(100, 20).Label("")
            .Do(o => unknown = o.Add(new EnumOptionSetter { Type = OptionType.WindowStyle, EnumTypeName = "NoSuchEnumeration", IsLocalized = false })));
        Assert.Empty(unknown.Values);
        unknown.Increment();
        Assert.Equal("FullScreen", style.Value);
    }

    [Fact]
    public void A_condition_shows_its_targets_exactly_while_the_option_has_the_value()
    {
        var target = _t.Runtime.Scene.CreateObject("target");
        var host = _t.Runtime.Scene.CreateObject("host");
        host.Add(new OptionCondition { OptionType = OptionType.WindowStyle, TargetValue = "Windowed", TargetObjects = [target] });
        Assert.False(target.ActiveSelf);
        Options.GetOption(OptionType.WindowStyle).Set("Windowed");
        Assert.True(target.ActiveSelf);
        // The comparison respects case, so this spelling does not match and the target is hidden
        // again.
        Options.GetOption(OptionType.WindowStyle).Set("windowed");
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void The_row_stacker_places_shown_rows_from_the_top_and_takes_their_height()
    {
        // Rows hang from the top left corner, so further down means a more negative y. With b
        // hidden, c follows a directly at -10, and the height is 10 + 5 = 15.
        SceneObject stack = null!;
        _t.Canvas.Child("stack", s => s.Anchors(new(0, 1), new(0, 1)).Pivot(0, 1).Size(100, 0).Do(o => stack = o)
            .Child("a", a => a.Anchors(new(0, 1), new(0, 1)).Pivot(0, 1).Size(100, 10))
            .Child("b", b => b.Anchors(new(0, 1), new(0, 1)).Pivot(0, 1).Size(100, 20))
            .Child("c", c => c.Anchors(new(0, 1), new(0, 1)).Pivot(0, 1).Size(100, 5)));
        stack.Add<OptionContentScaler>();
        stack.FindChild("b")!.SetActive(false);
        _t.Frame();
        _t.Frame();
        Assert.Equal(-10, stack.FindChild("c")!.Get<UiRect>()!.AnchoredPosition.Y);
        Assert.Equal(15, stack.Get<UiRect>()!.SizeDelta.Y);
    }

    [Fact]
    public void The_open_options_screen_allocates_nothing_per_frame_and_its_rows_show_the_options()
    {
        OptionsScreen screen = null!;
        _t.Canvas.Child("options", m => screen = OptionsScreenBuilder.Build(m, new Quarn.Engine.Rgba(20, 24, 36, 230)));
        // Saving is replaced with a step that does nothing, so the test does not depend on storing
        // options.
        screen.Menu.Save = static () => { };
        screen.Menu.Show();
        // The first frames may allocate while the screen is set up and laid out, so they run
        // before the measurement begins.
        _t.Frames(10);
        Assert.True(screen.Menu.Object.ActiveInHierarchy);
        Assert.Equal("W", screen.Keys[0].KeybindLabel!.Text);
        Assert.Equal(OptionType.MoveRight, screen.Keys[^1].Type);
        Assert.Equal(1f, screen.UiScale.SliderInput!.Value);

        // The counter covers this thread alone, the one that runs the frames. A single string
        // formatted or closure made in any of the 30 frames makes the difference more than zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _t.Frames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
