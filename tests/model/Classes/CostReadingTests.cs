/*
 * Checks how costs, conditions, indexes, shop entries and stat growth are read from content nodes.
 * Parse reads the keys of an object, FromValue reads a single compact value, and the Value and
 * Values calls on a node fetch a member by its key and read it in the form it has. Several tests
 * fill the target with odd numbers first, which tells a key that was kept from one that was reset.
 */
using Quarn.Model.Classes;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Tests.Serialization;
using Index = Quarn.Model.Classes.Index;

namespace Quarn.Model.Tests.Classes;

public class CostReadingTests
{
    private static IDataNode Json(string text) => NodeFixtures.Json(text);

    /// <summary>
    /// A bare number sets Honor alone, and -1 stands for a price that was not given. The text 0x10
    /// reads as hexadecimal, 16, while unreadable text such as lots leaves -1.
    /// </summary>
    [Theory]
    [InlineData("""{"Cost": 250}""", 250, -1)]
    [InlineData("""{"Cost": {"Medallions": 3}}""", -1, 3)]
    [InlineData("""{"Cost": {"Honor": "0x10", "Medallions": 3}}""", 16, 3)]
    [InlineData("""{"Cost": {"Honor": "lots"}}""", -1, -1)]
    [InlineData("""{"Cost": "free"}""", -1, -1)]
    public void Cost_reads_both_forms(string json, int honor, int medallions)
    {
        Cost cost = Json(json).Value<Cost>("Cost")!;
        Assert.Equal((honor, medallions), (cost.Honor, cost.Medallions));
    }

    /// <summary>
    /// Parse touches only the keys it finds, so Honor stays 5 when just Medallions is given, and a
    /// compact value that is no number leaves Honor alone too.
    /// </summary>
    [Fact]
    public void Cost_keeps_its_values_for_missing_keys()
    {
        var cost = new Cost { Honor = 5, Medallions = 6 };
        cost.Parse(Json("""{"Medallions": 1}"""));
        Assert.Equal((5, 1), (cost.Honor, cost.Medallions));
        cost.FromValue(Json("\"x\""));
        Assert.Equal(5, cost.Honor);
        Assert.Equal((-1, -1), (Cost.New.Honor, Cost.New.Medallions));
    }

    /// <summary>
    /// Unlike Cost, Condition overwrites a missing or unreadable key with 1, so the 7s set
    /// beforehand must not survive. A given 0 is a real value and stays 0.
    /// </summary>
    [Theory]
    [InlineData("""{"X": 2}""", 2, 1)]
    [InlineData("{}", 1, 1)]
    [InlineData("""{"X": -1, "Y": -5}""", -1, -5)]
    [InlineData("""{"X": 0, "Y": "a"}""", 0, 1)]
    public void Condition_resets_missing_keys_to_one(string json, int x, int y)
    {
        var condition = new Condition { X = 7, Y = 7 };
        condition.Parse(Json(json));
        Assert.Equal((x, y), (condition.X, condition.Y));
    }

    [Fact]
    public void Condition_ignores_the_compact_form()
    {
        var condition = new Condition { X = 3 };
        condition.FromValue(Json("5"));
        Assert.Equal((3, 1), (condition.X, condition.Y));
        Assert.Equal((1, 1), (Condition.New.X, Condition.New.Y));
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData("\"-3\"", -3)]
    [InlineData("\"x\"", 99)]
    [InlineData("{\"Value\": 4}", 99)] // an object has no own value
    public void Index_reads_the_node_value_in_both_forms(string json, int expected)
    {
        var index = new Index { Value = 99 };
        index.FromValue(Json(json));
        Assert.Equal(expected, index.Value);
        // A fresh target is needed, or a value left by FromValue could hide a Parse that reads
        // nothing.
        index = new Index { Value = 99 };
        index.Parse(Json(json));
        Assert.Equal(expected, index.Value);
    }

    [Fact]
    public void Indexes_read_from_a_list()
    {
        // An unreadable entry still takes its place in the list as 0, so the later ones keep their
        // positions.
        IDataNode node = NodeFixtures.Xml("<D><Index>3</Index><Index>x</Index><Index>5</Index></D>");
        Assert.Equal(new[] { 3, 0, 5 }, node.Values<Index>("Index").Select(i => i.Value));
    }

