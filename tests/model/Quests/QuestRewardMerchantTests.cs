/*
 * Reads quest phases and merchant offers from small JSON and XML texts and checks the typed
 * objects that come out. The two helpers turn a text into a data node, and the node's Value call
 * builds the phase or offer together with its nested requirements, costs and rewards. Nested
 * entries are picked by their class key without regard to case, and an entry with an unknown key
 * leaves a null at its place. Missing keys fall back to defaults such as an empty array or
 * ItemValue.Empty.
 */
using System.Text.Json;
using Quarn.Model.Merchant;
using Quarn.Model.Merchant.Costs;
using Quarn.Model.Quests;
using Quarn.Model.Quests.Requirements;
using Quarn.Model.Rewards;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Xml;
using Quarn.Model.Structs;

namespace Quarn.Model.Tests.Quests;

public class QuestRewardMerchantTests
{
    /// <summary>
    /// Clone detaches the element from the JsonDocument it was parsed into, so the node does not
    /// depend on the lifetime of that document.
    /// </summary>
    private static IDataNode Json(string text) => new JsonDataNode(JsonDocument.Parse(text).RootElement.Clone());

    private static IDataNode Xml(string text) => new XmlDataNode(System.Xml.Linq.XElement.Parse(text));

    [Fact]
    public void Phase_reads_requirements_and_rewards_leaving_empty_slots_for_unknown_types()
    {
        IDataNode node = Json("""
            {"Requirements": [{"class": "Kill", "Type": "0x0A01", "Count": 5}, {"class": "Escort"}],
             "Rewards": [
               {"class": "ITEM", "Item": {"Type": 7, "Count": 2}},
               {"class": "Reward"},
               {"class": "blessingslot", "Amount": 2},
               {"class": "standardupgrade", "Tier": 4},
               {"class": "threadchange", "Type": 12},
               {"class": "threadend"},
               {"class": "wardrobe", "Hat": 45056}
             ]}
            """);
        QuestPhase phase = node.Value<QuestPhase>();

        Assert.Equal(2, phase.Requirements.Length);
        var kill = Assert.IsType<KillQuestRequirement>(phase.Requirements[0]);
        Assert.Equal((ushort)0x0A01, kill.Type);
        Assert.False(kill.IsComplete(4));
        Assert.True(kill.IsComplete(5));
        Assert.Equal(3, kill.Remaining(2));
        // With the count reached, the expected answer is the full 5 and not 0, so completion has
        // to be asked of IsComplete and not read from Remaining.
        Assert.Equal(5, kill.Remaining(5));
        Assert.Null(phase.Requirements[1]);

        Assert.Equal(7, phase.Rewards.Length);
        Assert.Equal(new ItemValue(7, 2), Assert.IsType<ItemReward>(phase.Rewards[0]).Item);
        // Reward is the family name with nothing before it, which is no key, so this slot is null
        // like that of an unknown class.
        Assert.Null(phase.Rewards[1]);
        Assert.Equal(2, Assert.IsType<BlessingSlotReward>(phase.Rewards[2]).Amount);
        Assert.Equal(4, Assert.IsType<StandardUpgradeReward>(phase.Rewards[3]).Tier);
        Assert.Equal((ushort)12, Assert.IsType<ThreadChangeReward>(phase.Rewards[4]).Type);
        Assert.IsType<ThreadEndReward>(phase.Rewards[5]);
        WardrobeReward wardrobe = Assert.IsType<WardrobeReward>(phase.Rewards[6]);
        Assert.Equal((ushort)45056, wardrobe.Hat);
        Assert.Equal(ItemValue.Empty, wardrobe.Fallback);
    }

    [Fact]
    public void Defaults_of_missing_keys()
    {
        QuestPhase empty = Json("""{"Name": "x"}""").Value<QuestPhase>();
        Assert.Empty(empty.Requirements);
        Assert.Empty(empty.Rewards);

        var kill = new KillQuestRequirement();
        kill.Parse(Json("{}"));
        // Without a Count one kill is enough: 1 completes the requirement and 0 does not.
        Assert.True(kill.IsComplete(1));
        Assert.False(kill.IsComplete(0));

        var item = new ItemReward();
        item.Parse(Json("""{"class": "item"}"""));
        Assert.Equal(ItemValue.Empty, item.Item);
    }

    [Fact]
    public void Offers_read_costs_and_rewards_in_both_forms()
    {
        // Rewards is a single object here and not an array, and is still read as an array of one.
        MerchantOffer json = Json("""
            {"Costs": [{"class": "Level", "Amount": 3}, {"class": "ThreadEnd"}, {"class": "item"}, {"class": "threadchange", "Type": 9}, {"class": "gold"}],
             "Rewards": {"class": "item", "Item": {"Type": 1, "Count": 1}}}
            """).Value<MerchantOffer>();
        // XML has no arrays, so the five sibling Costs elements form the list. Amount is given as
        // a child element and Type as an attribute, and both are found by key.
        MerchantOffer xml = Xml("""
            <Offer><Costs class="Level"><Amount>3</Amount></Costs><Costs class="ThreadEnd"/><Costs class="item"/>
            <Costs class="threadchange" Type="9"/><Costs class="gold"/><Rewards class="item"><Item><Type>1</Type><Count>1</Count></Item></Rewards></Offer>
            """).Value<MerchantOffer>();

        foreach (MerchantOffer offer in new[] { json, xml })
        {
            Assert.Equal(5, offer.Costs.Length);
            Assert.Equal(3, Assert.IsType<LevelMerchantCost>(offer.Costs[0]).Amount);
            Assert.IsType<ThreadEndMerchantCost>(offer.Costs[1]);
            Assert.Equal(ItemValue.Empty, Assert.IsType<ItemMerchantCost>(offer.Costs[2]).Item);
            Assert.Equal((ushort)9, Assert.IsType<ThreadChangeMerchantCost>(offer.Costs[3]).Type);
            Assert.Null(offer.Costs[4]);
            Assert.Equal(new ItemValue(1, 1), Assert.IsType<ItemReward>(Assert.Single(offer.Rewards)).Item);
        }

        Assert.Empty(Json("{}").Value<MerchantOffer>().Costs);
    }
}
