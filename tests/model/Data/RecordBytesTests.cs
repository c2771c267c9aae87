/*
 * Pins the memory layout of the game's records and the behaviour of their accessors. Layout tests
 * build a record, turn it into raw bytes with the Bytes helper and read numbers back at fixed
 * offsets, so a moved field fails even where the accessors still agree with each other. Other
 * tests cover cut text, clamped counts, refused indexes and equality. The last test folds the
 * whole definition chain into one hash and compares it with a pinned value.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Model.Tests.Data;

/// <summary>Records as bytes: what a peer reads at each offset.</summary>
public sealed class RecordBytesTests
{
    [Fact]
    public void Map_info_puts_size_and_flags_where_the_server_reads_them()
    {
        var info = new MapInfoData("Realm", "maps/start.map", new Int2(300, 200), MapFlags.Tutorial);
        byte[] bytes = Bytes(info);

        // The size takes bytes 80 to 87 and the flags 88 to 91, which ends the record at 92;
        // Tutorial is stored as 2.
        Assert.Equal(92, bytes.Length);
        Assert.Equal(300, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(80)));
        Assert.Equal(200, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(84)));
        Assert.Equal(2u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(88)));
        Assert.Equal("Realm", info.WorldName.GetString());
        Assert.Equal("maps/start.map", info.FileName.GetString());
    }

    [Fact]
    public void Map_info_setting_the_size_keeps_the_flags()
    {
        var info = new MapInfoData("w", "f", new Int2(1, 1), MapFlags.Tutorial);
        info.SetMapSize(new Int2(64, 32));

        Assert.Equal(MapFlags.Tutorial, info.Flags);
        Assert.Equal(new Int2(64, 32), info.MapSize);
    }

    [Fact]
    public void Small_records_have_their_exact_bytes()
    {
        // The 5 takes two bytes, low byte first, and 30 follows with no padding.
        Assert.Equal(new byte[] { 5, 0, 30 }, Bytes(new ForceSpeedData(5, 30)));

        byte[] travel = Bytes(new TravelData(7, new Int2(12, 34)));
        Assert.Equal(16, travel.Length);
        Assert.Equal(new[] { 7, 12, 34, 0 }, Ints(travel));

        byte[] wardrobe = Bytes(new WardrobeActionData(WardrobeAction.Unlock, 3, 0xB001, new Int2(-1, 2)));
        Assert.Equal(16, wardrobe.Length);
        Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(wardrobe.AsSpan(12)));

        var owner = new ChatOwnerData(9, 0x0301, "Ann");
        byte[] ownerBytes = Bytes(owner);
        Assert.Equal((byte)'A', ownerBytes[8]);
        Assert.Equal(0, ownerBytes[6]);
        Assert.Equal(0, ownerBytes[7]);
    }

    [Fact]
    public void Status_effects_set_uses_bit_value_minus_one()
    {
        // Bits 0 and 32 come out set, so the two effects have the values 1 and 33.
        var data = new StatusEffectsData(StatusEffects.Stunned.GetMask() | StatusEffects.Stealth.GetMask());
        Assert.Equal(0x1_0000_0001UL, BinaryPrimitives.ReadUInt64LittleEndian(Bytes(data)));
    }

    [Theory]
    [InlineData(255, 1f)]
    [InlineData(0, 0f)]
    public void Weather_intensity_as_fraction(byte intensity, float expected)
    {
        Assert.Equal(expected, new WeatherData(WeatherType.Rain, intensity).IntensityF);
    }

    [Fact]
    public void Weather_equal_when_type_and_intensity_match()
    {
        var a = new WeatherData(WeatherType.Rain, 40);
        var b = new WeatherData(WeatherType.Rain, 40);
        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(a != new WeatherData(WeatherType.Rain, 41));
    }

    [Fact]
    public void Death_keeps_the_first_sixteen_characters_of_a_long_killer_name()
    {
        // The name has 21 characters and 16 fit; the rest is cut without an error, and the record
        // keeps its 48 bytes.
        var death = new DeathData(12, "AbcdefghijklmnopqrstU", 100, 5, default, 60, 3, 1);
        Assert.Equal("Abcdefghijklmnop", death.KillerName.GetString());
        Assert.Equal(48, Bytes(death).Length);
    }

    [Fact]
    public void Chat64_takes_one_byte_more_than_its_fields()
    {
        var chat = new Chat64Data(ChatType.WorldChat, "0123456789");
        byte[] bytes = Bytes(chat);

        // One type byte and 64 two-byte characters make 129, which is what Size reports; the
        // struct in memory is rounded up to an even 130.
        Assert.Equal(130, bytes.Length);
        Assert.Equal(129, Chat64Data.Size);
        Assert.Equal((byte)ChatType.WorldChat, bytes[0]);
        Assert.Equal("0123456789", chat.Message.GetString());
        Assert.All(bytes.AsSpan(1 + 20).ToArray(), b => Assert.Equal(0, b));
    }

    [Fact]
    public void Chat8_cuts_long_text_without_terminator()
    {
        var chat = new Chat8Data(ChatType.WorldChat, "abcdefghijklmnopqrst");
        Assert.Equal("abcdefgh", chat.Message.GetString());
        Assert.Equal(17, Bytes(chat).Length);
    }

    [Fact]
    public void Blessings_fill_slots_up_to_the_slot_count()
    {
        // Four blessings are offered for three slots, so the fourth is dropped; only two counts
        // are given, so the third stays 0.
        var data = new BlessingsData(3, [0xA000, 0xA001, 0xA002, 0xA003], [7, 8]);

        Assert.Equal(0xA000, data.GetBlessing(0));
        Assert.Equal(0xA002, data.GetBlessing(2));
        Assert.Equal(0, data.GetBlessing(3));
        Assert.Equal(7, data.GetCount(0));
        Assert.Equal(8, data.GetCount(1));
        Assert.Equal(0, data.GetCount(2));
        byte[] bytes = Bytes(data);
        // A slot stores the blessing in one byte as its distance from 0xA000 plus one: 0xA000 is
        // stored as 1, and 0 means an empty slot.
        Assert.Equal(1, bytes[1]);
        Assert.Equal(0, bytes[4]);
    }

    [Fact]
    public void Blessings_relative_coding_and_ignored_indexes()
    {
        var data = default(BlessingsData);
        data.SlotCount = 9;
        data.SetBlessing(0, 0);
        Assert.Equal(0, data.GetBlessing(0));
        // 0xA0FE is stored as 255, the highest number a one-byte slot can hold.
        data.SetBlessing(1, 0xA0FE);
        Assert.Equal(0xA0FE, data.GetBlessing(1));
        Assert.Equal(0xA000, BlessingsData.FromRelative(1));

        // Index 9 is just past the nine slots and -1 before them: such writes are ignored and
        // reads give 0, unlike the item blocks, which throw.
        data.SetBlessing(9, 0xA001);
        data.SetCount(-1, 4);
        Assert.Equal(0, data.GetBlessing(9));
        Assert.Equal(0, data.GetCount(-1));
    }

    [Fact]
    public void Blessings_unused_slots_do_not_count_for_equality_or_hash()
    {
        var a = new BlessingsData(2, [0xA000, 0xA001], [1, 1]);
        var b = a;
        // Slot 5 lies beyond the slot count of 2, so changing it must not matter; slot 1 lies
        // inside, so its changed count must.
        b.SetBlessing(5, 0xA005);
        b.SetCount(5, 9);

        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        b.SetCount(1, 2);
        Assert.False(a == b);
    }

    [Fact]
    public void Bank_row_slot_seven_is_slot_two_of_the_second_block()
    {
        var row = new BankRowData(3);
        row[7] = new ItemValue(0x1234, 5);
        byte[] bytes = Bytes(row);

        // The second block starts at byte 54 and a slot takes 10 bytes, 2 for the type and 8 for
        // the number behind it, so its slot 2 starts at 54 + 20 = 74.
        Assert.Equal(0x1234, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(74)));
        Assert.Equal(new ItemValue(0x1234, 5), row.GetItemValue(7));
        Assert.True(row[2].IsEmpty);
    }

    [Fact]
    public void Quest_progress_counters_outside_the_range_throw()
    {
        var progress = default(QuestProgressData);
        progress.SetProgress(4, 11);
        // Four-byte counters start at byte 3, so counter 4, the last one, lies at 3 + 16 = 19.
        Assert.Equal(11, BinaryPrimitives.ReadInt32LittleEndian(Bytes(progress).AsSpan(3 + 16)));
        Assert.Throws<IndexOutOfRangeException>(() => progress.GetProgress(5));
        Assert.Throws<IndexOutOfRangeException>(() => progress.SetProgress(-1, 0));
    }

    [Fact]
    public void Party_count_is_clamped_to_its_five_places()
    {
        // An oversized count is accepted without an error, and MemberCount reports 5, so a loop
        // bounded by it stays inside the places.
        var party = new PartyData { Count = 200 };
        Assert.Equal(5, party.MemberCount);
        Assert.Equal(101, Bytes(party).Length);
    }

    [Fact]
    public void Trade_state_puts_the_second_offer_at159()
    {
        var offerB = default(TradeOffer);
        offerB.Length = 1;
        var state = new TradeStateData(4, true, false, true, false, default, offerB);
        byte[] bytes = Bytes(state);

        Assert.Equal(310, bytes.Length);
        // The second offer runs from 159 to the end: 1 length byte and 15 slots of 10 bytes make
        // 151, and 159 + 151 = 310.
        Assert.Equal(1, bytes[159]);
    }

    [Fact]
    public void Fieldless_records_travel_as_their_tag_alone()
    {
        // Runs the shared definition chain first, because the type id 61 depends on the records
        // having been defined in that order.
        _ = GameRecords.Definitions;
        Assert.Equal(61, Data<HomeStartData>.Type);
        Assert.Equal(0, Data<HomeStartData>.Size);
        Assert.True(Data<HomeStartData>.ZeroSize);
    }

    [Fact]
    public void Defining_the_records_twice_on_one_builder_fails_on_the_first()
    {
        _ = GameRecords.Definitions;
        // A second builder may define the same records; the repeat on one builder is what fails,
        // at AcceptOfferData because it comes first in the chain.
        var builder = new DataBuilder().BuildQuarnData();
        var e = Assert.ThrowsAny<Exception>(() => builder.BuildQuarnData());
        Assert.Equal("Data Quarn.Model.Data.AcceptOfferData has already been defined", e.Message);
    }

    [Fact]
    public void Item_blocks_keep_their_slots_as_wire_bytes_behind_typed_accessors()
    {
        var merchant = default(MerchantData);
        // A merchant slot is 6 bytes, 2 of type and 4 of cost, so slot 14 starts at 14 times 6 =
        // 84.
        merchant[14] = new MerchantItem { Type = 0xA1B2, Cost = -2 };
        byte[] merchantBytes = Bytes(merchant);
        Assert.Equal(0xA1B2, BinaryPrimitives.ReadUInt16LittleEndian(merchantBytes.AsSpan(84)));
        Assert.Equal(-2, BinaryPrimitives.ReadInt32LittleEndian(merchantBytes.AsSpan(86)));
        Assert.Equal((0xA1B2, -2), (merchant.GetItemValue(14).Type, merchant.GetItemValue(14).Cost));
        Assert.All(merchantBytes[..84], static b => Assert.Equal(0, b));

        var bank = new BankRowData(3);
        bank[9] = new ItemValue(0x0102, long.MinValue);
        byte[] bankBytes = Bytes(bank);
        Assert.Equal(0x0102, BinaryPrimitives.ReadUInt16LittleEndian(bankBytes.AsSpan(54 + 40)));
        Assert.Equal(long.MinValue, BinaryPrimitives.ReadInt64LittleEndian(bankBytes.AsSpan(54 + 42)));
        Assert.Equal(new ItemValue(0x0102, long.MinValue), bank[9]);

        var offer = default(TradeOffer);
        offer.Length = 1;
        offer[0] = new ItemValue(77, 5);
        var state = new TradeStateData(1, true, false, true, false, default, offer);
        byte[] stateBytes = Bytes(state);
        Assert.Equal(1, stateBytes[159]);
        Assert.Equal(77, BinaryPrimitives.ReadUInt16LittleEndian(stateBytes.AsSpan(160)));
        Assert.Equal(5, BinaryPrimitives.ReadInt64LittleEndian(stateBytes.AsSpan(162)));
        Assert.Equal(new ItemValue(77, 5), state.OfferB[0]);
    }

    public static TheoryData<string, int> OutsideIndexes => new()
    {
        { "inventory", -1 }, { "inventory", 5 }, { "offer", 15 }, { "merchant", -1 }, { "merchant", 15 }, { "names", 5 },
    };

    [Theory]
    [MemberData(nameof(OutsideIndexes))]
    public void Item_blocks_refuse_slots_outside_themselves(string block, int index)
    {
        var inventory = default(Inventory);
        var offer = default(TradeOffer);
        var merchant = default(MerchantData);
        var names = default(PartyNames);
        // The access is wrapped in a delegate so that the exception is thrown inside
        // Assert.Throws; names takes the last arm.
        Action read = block switch
        {
            "inventory" => () => _ = inventory[index],
            "offer" => () => _ = offer[index],
            "merchant" => () => _ = merchant[index],
            _ => () => _ = names[index],
        };
        Action write = block switch
        {
            "inventory" => () => inventory[index] = new ItemValue(1, 1),
            "offer" => () => offer[index] = new ItemValue(1, 1),
            "merchant" => () => merchant[index] = new MerchantItem { Type = 1 },
            _ => () => names[index] = new NameData("a"),
        };

        Assert.Throws<IndexOutOfRangeException>(read);
        Assert.Throws<IndexOutOfRangeException>(write);
    }

    [Fact]
    public void Data_hash_of_the_full_record_chain_is_pinned()
    {
        // The pinned value is derived, record by record, from the shared layouts transcribed in SharedLayoutTests,
        // not from the declarations here. Client and server compare it, so a changed field, offset, size or order
        // must show up here as a new value.
        long hash = 1;
        // The hash is carried by reference from one definition to the next, so the start value 1
        // and the order of the definitions both affect it.
        foreach (DataDefinition definition in GameRecords.Definitions)
        {
            definition.ApplyHash(ref hash);
        }
        Assert.Equal(SharedLayoutTests.PinnedHash, hash);
    }

    /// <summary>
    /// Copies the memory of the value as it stands, padding included, so the length is the
    /// in-memory size and not the sum of the fields. The unmanaged constraint is needed because
    /// AsBytes rejects types that hold references.
    /// </summary>
    private static byte[] Bytes<T>(T value)
        where T : unmanaged => MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)).ToArray();

    /// <summary>
    /// A remainder shorter than four bytes is left out; 16 bytes give 4 numbers.
    /// </summary>
    private static int[] Ints(byte[] bytes)
    {
        int[] ints = new int[bytes.Length / 4];
        for (int i = 0; i < ints.Length; i++)
        {
            ints[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(i * 4));
        }
        return ints;
    }
}
