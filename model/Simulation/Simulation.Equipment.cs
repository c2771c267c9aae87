using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Modifiers;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Simulation.Interfaces;
using Quarn.Model.Structs;

namespace Quarn.Model.Simulation;

// What the characters wear and the blessings they hold: stat bonuses for every entity, and for the controlled
// character the chances, immunities, cooldown changes and trigger lists the rest of the simulation consults.
// Both run when the server reports new equipment or blessings, not per step; the lists are refilled in place.
public sealed partial class Simulation
{
    private Func<ushort, ObjectDefinition?>? _definitionGetter;
    private ISimulationBridge? _definitionGetterBridge;

    /// <summary>The controlled character's triggers as its equipment gives them.</summary>
    internal TriggerLists Triggers { get; } = new();

    /// <summary>Sums the stat bonuses of the entity's equipped items and of its blessings, each blessing times its count.</summary>
    internal void CalculateStatIncreases(ref EntityState state)
    {
        Stats increases = default;
        Stats multipliers = default;
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            ushort type = state.Equips.GetItemValue(i).Type;
            if (type != 0 && Bridge.GetDefinition(type) is { } definition)
            {
                increases.Add(definition.Stats);
                multipliers.Add(definition.Multipliers);
            }
        }

        int slots = Math.Min((int)state.Blessings.SlotCount, BlessingsData.MaxBlessingSlots);
        for (int i = 0; i < slots; i++)
        {
            ushort type = state.Blessings[i];
            if (type == 0)
            {
                break;
            }

            if (Bridge.GetDefinition(type) is { } definition && definition.GetType() == typeof(BlessingDefinition))
            {
                int count = state.Blessings.GetCount(i);
                increases.Add(definition.Stats, count);
                multipliers.Add(definition.Multipliers, count);
            }
        }

