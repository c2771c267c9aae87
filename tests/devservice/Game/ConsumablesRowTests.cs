/*
 * Follows consumables between the bag, the row and the stored character, from the client's
 * messages to the server's answers and the ledger. Two numberings meet here: messages use the
 * client's slots, with the bag from 5 and the row from 15, while a stored list holds the bag at
 * indexes 0 to 4 and the row at 5 to 9. Most tests join through one shared fixture, push a use or
 * a swap and pump until a new row or bag arrives. Two further theories call the bag helpers
 * directly, for loading old lists and for paying a price.
 */
using System.Text.Json;
using Quarn.Api.Model.Character;
using Quarn.DevService.Game;
using Quarn.DevService.Shared;
using Quarn.Model.Data;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Game;

/// <summary>
/// The consumables row (slots 15 to 19 as the client numbers them) over 127.0.0.1: it arrives with the character,
/// takes consumables from the bag and gives them back, is drunk from, and is kept in the ledger after the bag.
/// </summary>
public sealed class ConsumablesRowTests : IDisposable
{
    private const ushort Sabre = 120;
    private const ushort Tonic = 122;

    /// <summary>
    /// One item that may not lie on the row and one that may. The tonic's heal of 30 is the number
    /// the health checks below depend on.
    /// </summary>
    private static readonly string[] s_extra =
    [
        """{"class": "item", "Type": 120, "Name": "Sabre", "SlotType": "Sword", "Stats": {"MaxHealth": 40}}""",
        """{"class": "item", "Type": 122, "Name": "Tonic", "SlotType": "Potion", "MaxCount": 10, "Consumable": {"Actions": [{"class": "Heal", "Amount": 30}]}}""",
    ];

    /// <summary>
    /// With an hour between periodic saves, a change seen in the ledger during a test comes from
    /// the save made by the swap itself.
    /// </summary>
    private readonly GameServerFixture _fixture = new(Content(), options => options.SaveInterval = TimeSpan.FromHours(1));

    public void Dispose() => _fixture.Dispose();

