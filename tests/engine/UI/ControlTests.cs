/*
 * Drives the UI controls through simulated input and checks their state, their callbacks and what
 * they draw. Each test builds a small tree under the root of a UiTestKit, runs a frame so that it
 * is laid out, then sets keys, mouse or typed text on the kit's input and runs another frame to
 * have them handled. Results are read from the components, the rects or the calls recorded by the
 * backend. Positions are in screen units with y growing upward. A second class checks that a label
 * lays its text out again when its sprite sheet changes.
 */
using System.Numerics;
using Quarn.Engine.Input;
using Quarn.Engine.UI;

namespace Quarn.Engine.Tests.UI;

public sealed class ControlTests
{
    /// <summary>
    /// Builds a kit with one 200 × 30 input field in the corner at the origin and runs a frame
    /// before looking it up. The caller owns the kit and disposes it. A limit of 0 leaves the
    /// length unlimited.
    /// </summary>
    private static UiTestKit Field(out InputField field, int limit = 0, bool password = false)
    {
        var kit = new UiTestKit(400, 300);
        kit.Root.Child("field", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 0).Size(200, 30)
            .InputField("Your name", limit: limit, password: password));
        kit.Frame();
        field = kit.Find("field").Get<InputField>()!;
        return kit;
    }

    /// <summary>
    /// Presses and releases a key while the held ones are down. It takes two frames: one that sees
    /// the press, and one that sees everything released, so that the same key counts as a new press
    /// next time.
    /// </summary>
    private static void Key(UiTestKit kit, KeyCode key, params KeyCode[] held)
    {
        foreach (var h in held)
        {
            kit.T.Input.Hold(h);
        }
        kit.T.Input.Hold(key);
        kit.Frame();
        kit.T.Input.Release(key);
        foreach (var h in held)
        {
            kit.T.Input.Release(h);
        }
        kit.Frame();
    }

    [Fact]
    public void Input_field_types_deletes_moves_and_selects()
    {
        using var kit = Field(out var field);
        var placeholder = kit.Find("placeholder").Get<Label>()!;
        Assert.True(placeholder.Enabled);
        kit.Runtime.Ui.Select(field.Object);
        // Selecting hides the placeholder straight away, before any frame and while the text is
        // still empty.
        Assert.False(placeholder.Enabled);
        kit.T.Input.Type("hello");
        kit.Frame();
        Assert.Equal("hello", field.Text);
        Assert.Equal(5, field.CaretPosition);

        Key(kit, KeyCode.Backspace);
        Key(kit, KeyCode.ArrowLeft);
        Key(kit, KeyCode.ArrowLeft, KeyCode.LeftShift);
        // Backspace leaves "hell" with the caret at 4, and the left arrow moves it to 3. Shift
        // with the left arrow then selects back to 2, given as start 2 and length 1.
        Assert.Equal((2, 1), field.Selection);
        kit.T.Input.Type("EY");
        kit.Frame();
        // Typing replaces the selected "l": "he" + "EY" + "l".
        Assert.Equal("heEYl", field.Text);
        Key(kit, KeyCode.Home);
        Key(kit, KeyCode.Delete);
        Assert.Equal("eEYl", field.Text);
        Key(kit, KeyCode.End);
        Assert.Equal(4, field.CaretPosition);
        Key(kit, KeyCode.A, KeyCode.LeftControl);
        // Everything is selected, so the typed text replaces it. The control character after the x
        // is dropped.
        kit.T.Input.Type("x\u0007");
        kit.Frame();
        Assert.Equal("x", field.Text);
    }

    [Fact]
    public void Input_field_limits_passwords_escapes_and_submits()
    {
        using var kit = Field(out var field, limit: 4);
        string? submitted = null;
        field.Submitted += t => submitted = t;
        kit.Runtime.Ui.Select(field.Object);
        kit.T.Input.Type("<b>xyz");
        kit.Frame();
        // The limit of 4 cuts the typed text after the x; the part that fits is kept.
        Assert.Equal("<b>x", field.Text);
        // Shown escaped, so the typed tag stays text.
        Assert.Equal("&lt;b>x", kit.Find("text").Get<Label>()!.Text);
        Key(kit, KeyCode.Enter);
        Assert.Equal("<b>x", submitted);

        field.Password = true;
        field.Text = "abc";
        // Password changes only what is shown, with one star per character. It follows a text set
        // from code without a frame in between.
        Assert.Equal("***", field.DisplayText);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Input_field_focused_allocates_nothing_in_frames_without_input(bool password)
    {
        using var kit = Field(out var field, password: password);
        // Recording calls would itself allocate and spoil the measurement.
        kit.T.Backend.Recording = false;
        kit.Runtime.Ui.Select(field.Object);
        kit.T.Input.Type("<b> & co");
        kit.Frame();
        // Moves the caret off the end of the text, so its position depends on measuring part of
        // the text.
        Key(kit, KeyCode.ArrowLeft);
        // Lets the frames after the last input settle, so one-time allocations fall before the
        // count starts.
        for (int i = 0; i < 10; i++)
        {
            kit.Frame();
        }
        var caret = kit.Rect("caret").AnchoredPosition;
        // The counter covers the current thread only, which is the one that runs the frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            kit.Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The eight typed characters give eight stars, or the escaped text when the field is no
        // password. This shows that the quiet frames still display the right thing.
        Assert.Equal(password ? "********" : "&lt;b> &amp; co", kit.Find("text").Get<Label>()!.Text);
        Assert.Equal(caret, kit.Rect("caret").AnchoredPosition);

        // A change still shows at once.
        field.Password = !password;
        kit.Frame();
        Assert.Equal(password ? "&lt;b> &amp; co" : "********", kit.Find("text").Get<Label>()!.Text);
    }

    [Fact]
    public void Input_field_escape_puts_the_old_text_back_and_lets_go()
    {
        using var kit = Field(out var field);
        // Set before the field is selected; this is the text that Escape has to bring back.
        field.Text = "kept";
        bool cancelled = false;
        field.Cancelled += () => cancelled = true;
        kit.Runtime.Ui.Select(field.Object);
        kit.T.Input.Type("junk");
        kit.Frame();
        // The typed text replaces what was there: the result is not "keptjunk".
        Assert.Equal("junk", field.Text);
        Assert.False(kit.Runtime.Ui.EscapeTaken);
        kit.T.Input.Hold(KeyCode.Escape);
        kit.Frame();
        // The press is used up for the rest of its frame only, so what acts on Escape later in it leaves it alone.
        Assert.True(kit.Runtime.Ui.EscapeTaken);
        kit.T.Input.Release(KeyCode.Escape);
        kit.Frame();
        Assert.False(kit.Runtime.Ui.EscapeTaken);
        Assert.Equal("kept", field.Text);
        Assert.True(cancelled);
        // Escape also drops the selection, which ends typing input.
        Assert.Null(kit.Runtime.Ui.Selected);
        Assert.False(kit.Runtime.Ui.IsTypingInput);

        // Escape with no field selected uses nothing up.
        kit.T.Input.Hold(KeyCode.Escape);
        kit.Frame();
        Assert.False(kit.Runtime.Ui.EscapeTaken);
        kit.T.Input.Release(KeyCode.Escape);
    }

    [Fact]
    public void Slider_follows_the_pointer_rounds_whole_numbers_and_steps_with_arrows()
    {
        using var kit = new UiTestKit(400, 300);
        float? changed = null;
        kit.Root.Child("s", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(100, 100).Size(200, 20)
            .Slider(0, 10, 5, v => changed = v, wholeNumbers: true));
        kit.Frame();
        var slider = kit.Find("s").Get<Slider>()!;
        // The starting value of 5 does not raise the callback.
        Assert.Null(changed);
        // The track runs from x = 100 to 300, so 144 units in is 0.72 of it. That gives 7.2 on the
        // 0 to 10 scale, rounded to 7.
        kit.T.Input.MoveMouse(100 + 144, 110).Hold(KeyCode.MouseLeft);
        kit.Frame();
        Assert.Equal(7, slider.Value);
        Assert.Equal(7, changed);
        // The pointer is now beyond the right end of the track. The drag goes on while the button
        // is held, and the value stops at 10.
        kit.T.Input.MoveMouse(500, 110);
        kit.Frame();
        Assert.Equal(10, slider.Value);
        kit.T.Input.Release(KeyCode.MouseLeft);
        kit.Frame();
        // The slider was never selected by the test; the press on it is enough for the arrow key
        // to reach it. One press moves it by one whole number.
        Key(kit, KeyCode.ArrowLeft);
        Assert.Equal(9, slider.Value);
        kit.Layout();
        // The fill reaches 90 % of the track.
        Assert.Equal(180f, kit.Rect("fill").Size.X, 3);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_check()
    {
        using var kit = new UiTestKit(400, 300);
        var seen = new List<bool>();
        kit.Root.Child("t", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 0).Size(120, 24).Toggle("Music", on: false, changed: seen.Add));
        kit.Frame();
        var toggle = kit.Find("t").Get<Toggle>()!;
        var check = kit.Find("check").Get<Image>()!;
        Assert.False(check.Enabled);
        kit.T.Input.MoveMouse(60, 12).Hold(KeyCode.MouseLeft);
        // A click needs the press and the release in separate frames over the toggle.
        kit.Frame();
        kit.T.Input.Release(KeyCode.MouseLeft);
        kit.Frame();
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        // Comparing the whole list shows that the callback ran once, and not for the starting
        // state.
        Assert.Equal([true], seen);
    }

    [Fact]
    public void Scroll_list_scrolls_with_the_wheel_and_drag_within_its_content()
    {
        using var kit = new UiTestKit(400, 300);
        kit.Root.Child("list", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 0).Size(100, 50)
            .ScrollList(0, content =>
            {
                for (int i = 0; i < 10; i++)
                {
                    content.Child("row" + i, r => r.Prefer(height: 20).Label("row"));
                }
            }));
        kit.Frame();
        var view = kit.Find("list").Get<ScrollView>()!;
        // Ten 20-high rows and 4 of padding above and below: 208 high in a 50-high viewport.
        Assert.Equal(new Vector2(0, 158), view.Range);
        // 1 is the top of the content and 0 the bottom, so a new list starts at its top.
        Assert.Equal(1f, view.NormalizedPosition.Y);
        kit.T.Input.MoveMouse(50, 25).Scroll(0, -2);
        kit.Frame();
        // Two wheel units move the content by 40, the height of two rows.
        Assert.Equal(40f, kit.Rect("content").AnchoredPosition.Y);
        kit.T.Input.Scroll(0, -100);
        kit.Frame();
        // A scroll far past the end stops at the bottom, at an offset of 158.
        Assert.Equal(0f, view.NormalizedPosition.Y, 4);

        kit.T.Input.Hold(KeyCode.MouseLeft);
        kit.Frame();
        // The content follows the pointer: moving 20 down takes the offset from 158 back to 138.
        kit.T.Input.MoveMouse(50, 5);
        kit.Frame();
        kit.T.Input.Release(KeyCode.MouseLeft);
        kit.Frame();
        Assert.Equal(138f, kit.Rect("content").AnchoredPosition.Y, 3);
        // Setting the position moves the content at once, without a frame.
        view.NormalizedPosition = new Vector2(0, 1);
        Assert.Equal(0f, kit.Rect("content").AnchoredPosition.Y);
    }

    [Fact]
    public void Filled_image_cuts_its_quad_and_uvs()
    {
        using var kit = new UiTestKit(400, 300);
        kit.Root.Child("bar", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 0).Size(100, 10).Image(null));
        var img = kit.Find("bar").Get<Image>()!;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0.25f;
        kit.Frame();
        var quad = Assert.Single(kit.T.Backend.Quads());
        // Corner 2 is the far end of the quad. A quarter of the 100 wide bar ends at x = 25, and
        // the texture coordinate is cut by the same share, so the picture is cropped and not
        // squeezed.
        Assert.Equal(25f, quad.Corners[2].Position.X, 3);
        Assert.Equal(0.25f, quad.Corners[2].Uv.X, 3);

        img.FillOrigin = FillOrigin.End;
        kit.Frame();
        quad = Assert.Single(kit.T.Backend.Quads());
        // Filling from the other end keeps the right quarter, so the near corner moves to 100 - 25
        // = 75.
        Assert.Equal(75f, quad.Corners[0].Position.X, 3);

        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.5f;
        kit.Frame();
        // Half a pie of 48 steps: 24 triangles, all in one draw.
        var tris = Assert.Single(kit.T.Backend.Calls, c => c.Kind == Headless.RecordedKind.Triangles);
        Assert.Equal(24 * 3, tris.VertexCount);
    }

    [Fact]
    public void Dropdown_opens_a_list_chooses_an_option_and_closes_on_a_click_outside()
    {
        using var kit = new UiTestKit(400, 300);
        int? chosen = null;
        kit.Root.Child("dd", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(100, 200).Size(100, 20)
            .Dropdown(["North", "South", "<West>"], 0, v => chosen = v));
        kit.Frame();
        var dd = kit.Find("dd").Get<Dropdown>()!;
        Assert.Equal("North", kit.Find("caption").Get<Label>()!.Text);

        // Clicks at a screen point and leaves the button up, so that calls can follow one another.
        void ClickAt(float x, float y)
        {
            kit.T.Input.MoveMouse(x, y).Hold(KeyCode.MouseLeft);
            kit.Frame();
            kit.T.Input.Release(KeyCode.MouseLeft);
            kit.Frame();
        }
        ClickAt(150, 210);
        Assert.True(dd.IsOpen);
        // Rows of 28 hang below the control: the third is 56..84 below its bottom edge.
        ClickAt(150, 200 - 70);
        Assert.False(dd.IsOpen);
        Assert.Equal(2, dd.Value);
        Assert.Equal(2, chosen);
        // The caption shows the option escaped, so its angle brackets are not read as a tag.
        Assert.Equal("&lt;West>", kit.Find("caption").Get<Label>()!.Text);
        // Selection is back on the dropdown itself once its list has closed.
        Assert.Same(kit.Find("dd"), kit.Runtime.Ui.Selected);

        ClickAt(150, 210);
        Assert.True(dd.IsOpen);
        // This point lies outside both the control and its list, so the click closes the list and
        // leaves the value alone.
        ClickAt(380, 20);
        Assert.False(dd.IsOpen);
        Assert.Equal(2, dd.Value);
        // The list object is looked for only after one more frame, which gives its removal time to
        // take effect.
        kit.Frame();
        Assert.Null(kit.Runtime.Scene.Find("dd options"));
    }

    [Fact]
    public void Soft_mask_draws_its_subtree_with_the_ramp_shader_and_clips_raycasts()
    {
        using var kit = new UiTestKit(400, 300);
        // The mask covers (100, 100) to (180, 140). Its content starts 50 to the left of it and is
        // 200 wide, so it spans x = 50 to 250 and sticks out on both sides.
        kit.Root.Child("fade", f => f.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(100, 100).Size(80, 40).SoftMask(10)
            .Child("content", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(-50, 0).Size(200, 40).Image(null)));
        kit.Frame();
        var shader = kit.Runtime.Graphics.SoftMaskShader;
        var calls = kit.T.Backend.Calls;
        Assert.Contains(calls, c => c.Kind == Headless.RecordedKind.Shader && c.Shader == shader.Id);
        // The shader gets the mask rect as its minimum and maximum corners. The next uniform has
        // the softness of 10 in all four components.
        Assert.Contains(calls, c => c.Kind == Headless.RecordedKind.Uniform && c.Uniform.Value == new Vector4(100, 100, 180, 140));
        Assert.Contains(calls, c => c.Kind == Headless.RecordedKind.Uniform && c.Uniform.Value == new Vector4(10));
        // The content is cut to the mask: the part left of it is not drawn.
        var (_, corners) = Assert.Single(kit.T.Backend.Quads());
        Assert.Equal((new Vector2(100, 100), new Vector2(180, 140)), (corners[0].Position, corners[2].Position));

        var hits = new List<UiHit>();
        // This point lies on the content but left of the mask, so the mask has to reject it. The
        // second point is inside both.
        kit.Runtime.Ui.Raycast(new Vector2(60, 120), hits);
        Assert.Empty(hits);
        kit.Runtime.Ui.Raycast(new Vector2(120, 120), hits);
        Assert.Single(hits);
    }
}

