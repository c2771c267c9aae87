using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Pools;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Factories;

/// <summary>One pool per kind of world object.</summary>
public static class MapFactory
{
    private static readonly Dictionary<WorldObjectType, GameObjectPool> s_pools = [];

    /// <summary>Pools each template that carries a world object under its type; the others are skipped.</summary>
    public static void AddPrefabs(IEnumerable<ObjectTemplate> templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        foreach (var t in templates)
        {
            if (t.WorldObjectType is { } type)
            {
                s_pools[type] = ObjectFactory.CreatePool(t);
            }
        }
    }

    public static SceneObject? Get(WorldObjectType type) => s_pools.TryGetValue(type, out var pool) ? pool.Get() : null;

    public static void Return(WorldObjectType type, SceneObject? obj)
    {
        if (obj != null && s_pools.TryGetValue(type, out var pool))
        {
            pool.Return(obj);
        }
    }

    internal static void Clear() => s_pools.Clear();
}
