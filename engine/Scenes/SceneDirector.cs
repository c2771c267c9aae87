using Quarn.Engine.Platform;

namespace Quarn.Engine.Scenes;

/// <summary>
/// Scenes by name. A scene is a builder that fills a fresh <see cref="Scene"/> with objects. Loading is
/// deferred to the end of the frame; asking again in the same frame replaces the earlier request.
/// </summary>
public sealed class SceneDirector
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Runtime _runtime;
    private string? _pending;

    internal SceneDirector(Runtime runtime)
    {
        _runtime = runtime;
        Active = new Scene(runtime, "");
    }

    /// <summary>The scene whose objects run now.</summary>
    public Scene Active { get; private set; }

    /// <summary>The scene that will be loaded at the end of this frame, or null.</summary>
    public string? Pending => _pending;

    /// <summary>Raised after a scene was built, with the new scene.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when the active scene changes, with the old and the new scene.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the current scene with <paramref name="name"/> at the end of the frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"no scene is registered as '{name}'", nameof(name));
        }
        _pending = name;
    }

    /// <summary>Runs a pending load; called by the runtime at the end of the frame.</summary>
    internal void ApplyPending()
    {
        if (_pending == null)
        {
            return;
        }
        string name = _pending;
        _pending = null;
        var old = Active;
        var next = new Scene(_runtime, name);

        // Kept roots move over first, so the new scene's builder can find them.
        for (int i = 0; i < old.RootList.Count; i++)
        {
            var root = old.RootList[i];
            if (root.KeepAcrossLoads && !root.IsDestroyed)
            {
                root.MoveToScene(next);
                next.RootList.Add(root);
            }
        }
        old.RootList.RemoveAll(static r => r.KeepAcrossLoads);
        for (int i = old.RootList.Count - 1; i >= 0; i--)
        {
            old.RootList[i].DestroyNow();
        }
        Active = next;
        try
        {
            _builders[name](next);
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"building scene '{name}' failed: {e}");
        }
        // Each listener on its own: one that fails is logged and the others still hear. No lambdas here: a
        // captured local would cost an allocation at every frame, loads or not.
        if (SceneLoaded is { } loaded)
        {
            foreach (var handler in loaded.GetInvocationList())
            {
                try
                {
                    ((Action<Scene>)handler)(next);
                }
                catch (Exception e)
                {
                    ListenerFailed(name, e);
                }
            }
        }
        if (ActiveSceneChanged is { } changed)
        {
            foreach (var handler in changed.GetInvocationList())
            {
                try
                {
                    ((Action<Scene, Scene>)handler)(old, next);
                }
                catch (Exception e)
                {
                    ListenerFailed(name, e);
                }
            }
        }
    }

    private void ListenerFailed(string name, Exception e) =>
        _runtime.Log.Error($"a listener to the loading of scene '{name}' failed: {e}");
}
