using Quarn.Client.Core.Combat;
using Quarn.Client.WorldView.Objects;

namespace Quarn.Client.WorldView.Attacks;

/// <summary>
/// The hittable objects per target mask, gathered at the first query after each network step and kept until the
/// next; the lists are reused, so a step's queries allocate nothing once every mask has been seen.
/// </summary>
internal sealed class HittableCache
{
    private readonly Dictionary<EntityMasks, Entry> _entries = [];

    public IReadOnlyList<WorldObject> Get(WorldAttacks attacks, EntityMasks mask, uint step)
    {
        if (!_entries.TryGetValue(mask, out var entry))
        {
            entry = new Entry();
            _entries[mask] = entry;
        }
        if (!entry.Valid || entry.Step != step)
        {
            entry.Objects.Clear();
            attacks.GenerateHittables(mask, entry.Objects);
            entry.Step = step;
            entry.Valid = true;
        }
        return entry.Objects;
    }

    /// <summary>Forgets every gathered list, so no removed object is handed out again.</summary>
    public void Clear()
    {
        foreach (var entry in _entries.Values)
        {
            entry.Objects.Clear();
            entry.Valid = false;
        }
    }

    private sealed class Entry
    {
        // Room for every entity the world holds: a fight with more enemies about than ever before must not grow it.
        public List<WorldObject> Objects { get; } = new(World.SimulationCapacity);

        public uint Step { get; set; }

        public bool Valid { get; set; }
    }
}
