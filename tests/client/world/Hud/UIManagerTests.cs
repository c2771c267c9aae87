/*
 * Checks the manager's energy calculation, its filtering of chat lines and its chat keys. The
 * energy test calls the static GetEnergy alone; the others build a UIManager with only the fakes
 * they need, so FrameRefresh also has to cope with displays that are not set. A test changes the
 * properties of the fake keys and chat between calls to play the user.
 */
using Quarn.Client.WorldView.Clips;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Hud;

public sealed class UIManagerTests : IDisposable
{
    private readonly EffectRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Both options start on, so a test turns off only the one it is about.
    /// </summary>
    private sealed class Keys : IUiInput
    {
        public bool CommandKeyDown { get; set; }

        public bool ChatKeyDown { get; set; }

        public bool SaveClipKeyDown { get; set; }

        public bool AnySelected { get; set; }

        public bool WorldChatOption { get; set; } = true;

        public bool CaptureEnabledOption { get; set; } = true;
    }

    /// <summary>
    /// Serves as output container and input box at once: Lines holds the messages received, Opened
    /// the text each opening started with.
    /// </summary>
    private sealed class Chat : IChatContainer, IChatInput
    {
        public List<string> Lines { get; } = [];

        public List<string> Opened { get; } = [];

        public bool Shown { get; set; } = true;

        public bool DidSubmit { get; set; }

        public void AddChat(in ChatEntry chat) => Lines.Add(chat.Message);

        public void Show(string text) => Opened.Add(text);
    }

    /// <summary>
    /// 1400 + 100 = 1500 at a cost of 1000 is one charge and half of the next; 1400 + 900 is cut to
    /// 2000, two charges with no remainder. A cost of zero or less gives zeros instead of a
    /// division.
    /// </summary>
    [Theory]
    [InlineData(1400, 2000, 100u, 1000, 0.5f, 1)]
    [InlineData(1400, 2000, 900u, 1000, 0f, 2)]
    [InlineData(1400, 2000, 5000u, 1000, 0f, 2)]
    [InlineData(0, 0, 100u, 1000, 0f, 0)]
    [InlineData(1400, 2000, 100u, 0, 0f, 0)]
    [InlineData(1400, 2000, 100u, -5, 0f, 0)]
    public void Ability_energy_grows_a_unit_a_millisecond_to_its_maximum_and_a_cost_of_zero_shows_nothing(int value, int max, uint since, int cost, float progress, int charges)
    {
        var energy = UIManager.GetEnergy(value, max, 10_000 + since, 10_000, cost);
        Assert.Equal(progress, energy.Progress, 5);
        Assert.Equal(charges, energy.Charges);
    }

    [Fact]
    public void World_chat_is_dropped_with_its_option_off_and_other_lines_still_reach_every_shown_container()
    {
        var keys = new Keys { WorldChatOption = false };
        var ui = new UIManager(_t.World) { Input = keys };
        var shown = new Chat();
        var hidden = new Chat { Shown = false };
        ui.ChatContainers.Add(shown);
        ui.ChatContainers.Add(hidden);
        ui.AddChat(new ChatEntry(ChatType.WorldChat, "hello", BadgeType.None, null, null, null, RankType.Player));
        ui.AddChat(new ChatEntry(ChatType.Information, "attack nearby", BadgeType.None, null, null, null, RankType.Player));
        Assert.Equal(["attack nearby"], shown.Lines);
        Assert.Empty(hidden.Lines);
        keys.WorldChatOption = true;
        ui.AddChat(new ChatEntry(ChatType.WorldChat, "hello", BadgeType.None, null, null, null, RankType.Player));
        Assert.Equal(["attack nearby", "hello"], shown.Lines);
    }

    [Fact]
    public void The_command_key_opens_the_chat_with_a_slash_the_chat_key_empty_and_neither_right_after_a_submission()
    {
        var keys = new Keys();
        var chat = new Chat();
        var ui = new UIManager(_t.World) { Input = keys, ChatInput = chat };
        keys.CommandKeyDown = true;
        ui.FrameRefresh();
        keys.CommandKeyDown = false;
        keys.ChatKeyDown = true;
        ui.FrameRefresh();
        // The chat key is still down, so the flag must block it for this refresh and then be reset
        // by the manager.
        chat.DidSubmit = true;
        ui.FrameRefresh();
        Assert.False(chat.DidSubmit);
        // The chat key is still held, but with something selected it must not open the chat a
        // third time.
        keys.AnySelected = true;
        ui.FrameRefresh();
        Assert.Equal(["/", ""], chat.Opened);
    }
}
