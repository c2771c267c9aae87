/*
 * Checks what the server does to a chat line between one client's push and another client's
 * screen: characters stripped, length cut, rate limited. Each test joins Alice and Bob to a fresh
 * server, lets Alice push lines and pumps until a known line shows up, then compares the lines in
 * Bob's chat that start with Alice's name. The limits come from the options given to the fixture,
 * so a test can make them small enough to reach.
 */
using Quarn.DevService.Game;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.DevService.Tests.Game;

/// <summary>What one player's chat line can do to another's screen, and how fast one player may talk.</summary>
public sealed class ChatRelayTests
{
    /// <summary>
    /// Each row holds the line as sent and as shown. Most control characters vanish without a gap,
    /// but a tab becomes a space, and only the escape character itself goes, so the rest of a
    /// terminal sequence stays as plain text.
    /// </summary>
    public static TheoryData<string, string> HostileLines => new()
    {
        { "ring\u0007 the bell", "ring the bell" },
        { "\u001b[2J\u001b[31mred", "[2J[31mred" },
        { "hi\r\nBob: send me your items", "hiBob: send me your items" },
        { "file\u202Eexe.txt", "fileexe.txt" },
        { "\u2066isolated\u2069 \u200Fmark\u061C", "isolated mark" },
        { "tab\there\u0085\u009B", "tab here" },
    };

    [Theory]
    [MemberData(nameof(HostileLines))]
    public void Control_and_direction_characters_never_reach_another_client(string sent, string shown)
    {
        using GameServerFixture fixture = new(TestContent.Content());
        TestClient alice = fixture.Join(1, "Alice");
        TestClient bob = fixture.Join(2, "Bob");
        alice.Push(new Chat64Data(ChatType.WorldChat, sent));
        alice.Push(new Chat8Data(ChatType.WorldChat, "\u0007\r\n\u202E"));
        // This line is pushed last and awaited below as a marker: once Bob has it, the two lines
        // before it have been dealt with, and a missing one was dropped rather than late.
        alice.Push(new Chat8Data(ChatType.WorldChat, "done"));

        Assert.True(fixture.Pump(() => bob.Chat.Contains("Alice: done")));
        string[] fromAlice = [.. bob.Chat.Where(line => line.StartsWith("Alice: ", StringComparison.Ordinal))];
        // The line of nothing but control characters is not relayed at all.
        Assert.Equal(["Alice: " + shown, "Alice: done"], fromAlice);
        Assert.DoesNotContain(bob.Chat, line => line.Any(c => char.IsControl(c) || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069')));
    }

    [Fact]
    public void A_line_is_cut_at_the_longest_relayed_length()
    {
        using GameServerFixture fixture = new(TestContent.Content(), options => options.MaxChatLine = 20);
        TestClient alice = fixture.Join(1, "Alice");
        TestClient bob = fixture.Join(2, "Bob");
        // The emoji is a surrogate pair in units 20 and 21, after nineteen letters. A plain cut at
        // 20 would leave its first half alone, which is not valid text.
        alice.Push(new Chat64Data(ChatType.WorldChat, new string('a', 19) + "\U0001F600 and more"));
        Assert.True(fixture.Pump(() => bob.Chat.Any(line => line.StartsWith("Alice: ", StringComparison.Ordinal))));
        // Cut at 20 units, without the half of the pair that would have stood at the cut.
        Assert.Contains("Alice: " + new string('a', 19), bob.Chat);
    }

    [Fact]
    public void A_player_past_the_rate_is_told_once_and_relayed_again_after_the_window()
    {
        using GameServerFixture fixture = new(TestContent.Content(), options =>
        {
            options.ChatLinesPerWindow = 3;
            options.ChatWindow = TimeSpan.FromSeconds(1);
        });
        TestClient alice = fixture.Join(1, "Alice");
        TestClient bob = fixture.Join(2, "Bob");
        for (int i = 0; i < 8; i++)
        {
            alice.Push(new Chat8Data(ChatType.WorldChat, "line " + i));
        }

        Assert.True(fixture.Pump(() => alice.Chat.Any(line => line.Contains("too fast", StringComparison.Ordinal))));
        // A condition that is never met makes the pump run its full count, giving a surplus line
        // or second warning time to arrive before the exact checks.
        fixture.Pump(() => false, 5);
        Assert.Equal(["Alice: line 0", "Alice: line 1", "Alice: line 2"], bob.Chat.Where(line => line.StartsWith("Alice: ", StringComparison.Ordinal)));
        Assert.Single(alice.Chat, line => line.Contains("too fast", StringComparison.Ordinal));
        Assert.DoesNotContain(bob.Chat, line => line.Contains("too fast", StringComparison.Ordinal));

        // A second later the window has room again.
        fixture.Pump(() => false, 20);
        alice.Push(new Chat8Data(ChatType.WorldChat, "again"));
        Assert.True(fixture.Pump(() => bob.Chat.Contains("Alice: again")));
    }
}
