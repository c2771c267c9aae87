/*
 * Checks how item, hat and blessing entries fill in what their data leaves out. Tier, container
 * and honor bonus are worked out from rarity, slot type and level, and a container or bonus given
 * in the data replaces the derived one. Hats and blessings add defaults of their own, such as
 * being usable. The entries are all JSON and go through the fixtures, so each test sees a single
 * freshly parsed definition.
 */
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Modifiers;
using Quarn.Model.Structs;
using static Quarn.Model.Tests.Definitions.DefinitionFixtures;

namespace Quarn.Model.Tests.Definitions;

public class ItemDefinitionTests
{
    [Fact]
    public void An_item_with_only_type_and_name_takes_every_default()
    {
        ItemDefinition item = Json<ItemDefinition>("""{"class": "item", "Type": 1, "Name": "Pebble"}""");
        Assert.Equal((SlotType.General, SlotArchetype.None, 1L, 1f, (ushort)9486, true), (item.SlotType, item.SlotArchetype, item.MaxCount, item.RateOfFire, item.ShopType, item.Tradable));
        // Tier 0 is a real tier, while -1 stands for none, here for the container of a General
        // item.
        Assert.Equal((0, -1, 0, false), (item.Tier, item.Container, item.HonorBonus, item.Usable));
        Assert.Same(Ability.New, item.Ability);
        Assert.Same(Consumable.New, item.Consumable);
        // The use actions are the consumable object itself, not a copy; for the ability item
        // tested further down they are its ability.
        Assert.Same(item.Consumable, item.UseActions);
        Assert.Equal(ItemValue.Empty, item.MaxCountTransform);
        Assert.False(item.UseableAfterDeath);
    }

    /// <summary>
    /// In the Common, Uncommon and Epic rows the tier is level / 5 rounded down, so level 17 gives
    /// 3; the other rarities have tier -1. For Common swords the container and bonus rise with the
    /// level, from 2 and 0 at level 17 to 3 and 2 at level 30. The Food and General rows get
    /// container -1 and bonus 0 despite their high rarity.
    /// </summary>
    [Theory]
    [InlineData("Common", "Sword", 17, 3, 2, 0)]
    [InlineData("Common", "Sword", 25, 5, 3, 1)]
    [InlineData("Common", "Sword", 30, 6, 3, 2)]
    [InlineData("Uncommon", "Sword", 10, 2, 1, 0)]
    [InlineData("Mythic", "Sword", 30, -1, 9, 5)]
    [InlineData("Epic", "Armor", 20, 4, 6, 3)]
    [InlineData("Exalted", "Boots", 1, -1, 10, 7)]
    [InlineData("Limited", "Accessory", 1, -1, 8, 2)]
    [InlineData("Rare", "Katana", 1, -1, 7, 2)]
    [InlineData("Ancestral", "Katana", 1, -1, 0, 3)]
    [InlineData("Admin", "Katana", 1, -1, 0, 0)]
    [InlineData("Mythic", "Food", 30, -1, -1, 0)]
    [InlineData("Epic", "General", 30, 6, -1, 0)]
    public void Tier_container_and_honor_bonus_derive_from_rarity_and_level(string rarity, string slot, int level, int tier, int container, int honor)
    {
        ItemDefinition item = Json<ItemDefinition>($$"""{"class": "item", "Rarity": "{{rarity}}", "SlotType": "{{slot}}", "Level": {{level}}}""");
        Assert.Equal((tier, container, honor), (item.Tier, item.Container, item.HonorBonus));
    }

    [Fact]
    public void Given_values_replace_derived_ones()
    {
        ItemDefinition item = Json<ItemDefinition>("""{"class": "item", "Rarity": "Mythic", "SlotType": "Sword", "HonorBonus": 0, "Container": 4}""");
        // A given 0 is not taken for a missing value: it stands in place of the bonus a Mythic
        // sword derives, which is 5 at level 30 above.
        Assert.Equal((0, 4), (item.HonorBonus, item.Container));
        Assert.Equal(3, Json<ItemDefinition>("""{"class": "item", "SlotType": "Food", "HonorBonus": 3}""").HonorBonus);
    }

    /// <summary>
    /// Zero, negative and unreadable counts all end at 1. 5000000000 is beyond even an unsigned
    /// 32-bit number, so a narrower type anywhere on the way would lose it.
    /// </summary>
    [Theory]
    [InlineData("0", 1L)]
    [InlineData("-5", 1L)]
    [InlineData("5000000000", 5000000000L)]
    [InlineData("\"x\"", 1L)]
    public void Max_count_is_at_least_one_and_64_bit(string value, long expected)
    {
        Assert.Equal(expected, Json<ItemDefinition>($$"""{"class": "item", "MaxCount": {{value}}}""").MaxCount);
    }

