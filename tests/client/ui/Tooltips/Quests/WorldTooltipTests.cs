/*
 * Checks the tooltips of things in the world: merchants, stalls, characters, items and the level
 * reset. Definitions come from JSON put into the global library or from the loaded content, and a
 * TooltipObject adds the entity id and, for a stall, its shop data. Tooltips are built through the
 * stage and read back as texts, slots and buttons. Presses end in a recording implementation of
 * the tooltip's actions, whose log shows which call was made and with what.
 */
using System.Text.Json;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Tooltips;
using Quarn.Client.Ui.Tooltips.World;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Merchant;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Tooltips.Quests;

public sealed class WorldTooltipTests : IDisposable
{
    private const ushort Potion = 3369;
    private readonly TooltipStage _s = new(content: true);

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Writes each call down as one string, so that a single comparison covers the kind of call,
    /// its arguments and the number of calls. For an offer the number of rewards is included, which
    /// tells which offer was passed.
    /// </summary>
    private sealed class Sent : IObjectTooltipActions
    {
        public List<string> Log { get; } = [];

        public void AcceptOffer(uint entityId, byte offerIndex, MerchantOffer offer) => Log.Add("offer " + entityId + " " + offerIndex + " " + offer.Rewards.Length);

        public void Activate(uint entityId) => Log.Add("activate " + entityId);
    }

