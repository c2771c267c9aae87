using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.DevService.Game.Bosses;

/// <summary>
/// Each player's share of a boss's reward: the part of all the damage the boss took that the player dealt, in
/// whole percent, sent to every player who hurt it whenever that player's share changes, for the boss panel.
/// </summary>
internal sealed class WorldBossShares(ServerWorld world) : WorldSystem(world)
{
    public static bool IsBoss(ServerEntity entity) => entity.IsEnemy && (entity.Definition.Flags & ObjectFlags.Boss) != 0;

    /// <summary>The boss lost <paramref name="taken"/> health to <paramref name="player"/>.</summary>
    public void Hit(ServerEntity boss, ServerEntity player, int taken)
    {
        if (taken <= 0 || !IsBoss(boss))
        {
            return;
        }

        List<(uint Player, long Damage, byte Shown)> shares = boss.Shares;
        int index = -1;
        for (int i = 0; i < shares.Count && index < 0; i++)
        {
            index = shares[i].Player == player.Id ? i : -1;
        }

        if (index < 0)
        {
            shares.Add((player.Id, 0, byte.MaxValue));
            index = shares.Count - 1;
        }

        shares[index] = (player.Id, shares[index].Damage + taken, shares[index].Shown);
        long total = 0;
        for (int i = 0; i < shares.Count; i++)
        {
            total += shares[i].Damage;
        }

        for (int i = 0; i < shares.Count; i++)
        {
            (uint id, long damage, byte shown) = shares[i];
            byte share = (byte)Math.Clamp(damage * 100 / Math.Max(1, total), 0, 100);
            if (share == shown || Find(id) is not { Connection: { } connection })
            {
                continue;
            }

            shares[i] = (id, damage, share);
            RewardShareData record = new(boss.Id, share);
            connection.Private.PushEvent(Tick, ref record);
        }
    }
}
