using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Seams;
using Quarn.Client.World.Objects;
using Quarn.Client.World.Seams;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using ClientWorld = Quarn.Client.World.World;

namespace Quarn.Bench.World;

/// <summary>
/// One network step of the world with 200 shown entities each receiving a position, and the engine frame after
/// it (every entity's own frame work, then the world's frame step), against the client core's routing of the same
/// records into a headless world. Neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class WorldCoreBenchmarks
{
    private const int Entities = 200;
    private const ushort Type = 200;

    private Runtime _runtime = null!;
    private ManualClock _clock = null!;
    private ClientWorld _world = null!;
    private QuarnClientMessageHandler _worldHandler = null!;
    private QuarnClientMessageHandler _headlessHandler = null!;
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _runtime = new Runtime(new RuntimeOptions { Clock = _clock, Log = new MemoryLog(), Random = new SeededRandom(3) });
        _runtime.RenderEnabled = false;
        var definitions = new ObjectDefinitionLibrary();
        definitions.Add(ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(
            """{"class": "enemy", "Type": 200, "Name": "Goblin"}""").RootElement.Clone()))!);
        _world = new ClientWorld(new WorldServices
        {
            Clock = new EngineWorldClock(_runtime),
            Pools = new Pools(_runtime.Scene),
            Definitions = definitions,
            DamageTotal = false,
            Log = _ => { },
        });
        _worldHandler = new QuarnClientMessageHandler(_world);
        _headlessHandler = new QuarnClientMessageHandler(new HeadlessWorld(definitions));
        // The first pass makes the entities; the warm-up passes fill every cache; the measured passes find all in place.
        Batch(_worldHandler, create: true);
        Batch(_headlessHandler, create: true);
        for (int i = 0; i < 20; i++)
        {
            WorldStepAndFrame();
            HeadlessRouting();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public void HeadlessRouting() => Batch(_headlessHandler, create: false);

    [Benchmark]
    public void WorldStepAndFrame()
    {
        _world.NetworkTimeUpdate();
        _world.NetworkUpdate();
        Batch(_worldHandler, create: false);
        _world.NetworkLateUpdate();
        _clock.Advance(1 / 60.0);
        _runtime.RunFrame();
        _world.FrameUpdate();
    }

    private void Batch(QuarnClientMessageHandler handler, bool create)
    {
        _x += 0.1f;
        if (_x > 10)
        {
            _x = 0;
        }
        handler.HandleWorld(1);
        for (uint id = 1; id <= Entities; id++)
        {
            handler.HandleEntity(id);
            if (create)
            {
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

    private sealed class Pools(Scene scene) : IEntityPools
    {
        private readonly Stack<SceneObject> _free = new();

        public Entity? Take(WorldObjectType type)
        {
            if (_free.TryPop(out var stored))
            {
                stored.SetActive(true);
                return stored.Get<Entity>();
            }
            return scene.CreateObject("enemy").Add<BenchEntity>();
        }

        public void Return(WorldObjectType type, Entity entity)
        {
            entity.Object.SetActive(false);
            _free.Push(entity.Object);
        }
    }
}
