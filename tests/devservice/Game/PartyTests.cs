/*
 * Plays parties through slash commands typed by several test clients on one server, and checks the
 * chat lines and party record each client receives. Invite does the shared opening, from
 * invitation to answer, and leaves it to the caller to wait for the party to form. Refusals are
 * checked by waiting for the error line first and only then looking at the state that must not
 * have changed.
 */
using Quarn.Model.Data;

namespace Quarn.DevService.Tests.Game;

/// <summary>Parties over 127.0.0.1: an invitation, the answer, the record only members see, leaving and kicking.</summary>
public sealed class PartyTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test, so no party, player or cooldown
    /// carries over.
    /// </summary>
    private readonly GameServerFixture _fixture = new(TestContent.Content());

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Only the first MemberCount entries are copied; the rest of the record's id slots are not
    /// members.
    /// </summary>
    private static uint[] Ids(PartyData data)
    {
        var ids = new uint[data.MemberCount];
        for (int i = 0; i < ids.Length; i++)
        {
            ids[i] = data.Ids[i];
        }

        return ids;
    }

    private void Invite(TestClient leader, TestClient member, string leaderName, string memberName)
    {
        // Counted beforehand so that an earlier invitation to the same player cannot pass for this
        // one.
        int requests = member.PartyRequests.Count;
        leader.Say("/invite " + memberName);
        Assert.True(_fixture.Pump(() => member.PartyRequests.Count > requests), "the invitation never arrived");
        Assert.Equal(leaderName, member.PartyRequests[^1]);
        member.Say("/join " + leaderName);
    }

    [Fact]
    public void The_servers_own_lines_come_with_no_entity_so_no_character_reads_as_their_writer()
    {
        TestClient ann = _fixture.Join(1, "Ann");
        TestClient bob = _fixture.Join(2, "Bob");
        Invite(ann, bob, "Ann", "Bob");
        ann.Say("hello");
        Assert.True(_fixture.Pump(() => bob.Chat.Contains("Ann: hello")), "the spoken line never arrived");

        // Each line with the section that carried it: the server's in none (the client then has no speaker to
        // name or bubble), a player's in its reader's own with the writer's record before it.
        string[] lines = ["[Information] Welcome to {0} {Testfield}", "[Information] Party invitation sent to {0} {Bob}", "Ann: hello"];
        // ChatSections runs parallel to Chat: the index of a line is also the index of its
        // section. A 0 stands for no entity.
        uint[] sections = [0, 0, ann.ControlledId];
        for (int i = 0; i < lines.Length; i++)
        {
            int at = ann.Chat.IndexOf(lines[i]);
            Assert.True(at >= 0, $"no line \"{lines[i]}\" in: {string.Join(" | ", ann.Chat)}");
            // The line is put in both tuples only so that a failure shows which one had the wrong
            // section.
            Assert.Equal((lines[i], sections[i]), (lines[i], ann.ChatSections[at]));
        }
        int welcome = bob.Chat.IndexOf("[Information] Welcome to {0} {Testfield}");
        Assert.Equal(0u, bob.ChatSections[welcome]);
    }

    [Fact]
    public void A_party_of_two_is_seen_by_its_members_alone_and_ends_when_one_leaves()
    {
        TestClient ann = _fixture.Join(1, "Ann");
        TestClient bob = _fixture.Join(2, "Bob");
        TestClient cid = _fixture.Join(3, "Cid");
        Invite(ann, bob, "Ann", "Bob");
        Assert.True(_fixture.Pump(() => ann.Party is not null && bob.Party is not null), "the party never formed");

        PartyData data = bob.Party!.Value.Data;
        // The order is part of the check: the leader comes first, then members as they joined.
        Assert.Equal([ann.ControlledId, bob.ControlledId], Ids(data));
        Assert.Equal(("Ann", "Bob"), (data.Names.GetNameString(0), data.Names.GetNameString(1)));
        Assert.Equal(ann.Party!.Value.Entity, bob.Party.Value.Entity);
        // Ten further steps give the record time to reach Cid if it were sent to outsiders.
        _fixture.Pump(() => false, 10);
        Assert.Null(cid.Party);
        Assert.DoesNotContain(ann.Party.Value.Entity, cid.Types.Keys);

        bob.Say("/leave");
        Assert.True(_fixture.Pump(() => ann.Party is null && bob.Party is null), "a party of one lived on");
    }

    [Fact]
    public void The_next_member_leads_when_the_leader_leaves_and_the_leader_kicks_by_place()
    {
        TestClient ann = _fixture.Join(1, "Ann");
        TestClient bob = _fixture.Join(2, "Bob");
        TestClient cid = _fixture.Join(3, "Cid");
        Invite(ann, bob, "Ann", "Bob");
        Assert.True(_fixture.Pump(() => bob.Party is not null));
        // At 50 ms a step, 201 steps make 10.05 seconds.
        _fixture.Pump(() => false, 201); // past the ten seconds between invitations
        Invite(ann, cid, "Ann", "Cid");
        Assert.True(_fixture.Pump(() => cid.Party is { } p && p.Data.Count == 3), "the third never joined");

        // Only the leader kicks; place 0 is the leader and place 3 is nobody.
        bob.Say("/kick-index 2");
        ann.Say("/kick-index 0");
        ann.Say("/kick-index 3");
        // Bob's attempt fails on his rank, Ann's two on the place, hence a count of two. With all
        // three answered, the member count below shows that nobody was removed.
        Assert.True(_fixture.Pump(() => bob.Chat.Contains("[Error] Only the party leader can kick")
            && ann.Chat.Count(static l => l == "[Error] There is no such member") == 2));
        Assert.Equal(3, cid.Party!.Value.Data.Count);

        ann.Say("/leave");
        Assert.True(_fixture.Pump(() => ann.Party is null && bob.Party is { } p && p.Data.Count == 2));
        // The places move up with the leader's departure: Bob is now at 0 and Cid at 1.
        Assert.Equal([bob.ControlledId, cid.ControlledId], Ids(bob.Party!.Value.Data));

        bob.Say("/kick-index 1");
        // Kicking Cid leaves one member, which ends the party for Bob too.
        Assert.True(_fixture.Pump(() => bob.Party is null && cid.Party is null));
    }

    [Fact]
    public void Joining_without_an_invitation_or_into_someone_else_s_party_is_refused()
    {
        TestClient ann = _fixture.Join(1, "Ann");
        TestClient bob = _fixture.Join(2, "Bob");
        bob.Say("/join Ann");
        bob.Say("/invite Nobody");
        Assert.True(_fixture.Pump(() => bob.Chat.Contains("[Error] There is no invitation to join") && bob.Chat.Contains("[Error] Player not found")));
        Assert.Null(ann.Party);
        Assert.Null(bob.Party);

        // A member who is not the leader cannot invite.
        Invite(ann, bob, "Ann", "Bob");
        Assert.True(_fixture.Pump(() => bob.Party is not null));
        TestClient cid = _fixture.Join(3, "Cid");
        bob.Say("/invite Cid");
        // Once the refusal has arrived the command has been handled, so the empty request list for
        // Cid means something.
        Assert.True(_fixture.Pump(() => bob.Chat.Contains("[Error] Only the party leader can invite")));
        Assert.Empty(cid.PartyRequests);

        // A member who leaves the server leaves the party.
        bob.Dispose();
        Assert.True(_fixture.Pump(() => ann.Party is null), "the party outlived its member");
    }
}
