using Ixen.Game.Shared;
using Quarn.Client.Core.Seams;
using Quarn.Client.World.Objects;
using Quarn.Engine;
using Quarn.Model.Data;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.World.Seams;

/// <summary>Engine time as the world reads it: seconds as a double, so hours of play keep their resolution.</summary>
public interface IWorldClock
{
    double Time { get; }

    /// <summary>Seconds of the current frame.</summary>
    float FrameDelta { get; }

    /// <summary>The engine's fixed step in seconds.</summary>
    double FixedDelta { get; }
}

/// <summary>A clock whose values are set from outside: by the scene each frame, or by a test.</summary>
public sealed class SettableWorldClock : IWorldClock
{
    public double Time { get; set; }

    public float FrameDelta { get; set; }

    public double FixedDelta { get; set; } = 0.05;
}

/// <summary>Sounds and music that the world and its objects play.</summary>
public interface IWorldSound
{
    void PlaySfx(string name, Vec2 origin, float volume);

    void PlaySfx(ushort sfxId, Vec2 origin, float volume);

    /// <summary>Plays the music set with this label at once.</summary>
    void PlayMusic(string label);
}

/// <summary>Where the world's outgoing records go; the game service, or a recorder in tests.</summary>
public interface IWorldOutgoing
{
    void Push<T>(T data)
        where T : unmanaged;
}

/// <summary>The user-interface manager as the world reaches it.</summary>
public interface IWorldUi : IGameUi
{
    void OnControlEntity(uint controlledId, Entity? entity);

    void OnDeath(ref DeathData data, Simulation simulation);

    /// <summary>The compass follows this entity.</summary>
    void SetCompassTarget(uint entityId);
}

/// <summary>The pools of entity scene objects, one per map type.</summary>
public interface IEntityPools
{
    /// <summary>An entity from the pool of this type, or none when the type has no pool or it is empty.</summary>
    Entity? Take(WorldObjectType type);

    void Return(WorldObjectType type, Entity entity);
}

/// <summary>A floating message shown over a world object.</summary>
public interface IWorldMessage
{
    /// <summary>Still shown, active and following <see cref="Target"/>.</summary>
    bool IsAlive { get; }

    WorldObject? Target { get; }

    void Setup(WorldObject target, in WorldMessageDescription description);

    void Return();
}

/// <summary>A pooled effect that stays with an entity (quest marker, going-home effect).</summary>
public interface IEntityEffect
{
    void Return();
}

/// <summary>The pools of the pieces that world objects show: messages and effects.</summary>
public interface IWorldPresentation
{
    /// <summary>A message from its pool, or none when the pool is empty.</summary>
    IWorldMessage? TakeMessage();

    /// <summary>A quest marker that follows the entity, or none when the pool is empty.</summary>
    IEntityEffect? TakeQuestMarker(Entity owner);

    /// <summary>A going-home effect, started for its owner, or none when the pool is empty.</summary>
    IEntityEffect? TakeHomeEffect(Entity owner);

    /// <summary>Turns off every status-effect visual of the entity.</summary>
    void ClearStatusEffects(Entity entity);
}

/// <summary>The colours that floating numbers use.</summary>
public sealed class WorldColors
{
    public Rgba Damage { get; set; } = new(255, 64, 64);

    public Rgba CriticalStrike { get; set; } = new(255, 200, 0);

    public Rgba ArmorDamage { get; set; } = new(160, 160, 200);
}
