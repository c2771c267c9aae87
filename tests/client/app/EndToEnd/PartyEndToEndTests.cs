/*
 * Drives a whole party's life through chat commands and the party displays of three connected
 * clients. Each action is followed by a bounded `Pump` that waits for its effect to travel through
 * the server, and only then are the displays read. The third client is pumped along with the
 * others, so its untouched display shows that the party stays between the two.
 */
using Quarn.Client.Tests.Service;
using Quarn.DevService.Game;

namespace Quarn.Client.Tests.EndToEnd;

/// <summary>
/// Two clients form a party over 127.0.0.1 against the local game server: Ann invites, Bob answers as his request
/// panel does, both party displays show the other as the one member row, and Bob's leave button ends the party
/// for both. A third player never sees it.
/// </summary>
[Collection(ClientCoreStatics.Name)]
public sealed class PartyEndToEndTests : IDisposable
{
    private readonly TwoClients _t = new();
    private readonly GameClient _ann;
    private readonly GameClient _bob;
    private readonly GameClient _cid;

    public PartyEndToEndTests()
    {
        _ann = _t.Connect(new CharacterProfile(1, 10, "Ann", TwoClients.Knight, 1, 0));
        _bob = _t.Connect(new CharacterProfile(2, 20, "Bob", TwoClients.Knight, 1, 0));
        _cid = _t.Connect(new CharacterProfile(3, 30, "Cid", TwoClients.Knight, 1, 0));
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_party_of_two_shows_one_member_row_on_each_side_and_leaving_hides_both()
    {
        Assert.True(_t.Pump(() => _ann.Playing && _bob.Playing && _cid.Playing), "the characters never came under control");
        Assert.False(_ann.Party.Object.ActiveSelf);

        _ann.PushChat("/invite Bob");
        Assert.True(_t.Pump(() => _bob.Ui.PartyRequests.Count == 1), "the invitation never arrived");
        Assert.Equal("Ann", _bob.Ui.PartyRequests[0]);
        // Answers with the name that arrived in the request, so the reply depends on what the
        // server delivered.
        _bob.PushChat("/join " + _bob.Ui.PartyRequests[0]);
        Assert.True(_t.Pump(() => _ann.Party.InParty && _bob.Party.InParty), "the party displays never filled");

        // The same checks run from both sides; only the inviter, Ann, is expected to lead.
        foreach ((GameClient self, GameClient other, string otherName, bool leads) in new[] { (_ann, _bob, "Bob", true), (_bob, _ann, "Ann", false) })
        {
            Assert.True(self.Party.Object.ActiveSelf);
            // The count leaves out the player: a party of two reads 1, out of four possible
            // others.
            Assert.Equal("Party 1 / 4", self.Party.PartyLabel!.Text);
            Assert.Equal(otherName, self.Party.PartyMembers[0].Name!.Text);
            Assert.Equal(other.ControlledId, self.Party.PartyMembers[0].EntityId);
            Assert.False(self.Party.PartyMembers[1].Object.ActiveSelf);
            // The player counts as in the party too, although no member row shows it.
            Assert.True(self.Party.EntityInParty(other.ControlledId) && self.Party.EntityInParty(self.ControlledId));
            Assert.False(self.Party.EntityInParty(_cid.ControlledId));
            Assert.Equal(leads, self.Party.IsLeader);
            Assert.Equal(leads, self.Party.SelfLeader!.ActiveSelf);
            Assert.Equal(!leads, self.Party.OtherLeader!.ActiveSelf);
        }
        // Both displays must name the same party entity, not merely one party each.
        Assert.Equal(_ann.Party.EntityId, _bob.Party.EntityId);
        Assert.False(_cid.Party.InParty);

        _bob.Party.Leave();
        Assert.True(_t.Pump(() => !_ann.Party.InParty && !_bob.Party.InParty), "the party outlived its second member");
        Assert.False(_ann.Party.Object.ActiveSelf);
        Assert.False(_bob.Party.Object.ActiveSelf);
    }
}
