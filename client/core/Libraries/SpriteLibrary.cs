/*
 * Turns the interface sprites, region sprites and blessing themes held in plain lists into lookups
 * by name, region and type. The lists are filled first, then Load indexes them, and the Get
 * methods read the indexes, so they find nothing before Load has run. Status icons go through the
 * name lookup once and are then remembered by effect. Language flags and tooltip backgrounds are
 * only held here, with no index. The badge and rank helpers are static and return text markup,
 * independent of anything loaded.
 */
using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Model.Enums;

namespace Quarn.Client.Core.Libraries;

/// <summary>The pieces a blessing's strand is drawn from.</summary>
public sealed record BlessingTheme(ushort Type, Sprite? Start, Sprite? StrandDown, Sprite? StrandUp, Sprite? EndDown, Sprite? EndUp, Sprite? StrandUpBase)
{
    /// <summary>
    /// Returned by GetBlessingTheme when no themes are listed; all its pieces are null, so drawing
    /// code has to accept missing pieces.
    /// </summary>
    public static readonly BlessingTheme Empty = new(0, null, null, null, null, null, null);
}

public readonly record struct RegionSprite(RegionType Type, Sprite Sprite);

/// <summary>The flag the language selector shows for a language.</summary>
public readonly record struct LocalSprite(string LangCode, Sprite Flag);

/// <summary>The scroll behind a tooltip of one rarity.</summary>
public readonly record struct ScrollBackground(Rarity Type, Sprite? Background, Vector2 OffsetMin, Vector2 OffsetMax);

/// <summary>Named interface sprites, region sprites, status-effect icons and blessing themes.</summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<RegionType, Sprite> _regionSprites = [];
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<ushort, BlessingTheme> _blessingThemes = [];
    /// <summary>
    /// Filled on demand by the status effect lookup, not by Load.
    /// </summary>
    private readonly Dictionary<StatusEffects, Sprite> _statusEffectSprites = [];

    public List<BlessingTheme> BlessingThemes { get; init; } = [];

    public List<RegionSprite> RegionSprites { get; init; } = [];

    public List<LocalSprite> LocalSprites { get; init; } = [];

    public List<Sprite> Sprites { get; init; } = [];

    public ScrollBackground TooltipBackround { get; set; }

    public ScrollBackground QuestBackround { get; set; }

    public List<ScrollBackground> RarityBackgrounds { get; init; } = [];

    /// <summary>Builds the lookups; a name, region or blessing type given twice fails.</summary>
    public void Load()
    {
        // Add throws on a key already present, so the old entries must go before the lists are
        // indexed again.
        _regionSprites.Clear();
        _sprites.Clear();
        _blessingThemes.Clear();
        foreach (var r in RegionSprites)
        {
            _regionSprites.Add(r.Type, r.Sprite);
        }
        foreach (var s in Sprites)
        {
            _sprites.Add(s.Name, s);
        }
        foreach (var t in BlessingThemes)
        {
            _blessingThemes.Add(t.Type, t);
        }
    }

    /// <summary>
    /// The match is case-sensitive; a null or unknown name gives null.
    /// </summary>
    public Sprite? Get(string? name) => name != null && _sprites.TryGetValue(name, out var s) ? s : null;

    public Sprite? GetRegion(RegionType type) => _regionSprites.GetValueOrDefault(type);

    /// <summary>The icon "world-ui-status-{effect}" lower-cased; a found one is cached, a missing one asked again.</summary>
    public Sprite? Get(StatusEffects effect)
    {
        if (_statusEffectSprites.TryGetValue(effect, out var cached))
        {
            return cached;
        }
        // Sprite names are matched by case, so an icon is found only if its sprite's name is all
        // lower case.
        var sprite = Get(string.Concat("world-ui-status-", effect.ToString()).ToLowerInvariant());
        if (sprite != null)
        {
            _statusEffectSprites[effect] = sprite;
        }
        return sprite;
    }

    /// <summary>
    /// Never null for a registered type or a filled list: an unknown type falls back to the first
    /// listed theme, so list order matters, and an empty list gives the empty theme.
    /// </summary>
    public BlessingTheme GetBlessingTheme(ushort type) =>
        _blessingThemes.TryGetValue(type, out var theme) ? theme : BlessingThemes.Count > 0 ? BlessingThemes[0] : BlessingTheme.Empty;

    public static string GetBadge(BadgeType badge) => badge switch
    {
        BadgeType.Weekly => "<sprite name=\"week\">",
        BadgeType.Monthly => "<sprite name=\"month\">",
        BadgeType.Alltime => "<sprite name=\"alltime\">",
        _ => string.Empty,
    };

    /// <summary>
    /// Arms are tried from the top: 150 stops at the first, 10 to 99 at the second, exactly 9 at
    /// the third, and 8 or less yields an empty string.
    /// </summary>
    public static string GetRank(RankType rank) => (int)rank switch
    {
        > 99 => "<sprite name=\"brindlecraft\">",
        >= 10 => "<sprite name=\"moderator\">",
        9 => "<sprite name=\"p-mod\">",
        _ => string.Empty,
    };
}
