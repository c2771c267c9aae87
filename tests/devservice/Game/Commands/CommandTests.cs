/*
 * Sends slash commands as chat lines and checks the server's answers and effects, covering
 * reports, kicks, unknown commands and party teleports. Answers come back in the sender's own
 * chat, while accepted reports are read from the command system of the server's first world. The
 * teleport test needs its steps in order: invite, request seen, join, both in the party, and only
 * then a walk and the teleports.
 */
using Ixen.Game.Shared;
using Quarn.Model.Data;

namespace Quarn.DevService.Tests.Game.Commands;

/// <summary>The report dialog's, the party menu's and the players tab's commands on the local game server.</summary>
public sealed class CommandTests
{
    [Fact]
    public void Reports_of_a_player_and_of_a_line_are_received_with_their_reasons_and_a_bad_id_is_answered()
    {
        using GameServerFixture fixture = new(TestContent.Content());
        TestClient alice = fixture.Join(1, "Alice");
        Assert.True(fixture.Pump(() => alice.ControlledId != 0));

        alice.Say("/report 2 rude words");
        alice.Say("/report-id 77");
        alice.Say("/report someone");
        // The case is ignored because the refusal starts with a capital, "Report whom?", while the
        // two receipts have the word in lower case.
        Assert.True(fixture.Pump(() => alice.Chat.Count(line => line.Contains("report", StringComparison.OrdinalIgnoreCase)) >= 3), string.Join("\n", alice.Chat));
        // Each entry holds the reporter, whether a chat line rather than a player was reported,
        // the reported id and the reason, which is empty when none was typed. The third command
        // has no numeric id and leaves no entry.
        Assert.Equal([(1L, false, 2L, "rude words"), (1L, true, 77L, "")], fixture.Server.Worlds[0].Systems.Commands.Reports);
        Assert.Equal(2, alice.Chat.Count(line => line.Contains("your report was received", StringComparison.Ordinal)));
        Assert.Contains(alice.Chat, line => line.Contains("Report whom?", StringComparison.Ordinal));
        Assert.DoesNotContain(alice.Chat, line => line.Contains("Unknown command", StringComparison.Ordinal));

        alice.Say("/kick 2");
        alice.Say("/dance");
        Assert.True(fixture.Pump(() => alice.Chat.Any(line => line.Contains("Unknown command", StringComparison.Ordinal))));
        Assert.Contains(alice.Chat, line => line.Contains("Only moderators may kick players", StringComparison.Ordinal));
    }

    [Fact]
    public void A_party_member_teleports_to_another_and_no_one_else_can()
    {
        using GameServerFixture fixture = new(TestContent.Content());
        TestClient alice = fixture.Join(1, "Alice");
        TestClient bob = fixture.Join(2, "Bob");
        TestClient carol = fixture.Join(3, "Carol");
        Assert.True(fixture.Pump(() => alice.ControlledId != 0 && bob.ControlledId != 0 && carol.ControlledId != 0));
        alice.Say("/invite Bob");
        Assert.True(fixture.Pump(() => bob.PartyRequests.Count > 0));
        bob.Say("/join Alice");
        Assert.True(fixture.Pump(() => alice.Party is not null && bob.Party is not null));

        // Bob walks off; Alice joins him where he stands, Carol, outside the party, may not.
        bob.Simulation.Move(new Model.Structs.MoveIntent(4, 7));
        bob.Push(new MoveData(4, 7));
        Assert.True(fixture.Pump(() => bob.Positions[bob.ControlledId].Y > 14, 60));
        bob.Push(new MoveData(0, 0));
        // Bob has been told to stop; these steps let his last movement reach the clients, so the
        // position read next is final and can be compared exactly.
        fixture.Pump(() => false, 5);
        Vec2 there = bob.Positions[bob.ControlledId];

        // The odd capitals show that neither the command nor the player's name depends on case.
        alice.Say("/Teleport bob");
        carol.Say("/teleport Bob");
        // The position reported by the server and the one in Alice's own simulation must both
        // change, or her client would go on moving from the old place.
        Assert.True(fixture.Pump(() => alice.Positions[alice.ControlledId] == there && alice.Simulation.Controlled.Move.Coordinates == there), "Alice at " + alice.Positions[alice.ControlledId]);
        Assert.True(fixture.Pump(() => carol.Chat.Any(line => line.Contains("only teleport", StringComparison.Ordinal))));
        Assert.NotEqual(there, carol.Positions[carol.ControlledId]);
    }
}
