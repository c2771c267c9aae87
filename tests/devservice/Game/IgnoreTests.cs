/*
 * Drives the ignore list by chat commands: Bob, account 2 in these tests, pushes /ignore or
 * /unignore as world chat, and the checks cover the update his client gets back, the list stored
 * under his account and the chat that still reaches him. A line that is held back leaves nothing
 * to wait for, so the tests wait until another client has heard it, step a little further and only
 * then look at Bob's chat.
 */
using Quarn.DevService.Game;
using Quarn.DevService.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.DevService.Tests.Game;

/// <summary>Ignore and unignore over the wire: stored with the account, and an ignored player's chat kept from the one who ignores.</summary>
public sealed class IgnoreTests
{
    /// <summary>
    /// Matches a whole line, so callers give it as received: "Alice: hello" for a player's chat,
    /// "[Error] ..." for the server's answer.
    /// </summary>
    private static bool Heard(TestClient client, string line) => client.Chat.Contains(line);

    [Theory]
    [InlineData("/ignore 1", "/unignore 1")]
    [InlineData("/ignore aLiCe", "/unignore Alice")]
    public void An_ignored_players_chat_is_kept_from_the_ignorer_only_until_unignored(string ignore, string unignore)
    {
        using GameServerFixture fixture = new(TestContent.Content());
        TestClient alice = fixture.Join(1, "Alice");
        TestClient bob = fixture.Join(2, "Bob");
        TestClient carol = fixture.Join(3, "Carol");

        bob.Push(new Chat16Data(ChatType.WorldChat, ignore));
        Assert.True(fixture.Pump(() => bob.IgnoreUpdates.Count == 1));
        // The update holds the new state, the account id and the name. Typed as "1" or as "aLiCe",
        // the command must come back with id 1 and the name spelled "Alice".
        Assert.Equal((true, 1L, "Alice"), bob.IgnoreUpdates[0]);
        Assert.Equal([new IgnoredPlayer(1, "Alice")], fixture.Characters.Ignored(2));

        alice.Push(new Chat8Data(ChatType.WorldChat, "first"));
        bob.Push(new Chat8Data(ChatType.WorldChat, "reply"));
        alice.Push(new Chat8Data(ChatType.WorldChat, "marker"));
        // Carol hears everything; once she has Alice's second line Bob has had his chance at both.
        Assert.True(fixture.Pump(() => Heard(carol, "Alice: marker") && Heard(carol, "Bob: reply")));
        // The condition never holds, so this only runs 5 more steps, time for a wrongly delivered
        // line to reach Bob before the check.
        fixture.Pump(() => false, 5);
        // Tests the prefix and not one line, so that either "first" or "marker" getting through
        // fails it.
        Assert.DoesNotContain(bob.Chat, line => line.StartsWith("Alice: ", StringComparison.Ordinal));
        // Ignoring is one-sided: Alice still hears Bob.
        Assert.True(fixture.Pump(() => Heard(alice, "Bob: reply")));

        bob.Push(new Chat16Data(ChatType.WorldChat, unignore));
        Assert.True(fixture.Pump(() => bob.IgnoreUpdates.Count == 2));
        Assert.Equal((false, 1L, "Alice"), bob.IgnoreUpdates[1]);
        Assert.Empty(fixture.Characters.Ignored(2));
        alice.Push(new Chat8Data(ChatType.WorldChat, "again"));
        Assert.True(fixture.Pump(() => Heard(bob, "Alice: again")));
    }

    [Fact]
    public void The_stored_list_filters_chat_from_the_moment_the_character_enters()
    {
        using GameServerFixture fixture = new(TestContent.Content());
        // Written straight to the store before Bob joins, so no command of his session can have
        // set up the filter; it has to come from the stored list.
        Assert.True(fixture.Characters.Ignore(2, new IgnoredPlayer(1, "Alice")));
        TestClient alice = fixture.Join(1, "Alice");
        TestClient bob = fixture.Join(2, "Bob");
        TestClient carol = fixture.Join(3, "Carol");

        alice.Push(new Chat8Data(ChatType.WorldChat, "hello"));
        carol.Push(new Chat8Data(ChatType.WorldChat, "hi"));
        // Carol's line shows that Bob does receive chat, and Carol hearing Alice shows that the
        // line was sent out. Without both, Bob's silence would prove nothing.
        Assert.True(fixture.Pump(() => Heard(bob, "Carol: hi") && Heard(carol, "Alice: hello")));
        fixture.Pump(() => false, 5);
        Assert.DoesNotContain("Alice: hello", bob.Chat);

        // Ignoring again changes nothing stored and tells the client the server's state.
        bob.Push(new Chat16Data(ChatType.WorldChat, "/ignore 1"));
        Assert.True(fixture.Pump(() => bob.IgnoreUpdates.Count == 1));
        Assert.Equal((true, 1L, "Alice"), bob.IgnoreUpdates[0]);
        // A repeated ignore is answered like a first one, yet the list must still hold one entry
        // and no duplicate.
        Assert.Single(fixture.Characters.Ignored(2));
    }

    /// <summary>
    /// Bob sends these as account 2, so "2" and "bob" both name himself, the name in any case. A
    /// missing argument is answered like an unknown player, and /unignore 1 fails although Alice
    /// exists, because she was never on the list.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "/ignore 99", "[Error] Player not found" },
        { "/ignore Nobody", "[Error] Player not found" },
        { "/ignore", "[Error] Player not found" },
        { "/ignore 2", "[Error] You cannot ignore yourself" },
        { "/ignore bob", "[Error] You cannot ignore yourself" },
        { "/unignore 1", "[Error] That player is not on your ignore list" },
        { "/unignore -1", "[Error] That player is not on your ignore list" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_change_is_answered_and_stores_nothing(string command, string answer)
    {
        using GameServerFixture fixture = new(TestContent.Content());
        TestClient alice = fixture.Join(1, "Alice");
        TestClient bob = fixture.Join(2, "Bob");

        bob.Push(new Chat32Data(ChatType.WorldChat, command));
        Assert.True(fixture.Pump(() => Heard(bob, answer)));
        Assert.Empty(bob.IgnoreUpdates);
        Assert.Empty(fixture.Characters.Ignored(2));
        alice.Push(new Chat8Data(ChatType.WorldChat, "still"));
        // Alice's line still arriving shows that the refused command did not start filtering her
        // either.
        Assert.True(fixture.Pump(() => Heard(bob, "Alice: still")));
    }

    [Fact]
    public void A_full_list_refuses_one_more()
    {
        using GameServerFixture fixture = new(TestContent.Content());
        for (int i = 0; i < IgnoredPlayer.MaxPerAccount; i++)
        {
            // Ids from 1000 up keep the entries distinct and clear of accounts 1 and 2. Each add
            // must succeed, so the list may hold exactly MaxPerAccount and only the next one is
            // refused.
            Assert.True(fixture.Characters.Ignore(2, new IgnoredPlayer(1000 + i, "P" + i)));
        }

        // Alice joins so that id 1 names a real player; an unknown id would be answered with
        // "Player not found" and the limit would not be reached.
        fixture.Join(1, "Alice");
        TestClient bob = fixture.Join(2, "Bob");
        bob.Push(new Chat16Data(ChatType.WorldChat, "/ignore 1"));
        Assert.True(fixture.Pump(() => Heard(bob, "[Error] Your ignore list is full")));
        Assert.Empty(bob.IgnoreUpdates);
        Assert.DoesNotContain(fixture.Characters.Ignored(2), p => p.Id == 1);
    }
}
