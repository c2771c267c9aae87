using Quarn.Client.Core.Pools;
using Quarn.Engine;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Factories;

/// <summary>One object pool per component kind and per name, kept by the current context; hands out pooled copies of templates.</summary>
public static class ObjectFactory
{
    private static FactoryState State => ClientContext.Current.Factories;

    /// <summary>Pools the template under its component kind, replacing an earlier pool of that kind.</summary>
    public static void AddPrefab(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var state = State;
        var runtime = ClientServices.RequireRuntime();
        state.Pools[template.Kind] = CreatePool(runtime, template);
        state.PoolRuntimes[template.Kind] = runtime;
        state.KindsByName[template.Kind.Name] = template.Kind;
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
        State.NamedPools[name] = CreatePool(template);
    }

    /// <summary>The registered kind whose type name is <paramref name="kindName"/>, or none.</summary>
    public static Type? FindKind(string kindName) => State.KindsByName.GetValueOrDefault(kindName);

    public static T? Get<T>() where T : class => Component<T>(State.Pools.GetValueOrDefault(typeof(T)), typeof(T));

    public static T? Get<T>(string name) where T : class =>
        Component<T>(State.NamedPools.GetValueOrDefault(name), null);

    /// <summary>From the pool of <paramref name="kind"/>: its component of that kind when that is a T.</summary>
    public static T? Get<T>(Type kind) where T : class
    {
        ArgumentNullException.ThrowIfNull(kind);
        return Component<T>(State.Pools.GetValueOrDefault(kind), kind);
    }

    public static bool TryGet<T>(out T? component) where T : class =>
        TryComponent(State.Pools.GetValueOrDefault(typeof(T)), typeof(T), out component);

    public static bool TryGet<T>(string name, out T? component) where T : class =>
        TryComponent(State.NamedPools.GetValueOrDefault(name), null, out component);

    public static bool TryGet<T>(Type kind, out T? component) where T : class
    {
        ArgumentNullException.ThrowIfNull(kind);
        return TryComponent(State.Pools.GetValueOrDefault(kind), kind, out component);
    }

    /// <summary>Gives the component's object back to the pool of T; always none, so callers can clear their field.</summary>
    public static T? Return<T>(T? component) where T : Behavior
    {
        if (component != null && State.Pools.TryGetValue(typeof(T), out var pool))
        {
            pool.Return(component.Object);
        }
        return null;
    }

    public static T? Return<T>(string name, T? component) where T : Behavior
    {
        if (component != null && State.NamedPools.TryGetValue(name, out var pool))
        {
            pool.Return(component.Object);
        }
        return null;
    }

    /// <summary>As <see cref="Return{T}(T)"/>, into the pool of the component's exact kind.</summary>
    public static T? ReturnBase<T>(T? component) where T : Behavior
    {
        if (component != null && State.Pools.TryGetValue(component.GetType(), out var pool))
        {
            pool.Return(component.Object);
        }
        return null;
    }

    /// <summary>The engine the pool of <paramref name="kind"/> was made in, or none when the kind has no pool.</summary>
    public static Runtime? PoolRuntime(Type kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return State.PoolRuntimes.GetValueOrDefault(kind);
    }

    /// <summary>Forgets every pool and registration of the factories, as at start-up.</summary>
    internal static void Clear() => State.Clear();

    internal static GameObjectPool CreatePool(ObjectTemplate template) => CreatePool(ClientServices.RequireRuntime(), template);

    private static GameObjectPool CreatePool(Runtime runtime, ObjectTemplate template) =>
        GameObjectPoolingManager.CreatePool(runtime.Time, template.Create, template.Kind);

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