    private static GameContent Content() =>
        new([.. TestContent.Definitions(), .. s_extra.Select(text => ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(text).RootElement.Clone()))!)],
            [TestContent.Map()]);

    /// <summary>
    /// Lays an inventory out as an array, so that five slots can be compared with a list in one
    /// assertion.
    /// </summary>
    private static ItemValue[] Slots(Inventory items) => [items[0], items[1], items[2], items[3], items[4]];

    private static ServerEntity Player(ServerWorld world) => world.Present.Single(e => e.Kind == EntityKind.Player);

    /// <summary>
    /// Joins with a profile granted directly, without a stored character, so a test can choose the
    /// health and items. It returns once the player's inventory has arrived; the row and bag may
    /// come later and are awaited by the tests.
    /// </summary>
    private TestClient Join(int health, params ItemValue[] items)
    {
        string key = _fixture.Server.Grant(new CharacterProfile(1, 10, "Alice", TestContent.Knight, 1, 0) { Items = items, Health = health }, _fixture.Server.DataHash);
        TestClient alice = _fixture.Join(key);
        Assert.True(_fixture.Pump(() => alice.Inventories.ContainsKey(alice.ControlledId)));
        return alice;
    }

    [Fact]
    public void The_row_arrives_with_the_character_and_a_use_of_its_slot_heals_and_takes_one_from_it()
    {
        // Items past the bag's five are the row's.
        TestClient alice = Join(50, default, default, default, default, new ItemValue(Sabre, 1), new ItemValue(Tonic, 3));
        uint id = alice.ControlledId;
        Assert.True(_fixture.Pump(() => alice.Row is not null), "the row never arrived");
        // The tonic was sixth in the list, index 5, and so stands in the row's first slot. The
        // sabre at index 4 stays in the bag's last.
        Assert.Equal([new ItemValue(Tonic, 3), default, default, default, default], Slots(alice.Row!.Value));
        Assert.True(_fixture.Pump(() => alice.Health[id] == 50));

        alice.Push(new ConsumeData(WorldItems.ConsumableSlots, default));
        Assert.True(_fixture.Pump(() => alice.Row!.Value[0] == new ItemValue(Tonic, 2)), "the row's stack did not lose one");
        // The start was 50 and the tonic heals 30, so 80 shows exactly one use.
        Assert.True(_fixture.Pump(() => alice.Health[id] == 80), "the row's tonic did not heal");
        ServerEntity player = Player(_fixture.Server.Worlds[0]);
        Assert.Equal(new ItemValue(Tonic, 2), player.Consumables[0]);
        Assert.Equal(new ItemValue(Sabre, 1), player.Bag[4]);

        // An empty row slot, the unkept block between the bag and the row and a slot past the row are refused.
        foreach (byte slot in (byte[])[WorldItems.ConsumableSlots + 1, 12, WorldItems.ConsumableSlotsEnd])
        {
            // A refusal sends the row again unchanged, so its contents cannot show that the answer
            // came. The count of rows received can, and it is read before the push so that the
            // answer is not missed.
            int seen = alice.RowsReceived;
            alice.Push(new ConsumeData(slot, default));
            Assert.True(_fixture.Pump(() => alice.RowsReceived > seen), "no answer to the use of slot " + slot);
        }

        // Extra steps give a wrongly accepted use time to show before the stack and the health are
        // checked again.
        _fixture.Pump(() => false, 10);
        Assert.Equal(new ItemValue(Tonic, 2), alice.Row!.Value[0]);
        Assert.Equal(80, alice.Health[id]);
    }

    /// <summary>
    /// Slots are in the client's numbering: 0 is equipment, 5 the bag's first, 10 lies in the block
    /// the server does not keep, 15 and 16 are on the row and 20 is just past it.
    /// </summary>
    public static TheoryData<string, int, int> Refusals => new()
    {
        { "a sword from the bag into the row", 5, 16 },
        { "a row slot into the sword's equipment slot", 15, 0 },
        { "a row slot with the block the server does not keep", 15, 10 },
        { "a row slot with one past the row", 15, 20 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_swap_leaves_bag_and_row_as_they_were_and_sends_the_row_again(string why, int slotA, int slotB)
    {
        TestClient alice = Join(0, new ItemValue(Sabre, 1), default, default, default, default, new ItemValue(Tonic, 3));
        // Both must have arrived before the count is read, or the row sent on joining could be
        // taken for the answer to the swap.
        Assert.True(_fixture.Pump(() => alice.Row is not null && alice.Bag is not null));
        int seen = alice.RowsReceived;
        alice.Push(new SwapData(alice.ControlledId, slotA, alice.ControlledId, slotB));
        Assert.True(_fixture.Pump(() => alice.RowsReceived > seen), "no answer to the refused swap: " + why);
        _fixture.Pump(() => false, 10);
        // The sabre is still in the bag's first slot and the tonic on the row's, so nothing was
        // moved, lost or doubled.
        Assert.Equal(new ItemValue(Sabre, 1), alice.Bag!.Value[0]);
        Assert.Equal([new ItemValue(Tonic, 3), default, default, default, default], Slots(alice.Row!.Value));
    }

    [Fact]
    public void An_old_characters_consumables_load_on_the_row_and_a_consumable_moves_between_bag_and_row_as_the_ledger_keeps_it()
    {
        _fixture.Characters.Add(1, "Alice", new GetCharacterResponse { Id = 10, Type = TestContent.Knight, Level = 1, Experience = 5 });
        // Saved before the row existed: five bag slots and nothing after them. Its tonic loads on the row, where the
        // slot bar's keys find it; the sabre stays in the bag.
        Assert.True(_fixture.Characters.RecordProgress(10, new CharacterProgress(1, 5, 0, 0, [], [], 0,
            [new ItemValue(Tonic, 3), new ItemValue(Sabre, 1), default, default, default])));
        TestClient alice = _fixture.Join(_fixture.Server.Grant(1, 10).Key);
        Assert.True(_fixture.Pump(() => alice.Bag is not null && alice.Row is not null));
        // The tonic's old bag slot is left empty and the sabre does not move up to fill it.
        Assert.Equal([default, new ItemValue(Sabre, 1), default, default, default], Slots(alice.Bag!.Value));
        Assert.Equal([new ItemValue(Tonic, 3), default, default, default, default], Slots(alice.Row!.Value));

        // Row slot 15 into bag slot 5; the swap is saved at once, the row after the bag's five.
        alice.Push(new SwapData(alice.ControlledId, 15, alice.ControlledId, 5));
        Assert.True(_fixture.Pump(() => alice.Bag?[0] == new ItemValue(Tonic, 3)), "the tonic never reached the bag");
        Assert.True(_fixture.Pump(() => alice.Row!.Value[0].IsEmpty));
        // Ten entries, bag then row. The row's five empty slots are kept too, since the length of
        // the list is what marks it as saved with a row.
        ItemValue[] kept = [new ItemValue(Tonic, 3), new ItemValue(Sabre, 1), default, default, default, default, default, default, default, default];
        Assert.True(_fixture.Pump(() => _fixture.Characters.FindItems(10).SequenceEqual(kept)), "the ledger never kept the bag and the row");

        // A second start loads the list as it was kept: a list with its row is never moved about.
        alice.Push(new DisconnectStartData());
        // The first connection must be gone before the same character joins again.
        Assert.True(_fixture.Pump(() => !alice.Client.Connected));
        TestClient again = _fixture.Join(_fixture.Server.Grant(1, 10).Key);
        Assert.True(_fixture.Pump(() => again.Bag is not null), "the kept bag never came back");
        Assert.Equal([new ItemValue(Tonic, 3), new ItemValue(Sabre, 1), default, default, default], Slots(again.Bag!.Value));
        // The tonic now lies in the bag by the player's choice. Treating this list like an old one
        // would carry it back to the row at every start.
        Assert.True(Bags.IsEmpty(Player(_fixture.Server.Worlds[0]).Consumables), "a kept empty row was filled");

        // Bag slot 5 into row slot 17, kept after the bag's five.
        again.Push(new SwapData(again.ControlledId, 5, again.ControlledId, 17));
        Assert.True(_fixture.Pump(() => again.Row?[2] == new ItemValue(Tonic, 3)), "the tonic never reached the row");
        Assert.True(_fixture.Pump(() => again.Bag!.Value[0].IsEmpty));
        // Client slot 17 is the row's third, so the tonic is kept at index 5 + 2 = 7.
        kept = [default, new ItemValue(Sabre, 1), default, default, default, default, default, new ItemValue(Tonic, 3), default, default];
        Assert.True(_fixture.Pump(() => _fixture.Characters.FindItems(10).SequenceEqual(kept)), "the ledger never kept the row");
        ServerEntity player = Player(_fixture.Server.Worlds[0]);
        Assert.Equal(new ItemValue(Tonic, 3), player.Consumables[2]);
        Assert.True(player.Bag[0].IsEmpty);
    }

    /// <summary>
    /// A list of up to five entries is filled to the bag's five and its consumables move to the
    /// row: 120, 122 becomes the sabre at index 0 and the tonic at index 5. A list of ten is left
    /// as it is, and an empty one stays empty.
    /// </summary>
    [Theory]
    [InlineData("an old bag of a tonic and a sabre", new[] { 122, 120, 0, 0, 0 }, new[] { 0, 120, 0, 0, 0, 122, 0, 0, 0, 0 })]
    [InlineData("an old bag shorter than five", new[] { 120, 122 }, new[] { 120, 0, 0, 0, 0, 122, 0, 0, 0, 0 })]
    [InlineData("a list with its row", new[] { 122, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, new[] { 122, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData("nothing kept", new int[0], new int[0])]
    public void A_stored_list_gets_a_row_only_when_it_was_kept_before_the_row(string why, int[] types, int[] loaded)
    {
        // A type of 0 stands for an empty slot and becomes the default item, not an item with a
        // count of one.
        var items = types.Select(t => t == 0 ? default : new ItemValue((ushort)t, 1)).ToArray();
        var result = Bags.WithRow(items, Content().Definitions);
        Assert.True(loaded.SequenceEqual(result.Select(i => (int)i.Type)), $"{why}: {string.Join(", ", result.Select(i => i.Type))}");
    }
}

/// <summary>A price is paid from the bag first and what it lacks from the consumables row.</summary>
public sealed class RowPaymentTests
{
    private const ushort Apple = 7;

    /// <summary>
    /// After the description come the apples in the bag, those on the row, the price, what is left
    /// in each, and whether it was paid. In the second case the bag gives its 1 and the row the
    /// other 1 of a price of 2.
    /// </summary>
    public static TheoryData<string, long, long, long, long, long, bool> Cases => new()
    {
        { "all from the bag", 3, 2, 2, 1, 2, true },
        { "the bag's, then the row's", 1, 3, 2, 0, 2, true },
        { "all from the row", 0, 3, 3, 0, 0, true },
        { "too few in both", 1, 1, 3, 1, 1, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_price_comes_from_the_bag_then_the_row_or_not_at_all(string why, long inBag, long inRow, long price, long bagLeft, long rowLeft, bool paid)
    {
        // The bag's apples in two stacks, so taking crosses a stack; the row's in one.
        Inventory bag = new(new ItemValue(1, 1), Stack(inBag - (inBag / 2)), Stack(inBag / 2), default, default);
        // With 3 apples the bag has stacks of 2 and 1; with 1 it has a single stack, as half of 1
        // rounds down to 0.
        Inventory row = new(default, Stack(inRow), default, default, default);
        Assert.True(paid == Bags.Take(ref bag, ref row, new ItemValue(Apple, price)), why);
        // In the refused case both counts must be as before: 1 and 1 cannot pay 3, and no part of
        // the price may be taken.
        Assert.Equal(bagLeft, Count(bag));
        Assert.Equal(rowLeft, Count(row));
        // The item of another type in the first slot must not be used as payment.
        Assert.Equal(new ItemValue(1, 1), bag[0]);
    }

    /// <summary>
    /// A count of zero gives an empty slot rather than an apple stack with nothing in it.
    /// </summary>
    private static ItemValue Stack(long count) => count > 0 ? new ItemValue(Apple, count) : default;

    /// <summary>
    /// Adds up the apples over the whole inventory, so the checks do not depend on which stack was
    /// used first.
    /// </summary>
    private static long Count(Inventory inventory)
    {
        long n = 0;
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            n += inventory[i].Type == Apple ? inventory[i].Count : 0;
        }

        return n;
    }
}
