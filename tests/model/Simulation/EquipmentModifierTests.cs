/*
 * Checks how modifiers on equipped items and held blessings turn into block chance, trigger lists,
 * immunities, cooldown maxima and stat increases. A test writes its definitions as JSON, registers
 * them through NewBridge, and gets from Control a simulation whose entity 1 already wears the
 * items when control passes to it. The totals are then read straight from the simulation. Tests
 * that change equipment or blessings afterwards run SetControlledModifiers themselves through
 * reflection, because the new totals are wanted without replaying a whole record. Stat increases
 * are a separate calculation, started by CalculateStatIncreases for whichever entity is passed in.
 */
using System.Reflection;
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Modifiers;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;
using Sim = Quarn.Model.Simulation.Simulation;

namespace Quarn.Model.Tests.Simulation;

public class EquipmentModifierTests
{
    /// <summary>
    /// These numbers must match the "Type" values in the JSON below, since nothing else ties a
    /// constant to its definition. The blessing constants are hexadecimal here and decimal there:
    /// 0xA000 is 40960.
    /// </summary>
    private const ushort Paladin = 200;
    private const ushort Sword = 210;
    private const ushort Ring = 211;
    private const ushort Helm = 212;
    private const ushort Troll = 213;

    // Blessing types live from 0xA000 up: the record keeps one byte per slot.
    private const ushort Ember = 0xA000;
    private const ushort Frost = 0xA001;
    /// <summary>
    /// Sits in the blessing number range but is defined with class "hat", so a blessing slot can
    /// hold a type that resolves to something other than a blessing.
    /// </summary>
    private const ushort Thread = 0xA002;

