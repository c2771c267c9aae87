/*
 * Feeds party records to a PartyController and checks the rows, the label and the rights that
 * result. The controlled player is entity 6 unless a test changes it, and gets no row of its own,
 * which is why five members fit four rows. Party builds a record, Receive passes it to HandleData,
 * and ShownNames reads back the visible rows. The first id in a record is the leader. No frame is
 * run, so results must be in place when HandleData returns.
 */
using Quarn.Client.Ui.Hud.Party;
using Quarn.Client.Ui.Party;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Data;

namespace Quarn.Client.Ui.Tests.Hud.Party;

public sealed class PartyControllerTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly FakeWorld _world = new() { ControlledId = 6 };
    private readonly PartyController _party;
    private readonly SceneObject _self;
    private readonly SceneObject _other;

    public PartyControllerTests()
    {
        var scene = _t.Runtime.Scene;
        var members = new PartyMember[4];
        // Four rows are the most that can be needed: five places less the player's own.
        for (int i = 0; i < members.Length; i++)
        {
            members[i] = scene.CreateObject("member").Add(new PartyMember
            {
                Name = scene.CreateObject("name").Add<Label>(),
                World = _world,
            });
        }
        _self = scene.CreateObject("self leader");
        _other = scene.CreateObject("other leader");
        _party = scene.CreateObject("party").Add(new PartyController
        {
            PartyLabel = scene.CreateObject("label").Add<Label>(),
            PartyMembers = members,
            World = _world,
            SelfLeader = _self,
            OtherLeader = _other,
        });
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Writes the ids in the given order, so the first one leads, and names each member "m" plus
    /// its id so that a row can be traced to its entity.
    /// </summary>
    private static PartyData Party(params uint[] ids)
    {
        var party = new PartyData { Count = (byte)ids.Length };
        for (int i = 0; i < ids.Length; i++)
        {
            party.Ids[i] = ids[i];
            party.Names.SetName(i, new NameData("m" + ids[i]));
        }
        return party;
    }

    private void Receive(PartyData data, uint entity = 900) => _party.HandleData(entity, ref data);

    /// <summary>
    /// Hidden rows are skipped because they may still hold the name from an earlier record.
    /// </summary>
    private string[] ShownNames() =>
        [.. _party.PartyMembers.Where(m => m.Object.ActiveSelf).Select(m => m.Name!.Text)];

    /// <summary>
    /// The label counts the others, not the player, so a party of two reads 1 / 4. EntityInParty
    /// does include the player.
    /// </summary>
    [Fact]
    public void A_party_of_two_shows_one_row_for_the_other_member_and_who_leads()
    {
        Assert.False(_party.Object.ActiveSelf);
        Receive(Party(5, 6));
        Assert.True(_party.Object.ActiveSelf);
        Assert.Equal("Party 1 / 4", _party.PartyLabel!.Text);
        Assert.Equal(["m5"], ShownNames());
        Assert.True(_party.InParty && !_party.CanCreate);
        Assert.True(_party.EntityInParty(5) && _party.EntityInParty(6) && !_party.EntityInParty(7));
        Assert.Equal((false, false, false), (_party.IsLeader, _party.CanInvite, _party.CanKick));
        Assert.Equal((false, true), (_self.ActiveSelf, _other.ActiveSelf));
    }

    /// <summary>
    /// Tries the player first, in the middle and last. The other four must close up in record
    /// order, and leader rights come with place 0 alone.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_party_of_five_fills_four_rows_wherever_the_player_stands(int place)
    {
        uint[] ids = [1, 2, 3, 4, 5];
        _world.ControlledId = ids[place];
        Receive(Party(ids));
        Assert.Equal("Party 4 / 4", _party.PartyLabel!.Text);
        Assert.Equal(ids.Where(id => id != ids[place]).Select(id => "m" + id), ShownNames());
        bool leads = place == 0;
        Assert.Equal((leads, leads, leads), (_party.IsLeader, _party.CanInvite, _party.CanKick));
        Assert.Equal((leads, !leads), (_self.ActiveSelf, _other.ActiveSelf));
    }

    /// <summary>
    /// Zero stands for no entity in lookups, yet its place in the record still takes up a row.
    /// </summary>
    [Fact]
    public void A_zero_id_fills_a_row_but_is_no_member()
    {
        Receive(Party(6, 0, 7));
        Assert.Equal("Party 2 / 4", _party.PartyLabel!.Text);
        Assert.Equal(2, _party.FilledPanels);
        Assert.False(_party.EntityInParty(0));
        Assert.True(_party.EntityInParty(7));
    }

    [Fact]
    public void The_servers_count_is_bounded_by_the_five_places_and_a_later_record_replaces_the_rows()
    {
        var data = Party(1, 2, 3, 4, 5);
        // The count is a byte from the record and may exceed the arrays; 200 must be read as five.
        data.Count = 200;
        Receive(data);
        Assert.Equal("Party 4 / 4", _party.PartyLabel!.Text);

        // The new record is shorter, so the rows and ids left from the first must be cleared.
        Receive(Party(6, 8));
        Assert.Equal(["m8"], ShownNames());
        Assert.False(_party.EntityInParty(1));
        Assert.True(_party.IsLeader);
    }

    [Fact]
    public void After_hide_load_data_does_nothing_and_leave_asks_the_server()
    {
        Receive(Party(5, 6));
        _party.Hide();
        // Hide forgets the members, so LoadData has nothing to bring the panel back with.
        _party.LoadData();
        Assert.False(_party.Object.ActiveSelf);
        Assert.True(_party.CanCreate);
        Assert.False(_party.EntityInParty(5));

        // Leaving is sent as a chat command through the world, even when no party is held locally.
        _party.Leave();
        Assert.Equal(["/leave"], _world.Chats);
    }

    private sealed class FakeWorld : IPartyDisplayWorld
    {
        public uint ControlledId { get; set; }

        public List<string> Chats { get; } = [];

        /// <summary>
        /// No character is ever found, so the names shown in these tests come from the record
        /// itself.
        /// </summary>
        public IPartyCharacter? GetCharacter(uint entityId) => null;

        public void PushChat(string text) => Chats.Add(text);
    }
}
