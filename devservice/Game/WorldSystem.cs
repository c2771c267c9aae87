using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.DevService.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Tools;

namespace Quarn.DevService.Game;

/// <summary>
/// One system of a world (combat, trades, quests, …): its own state and rules, over the world's entities and
/// connections. A system reaches the others through the world; it runs on the world's step thread like the world.
/// </summary>
internal abstract class WorldSystem(ServerWorld world)
{
    protected ServerWorld World { get; } = world;

    protected uint Time => World.Time;

    protected long Tick => World.Tick;

    protected WorldMap Map => World.Map;

    protected GameContent Content => World.Content;

    protected GameServerOptions Options => World.Options;

    protected ILogger Logger => World.Logger;

    protected RandomGenerator Random => World.Random;

    protected ArrayCache<byte> Cache => World.Cache;

    /// <summary>The world's connections, joined or playing; a list so that a walk over it allocates nothing.</summary>
    protected List<ClientConnection> Players => World.Players;

    /// <summary>The world's entities, those removed this step included until its end.</summary>
    protected List<ServerEntity> Entities => World.Entities;

    protected ServerEntity? Find(uint id) => World.Find(id);

    protected ObjectDefinition? GetDefinition(ushort type) => World.GetDefinition(type);

    protected ServerEntity Add(ServerEntity entity) => World.Add(entity);

    protected void Remove(ServerEntity entity) => World.Remove(entity);

    protected uint NextId() => World.NextId();

    protected void PushPosition(ServerEntity entity) => World.PushPosition(entity);

    protected void PushHealth(ServerEntity entity) => World.PushHealth(entity);

    /// <summary>World time since <paramref name="then"/>, in ms, across the clock's wrap.</summary>
    protected uint Since(uint then) => unchecked(Time - then);
}
