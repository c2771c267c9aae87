using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using PartyRules = Quarn.Model.Functions.Party;

namespace Quarn.DevService.Game;

/// <summary>A party of a world: its members in order, the first leading, and the entity that carries its record.</summary>
internal sealed class ServerParty(ServerEntity entity)
{
    public ServerEntity Entity { get; } = entity;

    /// <summary>The members; the same list is the entity's audience, so only members see the party.</summary>
    public List<ServerEntity> Members => Entity.Audience!;

    public ServerEntity Leader => Members[0];
}

// Parties: "/invite name" asks a player to join, "/join name" answers the invitation of that player, "/leave" and
// "/kick-index n" take a member out. The party's record goes to its members alone; a party of one is no party.
internal sealed class WorldParties(ServerWorld world) : WorldSystem(world)
{
    private readonly List<ServerParty> _parties = [];

    /// <summary>The parties of this world.</summary>
    public IReadOnlyList<ServerParty> All => _parties;

    public void Invite(ServerEntity player, ClientConnection connection, ReadOnlySpan<char> who)
    {
        if (World.FindPlayer(who) is not { } other || ReferenceEquals(other, player))
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "Player not found");
            return;
        }

        string otherName = other.Profile?.Name ?? string.Empty;
        if (player.Party is { } party && !ReferenceEquals(party.Leader, player))
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "Only the party leader can invite");
            return;
        }

        if (player.Party is { Members.Count: >= PartyRules.MaxPartySize })
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "The party is full");
            return;
        }

        if (other.Party is not null)
        {
            World.Systems.Chat.SendToken(connection, otherName);
            World.Systems.Chat.SendLine(connection, ChatType.Error, "{0} is already in a party");
            return;
        }

        if (player.PartyAsk.At != 0 && Since(player.PartyAsk.At) < PartyRules.RequestCooldownMs)
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "Please wait before asking again");
            return;
        }

        player.PartyAsk = (other.Id, Math.Max(1, Time));
        if (other.Connection is { } to && player.Profile is { } profile)
        {
            PartyRequestData request = new(profile.Name);
            to.Private.PushEvent(Tick, ref request);
        }

        World.Systems.Chat.SendToken(connection, otherName);
        World.Systems.Chat.SendLine(connection, ChatType.Information, "Party invitation sent to {0}");
    }

    /// <summary>"/join name": the player takes up that player's open invitation; the inviter's party is made when it has none.</summary>
    public void Join(ServerEntity player, ClientConnection connection, ReadOnlySpan<char> who)
    {
        if (World.FindPlayer(who) is not { } inviter || inviter.PartyAsk.To != player.Id || Since(inviter.PartyAsk.At) >= WorldTrades.RequestLifetime)
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "There is no invitation to join");
            return;
        }

        if (player.Party is not null)
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "You are already in a party");
            return;
        }

        if (inviter.Party is { } joined && !ReferenceEquals(joined.Leader, inviter))
        {
            // The inviter has since joined another's party and no longer invites for it.
            World.Systems.Chat.SendLine(connection, ChatType.Error, "There is no invitation to join");
            return;
        }

        if (inviter.Party is { Members.Count: >= PartyRules.MaxPartySize })
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "The party is full");
            return;
        }

        ServerParty party = inviter.Party ?? NewParty(inviter);

        inviter.PartyAsk = default;
        party.Members.Add(player);
        player.Party = party;
        PushParty(party);
    }

    private ServerParty NewParty(ServerEntity leader)
    {
        ServerEntity entity = new(NextId(), EntityKind.Party, leader.Definition, leader.Position, Cache) { Audience = [leader] };
        ServerParty party = new(entity);
        leader.Party = party;
        Add(entity);
        _parties.Add(party);
        return party;
    }

    public void Leave(ServerEntity player)
    {
        if (player.Party is { } party)
        {
            RemoveMember(party, player);
        }
    }

    /// <summary>"/kick-index n": the leader takes out the member at place n of the record (the leader is place 0).</summary>
    public void Kick(ServerEntity player, ClientConnection connection, ReadOnlySpan<char> index)
    {
        if (player.Party is not { } party || !ReferenceEquals(party.Leader, player))
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "Only the party leader can kick");
            return;
        }

        if (!int.TryParse(index.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int place)
            || place < 1 || place >= party.Members.Count)
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "There is no such member");
            return;
        }

        RemoveMember(party, party.Members[place]);
    }

    /// <summary>Members who left the world or died are taken out of their party.</summary>
    public void Update()
    {
        for (int p = _parties.Count - 1; p >= 0; p--)
        {
            ServerParty party = _parties[p];
            for (int m = party.Members.Count - 1; m >= 0 && _parties.Contains(party); m--)
            {
                if (m < party.Members.Count && !World.IsHere(party.Members[m]))
                {
                    RemoveMember(party, party.Members[m]);
                }
            }
        }
    }

    /// <summary>The member leaves; the next one leads when the leader left, and one left alone is no party.</summary>
    private void RemoveMember(ServerParty party, ServerEntity member)
    {
        party.Members.Remove(member);
        if (ReferenceEquals(member.Party, party))
        {
            member.Party = null;
        }

        if (party.Members.Count > 1)
        {
            PushParty(party);
            return;
        }

        foreach (ServerEntity rest in party.Members)
        {
            rest.Party = null;
        }

        party.Members.Clear();
        _parties.Remove(party);
        Remove(party.Entity);
    }

    private void PushParty(ServerParty party)
    {
        PartyData data = default;
        int count = Math.Min(party.Members.Count, PartyIds.Length);
        data.Count = (byte)count;
        for (int i = 0; i < count; i++)
        {
            ServerEntity member = party.Members[i];
            data.Ids[i] = member.Id;
            data.Names.SetName(i, new NameData(member.Profile?.Name ?? string.Empty));
        }

        party.Entity.Data.PushPersistent(Tick, ref data);
    }
}
