namespace Quarn.Engine.Scenes;

/// <summary>A named set of root objects. Scenes are built by code (see <see cref="SceneDirector"/>).</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = [];

    internal Scene(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    public string Name { get; }

    public Runtime Runtime { get; }

    public int RootCount => RootList.Count;

    public SceneObject GetRoot(int index) => RootList[index];

    /// <summary>Creates an object under <paramref name="parent"/>, or as the last root.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent != null)
        {
            obj.SetParent(parent);
        }
        else
        {
            RootList.Add(obj);
            obj.ActivateAsNew();
        }
        return obj;
    }

    /// <summary>The first active root or descendant with this name (depth first), or null.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < RootList.Count; i++)
        {
            var found = Find(RootList[i], name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? Find(SceneObject o, string name)
    {
        if (o.Name == name)
        {
            return o;
        }
        for (int i = 0; i < o.ChildCount; i++)
        {
            var found = Find(o.GetChild(i), name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first T anywhere in the scene, inactive objects included when asked.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < RootList.Count; i++)
        {
            var found = RootList[i].GetInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every T in the scene in object order, inactive objects included when asked.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < RootList.Count; i++)
        {
            RootList[i].GetAllInChildren(into, includeInactive);
        }
    }

    internal void CollectLive(List<Behavior> into, Hooks hook)
    {
        for (int i = 0; i < RootList.Count; i++)
        {
            RootList[i].CollectLive(into, hook);
        }
    }

    internal void CollectAlive(List<Behavior> into)
    {
        for (int i = 0; i < RootList.Count; i++)
        {
            RootList[i].CollectAlive(into);
        }
    }

    public override string ToString() => Name;
}
