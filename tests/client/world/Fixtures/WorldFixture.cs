using System.Globalization;
using System.Text.Json;
using Ixen.Game.Shared;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Life;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Testing;

namespace Quarn.Client.WorldView.Fixtures;

/// <summary>
/// A world over recording stand-ins in a headless engine, fed batches through the client core's message
/// handler. Its entities are behaviours on pooled scene objects, updated by the engine's frames.
/// </summary>
public sealed class WorldFixture : IDisposable
{
    public WorldFixture(IEnumerable<Manager>? managers = null, Recorder? recorder = null, WorldLifeServices? life = null)
    {
        Context = OwnContext.Get();
        _headless = new HeadlessRuntime(HeadlessRuntimeOptions.Scripted with { Seed = 3, MaxDeltaSeconds = null });
        Recorder = recorder ?? new Recorder();
        Definitions = new ObjectDefinitionLibrary();
        Pools = new TestPools(Runtime.Scene);
        Services = new WorldServices
        {
            Clock = Clock,
            Sound = Recorder,
            Ui = Recorder,
            Pools = Pools,
            Overlays = Recorder,
            Effects = Recorder,
            Presenters = Recorder,
            Attacks = Recorder,
            Steps = Recorder,
            Look = Recorder,
            Map = Map,
            MapView = Recorder,
            Input = Recorder,
            Outgoing = Recorder,
            Definitions = Definitions,
            Colors = new ColorLibrary(),
            DamageTotal = false,
            Log = Recorder.Log,
        };
        // Nothing outside the test: no device data files, no account, no core pools or libraries, no cover.
        life ??= new WorldLifeServices
        {
            OpenData = static _ => null,
            Account = NullWorldLife.Instance,
            Assets = NullWorldLife.Instance,
            Loading = NullWorldLife.Instance,
        };
        World = new World(Services, managers, life);
        Handler = new QuarnClientMessageHandler(World);
    }

    private readonly HeadlessRuntime _headless;

    /// <summary>The test's client context, whose current world this fixture's is.</summary>
    public Quarn.Client.Core.ClientContext Context { get; }

    /// <summary>The engine's keys, mouse and gamepad, as a script sets them.</summary>
    public ScriptedInput Input => _headless.Input;

    public Runtime Runtime => _headless.Runtime;

    public SettableWorldClock Clock { get; } = new();

    public TestPools Pools { get; }

    public TestMap Map { get; } = new();

    public Recorder Recorder { get; }

    public ObjectDefinitionLibrary Definitions { get; }

    public WorldServices Services { get; }

    public World World { get; }

    public QuarnClientMessageHandler Handler { get; }

    public ObjectDefinition Define(string json)
    {
        var definition = Parse(json);
        Definitions.Add(definition);
        return definition;
    }

    /// <summary>A definition from its data text, in no library.</summary>
    public static ObjectDefinition Parse(string json) =>
        ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()))!;

    public void Deliver<T>(T data)
        where T : unmanaged
    {
        Handler.Deliver(ref data);
    }

    /// <summary>One batch of world 1: each entity with its records, then the end of the batch.</summary>
    public void Batch(params (uint Id, Action Records)[] messages) => Batch([], messages);

    public void Batch(uint[] removed, params (uint Id, Action Records)[] messages)
    {
        Handler.HandleWorld(1);
        foreach (uint id in removed)
        {
            Handler.HandleRemove(id);
        }
        foreach (var (id, records) in messages)
        {
            Handler.HandleEntity(id);
            records();
        }
        Handler.PostHandle();
    }

    /// <summary>An entity of the type, at the coordinates.</summary>
    public (uint, Action) Spawn(uint id, ushort type, float x = 0, float y = 0) =>
        (id, () =>
        {
            Deliver(new ObjectTypeData(type));
            Deliver(new PositionData(new Vec2(x, y), stopped: true));
        });

    /// <summary>A network step as the game service runs it, with the batches in the middle.</summary>
    public void Step(Action? batches = null)
    {
        World.NetworkTimeUpdate();
        World.NetworkUpdate();
        batches?.Invoke();
        World.NetworkLateUpdate();
    }

    /// <summary>One engine frame: every object's own work, then the world's frame step.</summary>
    public void Frame(float delta = 1 / 60f)
    {
        Clock.Time += delta;
        Clock.FrameDelta = delta;
        EngineFrame(delta);
        World.FrameUpdate();
    }

    /// <summary>One engine frame alone: every object's own work, no world frame step.</summary>
    public void EngineFrame(float delta) => _headless.Frame(delta);

    public static string Id(uint id) => id.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => _headless.Dispose();
}
