/*
 * Sends swap, drop, pickup and consume records from a real client and checks the items, health and
 * effects that the server reports back. Join grants a character with given bag items and waits
 * until both bag and equipment have arrived; after that a test pushes a record and pumps the
 * fixture until the client's view shows the result. In a player's slot numbers those below 5 are
 * equipment and 5 to 9 are the bag, so slot 5 is Bag[0], while a bag on the ground counts from 0.
 * A refused move changes no item, so the tests recognise the answer by the rise of
 * Inventories0Received.
 */
using System.Text.Json;
using Quarn.DevService.Game;
using Quarn.Model;
using Quarn.Model.Data;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Game;

/// <summary>
/// The player's own item moves over 127.0.0.1: swaps between equipment, bag and a bag on the ground, drops and the
/// use of consumables; every refusal leaves the items as they were and sends them again.
/// </summary>
public sealed class ItemMoveTests : IDisposable
{
    /// <summary>
    /// These four numbers must equal the Type values in the definitions below, which are text and
    /// cannot refer to the constants.
    /// </summary>
    private const ushort Sabre = 120;
    private const ushort Robe = 121;
    private const ushort Tonic = 122;
    private const ushort Haste = 123;

    /// <summary>
    /// The tests count on these amounts: 40 and 20 maximum health for sabre and robe, 30 health for
    /// a tonic. The SlotType decides which equipment slot takes the item.
    /// </summary>
    private static readonly string[] s_extra =
    [
        """{"class": "item", "Type": 120, "Name": "Sabre", "SlotType": "Sword", "Stats": {"MaxHealth": 40}}""",
        """{"class": "item", "Type": 121, "Name": "Robe", "SlotType": "Robe", "Stats": {"MaxHealth": 20}}""",
        """{"class": "item", "Type": 122, "Name": "Tonic", "SlotType": "Potion", "MaxCount": 10, "Consumable": {"Actions": [{"class": "Heal", "Amount": 30}]}}""",
        """{"class": "item", "Type": 123, "Name": "Haste", "SlotType": "Potion", "MaxCount": 10, "Consumable": {"Actions": [{"class": "StatusEffect", "Type": "Speedy", "Duration": 4000}]}}""",
    ];

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case runs against its
    /// own server and items, and Dispose ends that server.
    /// </summary>
    private readonly GameServerFixture _fixture = new(Content());

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Adds the four items to the shared test definitions. Clone gives an element that does not
    /// depend on the JsonDocument, to which no reference is kept here.
    /// </summary>
    private static GameContent Content() =>
        new([.. TestContent.Definitions(), .. s_extra.Select(text => ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(text).RootElement.Clone()))!)],
            [TestContent.Map()]);

    private static ItemValue One(ushort type) => new(type, 1);

    /// <summary>
    /// Copies the first five slots into an array, so that Assert.Equal compares them one by one.
    /// </summary>
    private static ItemValue[] Slots(Inventory items) => [items[0], items[1], items[2], items[3], items[4]];

    /// <summary>
    /// The items fill the bag from its first slot, in the order given: the first is slot 5, the
    /// second slot 6. The worn blade is not among them; the character has it anyway.
    /// </summary>
    private TestClient Join(int health, params ItemValue[] items)
    {
        string key = _fixture.Server.Grant(new CharacterProfile(1, 10, "Alice", TestContent.Knight, 1, 0) { Items = items, Health = health }, _fixture.Server.DataHash);
        TestClient alice = _fixture.Join(key);
        // Equips looks the inventory up by the controlled id and would throw if it had not
        // arrived, so the tests may start only after this.
        Assert.True(_fixture.Pump(() => alice.Bag is not null && alice.Inventories.ContainsKey(alice.ControlledId)));
        return alice;
    }

    private static Inventory Equips(TestClient client) => client.Inventories[client.ControlledId];

    [Fact]
    public void Equipping_a_sword_from_the_bag_swaps_it_with_the_worn_one_and_the_stats_follow_it()
    {
        TestClient alice = Join(0, One(Sabre), One(Robe));
        // Taken with the blade worn, as the base for the sums that follow: +40 with the sabre, +60
        // with the robe as well, +40 again once the robe is off.
        int before = alice.MaxHealth[alice.ControlledId];
        Assert.Equal(TestContent.Blade, Equips(alice)[0].Type);

        alice.Push(new SwapData(alice.ControlledId, 5, alice.ControlledId, 0));
        Assert.True(_fixture.Pump(() => Equips(alice)[0].Type == Sabre), "the sabre was never equipped");
        Assert.True(_fixture.Pump(() => alice.MaxHealth[alice.ControlledId] == before + 40), "the sabre's health never counted");
        // The blade lands in the slot the sabre left, Bag[0], and the robe beside it has not
        // moved.
        Assert.Equal([One(TestContent.Blade), One(Robe), default, default, default], Slots(alice.Bag!.Value));

        // The robe goes onto its own slot, and back out into an empty bag slot.
        alice.Push(new SwapData(alice.ControlledId, 6, alice.ControlledId, 1));
        Assert.True(_fixture.Pump(() => alice.MaxHealth[alice.ControlledId] == before + 60));
        // Slot 9 is the last of the bag: 9 - 5 = 4, hence Bag[4] below.
        alice.Push(new SwapData(alice.ControlledId, 1, alice.ControlledId, 9));
        Assert.True(_fixture.Pump(() => alice.Bag!.Value[4].Type == Robe));
        Assert.True(_fixture.Pump(() => alice.MaxHealth[alice.ControlledId] == before + 40));
        Assert.Equal(0, Equips(alice)[1].Type);
    }

    /// <summary>
    /// The numbers refer to the bag of the test below: sabre in 5, robe in 6, tonics in 7, with the
    /// blade worn in 0. A last value of 0 stands for the player's own entity. Slots 5 and 6 are
    /// both real bag slots, so in the last case only the entity id 999 is left to refuse.
    /// </summary>
    public static TheoryData<string, int, int, uint> Refusals => new()
    {
        { "armour onto the sword slot", 6, 0, 0 },
        { "the sword onto the robe slot", 5, 1, 0 },
        { "a potion onto an ability slot", 7, 2, 0 },
        { "the worn sword into the robe slot", 0, 1, 0 },
        { "the same slot twice", 5, 5, 0 },
        { "a slot beyond the bag", 5, 10, 0 },
        { "a negative slot", -1, 5, 0 },
        { "another entity's slots", 5, 6, 999 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_swap_leaves_equipment_and_bag_as_they_were_and_sends_both_again(string why, int slotA, int slotB, uint otherEntity)
    {
        TestClient alice = Join(0, One(Sabre), One(Robe), new ItemValue(Tonic, 3));
        Inventory equips = Equips(alice);
        Inventory bag = alice.Bag!.Value;
        // Read before the push, so that an inventory received earlier cannot pass for the answer.
        int seen = alice.Inventories0Received;
        uint entityB = otherEntity == 0 ? alice.ControlledId : otherEntity;
        alice.Push(new SwapData(otherEntity == 0 ? alice.ControlledId : otherEntity, slotA, entityB, slotB));
        Assert.True(_fixture.Pump(() => alice.Inventories0Received > seen), "no answer to the refused swap: " + why);
        // Ten more steps, so that a change arriving after the answer would still be caught.
        _fixture.Pump(() => false, 10);
        Assert.Equal(Slots(equips), Slots(Equips(alice)));
        Assert.Equal(Slots(bag), Slots(alice.Bag!.Value));
    }

    [Fact]
    public void A_drop_makes_a_bag_under_the_player_the_next_fills_it_and_a_swap_takes_from_it()
    {
        TestClient alice = Join(0, One(Sabre), One(Robe));
        alice.Push(new DropData(5));
        Assert.True(_fixture.Pump(() => alice.Bag!.Value[0].Type == 0), "the dropped sabre stayed in the bag");
        Assert.True(_fixture.Pump(() => alice.Loot.Count == 1), "no bag appeared");
        uint bagId = alice.Loot.Single();
        // The bag's entity can be seen before its contents are, so this looks them up with
        // TryGetValue and keeps pumping until the sabre is there.
        Assert.True(_fixture.Pump(() => alice.Inventories.TryGetValue(bagId, out Inventory loot) && loot[0] == One(Sabre)));
        Assert.Equal(TestContent.Spawn.X + 0.5f, alice.Positions[bagId].X, 1f);

        // A second drop at the same place fills the same bag.
        alice.Push(new DropData(6));
        Assert.True(_fixture.Pump(() => alice.Inventories[bagId][1] == One(Robe)), "the robe did not join the bag");
        Assert.Single(alice.Loot);

        // The robe comes back by a swap from the ground straight onto its equipment slot.
        alice.Push(new SwapData(bagId, 1, alice.ControlledId, 1));
        // Both slot numbers are 1 but mean different places: the second slot of the ground bag,
        // and the player's robe slot.
        Assert.True(_fixture.Pump(() => Equips(alice)[1].Type == Robe), "the robe was not taken from the ground");
        Assert.True(_fixture.Pump(() => alice.Inventories[bagId][1].Type == 0));

        // Something that does not fit the slot stays on the ground; the last item taken empties the bag, which goes.
        int seen = alice.Inventories0Received;
        alice.Push(new SwapData(bagId, 0, alice.ControlledId, 1));
        Assert.True(_fixture.Pump(() => alice.Inventories0Received > seen));
        _fixture.Pump(() => false, 10);
        Assert.Equal(One(Sabre), alice.Inventories[bagId][0]);
        // A pickup names only the source. The sabre goes into Bag[0], which its own drop had left
        // empty.
        alice.Push(new PickupData(bagId, 0));
        Assert.True(_fixture.Pump(() => alice.Removed.Contains(bagId)), "the emptied bag stayed");
        Assert.Equal(One(Sabre), alice.Bag!.Value[0]);
    }

    [Fact]
    public void Dropping_an_empty_slot_or_one_beyond_the_bag_changes_nothing()
    {
        TestClient alice = Join(0, One(Sabre));
        // Slot 7 is inside the bag but empty, as only slot 5 was filled; 10 is the first past the
        // end, and 200 is far past it but still fits the byte.
        foreach (byte slot in (byte[])[7, 10, 200])
        {
            // Read anew for each slot, so each drop needs an answer of its own.
            int seen = alice.Inventories0Received;
            alice.Push(new DropData(slot));
            Assert.True(_fixture.Pump(() => alice.Inventories0Received > seen), "no answer to the drop of slot " + slot);
        }

        _fixture.Pump(() => false, 10);
        Assert.Empty(alice.Loot);
        Assert.Equal(One(Sabre), alice.Bag!.Value[0]);
    }

    [Fact]
    public void A_consumable_heals_by_its_amount_up_to_the_maximum_and_the_stack_loses_one_a_use()
    {
        // Puts the tonics in slot 5, the haste in 6 and the robe in 7.
        TestClient alice = Join(50, new ItemValue(Tonic, 3), new ItemValue(Haste, 1), One(Robe));
        uint id = alice.ControlledId;
        int max = alice.MaxHealth[id];
        Assert.True(_fixture.Pump(() => alice.Health[id] == 50));

        alice.Push(new ConsumeData(5, default));
        Assert.True(_fixture.Pump(() => alice.Bag!.Value[0] == new ItemValue(Tonic, 2)), "the stack did not lose one");
        // 50 + 30 = 80. Asking for at least 80 leaves room for health gained in any other way
        // meanwhile.
        Assert.True(_fixture.Pump(() => alice.Health[id] >= 80), "the tonic did not heal");
        // Two uses are sent without waiting between them, and both must count: the stack goes from
        // 2 to empty. Three tonics offer 50 + 90 = 140 in all, but health must settle on exactly
        // the maximum.
        alice.Push(new ConsumeData(5, default));
        alice.Push(new ConsumeData(5, default));
        Assert.True(_fixture.Pump(() => alice.Bag!.Value[0].Type == 0), "the last tonic stayed");
        Assert.True(_fixture.Pump(() => alice.Health[id] == max), "healing went past the maximum or stopped short");

        alice.Push(new ConsumeData(6, default));
        // Tests the Speedy bit alone, so other effects on the character do not matter.
        Assert.True(_fixture.Pump(() => (alice.OwnEffects & Model.Enums.StatusEffects.Speedy.GetMask()) != 0), "the haste's effect never came");
        Assert.Equal(0, alice.Bag!.Value[1].Type);

        // An item that is not a consumable, an empty slot and the equipment are refused.
        foreach (byte slot in (byte[])[7, 5, 0])
        {
            // By now slot 5 is empty, its three tonics used up, while 7 holds the robe and 0 the
            // worn blade.
            int seen = alice.Inventories0Received;
            alice.Push(new ConsumeData(slot, default));
            Assert.True(_fixture.Pump(() => alice.Inventories0Received > seen));
        }

        _fixture.Pump(() => false, 10);
        Assert.Equal(One(Robe), alice.Bag!.Value[2]);
        Assert.Equal(TestContent.Blade, Equips(alice)[0].Type);
    }
}
