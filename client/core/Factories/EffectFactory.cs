using System.Collections.Concurrent;
using System.Collections.Frozen;
using Quarn.Model.Enums;

namespace Quarn.Client.Core.Factories;

/// <summary>Effects by name, by status effect and by weather, taken from the object factory's pools.</summary>
public static class EffectFactory
{
    // A pure function of the value, shared by every client and filled from any thread.
    private static readonly ConcurrentDictionary<StatusEffects, string> s_statusEffectNames = new();

    /// <summary>Effect names (compared exactly) and the names of the effect kinds they show.</summary>
    public static readonly FrozenDictionary<string, string> Table = BuildTable();

    /// <summary>The kind name of an effect name ("river-down" gives "RiverDownEffect"), or none.</summary>
    public static string? GetKindName(string? name) => name != null && Table.TryGetValue(name, out var kind) ? kind : null;

    /// <summary>An effect of the kind the name shows, following nothing; none for a name not in the table.</summary>
    public static IEffect? Get(string? name)
    {
        string? kindName = GetKindName(name);
        var kind = kindName == null ? null : ObjectFactory.FindKind(kindName);
        if (kind == null)
        {
            return null;
        }
        var effect = ObjectFactory.Get<IEffect>(kind);
        effect?.SetOwner(null);
        return effect;
    }

    /// <summary>The effect of the status effect's lower-cased name; each name is built once.</summary>
    public static IEffect? Get(StatusEffects statusEffect)
    {
        if (!s_statusEffectNames.TryGetValue(statusEffect, out var name))
        {
            name = s_statusEffectNames.GetOrAdd(statusEffect, static e => e.ToString().ToLowerInvariant());
        }
        return Get(name);
    }

    public static T? Get<T>() where T : class, IEffect
    {
        var effect = ObjectFactory.Get<T>();
        effect?.SetOwner(null);
        return effect;
    }

    public static bool TryGet<T>(out T? effect) where T : class, IEffect
    {
        if (ObjectFactory.TryGet(out effect))
        {
            effect!.SetOwner(null);
            return true;
        }
        return false;
    }

    public static T? Return<T>(T? effect) where T : Engine.Scenes.Behavior => ObjectFactory.Return(effect);

    public static T? ReturnBase<T>(T? effect) where T : Engine.Scenes.Behavior => ObjectFactory.ReturnBase(effect);

    /// <summary>Records which kind shows the effect's weather; other effects are ignored.</summary>
    public static void RegisterWeather(IEffect? effect)
    {
        if (effect is IWeatherEffect weather)
        {
            WeatherKinds[weather.WeatherType] = effect.GetType();
        }
    }

    /// <summary>Records a weather kind without an instance, as the effect library does from its templates.</summary>
    public static void RegisterWeather(WeatherType weather, Type kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        WeatherKinds[weather] = kind;
    }

    public static IWeatherEffect? GetWeather(WeatherType weather)
    {
        if (!WeatherKinds.TryGetValue(weather, out var kind))
        {
            return null;
        }
        var effect = ObjectFactory.Get<IWeatherEffect>(kind);
        effect?.SetOwner(null);
        return effect;
    }

    /// <summary>Forgets the weather kinds of the current context.</summary>
    internal static void Clear() => WeatherKinds.Clear();

    private static Dictionary<WeatherType, Type> WeatherKinds => ClientContext.Current.Factories.WeatherKinds;

    private static FrozenDictionary<string, string> BuildTable()
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["armored3"] = "ArmoredEffect",
            ["bamboofountain"] = "BambooFountainEffect",
            ["bamboofountain2"] = "BambooFountain2Effect",
            ["bambootilt"] = "BambooTiltEffect",
            ["bluebanner"] = "BlueBannerEffect",
            ["empowered3"] = "EmpoweredEffect",
            ["fury3"] = "FuryEffect",
            ["gloop"] = "GloopBombEffect",
            ["grass"] = "LongGrassEffect",
            ["greenbanner"] = "GreenBannerEffect",
            ["hammer"] = "DokaiHammerEffect",
            ["healing3"] = "HealingEffect",
            ["lilypads"] = "LilypadEffect",
            ["obsidian"] = "ObsidianChunksEffect",
            ["peaks"] = "PeaksBombEffect",
            ["purplebanner"] = "PurpleBannerEffect",
            ["redbanner"] = "RedBannerEffect",
            ["shroom"] = "ShroomBombEffect",
            ["speedy3"] = "SpeedyEffect",
            ["stonefountain"] = "StoneFountainEffect",
            ["vine-aoe"] = "VinesEffect",
        };
        string[] plainNames =
        [
            "akuji-smoke", "aoe", "bleeding", "bomb", "burning", "campfire", "candle", "charmed", "cicero-smash", "cloud",
            "conveyor-down", "conveyor-left", "conveyor-left-empty", "conveyor-right", "conveyor-up", "drive-wheel",
            "dune-smash", "dunes-flag", "fire-bomb", "golem-gauntlet", "heal", "information", "invulnerable", "kitsune",
            "lava", "leaves", "poisoned", "quest", "river-down", "river-left", "river-right", "river-up", "rooted",
            "slowed", "spa", "spinner", "stone-smash", "stunned", "vulnerable", "waterfall", "waterfall-spray",
            "waterwheel", "wishbone",
        ];
        foreach (string name in plainNames)
        {
            table.Add(name, PascalKind(name));
        }
        return table.ToFrozenDictionary(StringComparer.Ordinal);
    }

    private static string PascalKind(string name)
    {
        var parts = name.Split('-');
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = string.Concat(parts[i][..1].ToUpperInvariant(), parts[i][1..]);
        }
        return string.Concat(string.Concat(parts), "Effect");
    }
}
