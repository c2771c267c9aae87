/*
 * Tests the chat input line: what it sends, what it keeps for recall, and how keys move through
 * it. The constructor builds a hidden input field and gives ChatInput a callback that collects
 * sent lines in _sent. Say opens the input with a text and sends it, while the key tests tap keys
 * on a shown input and read Text, IsShown and History.
 */
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Widgets.Chat;
using Quarn.Engine.Input;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Widgets;

public sealed class ChatInputTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly ChatInput _input;
    private readonly List<string> _sent = [];

    public ChatInputTests()
    {
        InputField field = null!;
        _t.Canvas.Child("input", i => i.Center(200, 14).InputField("say").Do(o =>
        {
            field = o.Get<InputField>()!;
            o.SetActive(false);
        }));
        _input = _t.Canvas.Object.Add(new ChatInput { InputField = field, GameService = _sent.Add });
        _t.Frame();
    }

    public void Dispose() => _t.Dispose();

    private void Say(string text)
    {
        // Show takes the text only when the input is closed, so repeated calls depend on Send
        // closing it each time.
        _input.Show(text);
        _input.Send();
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("/")]
    [InlineData(" / ")]
    public void A_line_that_says_nothing_is_neither_sent_nor_kept(string text)
    {
        Say(text);
        Assert.Empty(_sent);
        Assert.Empty(_input.History);
        Assert.False(_input.IsShown);
    }

    [Fact]
    public void The_same_line_twice_is_sent_twice_but_kept_once_and_the_history_is_bounded()
    {
        Say("  hello ");
        Say("hello");
        Assert.Equal(["hello", "hello"], _sent);
        Assert.Equal(["hello"], _input.History);

        for (int i = 0; i < ChatInput.MaxHistory + 5; i++)
        {
            Say("line " + i);
        }
        Assert.Equal(ChatInput.MaxHistory, _input.History.Count);
        Assert.Equal("line 5", _input.History[0]);
    }

    [Fact]
    public void The_arrows_recall_what_was_sent_clamped_at_both_ends_and_escape_closes()
    {
        Say("one");
        Say("two");
        _input.Show();
        _t.Frame();
        Assert.True(_input.InputField!.IsFocused);
        // Up goes from the newest line to older ones and stays on "one". Down comes back through
        // "two" to an empty line and stays there.
        _t.Tap(KeyCode.ArrowUp);
        Assert.Equal("two", _input.Text);
        _t.Tap(KeyCode.ArrowUp);
        _t.Tap(KeyCode.ArrowUp);
        Assert.Equal("one", _input.Text);
        _t.Tap(KeyCode.ArrowDown);
        _t.Tap(KeyCode.ArrowDown);
        _t.Tap(KeyCode.ArrowDown);
        Assert.Equal("", _input.Text);

        _t.Input.Type("abc");
        _t.Frame();
        _t.Tap(KeyCode.Escape);
        Assert.False(_input.IsShown);
        Assert.Equal(["one", "two"], _sent);
    }

    [Fact]
    public void Showing_an_open_input_only_focuses_it_keeping_what_was_typed()
    {
        _input.Show("/");
        _t.Input.Type("trade");
        _t.Frame();
        _input.Show("other");
        Assert.Equal("/trade", _input.Text);
        _t.Tap(KeyCode.Enter);
        Assert.Equal(["/trade"], _sent);
    }
}
