/*
 * Holds the interface palette in three forms, each with its own lookup. Named colours are plain
 * properties with built-in defaults, which TrySet can replace by name through reflection. Server
 * colours are a list that Load copies into an array indexed by colour type, so Load has to run
 * after the list is filled and before Get is useful. Rarity colours are searched in their list on
 * each call and need no Load. Name picks among four of the named colours by rank.
 */
using System.Numerics;
using Quarn.Model.Enums;

namespace Quarn.Client.Core.Libraries;

/// <summary>A server colour: the colour the game shows for a colour type.</summary>
public readonly record struct ColorDefintion(ColorType Type, Vector4 Color);

/// <summary>The colour a rarity is shown in.</summary>
public readonly record struct RarityColor(Rarity Rarity, Vector4 Color);

/// <summary>The named colours of the interface, the colours of the server's colour types and of rarities.</summary>
public sealed class ColorLibrary
{
    /// <summary>
    /// Also what Get returns for a type outside the table. It is a field and not a property, so
    /// TrySet cannot find it.
    /// </summary>
    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);

    /// <summary>The names of the named colours (all but the indicator alpha), in their declared order.</summary>
    public static readonly IReadOnlyList<string> NamedColors = ["BenefitialColor", "AlteringColor", "GizmoColor", "HostileColor", "HostileEffectColor", "IndifferentColor", "TrueDamageColor", "SelfColor", "LootOutline", "ScrollSub", "Soul", "Exp", "Damage", "CriticalStrike", "ArmorDamage", "Power", "Finesse", "Agility", "Focus", "Support", "Defense", "GoldCountDefault", "GoldCount100k", "GoldCount10m", "ChatWorld", "ChatParty", "ChatNpc", "ChatEnemy", "ChatEnemyName", "ChatInfo", "ChatError", "ChatSuccess", "EntityName", "EnemyName", "AdminName", "ModeratorName", "PlayerName", "GuestName", "Level", "LevelHardcore", "DeathNote", "RarityEpic", "RarityRare", "RarityMythic", "RarityExalted", "RarityAncestral", "StatNormal", "StatMaxed", "BlessingMaxStack"];

    /// <summary>
    /// Indexed by the numeric value of ColorType. It is empty until Load runs, and until then Get
    /// answers White.
    /// </summary>
    private Vector4[] _colors = [];

    /// <summary>
    /// The values given to the named colours here are defaults that hold until a setter or TrySet
    /// replaces them.
    /// </summary>
    public Vector4 BenefitialColor { get; set; } = new(0f, 1f, 0f, 1f);

    public Vector4 AlteringColor { get; set; } = new(0f, 1f, 0f, 1f);

    public Vector4 GizmoColor { get; set; } = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Vector4 HostileColor { get; set; } = new(1f, 0f, 0f, 1f);

    public Vector4 HostileEffectColor { get; set; } = new(1f, 0f, 0f, 1f);

    public Vector4 IndifferentColor { get; set; } = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Vector4 TrueDamageColor { get; set; } = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// A float and not a Vector4, so TrySet returns false for this name.
    /// </summary>
    public float IndicatorAlpha { get; set; } = 0.4f;

    public Vector4 SelfColor { get; set; } = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Vector4 LootOutline { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Doubles as the fallback of Rarity for a rarity that RarityColors does not list.
    /// </summary>
    public Vector4 ScrollSub { get; set; } = new(0f, 0f, 0f, 1f);

    public Vector4 Soul { get; set; } = new(0f, 0f, 1f, 1f);

    public Vector4 Exp { get; set; } = new(0f, 0f, 1f, 1f);

    public Vector4 Damage { get; set; } = new(1f, 0f, 0f, 1f);

    public Vector4 CriticalStrike { get; set; } = new(1f, 0f, 0f, 1f);

    public Vector4 ArmorDamage { get; set; } = new(0f, 0f, 1f, 1f);

    public Vector4 Power { get; set; } = new(1f, 0f, 1f, 1f);

    public Vector4 Finesse { get; set; } = new(0f, 0f, 1f, 1f);

    public Vector4 Agility { get; set; } = new(0f, 1f, 0f, 1f);

    public Vector4 Focus { get; set; } = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Vector4 Support { get; set; } = new(0f, 1f, 0f, 1f);

    public Vector4 Defense { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    public Vector4 GoldCountDefault { get; set; } = new(1f, 1f, 1f, 1f);

    public Vector4 GoldCount100k { get; set; } = new(1f, 1f, 1f, 1f);

    public Vector4 GoldCount10m { get; set; } = new(1f, 1f, 1f, 1f);

    public Vector4 ChatWorld { get; set; } = new(1f, 1f, 1f, 1f);

    public Vector4 ChatParty { get; set; } = new(1f, 1f, 1f, 1f);

    public Vector4 ChatNpc { get; set; } = new(1f, 1f, 1f, 1f);

    public Vector4 ChatEnemy { get; set; } = new(1f, 1f, 1f, 1f);

    public Vector4 ChatEnemyName { get; set; } = new(1f, 1f, 1f, 1f);

    public Vector4 ChatInfo { get; set; } = new(1f, 1f, 1f, 1f);

    public Vector4 ChatError { get; set; } = new(1f, 1f, 1f, 1f);

    public Vector4 ChatSuccess { get; set; } = new(1f, 1f, 1f, 1f);

    public Vector4 EntityName { get; set; } = new(1f, 1f, 1f, 1f);

    public Vector4 EnemyName { get; set; } = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Name returns this from rank 100 up; ranks 10 to 99 get ModeratorName, 1 to 9 PlayerName, and
    /// 0 or less GuestName.
    /// </summary>
    public Vector4 AdminName { get; set; } = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Vector4 ModeratorName { get; set; } = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Vector4 PlayerName { get; set; } = new(1f, 1f, 1f, 1f);

    public Vector4 GuestName { get; set; } = new(1f, 1f, 1f, 1f);

    public Vector4 Level { get; set; } = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Vector4 LevelHardcore { get; set; } = new(1f, 0f, 0f, 1f);

    public Vector4 DeathNote { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Rarity does not read this or the four rarity properties after it; it looks in RarityColors.
    /// </summary>
    public Vector4 RarityEpic { get; set; } = new(0f, 1f, 0f, 1f);

    public Vector4 RarityRare { get; set; } = new(1f, 0f, 0f, 1f);

    public Vector4 RarityMythic { get; set; } = new(0f, 0f, 1f, 1f);

    public Vector4 RarityExalted { get; set; } = new(1f, 0f, 1f, 1f);

    public Vector4 RarityAncestral { get; set; } = new(0f, 1f, 1f, 1f);

    public Vector4 StatNormal { get; set; } = new(1f, 1f, 1f, 1f);

    public Vector4 StatMaxed { get; set; } = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Vector4 BlessingMaxStack { get; set; } = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>
    /// Get reads the copy made by Load, so an entry added later shows only after another Load.
    /// </summary>
    public List<ColorDefintion> ServerColors { get; init; } = [];

    public List<RarityColor> RarityColors { get; init; } = [];

    /// <summary>One colour per colour type, clear at first; a later server colour for a type wins.</summary>
    public void Load()
    {
        // Sized by the highest enum value and not by the number of names: a highest value of 20
        // gives 21 slots, and values without a name leave unused clear slots.
        var colors = new Vector4[Enum.GetValues<ColorType>().Max(static t => (int)t) + 1];
        foreach (var entry in ServerColors)
        {
            // A type above the highest one known to the enum is skipped, where indexing with it
            // would throw.
            if ((int)entry.Type < colors.Length)
            {
                colors[(int)entry.Type] = entry.Color;
            }
        }
        // Assigned only once filled, so Get works on the old table or the complete new one.
        _colors = colors;
    }

    /// <summary>The colour stored for the type; opaque white for a type beyond the table.</summary>
    public Vector4 Get(ColorType type) => (int)type < _colors.Length ? _colors[(int)type] : White;

    /// <summary>The colour of a name label for the rank.</summary>
    public Vector4 Name(RankType rank) => (int)rank switch
    {
        <= 0 => GuestName,
        < 10 => PlayerName,
        < 100 => ModeratorName,
        _ => AdminName,
    };

    /// <summary>
    /// Scans the list in order and returns the first match, so with duplicates the earliest entry
    /// wins, the reverse of ServerColors.
    /// </summary>
    public Vector4 Rarity(Quarn.Model.Enums.Rarity rarity)
    {
        foreach (var entry in RarityColors)
        {
            if (entry.Rarity == rarity)
            {
                return entry.Color;
            }
        }
        return ScrollSub;
    }

    /// <summary>Sets a named colour by its name; false for a name the library does not have.</summary>
    public bool TrySet(string name, Vector4 color)
    {
        // The lookup is case-sensitive and sees public properties, so renaming a colour property
        // changes the names accepted here and must be matched in NamedColors.
        var property = typeof(ColorLibrary).GetProperty(name);
        // The type test turns away the alpha and the two lists, for which SetValue with a Vector4
        // would throw.
        if (property == null || property.PropertyType != typeof(Vector4) || !property.CanWrite)
        {
            return false;
        }
        property.SetValue(this, color);
        return true;
    }
}
