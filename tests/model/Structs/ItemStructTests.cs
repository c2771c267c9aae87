/*
 * Fixes the binary layout and the value behaviour of the item structs. An ItemValue takes 10
 * packed bytes, and Inventory, MainInventory and TradeOffer are rows of 5, 15 and 15 of them, with
 * a length byte ahead of the row in TradeOffer. The layout tests turn structs into bytes with
 * BytesOf and back with FromBytes, and use OffsetOf to find where a slot lies. The others cover
 * bounds, equality and the search by type, for which Sample supplies a known inventory.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quarn.Model.Structs;
using static Quarn.Model.Tests.Structs.Layout;

namespace Quarn.Model.Tests.Structs;

public class ItemStructTests
{
    [Fact]
    public void Packed_sizes_match_the_wire()
    {
        // The literals catch a Size constant and a struct that change together: 2 + 8 = 10, 5 * 10
        // = 50, 3 * 50 = 150, 1 + 150 = 151 and 2 + 4 = 6.
        Assert.Equal(ItemValue.Size, Unsafe.SizeOf<ItemValue>());
        Assert.Equal(10, Marshal.SizeOf<ItemValue>());
        Assert.Equal(Inventory.Size, Unsafe.SizeOf<Inventory>());
        Assert.Equal(50, Marshal.SizeOf<Inventory>());
        Assert.Equal(MainInventory.Size, Unsafe.SizeOf<MainInventory>());
        Assert.Equal(150, Marshal.SizeOf<MainInventory>());
        Assert.Equal(TradeOffer.Size, Unsafe.SizeOf<TradeOffer>());
        Assert.Equal(151, Marshal.SizeOf<TradeOffer>());
        Assert.Equal(MerchantItem.Size, Unsafe.SizeOf<MerchantItem>());
        Assert.Equal(6, Marshal.SizeOf<MerchantItem>());
    }

    [Fact]
    public void Item_value_is_type_at_0_then_count_at_2_little_endian()
    {
        byte[] bytes = BytesOf(new ItemValue(0x1234, 0x0102030405060708));
        Assert.Equal(new byte[] { 0x34, 0x12, 0x08, 0x07, 0x06, 0x05, 0x04, 0x03, 0x02, 0x01 }, bytes);
        Assert.Equal(new ItemValue(0x1234, 0x0102030405060708), FromBytes<ItemValue>(bytes));
    }

    /// <summary>
    /// Cultures may have their own minus sign or put marks around it, so formatting with the
    /// current culture could change the text.
    /// </summary>
    [Theory]
    [InlineData("sv-SE")]
    [InlineData("fa-IR")]
    [InlineData("ar-SA")]
    public void Item_value_text_has_invariant_sign_under_any_culture(string culture)
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal("7 x -5", new ItemValue(7, -5).ToString());
        }
        finally
        {
            // Restored even when the assertion fails, so that the culture does not leak into code
            // that runs later on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Inventory_slots_lie_ten_bytes_apart()
    {
        var inventory = default(Inventory);
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            inventory[i] = new ItemValue((ushort)(i + 1), 100 + i);
        }

        byte[] slots = BytesOf(inventory);
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            Assert.Equal(i + 1, BinaryPrimitives.ReadUInt16LittleEndian(slots.AsSpan(10 * i)));
            // The count starts 2 bytes into its slot: slot 3 has its type at byte 30 and its count
            // at byte 32.
            Assert.Equal(100 + i, BinaryPrimitives.ReadInt64LittleEndian(slots.AsSpan((10 * i) + 2)));
            Assert.Equal(new ItemValue((ushort)(i + 1), 100 + i), inventory[i]);
        }

        inventory = default;
        // A count of -1 is eight FF bytes, which shows where the slot's count begins and ends.
        inventory[3] = new ItemValue(0xABCD, -1);
        byte[] bytes = BytesOf(inventory);
        Assert.Equal(new byte[] { 0xCD, 0xAB }, bytes[30..32]);
        Assert.All(bytes[32..40], b => Assert.Equal(0xFF, b));
        Assert.All(bytes[..30], b => Assert.Equal(0, b));
    }

    [Fact]
    public void Main_inventory_is_three_blocks_of_five()
    {
        var main = default(MainInventory);
        for (int i = 0; i < MainInventory.ItemLength; i++)
        {
            // Data is indexed by item here, so each step of i moves 10 bytes.
            Assert.Equal(10 * i, OffsetOf(ref main, ref main.Data[i]));
            main[i] = new ItemValue((ushort)(i + 1), i * 10);
        }

        // Block 2 is slots 10 to 14. Slot 10 was filled with type 11 and count 100.
        Inventory block = main.GetInventory(2);
        Assert.Equal(new ItemValue(11, 100), block[0]);
        Assert.Equal(new ItemValue(15, 140), block[4]);

        var replacement = new Inventory(
            new ItemValue(101, 1), new ItemValue(102, 2), new ItemValue(103, 3), new ItemValue(104, 4), new ItemValue(105, 5));
        main.SetInventory(1, replacement);
        // Block 1 is slots 5 to 9. Slots 4 and 10 on either side must keep their old items.
        Assert.Equal(new ItemValue(5, 40), main[4]);
        Assert.Equal(new ItemValue(101, 1), main[5]);
        Assert.Equal(new ItemValue(105, 5), main[9]);
        Assert.Equal(new ItemValue(11, 100), main[10]);
        Assert.Equal(replacement, main.GetInventory(1));

        // The copy does not alias the main inventory.
        block[0] = ItemValue.Empty;
        Assert.Equal(new ItemValue(11, 100), main[10]);
    }

    [Fact]
    public void Trade_offer_has_its_length_at_0_and_slots_from_1()
    {
        var offer = default(TradeOffer);
        offer.Length = 2;
        offer[0] = new ItemValue(7, 3);
        offer[14] = new ItemValue(0x0102, 0);
        Assert.Equal(1, OffsetOf(ref offer, ref offer.Data[0]));
        // Data is indexed by byte here, unlike in MainInventory: byte 140 is the start of slot 14,
        // and the length byte moves it to offset 141.
        Assert.Equal(141, OffsetOf(ref offer, ref offer.Data[140]));

        byte[] bytes = BytesOf(offer);
        Assert.Equal(2, bytes[0]);
        Assert.Equal(new byte[] { 7, 0, 3, 0, 0, 0, 0, 0, 0, 0 }, bytes[1..11]);
        Assert.Equal(new byte[] { 0x02, 0x01 }, bytes[141..143]);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(15, 15)]
    [InlineData(16, 15)]
    [InlineData(255, 15)]
    public void A_trade_offer_length_from_the_server_is_clamped_to_its_slots(byte wire, byte expected)
    {
        byte[] bytes = new byte[TradeOffer.Size];
        // Writing the raw byte goes around the setter, so the getter has to do the clamping: a
        // wire value of 255 reads as 15.
        bytes[0] = wire;
        TradeOffer offer = FromBytes<TradeOffer>(bytes);
        Assert.Equal(expected, offer.Length);

        offer.Length = wire;
        // The setter clamps as well, so the stored byte itself never exceeds 15 when it is set
        // this way.
        Assert.Equal(expected, BytesOf(offer)[0]);
    }

    [Fact]
    public void Merchant_item_is_type_at_0_and_cost_at_2()
    {
        var item = new MerchantItem(0x0A0B, 65535);
        Assert.Equal(65535, item.Cost);
        // The cost takes four bytes, so 65535 is followed by two zero bytes.
        Assert.Equal(new byte[] { 0x0B, 0x0A, 0xFF, 0xFF, 0, 0 }, BytesOf(item));
    }

    [Fact]
    public void Slot_indexes_outside_the_block_throw()
    {
        var inventory = default(Inventory);
        var main = default(MainInventory);
        var offer = default(TradeOffer);
        // Each limit is tested at its first bad index. Slot access throws
        // IndexOutOfRangeException, while the block methods throw ArgumentOutOfRangeException.
        Assert.Throws<IndexOutOfRangeException>(() => inventory[5]);
        Assert.Throws<IndexOutOfRangeException>(() => inventory.SetItemValue(-1, ItemValue.Empty));
        Assert.Throws<IndexOutOfRangeException>(() => main[15]);
        Assert.Throws<IndexOutOfRangeException>(() => offer[15]);
        Assert.Throws<ArgumentOutOfRangeException>(() => main.GetInventory(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => main.SetInventory(-1, inventory));
    }

    [Fact]
    public void Empty_means_type_zero_whatever_the_count()
    {
        var value = new ItemValue(0, 7);
        Assert.True(value.IsEmpty);
        // Equality includes the count, so a test for an empty slot must use IsEmpty and not a
        // comparison with ItemValue.Empty.
        Assert.NotEqual(ItemValue.Empty, value);
        Assert.True(value != ItemValue.Empty);
        Assert.True(ItemValue.Empty.IsEmpty);
        Assert.False(new ItemValue(1, 0).IsEmpty);
    }

    [Fact]
    public void Equal_values_hash_alike()
    {
        Assert.Equal(new ItemValue(3, 9), new ItemValue(3, 9));
        Assert.Equal(new ItemValue(3, 9).GetHashCode(), new ItemValue(3, 9).GetHashCode());
        Assert.True(new ItemValue(3, 9).Equals((object)new ItemValue(3, 9)));
        Assert.False(new ItemValue(3, 9).Equals(new ItemValue(3, 8)));

        Inventory a = Sample();
        Inventory b = Sample();
        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // Sample has type 5 with count 3 in this slot, so only the count differs.
        b[4] = new ItemValue(5, 2);
        Assert.True(a != b);
        Assert.False(a.Equals((object)b));
    }

    /// <summary>
    /// The start slot itself is searched, and -1 means not found. A start of 5, one past the last
    /// slot, is allowed and finds nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 1)]
    [InlineData(5, 2, 4)]
    [InlineData(5, 3, 4)]
    [InlineData(5, 5, -1)]
    [InlineData(0, 0, 0)] // the first empty slot
    [InlineData(0, 1, 2)]
    [InlineData(9, 0, -1)]
    public void Index_of_type_finds_the_lowest_slot_from_the_start(ushort type, int start, int expected)
    {
        Inventory inventory = Sample();
        Assert.Equal(expected, inventory.GetIndexOfType(type, start));
        if (start == 0)
        {
            Assert.Equal(expected, inventory.GetIndexOfType(type));
        }

        var main = default(MainInventory);
        // Puts the same inventory in slots 10 to 14, so each start and each expected index moves
        // up by 10.
        main.SetInventory(2, inventory);
        main[0] = new ItemValue(1, 1);
        // The slots before 10 hold other types, and slots 1 and 2 stay empty. A search for type 0
        // that ignored the start would stop at slot 1.
        main.SetInventory(1, new Inventory(main[0], main[0], main[0], main[0], main[0]));
        main[3] = new ItemValue(2, 1);
        main[4] = new ItemValue(2, 1);
        Assert.Equal(expected < 0 ? -1 : expected + 10, main.GetIndexOfType(type, start + 10));
    }

    // Type 5 in slots 1 and 4, slots 0, 2 and 3 empty.
    private static Inventory Sample() => new(
        ItemValue.Empty, new ItemValue(5, 1), ItemValue.Empty, ItemValue.Empty, new ItemValue(5, 3));
}
