using System.Globalization;
using System.Text.Json;
using Ixen.Game.Shared;
using Quarn.Client.Core.Game;
using Quarn.Client.World.Control;
using Quarn.Client.World.Objects;
using Quarn.Client.World.Seams;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;

namespace Quarn.Client.World.Fixtures;

/// <summary>A world over recording stand-ins, fed batches through the client core's message handler.</summary>
public sealed class WorldFixture
{
    public WorldFixture(IEnumerable<Manager>? managers = null, Recorder? recorder = null)
    {
        Recorder = recorder ?? new Recorder();
        Definitions = new ObjectDefinitionLibrary();
        Services = new WorldServices
        {
            Clock = Clock,
            Sound = Recorder,
            Ui = Recorder,
            Pools = Pools,
            Presentation = Recorder,
            Steps = Recorder,
            Outgoing = Recorder,
            Definitions = Definitions,
            Log = Recorder.Logs.Add,
        };
        World = new World(Services, managers);
        Handler = new QuarnClientMessageHandler(World);
    }

    public SettableWorldClock Clock { get; } = new();

    public TestPools Pools { get; } = new();

    public Recorder Recorder { get; }

    public ObjectDefinitionLibrary Definitions { get; }

    public WorldServices Services { get; }

    public World World { get; }

    public QuarnClientMessageHandler Handler { get; }

    public ObjectDefinition Define(string json)
    {
        var definition = ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()))!;
        Definitions.Add(definition);
        return definition;
    }

    public void Deliver<T>(T data)
        where T : unmanaged
    {
        ((IDataHandler<T>)(object)Handler).HandleData(ref data);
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

    public void Frame(float delta = 1 / 60f)
    {
        Clock.Time += delta;
        Clock.FrameDelta = delta;
        World.UpdateEntities(delta);
        World.FrameUpdate();
    }

    public static string Id(uint id) => id.ToString(CultureInfo.InvariantCulture);
}
