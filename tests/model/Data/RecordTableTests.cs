/*
 * Checks the compiled game-connection records against a table of expected values kept in the test
 * itself. The theory runs once for each table row and compares it with three sources: the statics
 * of the closed `Data<T>`, the entry at that id in `GameRecords.Definitions`, and the field layout
 * reported by `RecordLayout`. A row carries its record as a runtime `Type`, while `Data<T>` needs
 * a compile-time argument, so a private generic helper is closed by reflection to read the
 * statics. A separate fact compares the number of definitions and of rows with the declared record
 * count. A change to a record's id, size, field name or offset therefore has to be matched in its
 * row.
 */
using Ixen.Game.Shared;
using Quarn.Model.Data;

namespace Quarn.Model.Tests.Data;

/// <summary>
/// Every game-connection record against the record table the game server shares with us: its type id, its
/// wire size, its zero-size flag, and each field at its byte offset.
/// </summary>
public sealed class RecordTableTests
{
    /// <summary>Record, id, wire size, zero-size, fields as name@offset in declaration order.</summary>
    public static readonly TheoryData<Type, int, int, bool, string> Table = new()
    {
        { typeof(AcceptOfferData), 0, 5, false, "EntityId@0, Index@4" },
        { typeof(ActivateData), 1, 4, false, "EntityId@0" },
        { typeof(ArmorData), 2, 4, false, "Armor@0" },
        { typeof(AttackOutputData), 3, 22, false, "Coordinates@0, TargetCoordinates@8, Damage@16, AttackReference@18, AttackIndex@20, Flags@21" },
        { typeof(AttackInputData), 4, 8, false, "Target@0" },
        { typeof(BadgeData), 5, 4, false, "Type@0" },
        { typeof(BankInfoData), 6, 12, false, "Rows@0, HonorRows@4, MaxRows@8" },
        { typeof(BankLoadData), 7, 4, false, "EntityId@0" },
        { typeof(BankPurchaseRowData), 8, 5, false, "EntityId@0, CurrencyType@4" },
        { typeof(BankPurchaseResultData), 9, 0, true, "" },
        { typeof(BankRowData), 10, 104, false, "Row@0, _a@4, _b@54" },
        { typeof(BlessingsData), 11, 19, false, "SlotCount@0, RelativeBlessings@1, Counts@10" },
        { typeof(BlessingActionData), 12, 3, false, "Action@0, IndexA@1, IndexB@2" },
        { typeof(ChatIdData), 13, 8, false, "Id@0" },
        { typeof(ChatOwnerData), 14, 24, false, "Id@0, Type@4, Name@8" },
        { typeof(ChatTokenNameData), 15, 16, false, "Name@0" },
        { typeof(ChatTokenString16Data), 16, 32, false, "Value@0" },
        { typeof(ChatTokenString32Data), 17, 64, false, "Value@0" },
        { typeof(ChatTokenString64Data), 18, 128, false, "Value@0" },
        { typeof(ChatTokenString128Data), 19, 256, false, "Value@0" },
        { typeof(ChatTokenString256Data), 20, 512, false, "Value@0" },
        { typeof(ChatTokenString512Data), 21, 1024, false, "Value@0" },
        { typeof(ChatTokenTypeData), 22, 2, false, "Type@0" },
        { typeof(Chat8Data), 23, 17, false, "Type@0, Message@1" },
        { typeof(Chat16Data), 24, 33, false, "Type@0, Message@1" },
        { typeof(Chat32Data), 25, 65, false, "Type@0, Message@1" },
        { typeof(Chat64Data), 26, 130, false, "Type@0, Message@1" },
        { typeof(Chat128Data), 27, 258, false, "Type@0, Message@1" },
        { typeof(Chat256Data), 28, 514, false, "Type@0, Message@1" },
        { typeof(Chat512Data), 29, 1026, false, "Type@0, Message@1" },
        { typeof(CompassData), 30, 4, false, "EntityId@0" },
        { typeof(ConsumeData), 31, 9, false, "Target@0, Slot@8" },
        { typeof(ConsumedData), 32, 10, false, "Target@0, ItemType@8" },
        { typeof(ControlData), 33, 4, false, "EntityId@0" },
        { typeof(CurrencyData), 34, 5, false, "Change@0, Type@4" },
        { typeof(DamageData), 35, 2, false, "Damage@0" },
        { typeof(DeadData), 36, 3, false, "TombstoneType@0, PlayerSpectating@2" },
        { typeof(DeathData), 37, 48, false, "KillerName@0, Experience@16, KillerType@24, Level@26, DeathType@27, SecondsPlayed@28, Honor@36, EarnedHonor@44" },
        { typeof(DeathNoteData), 38, 32, false, "Message@0" },
        { typeof(DisconnectData), 39, 1, false, "Reason@0" },
        { typeof(DisconnectCancelData), 40, 0, true, "" },
        { typeof(DisconnectStartData), 41, 0, true, "" },
        { typeof(DiscoveredLocationData), 42, 4, false, "LocationId@0" },
        { typeof(DropData), 43, 1, false, "Slot@0" },
        { typeof(EffectData), 44, 2, false, "Type@0, Color@1" },
        { typeof(EffectTargetedData), 45, 6, false, "Type@0, Color@1, TargetEntityId@2" },
        { typeof(EmoteData), 46, 2, false, "EmoteType@0" },
        { typeof(ExperienceData), 47, 8, false, "Experience@0" },
        { typeof(ExpSourceData), 48, 8, false, "EntityId@0, Experience@4" },
        { typeof(ForceData), 49, 1, false, "Magnitude@0" },
        { typeof(ForceSpeedData), 50, 3, false, "Magnitude@0, Speed@2" },
        { typeof(GestureData), 51, 2, false, "GestureType@0" },
        { typeof(GlobalLightData), 52, 4, false, "Color@0" },
        { typeof(GoldPouchData), 53, 8, false, "Gold@0" },
        { typeof(GotoData), 54, 8, false, "Coordinates@0" },
        { typeof(HatData), 55, 3, false, "HatType@0, Template@2" },
        { typeof(HealData), 56, 2, false, "Amount@0" },
        { typeof(HealthData), 57, 4, false, "Health@0" },
        { typeof(HitIdData), 58, 4, false, "EntityId@0" },
        { typeof(HitStartData), 59, 4, false, "AttackId@0" },
        { typeof(HomeCancelData), 60, 0, true, "" },
        { typeof(HomeStartData), 61, 0, true, "" },
        { typeof(HonorData), 62, 8, false, "Honor@0" },
        { typeof(IgnoreUpdateData), 63, 25, false, "Add@0, PlayerId@1, Name@9" },
        { typeof(InteractData), 64, 4, false, "EntityId@0" },
        { typeof(Inventory0Data), 65, 50, false, "Inventory@0" },
        { typeof(Inventory1Data), 66, 50, false, "Inventory@0" },
        { typeof(Inventory2Data), 67, 50, false, "Inventory@0" },
        { typeof(Inventory3Data), 68, 50, false, "Inventory@0" },
        { typeof(ItemData), 69, 10, false, "ItemValue@0" },
        { typeof(KilledEnemyData), 70, 4, false, "EntityId@0" },
        { typeof(KillerData), 71, 6, false, "EntityId@0, ObjectType@4" },
        { typeof(LevelData), 72, 1, false, "Level@0" },
        { typeof(LootData), 73, 0, true, "" },
        { typeof(MaintenanceData), 74, 8, false, "EpochUtc@0" },
        { typeof(MapInfoData), 75, 92, false, "WorldName@0, FileName@16, MapSize@80, Flags@88" },
        { typeof(MaxArmorData), 76, 4, false, "MaxArmor@0" },
        { typeof(MaxHealthData), 77, 4, false, "MaxHealth@0" },
        { typeof(MoveData), 78, 2, false, "AngleIndex@0, MagnitudeIndex@1" },
        { typeof(MerchantData), 79, 90, false, "Data@0" },
        { typeof(NameData), 80, 16, false, "Characters@0" },
        { typeof(NotificationData), 81, 134, false, "IconType@0, Duration@2, SfxId@4, Message@6" },
        { typeof(ObjectTypeData), 82, 2, false, "ObjectType@0" },
        { typeof(OtherData), 83, 1, false, "Index@0" },
        { typeof(OutlineData), 84, 4, false, "Color@0" },
        { typeof(PartyData), 85, 101, false, "Count@0, Ids@1, Names@21" },
        { typeof(PartyRequestData), 86, 16, false, "FromName@0" },
        { typeof(PickupData), 87, 5, false, "EntityId@0, Slot@4" },
        { typeof(PlayerIdData), 88, 8, false, "Id@0" },
        { typeof(PortalData), 89, 8, false, "Count@0, Max@4" },
        { typeof(PositionData), 90, 9, false, "Coordinates@0, Stopped@8" },
        { typeof(PrestigeData), 91, 1, false, "Prestige@0" },
        { typeof(ProxyData), 92, 4, false, "EntityId@0" },
        { typeof(PurchasedData), 93, 8, false, "ItemType@0, BankRow@2, CurrencyType@3, Cost@4" },
        { typeof(QuestActionData), 94, 1, false, "Action@0" },
        { typeof(QuestCompleteData), 95, 3, false, "Type@0, Phase@2" },
        { typeof(QuestData), 96, 2, false, "QuestType@0" },
        { typeof(QuestProgressData), 97, 23, false, "Type@0, Phase@2, _progress@3" },
        { typeof(RandomSeedData), 98, 4, false, "Seed@0" },
        { typeof(RankData), 99, 4, false, "Rank@0" },
        { typeof(ReloadData), 100, 4, false, "Type@0" },
        { typeof(ReportChatData), 101, 8, false, "Id@0" },
        { typeof(RewardShareData), 102, 5, false, "EntityId@0, RewardShare@4" },
        { typeof(RevealMapData), 103, 32, false, "MajorZone@0" },
        { typeof(ServerDamageData), 104, 2, false, "Damage@0" },
        { typeof(ServerHealData), 105, 2, false, "Amount@0" },
        { typeof(ServerStatusEffectsData), 106, 8, false, "StatusEffects@0" },
        { typeof(SfxData), 107, 2, false, "SfxId@0" },
        { typeof(ShopData), 108, 15, false, "Price@0, Item@4, CurrencyType@14" },
        { typeof(SpawnFromData), 109, 4, false, "Height@0" },
        { typeof(SplitData), 110, 9, false, "Count@0, Slot@8" },
        { typeof(StartData), 111, 0, true, "" },
        { typeof(StatusEffectsData), 112, 8, false, "StatusEffects@0" },
        { typeof(SwapData), 113, 16, false, "EntityIdA@0, SlotA@4, EntityIdB@8, SlotB@12" },
        { typeof(TextureData), 114, 1, false, "Index@0" },
        { typeof(TileData), 115, 11, false, "X@0, Y@2, Tile@4" },
        { typeof(TimeData), 116, 1, false, "Value@0" },
        { typeof(TradeActionData), 117, 5, false, "Version@0, Action@4" },
        { typeof(TradeChangeData), 118, 9, false, "Count@0, Index@8" },
        { typeof(TradeRequestData), 119, 24, false, "PlayerId@0, FromName@8" },
        { typeof(TradeParticipantsData), 120, 40, false, "EntityIdA@0, EntityIdB@4, NameA@8, NameB@24" },
        { typeof(TradeStateData), 121, 310, false, "Version@0, CanAcceptA@4, AcceptedA@5, CanAcceptB@6, AcceptedB@7, OfferA@8, OfferB@159" },
        { typeof(TravelData), 122, 16, false, "EntityId@0, Coordinates@4" },
        { typeof(TrueDamageData), 123, 2, false, "Damage@0" },
        { typeof(UseData), 124, 9, false, "Target@0, Slot@8" },
        { typeof(UsedData), 125, 2, false, "ObjectType@0" },
        { typeof(WardrobeActionData), 126, 16, false, "Action@0, Index@1, Type@2, Coords@4" },
        { typeof(WardrobeUpdateData), 127, 2, false, "UnlockedType@0" },
        { typeof(WeatherData), 128, 2, false, "Type@0, Intensity@1" },
    };