    /// <summary>
    /// The binding flags match a non-public instance method. If the method is renamed or made
    /// public, the lookup gives null, the static initializer throws and the tests of this class
    /// fail together rather than passing without a rerun.
    /// </summary>
    private static readonly MethodInfo s_setControlledModifiersMethod =
        typeof(Sim).GetMethod("SetControlledModifiers", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("SetControlledModifiers not found");

    /// <summary>
    /// Each row holds a modifier, a reader for the total it should change, and the expected total.
    /// An item's stack count is its BaseCount, or 1 when that is left out; MaxCount plays no part,
    /// so 25 with a base of 3 and a maximum of 9 gives 75. Chances are not capped at 100, as the
    /// row with 120 shows.
    /// </summary>
    public static TheoryData<string, Func<ControlledState, long>, long> SingleModifiers => new()
    {
        { """{"class": "CriticalStrike", "Chance": 25}""", static c => c.CriticalStrikeChance, 25 },
        { """{"class": "CriticalStrike", "Chance": 25, "BaseCount": 3, "MaxCount": 9}""", static c => c.CriticalStrikeChance, 75 },
        { """{"class": "BlockChance", "Chance": 120}""", static c => c.BlockChance, 120 },
        { """{"class": "AttackAbsorb", "Chance": 40}""", static c => c.AttackAbsorbChance, 40 },
        { """{"class": "AttackReflect", "Percent": 250}""", static c => c.AttackReflectPercent, 250 },
        { """{"class": "TrueDamage", "Chance": 15}""", static c => c.TrueDamageChance, 15 },
        { """{"class": "GroundForceImmunity", "Immunity": 30, "BaseCount": 2}""", static c => c.GroundForceImmunity, 60 },
        // The buff duration is added once, whatever the stack count.
        { """{"class": "IncreaseBuffs", "Duration": 200, "BaseCount": 3}""", static c => c.IncreaseBuffsDuration, 200 },
        { """{"class": "Cooldown", "Archetype": "Armor", "Percent": -20, "BaseCount": 2}""", static c => c.CooldownModifiers[SlotArchetype.Armor], -40 },
        // A stack count from the last two places: modifiers that act elsewhere and accessories without an increase.
        { """{"class": "Stat", "BaseCount": 5}""", static c => c.CriticalStrikeChance + c.BlockChance + c.AttackAbsorbChance, 0 },
        { """{"class": "Cooldown", "Archetype": "Accessory", "Percent": 50}""", static c => c.CooldownModifiers[SlotArchetype.Weapon] + c.CooldownModifiers[SlotArchetype.Boot], 0 },
    };

    [Theory]
    [MemberData(nameof(SingleModifiers))]
    public void An_equipped_item_applies_its_modifier_with_its_base_count(string modifier, Func<ControlledState, long> read, long expected)
    {
        // The doubled dollar sign makes {{modifier}} the interpolation, so the single braces of
        // the JSON stay literal.
        TestBridge bridge = NewBridge($$"""{"class": "item", "Type": 211, "Name": "Ring", "SlotType": "Accessory", "Modifiers": [{{modifier}}]}""");
        // The array index is the equipment slot. The ring goes last because "Accessory" is the
        // fifth of the paladin's slot types.
        Sim simulation = Control(bridge, equips: [0, 0, 0, 0, Ring]);

        Assert.Equal(expected, read(simulation.Controlled));
    }

    [Fact]
    public void Totals_of_several_items_and_blessings_add_up()
    {
        TestBridge bridge = NewBridge(
            """{"class": "item", "Type": 211, "Name": "Ring", "SlotType": "Accessory", "Modifiers": [{"class": "CriticalStrike", "Chance": 25}, {"class": "BlockChance", "Chance": 10}]}""",
            """{"class": "item", "Type": 212, "Name": "Helm", "SlotType": "Robe", "Modifiers": [{"class": "CriticalStrike", "Chance": 5}]}""",
            """{"class": "blessing", "Type": 40960, "Name": "Ember", "MaxCharge": 6, "Modifiers": [{"class": "CriticalStrike", "Chance": 5, "BaseCount": 1, "MaxCount": 3}]}""");
        // Three of six charges put the blessing halfway between its base of 1 and its maximum of
        // 3: 1 + (3 - 1) × 3 / 6 = 2 stacks.
        Sim simulation = Control(bridge, equips: [0, Helm, 0, 0, Ring], blessings: [(Ember, 3)]);

        // 25 + 5 from the items, 2 stacks × 5 from the half-charged blessing.
        Assert.Equal(40, simulation.Controlled.CriticalStrikeChance);
        Assert.Equal(10, simulation.Controlled.BlockChance);
    }

    /// <summary>
    /// Five of ten charges between a base of 1 and a maximum of 2 give 1.5 stacks, so an odd chance
    /// lands exactly on a half. The rows cover both directions: 7.5 goes up to 8, while 4.5 and
    /// 10.5 go down to 4 and 10. Rounding halves away from zero would fail the last two.
    /// </summary>
    [Theory]
    [InlineData(5, 8)] // 1.5 stacks: Near(7.5)
    [InlineData(3, 4)] // Near(4.5): a half goes to the even integer
    [InlineData(7, 10)] // Near(10.5)
    public void Stacked_chances_round_to_the_nearest_even_on_a_half(int chance, int expected)
    {
        TestBridge bridge = NewBridge(
            $$"""{"class": "blessing", "Type": 40960, "Name": "Ember", "MaxCharge": 10, "Modifiers": [{"class": "TrueDamage", "Chance": {{chance}}, "BaseCount": 1, "MaxCount": 2}]}""");
        Sim simulation = Control(bridge, blessings: [(Ember, 5)]);

        Assert.Equal(expected, simulation.Controlled.TrueDamageChance);
    }

    [Fact]
    public void A_blessing_held_3_of_6_times_counts_2_stacks_for_its_triggers()
    {
        TestBridge bridge = NewBridge(
            """{"class": "blessing", "Type": 40960, "Name": "Ember", "MaxCharge": 6, "Modifiers": [{"class": "Trigger", "Events": ["Jump", "Land"], "BaseCount": 1, "MaxCount": 3}]}""");
        Sim simulation = Control(bridge, blessings: [(Ember, 3)]);

        foreach (TriggerEvent triggerEvent in new[] { TriggerEvent.Jump, TriggerEvent.Land })
        {
            // One modifier that names two events is entered once in the list of each, with the
            // same stack count and the same owning definition.
            var entry = Assert.Single(simulation.Triggers.ForEvent(triggerEvent)!);
            Assert.Equal(2f, entry.Count);
            Assert.Same(bridge.Definition<BlessingDefinition>(Ember), entry.Item);
            Assert.Equal([TriggerEvent.Jump, TriggerEvent.Land], entry.Modifier.Events);
        }

        // An event that no modifier has named has no list at all, so callers of ForEvent must
        // expect null as well as an empty list.
        Assert.Null(simulation.Triggers.ForEvent(TriggerEvent.Block));
    }

    [Fact]
    public void A_rerun_empties_the_trigger_lists_in_place_and_keeps_their_events()
    {
        TestBridge bridge = NewBridge(
            """{"class": "item", "Type": 211, "Name": "Ring", "SlotType": "Accessory", "Modifiers": [{"class": "Trigger", "Events": ["Block"]}, {"class": "LowHealth", "Percentage": 30}, {"class": "Immunity", "Type": "Stunned", "Immunity": 50}]}""");
        Sim simulation = Control(bridge, equips: [0, 0, 0, 0, Ring]);
        // Kept as a reference so that the later checks can tell a list emptied in place from one
        // replaced by a new object.
        var blockList = simulation.Triggers.ForEvent(TriggerEvent.Block);
        Assert.Single(blockList!);
        // A marker entry put in by hand: the rerun has to clear leftovers in this list too, not
        // just what modifiers added.
        simulation.AdditionalDamage.Add((9, 4));

        // Taken by ref so that the assignment below reaches the simulation's stored entity; a
        // plain local would change a copy and the rerun would still see the ring.
        ref EntityState entity = ref simulation.ControlledEntity;
        entity.Equips = default;
        SetControlledModifiers(simulation);

        Assert.Same(blockList, simulation.Triggers.ForEvent(TriggerEvent.Block));
        Assert.Empty(blockList!);
        Assert.Empty(simulation.Triggers.LowHealth);
        // Immunity is indexed by effect value minus one, as None needs no place. The ring's 50
        // must be gone, which shows that the totals are rebuilt and not carried over.
        Assert.Equal(0, simulation.Immunity[(int)StatusEffects.Stunned - 1]);
        Assert.Empty(simulation.AdditionalDamage);

        // Equipped again, the same list fills once more, not twice.
        entity = ref simulation.ControlledEntity;
        entity.Equips = Equips(0, 0, 0, 0, Ring);
        SetControlledModifiers(simulation);
        Assert.Same(blockList, simulation.Triggers.ForEvent(TriggerEvent.Block));
        Assert.Single(blockList!);
    }

    [Fact]
    public void Health_and_avoid_damage_triggers_take_their_stacked_thresholds()
    {
        TestBridge bridge = NewBridge(
            """
            {"class": "blessing", "Type": 40960, "Name": "Ember", "MaxCharge": 2, "Modifiers": [
              {"class": "LowHealth", "Percentage": 25, "BaseCount": 1, "MaxCount": 2},
              {"class": "HighHealth", "Percentage": 25, "BaseCount": 1, "MaxCount": 2},
              {"class": "AvoidDamage", "Duration": 101, "BaseCount": 1, "MaxCount": 2},
              {"class": "LowHealth", "Percentage": 200, "BaseCount": 2, "MaxCount": 2}
            ]}
            """);
        // One of two charges between a base of 1 and a maximum of 2 gives the 1.5 stacks. The last
        // modifier has equal base and maximum, so it counts 2 stacks whatever the charge: 200 × 2
        // = 400.
        Sim simulation = Control(bridge, blessings: [(Ember, 1)]);

        // 1.5 stacks: low health truncates 37.5, high health and the duration round it (Near(151.5) = 152).
        Assert.Equal(37, simulation.Triggers.LowHealth[0].Percentage);
        Assert.Equal(38, Assert.Single(simulation.Triggers.HighHealth).Percentage);
        Assert.Equal(152, Assert.Single(simulation.Triggers.AvoidDamage).Duration);
        // 400 percent does not wrap to 144: a threshold above 100 always holds.
        Assert.Equal(255, simulation.Triggers.LowHealth[1].Percentage);
        Assert.All(simulation.Triggers.LowHealth, t => Assert.Same(bridge.Definition<BlessingDefinition>(Ember), t.Item));
    }

    /// <summary>
    /// Slowed sums to 60 + 60 = 120. Stealth would reach 100 × 2 + 100 = 300 and stops at the
    /// largest byte; wrapping would leave 44. The entry for None must be ignored, because its index
    /// would be -1.
    /// </summary>
    [Fact]
    public void Immunities_add_per_effect_and_stop_at_255()
    {
        TestBridge bridge = NewBridge(
            """
            {"class": "item", "Type": 211, "Name": "Ring", "SlotType": "Accessory", "Modifiers": [
              {"class": "Immunity", "Type": "Slowed", "Immunity": 60},
              {"class": "Immunity", "Type": "Slowed", "Immunity": 60},
              {"class": "Immunity", "Type": "Stealth", "Immunity": 100, "BaseCount": 2},
              {"class": "Immunity", "Type": "Stealth", "Immunity": 100},
              {"class": "Immunity", "Type": "None", "Immunity": 100},
              {"class": "Immunity", "Type": "Stunned", "Immunity": 33, "BaseCount": 1, "MaxCount": 1}
            ]}
            """);
        Sim simulation = Control(bridge, equips: [0, 0, 0, 0, Ring]);

        ReadOnlySpan<byte> immunity = simulation.Immunity;
        Assert.Equal(120, immunity[(int)StatusEffects.Slowed - 1]);
        Assert.Equal(255, immunity[(int)StatusEffects.Stealth - 1]);
        Assert.Equal(33, immunity[(int)StatusEffects.Stunned - 1]);
        // Summing the whole span shows that the None entry did not spill into some other effect's
        // place.
        int others = 0;
        for (int i = 0; i < immunity.Length; i++)
        {
            others += immunity[i];
        }

        Assert.Equal(120 + 255 + 33, others);
    }

    /// <summary>
    /// The three chances 10, 100 and 1000 make the total show which blessings were counted. 110
    /// means that Ember and Frost were taken and the hat was not. Frost comes after an empty slot,
    /// so the empty slot is stepped over and does not end the walk, unlike in the stat increases.
    /// </summary>
    [Fact]
    public void Modifiers_skip_empty_blessing_slots_and_blessings_of_other_classes()
    {
        TestBridge bridge = NewBridge(
            """{"class": "blessing", "Type": 40960, "Name": "Ember", "MaxCharge": 10, "Modifiers": [{"class": "BlockChance", "Chance": 10}]}""",
            """{"class": "blessing", "Type": 40961, "Name": "Frost", "MaxCharge": 10, "Modifiers": [{"class": "BlockChance", "Chance": 100}]}""",
            """{"class": "hat", "Type": 40962, "Name": "Thread", "Modifiers": [{"class": "BlockChance", "Chance": 1000}]}""");
        // The counts are zero on purpose: a blessing without charge still gives its base stack.
        Sim simulation = Control(bridge, blessings: [(Ember, 0), (0, 0), (Frost, 0), (Thread, 0)]);

        Assert.Equal(110, simulation.Controlled.BlockChance);
    }

    [Fact]
    public void Unknown_types_empty_modifier_entries_and_non_items_give_nothing()
    {
        TestBridge bridge = NewBridge(
            """{"class": "item", "Type": 211, "Name": "Ring", "SlotType": "Accessory", "Modifiers": [{"class": "nosuch"}, {"class": "BlockChance", "Chance": 10}]}""",
            """{"class": "enemy", "Type": 213, "Name": "Troll", "Stats": {"Strength": 50}}""");
        // 999 and 0xA0FE have no definition, and the troll is an enemy. None of them may throw or
        // stop the walk before it reaches the ring in the last slot, whose block chance must still
        // count after the unknown modifier class ahead of it.
        Sim simulation = Control(bridge, equips: [999, Troll, 0, 0, Ring], blessings: [(0xA0FE, 5)]);

        Assert.Equal(10, simulation.Controlled.BlockChance);
        ref EntityState entity = ref simulation.ControlledEntity;
        simulation.CalculateStatIncreases(ref entity);
        // Any definition lends its stats to the stat increases, an item or not; a missing one lends nothing.
        Assert.Equal(50, entity.StatIncreases[StatType.Strength]);
    }

    /// <summary>
    /// With a MaxCharge of 0 there is no share of charge to compute. The four held charges are
    /// disregarded and the base stack alone counts: 1 × 10.
    /// </summary>
    [Fact]
    public void A_blessing_that_holds_no_charge_counts_its_base_stacks()
    {
        TestBridge bridge = NewBridge(
            """{"class": "blessing", "Type": 40960, "Name": "Ember", "MaxCharge": 0, "Modifiers": [{"class": "BlockChance", "Chance": 10, "BaseCount": 1, "MaxCount": 5}]}""");
        Sim simulation = Control(bridge, blessings: [(Ember, 4)]);

        Assert.Equal(10, simulation.Controlled.BlockChance);
    }

    [Fact]
    public void Cooldown_increases_change_the_maxima_and_keep_each_slots_charge()
    {
        TestBridge bridge = NewBridge(
            """{"class": "item", "Type": 210, "Name": "Sword", "SlotType": "Sword", "Ability": {"Cooldown": 400, "Charges": 2}}""",
            """{"class": "blessing", "Type": 40960, "Name": "Ember", "MaxCharge": 10, "Modifiers": [{"class": "Cooldown", "Archetype": "Weapon", "Percent": -50}]}""");
        Sim simulation = Control(bridge, equips: [Sword, 0, 0, 0, 0]);
        // The maximum covers all charges of the ability, 400 × 2 = 800, and a newly controlled
        // character starts with the slot full.
        Assert.Equal(800, simulation.Controlled.Cooldowns.GetMax(0));
        Assert.Equal(800, simulation.Controlled.Cooldowns[0]);
        // Chosen below the coming maximum of 400, so the charge can stay as it is without being
        // cut.
        simulation.Controlled.Cooldowns[0] = 350;

        ref EntityState entity = ref simulation.ControlledEntity;
        // One blessing with count 0, which still gives one base stack and so the full -50 percent
        // on the weapon slot.
        entity.Blessings = new BlessingsData(1, [Ember], [0]);
        SetControlledModifiers(simulation);

        Assert.Equal(-50, simulation.Controlled.CooldownModifiers[SlotArchetype.Weapon]);
        Assert.Equal(400, simulation.Controlled.Cooldowns.GetMax(0));
        Assert.Equal(350, simulation.Controlled.Cooldowns[0]);
    }

    [Fact]
    public void Stat_increases_sum_items_and_counted_blessings_up_to_the_first_empty_slot()
    {
        TestBridge bridge = NewBridge(
            """{"class": "item", "Type": 210, "Name": "Sword", "SlotType": "Sword", "Stats": {"Strength": 5}, "Multipliers": {"Strength": 10}}""",
            """{"class": "item", "Type": 212, "Name": "Helm", "SlotType": "Robe", "Stats": {"Defense": 3, "Strength": 1}}""",
            """{"class": "blessing", "Type": 40960, "Name": "Ember", "Stats": {"Strength": 2}, "Multipliers": {"MaxHealth": 5}}""",
            """{"class": "blessing", "Type": 40961, "Name": "Frost", "Stats": {"Strength": 100}}""",
            """{"class": "hat", "Type": 40962, "Name": "Thread", "Stats": {"Strength": 1000}}""");
        Sim simulation = Sim0(bridge);
        // The hat would add 4 × 1000 strength if it were taken for a blessing, and Frost 9 × 100
        // if the walk went on past the empty third slot. Entity 7 is not under control, so this
        // calculation doesn't depend on the controlled state.
        ref EntityState entity = ref Add(simulation, 7, equips: [Sword, Helm, 0, 0, 0], blessings: [(Ember, 3), (Thread, 4), (0, 0), (Frost, 9)]);

        simulation.CalculateStatIncreases(ref entity);

        Assert.Equal(5 + 1 + (3 * 2), entity.StatIncreases[StatType.Strength]);
        Assert.Equal(3, entity.StatIncreases[StatType.Defense]);
        Assert.Equal(10, entity.StatMultipliers[StatType.Strength]);
        // A multiplier counts once per held charge, like the flat stats: 3 × 5.
        Assert.Equal(15, entity.StatMultipliers[StatType.MaxHealth]);
        // Base 10 + 12 + 10 % of 10.
        Assert.Equal(23, simulation.GetStatFunctional(ref entity, StatType.Strength));

        // A second run starts from nothing rather than adding to the last one.
        entity.Equips = default;
        // Only the equipment is gone, so the blessing's 3 × 2 strength must remain while the
        // sword's multiplier drops to 0.
        simulation.CalculateStatIncreases(ref entity);
        Assert.Equal(6, entity.StatIncreases[StatType.Strength]);
        Assert.Equal(0, entity.StatMultipliers[StatType.Strength]);
    }

    [Fact]
    public void Modifiers_of_an_entity_that_is_not_controlled_leave_the_controlled_state_alone()
    {
        TestBridge bridge = NewBridge(
            """{"class": "item", "Type": 211, "Name": "Ring", "SlotType": "Accessory", "Modifiers": [{"class": "BlockChance", "Chance": 10}]}""");
        Sim simulation = Sim0(bridge);
        Add(simulation, 7, equips: [0, 0, 0, 0, Ring]);

        // Entity 7 wears the ring, but NextControlledId was never set to it, so the run must find
        // nothing to apply.
        SetControlledModifiers(simulation);

        Assert.Equal(0, simulation.Controlled.BlockChance);
    }

    /// <summary>
    /// Registers the paladin first, then the test's own definitions. The order of its slot types
    /// fixes which index in an equipment array belongs to which kind of item, and its base strength
    /// of 10 enters the functional stat checks.
    /// </summary>
    private static TestBridge NewBridge(params string[] definitions)
    {
        TestBridge bridge = new();
        bridge.Define(
            """
            {"class": "character", "Type": 200, "Name": "Paladin", "SlotTypes": ["Sword", "Robe", "Ability", "Boots", "Accessory"],
             "Stats": {"MaxHealth": 100, "Strength": 10}}
            """);
        bridge.Define(definitions);
        // Lays walkable grass around the origin, which covers the point (0.5, 0.5) where Add puts
        // its entities.
        bridge.Fill(-5, -5, 5, 5, TestBridge.Grass);
        return bridge;
    }

    /// <summary>
    /// A client simulation with the world attached but no entity yet. Tests use it directly when
    /// they want an entity that is not controlled.
    /// </summary>
    private static Sim Sim0(TestBridge bridge)
    {
        Sim simulation = new(200, server: false);
        simulation.Setup(bridge, 1000);
        return simulation;
    }

    private static Inventory Equips(params ushort[] types)
    {
        Inventory equips = default;
        for (int i = 0; i < types.Length; i++)
        {
            // A 0 in the array stands for an empty slot. Slots beyond the end of the array keep
            // their default value.
            equips.SetItemValue(i, types[i] == 0 ? ItemValue.Empty : new ItemValue(types[i], 1));
        }

        return equips;
    }

    /// <summary>
    /// Puts a paladin with the given equipment and blessings into the simulation and returns a ref
    /// to the stored entity, so callers can go on changing it in place. HandleEntity must come
    /// first, as GetEntityById looks up the same id. Null arrays mean nothing worn or held.
    /// </summary>
    private static ref EntityState Add(Sim simulation, uint id, ushort[]? equips = null, (ushort Type, byte Count)[]? blessings = null)
    {
        simulation.HandleEntity(id);
        ref EntityState entity = ref simulation.GetEntityById(id);
        entity.ObjectType = Paladin;
        entity.ServerHealth = 100;
        entity.PositionInterpolator.Goto(new Vec2(0.5f, 0.5f), simulation.Time);
        entity.Equips = Equips(equips ?? []);
        blessings ??= [];
        entity.Blessings = new BlessingsData(
            (byte)blessings.Length, [.. blessings.Select(b => b.Type)], [.. blessings.Select(b => b.Count)]);
        return ref entity;
    }

    /// <summary>A simulation controlling entity 1, a paladin wearing <paramref name="equips"/> and holding <paramref name="blessings"/>.</summary>
    private static Sim Control(TestBridge bridge, ushort[]? equips = null, (ushort Type, byte Count)[]? blessings = null)
    {
        Sim simulation = Sim0(bridge);
        Add(simulation, 1, equips, blessings);
        // The change of control is only requested here and takes effect in PostHandle. The entity
        // must be complete by then, because the tests read modifier totals right after this method
        // without another run.
        simulation.NextControlledId = 1;
        simulation.PostHandle();
        Assert.Equal(1u, simulation.ControlledId);
        return simulation;
    }

    // Run by the equipment and blessing records; called directly here so a test can change one thing at a time.
    private static void SetControlledModifiers(Sim simulation) => s_setControlledModifiersMethod.Invoke(simulation, null);
}
