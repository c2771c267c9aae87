using System.Globalization;
using Quarn.Client.Core.Seams;
using Quarn.Client.Ui.Party;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Data;

namespace Quarn.Client.Ui.Hud.Party;

/// <summary>What the party display needs of the client's world beyond a member row's needs.</summary>
public interface IPartyDisplayWorld : IPartyWorld
{
    /// <summary>The entity the player controls; 0 for none.</summary>
    uint ControlledId { get; }
}

/// <summary>
/// The panel of the player's party: one row for each other member, the count of rows, and who leads. It answers
/// the rest of the interface's questions about the party.
/// </summary>
public sealed class PartyController : Behavior, IPartyDisplay
{
    /// <summary>The most other members a party can have.</summary>
    public const int MaxOtherMembers = 4;

    private readonly HashSet<uint> _partyMembers = [];
    private PartyData _data;

    public Label? PartyLabel { get; set; }

    public PartyMember[] PartyMembers { get; set; } = [];

    public IPartyDisplayWorld? World { get; set; }

    /// <summary>Shown when the player leads.</summary>
    public SceneObject? SelfLeader { get; set; }

    /// <summary>Shown when another member leads.</summary>
    public SceneObject? OtherLeader { get; set; }

    /// <summary>The party entity; 0 when the player is in no party.</summary>
    public uint EntityId { get; private set; }

    public bool InParty => EntityId != 0;

    public bool CanCreate => EntityId == 0;

    public bool IsLeader => InParty && World is { } world && world.ControlledId == _data.Ids[0];

    public bool CanInvite => IsLeader;

    public bool CanKick => IsLeader;

    /// <summary>How many member rows the last build filled.</summary>
    public int FilledPanels { get; private set; }

    public bool EntityInParty(uint entityId) => _partyMembers.Contains(entityId);

    public void HandleData(uint partyEntityId, ref PartyData data)
    {
        EntityId = partyEntityId;
        _data = data;
        LoadData();
    }

    /// <summary>Builds the panel again from the last record, for instance for a newly controlled character.</summary>
    public void LoadData()
    {
        _partyMembers.Clear();
        if (EntityId == 0)
        {
            return;
        }
        uint controlled = World?.ControlledId ?? 0;
        uint leader = _data.Ids[0];
        bool selfLeads = controlled == leader;
        int filled = 0;
        // The server's count is bounded by the five places of the record before it indexes anything.
        int count = _data.MemberCount;
        for (int i = 0; i < count; i++)
        {
            uint id = _data.Ids[i];
            if (id != 0)
            {
                _partyMembers.Add(id);
            }
            if (id != controlled && filled < PartyMembers.Length)
            {
                var panel = PartyMembers[filled++];
                panel.Object.SetActive(true);
                panel.Setup(in _data, i, selfLeads);
            }
        }
        FilledPanels = filled;
        if (PartyLabel != null)
        {
            PartyLabel.Text = string.Create(CultureInfo.InvariantCulture, $"Party {filled} / {MaxOtherMembers}");
        }
        for (int i = filled; i < PartyMembers.Length; i++)
        {
            PartyMembers[i].Object.SetActive(false);
        }
        SelfLeader?.SetActive(selfLeads);
        OtherLeader?.SetActive(!selfLeads);
        Object.SetActive(true);
    }

    public void Hide()
    {
        EntityId = 0;
        _partyMembers.Clear();
        Object.SetActive(false);
    }

    /// <summary>The leave button: the server answers by removing the party entity.</summary>
    public void Leave() => World?.PushChat("/leave");

    protected override void OnCreated() => Hide();
}
