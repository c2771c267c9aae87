/*
 * Tests a pop-up list of actions that hands the user's choice back through a task. GetOptionAsync
 * fills pooled lines, sizes the pop-up and returns a task that ends with the chosen index, or with
 * -1 when the pop-up is closed or another request replaces it. Only one request is open at a time,
 * so several tests discard the task and look at the layout alone. The last test checks the
 * placement rule by itself.
 */
using System.Numerics;
using Quarn.Client.Ui.Hud.Context;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Input;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Hud.Context;

public sealed class ContextActionsTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly HudStrings _strings = new("menu.trade=Trade");
    private readonly ContextActions _popup;

    public ContextActionsTests()
    {
        // A readonly field cannot be assigned inside a lambda, so the pop-up is passed out through
        // a local variable.
        ContextActions? popup = null;
        _t.Canvas.Child("context", b => b.Size(10, 10)
            .Child("title", n => n.Label("", 8))
            .Child("content", c => c.Stretch())
            .Do(o =>
            {
                var content = o.FindChild("content")!.Get<UiRect>()!;
                popup = o.Add(new ContextActions { NameLabel = o.FindChild("title")!.Get<Label>(), Content = content });
            }));
        _popup = popup!;
        _t.Frame();
    }

    public void Dispose()
    {
        _strings.Dispose();
        _t.Dispose();
    }

    [Fact]
    public void Three_plain_lines_stack_with_spacing_and_reuse_the_pool()
    {
        _ = _popup.GetOptionAsync(100, 100, "Member", ["menu.trade", "Teleport", "Kick"]);
        // Lines are 9 high with a gap of 2: three give 3 * 9 + 2 * 2 = 31, and the third starts at
        // -22.
        Assert.Equal(31f, _popup.ContentHeight);
        Assert.Equal(3, _popup.ActiveCount);
        Assert.Equal("Trade", _popup.Lines[0].Label!.Text);
        Assert.Equal(new Vector2(0, -22), _popup.Lines[2].Object.Get<UiRect>()!.AnchoredPosition);

        _ = _popup.GetOptionAsync(100, 100, "Member", ["Kick"]);
        Assert.Equal(9f, _popup.ContentHeight);
        // The pool keeps its three lines for a shorter list, and the unused ones are only hidden.
        Assert.Equal(3, _popup.Lines.Count);
        Assert.False(_popup.Lines[1].Object.ActiveSelf);

        _ = _popup.GetOptionAsync(100, 100, "Member", []);
        // An empty list has height 0, with no gap subtracted, and the pop-up still opens.
        Assert.Equal(0f, _popup.ContentHeight);
        Assert.True(_popup.Object.ActiveSelf);
    }

    [Fact]
    public void Lines_are_written_in_the_title_s_font_and_the_pop_up_is_as_wide_as_its_widest_line()
    {
        var title = _popup.NameLabel!;
        title.Color = new Engine.Rgba(240, 230, 200);
        _ = _popup.GetOptionAsync(100, 100, "Al", ["Report", "Unignore this player"]);
        foreach (var line in _popup.Lines)
        {
            // Without a font a label measures nothing and draws nothing: the pop-up showed only its title.
            Assert.Same(title.Font, line.Label!.Font);
            Assert.Equal(title.Color, line.Label.Color);
            Assert.True(line.Label.PreferredWidth > 0, line.Label.Text);
        }
        // The second option is the longest text, longer than the title too, so it alone sets the
        // width.
        float widest = _popup.Lines[1].PreferredWidth;
        Assert.True(widest > _popup.Lines[0].PreferredWidth && widest > title.PreferredWidth);
        Assert.Equal(widest, _popup.Object.Get<UiRect>()!.SizeDelta.X, 3);
    }

    [Fact]
    public async Task A_second_request_completes_the_first_with_minus_one_and_a_choice_gives_its_index()
    {
        Task<int> first = _popup.GetOptionAsync(100, 100, "A", ["x", "y"]);
        Task<int> second = _popup.GetOptionAsync(100, 100, "B", ["x", "y", "z"]);
        // Checked before the await, this shows that the second call itself completes the first
        // task, with no frame needed.
        Assert.True(first.IsCompleted);
        Assert.Equal(-1, await first);
        Assert.False(second.IsCompleted);

        _popup.SelectOption(_popup.Lines[2]);
        Assert.Equal(2, await second);
        Assert.False(_popup.Object.ActiveSelf);

        Task<int> third = _popup.GetOptionAsync(100, 100, "C", ["x"]);
        // Lines[2] is a leftover of the three-option request and is hidden now, so choosing it
        // must not complete a request that has one option.
        _popup.SelectOption(_popup.Lines[2]);
        Assert.False(third.IsCompleted);
        _popup.Close();
        Assert.Equal(-1, await third);
    }

    [Fact]
    public async Task Outside_clicks_close_only_after_the_opening_moment()
    {
        Task<int> choice = _popup.GetOptionAsync(100, 100, "A", ["x"]);
        // The pointer is far from the pop-up opened at 100, 100, so a press here counts as
        // outside.
        _t.Input.MousePosition = new Vector2(900, 600);
        _t.Input.Hold(KeyCode.MouseLeft);
        _t.Frame(0.05);
        Assert.False(choice.IsCompleted);
        // The button is released so that the next Hold is a new press. The first came at 0.05 and
        // was ignored; the second, at about 0.16, closes the pop-up with -1.
        _t.Input.Release(KeyCode.MouseLeft);
        _t.Frame(0.1);
        _t.Input.Hold(KeyCode.MouseLeft);
        _t.Frame(0.01);
        Assert.Equal(-1, await choice);
    }

    /// <summary>
    /// The screen is 1280 by 720, the pop-up 60 by 30 and the gap 5. In the right half the pop-up
    /// goes to the other side, -(60 + 5) = -65, except on a handheld, where X stays 5; at y = 600,
    /// past the middle, it moves by -(30 + 5) = -35.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, false, 5f, 5f)]
    [InlineData(1000f, 100f, false, -65f, 5f)]
    [InlineData(1000f, 100f, true, 5f, 5f)]
    [InlineData(100f, 600f, false, 5f, -35f)]
    public void Opens_beside_the_pointer_and_flips_by_quadrant(float x, float y, bool handheld, float dx, float dy) =>
        Assert.Equal(new Vector2(dx, dy), ContextActions.GetDisplacement(new Vector2(x, y), new Vector2(1280, 720), new Vector2(60, 30), 5, handheld));
}
