using System.Collections.Frozen;
using System.Diagnostics.CodeAnalysis;

namespace Quarn.Client.Core.Pools;

/// <summary>
/// The stock and rent limit of each kind of pooled object, keyed by the component type of its template, with
/// per-map overrides. The world's component types live in the world's assemblies, which this one cannot see, so
/// the tables are keyed by the type's name: a type called <c>Slash</c> gets the <c>Slash</c> row.
/// </summary>
public static class PoolConfigurations
{
    private const int NoLimit = int.MaxValue;

    private static readonly FrozenDictionary<string, PoolConfiguration> s_configurations = BuildDefaults().ToFrozenDictionary(StringComparer.Ordinal);
    private static readonly FrozenDictionary<string, PoolConfiguration> s_island1Configurations = BuildIsland1().ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The map whose own table replaces the defaults.</summary>
    public const string Island1MapKey = "island-1.map";

    /// <summary>The default row for a type, or null for none.</summary>
    public static PoolConfiguration? Get(Type? type) => Get(s_configurations, type);

    public static PoolConfiguration? Get<T>() => Get(typeof(T));

    /// <summary>The row for a type in a table, or null.</summary>
    public static PoolConfiguration? Get(IReadOnlyDictionary<string, PoolConfiguration> table, Type? type) =>
        type != null && table.TryGetValue(type.Name, out var c) ? c : null;

    /// <summary>The override table of a map file name (ordinal match); an empty table for any other.</summary>
    public static IReadOnlyDictionary<string, PoolConfiguration> GetOverride(string? key) =>
        string.Equals(key, Island1MapKey, StringComparison.Ordinal) ? s_island1Configurations : FrozenDictionary<string, PoolConfiguration>.Empty;

    /// <summary>Stores a row for T, replacing any earlier one; returns the table so calls chain.</summary>
    [SuppressMessage("Design", "CA1002", Justification = "the tables are plain dictionaries built once")]
    public static Dictionary<string, PoolConfiguration> Configure<T>(this Dictionary<string, PoolConfiguration> table, int minCount, int maxRented = NoLimit)
    {
        ArgumentNullException.ThrowIfNull(table);
        table[typeof(T).Name] = new PoolConfiguration<T>(minCount, maxRented);
        return table;
    }

    private static Dictionary<string, PoolConfiguration> BuildDefaults()
    {
        var t = new Dictionary<string, PoolConfiguration>(StringComparer.Ordinal);
        Add(t, "CircleIndicator", 20);
        Add(t, "LineIndicator", 20);
        Add(t, "SlashIndicator", 20);
        Add(t, "WorldMessage", 40);
        Add(t, "Character", 50);
        // A kill leaves a bag that lies a minute: a steady fight keeps a dozen or more at once.
        Add(t, "Container", 20);
        Add(t, "Enemy", 30);
        // The Wilds' trees, rocks and bushes in view at once: more than this were made as chunks came into view,
        // and trimmed again when idle.
        Add(t, "Environment", 160);
        Add(t, "Environment3d", 30);
        Add(t, "Npc", 3);
        Add(t, "Portal", 3);
        Add(t, "Aoe", 25);
        Add(t, "Bomb", 25);
        Add(t, "Projectile", 50);
        Add(t, "Slash", 50, 30);
        Add(t, "ChatBubble", 10);
        Add(t, "Name", 50);
        // A bar over every fighter in view that shows one: made on demand, a new peak in a fight (an enemy more
        // hurt at once than before) and each one trimmed when idle and wanted again cost a bar in the middle of play.
        Add(t, "HealthBar", 50);
        // The Wilds shows about 145 shadows at once, its scenery's and its fighters'; made on demand, each new peak
        // and each one trimmed and wanted again cost a shadow object in the middle of play.
        Add(t, "ShadowSprite", 160);
        Add(t, "StatusEffectsGui", 30);
        Add(t, "HitEffect", 10, 20);
        Add(t, "UseEffect", 10, 20);
        Add(t, "ArmoredEffect", 20);
        Add(t, "HealingEffect", 20);
        Add(t, "SpeedyEffect", 20);
        Add(t, "FuryEffect", 20);
        Add(t, "EmpoweredEffect", 20);
        Add(t, "RootedEffect", 5);
        Add(t, "InvulnerableEffect", 5);
        Add(t, "SlowedEffect", 10);
        Add(t, "StunnedEffect", 5);
        return t;
    }

    private static Dictionary<string, PoolConfiguration> BuildIsland1()
    {
        var t = new Dictionary<string, PoolConfiguration>(StringComparer.Ordinal);
        Add(t, "LavaEffect", 50);
        Add(t, "ConveyorUpEffect", 8);
        Add(t, "ConveyorDownEffect", 8);
        Add(t, "ConveyorLeftEffect", 8);
        Add(t, "ConveyorRightEffect", 8);
        return t;
    }

    private static void Add(Dictionary<string, PoolConfiguration> table, string typeName, int minCount, int maxRented = NoLimit) =>
        table[typeName] = new PoolConfiguration(minCount, maxRented);
}
