/*
 * Derives a hash and a set of byte-swap positions for each game record from hand-written layout
 * lines, then compares them with what the compiled records produce. `SharedLayouts` indexes the
 * lines by name and walks a record recursively, descending into nested structures, to yield either
 * the hash factors or the absolute offsets of multi-byte scalars. `SharedLayoutTests` multiplies
 * the factors into hashes and compares them with `ApplyHash`, per record and for the whole chain,
 * and reverses the scalars in a byte pattern to compare with `EndianBlit<T>.Swap`. The expected
 * side never reads the C# declarations, so an error there cannot hide itself.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Ixen.Game.Shared;
using Quarn.Model.Data;

namespace Quarn.Model.Tests.Data;

/// <summary>
/// The record layouts the game server shares with us, transcribed by hand: what the data hash and the byte
/// swap must see of every record, nested structure and enumeration. A record line reads
/// "Name size: offset field kind; ...", with "-" for a record that declares no size; a kind is a leaf
/// (uint8 ... float64, bool, char16), an inline array "leaf[count]", a structure or an enumeration named
/// by another line; an enumeration line reads "Name = underlying leaf".
/// </summary>
internal static class SharedLayouts
{
    /// <summary>
    /// Lines are found by name, so their order here is free; the definition order is kept in
    /// `RecordOrder`. Each name may appear once, and each kind that is not a leaf needs a line of
    /// its own. This field must stay above `s_byName`: static initializers run in textual order,
    /// and the dictionary would otherwise be built from null.
    /// </summary>
    public static readonly string[] Lines =
    [
        "AcceptOfferData 5: 0 EntityId uint32; 4 Index uint8",
        "ActivateData 4: 0 EntityId uint32",
        "ArmorData 4: 0 Armor int32",
        "AttackInputData 8: 0 Target Vec2",
        "AttackOutputData 22: 0 Coordinates Vec2; 8 TargetCoordinates Vec2; 16 Damage uint16; 18 AttackReference uint16; 20 AttackIndex uint8; 21 Flags AttackFlags",
        "BadgeData 4: 0 Type BadgeType",
        "BankInfoData 12: 0 Rows int32; 4 HonorRows int32; 8 MaxRows int32",
        "BankLoadData 4: 0 EntityId uint32",
        "BankPurchaseResultData -: ",
        "BankPurchaseRowData 5: 0 EntityId uint32; 4 CurrencyType CurrencyType",
        "BankRowData 104: 0 Row int32; 4 _a Inventory; 54 _b Inventory",
        "BlessingActionData 3: 0 Action BlessingAction; 1 IndexA uint8; 2 IndexB uint8",
        "BlessingsData 19: 0 SlotCount uint8; 1 RelativeBlessings uint8[9]; 10 Counts uint8[9]",
        "Chat128Data 258: 0 Type ChatType; 1 Message String128",
        "Chat16Data 33: 0 Type ChatType; 1 Message String16",
        "Chat256Data 514: 0 Type ChatType; 1 Message String256",
        "Chat32Data 65: 0 Type ChatType; 1 Message String32",
        "Chat512Data 1026: 0 Type ChatType; 1 Message String512",
        "Chat64Data 130: 0 Type ChatType; 1 Message String64",
        "Chat8Data 17: 0 Type ChatType; 1 Message String8",
        "ChatIdData 8: 0 Id int64",
        "ChatOwnerData 24: 0 Id uint32; 4 Type uint16; 8 Name NameData",
        "ChatTokenNameData 16: 0 Name NameData",
        "ChatTokenString128Data 256: 0 Value String128",
        "ChatTokenString16Data 32: 0 Value String16",
        "ChatTokenString256Data 512: 0 Value String256",
        "ChatTokenString32Data 64: 0 Value String32",
        "ChatTokenString512Data 1024: 0 Value String512",
        "ChatTokenString64Data 128: 0 Value String64",
        "ChatTokenTypeData 2: 0 Type uint16",
        "CompassData 4: 0 EntityId uint32",
        "ConsumeData 9: 0 Target Vec2; 8 Slot uint8",
        "ConsumedData 10: 0 Target Vec2; 8 ItemType uint16",
        "ControlData 4: 0 EntityId uint32",
        "CurrencyData 5: 0 Change int32; 4 Type CurrencyType",
        "DamageData 2: 0 Damage uint16",
        "DeadData 3: 0 TombstoneType uint16; 2 PlayerSpectating bool",
        "DeathData 48: 0 KillerName NameData; 16 Experience uint64; 24 KillerType uint16; 26 Level uint8; 27 DeathType DeathType; 28 SecondsPlayed int64; 36 Honor uint64; 44 EarnedHonor int32",
        "DeathNoteData 32: 0 Message String16",
        "DisconnectCancelData 1: ",
        "DisconnectData 1: 0 Reason DisconnectReason",
        "DisconnectStartData 1: ",
        "DiscoveredLocationData 4: 0 LocationId int32",
        "DropData 1: 0 Slot uint8",
        "EffectData 2: 0 Type EffectType; 1 Color ColorType",
        "EffectTargetedData 6: 0 Type EffectType; 1 Color ColorType; 2 TargetEntityId uint32",
        "EmoteData 2: 0 EmoteType uint16",
        "ExperienceData 8: 0 Experience uint64",
        "ExpSourceData 8: 0 EntityId uint32; 4 Experience uint32",
        "ForceData 1: 0 Magnitude uint8",
        "ForceSpeedData 3: 0 Magnitude uint8; 2 Speed uint8",
        "GestureData 2: 0 GestureType uint16",
        "GlobalLightData 4: 0 Color ColorValue",
        "GoldPouchData 8: 0 Gold int64",
        "GotoData 8: 0 Coordinates Vec2",
        "HatData 3: 0 HatType uint16; 2 Template bool",
        "HealData 2: 0 Amount uint16",
        "HealthData 4: 0 Health int32",
        "HitIdData 4: 0 EntityId uint32",
        "HitStartData 4: 0 AttackId uint32",
        "HomeCancelData 1: ",
        "HomeStartData 1: ",
        "HonorData 8: 0 Honor uint64",
        "IgnoreUpdateData 25: 0 Add bool; 1 PlayerId int64; 9 Name NameData",
        "InteractData 4: 0 EntityId uint32",
        "Inventory0Data 50: 0 Inventory Inventory",
        "Inventory1Data 50: 0 Inventory Inventory",
        "Inventory2Data 50: 0 Inventory Inventory",
        "Inventory3Data 50: 0 Inventory Inventory",
        "ItemData 10: 0 ItemValue ItemValue",
        "KilledEnemyData 4: 0 EntityId uint32",
        "KillerData 6: 0 EntityId uint32; 4 ObjectType ObjectTypeData",
        "LevelData 1: 0 Level uint8",
        "LootData -: ",
        "MaintenanceData 8: 0 EpochUtc int64",
        "MapInfoData 92: 0 WorldName NameData; 16 FileName String32; 80 MapSize Int2; 88 Flags MapFlags",
        "MaxArmorData 4: 0 MaxArmor int32",
        "MaxHealthData 4: 0 MaxHealth int32",
        "MerchantData 90: 0 Data uint8[90]",
        "MoveData 2: 0 AngleIndex uint8; 1 MagnitudeIndex uint8",
        "NameData 16: 0 Characters uint8[16]",
        "NotificationData 134: 0 IconType uint16; 2 Duration uint16; 4 SfxId uint16; 6 Message String64",
        "ObjectTypeData 2: 0 ObjectType uint16",
        "OtherData 1: 0 Index uint8",
        "OutlineData 4: 0 Color ColorValue",
        "PartyData 101: 0 Count uint8; 1 Ids PartyIds; 21 Names PartyNames",
        "PartyRequestData 16: 0 FromName NameData",
        "PickupData 5: 0 EntityId uint32; 4 Slot uint8",
        "PlayerIdData 8: 0 Id int64",
        "PortalData 8: 0 Count int32; 4 Max int32",
        "PositionData 9: 0 Coordinates Vec2; 8 Stopped bool",
        "PrestigeData 1: 0 Prestige uint8",
        "ProxyData 4: 0 EntityId uint32",
        "PurchasedData 8: 0 ItemType uint16; 2 BankRow bool; 3 CurrencyType CurrencyType; 4 Cost int32",
        "QuestActionData 1: 0 Action QuestAction",
        "QuestCompleteData 3: 0 Type uint16; 2 Phase uint8",
        "QuestData 2: 0 QuestType uint16",
        "QuestProgressData 23: 0 Type uint16; 2 Phase uint8; 3 _progress int32[5]",
        "RandomSeedData 4: 0 Seed int32",
        "RankData 4: 0 Rank RankType",
        "ReloadData 4: 0 Type ReloadType",
        "ReportChatData 8: 0 Id int64",
        "RevealMapData 32: 0 MajorZone String16",
        "RewardShareData 5: 0 EntityId uint32; 4 RewardShare uint8",
        "ServerDamageData 2: 0 Damage uint16",
        "ServerHealData 2: 0 Amount uint16",
        "ServerStatusEffectsData 8: 0 StatusEffects StatusEffects",
        "SfxData 2: 0 SfxId uint16",
        "ShopData 15: 0 Price int32; 4 Item ItemValue; 14 CurrencyType CurrencyType",
        "SpawnFromData 4: 0 Height float32",
        "SplitData 9: 0 Count int64; 8 Slot uint8",
        "StartData 1: ",
        "StatusEffectsData 8: 0 StatusEffects StatusEffects",
        "SwapData 16: 0 EntityIdA uint32; 4 SlotA int32; 8 EntityIdB uint32; 12 SlotB int32",
        "TextureData 1: 0 Index uint8",
        "TileData 11: 0 X uint16; 2 Y uint16; 4 Tile Tile",
        "TimeData 1: 0 Value uint8",
        "TradeActionData 5: 0 Version int32; 4 Action TradeAction",
        "TradeChangeData 9: 0 Count int64; 8 Index uint8",
        "TradeParticipantsData 40: 0 EntityIdA uint32; 4 EntityIdB uint32; 8 NameA NameData; 24 NameB NameData",
        "TradeRequestData 24: 0 PlayerId int64; 8 FromName NameData",
        "TradeStateData 310: 0 Version int32; 4 CanAcceptA bool; 5 AcceptedA bool; 6 CanAcceptB bool; 7 AcceptedB bool; 8 OfferA TradeOffer; 159 OfferB TradeOffer",
        "TravelData 16: 0 EntityId uint32; 4 Coordinates Int2",
        "TrueDamageData 2: 0 Damage uint16",
        "UseData 9: 0 Target Vec2; 8 Slot uint8",
        "UsedData 2: 0 ObjectType uint16",
        "WardrobeActionData 16: 0 Action WardrobeAction; 1 Index uint8; 2 Type uint16; 4 Coords Int2",
        "WardrobeUpdateData 2: 0 UnlockedType uint16",
        "WeatherData 2: 0 Type WeatherType; 1 Intensity uint8",
        "ColorValue 4: 0 R uint8; 1 G uint8; 2 B uint8; 3 A uint8",
        "Inventory 50: 0 Data uint8[50]",
        "ItemValue 10: 0 Type uint16; 2 Count int64",
        "PartyIds 20: 0 Ids uint32[5]",
        "PartyNames 80: 0 Data uint8[80]",
        "String128 256: 0 Characters char16[128]",
        "String16 32: 0 Characters char16[16]",
        "String256 512: 0 Characters char16[256]",
        "String32 64: 0 Characters char16[32]",
        "String512 1024: 0 Characters char16[512]",
        "String64 128: 0 Characters char16[64]",
        "String8 16: 0 Characters char16[8]",
        "Tile 7: 0 GroundType uint16; 2 ObjectType uint16; 4 CeilingType uint16; 6 Darkness uint8",
        "TradeOffer 151: 0 Length uint8; 1 Data uint8[150]",
        "AttackFlags = uint8",
        "BadgeType = int32",
        "BlessingAction = uint8",
        "ChatType = uint8",
        "ColorType = uint8",
        "CurrencyType = uint8",
        "DeathType = uint8",
        "DisconnectReason = uint8",
        "EffectType = uint8",
        "MapFlags = uint32",
        "QuestAction = uint8",
        "RankType = int32",
        "ReloadType = int32",
        "StatusEffects = uint64",
        "TradeAction = uint8",
        "WardrobeAction = uint8",
        "WeatherType = uint8",
        "Vec2 8: 0 X float32; 4 Y float32",
        "Int2 12: 0 X int32; 4 Y int32",
    ];

    /// <summary>The 129 records in the order the game defines them.</summary>
    public static readonly string[] RecordOrder =
    [
        "AcceptOfferData", "ActivateData", "ArmorData", "AttackOutputData", "AttackInputData", "BadgeData", "BankInfoData",
        "BankLoadData", "BankPurchaseRowData", "BankPurchaseResultData", "BankRowData", "BlessingsData", "BlessingActionData",
        "ChatIdData", "ChatOwnerData", "ChatTokenNameData", "ChatTokenString16Data", "ChatTokenString32Data",
        "ChatTokenString64Data", "ChatTokenString128Data", "ChatTokenString256Data", "ChatTokenString512Data",
        "ChatTokenTypeData", "Chat8Data", "Chat16Data", "Chat32Data", "Chat64Data", "Chat128Data", "Chat256Data",
        "Chat512Data", "CompassData", "ConsumeData", "ConsumedData", "ControlData", "CurrencyData", "DamageData", "DeadData",
        "DeathData", "DeathNoteData", "DisconnectData", "DisconnectCancelData", "DisconnectStartData",
        "DiscoveredLocationData", "DropData", "EffectData", "EffectTargetedData", "EmoteData", "ExperienceData",
        "ExpSourceData", "ForceData", "ForceSpeedData", "GestureData", "GlobalLightData", "GoldPouchData", "GotoData",
        "HatData", "HealData", "HealthData", "HitIdData", "HitStartData", "HomeCancelData", "HomeStartData", "HonorData",
        "IgnoreUpdateData", "InteractData", "Inventory0Data", "Inventory1Data", "Inventory2Data", "Inventory3Data",
        "ItemData", "KilledEnemyData", "KillerData", "LevelData", "LootData", "MaintenanceData", "MapInfoData",
        "MaxArmorData", "MaxHealthData", "MoveData", "MerchantData", "NameData", "NotificationData", "ObjectTypeData",
        "OtherData", "OutlineData", "PartyData", "PartyRequestData", "PickupData", "PlayerIdData", "PortalData",
        "PositionData", "PrestigeData", "ProxyData", "PurchasedData", "QuestActionData", "QuestCompleteData", "QuestData",
        "QuestProgressData", "RandomSeedData", "RankData", "ReloadData", "ReportChatData", "RewardShareData",
        "RevealMapData", "ServerDamageData", "ServerHealData", "ServerStatusEffectsData", "SfxData", "ShopData",
        "SpawnFromData", "SplitData", "StartData", "StatusEffectsData", "SwapData", "TextureData", "TileData", "TimeData",
        "TradeActionData", "TradeChangeData", "TradeRequestData", "TradeParticipantsData", "TradeStateData", "TravelData",
        "TrueDamageData", "UseData", "UsedData", "WardrobeActionData", "WardrobeUpdateData", "WeatherData",
    ];

    /// <summary>
    /// The key is the text before the first space or colon, which fits both line forms:
    /// "AcceptOfferData 5: ..." gives `AcceptOfferData`, and "AttackFlags = uint8" gives
    /// `AttackFlags`. A repeated name makes `ToDictionary` throw, so the class fails to initialize
    /// instead of silently preferring one line.
    /// </summary>
    private static readonly Dictionary<string, string> s_byName = Lines.ToDictionary(
        static line => line[..line.IndexOfAny([' ', ':'])],
        static line => line);

    /// <summary>The record's factors in walk order: the values each hash step adds, before K + 2 × value.</summary>
    public static List<long> Factors(string record)
    {
        // For `AcceptOfferData` the walk yields 5, 0, 10, 4, 6: the size, then offset 0 with the
        // code of uint32, then offset 4 with the code of uint8. A name without a line throws from
        // the dictionary lookup.
        List<long> factors = [];
        AddStructure(record, factors);
        return factors;
    }

    /// <summary>Every multi-byte scalar of the record, as (offset, width): what the byte swap reverses.</summary>
    public static List<(int Offset, int Width)> Scalars(string record)
    {
        // The walk starts at offset 0, so the results are positions within the record.
        // `AcceptOfferData` gives only (0, 4), since its `Index` is a single byte and has nothing
        // to reverse.
        List<(int, int)> scalars = [];
        AddScalars(record, 0, scalars);
        return scalars;
    }

    /// <summary>
    /// Answers true for nested structures and enumerations as well, because their lines share the
    /// same dictionary.
    /// </summary>
    public static bool IsListed(string name) => s_byName.ContainsKey(name);

    /// <summary>
    /// Appends the size and then the fields of one structure, whether it is the record itself or
    /// something nested in it. The recursion through `AddKind` ends because the lines form no
    /// cycle; a structure that contained itself would never finish.
    /// </summary>
    private static void AddStructure(string name, List<long> factors)
    {
        (int? size, List<(int Offset, string Kind)> fields) = Structure(name);
        // A structure without a declared size still contributes a factor, the value 0, which is
        // not the same as a declared size of 1. `LootData` yields 0 and `StartData` yields 1, so
        // their hashes differ although neither has fields.
        factors.Add(size ?? 0);
        foreach ((int offset, string kind) in fields)
        {
            // The offset is relative to the structure being walked, not to the record. In
            // `ShopData` the item sits at 4 and its `Count` at 2 within `ItemValue`, and the
            // factor added for `Count` is 2, not 6. `AddScalars` does the opposite and accumulates
            // offsets.
            factors.Add(offset);
            AddKind(kind, factors);
        }
    }

    /// <summary>
    /// Sorts a kind into array, leaf, enumeration or structure, in that order. The leaf test has to
    /// come before the dictionary lookup, because names such as uint8 have no line and the lookup
    /// would throw.
    /// </summary>
    private static void AddKind(string kind, List<long> factors)
    {
        int bracket = kind.IndexOf('[', StringComparison.Ordinal);
        if (bracket > 0)
        {
            // Count first, then element code: "uint8[9]" adds 9 and 6. The range stops one
            // character early to drop the closing bracket. Array elements must be leaves, as
            // `Leaf` throws for a structure or enumeration name.
            factors.Add(int.Parse(kind[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture));
            factors.Add(Leaf(kind[..bracket]).Code);
        }
        else if (TryLeaf(kind, out (int Code, int Width) leaf))
        {
            factors.Add(leaf.Code);
        }
        else if (s_byName[kind].Contains(" = ", StringComparison.Ordinal))
        {
            // An enumeration counts as its underlying leaf and its name leaves no trace. This is
            // why `AcceptOfferData`, ending in a uint8, and `BankPurchaseRowData`, ending in
            // `CurrencyType`, have the same factors and the same hash.
            factors.Add(Leaf(Underlying(kind)).Code);
        }
        else
        {
            // A nested structure has no code of its own; its size and fields follow directly after
            // the offset. `AttackInputData` thus yields 8, 0 and then 8, 0, 13, 4, 13 for its
            // `Vec2`.
            AddStructure(kind, factors);
        }
    }

    /// <summary>
    /// `start` is the position of this structure within the outermost record, so the offsets
    /// collected stay absolute at any depth. In `ShopData`, `ItemValue` begins at 4, which gives
    /// (4, 2) for its `Type` and (6, 8) for its `Count`.
    /// </summary>
    private static void AddScalars(string name, int start, List<(int, int)> scalars)
    {
        foreach ((int offset, string kind) in Structure(name).Fields)
        {
            int at = start + offset;
            int bracket = kind.IndexOf('[', StringComparison.Ordinal);
            if (bracket > 0)
            {
                int count = int.Parse(kind[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);
                int width = Leaf(kind[..bracket]).Width;
                // Each array element is reversed on its own, not the array as a whole. `_progress`
                // in `QuestProgressData` is int32[5] at offset 3 and gives width 4 at 3, 7, 11, 15
                // and 19. The width test keeps byte arrays from adding anything.
                for (int i = 0; i < count && width > 1; i++)
                {
                    scalars.Add((at + (i * width), width));
                }
            }
            else if (TryLeaf(kind, out (int Code, int Width) leaf) || (s_byName[kind].Contains(" = ", StringComparison.Ordinal) && TryLeaf(Underlying(kind), out leaf)))
            {
                // `leaf` comes either from the kind itself or, for an enumeration, from its
                // underlying type, so `StatusEffects` counts as eight bytes while `AttackFlags` is
                // skipped as one.
                if (leaf.Width > 1)
                {
                    scalars.Add((at, leaf.Width));
                }
            }
            else
            {
                // Passes the accumulated position, not the local offset; otherwise scalars of a
                // nested structure would land at the start of the record.
                AddScalars(kind, at, scalars);
            }
        }
    }

    /// <summary>
    /// Parses a structure line on each call. It must not be given an enumeration: such a line has
    /// no colon, and the slice for the size would throw.
    /// </summary>
    private static (int? Size, List<(int Offset, string Kind)> Fields) Structure(string name)
    {
        string line = s_byName[name];
        int colon = line.IndexOf(':', StringComparison.Ordinal);
        string size = line[(name.Length + 1)..colon];
        List<(int, string)> fields = [];
        // Removing empty entries lets a line such as "StartData 1: " produce an empty field list;
        // without it the blank remainder would reach `int.Parse` and throw.
        foreach (string field in line[(colon + 1)..].Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // A field splits into offset, name and kind. The name in the middle is not read, so
            // neither the hash nor the swap positions depend on it.
            string[] parts = field.Split(' ');
            fields.Add((int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), parts[2]));
        }

        // "-" becomes null, which keeps "declares no size" apart from a real number until
        // `AddStructure` turns it into 0.
        return (size == "-" ? null : int.Parse(size, System.Globalization.CultureInfo.InvariantCulture), fields);
    }

    private static string Underlying(string enumeration) => s_byName[enumeration].Split(" = ")[1];

    /// <summary>
    /// For places where only a leaf is valid. Throwing with the kind's name stops a mistyped kind
    /// from entering the hash as code 0.
    /// </summary>
    private static (int Code, int Width) Leaf(string kind) =>
        TryLeaf(kind, out (int Code, int Width) leaf) ? leaf : throw new KeyNotFoundException(kind);

    /// <summary>
    /// Maps a leaf name to the code that enters the hash and the width in bytes that drives the
    /// swap. The codes are part of the hash: altering one changes the result for each record that
    /// contains that leaf.
    /// </summary>
    private static bool TryLeaf(string kind, out (int Code, int Width) leaf)
    {
        leaf = kind switch
        {
            "bool" => (3, 1),
            "char16" => (4, 2),
            "int8" => (5, 1),
            "uint8" => (6, 1),
            "int16" => (7, 2),
            "uint16" => (8, 2),
            "int32" => (9, 4),
            "uint32" => (10, 4),
            "int64" => (11, 8),
            "uint64" => (12, 8),
            "float32" => (13, 4),
            "float64" => (14, 8),
            _ => (0, 0),
        };
        // Code 0 marks a name that matched no leaf, so a real leaf can never be given that code.
        return leaf.Code != 0;
    }
}

/// <summary>
/// The data hash and the byte swap of every game record against the shared layouts above, so that the value a
/// game server checks before it lets the client in is derived from the layouts and not from our declarations.
/// </summary>
public sealed class SharedLayoutTests
{
    /// <summary>
    /// Derivation: start at 1; for each of the 129 records multiply by K + 2 × v (K = 0x6A09E667, modulo 2^64) for
    /// every v of <see cref="SharedLayouts.Factors"/>: its declared size (0 when it declares none), then per field
    /// in offset order the offset and the kind code, an inline array's count and element code, or a nested
    /// structure's own size and fields. <see cref="Full_chain_hash_is_the_product_of_the_shared_layouts"/> redoes
    /// this product from the transcribed lines.
    /// </summary>
    internal const long PinnedHash = -7796103267804228069;

    /// <summary>
    /// K is odd and 2 × v is even, so each factor is odd. A product of odd numbers stays odd modulo
    /// 2^64, which means the running hash can never collapse to zero.
    /// </summary>
    private const long K = 0x6A09E667;

    /// <summary>
    /// Small cases that can be checked by hand. `LootData` has the single factor 0 and hashes to K
    /// itself, while `StartData` has the single factor 1 and hashes to K + 2, hence the final
    /// digits 667 and 669. The values are typed `ulong` because some of them, such as the one for
    /// `BadgeData`, exceed the range of `long`.
    /// </summary>
    public static TheoryData<string, ulong> WorkedValues => new()
    {
        { "AcceptOfferData", 0x21618204EA1749D9 },
        { "BankPurchaseRowData", 0x21618204EA1749D9 },
        { "StartData", 0x000000006A09E669 },
        { "LootData", 0x000000006A09E667 },
        { "BadgeData", 0xBB385697ADF815E1 },
        { "AttackInputData", 0x3E6101FFBC7021AF },
        { "Chat16Data", 0xEDAA7CA3F7E7166D },
    };

    [Fact]
    public void Every_record_is_transcribed_once()
    {
        // The length and the distinct count are both needed: a name entered twice in place of
        // another would keep the length at 129 but lower the distinct count to 128.
        Assert.Equal(129, SharedLayouts.RecordOrder.Length);
        Assert.Equal(129, SharedLayouts.RecordOrder.Distinct().Count());
        Assert.All(SharedLayouts.RecordOrder, static name => Assert.True(SharedLayouts.IsListed(name), name));
    }

    [Theory]
    [MemberData(nameof(WorkedValues))]
    public void Worked_values_hold_for_the_table_and_for_the_game_records(string record, ulong expected)
    {
        // The transcribed lines are checked before the compiled record, so a failure on the first
        // assertion points to the lines or the walk, and one on the second to the declaration. The
        // cast keeps the bits and may turn the value negative.
        Assert.Equal(unchecked((long)expected), TableHash(record));
        Assert.Equal(unchecked((long)expected), RecordHash(RecordType(record)));
    }

    [Fact]
    public void Every_record_hashes_as_its_shared_layout()
    {
        // Names are collected so that one run reports all differing records. The full-chain test
        // can only tell that something differs; this one tells where.
        List<string> wrong = [];
        foreach (string record in SharedLayouts.RecordOrder)
        {
            long expected = TableHash(record);
            long actual = RecordHash(RecordType(record));
            if (expected != actual)
            {
                wrong.Add(record);
            }
        }

        Assert.True(wrong.Count == 0, "Differ from the shared layouts: " + string.Join(", ", wrong));
    }

    [Fact]
    public void Full_chain_hash_is_the_product_of_the_shared_layouts()
    {
        // One product runs through all the records and is not reset between them, unlike in
        // `TableHash`.
        long derived = 1;
        foreach (string record in SharedLayouts.RecordOrder)
        {
            foreach (long value in SharedLayouts.Factors(record))
            {
                // Wrapping is intended: K is close to 2^31, so the product already leaves 64 bits
                // at the third factor. `unchecked` keeps that from throwing whatever the project's
                // overflow setting.
                derived = unchecked(derived * (K + (2 * value)));
            }
        }

        // The same chain taken from the compiled side: each definition updates the running value
        // through the `ref` argument.
        long built = 1;
        foreach (DataDefinition definition in GameRecords.Definitions)
        {
            definition.ApplyHash(ref built);
        }

        // Both products are held against the constant, so changing the lines and the declarations
        // together still fails until `PinnedHash` is updated too.
        Assert.Equal(PinnedHash, derived);
        Assert.Equal(PinnedHash, built);
    }

    [Fact]
    public unsafe void Every_record_swaps_exactly_the_multibyte_scalars_of_its_shared_layout()
    {
        List<string> wrong = [];
        foreach (string record in SharedLayouts.RecordOrder)
        {
            Type type = RecordType(record);
            // This is the size in memory, so a record without fields still gets a buffer of one
            // byte. The swap writes through a raw pointer with no bounds check, and the buffer
            // must therefore cover the whole struct.
            int size = RuntimeHelpers.SizeOf(type.TypeHandle);
            // Bytes count up from 1 and wrap after 255, so any eight neighbours differ and
            // reversing a scalar always shows. For `AcceptOfferData`, 1 2 3 4 5 must become 4 3 2
            // 1 5.
            byte[] original = [.. Enumerable.Range(0, size).Select(static i => (byte)(i + 1))];
            byte[] expected = (byte[])original.Clone();
            foreach ((int offset, int width) in SharedLayouts.Scalars(record))
            {
                Array.Reverse(expected, offset, width);
            }

            byte[] actual = (byte[])original.Clone();
            // `byte` in the `nameof` only supplies a type argument for naming the field; the value
            // is read from the type closed over the record. A null delegate leaves the bytes as
            // they are, which passes only when the layout lists no multi-byte scalar.
            var swap = (SwapDelegate?)typeof(EndianBlit<>).MakeGenericType(type)
                .GetField(nameof(EndianBlit<byte>.Swap), BindingFlags.Public | BindingFlags.Static)!.GetValue(null);
            // Pins the array so that the garbage collector cannot move it while the delegate
            // writes through the pointer.
            fixed (byte* pointer = actual)
            {
                swap?.Invoke(pointer);
            }

            // Comparing the whole buffer catches a scalar that was missed as well as a byte that
            // should have been left alone.
            if (!expected.AsSpan().SequenceEqual(actual))
            {
                wrong.Add(record);
            }
        }

        Assert.True(wrong.Count == 0, "Differ from the shared layouts: " + string.Join(", ", wrong));
    }

    /// <summary>
    /// Hashes one record alone by starting again from 1, so that a difference can be traced to that
    /// record and not to those before it.
    /// </summary>
    private static long TableHash(string record)
    {
        long hash = 1;
        foreach (long value in SharedLayouts.Factors(record))
        {
            hash = unchecked(hash * (K + (2 * value)));
        }

        return hash;
    }

    private static long RecordHash(Type type)
    {
        // Builds a fresh definition for the type instead of looking it up in
        // `GameRecords.Definitions`, so the result does not depend on the record's position there.
        // `Activator` needs a public parameterless constructor.
        var definition = (DataDefinition)Activator.CreateInstance(typeof(DataDefinition<>).MakeGenericType(type))!;
        long hash = 1;
        definition.ApplyHash(ref hash);
        return hash;
    }

    /// <summary>
    /// Searches the assembly that holds `AcceptOfferData`. `throwOnError` makes a name with no
    /// matching type fail at the lookup, with that name in the error, instead of passing null to
    /// the reflection calls.
    /// </summary>
    private static Type RecordType(string record) =>
        typeof(AcceptOfferData).Assembly.GetType("Quarn.Model.Data." + record, throwOnError: true)!;
}
