using Quarn.Client.Core.Factories;

namespace Quarn.Client.Core.Libraries;

/// <summary>Light templates, pooled by their lower-cased names with spaces as hyphens.</summary>
public sealed class LightLibrary
{
    public List<ObjectTemplate> Lights { get; init; } = [];

    public static string PoolName(string templateName)
    {
        ArgumentNullException.ThrowIfNull(templateName);
        return templateName.ToLowerInvariant().Replace(' ', '-');
    }

    public void Load()
    {
        foreach (var light in Lights)
        {
            ObjectFactory.AddNamedPrefab(PoolName(light.Name), light);
        }
    }
}

/// <summary>One template per kind of world object.</summary>
public sealed class MapObjectLibrary
{
    public List<ObjectTemplate> MapObjects { get; init; } = [];

    public void Load() => MapFactory.AddPrefabs(MapObjects);
}

/// <summary>Templates of pooled components (indicators, gizmos and the like).</summary>
public sealed class ObjectLibrary
{
    public List<ObjectTemplate> Objects { get; init; } = [];

    public void Load() => ObjectFactory.AddPrefabs(Objects);
}

/// <summary>Effect templates; weather effects are also registered by the weather they show.</summary>
public sealed class EffectLibrary
{
    public List<ObjectTemplate> Effects { get; init; } = [];

    public void Load()
    {
        ObjectFactory.AddPrefabs(Effects);
        foreach (var effect in Effects)
        {
            if (effect.Weather is { } weather && typeof(IWeatherEffect).IsAssignableFrom(effect.Kind))
            {
                EffectFactory.RegisterWeather(weather, effect.Kind);
            }
        }
    }
}
