/*
 * Passes typed game records on to the simulation, to the world, or to the entity being handled in
 * the world, through one HandleData overload per record type. The overloads keep nothing
 * themselves: they forward the caller's variable by ref to _simulation and _world, so both must be
 * set before the first record comes in. Where an overload here has two stops, the simulation runs
 * first and the world then shows what it made. Stops and order match the lines of DeclareRoutes,
 * and the interface list matches RoutedTypes, so a type that is added or moved has to be changed
 * in all of them together.
 */
using Ixen.Game.Shared;
using Quarn.Model.Data;

namespace Quarn.Client.Core.Game;

// The records that go straight on to the simulation, the world or an entity of the world, as the routing table says.
public sealed partial class QuarnClientMessageHandler :
    IDataHandler<ArmorData>,
    IDataHandler<BadgeData>,
    IDataHandler<DeathNoteData>,
    IDataHandler<EffectData>,
    IDataHandler<ExperienceData>,
    IDataHandler<HatData>,
    IDataHandler<HomeCancelData>,
    IDataHandler<HomeStartData>,
    IDataHandler<ItemData>,
    IDataHandler<KillerData>,
    IDataHandler<LootData>,
    IDataHandler<MaxArmorData>,
    IDataHandler<MaxHealthData>,
    IDataHandler<NameData>,
    IDataHandler<OtherData>,
    IDataHandler<PlayerIdData>,
    IDataHandler<PortalData>,
    IDataHandler<PrestigeData>,
    IDataHandler<QuestData>,
    IDataHandler<QuestCompleteData>,
    IDataHandler<RankData>,
    IDataHandler<ShopData>,
    IDataHandler<SpawnFromData>,
    IDataHandler<TextureData>,
    IDataHandler<UsedData>,
    IDataHandler<BlessingsData>,
    IDataHandler<DeadData>,
    IDataHandler<Inventory0Data>,
    IDataHandler<Inventory1Data>,
    IDataHandler<Inventory2Data>,
    IDataHandler<Inventory3Data>,
    IDataHandler<LevelData>,
    IDataHandler<PositionData>,
    IDataHandler<ControlData>,
    IDataHandler<DamageData>,
    IDataHandler<ForceData>,
    IDataHandler<ForceSpeedData>,
    IDataHandler<GotoData>,
    IDataHandler<HealData>,
    IDataHandler<HealthData>,
    IDataHandler<HonorData>,
    IDataHandler<KilledEnemyData>,
    IDataHandler<RandomSeedData>,
    IDataHandler<StatusEffectsData>,
    IDataHandler<ServerDamageData>,
    IDataHandler<ServerHealData>,
    IDataHandler<ServerStatusEffectsData>,
    IDataHandler<TrueDamageData>,
    IDataHandler<DeathData>,
    IDataHandler<ObjectTypeData>,
    IDataHandler<ChatIdData>,
    IDataHandler<ChatOwnerData>,
    IDataHandler<ChatTokenNameData>,
    IDataHandler<ChatTokenString16Data>,
    IDataHandler<ChatTokenString32Data>,
    IDataHandler<ChatTokenString64Data>,
    IDataHandler<ChatTokenString128Data>,
    IDataHandler<ChatTokenString256Data>,
    IDataHandler<ChatTokenString512Data>,
    IDataHandler<ChatTokenTypeData>,
    IDataHandler<Chat8Data>,
    IDataHandler<Chat16Data>,
    IDataHandler<Chat32Data>,
    IDataHandler<Chat64Data>,
    IDataHandler<Chat128Data>,
    IDataHandler<Chat256Data>,
    IDataHandler<Chat512Data>,
    IDataHandler<CompassData>,
    IDataHandler<EffectTargetedData>,
    IDataHandler<ExpSourceData>,
    IDataHandler<GlobalLightData>,
    IDataHandler<MapInfoData>,
    IDataHandler<QuestProgressData>,
    IDataHandler<ReloadData>,
    IDataHandler<RewardShareData>,
    IDataHandler<SfxData>,
    IDataHandler<TileData>,
    IDataHandler<WeatherData>,
    IDataHandler<AttackOutputData>,
    IDataHandler<ConsumedData>,
    IDataHandler<RevealMapData>,
    IDataHandler<BankInfoData>,
    IDataHandler<BankRowData>,
    IDataHandler<MaintenanceData>,
    IDataHandler<NotificationData>,
    IDataHandler<PartyData>,
    IDataHandler<PartyRequestData>,
    IDataHandler<TradeRequestData>,
    IDataHandler<TradeParticipantsData>,
    IDataHandler<TradeStateData>,
    IDataHandler<TimeData>,
    IDataHandler<WardrobeUpdateData>,
    IDataHandler<CurrencyData>,
    IDataHandler<PurchasedData>,
    IDataHandler<DisconnectData>,
    IDataHandler<DiscoveredLocationData>,
    IDataHandler<IgnoreUpdateData>
{
    /// <summary>Every record type the handler receives; any other record of the game is read and dropped by the kit.</summary>
    internal static readonly Type[] RoutedTypes =
    [
        typeof(ArmorData),
        typeof(BadgeData),
        typeof(DeathNoteData),
        typeof(EffectData),
        typeof(ExperienceData),
        typeof(HatData),
        typeof(HomeCancelData),
        typeof(HomeStartData),
        typeof(ItemData),
        typeof(KillerData),
        typeof(LootData),
        typeof(MaxArmorData),
        typeof(MaxHealthData),
        typeof(NameData),
        typeof(OtherData),
        typeof(PlayerIdData),
        typeof(PortalData),
        typeof(PrestigeData),
        typeof(QuestData),
        typeof(QuestCompleteData),
        typeof(RankData),
        typeof(ShopData),
        typeof(SpawnFromData),
        typeof(TextureData),
        typeof(UsedData),
        typeof(BlessingsData),
        typeof(DeadData),
        typeof(Inventory0Data),
        typeof(Inventory1Data),
        typeof(Inventory2Data),
        typeof(Inventory3Data),
        typeof(LevelData),
        typeof(PositionData),
        typeof(ControlData),
        typeof(DamageData),
        typeof(ForceData),
        typeof(ForceSpeedData),
        typeof(GotoData),
        typeof(HealData),
        typeof(HealthData),
        typeof(HonorData),
        typeof(KilledEnemyData),
        typeof(RandomSeedData),
        typeof(StatusEffectsData),
        typeof(ServerDamageData),
        typeof(ServerHealData),
        typeof(ServerStatusEffectsData),
        typeof(TrueDamageData),
        typeof(DeathData),
        typeof(ObjectTypeData),
        typeof(ChatIdData),
        typeof(ChatOwnerData),
        typeof(ChatTokenNameData),
        typeof(ChatTokenString16Data),
        typeof(ChatTokenString32Data),
        typeof(ChatTokenString64Data),
        typeof(ChatTokenString128Data),
        typeof(ChatTokenString256Data),
        typeof(ChatTokenString512Data),
        typeof(ChatTokenTypeData),
        typeof(Chat8Data),
        typeof(Chat16Data),
        typeof(Chat32Data),
        typeof(Chat64Data),
        typeof(Chat128Data),
        typeof(Chat256Data),
        typeof(Chat512Data),
        typeof(CompassData),
        typeof(EffectTargetedData),
        typeof(ExpSourceData),
        typeof(GlobalLightData),
        typeof(MapInfoData),
        typeof(QuestProgressData),
        typeof(ReloadData),
        typeof(RewardShareData),
        typeof(SfxData),
        typeof(TileData),
        typeof(WeatherData),
        typeof(AttackOutputData),
        typeof(ConsumedData),
        typeof(RevealMapData),
        typeof(BankInfoData),
        typeof(BankRowData),
        typeof(MaintenanceData),
        typeof(NotificationData),
        typeof(PartyData),
        typeof(PartyRequestData),
        typeof(TradeRequestData),
        typeof(TradeParticipantsData),
        typeof(TradeStateData),
        typeof(TimeData),
        typeof(WardrobeUpdateData),
        typeof(CurrencyData),
        typeof(PurchasedData),
        typeof(DisconnectData),
        typeof(DiscoveredLocationData),
        typeof(IgnoreUpdateData),
    ];

    // No entity id is passed: the world itself knows which entity is being handled, so the call is
    // only meaningful while that entity is current. The same holds for each HandleEntityData call
    // below.
    public void HandleData(ref ArmorData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref BadgeData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref DeathNoteData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref EffectData data) => _world.HandleEntityData(ref data);

    // Experience goes to the entity alone, whereas LevelData further down passes through the
    // simulation first. The simulation therefore learns of a new level from that record and not
    // from this one.
    public void HandleData(ref ExperienceData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref HatData data) => _world.HandleEntityData(ref data);

    // This type, HomeStartData and DeathNoteData are also sent by the client. The overload serves
    // the incoming direction only; sending does not pass through here.
    public void HandleData(ref HomeCancelData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref HomeStartData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref ItemData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref KillerData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref LootData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref MaxArmorData data) => _world.HandleEntityData(ref data);

    // The maximum goes to the entity while HealthData goes to the simulation, so a display that
    // shows both gets its two numbers by different paths, and one record arriving does not refresh
    // the other.
    public void HandleData(ref MaxHealthData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref NameData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref OtherData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref PlayerIdData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref PortalData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref PrestigeData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref QuestData data) => _world.HandleEntityData(ref data);

    // Completion, like QuestData, belongs to an entity; QuestProgressData goes to the world as a
    // whole instead.
    public void HandleData(ref QuestCompleteData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref RankData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref ShopData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref SpawnFromData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref TextureData data) => _world.HandleEntityData(ref data);

    public void HandleData(ref UsedData data) => _world.HandleEntityData(ref data);

    // Both stops get the same variable by ref, so anything the simulation changed in the record
    // would be what the entity sees.
    public void HandleData(ref BlessingsData data)
    {
        // Has to come before the world call: the entity's view reads the simulation's state while
        // it takes the record, and would otherwise show the blessings from before.
        _simulation.HandleData(ref data);
        // Not reached when the simulation throws; the exception goes to the caller and the view
        // keeps what it showed.
        _world.HandleEntityData(ref data);
    }

    public void HandleData(ref DeadData data)
    {
        _simulation.HandleData(ref data);
        // An entity call, unlike the one for DeathData, which goes to the world's own HandleData.
        // The two names are close, so check which one is meant before changing either.
        _world.HandleEntityData(ref data);
    }

    // The four inventory types have the same body but cannot share an overload taking a common
    // type, because a ref argument must match its parameter type exactly. A further inventory type
    // would need its own overload, interface and table line.
    public void HandleData(ref Inventory0Data data)
    {
        _simulation.HandleData(ref data);
        _world.HandleEntityData(ref data);
    }

    public void HandleData(ref Inventory1Data data)
    {
        _simulation.HandleData(ref data);
        _world.HandleEntityData(ref data);
    }

    public void HandleData(ref Inventory2Data data)
    {
        _simulation.HandleData(ref data);
        _world.HandleEntityData(ref data);
    }

    public void HandleData(ref Inventory3Data data)
    {
        _simulation.HandleData(ref data);
        _world.HandleEntityData(ref data);
    }

    // Say the entity is at level 4 and the record brings 5: the simulation takes in 5, then the
    // view reads 5. With the calls swapped the view would refresh from 4, and nothing in this
    // method would refresh it again.
    public void HandleData(ref LevelData data)
    {
        _simulation.HandleData(ref data);
        _world.HandleEntityData(ref data);
    }

    // The view follows the position the simulation has just accepted. GotoData and the force
    // records below have no entity call, so their effect on the view has to come through
    // simulation state.
    public void HandleData(ref PositionData data)
    {
        _simulation.HandleData(ref data);
        _world.HandleEntityData(ref data);
    }

    // From here to TrueDamageData the simulation is the sole stop, and the world is not told that
    // a record came.
    public void HandleData(ref ControlData data) => _simulation.HandleData(ref data);

    // DamageData, ServerDamageData and TrueDamageData stay separate types all the way, which is
    // how the simulation can tell them apart; folding them into one here would lose that. Healing
    // and status effects have a server type of their own in the same way.
    public void HandleData(ref DamageData data) => _simulation.HandleData(ref data);

    public void HandleData(ref ForceData data) => _simulation.HandleData(ref data);

    public void HandleData(ref ForceSpeedData data) => _simulation.HandleData(ref data);

    public void HandleData(ref GotoData data) => _simulation.HandleData(ref data);

    public void HandleData(ref HealData data) => _simulation.HandleData(ref data);

    public void HandleData(ref HealthData data) => _simulation.HandleData(ref data);

    public void HandleData(ref HonorData data) => _simulation.HandleData(ref data);

    public void HandleData(ref KilledEnemyData data) => _simulation.HandleData(ref data);

    // Handed over at once and not queued, so the seed takes its place in the order of arrival
    // among the other simulation records.
    public void HandleData(ref RandomSeedData data) => _simulation.HandleData(ref data);

    public void HandleData(ref StatusEffectsData data) => _simulation.HandleData(ref data);

    public void HandleData(ref ServerDamageData data) => _simulation.HandleData(ref data);

    public void HandleData(ref ServerHealData data) => _simulation.HandleData(ref data);

    public void HandleData(ref ServerStatusEffectsData data) => _simulation.HandleData(ref data);

    public void HandleData(ref TrueDamageData data) => _simulation.HandleData(ref data);

    public void HandleData(ref DeathData data)
    {
        // The simulation settles the entity's state before the world shows the death; the other
        // way round the world would work from an entity not yet marked by this record.
        _simulation.HandleData(ref data);
        _world.HandleData(ref data);
    }

    public void HandleData(ref ObjectTypeData data)
    {
        // The simulation makes the entity's state for this type, and the world shows the object
        // from it. For an entity that is new, a world call placed first would find no such state.
        _simulation.HandleData(ref data);
        _world.HandleData(ref data);
    }

    // The simulation has no part in chat. Id, owner, token and text records are each forwarded as
    // they come, and nothing is collected here, so putting a message together is left to the
    // world.
    public void HandleData(ref ChatIdData data) => _world.HandleData(ref data);

    public void HandleData(ref ChatOwnerData data) => _world.HandleData(ref data);

    public void HandleData(ref ChatTokenNameData data) => _world.HandleData(ref data);

    // The type alone selects the overload; no length is checked and no text is cut or joined on
    // the way, for this size or the larger ones.
    public void HandleData(ref ChatTokenString16Data data) => _world.HandleData(ref data);

    public void HandleData(ref ChatTokenString32Data data) => _world.HandleData(ref data);

    public void HandleData(ref ChatTokenString64Data data) => _world.HandleData(ref data);

    public void HandleData(ref ChatTokenString128Data data) => _world.HandleData(ref data);

    public void HandleData(ref ChatTokenString256Data data) => _world.HandleData(ref data);

    public void HandleData(ref ChatTokenString512Data data) => _world.HandleData(ref data);

    public void HandleData(ref ChatTokenTypeData data) => _world.HandleData(ref data);

    public void HandleData(ref Chat8Data data) => _world.HandleData(ref data);

    public void HandleData(ref Chat16Data data) => _world.HandleData(ref data);

    public void HandleData(ref Chat32Data data) => _world.HandleData(ref data);

    public void HandleData(ref Chat64Data data) => _world.HandleData(ref data);

    public void HandleData(ref Chat128Data data) => _world.HandleData(ref data);

    public void HandleData(ref Chat256Data data) => _world.HandleData(ref data);

    public void HandleData(ref Chat512Data data) => _world.HandleData(ref data);

    // The records from here on concern the world as a whole, so they use HandleData and depend on
    // no current entity.
    public void HandleData(ref CompassData data) => _world.HandleData(ref data);

    public void HandleData(ref EffectTargetedData data) => _world.HandleData(ref data);

    public void HandleData(ref ExpSourceData data) => _world.HandleData(ref data);

    public void HandleData(ref GlobalLightData data) => _world.HandleData(ref data);

    // Nothing here waits for the map info before letting a TileData through: the world gets the
    // two in the order they arrive.
    public void HandleData(ref MapInfoData data) => _world.HandleData(ref data);

    // DeclareRoutes files this type and RewardShareData under the world's interaction part, but
    // the call is the same as for the others; the part is named only in the table.
    public void HandleData(ref QuestProgressData data) => _world.HandleData(ref data);

    public void HandleData(ref ReloadData data) => _world.HandleData(ref data);

    public void HandleData(ref RewardShareData data) => _world.HandleData(ref data);

    public void HandleData(ref SfxData data) => _world.HandleData(ref data);

    public void HandleData(ref TileData data) => _world.HandleData(ref data);

    // As with the other overloads nothing is returned, so the caller cannot tell whether the world
    // made use of the record.
    public void HandleData(ref WeatherData data) => _world.HandleData(ref data);
}
