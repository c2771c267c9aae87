/*
 * Checks how a class table maps the class name in a data node to a concrete type of a family, and
 * how AbstractSerializer uses that table to create and fill objects. The small families declared
 * here are the test data: discovery finds concrete classes in this assembly, so adding or renaming
 * one can change what a table holds. A key is the class name in lower case without the family name
 * at its end. Two classes under one key are an error, whether discovered or registered.
 */
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.Serializers;
using static Quarn.Model.Tests.Serialization.NodeFixtures;

namespace Quarn.Model.Tests.Serialization;

/// <summary>A small content family: its concrete classes in this assembly are found by the class table.</summary>
public abstract class TestReward : IParsable
{
    public int Amount { get; private set; }

    /// <summary>
    /// Reads the node's own value, while Parse reads the Amount key beneath it; both store 0 when
    /// there is no number.
    /// </summary>
    public void FromValue(IDataNode node) => Amount = node.ValueInt() ?? 0;

    public void Parse(IDataNode node) => Amount = node.ValueInt("Amount") ?? 0;
}

public sealed class ItemTestReward : TestReward;

public sealed class ThreadEndTestReward : TestReward;

/// <summary>Not named after the family: keeps its whole name as key.</summary>
public sealed class Bonus : TestReward;

/// <summary>Abstract: no row.</summary>
public abstract class TierTestReward : TestReward;

/// <summary>
/// The primary constructor takes an argument, so there is no parameterless one, and the table has
/// no row for nodefaultconstructor.
/// </summary>
public sealed class NoDefaultConstructorTestReward(int amount) : TestReward
{
    public int Given { get; } = amount;
}

/// <summary>A family filled only by registration.</summary>
public abstract class TestCost : IParsable
{
    public void FromValue(IDataNode node)
    {
    }

    public void Parse(IDataNode node)
    {
    }
}

public sealed class LevelTestCost : TestCost;

public class ClassTableTests
{
    [Theory]
    [InlineData("item", typeof(ItemTestReward))]
    [InlineData("Item", typeof(ItemTestReward))]
    [InlineData("ITEM", typeof(ItemTestReward))]
    [InlineData("threadend", typeof(ThreadEndTestReward))]
    [InlineData("bonus", typeof(Bonus))]
    [InlineData("tier", null)]
    [InlineData("testreward", null)]
    [InlineData("nodefaultconstructor", null)]
    [InlineData("itemtestreward", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Class_names_without_the_family_suffix_select_concrete_classes(string? typeName, Type? expected)
    {
        Assert.Equal(expected, AbstractSerializer<TestReward>.Types.Find(typeName));
    }

    [Fact]
    public void Entry_is_created_and_reads_itself()
    {
        TestReward? reward = AbstractSerializer<TestReward>.Parse(Json("""{"class": "Item", "Amount": 7}"""));
        Assert.Equal(7, Assert.IsType<ItemTestReward>(reward).Amount);
        Assert.Null(AbstractSerializer<TestReward>.Parse(Json("""{"Amount": 7}""")));
        Assert.Null(AbstractSerializer<TestReward>.Parse(Json("""{"class": "Unknown"}""")));
    }

    [Fact]
    public void Sequence_form_skips_unknown_entries_lazily()
    {
        IDataNode[] nodes =
        [
            Json("""{"class": "item", "Amount": 1}"""),
            Json("""{"class": "flying"}"""),
            Json("""{"class": "threadend", "Amount": 3}"""),
        ];
        IEnumerable<TestReward> rewards = AbstractSerializer<TestReward>.Parse(nodes);
        // The flying entry is dropped and leaves no gap, so two rewards come from three nodes.
        Assert.Equal([1, 3], rewards.Select(r => r.Amount));
    }

    [Fact]
    public void Registration_adds_a_class_once_and_refuses_another_under_a_taken_key()
    {
        // Discovery is off, so the table starts empty although this assembly holds two concrete
        // TestCost classes that share the key level.
        var table = new ClassTable<TestCost>("TestCost", discover: false);
        Assert.Null(table.Create("level"));
        table.Register<LevelTestCost>();
        // Registering the same class again is accepted and adds no second row.
        table.Register<LevelTestCost>();
        Assert.IsType<LevelTestCost>(table.Create("LEVEL"));
        Assert.Equal(1, table.Count);

        InvalidOperationException error = Assert.Throws<InvalidOperationException>(table.Register<OtherCosts.LevelTestCost>);
        Assert.Contains("\"level\"", error.Message);
        // The refused registration leaves the earlier row in place.
        Assert.IsType<LevelTestCost>(table.Create("level"));
    }

    [Fact]
    public void Two_discovered_classes_under_one_key_fail_the_table()
    {
        var table = new ClassTable<TestClash>("TestClash");
        // Construction succeeds and the clash surfaces when the table is first used, here through
        // Count.
        Assert.Throws<InvalidOperationException>(() => table.Count);
    }

    [Fact]
    public void Xml_entries_are_selected_by_element_name_when_no_class_is_given()
    {
        TestReward? reward = AbstractSerializer<TestReward>.Parse(Xml("""<Item Amount="4"/>"""));
        Assert.Equal(4, Assert.IsType<ItemTestReward>(reward).Amount);
    }
}

public static class OtherCosts
{
    /// <summary>Shares the key "level" with the outer class of that name.</summary>
    public sealed class LevelTestCost : TestCost;

    /// <summary>
    /// Together with the class of the same name nested in TestClash this gives the key one twice.
    /// </summary>
    public sealed class OneTestClash : TestClash;
}

public abstract class TestClash : IParsable
{
    public void FromValue(IDataNode node)
    {
    }

    public void Parse(IDataNode node)
    {
    }

    public sealed class OneTestClash : TestClash;
}
