/*
 * Checks the typed reads that sit on top of a node: pixel values, vectors, flag lists and lists of
 * class-named objects. Fixtures turn literal JSON or XML into a node, and each test then reads it
 * by key. Much of what is fixed here is the answer for absent or unusable data, which differs by
 * kind: null, zero, an empty array or an empty slot.
 */
using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;
using static Quarn.Model.Tests.Serialization.NodeFixtures;

namespace Quarn.Model.Tests.Serialization;

public class ParsingExtensionsTests
{
    /// <summary>
    /// A "p" suffix in either case divides by 8, so "16p" is 2, while a bare number is kept as it
    /// is. A missing key, an object or text without digits gives null.
    /// </summary>
    [Theory]
    [InlineData("""{"Size": "16p"}""", 2f)]
    [InlineData("""{"Size": "16P"}""", 2f)]
    [InlineData("""{"Size": 16}""", 16f)]
    [InlineData("""{"Size": 1.5}""", 1.5f)]
    [InlineData("""{"Size": "p"}""", null)]
    [InlineData("""{"Size": ""}""", null)]
    [InlineData("""{"Size": {"X": 1}}""", null)]
    [InlineData("""{"Other": 1}""", null)]
    public void Pixel_values(string json, float? expected)
    {
        Assert.Equal(expected, Json(json).ValuePixel("Size"));
    }

    [Fact]
    public void Xml_pixels_are_invariant_even_under_a_comma_culture()
    {
        // German uses "." as group separator, so a read under the thread culture would turn "1.5"
        // into 15.
        WithCulture("de-DE", () => Assert.Equal(1.5f, Xml("<Item><Size>12p</Size><W>1.5</W></Item>").ValuePixel("W")));
    }

    [Fact]
    public void Vectors_take_missing_components_as_zero()
    {
        IDataNode node = Json("""{"Move": {"X": "8p"}, "Empty": {}, "Offset": {"X": 1, "Y": "-16p", "Z": "2.5"}}""");
        // "8p" is 8 / 8 = 1, and the absent Y becomes 0. An empty object is thus a zero vector,
        // while a missing key is null.
        Assert.Equal(new Vec2(1f, 0f), node.ValueVec2("Move"));
        Assert.Equal(new Vec2(0f, 0f), node.ValueVec2("Empty"));
        Assert.Null(node.ValueVec2("Missing"));
        Assert.Equal(new Vec3(1f, -2f, 2.5f), node.ValueVec3("Offset"));
        Assert.Equal(new Vec2(0f, 0f), Json("5").ValueVec2());
    }

    /// <summary>
    /// Boss is 64, Sign 128 and Hittable 8, so the sums are 192 and 200. An unknown entry such as
    /// "Flying" is skipped without losing its neighbours, the singular key "Flag" also answers for
    /// "Flags", and a missing key gives 0.
    /// </summary>
    [Theory]
    [InlineData("""{"Flags": ["Boss", "Sign"]}""", 192u)]
    [InlineData("""{"Flags": "Boss, Sign"}""", 192u)]
    [InlineData("""{"Flags": ["Boss, Hittable", "Sign"]}""", 200u)]
    [InlineData("""{"Flags": ["Boss", "Flying", "Sign"]}""", 192u)]
    [InlineData("""{"Flag": "Walkable"}""", 3u)]
    [InlineData("""{"Flags": []}""", 0u)]
    [InlineData("""{"Other": "Boss"}""", 0u)]
    public void Flag_lists_combine_every_entry(string json, uint expected)
    {
        Assert.Equal(expected, Json(json).ValueFlags<ObjectFlags>("Flags"));
    }

    [Fact]
    public void Xml_flag_lists_are_repeated_elements()
    {
        IDataNode node = Xml("<Item><Flags>Boss</Flags><Flags>Sign, Hittable</Flags></Item>");
        Assert.Equal(200u, node.ValueFlags<ObjectFlags>("Flags"));
    }

    [Fact]
    public void Abstract_values_keep_unknown_entries_as_empty_slots()
    {
        // An unknown class and an absent class each leave a null, so the array keeps its length
        // and an index still matches its place in the document.
        IDataNode node = Json("""{"Rewards": [{"class": "item", "Amount": 2}, {"class": "unknown"}, {"Amount": 9}]}""");
        TestReward?[] rewards = node.ValuesAbstract<TestReward>("Rewards");
        Assert.Equal(3, rewards.Length);
        Assert.Equal(2, Assert.IsType<ItemTestReward>(rewards[0]).Amount);
        Assert.Null(rewards[1]);
        Assert.Null(rewards[2]);

        // "Reward" is the singular of "Rewards", so the list lookup finds it first.
        Assert.Equal(5, Assert.IsType<Bonus>(Json("""{"Reward": {"class": "bonus", "Amount": 5}}""").ValueAbstract<TestReward>("Reward")).Amount);
        Assert.Null(node.ValueAbstract<TestReward>("Missing"));
        Assert.Empty(node.ValuesAbstract<TestReward>("Missing"));
    }
}
