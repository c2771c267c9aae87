namespace Quarn.Client.WorldView;

// One-shot effects register here while they play, so the world can account for them when it is cleared.
public sealed partial class World
{
    private readonly HashSet<object> _tracked = [];

    public int TrackedCount => _tracked.Count;

    public void AddTracked(object tracked) => _tracked.Add(tracked);

    public void RemoveTracked(object tracked) => _tracked.Remove(tracked);

    public bool IsTracked(object tracked) => _tracked.Contains(tracked);
}
