using System.Runtime.CompilerServices;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Model.Structs;

/// <summary>Cooldown increases in percent for the slot archetypes <c>None</c> to <c>Boot</c>.</summary>
public struct ArchetypeIncreases
{
    public const int Length = 5;

    public ArchetypeAmounts Amounts;

    /// <summary>The increase of <paramref name="archetype"/> (0 to 4); any other archetype throws.</summary>
    public int this[SlotArchetype archetype]
    {
        readonly get => Amounts[(int)archetype];
        set => Amounts[(int)archetype] = value;
    }

    /// <summary>
    /// The increase that applies to an item of <paramref name="archetype"/>: accessories, food and unknown archetypes
    /// have no entry and get none.
    /// </summary>
    public readonly int GetIncrease(SlotArchetype archetype) =>
        (uint)archetype < Length ? Amounts[(int)archetype] : 0;

    public void Add(ArchetypeIncreases other)
    {
        for (int i = 0; i < Length; i++)
        {
            Amounts[i] += other.Amounts[i];
        }
    }

    /// <summary>The cooldown of the item's ability lengthened by the increase of the item's slot archetype.</summary>
    public readonly int GetCooldown(ItemDefinition itemDefinition)
    {
        ArgumentNullException.ThrowIfNull(itemDefinition);
        return GetCooldown(itemDefinition.SlotArchetype, itemDefinition.Ability.Cooldown);
    }

    /// <summary>
    /// An ability cooldown of an item of <paramref name="archetype"/> lengthened by that archetype's increase:
    /// (increase + 100) × cooldown / 100 in 32-bit integers, so -50 halves it and -100 makes it 0.
    /// </summary>
    public readonly int GetCooldown(SlotArchetype archetype, int abilityCooldown) =>
        unchecked((GetIncrease(archetype) + 100) * abilityCooldown / 100);
}

/// <summary>Five percentages back to back; indexing is bounds-checked.</summary>
[InlineArray(ArchetypeIncreases.Length)]
public struct ArchetypeAmounts
{
    private int _element;
}
