/*
 * Tests three small value structs: a set of six stats, an item type with its count, and percentage
 * increases by slot archetype. The parsing tests feed JSON and XML nodes from NodeFixtures through
 * two entry points, Parse for a node with named members and FromValue for a bare value, and
 * node.Value picks between them. Several targets are filled with 99 first, so that a member the
 * parser fails to write shows up as a stale value.
 */
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Structs;
using Quarn.Model.Tests.Serialization;

namespace Quarn.Model.Tests.Structs;

public class StatsTests
{
    [Fact]
    public void Properties_and_indexer_share_the_six_slots_in_stat_order()
    {
        // The numbers 1 to 6 follow the StatType order, so slot i has to hold i + 1, and a
        // property wired to the wrong slot breaks the loop below.
        var stats = new Stats { Defense = 1, Dexterity = 2, MaxHealth = 3, Speed = 4, Strength = 5, Vigor = 6 };
        for (int i = 0; i < Stats.Length; i++)
        {
            Assert.Equal(i + 1, stats[(StatType)i]);
            Assert.Equal(i + 1, stats.Get((StatType)i));
        }

        stats.Set(StatType.Speed, 40);
        stats[StatType.Vigor] = 60;
        Assert.Equal(40, stats.Speed);
        Assert.Equal(60, stats.Vigor);
        // The slots are 0 to 5, so 6 is the first index past the end.
        Assert.Throws<IndexOutOfRangeException>(() => stats[(StatType)6]);
    }

    [Fact]
    public void Adding_stats()
    {
        var stats = new Stats { Defense = 10, Speed = -3 };
        var other = new Stats { Defense = 1, Dexterity = 2, MaxHealth = 3, Speed = 4, Strength = 5, Vigor = 6 };

        stats.Add(StatType.Strength, 7);
        Assert.Equal(7, stats.Strength);

        stats.Add(other);
        Assert.Equal(new Stats { Defense = 11, Dexterity = 2, MaxHealth = 3, Speed = 1, Strength = 12, Vigor = 6 }, stats);

        // The second argument multiplies what is added to the sums above: Defense becomes 11 + 1 ×
        // -2 = 9 and Speed 1 + 4 × -2 = -7. Results may go below zero.
        stats.Add(other, -2);
        Assert.Equal(new Stats { Defense = 9, Dexterity = -2, MaxHealth = -3, Speed = -7, Strength = 2, Vigor = -6 }, stats);
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void Parse_reads_each_key_and_misses_as_zero(IDataNode node)
    {
        // Vigor is absent from both nodes and Speed holds text that is no number, so the 99s prove
        // that Parse overwrites such stats with 0. The JSON row also has a lowercase key and a
        // number in quotes, and both are accepted.
        var stats = new Stats { Vigor = 99, Speed = 99 };
        stats.Parse(node);
        Assert.Equal(new Stats { Defense = 5, MaxHealth = 120, Speed = 0, Strength = -2, Vigor = 0 }, stats);
    }

    public static TheoryData<IDataNode> Forms() => new()
    {
        NodeFixtures.Json("""{"Defense": 5, "maxhealth": "120", "Strength": -2, "Speed": "fast"}"""),
        NodeFixtures.Xml("<Stats><Defense>5</Defense><MaxHealth>120</MaxHealth><Strength>-2</Strength><Speed>fast</Speed></Stats>"),
    };

    [Fact]
    public void From_value_leaves_the_stats_unchanged()
    {
        var stats = new Stats { Defense = 3 };
        // A bare number names no stat, so it must neither land in a slot nor clear the 3.
        stats.FromValue(NodeFixtures.Json("7"));
        Assert.Equal(new Stats { Defense = 3 }, stats);
    }

    [Fact]
    public void Equal_stats_hash_alike()
    {
        var a = new Stats { Defense = 1, Vigor = 2 };
        var b = new Stats { Defense = 1, Vigor = 2 };
        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        b.Vigor = 3;
        Assert.True(a != b);
    }
}

public class ItemValueReadingTests
{
    [Theory]
    [InlineData("""{"Type": 12}""", 12, 1)]
    [InlineData("""{"Type": "0x10", "Count": 250}""", 16, 250)]
    [InlineData("""{"Type": 12, "Count": 0}""", 12, 0)]
    [InlineData("""{"Count": 3}""", 0, 3)]
    [InlineData("""{"Type": 12, "Count": 70000}""", 12, 1)] // above 16 bits: unreadable, so the default
    public void Parse_reads_type_and_count(string json, ushort type, long count)
    {
        // Starting from 99 shows that Parse writes both members even when the node lacks one: a
        // missing Type becomes 0 and a missing Count 1, while an explicit Count of 0 is kept.
        var value = new ItemValue(99, 99);
        value.Parse(NodeFixtures.Json(json));
        Assert.Equal(new ItemValue(type, count), value);
    }

