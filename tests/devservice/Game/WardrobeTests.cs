/*
 * Exercises saving, wearing and removing hats through client records against a server whose test
 * map has a wardrobe placed on it. Content builds that map and its hat definitions, while Save and
 * Wear build the requests, which carry the wardrobe's cell. Results are checked on both sides: the
 * bag, hat, chat and unlock records the client received, and the balance and wardrobe held by the
 * character ledger. Unlocks and medallions belong to the account, the worn hat to the character,
 * which the second test separates by using two characters of one account.
 */
using System.Text.Json;
using Ixen.Game.Shared;
using Quarn.Api.Model.Character;
using Quarn.DevService.Game;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;
using WardrobeBits = Quarn.Model.Functions.Wardrobe;

namespace Quarn.DevService.Tests.Game;

/// <summary>The wardrobe over 127.0.0.1: a carried hat saved to the account for medallions, worn, taken off and worn by the next character.</summary>
public sealed class WardrobeTests
{
    /// <summary>
    /// These four numbers must match the Type values in the JSON definitions below, or the requests
    /// would name items the content doesn't have.
    /// </summary>
    private const ushort Straw = 45056;
    private const ushort Crown = 45057;
    private const ushort Helm = 45058;
    private const ushort Piece = 403;
    private static readonly Int2 s_pieceCell = new(11, 11);

    /// <summary>
    /// The prices steer the cases: 300 fits a balance of 500 once, 1000 never does, and the crown
    /// has no SaveCost at all.
    /// </summary>
    private static readonly string[] s_definitions =
    [
        """{"class": "hat", "Type": 45056, "Name": "Straw Hat", "SaveCost": 300}""",
        """{"class": "hat", "Type": 45057, "Name": "Crown", "Rarity": "Admin"}""",
        """{"class": "hat", "Type": 45058, "Name": "Iron Helm", "SaveCost": 1000}""",
        """{"class": "object", "Type": 403, "Name": "Wardrobe", "InteractType": "Wardrobe"}""",
    ];

