/*
 * Checks how ability charge is stored, refilled and carried over when equipment changes. A
 * CooldownState holds a current charge and a maximum per slot. Regen raises the charges in place
 * by elapsed time and status effects, leaving the maxima alone. UpdateAfterEquipsChange fills a
 * fresh state: charges follow the item types from the old slots to the new ones, and maxima are
 * worked out again from the item definitions, the character and the archetype increases.
 */
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;
using Quarn.Model.Tests.Serialization;

namespace Quarn.Model.Tests.Functions;

public class CooldownTests
{
    /// <summary>
    /// Both arrays need an entry for every slot. Charges are set while the maximum is still 0, and
    /// some tests keep a charge above its maximum, so neither setter may clamp.
    /// </summary>
    private static CooldownState State(int[] values, int[] maxes)
    {
        var state = default(CooldownState);
        for (int i = 0; i < CooldownState.Length; i++)
        {
            state[i] = values[i];
            state.SetMax(i, maxes[i]);
        }
        return state;
    }

    private static int[] Values(in CooldownState state) => [state[0], state[1], state[2], state[3], state[4]];

    private static int[] Maxes(in CooldownState state) => [state.GetMax(0), state.GetMax(1), state.GetMax(2), state.GetMax(3), state.GetMax(4)];

    [Fact]
    public void Regen_with_frenzy_adds_85_per_step_up_to_each_maximum()
    {
        CooldownState state = State([0, 100, 950, 5, 0], [1000, 150, 1000, 1000, 0]);
        // The 50 ms step counts as 85 under Frenzy, 1.7 times the elapsed time, while the plain
        // step below adds 50. Slots stop at their own maximum, so 950 becomes 1000 and a slot with
        // maximum 0 stays empty.
        Cooldown.Regen(ref state, StatusEffects.Frenzy.GetMask(), 1000, 1050);
        Assert.Equal([85, 150, 1000, 90, 0], Values(state));
        Cooldown.Regen(ref state, StatusEffects.None, 1050, 1100);
        Assert.Equal([135, 150, 1000, 140, 0], Values(state));
        Assert.Equal([1000, 150, 1000, 1000, 0], Maxes(state));
    }

    /// <summary>
    /// Exhausted overrides the refill: even 5000 ms of elapsed time leaves the charges at 0.
    /// </summary>
    [Fact]
    public void Regen_exhausted_empties_every_charge()
    {
        CooldownState state = State([10, 20, 30, 40, 50], [100, 100, 100, 100, 100]);
        Cooldown.Regen(ref state, StatusEffects.Exhausted.GetMask(), 0, 5000);
        Assert.Equal([0, 0, 0, 0, 0], Values(state));
        Assert.Equal([100, 100, 100, 100, 100], Maxes(state));
    }

    [Fact]
    public void Regen_over_a_long_time_saturates_at_the_maximum()
    {
        // Two billion ms at 1.7 times is about 3.4 billion, more than an int can hold. The sum has
        // to be limited before it is narrowed, or the charge would turn negative.
        CooldownState state = State([int.MaxValue - 10, 0, 0, 0, 0], [int.MaxValue, 0, 0, 0, 0]);
        Cooldown.Regen(ref state, StatusEffects.Frenzy.GetMask(), 0, 2_000_000_000);
        Assert.Equal(int.MaxValue, state[0]);
    }

    /// <summary>
    /// The Blade's maximum is 400 × 2 charges = 800, and an ability without "Charges" counts once,
    /// so the Dash has 1000. The Ring has no ability, and the Knight's slot types do not include
    /// "Bow". Type 0 has no entry and stands for an empty slot.
    /// </summary>
    private static readonly Dictionary<ushort, ObjectDefinition> s_definitions = Load(
        """{"class": "item", "Type": 100, "Name": "Blade", "SlotType": "Sword", "Ability": {"Cooldown": 400, "Charges": 2}}""",
        """{"class": "item", "Type": 101, "Name": "Dash", "SlotType": "Ability", "Ability": {"Cooldown": 1000}}""",
        """{"class": "item", "Type": 102, "Name": "Bow", "SlotType": "Bow", "Ability": {"Cooldown": 300}}""",
        """{"class": "item", "Type": 103, "Name": "Ring", "SlotType": "Accessory"}""",
        """{"class": "character", "Type": 1, "Name": "Knight", "SlotTypes": ["Sword", "Armor", "Ability", "Boots", "Accessory"]}""");

    private static Dictionary<ushort, ObjectDefinition> Load(params string[] entries)
    {
        var map = new Dictionary<ushort, ObjectDefinition>();
        foreach (string entry in entries)
        {
            ObjectDefinition definition = ObjectDefinitionSerializer.Parse(NodeFixtures.Json(entry))!;
            map[definition.Type] = definition;
        }
        return map;
    }

    private static Inventory Equip(params ushort[] types)
        => new(new ItemValue(types[0], 1), new ItemValue(types[1], 1), new ItemValue(types[2], 1), new ItemValue(types[3], 1), new ItemValue(types[4], 1));

    [Fact]
    public void Items_keep_their_charge_when_they_change_slots()
    {
        var knight = (CharacterDefinition)s_definitions[1];
        // The Blade moves from slot 0 to 2 with its 300, and the Dash from 2 to 0 with its 700.
        // The 9 held by the removed Ring is dropped.
        Inventory before = Equip(100, 0, 101, 0, 103);
        Inventory after = Equip(101, 0, 100, 102, 0);
        CooldownState old = State([300, 0, 700, 0, 9], [800, 0, 1000, 0, 0]);
        var fresh = default(CooldownState);
        var increases = default(ArchetypeIncreases);
        Cooldown.UpdateAfterEquipsChange(in before, in after, in old, ref fresh, knight, t => s_definitions.GetValueOrDefault(t), in increases);
        Assert.Equal([700, 0, 300, 0, 0], Values(fresh));
        // The knight cannot use a bow, so its ability has no charge to fill.
        Assert.Equal([1000, 0, 800, 0, 0], Maxes(fresh));
    }

    [Fact]
    public void Two_items_of_one_type_take_the_old_charges_in_slot_order()
    {
        var knight = (CharacterDefinition)s_definitions[1];
        Inventory before = Equip(100, 0, 0, 100, 0);
        Inventory after = Equip(0, 100, 100, 0, 0);
        // An old charge is used once: the Blade in slot 1 takes 11 from slot 0, and the next one
        // takes 22 from slot 3. The old maxima are 0, so the expected 400 must come from the
        // definition: 800 less the 50 percent weapon decrease.
        CooldownState old = State([11, 0, 0, 22, 0], [0, 0, 0, 0, 0]);
        var fresh = default(CooldownState);
        var increases = default(ArchetypeIncreases);
        increases[SlotArchetype.Weapon] = -50;
        Cooldown.UpdateAfterEquipsChange(in before, in after, in old, ref fresh, knight, t => s_definitions.GetValueOrDefault(t), in increases);
        Assert.Equal([0, 11, 22, 0, 0], Values(fresh));
        Assert.Equal([0, 400, 400, 0, 0], Maxes(fresh));

        // Without a character definition no item gets a maximum.
        var none = default(CooldownState);
        Cooldown.UpdateAfterEquipsChange(in before, in after, in old, ref none, null, t => s_definitions.GetValueOrDefault(t), in increases);
        Assert.Equal([0, 0, 0, 0, 0], Maxes(none));
    }
}
