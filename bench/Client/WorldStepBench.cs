/*
 * Measures a network step and a frame step of the client world, with the same records routed into
 * a headless world as the baseline. Setup sends one batch with type records to both handlers so
 * that the entities exist, and the measured batches carry positions only. Batch plays the part of
 * the network: it names the world, then each entity followed by its records, and closes with
 * PostHandle. Both sides share the definitions and the moving _x.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Ixen.Game.Shared;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Seams;
using Quarn.Client.World.Objects;
using Quarn.Client.World.Seams;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using ClientWorld = Quarn.Client.World.World;

namespace Quarn.Bench.Client;

/// <summary>
/// One network step of the world with 200 shown entities each receiving a position, and the frame step after it,
/// against the client core's routing of the same records into a headless world. Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class WorldStepBench
{
    private const int Entities = 200;
    /// <summary>
    /// Must equal the "Type" of the definition parsed in Setup, because the type records refer to
    /// the definition by this number.
    /// </summary>
    private const ushort Type = 200;

    private ClientWorld _world = null!;
    private QuarnClientMessageHandler _worldHandler = null!;
    private QuarnClientMessageHandler _headlessHandler = null!;
    private SettableWorldClock _clock = null!;
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        var definitions = new ObjectDefinitionLibrary();
        // Clone gives an element that does not depend on the JsonDocument it was parsed from.
        definitions.Add(ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(
            """{"class": "enemy", "Type": 200, "Name": "Goblin"}""").RootElement.Clone()))!);
        _clock = new SettableWorldClock();
        _world = new ClientWorld(new WorldServices { Clock = _clock, Pools = new Pools(), Definitions = definitions, Log = _ => { } });
        _worldHandler = new QuarnClientMessageHandler(_world);
        _headlessHandler = new QuarnClientMessageHandler(new HeadlessWorld(definitions));
        // The first pass makes the entities; the measured passes find them in place.
        Batch(_worldHandler, create: true);
        Batch(_headlessHandler, create: true);
    }

    [Benchmark(Baseline = true)]
    public void HeadlessRouting() => Batch(_headlessHandler, create: false);

    [Benchmark]
    public void WorldStepAndFrame()
    {
        // The batch has to sit between NetworkUpdate and NetworkLateUpdate, as one network step.
        // The clock then moves by the same sixtieth of a second that UpdateEntities is given.
        _world.NetworkTimeUpdate();
        _world.NetworkUpdate();
        Batch(_worldHandler, create: false);
        _world.NetworkLateUpdate();
        _clock.Time += 1 / 60.0;
        _world.UpdateEntities(1 / 60f);
        _world.FrameUpdate();
    }

    private void Batch(QuarnClientMessageHandler handler, bool create)
    {
        // Shifts the positions with each batch so that entities keep receiving new ones. At _x =
        // 0.3, entity 5 is sent (5.3, 5); once _x passes 10 it starts again from 0.
        _x += 0.1f;
        if (_x > 10)
        {
            _x = 0;
        }
        handler.HandleWorld(1);
        for (uint id = 1; id <= Entities; id++)
        {
            // The data records carry no id, so the entity must be named before them.
            handler.HandleEntity(id);
            if (create)
            {
                // The type goes ahead of the position, so the entity's kind is known when its
                // first position arrives.
                var type = new ObjectTypeData(Type);
                ((IDataHandler<ObjectTypeData>)handler).HandleData(ref type);
            }
            var position = new PositionData(new Vec2(_x + id, id), stopped: false);
            ((IDataHandler<PositionData>)handler).HandleData(ref position);
        }
        handler.PostHandle();
    }

    private sealed class BenchEntity : Entity
    {
        public override WorldObjectType Type => WorldObjectType.Enemy;
    }

    /// <summary>
    /// Hands out a returned entity if there is one and makes a new one otherwise. A single stack
    /// can ignore the type because BenchEntity is the only kind made here.
    /// </summary>
    private sealed class Pools : IEntityPools
    {
        private readonly Stack<Entity> _free = new();

        public Entity? Take(WorldObjectType type) => _free.TryPop(out var entity) ? entity : new BenchEntity();

        public void Return(WorldObjectType type, Entity entity) => _free.Push(entity);
    }
}
