using Quarn.Client.WorldView.Objects;

namespace Quarn.Client.WorldView;

// The tutorial hints of the map: the scenery pieces that carry one.
public sealed partial class World
{
    private readonly List<WorldObject> _tutorials = [];

    public IReadOnlyList<WorldObject> Tutorials => _tutorials;

    public void AddTutorial(WorldObject tutorial)
    {
        ArgumentNullException.ThrowIfNull(tutorial);
        if (!_tutorials.Contains(tutorial))
        {
            _tutorials.Add(tutorial);
        }
    }

    public void RemoveTutorial(WorldObject tutorial) => _tutorials.Remove(tutorial);
}