    private static GameContent Content()
    {
        // The extra definitions go through the JSON serializer and join the standard test ones.
        // Clone detaches each root element from its JsonDocument, so it doesn't depend on the
        // document's lifetime.
        ObjectDefinition[] definitions =
        [
            .. TestContent.Definitions(),
            .. s_definitions.Select(text => ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(text).RootElement.Clone()))!),
        ];
        WorldMap map = TestContent.Map();
        map.SetTile(s_pieceCell.X, s_pieceCell.Y, new Tile(TestContent.Grass, Piece, 0, 0));
        return new GameContent(definitions, [map]);
    }

    /// <summary>
    /// Slots count from 5 for the bag: bag index 0 is slot 5, index 3 is slot 8.
    /// </summary>
    private static WardrobeActionData Save(byte slot, ushort type) => new(WardrobeAction.Unlock, slot, type, s_pieceCell);

    /// <summary>
    /// The slot stays 0 because a worn hat is picked by type from the account's wardrobe, not out
    /// of the bag.
    /// </summary>
    private static WardrobeActionData Wear(ushort type) => new(WardrobeAction.Equip, 0, type, s_pieceCell);

    [Fact]
    public void A_carried_hat_is_saved_for_its_price_once_and_only_a_saved_hat_is_worn()
    {
        using GameServerFixture fixture = new(Content());
        fixture.Characters.Add(1, "Alice", new GetCharacterResponse { Id = 10, Type = TestContent.Knight, Level = 1 });
        fixture.Characters.SetBalance(1, CurrencyType.Medallions, 500);
        // In slot numbers: straw hats in 5, potion in 6, crown in 7, helm in 8.
        ItemValue[] carried = [new(Straw, 2), new(TestContent.Potion, 1), new(Crown, 1), new(Helm, 1)];
        TestClient alice = fixture.Join(fixture.Server.Grant(new CharacterProfile(1, 10, "Alice", TestContent.Knight, 1, 0) { Items = carried }, fixture.Server.DataHash));
        Assert.True(fixture.Pump(() => alice.Bag is not null));
        uint me = alice.ControlledId;

        // Refused, each with the bag sent again as it is: a hat not yet saved, anything far from the wardrobe, an
        // item below the hats' types, a slot that does not hold the type named, and a hat that is no wardrobe hat.
        alice.Push(Wear(Straw));
        // The hat record is awaited together with the refusal, since the next line indexes Hats
        // and would throw without it.
        Assert.True(fixture.Pump(() => alice.Chat.Contains("[Error] This hat is not in your wardrobe") && alice.Hats.ContainsKey(me)));
        Assert.Equal(new HatData(0, false), alice.Hats[me]);
        // Slot and type are right here; the cell (30, 30) is what's wrong, as the wardrobe stands
        // at (11, 11).
        alice.Push(new WardrobeActionData(WardrobeAction.Unlock, 5, Straw, new Int2(30, 30)));
        alice.Push(Save(6, TestContent.Potion));
        alice.Push(Save(6, Straw));
        alice.Push(Save(7, Crown));
        Assert.True(fixture.Pump(() => alice.Chat.Count(l => l == "[Error] This cannot be saved to the wardrobe") == 3));
        // Five further steps give a late unlock or charge time to arrive before the checks that
        // nothing changed.
        fixture.Pump(() => false, 5);
        Assert.Empty(alice.Unlocked);
        Assert.Equal(500, fixture.Characters.Balance(1, CurrencyType.Medallions));
        Assert.Equal(carried, Enumerable.Range(0, 4).Select(i => alice.Bag!.Value[i]));

        // Saved: one of the two straw hats leaves the bag, its price leaves the account, and the client hears both.
        alice.Push(Save(5, Straw));
        // Waits for the unlock and the smaller stack together, as they reach the client as
        // separate state.
        Assert.True(fixture.Pump(() => alice.Unlocked.Count == 1 && alice.Bag!.Value[0].Count == 1));
        Assert.Equal([Straw], alice.Unlocked);
        Assert.Equal(300, alice.Spent(CurrencyType.Medallions));
        // 500 less the straw hat's 300 leaves 200, which the next refusals must not touch.
        Assert.Equal(200, fixture.Characters.Balance(1, CurrencyType.Medallions));
        Assert.True(WardrobeBits.IsUnlocked(Straw, [.. fixture.Characters.Wardrobe(1)]));

        // The same hat again, or one dearer than the medallions left, is refused and costs nothing.
        alice.Push(Save(5, Straw));
        // The helm costs 1000 against the 200 left, so it must stay in bag index 3.
        alice.Push(Save(8, Helm));
        Assert.True(fixture.Pump(() => alice.Chat.Contains("[Error] This hat is in your wardrobe already") && alice.Chat.Contains("[Error] error.notenoughmedallions")));
        Assert.Equal(200, fixture.Characters.Balance(1, CurrencyType.Medallions));
        Assert.Equal(new ItemValue(Helm, 1), alice.Bag!.Value[3]);
        Assert.Single(alice.Unlocked);

        alice.Push(Wear(Straw));
        Assert.True(fixture.Pump(() => alice.Hats[me].HatType == Straw));
        Assert.True(alice.Hats[me].Template);
        // Removing names no hat, so slot and type are 0, but the wardrobe's cell is still sent.
        alice.Push(new WardrobeActionData(WardrobeAction.Remove, 0, 0, s_pieceCell));
        Assert.True(fixture.Pump(() => alice.Hats[me].HatType == 0));
    }

    [Fact]
    public void A_hat_worn_stays_with_its_character_and_the_accounts_next_character_can_wear_it()
    {
        using GameServerFixture fixture = new(Content());
        fixture.Characters.Add(1, "Alice", new GetCharacterResponse { Id = 10, Type = TestContent.Knight, Level = 1 });
        // Same account, second character: id 20 shares the wardrobe and medallions of id 10 but
        // not its worn hat.
        fixture.Characters.Add(1, "Alice", new GetCharacterResponse { Id = 20, Type = TestContent.Knight, Level = 1 });
        // Exactly one straw hat's price, so the second character could not pay for another.
        fixture.Characters.SetBalance(1, CurrencyType.Medallions, 300);
        TestClient first = fixture.Join(fixture.Server.Grant(new CharacterProfile(1, 10, "Alice", TestContent.Knight, 1, 0) { Items = [new(Straw, 1)] }, fixture.Server.DataHash));
        Assert.True(fixture.Pump(() => first.Bag is not null));
        first.Push(Save(5, Straw));
        // Pushed straight after the save without waiting. It works only if the server handles the
        // two in order, because an unsaved hat is refused.
        first.Push(Wear(Straw));
        Assert.True(fixture.Pump(() => first.Hats.TryGetValue(first.ControlledId, out HatData hat) && hat.HatType == Straw));
        first.Client.Disconnect();
        // The connection must be fully gone before the ledger is read and the same character joins
        // again.
        Assert.True(fixture.Pump(() => fixture.Server.ConnectionCount == 0, 40));
        Assert.Equal(Straw, fixture.Characters.FindCharacter(1, 10)!.Hat);

        // The first character comes back wearing it; the second has none until it puts the account's hat on.
        TestClient again = fixture.Join(fixture.Server.Grant(1, 10).Key);
        TestClient second = fixture.Join(fixture.Server.Grant(1, 20).Key);
        Assert.True(fixture.Pump(() => again.Hats.TryGetValue(again.ControlledId, out HatData hat) && hat.HatType == Straw));
        // Passes both when no hat record has arrived for the second character and when one arrived
        // with type 0.
        Assert.False(second.Hats.TryGetValue(second.ControlledId, out HatData none) && none.HatType != 0);
        // No save comes first: the unlock made by the first character is enough.
        second.Push(Wear(Straw));
        Assert.True(fixture.Pump(() => second.Hats.TryGetValue(second.ControlledId, out HatData hat) && hat.HatType == Straw));
        // Everyone in view sees the hat the other wears.
        Assert.True(fixture.Pump(() => again.Hats.TryGetValue(second.ControlledId, out HatData seen) && seen.HatType == Straw));
    }
}
