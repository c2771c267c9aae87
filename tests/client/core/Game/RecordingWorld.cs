/*
 * Test doubles that turn calls on the world, its displays and its characters into strings,
 * counters and stored values. RecordingWorld and the Recorder handlers it gives out write to one
 * list, so order is kept across them, while RecordingUi has a list of its own and the order
 * between the two is not known. Some overrides also run the headless base, and others replace it.
 */
using Ixen.Game.Shared;
using Quarn.Client.Core.Seams;
using Quarn.Model.Data;
using Quarn.Model.Definitions;

namespace Quarn.Client.Core.Game;

/// <summary>A headless world that writes down every call the connection makes of it, in order.</summary>
internal sealed class RecordingWorld(ObjectDefinitionLibrary? definitions = null) : HeadlessWorld(definitions)
{
    /// <summary>
    /// Tests may clear this list between steps; Clears, Disconnects and Positions are not affected
    /// by that.
    /// </summary>
    public List<string> Calls { get; } = [];

    public RecordingUi Ui { get; } = new();

    public override IGameUi UI => Ui;

    public override INotificationManager Notifications => Ui;

    /// <summary>
    /// The mutable list behind Characters; tests add the characters that the handler should find.
    /// </summary>
    public List<RecordingCharacter> CharacterList { get; } = [];

    public override IReadOnlyList<IWorldCharacter> Characters => CharacterList;

    /// <summary>When set, stands for the controlled entity instead of the simulation's own.</summary>
    public IWorldEntity? Controlled { get; set; }

    /// <summary>Runs in each late network update (the place the world pushes the player's records).</summary>
    public Action? OnLateUpdate { get; set; }

    public int Disconnects { get; private set; }

    public int Clears { get; private set; }

    public override IWorldEntity? GetControlledEntity() => Controlled ?? base.GetControlledEntity();

    /// <summary>
    /// The base update runs first, so the hook sees the world after it. Nothing is added to Calls.
    /// </summary>
    public override void NetworkLateUpdate()
    {
        base.NetworkLateUpdate();
        OnLateUpdate?.Invoke();
    }

    public override void Connecting()
    {
        Calls.Add("connecting");
        base.Connecting();
    }

    public override void Disconnect()
    {
        Disconnects++;
        Calls.Add("disconnect");
        base.Disconnect();
    }

    /// <summary>The last position the server reported for each entity.</summary>
    public Dictionary<uint, Vec2> Positions { get; } = [];

    /// <summary>
    /// Entity opened by the last HandleEntity. Entity records carry no id of their own, so
    /// HandleEntityData needs this to file a position.
    /// </summary>
    private uint _handling;

    public override void HandleEntity(uint entityId)
    {
        _handling = entityId;
        Calls.Add("entity " + entityId);
    }

    /// <summary>
    /// The type test on the generic record holds just for PositionData; a later position for the
    /// same entity replaces the earlier one. A position that arrives before HandleEntity is filed
    /// under id 0.
    /// </summary>
    public override void HandleEntityData<T>(ref T data)
    {
        if (data is PositionData position)
        {
            Positions[_handling] = position.Coordinates;
        }
        Calls.Add("entity-data " + typeof(T).Name);
    }

    /// <summary>Every part of the world writes the records down, as "world-data" and the record's name.</summary>
    public override IDataHandler<T>? GetRecordHandler<T>(WorldPart part) => new Recorder<T>(Calls);

    public override void HandleData(uint attackId, ref AttackOutputData data) => Calls.Add("attack " + attackId);

    public override void HandleRemove(uint entityId) => Calls.Add("remove " + entityId);

    /// <summary>
    /// Counts and records the request without clearing anything kept here, so Positions still holds
    /// entries from before.
    /// </summary>
    public override void ClearWorld()
    {
        Clears++;
        Calls.Add("clear");
    }

    public override void PostHandle() => Calls.Add("post");

    public override void RevealMap(ref RevealMapData data) => Calls.Add("reveal");
}

/// <summary>
/// Writes the record's type name and not its contents or the world part it was asked for, so two
/// parts receiving the same record look alike.
/// </summary>
internal sealed class Recorder<T>(List<string> calls) : IDataHandler<T>
    where T : unmanaged
{
    public void HandleData(ref T data) => calls.Add("world-data " + typeof(T).Name);
}

/// <summary>
/// A character with fixed ids that counts name refreshes, which lets a test tell one refresh from
/// several.
/// </summary>
internal sealed class RecordingCharacter(uint entityId, long playerId) : IWorldCharacter
{
    public uint EntityId => entityId;

    public long PlayerId => playerId;

    public bool Dead { get; set; }

    public int NameUpdates { get; private set; }

    public void UpdateNameGui() => NameUpdates++;
}

/// <summary>Displays that write down what they were told.</summary>
internal sealed class RecordingUi : IGameUi, IBankMenu, IMaintenanceBanner, IPartyDisplay, IRequestList, ITradeMenu, IClockDisplay, IWardrobeMenu, INotificationManager
{
    /// <summary>
    /// One list for the displays and the notifications, since this object stands in for each of
    /// them; the order of calls between displays is therefore kept.
    /// </summary>
    public List<string> Calls { get; } = [];

    public IBankMenu Bank => this;

    public IMaintenanceBanner Maintenance => this;

    public IPartyDisplay Party => this;

    public IRequestList Requests => this;

    public ITradeMenu Trade => this;

    public IClockDisplay Clock => this;

    public IWardrobeMenu Wardrobe => this;

    /// <summary>
    /// The party's entity, which the handler compares with a removed entity's id. Tests set it and
    /// TradeEntityId by hand: StartTrade, EndTrade and Hide write to Calls but leave both ids as
    /// they are.
    /// </summary>
    public uint EntityId { get; set; }

    public uint TradeEntityId { get; set; }

    public void SetConnecting(bool connecting) => Calls.Add("connecting " + connecting);

    /// <summary>
    /// The HandleData overloads serve different display interfaces on this one class and are told
    /// apart by their record type, so each must write its own text.
    /// </summary>
    public void HandleData(ref BankInfoData data) => Calls.Add("bank info");

    public void HandleData(ref BankRowData data) => Calls.Add("bank row");

    public void HandleData(ref MaintenanceData data) => Calls.Add("maintenance");

    public void HandleData(uint partyEntityId, ref PartyData data) => Calls.Add("party " + partyEntityId);

    public void Hide() => Calls.Add("party hide");

    public void AddPartyRequest(string fromName) => Calls.Add("party request " + fromName);

    public void AddTradeRequest(string fromName) => Calls.Add("trade request " + fromName);

    public void StartTrade(uint tradeEntityId, ref TradeParticipantsData data) => Calls.Add("trade start " + tradeEntityId);

    public void UpdateTrade(ref TradeStateData data) => Calls.Add("trade update");

    public void EndTrade() => Calls.Add("trade end");

    public void HandleData(ref TimeData data) => Calls.Add("clock");

    public void Unlocked(ushort unlockedType) => Calls.Add("wardrobe " + unlockedType);

    public void HandleData(ref NotificationData data) => Calls.Add("notification");
}