    /// <summary>
    /// Item holds at most 65535, so 70000 leaves the 0 of a new entry, while Cost is signed and
    /// takes -4.
    /// </summary>
    [Theory]
    [InlineData("""{"Item": 700, "Cost": 25}""", 700, 25)]
    [InlineData("""{"Item": 70000, "Cost": -4}""", 0, -4)] // not a 16-bit number: kept
    [InlineData("""{"Cost": 9}""", 0, 9)]
    public void Shop_item_reads_item_and_cost(string json, ushort item, int cost)
    {
        var entry = new ShopItem();
        entry.Parse(Json(json));
        Assert.Equal((item, cost), (entry.Item, entry.Cost));
    }

    [Fact]
    public void Shop_entries_read_from_a_merchant_list_in_both_forms()
    {
        ShopItem[] json = Json("""{"Shop": [{"Item": 1, "Cost": 10}, {"Item": 2, "Cost": 20}]}""").Values<ShopItem>("Shop").ToArray();
        // The first entry uses child elements and the second attributes, and both must read alike.
        ShopItem[] xml = NodeFixtures.Xml("<M><Shop><Item>1</Item><Cost>10</Cost></Shop><Shop Item=\"2\" Cost=\"20\"/></M>")
            .Values<ShopItem>("Shop").ToArray();
        foreach (ShopItem[] entries in new[] { json, xml })
        {
            Assert.Equal(new[] { (1, 10), (2, 20) }, entries.Select(e => ((int)e.Item, e.Cost)));
        }
    }
}

public class StatsGrowthTests
{
    [Fact]
    public void Enumerates_six_pairs_in_stat_order()
    {
        // Both 9s must come out as 0, since Parse resets the keys it does not find.
        var growth = new StatsGrowth { Defense = 9, Vigor = 9 };
        growth.Parse(NodeFixtures.Json("""{"Speed": 0.5}"""));
        Assert.Equal(
            new (StatType, float)[]
            {
                (StatType.Defense, 0), (StatType.Dexterity, 0), (StatType.MaxHealth, 0),
                (StatType.Speed, 0.5f), (StatType.Strength, 0), (StatType.Vigor, 0),
            },
            growth.ToArray());
        // A number outside the six stats gives 0 instead of throwing.
        Assert.Equal(0, growth.GetGrowth((StatType)9));
        Assert.Equal(0.5f, growth.GetGrowth(StatType.Speed));
    }

    [Fact]
    public void Parse_reads_every_key_in_both_forms()
    {
        var json = new StatsGrowth();
        json.Parse(NodeFixtures.Json("""{"Defense": 1, "Dexterity": 2.5, "MaxHealth": "3", "Speed": 4, "Strength": 5, "Vigor": 6.25}"""));
        var xml = new StatsGrowth();
        xml.Parse(NodeFixtures.Xml("<G Defense=\"1\" Dexterity=\"2.5\" MaxHealth=\"3\" Speed=\"4\" Strength=\"5\" Vigor=\"6.25\"/>"));
        float[] expected = [1, 2.5f, 3, 4, 5, 6.25f];
        Assert.Equal(expected, json.Select(p => p.Growth));
        Assert.Equal(expected, xml.Select(p => p.Growth));
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(expected[i], json.GetGrowth((StatType)i));
        }
    }

    [Fact]
    public void Each_pair_reads_its_field_when_produced()
    {
        var growth = new StatsGrowth();
        using IEnumerator<(StatType Stat, float Growth)> pairs = growth.GetEnumerator();
        Assert.True(pairs.MoveNext());
        // Changed after the first pair, Dexterity must still show 7 in the second, which fails if
        // the enumerator copies the fields up front.
        growth.Dexterity = 7;
        Assert.True(pairs.MoveNext());
        Assert.Equal((StatType.Dexterity, 7f), pairs.Current);
        Assert.Throws<NotSupportedException>(() => pairs.Reset());
    }

    [Fact]
    public void The_untyped_enumeration_is_the_typed_one()
    {
        var growth = new StatsGrowth { Strength = 2 };
        var untyped = new List<object>();
        // The cast forces foreach onto the non-generic GetEnumerator; the boxed pairs compare by
        // value.
        foreach (object pair in (System.Collections.IEnumerable)growth)
        {
            untyped.Add(pair);
        }

        Assert.Equal(growth.Cast<object>(), untyped);
    }
}
