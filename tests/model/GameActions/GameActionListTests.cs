/*
 * Covers how lists of game actions are built, sorted and flattened. GameActionSerializer picks a
 * class by its type name, ValueGameActions reads a whole list and orders it, and Flatten then
 * walks that list, replacing each delayed action with its contents. Most reading tests go through
 * Forms, which selects the JSON or the XML text by the form name, so both must describe the same
 * content. Unknown classes come through as null entries, and the tests follow those nulls through
 * each step.
 */
using Quarn.Model.GameActions;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Tests.Serialization;

namespace Quarn.Model.Tests.GameActions;

public class GameActionListTests
{
    /// <summary>
    /// MemberData looks the name up on the test class itself, so the shared data is exposed again
    /// here.
    /// </summary>
    public static TheoryData<string> Both => Forms.Both;

    /// <summary>
    /// A new action class needs a row here, and the count in the table test has to rise with it.
    /// </summary>
    public static TheoryData<string, Type> Classes => new()
    {
        { "attack", typeof(AttackGameAction) },
        { "blockattack", typeof(BlockAttackGameAction) },
        { "chargeblessing", typeof(ChargeBlessingGameAction) },
        { "damageovertime", typeof(DamageOverTimeGameAction) },
        { "delayed", typeof(DelayedGameAction) },
        { "experience", typeof(ExperienceGameAction) },
        { "force", typeof(ForceGameAction) },
        { "heal", typeof(HealGameAction) },
        { "hurt", typeof(HurtGameAction) },
        { "knockback", typeof(KnockbackGameAction) },
        { "move", typeof(MoveGameAction) },
        { "quest", typeof(QuestGameAction) },
        { "reducecooldowns", typeof(ReduceCooldownsGameAction) },
        { "spawn", typeof(SpawnGameAction) },
        { "statuseffect", typeof(StatusEffectGameAction) },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void Every_action_class_is_created_by_its_type_name(string key, Type type)
    {
        // The name comes in upper case to show that the lookup ignores case. The XML variant below
        // has no class attribute, so there the element name alone selects the type.
        Assert.IsType(type, GameActionSerializer.Parse(NodeFixtures.Json($$"""{"class": "{{key.ToUpperInvariant()}}"}""")));
        Assert.IsType(type, GameActionSerializer.Parse(NodeFixtures.Xml($"<{key}/>")));
    }

    /// <summary>
    /// The theory above proves that each listed name works; the count proves that nothing else is
    /// registered. An unregistered name gives null and doesn't throw.
    /// </summary>
    [Fact]
    public void The_table_holds_exactly_the_fifteen_classes()
    {
        Assert.Equal(15, GameActionSerializer.Types.Count);
        Assert.Null(GameActionSerializer.Parse(NodeFixtures.Json("""{"class": "ranged"}""")));
    }

    /// <summary>
    /// The source order is deliberately mixed: attack, move and heal must come out ahead of the
    /// delayed actions, whatever their place in the text. The two delayed ones are sorted by
    /// Duration, 100000 before 200000, and the unknown class ends up last as null.
    /// </summary>
    [Theory]
    [MemberData(nameof(Both))]
    public void Lists_are_ordered_by_kind(string form)
    {
        var node = Forms.Node(form,
            """
            {"Actions": [
              {"class": "heal", "Amount": 1},
              {"class": "delayed", "Duration": 200000},
              {"class": "attack", "Index": 3},
              {"class": "nosuchaction"},
              {"class": "delayed", "Duration": 100000},
              {"class": "move", "Priority": 1}
            ]}
            """,
            """
            <Item>
              <Actions class="heal"><Amount>1</Amount></Actions>
              <Actions class="delayed"><Duration>200000</Duration></Actions>
              <Actions class="attack"><Index>3</Index></Actions>
              <Actions class="nosuchaction"/>
              <Actions class="delayed"><Duration>100000</Duration></Actions>
              <Actions class="move"><Priority>1</Priority></Actions>
            </Item>
            """);
        GameAction?[] actions = node.ValueGameActions("Actions");
        Assert.Collection(actions,
            a => Assert.Equal((byte)3, Assert.IsType<AttackGameAction>(a).Index),
            a => Assert.IsType<MoveGameAction>(a),
            a => Assert.IsType<HealGameAction>(a),
            a => Assert.Equal(100000u, Assert.IsType<DelayedGameAction>(a).Duration),
            a => Assert.Equal(200000u, Assert.IsType<DelayedGameAction>(a).Duration),
            Assert.Null);
    }

    /// <summary>
    /// The contents of a delayed action take its place in the sequence, at any depth. Attack 2 sits
    /// one level down and attack 3 two levels down, so the result is 1, 2, 3 and then the
    /// knockback, with no delayed action left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Both))]
    public void Nested_delayed_actions_flatten_in_order(string form)
    {
        var node = Forms.Node(form,
            """
            {"Actions": [
              {"class": "attack", "Index": 1},
              {"class": "delayed", "Duration": 100, "Actions": [
                {"class": "attack", "Index": 2},
                {"class": "delayed", "Duration": 50, "Actions": [{"class": "attack", "Index": 3}]}
              ]},
              {"class": "knockback"}
            ]}
            """,
            """
            <Item>
              <Actions class="attack"><Index>1</Index></Actions>
              <Actions class="delayed"><Duration>100</Duration>
                <Actions class="attack"><Index>2</Index></Actions>
                <Actions class="delayed"><Duration>50</Duration><Actions class="attack"><Index>3</Index></Actions></Actions>
              </Actions>
              <Actions class="knockback"/>
            </Item>
            """);
        GameAction?[] actions = node.ValueGameActions("Actions");
        var flat = actions.Flatten().ToArray();
        Assert.Equal(4, flat.Length);
        Assert.Equal(new byte[] { 1, 2, 3 }, flat.Take(3).Select(a => Assert.IsType<AttackGameAction>(a).Index));
        Assert.IsType<KnockbackGameAction>(flat[3]);
    }

    [Fact]
    public void Flatten_passes_absent_entries_and_drops_empty_delays()
    {
        var a = new HealGameAction();
        var b = new HurtGameAction();
        // Covers four cases at once: a plain action, a delay with no actions that vanishes, a null
        // at the top level that is kept, and a null inside a delay that is kept as well.
        GameAction?[] input = [a, new DelayedGameAction(), null, new DelayedGameAction { Actions = [b, null] }];
        Assert.Equal(new GameAction?[] { a, null, b, null }, input.Flatten());
        Assert.Empty(Array.Empty<GameAction?>().Flatten());
    }

    [Fact]
    public void Flatten_is_lazy_and_cannot_be_reset()
    {
        var source = new CountingSequence([new HealGameAction(), new HealGameAction()]);
        IEnumerable<GameAction?> flat = source.Flatten();
        // Calling Flatten must not touch the source yet; the first MoveNext then takes exactly one
        // item. Buffering the input would show up as 2.
        Assert.Equal(0, source.Taken);
        using IEnumerator<GameAction?> e = flat.GetEnumerator();
        Assert.True(e.MoveNext());
        Assert.Equal(1, source.Taken);
        Assert.Throws<NotSupportedException>(e.Reset);
    }

    /// <summary>
    /// Counts the items handed out, which makes early reading by Flatten visible.
    /// </summary>
    private sealed class CountingSequence(GameAction?[] items) : IEnumerable<GameAction?>
    {
        public int Taken { get; private set; }

        public IEnumerator<GameAction?> GetEnumerator()
        {
            foreach (GameAction? item in items)
            {
                // Runs inside the iterator, so it counts only when an item is really requested,
                // not when GetEnumerator is called. The count isn't reset for a second
                // enumeration.
                Taken++;
                yield return item;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>
    /// Type accepts hexadecimal text as well as a plain number. In XML the array is written as
    /// repeated Drops elements, and the entries keep their source order.
    /// </summary>
    [Theory]
    [MemberData(nameof(Both))]
    public void Spawn_reads_its_drops(string form)
    {
        var spawn = Forms.Parse<SpawnGameAction>(form,
            """{"Type": 5, "Drops": [{"Type": "0x500", "Count": 3}, {"Type": 7, "Count": 1}]}""",
            "<Spawn><Type>5</Type><Drops><Type>0x500</Type><Count>3</Count></Drops><Drops><Type>7</Type><Count>1</Count></Drops></Spawn>");
        Assert.Equal(2, spawn.Drops.Length);
        Assert.Equal((ushort)0x500, spawn.Drops[0].Type);
        Assert.Equal(3L, spawn.Drops[0].Count);
        Assert.Equal((ushort)7, spawn.Drops[1].Type);
    }
}
