using System.Globalization;
using Ixen.Game.Shared;
using Quarn.Client.Core.Seams;
using Quarn.Client.World.Objects;
using Quarn.Client.World.Seams;
using Quarn.Model.Data;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.World.Fixtures;

/// <summary>Records what the world sends, plays and steps, in one ordered list.</summary>
public sealed class Recorder : IWorldOutgoing, IWorldSound, IWorldUi, IWorldSteps, IWorldPresentation
{
    public List<string> Events { get; } = [];

    public List<string> Logs { get; } = [];

    public List<object> Pushed { get; } = [];

    public List<TestMessage> Messages { get; } = [];

    public int QuestMarkers { get; private set; }

    public int HomeEffects { get; private set; }

    public IBankMenu Bank => NullGameUi.Instance;

    public IMaintenanceBanner Maintenance => NullGameUi.Instance;

    public IPartyDisplay Party => NullGameUi.Instance;

    public IRequestList Requests => NullGameUi.Instance;

    public ITradeMenu Trade => NullGameUi.Instance;

    public IClockDisplay Clock => NullGameUi.Instance;

    public IWardrobeMenu Wardrobe => NullGameUi.Instance;

    public void Push<T>(T data)
        where T : unmanaged
    {
        Pushed.Add(data);
        Events.Add("push " + typeof(T).Name);
    }

    public void PlaySfx(string name, Vec2 origin, float volume) => Events.Add("sfx " + name);

    public void PlaySfx(ushort sfxId, Vec2 origin, float volume) => Events.Add("sfx #" + sfxId.ToString(CultureInfo.InvariantCulture));

    public void PlayMusic(string label) => Events.Add("music " + label);

    public void SetConnecting(bool connecting)
    {
    }

    public void OnControlEntity(uint controlledId, Entity? entity) => Events.Add("control " + WorldFixture.Id(controlledId));

    public void OnDeath(ref DeathData data, Simulation simulation) => Events.Add("death");

    public void SetCompassTarget(uint entityId) => Events.Add("compass " + WorldFixture.Id(entityId));

    public void StartAttack(Entity owner, uint attackId, ref AttackOutputData data) => Events.Add("attack " + WorldFixture.Id(owner.EntityId));

    public void CreateControlledAttacks() => Events.Add("controlled attacks");

    public void UpdateAttacks(bool hitTest) => Events.Add(hitTest ? "attacks hit" : "attacks");

    public void SetCameraPosition(Vec2 position, Vec2 lastMoveDelta) => Events.Add("camera");

    public void MapFrame() => Events.Add("map");

    public void UpdatePickupItems() => Events.Add("pickups");

    public void UpdateInteractables() => Events.Add("interactables");

    public void WeatherFrame() => Events.Add("weather");

    public void UpdateGlobalLight() => Events.Add("light");

    public void InteractInput() => Events.Add("interact");

    public void TryDisconnect() => Events.Add("disconnect");

    public IWorldMessage? TakeMessage()
    {
        var message = new TestMessage();
        Messages.Add(message);
        return message;
    }

    public IEntityEffect? TakeQuestMarker(Entity owner)
    {
        QuestMarkers++;
        return new Effect(() => QuestMarkers--);
    }

    public IEntityEffect? TakeHomeEffect(Entity owner)
    {
        HomeEffects++;
        return new Effect(() => HomeEffects--);
    }

    public void ClearStatusEffects(Entity entity) => Events.Add("clear effects " + WorldFixture.Id(entity.EntityId));

    private sealed class Effect(Action onReturn) : IEntityEffect
    {
        public void Return() => onReturn();
    }
}

public sealed class TestMessage : IWorldMessage
{
    public bool IsAlive { get; set; } = true;

    public WorldObject? Target { get; private set; }

    public WorldMessageDescription Description { get; private set; }

    public int Setups { get; private set; }

    public void Setup(WorldObject target, in WorldMessageDescription description)
    {
        Target = target;
        Description = description;
        Setups++;
    }

    public void Return() => IsAlive = false;
}