/// <summary>
/// Checks that setting Sprites discards a layout the label has already made.
/// </summary>
public sealed class LabelSpriteSheetTests
{
    [Fact]
    public void A_sprite_sheet_given_after_the_text_was_laid_out_lays_it_out_again_with_the_sprites()
    {
        using var kit = new UiTestKit();
        kit.Root.Child("icon", l => l.Size(100, 20).Label("<sprite name=\"gold\">"));
        // Lays the text out while no sheet is set, so a layout exists before the sheet arrives.
        kit.Layout();
        var label = kit.Find("icon").Get<Label>()!;
        float bare = label.GetLayout().Width;

        var sheet = new Quarn.Engine.Text.SpriteSheet("icons");
        var texture = kit.Runtime.Graphics.CreateTexture(8, 8, Quarn.Engine.Rendering.TextureFormat.Rgba32);
        sheet.Add("gold", new Quarn.Engine.Rendering.Sprite(texture, new RectF(0, 0, 8, 8), new Vector2(0.5f, 0.5f)));
        label.Sprites = sheet;
        // The text is the same as before. Only the 8 × 8 sprite that the tag now finds can make
        // the line wider.
        Assert.True(label.GetLayout().Width > bare, $"the sprite was not laid out: {bare} then {label.GetLayout().Width}");

        label.Sprites = null;
        // Taking the sheet away must also lead to a new layout, with the width from before.
        Assert.Equal(bare, label.GetLayout().Width);
    }
}
