using System.Collections;
using Ixen.Game.Shared;
using Quarn.Client.WorldView.Objects;

namespace Quarn.Client.WorldView.Interaction;

/// <summary>
/// The pickup containers strictly within reach of the player, nearest first (equal distances in registry order).
/// One list per world, read lazily by the pickup slots: each reading filters and orders the containers registered
/// at that moment against the point of the latest frame, into storage that is reused.
/// </summary>
public sealed class PickupItems : IEnumerable<IPickupContainer>
{
    private readonly World _world;
    private readonly List<(float Distance, IPickupContainer Container)> _inReach = new(WorldInteraction.HeldAtOnce);
    private bool _active;
    private Vec2 _point;

    public PickupItems(World world) => _world = world;

    public void Update(bool active, Vec2 point)
    {
        _active = active;
        _point = point;
    }

    public List<(float Distance, IPickupContainer Container)>.Enumerator GetEnumerator()
    {
        _inReach.Clear();
        if (_active)
        {
            // The world's own table walks without a boxed enumerator: this runs every frame.
            if (_world.Interaction.PickupContainers is Dictionary<uint, IPickupContainer> table)
            {
                foreach (var container in table.Values)
                {
                    Consider(container);
                }
            }
            else
            {
                foreach (var container in _world.Interaction.PickupContainers.Values)
                {
                    Consider(container);
                }
            }
        }
        return _inReach.GetEnumerator();
    }

    private void Consider(IPickupContainer container)
    {
        if (container is not WorldObject placed)
        {
            return;
        }
        float d = (placed.Position - _point).SqrMagnitude;
        if (d < WorldInteraction.InteractRangeSqr)
        {
            Insert(d, container);
        }
    }

    /// <summary>An insertion after every equal distance keeps registry order among equals.</summary>
    private void Insert(float distance, IPickupContainer container)
    {
        int at = _inReach.Count;
        while (at > 0 && _inReach[at - 1].Distance > distance)
        {
            at--;
        }
        _inReach.Insert(at, (distance, container));
    }

    IEnumerator<IPickupContainer> IEnumerable<IPickupContainer>.GetEnumerator()
    {
        foreach (var (_, container) in this)
        {
            yield return container;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<IPickupContainer>)this).GetEnumerator();
}
