/*
 * Covers three rules that read item definitions: which equipped items are drawn on a character,
 * which piece a standard quest reward upgrades, and how many tokens an item is worth. All tests
 * share one library built from JSON, and its Get method serves as the lookup function. In that
 * data, item levels 0, 5 and 10 act as tiers 0, 1 and 2.
 */
using Quarn.Model.Definitions;
using Quarn.Model.Functions;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;
using Quarn.Model.Tests.Serialization;
using QuestRules = Quarn.Model.Functions.Quests;

namespace Quarn.Model.Tests.Functions;

public class EquipsAndQuestsTests
{
    private static readonly ObjectDefinitionLibrary s_library = Build(
        """{"class": "item", "Type": 10, "Name": "Sword0", "SlotType": "Sword", "Level": 0}""",
        """{"class": "item", "Type": 11, "Name": "Sword1", "SlotType": "Sword", "Level": 5}""",
        """{"class": "item", "Type": 12, "Name": "Sword2", "SlotType": "Sword", "Level": 10}""",
        """{"class": "item", "Type": 20, "Name": "Armor0", "SlotType": "Armor", "Level": 0}""",
        """{"class": "item", "Type": 21, "Name": "Armor1", "SlotType": "Armor", "Level": 5}""",
        """{"class": "item", "Type": 30, "Name": "Boots0", "SlotType": "Boots", "Level": 0}""",
        """{"class": "item", "Type": 40, "Name": "Ring", "SlotType": "Accessory", "Level": 0, "Reward": 7}""",
        """{"class": "item", "Type": 13, "Name": "Katana", "SlotType": "Katana", "Level": 0}""",
        """{"class": "character", "Type": 1, "Name": "Hero"}""",
        """{"class": "object", "Type": 2, "Name": "Rock", "Reward": 9}""");

    private static ObjectDefinitionLibrary Build(params string[] entries)
    {
        var library = new ObjectDefinitionLibrary();
        foreach (string entry in entries)
        {
            library.Add(ObjectDefinitionSerializer.Parse(NodeFixtures.Json(entry))!);
        }
        return library;
    }

    private static Inventory Equip(ushort a, ushort b, ushort c, ushort d, ushort e)
        => new(new ItemValue(a, 1), new ItemValue(b, 1), new ItemValue(c, 1), new ItemValue(d, 1), new ItemValue(e, 1));

    [Fact]
    public void The_first_item_of_each_archetype_is_shown()
    {
        ObjectDefinition hero = s_library.Get(1)!;
        // Katana and Sword share the weapon archetype, so the Katana in slot 0 wins over the Sword
        // in slot 4. Order in the inventory decides, not slot position, and the Ring has no place
        // in the appearance.
        Inventory inventory = Equip(13, 40, 20, 30, 10);
        Appearance shown = Equips.GetEquippedTypes(hero, in inventory, s_library.Get);
        Assert.Equal(new Appearance(13, 20, 30), shown);
        // A definition that is not a character, here the Rock, shows nothing, whereas a null
        // definition still yields an appearance. An archetype with no item gives 0, as for the
        // boots in the next check.
        Assert.Equal(default, Equips.GetEquippedTypes(s_library.Get(2), in inventory, s_library.Get));
        Assert.Equal(new Appearance(10, 21, 0), Equips.GetEquippedTypes(null, new ushort[] { 40, 21, 10, 13, 20 }, s_library.Get));
        Assert.Equal("definitionGetter", Assert.Throws<ArgumentNullException>(() => Equips.GetEquippedTypes(hero, in inventory, null!)).ParamName);
    }

    [Fact]
    public void Standard_rewards_upgrade_the_first_lower_tier_piece()
    {
        // Slot 0 comes first in the priority 0, 3, 2. Its Sword1 is tier 1, below the requested 2,
        // so the reward is Sword2.
        Inventory equips = Equip(11, 0, 20, 40, 0);
        (ItemDefinition? current, ItemDefinition? reward) = QuestRules.GetStandardItemReward(in equips, 2, s_library, true);
        Assert.Equal(11, current!.Type);
        Assert.Equal(12, reward!.Type);

        // Slot 0 is already at the tier; slot 3 holds an accessory without standard tiers; slot 2 (armor) is next.
        Inventory upgraded = Equip(12, 0, 20, 40, 0);
        (current, reward) = QuestRules.GetStandardItemReward(in upgraded, 1, s_library, false);
        Assert.Equal((20, 21), (current!.Type, reward!.Type));

        // Sword2 is above tier 1 and Armor1 is at it, and the empty slot 3 offers nothing to
        // upgrade. Both results are then null.
        Inventory top = Equip(12, 0, 21, 0, 0);
        Assert.Equal((null, null), QuestRules.GetStandardItemReward(in top, 1, s_library, true));
        Assert.Equal([0, 3, 2], QuestRules.GetStandardPriority());
    }

    /// <summary>
    /// The Rock has a "Reward" of 9 but is not an item, so it gives 0, as does a missing
    /// definition.
    /// </summary>
    [Fact]
    public void Token_rewards_come_from_items_only()
    {
        Assert.Equal(7, Sacrificing.GetTokenReward(s_library.Get(40)));
        Assert.Equal(0, Sacrificing.GetTokenReward(s_library.Get(2)));
        Assert.Equal(0, Sacrificing.GetTokenReward(null));
    }
}