    [Theory]
    [InlineData("7", 7)]
    [InlineData("\"abc\"", 0)]
    public void The_compact_form_is_the_type_and_a_stack_of_one(string json, ushort type)
    {
        var value = new ItemValue(99, 99);
        value.FromValue(NodeFixtures.Json(json));
        Assert.Equal(new ItemValue(type, 1), value);
    }

    [Fact]
    public void Compound_reads_pick_the_form_by_the_node()
    {
        IDataNode node = NodeFixtures.Json("""{"A": 5, "B": {"Type": 6, "Count": 2}}""");
        Assert.Equal(new ItemValue(5, 1), node.Value<ItemValue>("A"));
        Assert.Equal(new ItemValue(6, 2), node.Value<ItemValue>("B"));
        // A missing child gives the all-zero struct. Its count of 0 tells it apart from a parsed
        // value, where an absent count becomes 1.
        Assert.Equal(new ItemValue(0, 0), node.Value<ItemValue>("Missing"));
        // Without a key, Value reads the node itself, and its child elements select the form with
        // named members.
        Assert.Equal(new ItemValue(4, 3), NodeFixtures.Xml("<I><Type>4</Type><Count>3</Count></I>").Value<ItemValue>());
    }
}

public class ArchetypeIncreasesTests
{
    [Theory]
    [InlineData(25, 1000, 1250)]
    [InlineData(-33, 1000, 670)]
    [InlineData(-50, 1000, 500)]
    [InlineData(-100, 1000, 0)]
    [InlineData(0, 999, 999)]
    [InlineData(-33, 999, 669)] // 67 × 999 / 100 = 669.33, truncated
    [InlineData(-150, 999, -499)] // truncated toward 0
    public void Cooldown_grows_by_the_archetype_percentage(int increase, int cooldown, int expected)
    {
        var increases = default(ArchetypeIncreases);
        increases[SlotArchetype.Ability] = increase;
        // The result is (100 + increase) × cooldown / 100 in whole numbers, with the division
        // last. For -33 and 999, dividing first would give 67 × 9 = 603 instead of 669.
        Assert.Equal(expected, increases.GetCooldown(SlotArchetype.Ability, cooldown));
        Assert.Equal(cooldown, increases.GetCooldown(SlotArchetype.Weapon, cooldown));
    }

    [Theory]
    [InlineData("Ability", 25, 1250)]
    [InlineData("Ability", -33, 670)]
    [InlineData("Sword", 25, 1000)] // the weapon increase is 0 here
    [InlineData("Ring", 25, 1000)] // an accessory has no entry
    public void Cooldown_of_an_item_uses_its_ability_and_archetype(string slot, int abilityIncrease, int expected)
    {
        // Only the Ring row is renamed; the other rows pass their text on as the slot type.
        string slotType = slot == "Ring" ? "Accessory" : slot;
        var item = new Quarn.Model.Definitions.ItemDefinition();
        // With three dollar signs only triple braces interpolate, so the JSON's own single and
        // double braces stay literal.
        item.Parse(NodeFixtures.Json($$$"""{"SlotType": "{{{slotType}}}", "Ability": {"Cooldown": 1000}}"""));
        var increases = default(ArchetypeIncreases);
        increases[SlotArchetype.Ability] = abilityIncrease;
        Assert.Equal(expected, increases.GetCooldown(item));
    }

    [Theory]
    [InlineData(SlotArchetype.Accessory)]
    [InlineData(SlotArchetype.Food)]
    [InlineData((SlotArchetype)(-1))]
    public void Archetypes_without_an_entry_get_no_increase(SlotArchetype archetype)
    {
        // Every stored entry becomes 50, so a lookup that strayed into some slot would return 50
        // instead of 0.
        var increases = default(ArchetypeIncreases);
        for (int i = 0; i < ArchetypeIncreases.Length; i++)
        {
            increases[(SlotArchetype)i] = 50;
        }

        Assert.Equal(0, increases.GetIncrease(archetype));
        Assert.Equal(1000, increases.GetCooldown(archetype, 1000));
        // GetIncrease and GetCooldown tolerate an archetype without an entry, but the indexer
        // throws, so code holding an arbitrary archetype has to use the methods.
        Assert.Throws<IndexOutOfRangeException>(() => increases[archetype]);
    }

    [Fact]
    public void Add_sums_the_five_amounts()
    {
        var a = default(ArchetypeIncreases);
        var b = default(ArchetypeIncreases);
        for (int i = 0; i < ArchetypeIncreases.Length; i++)
        {
            // The amounts differ from slot to slot, so the sum 11 × i also rules out swapped
            // entries.
            a[(SlotArchetype)i] = i;
            b[(SlotArchetype)i] = 10 * i;
        }

        a.Add(b);
        for (int i = 0; i < ArchetypeIncreases.Length; i++)
        {
            Assert.Equal(11 * i, a[(SlotArchetype)i]);
        }
    }
}
