using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Pools;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Factories;

/// <summary>One pool per kind of world object, kept by the current context.</summary>
public static class MapFactory
{
    private static Dictionary<WorldObjectType, GameObjectPool> Pools => ClientContext.Current.Factories.MapPools;

    /// <summary>Pools each template that carries a world object under its type; the others are skipped.</summary>
    public static void AddPrefabs(IEnumerable<ObjectTemplate> templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        var pools = Pools;
        foreach (var t in templates)
        {
            if (t.WorldObjectType is { } type)
            {
                pools[type] = ObjectFactory.CreatePool(t);
            }
        }
    }

    public static SceneObject? Get(WorldObjectType type) => Pools.TryGetValue(type, out var pool) ? pool.Get() : null;

    public static void Return(WorldObjectType type, SceneObject? obj)
    {
        if (obj != null && Pools.TryGetValue(type, out var pool))
        {
            pool.Return(obj);
        }
    }

    internal static void Clear() => Pools.Clear();
}
