/*
 * Plays the chat through scripted keys and text and compares what leaves the client and what its
 * chat box shows. The constructor hands the scripted input to the scene and puts a recorder in
 * place of the outgoing connection, so sent lines end up in a list. Press, Type and Seconds run
 * the frames that let the input and the box react, while received lines are fed in through the UI
 * manager or the world's chat. The options are static, so the class shares a collection with the
 * other HUD tests and restores the option it changes.
 */
using Quarn.Client.Hud;
using Quarn.Client.Ui.Widgets.Chat;
using Quarn.Client.Tests.Scenes;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Input;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.Tests.Hud;

/// <summary>
/// The chat of the game scene as the client builds it, headless over the shipped assets: the chat keys open the
/// input, typed text goes out as chat records, and received lines show in the chat box.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class HudChatTests : IDisposable
{
    private readonly ScriptedInput _input = new();
    private readonly ShippedGameScene _scene;
    private readonly Sent _sent = new();

    /// <summary>
    /// The recorder is in place before the first frame, so whatever is pushed from then on lands in
    /// it.
    /// </summary>
    public HudChatTests()
    {
        _scene = new ShippedGameScene("quarn-chat", input: _input);
        _scene.World.Services.Outgoing = _sent;
        _scene.Frame();
    }

    public void Dispose() => _scene.Dispose();

    private HudChatInput Input => Chat.Input;

    /// <summary>
    /// The HUD is looked up in the scene on each read, and the lookup fails the test unless there
    /// is exactly one host with a chat.
    /// </summary>
    private (HudChatBox Box, HudChatInput Input) Chat
    {
        get
        {
            var hosts = new List<GameHudHost>();
            _scene.Runtime.Scene.FindAll(hosts, includeInactive: true);
            return Assert.Single(hosts).Hud!.Chat!.Value;
        }
    }

    /// <summary>
    /// Press and release each get a frame. After an Enter that sends, the release frame also gives
    /// the input time to open again by mistake, which the tests would then see.
    /// </summary>
    private void Press(KeyCode key)
    {
        _input.Hold(key);
        _scene.Frame();
        _input.Release(key);
        _scene.Frame();
    }

    /// <summary>
    /// Counts 60 frames to the second and rounds up, so 1.5 seconds run 90 frames; zero or less
    /// runs none.
    /// </summary>
    private void Seconds(double seconds)
    {
        for (int i = 0; i < (int)Math.Ceiling(seconds * 60); i++)
        {
            _scene.Frame();
        }
    }

    /// <summary>
    /// Delivers the whole text in one frame as typed characters, without key events for the single
    /// letters.
    /// </summary>
    private void Type(string text)
    {
        _input.Type(text);
        _scene.Frame();
    }

    private sealed class Sent : IWorldOutgoing
    {
        public List<string> Lines { get; } = [];

        public void Push<T>(T data)
            where T : unmanaged
        {
            // A chat line travels in one of five record types, so each must be unpacked here.
            // Other records match no case and are dropped, which leaves chat alone in Lines.
            switch (data)
            {
                case Chat8Data c: Lines.Add(c.Message.GetString()); break;
                case Chat16Data c: Lines.Add(c.Message.GetString()); break;
                case Chat32Data c: Lines.Add(c.Message.GetString()); break;
                case Chat64Data c: Lines.Add(c.Message.GetString()); break;
                case Chat128Data c: Lines.Add(c.Message.GetString()); break;
            }
        }
    }

    [Fact]
    public void Enter_opens_the_input_typed_text_is_sent_on_enter_and_the_same_enter_does_not_open_it_again()
    {
        Assert.False(Input.IsShown);
        Press(KeyCode.Enter);
        Assert.True(Input.IsShown);
        Assert.True(_scene.Runtime.Ui.IsTypingInput);

        Type("hello there  ");
        Assert.Equal("hello there  ", Input.Field.Text);
        Press(KeyCode.Enter);

        // The field kept the two trailing spaces, but the line goes out without them.
        Assert.Equal(["hello there"], _sent.Lines);
        Assert.False(Input.IsShown);
        Assert.False(_scene.Runtime.Ui.IsTypingInput);
    }

    [Fact]
    public void Slash_opens_the_input_with_a_slash_so_a_command_goes_out_whole_and_a_lone_slash_or_blank_line_sends_nothing()
    {
        Press(KeyCode.Slash);
        Assert.Equal("/", Input.Field.Text);
        Type("trade Bob");
        Press(KeyCode.Enter);
        Assert.Equal(["/trade Bob"], _sent.Lines);

        // The first Enter closes the input with its lone slash unsent, the second opens it again
        // empty, and the one after the spaces submits a blank line. The list must still hold only
        // the trade command.
        Press(KeyCode.Slash);
        Press(KeyCode.Enter);
        Press(KeyCode.Enter);
        Type("   ");
        Press(KeyCode.Enter);
        Assert.Equal(["/trade Bob"], _sent.Lines);
        Assert.False(Input.IsShown);
    }

    /// <summary>
    /// Enter types no character, while the slash key also delivers a "/" as text. The expected line
    /// has that slash just once, so the opening key and its character must not both add one. The
    /// held O must reach the line only, and the options menu has to stay shut.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Enter, "", "hello o")]
    [InlineData(KeyCode.Slash, "/", "/hello o")]
    public void Keys_typed_in_the_frame_the_chat_opens_start_its_line_and_never_act_on_the_game(KeyCode opener, string typedByOpener, string sent)
    {
        // Real key events of a fast typist arrive in one frame: the opening key, then the first letters, "o" among them.
        _input.Hold(opener);
        _input.Hold(KeyCode.O);
        _input.Type(typedByOpener + "hello o");
        _scene.Frame();
        _input.Release(opener);
        _input.Release(KeyCode.O);
        _scene.Frame();

        var ui = Assert.IsType<Quarn.Client.WorldView.Hud.UIManager>(_scene.World.Services.Ui);
        Assert.False(ui.OptionsMenu!.IsOpen);
        Assert.True(Input.IsShown);
        Assert.Equal(sent, Input.Field.Text);
        Press(KeyCode.Enter);
        Assert.Equal([sent], _sent.Lines);
    }

    [Fact]
    public void Chat_lines_are_written_outlined_so_they_read_over_water_and_grass()
    {
        var outlined = Quarn.Client.Core.Libraries.Library.Font?.MainOutline.Material;
        // Without this check a missing outline font would give null, and the comparison below
        // could match it with lines that have no material at all.
        Assert.NotNull(outlined);
        _scene.World.Chat.Received(ChatType.Information, "a line over the pond");
        _scene.Frame();
        var lines = new List<Quarn.Client.Ui.Widgets.Chat.ChatLineView>();
        _scene.Runtime.Scene.FindAll(lines, includeInactive: true);
        // Assert.All passes on an empty list, so at least one line view must have been found.
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Same(outlined, l.Label!.Material));
    }

    [Fact]
    public void Escape_closes_the_input_without_sending_and_without_opening_the_options()
    {
        Press(KeyCode.Enter);
        Type("never mind");
        Press(KeyCode.Escape);

        Assert.Empty(_sent.Lines);
        Assert.False(Input.IsShown);
        Assert.Equal("", Input.Field.Text);
        var options = _scene.World.Services.Ui is Quarn.Client.WorldView.Hud.UIManager ui ? ui.OptionsMenu : null;
        // The menu is null here if the UI is not the expected manager, and the test then fails
        // instead of skipping the check that Escape left the options closed.
        Assert.NotNull(options);
        Assert.False(options.IsOpen);
    }

    [Fact]
    public void While_the_input_is_open_typing_does_not_move_the_character_and_the_arrows_recall_what_was_sent()
    {
        Press(KeyCode.Enter);
        Type("first");
        Press(KeyCode.Enter);
        Press(KeyCode.Enter);
        Type("second");
        Press(KeyCode.Enter);

        // With "first" and "second" in the history, one Up gives "second" and two more give
        // "first", since the oldest entry is where it stops. Down then returns to "second", and a
        // further Down passes the newest entry and leaves the field empty.
        Press(KeyCode.Enter);
        Press(KeyCode.ArrowUp);
        Assert.Equal("second", Input.Field.Text);
        Press(KeyCode.ArrowUp);
        Press(KeyCode.ArrowUp);
        Assert.Equal("first", Input.Field.Text);
        Press(KeyCode.ArrowDown);
        Press(KeyCode.ArrowDown);
        Assert.Equal("", Input.Field.Text);
        Assert.Equal(["first", "second"], Input.History);
    }

    [Fact]
    public void Received_lines_show_with_their_speaker_and_player_markup_stays_text()
    {
        var ui = Assert.IsType<Quarn.Client.WorldView.Hud.UIManager>(_scene.World.Services.Ui);
        ui.AddChat(new ChatEntry(ChatType.WorldChat, "<b>hi</b>", BadgeType.None, null, new ChatOwnerData(7, 0, "Bob"), null, RankType.Player));
        ui.AddChat(new ChatEntry(ChatType.Error, "Unknown command", BadgeType.None, null, null, null, RankType.Guest));
        _scene.Frame();

        var lines = Chat.Box.Lines.ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Contains("Bob", lines[0]);
        // A zero-width space after each "<" keeps the player's text from being read as a tag,
        // while it still looks the same on screen.
        Assert.Contains("<\u200Bb>hi<\u200B/b>", lines[0]);
        Assert.Equal("Unknown command", lines[1]);
    }

    [Fact]
    public void The_box_keeps_the_newest_lines_at_the_bottom_and_a_line_is_gone_once_its_lifetime_has_run()
    {
        var ui = Assert.IsType<Quarn.Client.WorldView.Hud.UIManager>(_scene.World.Services.Ui);
        for (int i = 1; i <= 40; i++)
        {
            ui.AddChat(new ChatEntry(ChatType.Information, "line " + i, BadgeType.None, null, null, null, RankType.Guest));
        }
        _scene.Frame();
        var box = Chat.Box;
        var shown = box.Lines.ToArray();
        // A page holds what fits its height: far fewer than were sent, the newest at the bottom.
        Assert.InRange(shown.Length, 3, 20);
        Assert.Equal("line 40", shown[^1]);
        Assert.Equal("line " + (41 - shown.Length), shown[0]);
        Assert.Equal(40, box.Container.HistoryCount);

        // The game's clock counts a long frame as a short one: the seconds go by frame after frame.
        Seconds(ChatContainer.Lifetime - 1);
        // The late line arrives one second before the first forty expire. After 1.5 seconds more
        // they are half a second past their lifetime, while this one is only 1.5 seconds old and
        // must be the one left.
        ui.AddChat(new ChatEntry(ChatType.Information, "late", BadgeType.None, null, null, null, RankType.Guest));
        Seconds(1.5);
        Assert.Equal(["late"], box.Lines);
        Assert.Equal(1, box.Container.ActiveCount);
    }
    /// <summary>
    /// The lines are masked while the page buttons are hidden and unmasked while they show. The
    /// first switch is made by a real click, to prove that the icon can be hit, and the second by
    /// calling Toggle.
    /// </summary>
    [Fact]
    public void The_chat_toggle_shows_the_page_buttons_and_unmasks_the_lines_and_the_chat_slides_with_its_position_option()
    {
        var container = Chat.Box.Container.Object;
        var toggler = container.Get<Ui.Displays.WorldChatToggler>()!;
        var buttons = container.FindChild("buttons")!;
        var mask = container.FindChild("lines")!.Get<Engine.UI.SoftMask>()!;
        Assert.False(buttons.ActiveSelf);
        Assert.True(mask.Enabled);

        // With a character of its own the world is connected: the connecting cover over the HUD lets the pointer through.
        _scene.World.Simulation.ControlledId = 7;
        _scene.Frame();
        Assert.False(Assert.IsType<Quarn.Client.WorldView.Hud.UIManager>(_scene.World.Services.Ui).Connecting!.Active);

        // A click on the toggle icon, as the player makes it.
        var icon = container.FindChild("toggle")!.Get<Engine.UI.UiRect>()!.ScreenRect.Center;
        _input.MoveMouse(icon.X, icon.Y);
        Press(KeyCode.MouseLeft);
        Assert.True(toggler.Active);
        Assert.True(buttons.ActiveSelf);
        Assert.False(mask.Enabled);
        toggler.Toggle();
        Assert.False(buttons.ActiveSelf);

        var option = Core.PlayerOptions.Options.GetOption(Core.PlayerOptions.OptionType.ChatPosition);
        string before = option.Value;
        try
        {
            // At 50 the chat is moved by half of MaxSlide, and the move happens as soon as the
            // option is set, without a frame. The old value goes back in the finally block because
            // later tests read the same option.
            option.Set(50);
            Assert.Equal(HudChat.MaxSlide / 2, container.Parent!.Get<Engine.UI.UiRect>()!.AnchoredPosition.X);
        }
        finally
        {
            option.Set(before);
        }
    }
}