    /// <summary>
    /// Parses and registers in one step. The library is shared, so each definition here has a type
    /// number of its own.
    /// </summary>
    private static ObjectDefinition Define(string json)
    {
        var definition = ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()))!;
        Library.Definitions.Add(definition);
        return definition;
    }

    /// <summary>
    /// Also a check: it fails unless the tooltip has exactly one button.
    /// </summary>
    private string Button(Tooltip tooltip) => TooltipStage.StripPosition(Assert.Single(_s.Builder.ElementsOf(tooltip)!.Buttons).Get<Label>()!.Text);

    [Fact]
    public void A_merchant_with_two_offers_shows_only_the_first_and_accepts_it_as_index_0()
    {
        // The two offers differ only in their rewards, one against three, so the slot count and
        // the log both show which offer was used.
        string reward = "{\"class\": \"item\", \"Item\": {\"Type\": " + Potion + ", \"Count\": 1}}";
        var merchant = Define("{\"class\": \"npc\", \"Type\": 61001, \"Name\": \"Trader\", \"Offers\": ["
            + "{\"Costs\": [], \"Rewards\": [" + reward + "]}, {\"Costs\": [], \"Rewards\": [" + reward + ", " + reward + ", " + reward + "]}]}");
        var sent = new Sent();
        var target = new TooltipObject(44, null);
        Assert.True(WorldTooltipContent.HasContent(merchant, target));
        var tooltip = _s.BuildNow(b => b.BuildObject(merchant, target, sent));
        Assert.Equal("Trader", _s.Texts(tooltip)[0]);
        // One reward slot: the first offer's.
        Assert.Single(_s.Builder.ElementsOf(tooltip)!.Slots);
        Assert.StartsWith("Accept", Button(tooltip), StringComparison.Ordinal);
        Assert.Single(_s.Builder.ElementsOf(tooltip)!.Buttons).Get<Button>()!.Press();
        // Entity 44, offer index 0, one reward.
        Assert.Equal(["offer 44 0 1"], sent.Log);

        // An offer not by an entity has nobody to accept it.
        _s.Builder.Return(tooltip);
        tooltip = _s.BuildNow(b => b.BuildObject(merchant, new TooltipObject(null, null), sent));
        Assert.Empty(_s.Builder.ElementsOf(tooltip)!.Buttons);
    }

    /// <summary>
    /// Prices are grouped by thousands, 12345 as "12,345", behind the currency's sprite. The value
    /// 9 is cast to a currency that has no price text, and a null label marks that case.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Medallions, 12345, "<sprite name=\"medallion\">12,345")]
    [InlineData(CurrencyType.Honor, 7, "<sprite name=\"honor\">7")]
    [InlineData((CurrencyType)9, 7, null)]
    public void A_stall_shows_its_item_and_a_price_button_in_its_currency_and_none_for_an_unknown_one(CurrencyType currency, int price, string? label)
    {
        var sent = new Sent();
        var shop = new ShopData(price, new ItemValue(Potion, 1), currency);
        var tooltip = _s.BuildNow(b => b.BuildShop(shop, 12, sent));
        Assert.Single(_s.Builder.ElementsOf(tooltip)!.Slots);
        // The item is still shown for an unknown currency; only the price, and with it the way to
        // buy, is missing.
        if (label == null)
        {
            Assert.Empty(_s.Builder.ElementsOf(tooltip)!.Buttons);
            Assert.Equal("", WorldTooltipContent.PriceText(price, currency));
            return;
        }
        Assert.Equal(label, Button(tooltip));
        Assert.Single(_s.Builder.ElementsOf(tooltip)!.Buttons).Get<Button>()!.Press();
        Assert.Equal(["activate 12"], sent.Log);
    }

    [Fact]
    public void Object_kinds_route_to_their_content_and_the_rest_show_nothing()
    {
        var stall = Define("{\"class\": \"shop\", \"Type\": 61002, \"Name\": \"Stall\"}");
        var quiet = Define("{\"class\": \"npc\", \"Type\": 61003, \"Name\": \"Villager\"}");
        // Compares the exact type, so that a subclass, which may route to other content, is not
        // picked.
        var statue = Library.Definitions.All.First(d => d.GetType() == typeof(CharacterDefinition));
        var shop = new ShopData(5, new ItemValue(Potion, 1), CurrencyType.Honor);
        (ObjectDefinition? Definition, TooltipObject Target, bool Shows)[] cases =
        [
            (null, new TooltipObject(1, null), false),
            (Library.Definitions.Get(Potion), new TooltipObject(null, null), true),
            (quiet, new TooltipObject(1, null), false),
            (statue, new TooltipObject(1, null), true),
            (stall, new TooltipObject(1, shop), true),
            (stall, new TooltipObject(1, null), false),
            (stall, new TooltipObject(1, default(ShopData)), false),
        ];
        // HasContent must agree with what is really built, so each case is asked both ways. Even a
        // null definition gives a tooltip, one without labels or slots.
        foreach (var (definition, target, shows) in cases)
        {
            Assert.Equal(shows, WorldTooltipContent.HasContent(definition, target));
            var tooltip = _s.BuildNow(b => b.BuildObject(definition, target, new Sent()));
            var elements = _s.Builder.ElementsOf(tooltip)!;
            Assert.Equal(shows, elements.Labels.Count + elements.Slots.Count > 0);
            // Compares references, which works because the case holds the very object taken from
            // the library.
            if (definition == statue)
            {
                // The class's own card: its name first, as the class tooltip writes it.
                Assert.Equal(Quarn.Client.Core.Definitions.DefinitionExtensions.GetNameAndDescription(statue, false).Name, TooltipStage.StripPosition(_s.Texts(tooltip)[0]));
            }
            // Hands the tooltip back before the next case builds its own.
            _s.Builder.Return(tooltip);
        }
    }

    [Fact]
    public void A_reset_asks_for_level_20_and_offers_two_blessing_slots_only_up_to_eight()
    {
        var shrine = Define("{\"class\": \"npc\", \"Type\": 61004, \"Name\": \"Shrine\"}");
        // (level, blessing slots) → a button, the "+2" line.
        (int? Level, byte Slots, bool Button, bool More)[] cases = [(null, 0, false, false), (19, 4, false, false), (20, 8, true, true), (20, 9, true, false)];
        // Level null or 19 gives the requirement and no button. At 20 the button appears, and 8
        // slots are the last count that still gets the extra line; 9 keeps the button without it.
        foreach (var (level, slots, button, more) in cases)
        {
            var sent = new Sent();
            var tooltip = _s.BuildNow(b => b.BuildReset(shrine, new TooltipObject(7, null), level, slots, sent));
            var texts = _s.Texts(tooltip);
            // The requirement and the button exclude each other: one of them shows in each case.
            Assert.Equal(!button, texts.Contains("Level 20"));
            Assert.Equal(more, texts.Contains("+2 blessing slots"));
            Assert.Equal(button ? 1 : 0, _s.Builder.ElementsOf(tooltip)!.Buttons.Count);
            if (button)
            {
                Assert.Contains("Back to level 1", texts);
                _s.Builder.ElementsOf(tooltip)!.Buttons[0].Get<Button>()!.Press();
                // A reset has no call of its own: the button activates the entity, as a stall's
                // does.
                Assert.Equal(["activate 7"], sent.Log);
            }
            _s.Builder.Return(tooltip);
        }
    }
}
