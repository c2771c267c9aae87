using Quarn.Model;
using Quarn.Model.Classes;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Simulation;
using Quarn.Model.Structs;
using Ixen.Game.Shared;

namespace Quarn.DevService.Game;

// Enemies: wander about their spawn point, chase the nearest player in sight and attack it with their definition's
// attack descriptors in turn.
internal sealed partial class ServerWorld
{
    /// <summary>Distance in tiles at which an enemy notices a player.</summary>
    private const float SightRange = 9f;

    /// <summary>How far from home an enemy wanders, in tiles.</summary>
    private const float WanderRange = 3f;

    /// <summary>Milliseconds between the attacks of an enemy whose definition gives no dexterity.</summary>
    private const uint EnemyAttackPeriod = 1500;

    /// <summary>Full-speed magnitude of a move input.</summary>
    private const byte FullSpeed = 7;

    private void UpdateEnemy(ServerEntity enemy)
    {
        if (enemy.Dead)
        {
            if (unchecked((int)(Time - enemy.RemoveAt)) >= 0)
            {
                Remove(enemy);
            }

            return;
        }

        ServerEntity? target = NearestPlayer(enemy.Position, SightRange);
        bool moved;
        if (target is not null)
        {
            float range = AttackRange(enemy);
            float distance = (target.Position - enemy.Position).Magnitude;
            moved = distance > range * 0.7f && Walk(enemy, target.Position, FullSpeed);
            if (distance <= range)
            {
                EnemyAttack(enemy, target);
            }
        }
        else
        {
            if (unchecked((int)(Time - enemy.NextWanderTime)) >= 0)
            {
                float angle = _random.GetValue() * MathF.Tau;
                float length = _random.GetValue() * WanderRange;
                enemy.WanderTarget = enemy.Home + new Vec2(MathF.Cos(angle) * length, MathF.Sin(angle) * length);
                enemy.NextWanderTime = unchecked(Time + (uint)_random.Get(2000, 5000));
            }

            moved = (enemy.WanderTarget - enemy.Position).SqrMagnitude > 0.04f && Walk(enemy, enemy.WanderTarget, FullSpeed / 2);
        }

        if (moved || !enemy.Stopped)
        {
            enemy.Stopped = !moved;
            PushPosition(enemy);
        }
    }

    /// <summary>One step toward <paramref name="goal"/> by the walking rules; false when nothing moved.</summary>
    private bool Walk(ServerEntity enemy, Vec2 goal, byte magnitude)
    {
        Vec2 offset = goal - enemy.Position;
        float distance = offset.Magnitude;
        float speed = Stat.MoveSpeed(enemy.GetStat(StatType.Speed), enemy.Effects);
        if (distance < 0.01f || speed <= 0f)
        {
            return false;
        }

        int angleIndex = (int)MathF.Round(offset.Angle / Movement.AngleRadStep);
        angleIndex = ((angleIndex % Movement.AngleStepCount) + Movement.AngleStepCount) % Movement.AngleStepCount;
        Vec2 next = Movement.InputPosition(enemy.Position, StepMs, speed, new MoveIntent((byte)angleIndex, magnitude), Vec2.Zero);
        if ((next - enemy.Position).SqrMagnitude > distance * distance)
        {
            next = goal;
        }

        if (this.HasNoFlagsAlong(enemy.Position, next, ObjectFlags.WalkableEnemy))
        {
            // Blocked: try another way home next time.
            enemy.WanderTarget = enemy.Home;
            return false;
        }

        enemy.Position = next;
        return true;
    }

    private void EnemyAttack(ServerEntity enemy, ServerEntity target)
    {
        AttackDescriptor[] attacks = enemy.Definition.Attacks;
        if (attacks.Length == 0 || unchecked((int)(Time - enemy.NextAttackTime)) < 0 || !StatusEffect.CanAttack(enemy.Effects))
        {
            return;
        }

        // Content gives most enemies no dexterity; they attack at the server's own pace rather than never.
        int dexterity = enemy.GetStat(StatType.Dexterity);
        uint cooldown = dexterity > 0 ? Stat.AttackCooldown(dexterity, 1f, enemy.Effects) : EnemyAttackPeriod;
        if (cooldown > MaxCooldown)
        {
            return;
        }

        byte index = (byte)(enemy.NextAttackIndex % attacks.Length);
        enemy.NextAttackIndex = (byte)((index + 1) % attacks.Length);
        AttackDescriptor descriptor = attacks[index];
        ushort raw = _random.GetDamage(descriptor.MinDamage, Math.Max(descriptor.MinDamage, descriptor.MaxDamage));
        ushort damage = Stat.DamageGiven(raw, enemy.GetStat(StatType.Strength), enemy.Effects, 1f);
        Fire(enemy, enemy.Definition, index, descriptor, damage, target.Position, _enemyAttacks, true);
        enemy.NextAttackTime = unchecked(Time + cooldown);
    }

    /// <summary>How far the enemy's first attack reaches, in tiles.</summary>
    private static float AttackRange(ServerEntity enemy)
    {
        if (enemy.Definition.Attacks.Length == 0)
        {
            return 1f;
        }

        AttackDescriptor first = enemy.Definition.Attacks[0];
        float reach = Math.Max(first.Radius, first.Speed * first.Lifetime / 1000f);
        return Math.Max(1f, reach);
    }

    private ServerEntity? NearestPlayer(Vec2 position, float range)
    {
        ServerEntity? nearest = null;
        float best = range * range;
        // The index was filled at the start of the step; players walked a little since.
        foreach (int i in PlayersNear(position, range + MoveSlack))
        {
            if (i >= _players.Count || _players[i].Player is not { Dead: false } player || StatusEffect.IsHidden(player.Effects))
            {
                continue;
            }

            float distance = (player.Position - position).SqrMagnitude;
            if (distance <= best)
            {
                best = distance;
                nearest = player;
            }
        }

        return nearest;
    }
}
