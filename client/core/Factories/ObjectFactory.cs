using Quarn.Client.Core.Pools;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Factories;

/// <summary>One object pool per component kind and per name; hands out pooled copies of templates.</summary>
public static class ObjectFactory
{
    private static readonly Dictionary<Type, GameObjectPool> s_pools = [];
    private static readonly Dictionary<string, GameObjectPool> s_namedPools = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> s_kindsByName = new(StringComparer.Ordinal);

    /// <summary>Pools the template under its component kind, replacing an earlier pool of that kind.</summary>
    public static void AddPrefab(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        s_pools[template.Kind] = CreatePool(template);
        s_kindsByName[template.Kind.Name] = template.Kind;
    }

    public static void AddPrefabs(IEnumerable<ObjectTemplate> templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        foreach (var t in templates)
        {
            AddPrefab(t);
        }
    }

    public static void AddNamedPrefab(string name, ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(template);
        s_namedPools[name] = CreatePool(template);
    }

    /// <summary>The registered kind whose type name is <paramref name="kindName"/>, or none.</summary>
    public static Type? FindKind(string kindName) => s_kindsByName.GetValueOrDefault(kindName);

    public static T? Get<T>() where T : class => Component<T>(s_pools.GetValueOrDefault(typeof(T)), typeof(T));

    public static T? Get<T>(string name) where T : class =>
        Component<T>(s_namedPools.GetValueOrDefault(name), null);

    /// <summary>From the pool of <paramref name="kind"/>: its component of that kind when that is a T.</summary>
    public static T? Get<T>(Type kind) where T : class
    {
        ArgumentNullException.ThrowIfNull(kind);
        return Component<T>(s_pools.GetValueOrDefault(kind), kind);
    }

    public static bool TryGet<T>(out T? component) where T : class =>
        TryComponent(s_pools.GetValueOrDefault(typeof(T)), typeof(T), out component);

    public static bool TryGet<T>(string name, out T? component) where T : class =>
        TryComponent(s_namedPools.GetValueOrDefault(name), null, out component);

    public static bool TryGet<T>(Type kind, out T? component) where T : class
    {
        ArgumentNullException.ThrowIfNull(kind);
        return TryComponent(s_pools.GetValueOrDefault(kind), kind, out component);
    }

    /// <summary>Gives the component's object back to the pool of T; always none, so callers can clear their field.</summary>
    public static T? Return<T>(T? component) where T : Behavior
    {
        if (component != null && s_pools.TryGetValue(typeof(T), out var pool))
        {
            pool.Return(component.Object);
        }
        return null;
    }

    public static T? Return<T>(string name, T? component) where T : Behavior
    {
        if (component != null && s_namedPools.TryGetValue(name, out var pool))
        {
            pool.Return(component.Object);
        }
        return null;
    }

    /// <summary>As <see cref="Return{T}(T)"/>, into the pool of the component's exact kind.</summary>
    public static T? ReturnBase<T>(T? component) where T : Behavior
    {
        if (component != null && s_pools.TryGetValue(component.GetType(), out var pool))
        {
            pool.Return(component.Object);
        }
        return null;
    }

    /// <summary>Forgets every pool, as at start-up.</summary>
    internal static void Clear()
    {
        s_pools.Clear();
        s_namedPools.Clear();
        s_kindsByName.Clear();
    }

    internal static GameObjectPool CreatePool(ObjectTemplate template) =>
        GameObjectPoolingManager.CreatePool(ClientServices.RequireRuntime().Time, template.Create, template.Kind);

    // A named pool holds one template whose main component is found by T; a kind's pool by that exact kind.
    private static T? Component<T>(GameObjectPool? pool, Type? kind) where T : class =>
        pool == null ? null : Find<T>(pool.Get(), kind);

    private static T? Find<T>(SceneObject obj, Type? kind) where T : class =>
        kind == null ? obj.Get<T>() : obj.GetExact(kind) as T;

    private static bool TryComponent<T>(GameObjectPool? pool, Type? kind, out T? component) where T : class
    {
        if (pool != null && pool.TryGet(out var obj))
        {
            component = Find<T>(obj, kind);
            return component != null;
        }
        component = null;
        return false;
    }
}
