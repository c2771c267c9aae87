/*
 * Supplies entities, entity pools and a map for running the world in tests without real visuals or
 * map data. The pools create an entity on first demand, give it their shared event list and reuse
 * it after its return. The map answers from a dictionary that tests fill directly, and treats the
 * rest as open ground.
 */
using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Ixen.Game.Shared;
using Quarn.Engine.Scenes;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Fixtures;

public class TestEntity : Entity
{
    public WorldObjectType Kind { get; set; } = WorldObjectType.Enemy;

    public override WorldObjectType Type => Kind;

    public List<string> Events { get; set; } = [];

    public int TextureApplications { get; private set; }

    /// <summary>
    /// Starts at -1, so index 0 applied can be told from nothing applied yet.
    /// </summary>
    public int LastAppliedTexture { get; private set; } = -1;

    protected override void UpdateTexture()
    {
        TextureApplications++;
        LastAppliedTexture = TextureIndex;
        base.UpdateTexture();
    }
}

public sealed class TestContainer : TestEntity, IPickupContainer
{
    public void PlaySfx() => Events.Add("drop " + WorldFixture.Id(EntityId));
}

/// <summary>A map object as the object chunks place it.</summary>
public sealed class TestMapObject : WorldObject
{
    public override WorldObjectType Type => WorldObjectType.Environment;

    public bool Vulnerable { get; set; }

    public override Quarn.Model.Enums.StatusEffects StatusEffects =>
        Vulnerable ? Quarn.Model.StatusEffectsExtensions.GetMask(Quarn.Model.Enums.StatusEffects.Vulnerable) : Quarn.Model.Enums.StatusEffects.None;
}

/// <summary>
/// Pools of scene objects in the test's scene, one per type, that make a fresh object when empty; the types in
/// <see cref="Missing"/> have none.
/// </summary>
public sealed class TestPools(Scene scene) : IEntityPools
{
    /// <summary>
    /// Returned objects by type, last in first out: the one returned latest is taken next.
    /// </summary>
    private readonly Dictionary<WorldObjectType, Stack<SceneObject>> _free = [];

    public List<string> Events { get; } = [];

    public HashSet<WorldObjectType> Missing { get; } = [];

    public int Created { get; private set; }

    public Entity? Take(WorldObjectType type)
    {
        // Checked before the stacks, so a type listed here gives null even if returned objects of
        // it are waiting.
        if (Missing.Contains(type))
        {
            return null;
        }
        if (_free.TryGetValue(type, out var free) && free.TryPop(out var stored))
        {
            stored.SetActive(true);
            return stored.Get<Entity>();
        }
        // Counts fresh objects alone: take, return and take again leaves 1.
        Created++;
        var obj = scene.CreateObject(type.ToString());
        // The object stays inactive until Kind and Events are set, so whatever runs on activation
        // already sees them.
        obj.SetActive(false);
        TestEntity entity = type == WorldObjectType.Container ? obj.Add<TestContainer>() : obj.Add<TestEntity>();
        entity.Kind = type;
        entity.Events = Events;
        obj.SetActive(true);
        return entity;
    }

    /// <summary>
    /// The type must be the one the entity was taken as, because a reused entity keeps its Kind.
    /// </summary>
    public void Return(WorldObjectType type, Entity entity)
    {
        if (!_free.TryGetValue(type, out var free))
        {
            _free[type] = free = new Stack<SceneObject>();
        }
        entity.Object.SetActive(false);
        free.Push(entity.Object);
    }
}

/// <summary>A map of set tiles; everything else answers as an empty field.</summary>
public sealed class TestMap : IWorldMap
{
    public Dictionary<Int2, Tile> Tiles { get; } = [];

    /// <summary>
    /// Empties the map, so tiles have to be filled in after this call.
    /// </summary>
    public void NewMap(Int2 size) => Tiles.Clear();

    public bool TryGetTile(int x, int y, out Tile tile) => Tiles.TryGetValue(new Int2(x, y), out tile);

    /// <summary>
    /// Walking and attacks are open everywhere, whatever Tiles holds.
    /// </summary>
    public bool CanWalk(int x, int y) => true;

    public bool BlockAttack(int x, int y) => false;

    /// <summary>
    /// Ignored: tiles sent by the world don't reach Tiles.
    /// </summary>
    public void SetTile(in CoordTile tile)
    {
    }

    public void SetOverride(in CoordOverride tileOverride)
    {
    }

    public void SetViewPosition(Vec2 position, Vec2 viewSize)
    {
    }

    public void SetRevealPosition(Vec2 position, bool force)
    {
    }

    public bool TryGetCameraZone(Int2 tile, out CameraZoneBounds zone)
    {
        zone = default;
        return false;
    }

    public AreaZoneChunk? GetAreaZone(Int2 tile) => null;

    public IReadOnlyList<AreaZoneChunk>? GetAreaZones(string majorLabel) => null;

    public IEnumerable<(ushort Type, Int2 Tile)> GetTravelLocations() => [];
}
