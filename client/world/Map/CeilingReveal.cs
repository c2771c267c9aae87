using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Map;

/// <summary>
/// Groups the ceiling tiles in view into reveal units: tiles of one resolved kind that touch, diagonals included,
/// form one group when the kind reveals as a group; every other tile is a unit of its own. A tile whose type does
/// not resolve to a ceiling (missing, not a ceiling, or a reference that names a non-ceiling or runs in a circle)
/// belongs to no unit and stays opaque. Units that empty are kept for reuse, so a walk allocates nothing.
/// </summary>
public sealed class CeilingReveal
{
    private readonly Func<ushort, ObjectDefinition?> _definitions;
    private readonly Dictionary<Int2, IReveal> _revealGroups = new(TileKeyComparer.Instance);
    private readonly List<IReveal> _groupList = [];
    private readonly Dictionary<ushort, CeilingDefinition?> _resolved = [];
    private readonly HashSet<ushort> _visited = [];
    private readonly Stack<RevealGroup> _freeGroups = new();
    private readonly Stack<RevealIndividual> _freeIndividuals = new();

    public CeilingReveal(Func<ushort, ObjectDefinition?> definitions)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        _definitions = definitions;
    }

    /// <summary>Tiles held by a unit.</summary>
    public int Count => _revealGroups.Count;

    public void UpdateReveal(int x, int y, ushort type)
    {
        var p = new Int2(x, y);
        if (type == 0)
        {
            RemovePoint(p);
            return;
        }
        var d = ResolveDefinition(type);
        _revealGroups.TryGetValue(p, out var unit);
        if (d == null)
        {
            RemovePoint(p);
            return;
        }
        if (unit == null)
        {
            AddPoint(p, d);
        }
        else if (unit.Type != d.Type)
        {
            RemovePoint(p);
            AddPoint(p, d);
        }
    }

    /// <summary>The alpha of the unit holding the tile; 1 when none does.</summary>
    public float GetAlpha(Vector2 reference, Int2 tile) =>
        _revealGroups.TryGetValue(tile, out var unit) ? unit.GetAlpha(reference) : 1f;

    public IReveal? GetGroup(Int2 tile) => _revealGroups.GetValueOrDefault(tile);

    public void Clear()
    {
        _revealGroups.Clear();
        _resolved.Clear();
    }

    /// <summary>
    /// The ceiling definition whose reveal settings apply: the type's own, followed through its references while
    /// they name ceilings. A reference to something else, or one that comes back to a visited type, resolves to none.
    /// </summary>
    internal CeilingDefinition? ResolveDefinition(ushort type)
    {
        if (_resolved.TryGetValue(type, out var cached))
        {
            return cached;
        }
        CeilingDefinition? d = _definitions(type) as CeilingDefinition;
        _visited.Clear();
        while (d != null)
        {
            _visited.Add(d.Type);
            ushort next = d.Reveal.ReferenceType;
            if (next == 0)
            {
                break;
            }
            d = _visited.Contains(next) ? null : _definitions(next) as CeilingDefinition;
        }
        _resolved[type] = d;
        return d;
    }

    internal void AddPoint(Int2 p, CeilingDefinition d)
    {
        _groupList.Clear();
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                if (_revealGroups.TryGetValue(new Int2(p.X + dx, p.Y + dy), out var unit) && unit.CanAdd
                    && unit.Type == d.Type && !_groupList.Contains(unit))
                {
                    _groupList.Add(unit);
                }
            }
        }
        IReveal survivor;
        if (_groupList.Count > 0)
        {
            survivor = _groupList[0];
            for (int i = 1; i < _groupList.Count; i++)
            {
                var other = _groupList[i];
                foreach (var q in other.GetPoints())
                {
                    survivor.Add(q);
                    _revealGroups[q] = survivor;
                }
                Release(other);
            }
            survivor.Add(p);
        }
        else if (d.Reveal.Type == RevealType.Group)
        {
            var group = _freeGroups.Count > 0 ? _freeGroups.Pop() : new RevealGroup();
            group.Reset(d);
            group.Add(p);
            survivor = group;
        }
        else
        {
            var single = _freeIndividuals.Count > 0 ? _freeIndividuals.Pop() : new RevealIndividual();
            single.Reset(d, p);
            survivor = single;
        }
        _revealGroups[p] = survivor;
    }

    /// <summary>The tile leaves its unit; a group is never split when a tile in its middle goes.</summary>
    internal void RemovePoint(Int2 p)
    {
        if (!_revealGroups.Remove(p, out var unit))
        {
            return;
        }
        unit.Remove(p);
        if (unit is RevealIndividual || unit.GetPoints().Count == 0)
        {
            Release(unit);
        }
    }

    private void Release(IReveal unit)
    {
        if (unit is RevealGroup group)
        {
            group.GetPoints().Clear();
            _freeGroups.Push(group);
        }
        else if (unit is RevealIndividual single)
        {
            _freeIndividuals.Push(single);
        }
    }
}
