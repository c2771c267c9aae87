using Quarn.Model.Data;
using Quarn.Model.Functions;

namespace Quarn.DevService.Game.Honour;

/// <summary>
/// A character's honour, in the experience units its orb and bar read (a whole honour point is
/// <see cref="Honor.ExpHonorConversionRate"/> of them): each level reached is worth its level in honour, and
/// experience past the last level, which no level takes, turns into honour as it is earned.
/// </summary>
internal sealed class WorldHonour(ServerWorld world) : WorldSystem(world)
{
    /// <summary>The character entered with the honour it kept: its client learns it.</summary>
    public void Enter(ServerEntity player) => Push(player);

    /// <summary>
    /// <paramref name="amount"/> experience earned by a character at <paramref name="level"/> that held
    /// <paramref name="experience"/>: the honour of the levels it reaches and of what goes past the last one.
    /// </summary>
    public void Earned(ServerEntity player, byte level, ulong experience, uint amount)
    {
        ulong gained = Gained(level, experience, amount);
        if (gained == 0)
        {
            return;
        }

        player.Honor = player.Honor > ulong.MaxValue - gained ? ulong.MaxValue : player.Honor + gained;
        Push(player);
    }

    /// <summary>The honour, in experience units, that <paramref name="amount"/> experience earns from where the character stands.</summary>
    public static ulong Gained(byte level, ulong experience, uint amount)
    {
        ulong gained = 0;
        ulong left = experience + amount;
        int at = level;
        while (at < Experience.MaxLevel)
        {
            ulong need = Experience.RequirementForNextLevel(at);
            if (left < need)
            {
                return gained;
            }

            left -= need;
            at++;
            gained += (ulong)Honor.ToExp(Honor.GetLevelHonor(at));
        }

        // At the last level nothing is kept as experience: all of it is honour.
        return gained + left;
    }

    private void Push(ServerEntity player)
    {
        if (player.Connection is { } connection)
        {
            HonorData honour = new(player.Honor);
            connection.Private.PushEvent(Tick, ref honour);
        }
    }
}