    /// <summary>
    /// Ties three totals together: the declared record count, the length of the definition array
    /// and the number of table rows. Adding a record without a row fails here, which matters
    /// because the theory below runs only for rows that exist and cannot notice an absent one.
    /// </summary>
    [Fact]
    public void Table_covers_every_registered_record()
    {
        // Both totals are held against `DataExtensions.RecordCount` and not against each other, so
        // a failure shows which side moved. With ids running from 0 to 128 in the table, the count
        // that satisfies the second check is 129.
        DataDefinition[] definitions = GameRecords.Definitions;
        Assert.Equal(DataExtensions.RecordCount, definitions.Length);
        Assert.Equal(DataExtensions.RecordCount, Table.Count);
    }

    /// <summary>
    /// Takes one table row per run. For `AcceptOfferData` it expects id 0, a wire size of 5, no
    /// zero-size flag, and the text "EntityId@0, Index@4": four bytes of entity id, then one byte
    /// of index. The assertions go from registration to id, sizes, handler and finally layout, and
    /// the first mismatch ends the run for that row, so a wrong id is reported before any layout
    /// difference.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Record_has_its_id_size_and_fields(Type record, int id, int size, bool zeroSize, string fields)
    {
        // Fetched before the `Data<T>` statics are sampled below, so whatever registration this
        // access performs has already happened when `Generated` is read. The array is used again
        // further down, indexed by the row's id.
        DataDefinition[] definitions = GameRecords.Definitions;
        // `Facts` is private and static, so both binding flags are required; the default lookup
        // sees public methods only and would return null. `MakeGenericMethod` closes it over the
        // row's record and throws if that type breaks the `unmanaged` constraint. The two nulls
        // passed to `Invoke` mean no instance and no arguments. The result comes back boxed, and
        // the cast works for whichever record was used because `RecordFacts` is not itself
        // generic.
        var facts = (RecordFacts)typeof(RecordTableTests).GetMethod(nameof(Facts), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(record).Invoke(null, null)!;

        // Checked first so that an undefined record is reported by name instead of as a puzzling
        // id or size mismatch. The handler check further down also fixes the array order: position
        // `id` must hold this record's definition, and its handler must be exactly `DataHandler<>`
        // closed over the record, since a derived handler type would not compare equal.
        Assert.True(facts.Generated, $"{record.Name} was not defined");
        Assert.Equal(id, facts.Type);
        Assert.Equal(size, facts.Size);
        Assert.Equal(zeroSize, facts.ZeroSize);
        Assert.Equal(typeof(DataHandler<>).MakeGenericType(record), definitions[id].GetHandler().GetType());

        // Wire size and storage size differ for records without fields: C# gives an empty struct
        // one byte, so `StartData` has wire size 0 but storage size 1. For the others the two must
        // agree, which leaves no room for trailing padding. The fields are joined into one string
        // in the order the layout lists them, so a renamed, moved, added or reordered field fails,
        // private ones such as `_a` included. A record without fields joins to the empty string
        // used in its row.
        RecordLayout layout = RecordLayout.Of(record)!;
        Assert.Equal(RecordLayoutKind.Explicit, layout.Kind);
        Assert.Equal(zeroSize ? 1 : size, layout.StorageSize);
        string actual = string.Join(", ", layout.Fields.Select(f => $"{f.Name}@{f.Offset}"));
        Assert.Equal(fields, actual);
    }

    /// <summary>
    /// Carries the four statics out of the reflected call as one value. Being nested but not
    /// generic, it gives the caller a single type to unbox to for all records.
    /// </summary>
    private readonly record struct RecordFacts(bool Generated, int Type, int Size, bool ZeroSize);

    /// <summary>
    /// Reads the statics with an ordinary typed access, so the only name looked up by reflection is
    /// that of this method, and that through `nameof`. The `unmanaged` constraint limits the
    /// records the theory can pass: a struct holding a reference would be refused when the method
    /// is closed.
    /// </summary>
    private static RecordFacts Facts<T>()
        where T : unmanaged => new(Data<T>.Generated, Data<T>.Type, Data<T>.Size, Data<T>.ZeroSize);
}
