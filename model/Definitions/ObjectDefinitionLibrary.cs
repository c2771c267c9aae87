using System.Globalization;
using Quarn.Model.Enums;
using Quarn.Model.Search;

namespace Quarn.Model.Definitions;

/// <summary>
/// Every loaded definition, found by type number, by name (also as a span, without a copy), by slot type and tier,
/// and by fuzzy search. Filled by one thread while the data files load, then only read.
/// </summary>
public sealed class ObjectDefinitionLibrary
{
    private readonly List<ObjectDefinition> _all = [];
    private readonly Dictionary<ushort, ObjectDefinition> _typeMap = [];
    private readonly Dictionary<string, ObjectDefinition> _nameMap = new(StringComparer.Ordinal);
    private readonly Dictionary<int, List<ObjectDefinition>> _spanBuckets = [];
    private readonly Dictionary<SlotType, List<ItemDefinition?>> _tiers = [];

    public int Count => _all.Count;

    /// <summary>Character classes added (exactly <see cref="CharacterDefinition"/>).</summary>
    public int ClassCount { get; private set; }

    /// <summary>Thread blessings added (exactly <see cref="BlessingDefinition"/> of the birth style).</summary>
    public int ThreadCount { get; private set; }

    /// <summary>Every definition in the order added, duplicates included; live.</summary>
    public IReadOnlyList<ObjectDefinition> All => _all;

    /// <summary>Adds every definition of the sequence; a failure while reading it stops here, keeping those added.</summary>
    public void Add(IEnumerable<ObjectDefinition> definitions)
    {
        foreach (ObjectDefinition definition in definitions)
        {
            Add(definition);
        }
    }

    /// <summary>A later definition with the same type number or name takes over those lookups.</summary>
    public void Add(ObjectDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        Type type = definition.GetType();
        if (type == typeof(BlessingDefinition) && ((BlessingDefinition)definition).BlessingStyle == BlessingStyle.Birth)
        {
            ThreadCount++;
        }
        else if (type == typeof(CharacterDefinition))
        {
            ClassCount++;
        }

        _all.Add(definition);
        _typeMap[definition.Type] = definition;
        _nameMap[definition.Name.ToLower(CultureInfo.InvariantCulture)] = definition;

        int hash = definition.Name.AsSpan().GetBadHashLower();
        if (_spanBuckets.TryGetValue(hash, out List<ObjectDefinition>? bucket))
        {
            bucket.Add(definition);
        }
        else
        {
            _spanBuckets.Add(hash, [definition]);
        }

        if (definition is ItemDefinition { Tier: >= 0 } item)
        {
            if (!_tiers.TryGetValue(item.SlotType, out List<ItemDefinition?>? tiers))
            {
                tiers = [];
                _tiers.Add(item.SlotType, tiers);
            }

            while (tiers.Count < item.Tier + 1)
            {
                tiers.Add(null);
            }

            tiers[item.Tier] = item;
        }
    }

    public void Clear()
    {
        _all.Clear();
        _typeMap.Clear();
        _nameMap.Clear();
        _spanBuckets.Clear();
        _tiers.Clear();
        ClassCount = 0;
        ThreadCount = 0;
    }

    public ObjectDefinition? Get(ushort type) => _typeMap.GetValueOrDefault(type);

    /// <summary>By name, ignoring letter case.</summary>
    public ObjectDefinition? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _nameMap.GetValueOrDefault(name.ToLower(CultureInfo.InvariantCulture));
    }

    /// <summary>By name, ignoring letter case, without copying the text; the first added of equal names wins here.</summary>
    public ObjectDefinition? Get(ReadOnlySpan<char> name)
    {
        if (!_spanBuckets.TryGetValue(name.GetBadHashLower(), out List<ObjectDefinition>? bucket))
        {
            return null;
        }

        foreach (ObjectDefinition definition in bucket)
        {
            if (name.Equals(definition.Name, StringComparison.OrdinalIgnoreCase))
            {
                return definition;
            }
        }

        return null;
    }

    /// <summary>The last item added for the slot type and tier, or none. A negative tier answers none.</summary>
    public ItemDefinition? GetStandardItem(SlotType slotType, int tier)
        => tier >= 0 && _tiers.TryGetValue(slotType, out List<ItemDefinition?>? tiers) && tier < tiers.Count ? tiers[tier] : null;

    public IEnumerable<(int Score, ObjectDefinition Definition)> Search(string text) => Search(text, _all);

    public IEnumerable<(int Score, ObjectDefinition Definition)> Search(string text, Func<ObjectDefinition, bool> filter)
        => Search(text, _all.Where(filter));

    /// <summary>Every definition with its name's score against <paramref name="text"/>, best first; equal scores keep input order.</summary>
    public static IEnumerable<(int Score, ObjectDefinition Definition)> Search(string text, IEnumerable<ObjectDefinition> definitions)
    {
        ArgumentNullException.ThrowIfNull(text);
        // OrderByDescending is stable and runs when the result is first enumerated.
        return definitions
            .Select(definition => (Score: FuzzySearch.Score(text, definition.Name), Definition: definition))
            .OrderByDescending(static pair => pair.Score);
    }
}
