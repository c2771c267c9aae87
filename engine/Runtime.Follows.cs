using Quarn.Engine.Scenes;

namespace Quarn.Engine;

public sealed partial class Runtime
{
    private readonly List<Follow> _follows = [];

    internal void AddFollow(Follow f)
    {
        if (f.RegistryIndex >= 0)
        {
            return;
        }
        f.RegistryIndex = _follows.Count;
        _follows.Add(f);
    }

    internal void RemoveFollow(Follow f)
    {
        int i = f.RegistryIndex;
        if (i < 0)
        {
            return;
        }
        // Keeps the order followers were enabled in, so one that follows a follower moves after it.
        _follows.RemoveAt(i);
        for (int k = i; k < _follows.Count; k++)
        {
            _follows[k].RegistryIndex = k;
        }
        f.RegistryIndex = -1;
    }

    /// <summary>Followers move after every other per-frame hook, so they see where their targets ended up.</summary>
    private void RunFollows()
    {
        for (int i = 0; i < _follows.Count; i++)
        {
            var f = _follows[i];
            if (f.IsActiveAndEnabled)
            {
                SafeCall(f, static x => ((Follow)x).Step());
            }
        }
    }
}
