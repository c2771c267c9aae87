using Quarn.Client.Core.Gizmos;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Utilities;

/// <summary>
/// Free lists of temporary sets and lists, so attacks and aiming borrow instead of allocating; one list per thread,
/// so worlds on other threads (tests side by side) neither share nor take each other's. Callers return each borrowed
/// object once; returning one twice puts it in the list twice.
/// </summary>
public static class CacheHelper
{
    [ThreadStatic]
    private static List<HashSet<uint>>? s_uintHashSetList;

    [ThreadStatic]
    private static List<HashSet<SceneObject>>? s_worldObjectHashSetList;

    [ThreadStatic]
    private static List<List<Gizmo>>? s_gizmoListList;

    private static List<HashSet<uint>> UintSets => s_uintHashSetList ??= [];

    private static List<HashSet<SceneObject>> WorldObjectSets => s_worldObjectHashSetList ??= [];

    private static List<List<Gizmo>> GizmoLists => s_gizmoListList ??= [];

    public static HashSet<uint> GetUintHashSet() => Take(UintSets);

    public static HashSet<SceneObject> GetWorldObjectHashSet() => Take(WorldObjectSets);

    public static List<Gizmo> GetGizmoList() => Take(GizmoLists);

    public static void ReturnUintHashSet(HashSet<uint>? set)
    {
        if (set != null)
        {
            set.Clear();
            UintSets.Add(set);
        }
    }

    public static void ReturnWorldObjectHashSet(HashSet<SceneObject>? set)
    {
        if (set != null)
        {
            set.Clear();
            WorldObjectSets.Add(set);
        }
    }

    public static void ReturnGizmoList(List<Gizmo>? list)
    {
        if (list != null)
        {
            list.Clear();
            GizmoLists.Add(list);
        }
    }

    /// <summary>How many objects of each kind wait in the lists.</summary>
    public static (int UintSets, int WorldObjectSets, int GizmoLists) Counts =>
        (UintSets.Count, WorldObjectSets.Count, GizmoLists.Count);

    private static T Take<T>(List<T> free)
        where T : new()
    {
        int last = free.Count - 1;
        if (last < 0)
        {
            return new T();
        }
        var item = free[last];
        free.RemoveAt(last);
        return item;
    }
}
