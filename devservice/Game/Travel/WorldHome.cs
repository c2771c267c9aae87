using Quarn.Model.Data;

namespace Quarn.DevService.Game.Travel;

/// <summary>
/// The way home: a player asks, everyone who sees it watches it gather for <see cref="Delay"/>, and it stands at
/// the world's spawn, unless it asked to stop or died meanwhile.
/// </summary>
internal sealed class WorldHome(ServerWorld world) : WorldSystem(world)
{
    /// <summary>How long the return takes, in ms.</summary>
    public const uint Delay = 3000;

    /// <summary>The player asks to go home; a second ask while on the way changes nothing.</summary>
    public void Start(ServerEntity player)
    {
        if (player.Dead || player.HomeAt != 0 || player.Trade is not null)
        {
            return;
        }

        player.HomeAt = Math.Max(1, unchecked(Time + Delay));
        HomeStartData start = default;
        player.Data.PushEvent(Tick, ref start);
    }

    public void Cancel(ServerEntity player)
    {
        if (player.HomeAt == 0)
        {
            return;
        }

        player.HomeAt = 0;
        HomeCancelData cancel = default;
        player.Data.PushEvent(Tick, ref cancel);
    }

    /// <summary>A step of a player on its way: death stops it, and at its time it is at the spawn.</summary>
    public void Update(ServerEntity player)
    {
        if (player.HomeAt == 0)
        {
            return;
        }

        if (player.Dead)
        {
            Cancel(player);
            return;
        }

        if (unchecked((int)(Time - player.HomeAt)) < 0)
        {
            return;
        }

        Cancel(player);
        player.Position = Map.GetSpawnPoint(0);
        player.Intent = default;
        player.Stopped = true;
        PushPosition(player);
        if (player.Connection is { } connection)
        {
            GotoData place = new(player.Position);
            connection.Private.PushEvent(Tick, ref place);
        }
    }
}
