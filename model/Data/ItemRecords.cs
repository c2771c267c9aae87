/*
 * Defines fixed-layout value records, the larger ones built by embedding smaller blocks: a bank
 * row holds two inventories and a trade state two offers. Plain records store their constructor
 * arguments unchecked. The records with slots add get and set methods over their storage, and
 * their indexers only forward to these. Treatment of a bad index differs: BlessingsData ignores
 * it, while QuestProgressData throws. Setters change the instance they are called on, so a change
 * made to a copy does not reach the source. Offsets and sizes rest on the widths of the embedded
 * types and must change with them.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Model.Data;

// Belongings and progress: equipment and inventories, ground items, bank, shops, merchants, trade,
// blessings, quests and the wardrobe.

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct BankLoadData(uint entityId)
{
    [FieldOffset(0)] public uint EntityId = entityId;
}

/// <summary>Result signal of a bank row purchase, without payload; it declares no size.</summary>
[StructLayout(LayoutKind.Explicit)]
public struct BankPurchaseResultData;

[StructLayout(LayoutKind.Explicit, Size = 10)]
public struct ItemData(ItemValue itemValue)
{
    /// <summary>
    /// Takes all 10 bytes; the same width per item is what the 50-byte inventories, the bank row
    /// and the shop entry are laid out around.
    /// </summary>
    [FieldOffset(0)] public ItemValue ItemValue = itemValue;
}

[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct QuestActionData(QuestAction action)
{
    [FieldOffset(0)] public QuestAction Action = action;
}

[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct QuestData(ushort questType)
{
    [FieldOffset(0)] public ushort QuestType = questType;
}

[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct WardrobeUpdateData(ushort unlockedType)
{
    [FieldOffset(0)] public ushort UnlockedType = unlockedType;
}

/// <summary>The five equipped items of a character, or the contents of a container.</summary>
[StructLayout(LayoutKind.Explicit, Size = 50)]
public struct Inventory0Data
{
    [FieldOffset(0)] public Inventory Inventory;

    /// <summary>
    /// Assignment copies all 50 bytes, so later changes to the caller's inventory do not reach the
    /// record.
    /// </summary>
    public Inventory0Data(Inventory inventory) => Inventory = inventory;

    /// <summary>
    /// Taking the argument by reference saves one copy of the 50 bytes at the call; the record
    /// still ends up with a copy of its own, and the caller's variable is only read.
    /// </summary>
    public Inventory0Data(ref Inventory inventory) => Inventory = inventory;
}

/// <summary>Slots 0-4 of the controlled character's main inventory.</summary>
[StructLayout(LayoutKind.Explicit, Size = 50)]
public struct Inventory1Data
{
    [FieldOffset(0)] public Inventory Inventory;

    public Inventory1Data(Inventory inventory) => Inventory = inventory;

    public Inventory1Data(ref Inventory inventory) => Inventory = inventory;
}

/// <summary>Slots 5-9 of the controlled character's main inventory.</summary>
[StructLayout(LayoutKind.Explicit, Size = 50)]
public struct Inventory2Data
{
    [FieldOffset(0)] public Inventory Inventory;

    public Inventory2Data(Inventory inventory) => Inventory = inventory;

    public Inventory2Data(ref Inventory inventory) => Inventory = inventory;
}

/// <summary>Slots 10-14 of the controlled character's main inventory.</summary>
[StructLayout(LayoutKind.Explicit, Size = 50)]
public struct Inventory3Data
{
    [FieldOffset(0)] public Inventory Inventory;

    public Inventory3Data(Inventory inventory) => Inventory = inventory;

    public Inventory3Data(ref Inventory inventory) => Inventory = inventory;
}

/// <summary>
/// Three independent counts; nothing here checks that the rows stay within MaxRows.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 12)]
public struct BankInfoData(int rows, int honorRows, int maxRows)
{
    [FieldOffset(0)] public int Rows = rows;
    [FieldOffset(4)] public int HonorRows = honorRows;
    [FieldOffset(8)] public int MaxRows = maxRows;
}

/// <summary>One row of ten bank slots: slots 0-4 in the first block, 5-9 in the second.</summary>
[StructLayout(LayoutKind.Explicit, Size = Size)]
public struct BankRowData
{
    /// <summary>
    /// Slots in the whole row, not in one block; the accessors split them by Inventory.ItemLength
    /// instead.
    /// </summary>
    public const int ItemLength = 10;
    /// <summary>
    /// Row number plus two inventories: 4 + 50 + 50 = 104.
    /// </summary>
    public const int Size = 104;

    [FieldOffset(0)] public int Row;
    [FieldOffset(4)] private Inventory _a;
    /// <summary>
    /// Starts at 4 + 50 = 54, directly after the first block. Both blocks are private, so outside
    /// code reaches items through the slot methods and does not need to know about the split.
    /// </summary>
    [FieldOffset(54)] private Inventory _b;

    /// <summary>
    /// Leaves both item blocks as zero bytes, for a row that is filled slot by slot afterwards.
    /// </summary>
    public BankRowData(int row) => Row = row;

    public BankRowData(int row, ItemValue i0, ItemValue i1, ItemValue i2, ItemValue i3, ItemValue i4,
        ItemValue i5, ItemValue i6, ItemValue i7, ItemValue i8, ItemValue i9)
    {
        Row = row;
        // The argument order is the slot order: i0 to i4 become slots 0 to 4 here, and i5 to i9
        // become slots 5 to 9 in the second block.
        _a = new Inventory(i0, i1, i2, i3, i4);
        _b = new Inventory(i5, i6, i7, i8, i9);
    }

    /// <summary>Slot 0 to 9; callers keep to the range.</summary>
    public ItemValue this[int index]
    {
        readonly get => GetItemValue(index);
        set => SetItemValue(index, value);
    }

    /// <summary>
    /// The second block counts from 0 again, so the length of the first is taken off: slot 3 reads
    /// _a[3], slot 7 reads _b[2]. There is no range check here; an index of 10 or a negative one is
    /// passed on to the inventory's own indexer.
    /// </summary>
    public readonly ItemValue GetItemValue(int index) => index < Inventory.ItemLength ? _a[index] : _b[index - Inventory.ItemLength];

    public void SetItemValue(int index, ItemValue value)
    {
        // Must split at the same point as GetItemValue, or a value written to a slot would be read
        // back from another one.
        if (index < Inventory.ItemLength)
        {
            _a[index] = value;
        }
        else
        {
            _b[index - Inventory.ItemLength] = value;
        }
    }
}

[StructLayout(LayoutKind.Explicit, Size = 5)]
public struct BankPurchaseRowData(uint entityId, CurrencyType currencyType)
{
    [FieldOffset(0)] public uint EntityId = entityId;
    [FieldOffset(4)] public CurrencyType CurrencyType = currencyType;
}

[StructLayout(LayoutKind.Explicit, Size = 5)]
public struct CurrencyData(int change, CurrencyType type)
{
    /// <summary>Amount added; negative when spent.</summary>
    [FieldOffset(0)] public int Change = change;
    [FieldOffset(4)] public CurrencyType Type = type;
}

/// <summary>
/// Packed without gaps: 2 bytes of type, 1 flag, 1 currency and 4 of cost make 8.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = Size)]
public struct PurchasedData(ushort itemType, bool bankRow, CurrencyType currencyType, int cost)
{
    public const int Size = 8;

    [FieldOffset(0)] public ushort ItemType = itemType;
    [FieldOffset(2)] public bool BankRow = bankRow;
    [FieldOffset(3)] public CurrencyType CurrencyType = currencyType;
    [FieldOffset(4)] public int Cost = cost;
}

[StructLayout(LayoutKind.Explicit, Size = Size)]
public struct ShopData(int price, ItemValue item, CurrencyType currencyType)
{
    /// <summary>
    /// 4 bytes of price, 10 of item and 1 of currency; a wider ItemValue would run into the
    /// currency at offset 14.
    /// </summary>
    public const int Size = 15;

    [FieldOffset(0)] public int Price = price;
    [FieldOffset(4)] public ItemValue Item = item;
    [FieldOffset(14)] public CurrencyType CurrencyType = currencyType;
}

/// <summary>The 90 wire bytes of fifteen merchant items, item i at offset 6 × i.</summary>
[InlineArray(MerchantData.Size)]
public struct MerchantBytes
{
    /// <summary>
    /// The InlineArray attribute repeats this single field 90 times. The struct may declare no
    /// other instance field.
    /// </summary>
    private byte _element;
}

/// <summary>A merchant's list of items; registered, but the client neither sends nor handles it.</summary>
[StructLayout(LayoutKind.Explicit, Size = Size)]
public struct MerchantData
{
    public const int ItemLength = 15;
    /// <summary>
    /// Fifteen items of 6 bytes each; change it together with ItemLength or the item width.
    /// </summary>
    public const int Size = 90;

    /// <summary>The items as their wire bytes (type uint16, then cost int32, little-endian), read through the accessors.</summary>
    [FieldOffset(0)] public MerchantBytes Data;

    /// <summary>Item 0 to 14; any other index throws.</summary>
    public MerchantItem this[int index]
    {
        readonly get => GetItemValue(index);
        set => SetItemValue(index, value);
    }

    public readonly MerchantItem GetItemValue(int index)
    {
        // Narrows the buffer to the bytes of one item: index 3 begins at 3 × 6 = 18 and covers
        // bytes 18 to 23.
        ReadOnlySpan<byte> item = ItemSlots.ElementOf(Data, index, MerchantItem.Size);
        // Reads with a stated byte order, so the result does not depend on the processor. For
        // index 3 the type comes from bytes 18 and 19 and the cost from 20 to 23.
        return new MerchantItem { Type = BinaryPrimitives.ReadUInt16LittleEndian(item), Cost = BinaryPrimitives.ReadInt32LittleEndian(item[2..]) };
    }

    public void SetItemValue(int index, MerchantItem value)
    {
        // An inline array converts to a span over its own storage, so the two writes below change
        // this record in place. Their offsets and byte order must mirror GetItemValue.
        Span<byte> item = ItemSlots.Element(Data, index, MerchantItem.Size);
        BinaryPrimitives.WriteUInt16LittleEndian(item, value.Type);
        BinaryPrimitives.WriteInt32LittleEndian(item[2..], value.Cost);
    }
}

[StructLayout(LayoutKind.Explicit, Size = 5)]
public struct AcceptOfferData(uint entityId, byte index)
{
    [FieldOffset(0)] public uint EntityId = entityId;
    [FieldOffset(4)] public byte Index = index;
}

[StructLayout(LayoutKind.Explicit, Size = 24)]
public struct TradeRequestData
{
    [FieldOffset(0)] public long PlayerId;
    [FieldOffset(8)] public NameData FromName;

    public TradeRequestData(long playerId, ReadOnlySpan<char> fromName)
    {
        PlayerId = playerId;
        // The name is held inline and cut to 16 ASCII bytes, so it may not match the sender's full
        // name; PlayerId is the exact key.
        FromName = new NameData(fromName);
    }
}

[StructLayout(LayoutKind.Explicit, Size = 40)]
public struct TradeParticipantsData
{
    [FieldOffset(0)] public uint EntityIdA;
    [FieldOffset(4)] public uint EntityIdB;
    [FieldOffset(8)] public NameData NameA;
    /// <summary>
    /// Follows the two ids and the first 16-byte name: 8 + 16 = 24.
    /// </summary>
    [FieldOffset(24)] public NameData NameB;

    public TradeParticipantsData(uint entityIdA, uint entityIdB, ReadOnlySpan<char> nameA, ReadOnlySpan<char> nameB)
    {
        EntityIdA = entityIdA;
        EntityIdB = entityIdB;
        NameA = new NameData(nameA);
        NameB = new NameData(nameB);
    }
}

[StructLayout(LayoutKind.Explicit, Size = Size)]
public struct TradeStateData(int version, bool canAcceptA, bool acceptedA, bool canAcceptB, bool acceptedB,
    TradeOffer offerA, TradeOffer offerB)
{
    /// <summary>
    /// An 8-byte head and two offers of 151 bytes each: 8 + 2 × 151 = 310.
    /// </summary>
    public const int Size = 310;

    /// <summary>Version of this state, echoed back by <see cref="TradeActionData"/>.</summary>
    [FieldOffset(0)] public int Version = version;
    [FieldOffset(4)] public bool CanAcceptA = canAcceptA;
    [FieldOffset(5)] public bool AcceptedA = acceptedA;
    [FieldOffset(6)] public bool CanAcceptB = canAcceptB;
    [FieldOffset(7)] public bool AcceptedB = acceptedB;
    [FieldOffset(8)] public TradeOffer OfferA = offerA;
    /// <summary>
    /// Begins at 8 + 151 = 159, where the first offer ends. If TradeOffer changes width, this
    /// offset and Size both have to move.
    /// </summary>
    [FieldOffset(159)] public TradeOffer OfferB = offerB;
}

/// <summary>
/// The constructor takes the index first, but the count comes first in memory; the offsets decide
/// the layout, not the order of parameters or declarations.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 9)]
public struct TradeChangeData(byte index, long count)
{
    [FieldOffset(0)] public long Count = count;
    [FieldOffset(8)] public byte Index = index;
}

[StructLayout(LayoutKind.Explicit, Size = 5)]
public struct TradeActionData(TradeAction action, int version)
{
    /// <summary>
    /// Should carry the Version of the TradeStateData the action answers, so that an action can be
    /// matched to the state it was based on.
    /// </summary>
    [FieldOffset(0)] public int Version = version;
    [FieldOffset(4)] public TradeAction Action = action;
}

[StructLayout(LayoutKind.Explicit, Size = 3)]
public struct BlessingActionData(BlessingAction action, byte indexA, byte indexB)
{
    [FieldOffset(0)] public BlessingAction Action = action;
    [FieldOffset(1)] public byte IndexA = indexA;
    /// <summary>Second slot; ignored for a removal.</summary>
    [FieldOffset(2)] public byte IndexB = indexB;
}

/// <summary>
/// The blessings of a character. A slot stores a blessing type in one byte: t as (t + 1) mod 256, 0 as 0;
/// a stored byte r other than 0 reads back as r + 0x9FFF.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = Size)]
public unsafe struct BlessingsData : IEquatable<BlessingsData>
{
    /// <summary>
    /// One count byte and two arrays of nine: 1 + 9 + 9 = 19.
    /// </summary>
    public const int Size = 19;
    public const int MaxBlessingSlots = 9;

    /// <summary>
    /// Kept exactly as given, even above 9, so loops over the slots have to cap it at
    /// MaxBlessingSlots first.
    /// </summary>
    [FieldOffset(0)] public byte SlotCount;
    /// <summary>
    /// Fixed buffers have no bounds check, and an index outside 0 to 8 would touch other memory. Go
    /// through the methods below, which test the index.
    /// </summary>
    [FieldOffset(1)] public fixed byte RelativeBlessings[MaxBlessingSlots];
    [FieldOffset(10)] public fixed byte Counts[MaxBlessingSlots];

    public BlessingsData(byte slotCount, IReadOnlyList<ushort> blessingTypes, IReadOnlyList<byte> counts)
    {
        ArgumentNullException.ThrowIfNull(blessingTypes);
        ArgumentNullException.ThrowIfNull(counts);
        SlotCount = slotCount;
        // Stops at the shortest of the list, the nine slots and slotCount; slots after that stay
        // 0. With slotCount 3, five types and one count, three types are stored and the second and
        // third get a count of 0.
        for (int i = 0; i < blessingTypes.Count && i < MaxBlessingSlots && i < slotCount; i++)
        {
            RelativeBlessings[i] = ToRelative(blessingTypes[i]);
            Counts[i] = i < counts.Count ? counts[i] : (byte)0;
        }
    }

    /// <summary>The blessing type in slot 0 to 8; 0 for any other index.</summary>
    public ushort this[int index]
    {
        readonly get => GetBlessing(index);
        set => SetBlessing(index, value);
    }

    /// <summary>
    /// Keeps the low byte of type + 1, leaving 0 free to mean an empty slot. 0xA000 becomes 1 and
    /// 0xA0FE becomes 255; only 0 and the types from 0xA000 to 0xA0FE come back unchanged from
    /// FromRelative.
    /// </summary>
    public static byte ToRelative(ushort type) => type == 0 ? (byte)0 : unchecked((byte)(type + 1));

    /// <summary>
    /// Undoes ToRelative: 1 gives 0xA000 and 255 gives 0xA0FE, while 0 stays 0 instead of turning
    /// into 0x9FFF.
    /// </summary>
    public static ushort FromRelative(byte relative) => relative == 0 ? (ushort)0 : unchecked((ushort)(relative + 0x9FFF));

    /// <summary>
    /// The cast to uint turns a negative index into a very large number, so one comparison rejects
    /// both ends of the range.
    /// </summary>
    public readonly ushort GetBlessing(int index) => (uint)index < MaxBlessingSlots ? FromRelative(RelativeBlessings[index]) : (ushort)0;

    /// <summary>
    /// Does nothing for an index outside 0 to 8. SlotCount is not raised either, so a type written
    /// at or beyond it is stored but plays no part in equality.
    /// </summary>
    public void SetBlessing(int index, ushort type)
    {
        if ((uint)index < MaxBlessingSlots)
        {
            RelativeBlessings[index] = ToRelative(type);
        }
    }

    public readonly byte GetCount(int index) => (uint)index < MaxBlessingSlots ? Counts[index] : (byte)0;

    public void SetCount(int index, byte count)
    {
        if ((uint)index < MaxBlessingSlots)
        {
            Counts[index] = count;
        }
    }

    public static bool operator ==(BlessingsData left, BlessingsData right) => left.Equals(right);

    public static bool operator !=(BlessingsData left, BlessingsData right) => !left.Equals(right);

    /// <summary>Slots at or beyond <see cref="SlotCount"/> are not compared.</summary>
    public readonly bool Equals(BlessingsData other)
    {
        if (SlotCount != other.SlotCount)
        {
            return false;
        }
        // SlotCount is a byte and can be as high as 255, so the cap keeps the unchecked buffer
        // reads inside the nine slots.
        int used = Math.Min((int)SlotCount, MaxBlessingSlots);
        for (int i = 0; i < used; i++)
        {
            if (RelativeBlessings[i] != other.RelativeBlessings[i] || Counts[i] != other.Counts[i])
            {
                return false;
            }
        }
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is BlessingsData other && Equals(other);

    /// <summary>Covers only what equality compares, so equal values hash alike.</summary>
    public override readonly int GetHashCode()
    {
        // HashCode uses a seed chosen anew for each process, so the result suits in-memory tables
        // but must not be saved or sent.
        var hash = new HashCode();
        hash.Add(SlotCount);
        int used = Math.Min((int)SlotCount, MaxBlessingSlots);
        for (int i = 0; i < used; i++)
        {
            hash.Add(RelativeBlessings[i]);
            hash.Add(Counts[i]);
        }
        return hash.ToHashCode();
    }
}

[StructLayout(LayoutKind.Explicit, Size = 3)]
public struct QuestCompleteData(ushort type, byte phase)
{
    [FieldOffset(0)] public ushort Type = type;
    [FieldOffset(2)] public byte Phase = phase;
}

/// <summary>Progress in the current phase of a quest: one counter per requirement of the phase.</summary>
[StructLayout(LayoutKind.Explicit, Size = Size)]
public unsafe struct QuestProgressData : IEquatable<QuestProgressData>
{
    /// <summary>
    /// Number of counters in the buffer, whether or not the phase uses them all; it also sets the
    /// limit in CheckIndex.
    /// </summary>
    public const int ProgressLength = 5;
    public const int Size = 23;

    [FieldOffset(0)] public ushort Type;
    [FieldOffset(2)] public byte Phase;
    /// <summary>
    /// Counter i lies at 3 + 4 × i, so the last one fills bytes 19 to 22 and the record ends at 23.
    /// The ints are unaligned because they follow a 3-byte head. The buffer is private so that
    /// outside code has to pass the index check.
    /// </summary>
    [FieldOffset(3)] private fixed int _progress[ProgressLength];

    /// <summary>Counter 0 to 4; any other index throws.</summary>
    public int this[int index]
    {
        readonly get => GetProgress(index);
        set => SetProgress(index, value);
    }

    public readonly int GetProgress(int index)
    {
        // Has to come before the read, because indexing a fixed buffer is not checked by the
        // runtime and a bad index would return unrelated memory.
        CheckIndex(index);
        return _progress[index];
    }

    public void SetProgress(int index, int value)
    {
        // Checked before the write, so a bad index throws and leaves the record unchanged instead
        // of overwriting memory next to it.
        CheckIndex(index);
        _progress[index] = value;
    }

    public static bool operator ==(QuestProgressData left, QuestProgressData right) => left.Equals(right);

    public static bool operator !=(QuestProgressData left, QuestProgressData right) => !left.Equals(right);

    public readonly bool Equals(QuestProgressData other)
    {
        if (Type != other.Type || Phase != other.Phase)
        {
            return false;
        }
        // Compares all five counters, including any the phase does not use, so leftovers in unused
        // ones make two records unequal.
        for (int i = 0; i < ProgressLength; i++)
        {
            if (_progress[i] != other._progress[i])
            {
                return false;
            }
        }
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is QuestProgressData other && Equals(other);

    public override readonly int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(Type);
        hash.Add(Phase);
        // Takes in the same fields as Equals, in a fixed order, so equal records hash alike and
        // the same counts in other positions normally hash differently.
        for (int i = 0; i < ProgressLength; i++)
        {
            hash.Add(_progress[i]);
        }
        return hash.ToHashCode();
    }

    private static void CheckIndex(int index)
    {
        // One unsigned comparison covers both ends: -1 becomes 4,294,967,295 and fails just as 5
        // does.
        if ((uint)index >= ProgressLength)
        {
            throw new IndexOutOfRangeException($"Quest progress index {index} is outside 0 to {ProgressLength - 1}");
        }
    }
}

/// <summary>Act on the wardrobe; all 12 bytes of the cell belong to the record.</summary>
[StructLayout(LayoutKind.Explicit, Size = 16)]
public struct WardrobeActionData(WardrobeAction action, byte index, ushort type, Int2 coords)
{
    [FieldOffset(0)] public WardrobeAction Action = action;
    /// <summary>Inventory slot of the item used to unlock; 0 for the other actions.</summary>
    [FieldOffset(1)] public byte Index = index;
    /// <summary>Object type of the look; 0 for a removal.</summary>
    [FieldOffset(2)] public ushort Type = type;
    /// <summary>
    /// Fills bytes 4 to 15, including the reserved last four of the Int2, unlike MapInfoData, where
    /// flags lie on those bytes.
    /// </summary>
    [FieldOffset(4)] public Int2 Coords = coords;
}