    [Fact]
    public void Item_lists_and_actions()
    {
        ItemDefinition item = Json<ItemDefinition>("""
            {"class": "item", "SlotType": "Ability", "CountSwitch": [1, "x", 3],
             "Ability": {"Enabled": true, "Actions": [{"class": "Heal"}, {"class": "Force"}]},
             "Modifiers": [{"class": "stat"}, {"class": "unheard"}], "BasicCycle": [{"RateOfFire": 2}],
             "MaxCountTransform": {"Type": 5, "Count": 2}, "Tradable": false, "ShopType": 1, "BountyTier": 2, "RateOfFire": 1.5}
            """);
        // The unreadable entry becomes 0 and keeps its position.
        Assert.Equal([1, 0, 3], item.CountSwitch);
        Assert.Equal(SlotArchetype.Ability, item.SlotArchetype);
        Assert.True(item.UseableAfterDeath);
        Assert.Same(item.Ability, item.UseActions);
        Assert.Equal(2, item.Modifiers.Length);
        Assert.IsType<StatModifier>(item.Modifiers[0]);
        // An unknown modifier class leaves null in its place, so code that walks the list has to
        // expect it. A ground's actions drop unknown classes instead.
        Assert.Null(item.Modifiers[1]);
        Assert.Equal(2f, Assert.Single(item.BasicCycle).RateOfFire);
        Assert.Equal(new ItemValue(5, 2), item.MaxCountTransform);
        Assert.Equal((false, (ushort)1, 2, 1.5f), (item.Tradable, item.ShopType, item.BountyTier, item.RateOfFire));
    }

    /// <summary>
    /// Just the rarity differs between the rows. Common and Uncommon have a save cost of 350,
    /// Limited and Admin 1000, and Admin is the one row that is not a template.
    /// </summary>
    [Theory]
    [InlineData("Common", 0, 350, true)]
    [InlineData("Uncommon", 0, 350, true)]
    [InlineData("Limited", 8, 1000, true)]
    [InlineData("Admin", 0, 1000, false)]
    public void Hats(string rarity, int container, int saveCost, bool template)
    {
        HatDefinition hat = Json<HatDefinition>($$"""{"class": "hat", "Name": "Cap", "Rarity": "{{rarity}}"}""");
        Assert.Equal((container, saveCost, template, true), (hat.Container, hat.SaveCost, hat.Template, hat.Usable));
        // Without a description in the data, the default text and its fixed key appear together.
        Assert.Equal(HatDefinition.DefaultDescription, hat.Description);
        Assert.Equal("desc.defaulthat", hat.DescriptionKey);
    }

    [Fact]
    public void Hat_keys_replace_their_defaults()
    {
        // Admin alone would give template false and a save cost of 1000; the given values win over
        // both.
        HatDefinition hat = Json<HatDefinition>("""{"class": "hat", "Rarity": "Admin", "Template": true, "SaveCost": 5, "HideHead": true, "Description": "Tall"}""");
        Assert.Equal((true, 5, true, "Tall"), (hat.Template, hat.SaveCost, hat.HideHead, hat.Description));
    }

    [Fact]
    public void Blessings()
    {
        BlessingDefinition plain = Json<BlessingDefinition>("""{"class": "blessing"}""");
        Assert.Equal((ColorType.Yellow, 10, 1000, 5, true), (plain.Color, plain.MaxCharge, plain.Order, plain.Container, plain.Usable));
        // Null, not 0, marks a blessing whose data gives no end time.
        Assert.Null(plain.EndTime);
        Assert.Equal(BlessingStyle.Standard, plain.BlessingStyle);

        BlessingDefinition thread = Json<BlessingDefinition>("""
            {"class": "blessing", "Color": "Purple", "BlessingStyle": "Birth", "AbilityStyle": "Focus", "MaxCharge": 3,
             "Order": 2, "Leaderboard": true, "EndTime": 1767052800000}
            """);
        // The end time does not fit in 32 bits, so it has to stay a long from the reader to the
        // property.
        Assert.Equal((ColorType.Purple, BlessingStyle.Birth, AbilityStyle.Focus, 3, 2, true, 1767052800000L),
            (thread.Color, thread.BlessingStyle, thread.AbilityStyle, thread.MaxCharge, thread.Order, thread.Leaderboard, thread.EndTime));
    }
}
