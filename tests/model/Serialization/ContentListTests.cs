/*
 * Checks how lists of game actions and modifiers are read from JSON and XML nodes. Game actions
 * read through ValueGameActions come back sorted by the float key from ParsingExtensions.GetOrder,
 * with ties left in document order; modifiers are not sorted. Both list reads keep an entry of
 * unknown class as null, while the serializers' Parse over a sequence drops it. Class names are
 * looked up in a table that ignores case.
 */
using Quarn.Model.GameActions;
using Quarn.Model.Modifiers;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.Serializers;
using static Quarn.Model.Tests.Serialization.NodeFixtures;

namespace Quarn.Model.Tests.Serialization;

public class ContentListTests
{
    [Fact]
    public void Game_actions_run_in_kind_order_with_delays_by_duration()
    {
        // The expected keys are Attack 0, Move 2, Heal 3, the delays 5 + 100000/100000 = 6 and 5 +
        // 200000/100000 = 7, and 100 for the unknown class, so its null entry ends up last.
        IDataNode node = Json("""
            {"Actions": [
              {"class": "Heal"},
              {"class": "Delayed", "Duration": 200000},
              {"class": "Attack"},
              {"class": "Unheard"},
              {"class": "Delayed", "Duration": 100000},
              {"class": "Move"}
            ]}
            """);
        GameAction?[] actions = node.ValueGameActions("Actions");
        Assert.Collection(
            actions,
            a => Assert.IsType<AttackGameAction>(a),
            a => Assert.IsType<MoveGameAction>(a),
            a => Assert.IsType<HealGameAction>(a),
            a => Assert.Equal(100000u, Assert.IsType<DelayedGameAction>(a).Duration),
            a => Assert.Equal(200000u, Assert.IsType<DelayedGameAction>(a).Duration),
            Assert.Null);
    }

    [Fact]
    public void Equal_kinds_keep_document_order_and_other_kinds_sort_among_the_unknown()
    {
        IDataNode node = Xml("""
            <Item>
              <Action class="Spawn"><Name>first</Name></Action>
              <Action class="Nothing"/>
              <Action class="Attack"><Tooltip>false</Tooltip></Action>
              <Action class="Attack"/>
              <Action class="Delayed"><Duration>9500000</Duration></Action>
              <Action class="Spawn"/>
            </Item>
            """);
        GameAction?[] actions = node.ValueGameActions("Action");
        Assert.Equal(6, actions.Length);
        Assert.False(Assert.IsType<AttackGameAction>(actions[0]).Tooltip);
        // The second attack has no Tooltip element, which must leave the flag true; the first sets
        // it to false. The pair therefore also shows that the two equal keys kept their document
        // order.
        Assert.True(Assert.IsType<AttackGameAction>(actions[1]).Tooltip);
        // The rest keep document order at key 100; a delay of 9 500 000 ms gives key 100 too.
        Assert.IsType<SpawnGameAction>(actions[2]);
        Assert.Null(actions[3]);
        Assert.IsType<DelayedGameAction>(actions[4]);
        Assert.IsType<SpawnGameAction>(actions[5]);
    }

    /// <summary>
    /// The derived classes show how each key is matched: ChildAttack still gets the attack key 0,
    /// but ChildHeal and ChildDelayed fall to 100 because a subclass of those kinds does not count
    /// as the kind.
    /// </summary>
    [Theory]
    [InlineData(typeof(AttackGameAction), 0f)]
    [InlineData(typeof(ChildAttack), 0f)]
    [InlineData(typeof(ForceGameAction), 1f)]
    [InlineData(typeof(MoveGameAction), 2f)]
    [InlineData(typeof(HealGameAction), 3f)]
    [InlineData(typeof(ChildHeal), 100f)]
    [InlineData(typeof(StatusEffectGameAction), 4f)]
    [InlineData(typeof(DelayedGameAction), 5f)]
    [InlineData(typeof(ChildDelayed), 100f)]
    [InlineData(typeof(KnockbackGameAction), 100f)]
    [InlineData(typeof(SpawnGameAction), 100f)]
    public void Order_keys(Type type, float expected)
    {
        Assert.Equal(expected, ParsingExtensions.GetOrder((GameAction)Activator.CreateInstance(type)!));
    }

    [Fact]
    public void Delay_order_key_is_single_precision()
    {
        Assert.Equal(100f, ParsingExtensions.GetOrder(new DelayedGameAction()) + 95f);
        // The duration is divided as a float, giving about 6.23456. Computing the key in double
        // precision could round differently and break this exact comparison.
        Assert.Equal(5f + 123456u / 100000f, ParsingExtensions.GetOrder(new DelayedGameAction { Duration = 123456 }));
        Assert.Equal(100f, ParsingExtensions.GetOrder(null));
    }

    public sealed class ChildAttack : AttackGameAction;

    public sealed class ChildHeal : HealGameAction;

    public sealed class ChildDelayed : DelayedGameAction;

    [Theory]
    [InlineData("attack", typeof(AttackGameAction))]
    [InlineData("STATUSEFFECT", typeof(StatusEffectGameAction))]
    [InlineData("reducecooldowns", typeof(ReduceCooldownsGameAction))]
    [InlineData("ranged", null)]
    [InlineData("gameaction", null)]
    public void Game_action_keys(string key, Type? expected)
    {
        // A null result covers both a name outside the table and "gameaction", the base class,
        // which cannot be asked for as a kind.
        Assert.Equal(expected, GameActionSerializer.Types.Find(key));
    }

    [Fact]
    public void Game_action_table_holds_the_fifteen_concrete_classes()
    {
        // Adding or removing a class in the table changes this count, so the number has to be
        // updated along with it.
        Assert.Equal(15, GameActionSerializer.Types.Count);
    }

    [Fact]
    public void Modifiers_keep_document_order_and_empty_entries()
    {
        // "Flying" has no modifier class, so slot 1 stays null and the later entry keeps its index
        // 2; a missing key gives an empty array instead of null.
        IDataNode node = Json("""{"Modifiers": [{"class": "Stat", "BaseCount": 2}, {"class": "Flying"}, {"class": "experience"}]}""");
        Modifier?[] modifiers = node.ValueModifiers("Modifiers");
        Assert.Equal(3, modifiers.Length);
        Assert.Equal(2, Assert.IsType<StatModifier>(modifiers[0]).BaseCount);
        Assert.Null(modifiers[1]);
        Assert.IsType<ExperienceModifier>(modifiers[2]);
        Assert.Empty(node.ValueModifiers("Missing"));
    }

    [Fact]
    public void Sequence_forms_skip_unknown_entries()
    {
        // Only the first node names a known game action, and none names a modifier, so one entry
        // and no entries remain.
        IDataNode[] nodes = [Json("""{"class": "heal"}"""), Json("""{"class": "x"}"""), Json("""{"Name": 1}""")];
        Assert.Single(GameActionSerializer.Parse(nodes));
        Assert.Empty(ModifierSerializer.Parse(nodes));
    }
}