        state.StatIncreases = increases;
        state.StatMultipliers = multipliers;
    }

    /// <summary>Turns the modifiers of the controlled character's items and blessings into its chances, immunities and triggers.</summary>
    partial void SetControlledModifiers()
    {
        ref EntityState entity = ref TryGetEntityById(ControlledId, out bool found);
        if (!found)
        {
            return;
        }

        AdditionalDamage.Clear();
        Triggers.Clear();
        Array.Clear(_immunity);

        ModifierTotals totals = default;
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            ushort type = entity.Equips.GetItemValue(i).Type;
            if (type != 0 && Bridge.GetDefinition(type) is ItemDefinition item)
            {
                ApplyModifiers(item, 0f, ref totals);
            }
        }

        int slots = Math.Min((int)entity.Blessings.SlotCount, BlessingsData.MaxBlessingSlots);
        for (int i = 0; i < slots; i++)
        {
            ushort type = entity.Blessings.GetBlessing(i);
            if (type != 0 && Bridge.GetDefinition(type) is BlessingDefinition blessing && blessing.GetType() == typeof(BlessingDefinition))
            {
                // A blessing that can hold no charge counts as uncharged rather than infinitely charged.
                float charge = blessing.MaxCharge > 0 ? entity.Blessings.GetCount(i) / (float)blessing.MaxCharge : 0f;
                ApplyModifiers(blessing, charge, ref totals);
            }
        }

        _controlled.TrueDamageChance = totals.TrueDamageChance;
        _controlled.BlockChance = totals.BlockChance;
        _controlled.CooldownModifiers = totals.CooldownIncreases;
        _controlled.CriticalStrikeChance = totals.CriticalStrikeChance;
        _controlled.AttackAbsorbChance = totals.AttackAbsorbChance;
        _controlled.AttackReflectPercent = totals.AttackReflectPercent;
        _controlled.IncreaseBuffsDuration = totals.IncreaseBuffsDuration;
        _controlled.GroundForceImmunity = totals.GroundForceImmunity;

        // Same equipment before and after: every slot keeps its charge and only its maximum follows the new increases.
        CooldownState cooldowns = default;
        ObjectDefinition? definition = _controlled.Definition;
        Cooldown.UpdateAfterEquipsChange(
            in entity.Equips,
            in entity.Equips,
            in _controlled.Cooldowns,
            ref cooldowns,
            definition is not null && definition.GetType() == typeof(CharacterDefinition) ? (CharacterDefinition)definition : null,
            GetDefinitionGetter(),
            in _controlled.CooldownModifiers);
        _controlled.Cooldowns = cooldowns;
    }

    /// <summary>The modifiers of one item or blessing, with <paramref name="charge"/> from 0 (base stacks) to 1 (full stacks).</summary>
    private void ApplyModifiers(ItemDefinition item, float charge, ref ModifierTotals totals)
    {
        foreach (Modifier? modifier in item.Modifiers)
        {
            if (modifier is null)
            {
                continue;
            }

            float stacks = ((modifier.MaxCount - modifier.BaseCount) * charge) + modifier.BaseCount;
            switch (modifier)
            {
                case AvoidDamageModifier avoidDamage:
                    Triggers.AddAvoidDamage(Near(stacks * avoidDamage.Duration), avoidDamage, item);
                    break;
                case AttackAbsorbModifier absorb:
                    totals.AttackAbsorbChance += Near(stacks * absorb.Chance);
                    break;
                case AttackReflectModifier reflect:
                    totals.AttackReflectPercent += Near(stacks * reflect.Percent);
                    break;
                case BlockChanceModifier block:
                    totals.BlockChance += Near(stacks * block.Chance);
                    break;
                case CooldownModifier cooldown:
                    // Only the five archetypes with abilities have an increase; the others would index past the table.
                    if ((uint)cooldown.Archetype < ArchetypeIncreases.Length)
                    {
                        totals.CooldownIncreases[cooldown.Archetype] += Near(stacks * cooldown.Percent);
                    }

                    break;
                case CriticalStrikeModifier critical:
                    totals.CriticalStrikeChance += Near(stacks * critical.Chance);
                    break;
                case GroundForceImmunityModifier groundForce:
                    totals.GroundForceImmunity = ClampToByte(totals.GroundForceImmunity + (long)Near(stacks * groundForce.Immunity));
                    break;
                case HighHealthModifier highHealth:
                    Triggers.AddHighHealth(ClampToByte(Near(stacks * highHealth.Percentage)), highHealth, item);
                    break;
                case ImmunityModifier immunity:
                    int index = (int)immunity.Type - 1;
                    if ((uint)index < (uint)_immunity.Length)
                    {
                        _immunity[index] = ClampToByte(_immunity[index] + (long)ClampToByte(Truncate(stacks * immunity.Immunity)));
                    }

                    break;
                case IncreaseBuffsModifier buffs:
                    totals.IncreaseBuffsDuration = (uint)Math.Min(uint.MaxValue, (ulong)totals.IncreaseBuffsDuration + buffs.Duration);
                    break;
                case LowHealthModifier lowHealth:
                    Triggers.AddLowHealth(ClampToByte(Truncate(stacks * lowHealth.Percentage)), lowHealth, item);
                    break;
                case TriggerModifier trigger:
                    foreach (TriggerEvent triggerEvent in trigger.Events)
                    {
                        Triggers.AddEvent(triggerEvent, trigger, item, stacks);
                    }

                    break;
                case TrueDamageModifier trueDamage:
                    totals.TrueDamageChance += Near(stacks * trueDamage.Chance);
                    break;
                default:
                    // Bank, death, experience, honor, loot, stat and trade modifiers act elsewhere.
                    break;
            }
        }
    }

    // The product is formed in single precision, then rounded as a double, a half going to the even integer.
    private static int Near(float value) => SaturateToInt(Math.Round((double)value, MidpointRounding.ToEven));

    private static int Truncate(float value) => SaturateToInt(Math.Truncate((double)value));

    private static int SaturateToInt(double value) =>
        double.IsNaN(value) ? 0 : value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;

    // Percent sums kept in a byte stop at 255 instead of wrapping to a small number.
    private static byte ClampToByte(long value) => (byte)Math.Clamp(value, byte.MinValue, byte.MaxValue);

    private Func<ushort, ObjectDefinition?> GetDefinitionGetter()
    {
        if (_definitionGetter is null || !ReferenceEquals(_definitionGetterBridge, Bridge))
        {
            _definitionGetterBridge = Bridge;
            _definitionGetter = Bridge.GetDefinition;
        }

        return _definitionGetter;
    }
}
