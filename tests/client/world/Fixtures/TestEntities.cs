using Quarn.Client.World.Objects;
using Quarn.Client.World.Seams;
using Quarn.Model.Simulation.Components;

namespace Quarn.Client.World.Fixtures;

public class TestEntity(WorldObjectType type, List<string> events) : Entity
{
    public override WorldObjectType Type => type;

    public List<string> Events => events;

    public int TextureApplications { get; private set; }

    public int LastAppliedTexture { get; private set; } = -1;

    protected override void UpdateTexture()
    {
        TextureApplications++;
        LastAppliedTexture = TextureIndex;
    }

    public override void StateUpdate(ref EntityState state) => events.Add("state " + WorldFixture.Id(state.Id));
}

public sealed class TestContainer(List<string> events) : TestEntity(WorldObjectType.Container, events), IPickupContainer
{
    public void PlaySfx() => Events.Add("drop " + WorldFixture.Id(EntityId));
}

/// <summary>Pools that make a fresh object when empty, for every type but those left out.</summary>
public sealed class TestPools : IEntityPools
{
    private readonly Dictionary<WorldObjectType, Stack<Entity>> _free = [];

    public List<string> Events { get; } = [];

    public HashSet<WorldObjectType> Missing { get; } = [];

    public int Created { get; private set; }

    public Entity? Take(WorldObjectType type)
    {
        if (Missing.Contains(type))
        {
            return null;
        }
        if (_free.TryGetValue(type, out var free) && free.TryPop(out var entity))
        {
            return entity;
        }
        Created++;
        return type == WorldObjectType.Container ? new TestContainer(Events) : new TestEntity(type, Events);
    }

    public void Return(WorldObjectType type, Entity entity)
    {
        if (!_free.TryGetValue(type, out var free))
        {
            _free[type] = free = new Stack<Entity>();
        }
        free.Push(entity);
    }
}
