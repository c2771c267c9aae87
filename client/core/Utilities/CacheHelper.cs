using System.Collections.Concurrent;
using Quarn.Client.Core.Gizmos;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Utilities;

/// <summary>
/// Free lists of temporary sets and lists, so attacks and aiming borrow instead of allocating; safe on any thread,
/// each thread taking back first what it gave. Callers return each borrowed object once; returning one twice puts
/// it in the list twice.
/// </summary>
public static class CacheHelper
{
    private static readonly ConcurrentBag<HashSet<uint>> s_uintHashSetList = [];
    private static readonly ConcurrentBag<HashSet<SceneObject>> s_worldObjectHashSetList = [];
    private static readonly ConcurrentBag<List<Gizmo>> s_gizmoListList = [];

    public static HashSet<uint> GetUintHashSet() => Take(s_uintHashSetList);

    public static HashSet<SceneObject> GetWorldObjectHashSet() => Take(s_worldObjectHashSetList);

    public static List<Gizmo> GetGizmoList() => Take(s_gizmoListList);

    public static void ReturnUintHashSet(HashSet<uint>? set)
    {
        if (set != null)
        {
            set.Clear();
            s_uintHashSetList.Add(set);
        }
    }

    public static void ReturnWorldObjectHashSet(HashSet<SceneObject>? set)
    {
        if (set != null)
        {
            set.Clear();
            s_worldObjectHashSetList.Add(set);
        }
    }

    public static void ReturnGizmoList(List<Gizmo>? list)
    {
        if (list != null)
        {
            list.Clear();
            s_gizmoListList.Add(list);
        }
    }

    /// <summary>How many objects of each kind wait in the lists.</summary>
    public static (int UintSets, int WorldObjectSets, int GizmoLists) Counts =>
        (s_uintHashSetList.Count, s_worldObjectHashSetList.Count, s_gizmoListList.Count);

    private static T Take<T>(ConcurrentBag<T> free)
        where T : new() => free.TryTake(out var item) ? item : new T();
}
