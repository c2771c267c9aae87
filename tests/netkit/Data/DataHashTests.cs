/*
 * Pins SharedDomain.GenerateDataHash to exact 64-bit values, so a change in the hashing or in a
 * test record's layout fails here. A theory covers single records, and further tests cover several
 * definitions together, an empty list, and two hashes rebuilt factor by factor. The last test
 * looks at the handlers that a DataDefinition hands out.
 */
using Ixen.Game.Shared;
using Ixen.Game.Tests.Records;

namespace Ixen.Game.Tests.Data;

public class DataHashTests
{
    /// <summary>
    /// Equal values are intended: the hash tells apart neither AcceptOfferData and
    /// BankPurchaseRowData nor a uint and a float in swapped order.
    /// </summary>
    public static TheoryData<DataDefinition, ulong> SingleRecords => new()
    {
        { new DataDefinition<AcceptOfferData>(), 0x21618204EA1749D9 },
        { new DataDefinition<BankPurchaseRowData>(), 0x21618204EA1749D9 },
        { new DataDefinition<StartData>(), 0x6A09E669 },
        { new DataDefinition<LootData>(), 0x6A09E667 },
        { new DataDefinition<BadgeData>(), 0xBB385697ADF815E1 },
        { new DataDefinition<AttackInputData>(), 0x3E6101FFBC7021AF },
        { new DataDefinition<Chat16Data>(), 0xEDAA7CA3F7E7166D },
        { new DataDefinition<ActivateData>(), 1373805680821860147 },
        { new DataDefinition<UIntThenFloat>(), 0xBDDCA1F62622B335 },
        { new DataDefinition<FloatThenUInt>(), 0xBDDCA1F62622B335 },
    };

    [Theory]
    [MemberData(nameof(SingleRecords))]
    public void Layout_hash_of_one_record_matches_the_worked_value(DataDefinition definition, ulong expected)
    {
        Assert.Equal(unchecked((long)expected), SharedDomain.GenerateDataHash([definition]));
    }

    [Fact]
    public void Data_hash_is_independent_of_definition_order()
    {
        // The combined hash is the wrapping product of the single hashes, which is why order drops
        // out and an empty list gives 1.
        long forward = SharedDomain.GenerateDataHash([new DataDefinition<AcceptOfferData>(), new DataDefinition<StartData>()]);
        long backward = SharedDomain.GenerateDataHash([new DataDefinition<StartData>(), new DataDefinition<AcceptOfferData>()]);
        long withActivate = SharedDomain.GenerateDataHash([new DataDefinition<ActivateData>(), new DataDefinition<AcceptOfferData>()]);

        Assert.Equal(unchecked((long)0xE6E89DBA62874001), forward);
        Assert.Equal(forward, backward);
        Assert.Equal(1974157511821890875, withActivate);
    }

    [Fact]
    public void Empty_definitions_give_one()
    {
        Assert.Equal(1, SharedDomain.GenerateDataHash([]));
    }

    [Fact]
    public void Decimal_native_integer_and_pointer_fields_mix_in_their_codes()
    {
        const long K = 0x6A09E667;
        // Each factor is K + 2n, where n is the size, an offset or a kind code; offset 0 leaves
        // plain K. The constant product overflows, so it compiles only inside unchecked.
        long expected = unchecked(
            (K + (2 * 32)) // declared size
            * K * (K + (2 * 15)) // decimal at 0, a leaf
            * (K + (2 * 16)) * (K + 2) // native integer at 16
            * (K + (2 * 24)) * (K + (2 * 20))); // pointer at 24

        Assert.Equal(expected, SharedDomain.GenerateDataHash([new DataDefinition<WideKindsData>()]));
    }

    [Fact]
    public void Fixed_buffer_of_integers_mixes_count_and_element_kind_once()
    {
        const long K = 0x6A09E667;
        // Size 23, then offset 0 with code 8, offset 2 with code 6, and offset 3 with count 5 and
        // code 10. The five elements add two factors in total, not two each.
        long expected = unchecked(
            (K + (2 * 23)) * K * (K + (2 * 8)) * (K + (2 * 2)) * (K + (2 * 6)) * (K + (2 * 3)) * (K + (2 * 5)) * (K + (2 * 10)));

        Assert.Equal(expected, SharedDomain.GenerateDataHash([new DataDefinition<QuestProgressData>()]));
    }

    [Fact]
    public void Get_handler_returns_a_new_handler_each_call()
    {
        DataDefinition definition = new DataDefinition<ActivateData>();

        DataHandler first = definition.GetHandler();
        DataHandler second = definition.GetHandler();

        Assert.NotSame(first, second);
        Assert.IsType<DataHandler<ActivateData>>(first);
        Assert.False(((DataHandler<ActivateData>)first).HasImplementation);
    }
}
