using System.Collections.Concurrent;

namespace Quarn.Client.Core.Services;

/// <summary>
/// What the layers above the core keep per client: one state object per layer type, made on first use. Everything
/// runs on the main thread.
/// </summary>
public sealed class LayerStates
{
    // Layers ask from other threads too (whether they are on the game's thread, for one): reads take no lock.
    private readonly ConcurrentDictionary<Type, object> _states = new();

    /// <summary>The layer's state object of this client, made the first time it is asked for.</summary>
    public T Get<T>() where T : class, new()
    {
        return (T)_states.GetOrAdd(typeof(T), static _ => new T());
    }
}
