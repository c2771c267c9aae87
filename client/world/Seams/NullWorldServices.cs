using Ixen.Game.Shared;
using Quarn.Client.Core.Seams;
using Quarn.Client.World.Objects;
using Quarn.Model.Data;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.World.Seams;

/// <summary>Stand-ins for what the world reaches before the displays, pools and effects exist: they do nothing.</summary>
public sealed class NullWorldServices : IWorldSound, IWorldUi, IEntityPools, IWorldPresentation
{
    public static NullWorldServices Instance { get; } = new();

    public IBankMenu Bank => NullGameUi.Instance;

    public IMaintenanceBanner Maintenance => NullGameUi.Instance;

    public IPartyDisplay Party => NullGameUi.Instance;

    public IRequestList Requests => NullGameUi.Instance;

    public ITradeMenu Trade => NullGameUi.Instance;

    public IClockDisplay Clock => NullGameUi.Instance;

    public IWardrobeMenu Wardrobe => NullGameUi.Instance;

    public void SetConnecting(bool connecting)
    {
    }

    public void OnControlEntity(uint controlledId, Entity? entity)
    {
    }

    public void OnDeath(ref DeathData data, Simulation simulation)
    {
    }

    public void SetCompassTarget(uint entityId)
    {
    }

    public void PlaySfx(string name, Vec2 origin, float volume)
    {
    }

    public void PlaySfx(ushort sfxId, Vec2 origin, float volume)
    {
    }

    public void PlayMusic(string label)
    {
    }

    public Entity? Take(WorldObjectType type) => null;

    public void Return(WorldObjectType type, Entity entity)
    {
    }

    public IWorldMessage? TakeMessage() => null;

    public IEntityEffect? TakeQuestMarker(Entity owner) => null;

    public IEntityEffect? TakeHomeEffect(Entity owner) => null;

    public void ClearStatusEffects(Entity entity)
    {
    }
}
