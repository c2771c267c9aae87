using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brindlecraft.Common.Model;

namespace Brindlecraft.Common.Configuration;

/// <summary>
/// Base of typed configuration objects over a flat table of string settings. A derived class declares one
/// property per setting with a <see cref="ConfigKeyAttribute"/>, and its getter calls one of the typed reads
/// with a default; converted values are cached until the next <see cref="ApplyConfiguration"/>. Properties
/// whose type is a configuration class become sub-configurations sharing the same table.
/// </summary>
public class ConfigurationBase
{
    [ThreadStatic]
    private static HashSet<Type>? s_building;

    private IReadOnlyDictionary<string, string> _configurations = new Dictionary<string, string>(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, object?> _parsedConfigurations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _propertyToKeyMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ConfigurationBase> _subConfigurations = new(StringComparer.Ordinal);

    public ConfigurationBase()
    {
        Type type = GetType();
        PropertyInfo[] properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance);
        foreach (PropertyInfo property in properties)
        {
            if (property.GetCustomAttribute<ConfigKeyAttribute>() is { } attribute)
            {
                _propertyToKeyMap[property.Name] = attribute.Key;
            }
        }

        // A class that reached its own type through its sub-configurations would recurse without end.
        s_building ??= [];
        if (!s_building.Add(type))
        {
            throw new InvalidOperationException($"Configuration {type.FullName} contains itself through its sub-configurations.");
        }

        try
        {
            foreach (PropertyInfo property in properties)
            {
                Type propertyType = property.PropertyType;
                if (propertyType.IsClass && !propertyType.IsAbstract && typeof(ConfigurationBase).IsAssignableFrom(propertyType))
                {
                    if (s_building.Contains(propertyType))
                    {
                        throw new InvalidOperationException(
                            $"Configuration {propertyType.FullName} contains itself through its sub-configurations.");
                    }

                    var sub = (ConfigurationBase)Activator.CreateInstance(propertyType, nonPublic: true)!;
                    sub.ApplyConfiguration(_configurations);
                    _subConfigurations[property.Name] = sub;
                }
            }
        }
        finally
        {
            s_building.Remove(type);
        }
    }

    /// <summary>Makes the table the source of this configuration and its sub-configurations, and forgets cached values.</summary>
    public void ApplyConfiguration(IReadOnlyDictionary<string, string> configurations)
    {
        ArgumentNullException.ThrowIfNull(configurations);
        _configurations = configurations;
        _parsedConfigurations.Clear();
        foreach (ConfigurationBase sub in _subConfigurations.Values)
        {
            sub.ApplyConfiguration(configurations);
        }
    }

    public string GetConfigKey(string propertyName)
    {
        if (propertyName is null || !_propertyToKeyMap.TryGetValue(propertyName, out string? key))
        {
            throw new KeyNotFoundException("propertyName: " + propertyName);
        }

        return key;
    }

    /// <summary>A member name or number of the enumeration, letter case counting; the default when it does not parse.</summary>
    public TEnum GetEnumValue<TEnum>(TEnum defaultValue, [CallerMemberName] string propertyName = "")
        where TEnum : struct, Enum =>
        GetParsedValue(raw => Enum.TryParse(raw, ignoreCase: false, out TEnum value) ? value : defaultValue, defaultValue, propertyName);

    /// <summary>The raw string, or null when the property has no key or the key is not in the table. Not cached.</summary>
    protected string? GetValue([CallerMemberName] string propertyName = "")
    {
        if (!TryGetKey(propertyName, out string? key))
        {
            return null;
        }

        return _configurations.TryGetValue(key, out string? value) ? value : null;
    }

    protected bool GetBoolValue(bool defaultValue, [CallerMemberName] string propertyName = "") =>
        GetParsedValue(
            raw => !string.IsNullOrWhiteSpace(raw) && bool.TryParse(raw, out bool value) ? value : defaultValue,
            defaultValue,
            propertyName);

    protected int GetIntValue(int defaultValue, [CallerMemberName] string propertyName = "") =>
        GetParsedValue(raw => CommonConvert.TryToInt32(raw, out int value) ? value : defaultValue, defaultValue, propertyName);

    protected long GetLongValue(long defaultValue, [CallerMemberName] string propertyName = "") =>
        GetParsedValue(raw => CommonConvert.TryToInt64(raw, out long value) ? value : defaultValue, defaultValue, propertyName);

    protected uint GetUIntValue(uint defaultValue, [CallerMemberName] string propertyName = "") =>
        GetParsedValue(raw => CommonConvert.TryToUInt32(raw, out uint value) ? value : defaultValue, defaultValue, propertyName);

    protected ulong GetULongValue(ulong defaultValue, [CallerMemberName] string propertyName = "") =>
        GetParsedValue(raw => CommonConvert.TryToUInt64(raw, out ulong value) ? value : defaultValue, defaultValue, propertyName);

    /// <summary>The raw string split at every occurrence of the character, empty pieces kept; empty when missing.</summary>
    protected string[] GetListValue(char splitCharacter, [CallerMemberName] string propertyName = "") =>
        CopyOf(GetParsedValue(raw => raw.Split(splitCharacter), [], propertyName));

    protected T[] GetListValue<T>(Func<string, T> parser, char splitCharacter, [CallerMemberName] string propertyName = "")
    {
        ArgumentNullException.ThrowIfNull(parser);
        return CopyOf(GetParsedValue(raw => Array.ConvertAll(raw.Split(splitCharacter), piece => parser(piece)), [], propertyName));
    }

    protected T? GetConfiguration<T>([CallerMemberName] string propertyName = "")
        where T : ConfigurationBase =>
        propertyName is not null && _subConfigurations.TryGetValue(propertyName, out ConfigurationBase? sub) ? sub as T : null;

    /// <summary>
    /// The common path of the typed reads: the default for a property without key or a key not in the table
    /// (nothing cached); otherwise the parser's result, cached under the property's name.
    /// </summary>
    protected T GetParsedValue<T>(Func<string, T> parser, T defaultValue, [CallerMemberName] string propertyName = "")
    {
        ArgumentNullException.ThrowIfNull(parser);
        if (!TryGetKey(propertyName, out string? key))
        {
            return defaultValue;
        }

        if (_parsedConfigurations.TryGetValue(propertyName, out object? cached))
        {
            return (T)cached!;
        }

        if (!_configurations.TryGetValue(key, out string? raw))
        {
            return defaultValue;
        }

        T parsed = parser(raw);
        _parsedConfigurations[propertyName] = parsed;
        return parsed;
    }

    // Cached arrays are shared between reads; callers get their own copy.
    private static T[] CopyOf<T>(T[] values) => values.Length == 0 ? values : (T[])values.Clone();

    private bool TryGetKey(string? propertyName, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? key)
    {
        key = null;
        return !string.IsNullOrWhiteSpace(propertyName) && _propertyToKeyMap.TryGetValue(propertyName, out key);
    }
}
