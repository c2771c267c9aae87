using Ixen.Game.Shared;
using Quarn.Model.Structs;

namespace Quarn.Model.Cache;

/// <summary>
/// Process-wide pools of short-lived lists and sets, so per-step work (hit sets, item lists, points) allocates
/// nothing once warm. Borrowed collections come out empty; returned ones keep their capacity and nothing trims them.
/// The item-value and id pools may be used from any thread at once.
/// </summary>
public static class ListCache
{
    private static readonly SharedListPools s_shared = new();

    // Meant for the game-loop thread only. Each thread gets its own stack, so a stray call from another thread
    // (a worker, a parallel test) cannot corrupt the unlocked list.
    [ThreadStatic]
    private static List<List<Vec2>>? s_vec2List;

    public static List<ItemValue> GetItemValue() => s_shared.GetItemValue();

    public static List<uint> GetUint() => s_shared.GetUint();

    public static HashSet<uint> GetUintHashSet() => s_shared.GetUintHashSet();

    /// <summary>
    /// Fills the set pool up to <paramref name="count"/> sets, so that the first moment with that many attacks in
    /// play makes none.
    /// </summary>
    public static void StockUintHashSets(int count) => s_shared.StockUintHashSets(count);

    public static List<Vec2> GetVec2()
    {
        List<List<Vec2>>? pool = s_vec2List;
        int last = pool is null ? -1 : pool.Count - 1;
        if (last < 0)
        {
            return [];
        }

        List<Vec2> list = pool![last];
        pool.RemoveAt(last);
        return list;
    }

    public static void Return(List<ItemValue>? list) => s_shared.Return(list);

    public static void Return(List<uint>? list) => s_shared.Return(list);

    public static void Return(HashSet<uint>? set) => s_shared.Return(set);

    public static void Return(List<Vec2>? list)
    {
        if (list is not null)
        {
            list.Clear();
            (s_vec2List ??= []).Add(list);
        }
    }

    /// <summary>Lists waiting in this thread's <see cref="Vec2"/> pool, for tests.</summary>
    internal static int PooledVec2Count => s_vec2List?.Count ?? 0;

    internal static SharedListPools Shared => s_shared;
}
