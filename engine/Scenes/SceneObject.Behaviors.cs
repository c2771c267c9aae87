namespace Quarn.Engine.Scenes;

public sealed partial class SceneObject
{
    private static int s_nextLookupKey;

    // The last few answers of Get<T>, misses included (the UI asks every element for masks and groups it seldom
    // has): keyed by a number per T, dropped whenever a behavior joins, leaves or is destroyed.
    private LookupCache _lookups;

    private static class LookupKey<T>
    {
        public static readonly int Value = Interlocked.Increment(ref s_nextLookupKey);
    }

    private struct LookupCache
    {
        public int Key0, Key1, Key2, Key3;
        public Behavior? Value0, Value1, Value2, Value3;
        public int Next;
    }

    private void ForgetLookups() => _lookups = default;

    /// <summary>Adds a new behavior of type T; it is created at once and enabled if the object is active.</summary>
    public T Add<T>() where T : Behavior, new() => Add(new T());

    /// <summary>Adds a behavior built by the caller (for behaviors that take constructor arguments).</summary>
    public T Add<T>(T behavior) where T : Behavior
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"object '{Name}' is destroyed");
        }
        if (behavior.Object != null)
        {
            throw new InvalidOperationException("the behavior is already attached");
        }
        behavior.Object = this;
        behavior.Sequence = Scene.Runtime.NextSequence();
        _behaviors.Add(behavior);
        ForgetLookups();
        Scene.Runtime.SafeCall(behavior, static b => b.CallCreated());
        if (!behavior.Destroyed)
        {
            behavior.RefreshEnabled();
        }
        return behavior;
    }

    /// <summary>The first behavior assignable to T, or null.</summary>
    public T? Get<T>() where T : class
    {
        int key = LookupKey<T>.Value;
        ref var c = ref _lookups;
        if (c.Key0 == key)
        {
            return c.Value0 as T;
        }
        if (c.Key1 == key)
        {
            return c.Value1 as T;
        }
        if (c.Key2 == key)
        {
            return c.Value2 as T;
        }
        if (c.Key3 == key)
        {
            return c.Value3 as T;
        }
        T? found = null;
        Behavior? behavior = null;
        for (int i = 0; i < _behaviors.Count; i++)
        {
            if (_behaviors[i] is T t && !_behaviors[i].Destroyed)
            {
                found = t;
                behavior = _behaviors[i];
                break;
            }
        }
        switch (c.Next)
        {
            case 0: (c.Key0, c.Value0) = (key, behavior); break;
            case 1: (c.Key1, c.Value1) = (key, behavior); break;
            case 2: (c.Key2, c.Value2) = (key, behavior); break;
            default: (c.Key3, c.Value3) = (key, behavior); break;
        }
        c.Next = (c.Next + 1) & 3;
        return found;
    }

    public bool TryGet<T>(out T behavior) where T : class
    {
        behavior = Get<T>()!;
        return behavior != null;
    }

    /// <summary>The first behavior of exactly this type (not a subclass), or null.</summary>
    public Behavior? GetExact(Type type)
    {
        for (int i = 0; i < _behaviors.Count; i++)
        {
            if (_behaviors[i].GetType() == type && !_behaviors[i].Destroyed)
            {
                return _behaviors[i];
            }
        }
        return null;
    }

    /// <summary>Every behavior assignable to T, appended to <paramref name="into"/>.</summary>
    public void GetAll<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _behaviors.Count; i++)
        {
            if (_behaviors[i] is T t && !_behaviors[i].Destroyed)
            {
                into.Add(t);
            }
        }
    }

    /// <summary>The first T on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }
        var own = Get<T>();
        if (own != null)
        {
            return own;
        }
        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every T on this object and below it, depth first.</summary>
    public void GetAllInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }
        GetAll(into);
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].GetAllInChildren(into, includeInactive);
        }
    }

    /// <summary>The first T on this object or one of its parents.</summary>
    public T? GetInParents<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var found = o.Get<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Removes a behavior at once (disabled, destroyed, detached).</summary>
    public bool Remove(Behavior behavior) => RemoveBehaviorNow(behavior);

    internal bool RemoveBehaviorNow(Behavior behavior)
    {
        if (behavior.Object != this || behavior.Destroyed)
        {
            return false;
        }
        behavior.Destroyed = true;
        ForgetLookups();
        behavior.RefreshEnabled();
        Scene.Runtime.SafeCall(behavior, static b => b.CallDestroyed());
        _behaviors.Remove(behavior);
        ForgetLookups();
        return true;
    }

    internal void CollectLive(List<Behavior> into, Hooks hook)
    {
        if (!_activeInHierarchy)
        {
            return;
        }
        for (int i = 0; i < _behaviors.Count; i++)
        {
            var b = _behaviors[i];
            if (b.LiveEnabled && (b.Overrides & hook) != 0)
            {
                into.Add(b);
            }
        }
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].CollectLive(into, hook);
        }
    }

    internal void CollectAlive(List<Behavior> into)
    {
        for (int i = 0; i < _behaviors.Count; i++)
        {
            into.Add(_behaviors[i]);
        }
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].CollectAlive(into);
        }
    }
}
