using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;

namespace Quarn.Client.Core.Pools;

/// <summary>
/// Keeps the pools made through it, which the current context holds: trims idle objects a few per frame, refills
/// them for each map and clears them when a scene is loaded. Put it on an object kept across scene loads, so it
/// hears every load.
/// </summary>
public sealed class GameObjectPoolingManager : Behavior
{
    /// <summary>Most objects destroyed per frame over all pools.</summary>
    public const int TrimBudget = 5;

    /// <summary>Seconds an object must have been idle before it may be trimmed.</summary>
    public const float TrimIdleSeconds = 10f;

    /// <summary>The pools made through the manager, in creation order.</summary>
    public static IReadOnlyList<GameObjectPool> Pools => Current;

    private static List<GameObjectPool> Current => ClientContext.Current.Pools.Pools;

    /// <summary>A pool configured by the default row of <paramref name="configurationType"/>, registered for trimming and resets.</summary>
    public static GameObjectPool CreatePool(FrameTime time, Func<SceneObject> template, Type? configurationType)
    {
        var pool = new GameObjectPool(time, template, PoolConfigurations.Get(configurationType), configurationType);
        Current.Add(pool);
        return pool;
    }

    /// <summary>Takes the override rows of the map about to load (or "" for none) and tops every typed pool up.</summary>
    public static void SetConfigurationOverride(string key)
    {
        var table = PoolConfigurations.GetOverride(key);
        var pools = Current;
        for (int i = 0; i < pools.Count; i++)
        {
            var pool = pools[i];
            if (pool.PoolType == null)
            {
                continue;
            }
            pool.ConfigurationOverride = PoolConfigurations.Get(table, pool.PoolType);
            pool.CreateMinObjects();
        }
    }

    /// <summary>Destroys at most <see cref="TrimBudget"/> long-idle objects over all pools, oldest pools first.</summary>
    public static void Trim()
    {
        int budget = TrimBudget;
        var pools = Current;
        for (int i = 0; i < pools.Count; i++)
        {
            budget -= pools[i].Trim(TrimIdleSeconds, budget);
            if (budget < 1)
            {
                return;
            }
        }
    }

    public static void ResetPools()
    {
        var pools = Current;
        for (int i = 0; i < pools.Count; i++)
        {
            pools[i].Clear();
        }
    }

    protected override void OnCreated() => Runtime.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDestroyed() => Runtime.Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void OnLateUpdate() => Trim();

    private static void OnSceneLoaded(Scene scene) => ResetPools();
}
