using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Seams;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using ClientWorld = Quarn.Client.WorldView.World;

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
    private readonly PositionBatch _batch = new(Entities, Type);

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _runtime = new Runtime(new RuntimeOptions { Clock = _clock, Log = NullLoggerFactory.Instance, Random = new SeededRandom(3) });
        _runtime.RenderEnabled = false;
        var definitions = new ObjectDefinitionLibrary();
        definitions.Add(ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(
            """{"class": "enemy", "Type": 200, "Name": "Goblin"}""").RootElement.Clone()))!);
        _world = new ClientWorld(new WorldServices
        {
            Clock = new EngineWorldClock(_runtime),
            Pools = new BenchEntityPools(_runtime.Scene),
            Definitions = definitions,
            DamageTotal = false,
            Log = NullLogger.Instance,
        });
        _worldHandler = new QuarnClientMessageHandler(_world);
        _headlessHandler = new QuarnClientMessageHandler(new HeadlessWorld(definitions));
        // The first pass makes the entities; the warm-up passes fill every cache; the measured passes find all in place.
        _batch.Send(_worldHandler, create: true);
        _batch.Send(_headlessHandler, create: true);
        for (int i = 0; i < 20; i++)
        {
            WorldStepAndFrame();
            HeadlessRouting();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public void HeadlessRouting() => _batch.Send(_headlessHandler, create: false);

    [Benchmark]
    public void WorldStepAndFrame()
    {
        _world.NetworkTimeUpdate();
        _world.NetworkUpdate();
        _batch.Send(_worldHandler, create: false);
        _world.NetworkLateUpdate();
        _clock.Advance(1 / 60.0);
        _runtime.RunFrame();
        _world.FrameUpdate();
    }
}
