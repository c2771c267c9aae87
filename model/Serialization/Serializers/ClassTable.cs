using System.Globalization;
using System.Reflection;

namespace Quarn.Model.Serialization.Serializers;

/// <summary>
/// The concrete classes of one content family, keyed by class name without the family suffix ("ItemReward" is
/// "item"), looked up ignoring letter case. Filled on first use with every concrete class of the family in the
/// family's own assembly (unless told not to); classes elsewhere (tools, tests) are added with
/// <see cref="Register{TClass}"/>.
/// </summary>
public sealed class ClassTable<TBase> where TBase : class
{
    private readonly string _suffix;
    private readonly bool _discover;
    private readonly Lock _gate = new();
    private volatile Dictionary<string, Entry>? _types;

    /// <param name="suffix">The family part removed from the end of class names.</param>
    /// <param name="discover">Whether the first use fills the table with the family's classes of its own assembly.</param>
    public ClassTable(string suffix, bool discover = true)
    {
        _suffix = suffix;
        _discover = discover;
    }

    /// <summary>The number of classes in the table.</summary>
    public int Count => Types.Count;

    /// <summary>The key of a class: its name without the family suffix, lower-cased.</summary>
    public string KeyOf(Type type)
    {
        string name = type.Name;
        // A class that does not end with the family suffix keeps its whole name rather than losing unrelated letters.
        if (name.Length > _suffix.Length && name.EndsWith(_suffix, StringComparison.Ordinal))
        {
            name = name[..^_suffix.Length];
        }

        return name.ToLower(CultureInfo.InvariantCulture);
    }

    /// <summary>Adds a class; registering the same class again changes nothing, another class under a taken key fails.</summary>
    public void Register<TClass>() where TClass : TBase, new()
    {
        lock (_gate)
        {
            // Copy on write: readers never lock and never see a half-built table.
            var types = new Dictionary<string, Entry>(Types, StringComparer.OrdinalIgnoreCase);
            AddTo(types, new Entry(typeof(TClass), static () => new TClass()));
            _types = types;
        }
    }

    /// <summary>The class registered under <paramref name="typeName"/>, or null.</summary>
    public Type? Find(string? typeName)
        => typeName is not null && Types.TryGetValue(typeName, out Entry entry) ? entry.Type : null;

    /// <summary>A new instance of the class registered under <paramref name="typeName"/>, or null when there is none.</summary>
    public TBase? Create(string? typeName)
        => typeName is not null && Types.TryGetValue(typeName, out Entry entry) ? entry.Create() : null;

    private Dictionary<string, Entry> Types => _types ?? Build();

    private Dictionary<string, Entry> Build()
    {
        lock (_gate)
        {
            if (_types is { } built)
            {
                return built;
            }

            var types = new Dictionary<string, Entry>(StringComparer.OrdinalIgnoreCase);
            foreach (Type type in _discover ? DiscoverFamily() : [])
            {
                AddTo(types, new Entry(type, () => (TBase)Activator.CreateInstance(type)!));
            }

            _types = types;
            return types;
        }
    }

    private static IEnumerable<Type> DiscoverFamily()
    {
        Type?[] candidates;
        try
        {
            candidates = typeof(TBase).Assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            candidates = e.Types;
        }

        return candidates
            .OfType<Type>()
            .Where(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && typeof(TBase).IsAssignableFrom(t))
            .Where(t => t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
    }

    private void AddTo(Dictionary<string, Entry> types, Entry entry)
    {
        string key = KeyOf(entry.Type);
        if (types.TryGetValue(key, out Entry existing))
        {
            if (existing.Type == entry.Type)
            {
                return;
            }

            throw new InvalidOperationException(
                $"Two {typeof(TBase).Name} classes share the key \"{key}\": {existing.Type.FullName} and {entry.Type.FullName}.");
        }

        types.Add(key, entry);
    }

    private readonly record struct Entry(Type Type, Func<TBase> Create);
}
