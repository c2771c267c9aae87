using Ixen.Game.Shared;
using Quarn.Model.Classes;
using Quarn.Model.Enums;

namespace Quarn.Model.Functions;

/// <summary>
/// Attack timing, placement and the hit test, shared by the simulation and the attack view so that what is drawn
/// and what is simulated agree. Single precision; sin and atan2 in double, narrowed. Allocation-free.
/// </summary>
public static class Combat
{
    public const float CriticalStrikeMultiplier = 1.55f;
    public const float LowHealthPercentage = 0.25f;
    public const float SlashMinDistance = 0.2f;
    public const float SlashMinDistanceSqr = 0.04f;

    /// <summary>
    /// The attack's age since it became live, 0 before that, also for a time before the attack's start. The
    /// difference is taken modulo 2^32 and read as signed, so an attack whose life spans the clock's wrap still ages.
    /// </summary>
    public static uint GetTimeDelta(uint currentTime, uint startTime, uint delay)
    {
        int sinceStart = unchecked((int)(currentTime - startTime));
        return sinceStart < 0 || (uint)sinceStart < delay ? 0u : (uint)sinceStart - delay;
    }

    public static bool IsLive(uint currentTime, uint startTime, uint delay) => unchecked(currentTime - startTime) >= delay;

    /// <summary>An attack is still alive at an age equal to its lifetime.</summary>
    public static bool IsExpired(uint timeDelta, AttackDescriptor attackDescriptor) => attackDescriptor.Lifetime < timeDelta;

    /// <summary>The extra delay of shot <paramref name="index"/> of a fan, by the descriptor's gap direction.</summary>
    public static uint GetGapDelay(int index, AttackDescriptor attackDescriptor)
    {
        int n = attackDescriptor.Count;
        uint g = attackDescriptor.GapDelay;
        // Distance of the shot from the middle of the fan, in half steps.
        int a = Math.Abs(2 * index + 1 - n);
        return attackDescriptor.GapDirection switch
        {
            GapDirection.In => unchecked(g * (uint)((n - a) / 2)),
            GapDirection.Clockwise => unchecked(g * (uint)index),
            GapDirection.CounterClockwise => unchecked(g * (uint)(n - 1 - index)),
            _ => unchecked(g * ((uint)a >> 1)),
        };
    }

    /// <summary>
    /// One aim point per shot, <c>Gap</c> degrees apart on the circle about <paramref name="coordinates"/> through the
    /// target, symmetric about the aim. The span must hold <c>Count</c> entries.
    /// </summary>
    public static void GetAttackTargets(Vec2 coordinates, Vec2 targetCoordinates, AttackDescriptor attackDescriptor, Span<Vec2> output)
    {
        int n = attackDescriptor.Count;
        if (n == 1)
        {
            output[0] = targetCoordinates;
            return;
        }
        Vec2 v = targetCoordinates - coordinates;
        int m = n - 1;
        Vec2 back = attackDescriptor.GapVecN;
        for (int i = m / 2; i > 0; i--)
        {
            v = v.RotateOrigin(back);
        }
        if (m % 2 == 1)
        {
            v = v.RotateOrigin(attackDescriptor.GapVecNHalf);
        }
        Vec2 step = attackDescriptor.GapVec;
        for (int i = 0; i < n; i++)
        {
            output[i] = coordinates + v;
            v = v.RotateOrigin(step);
        }
    }

    /// <summary>The attack's position at age <paramref name="timeDelta"/> ms, by its origin, time and path functions.</summary>
    public static Vec2 GetPosition(Vec2 start, Vec2 entity, Vec2 angleVec, Vec2 target, uint timeDelta, AttackDescriptor attackDescriptor)
    {
        Vec2 origin = attackDescriptor.Origin switch
        {
            OriginType.Entity => entity,
            OriginType.Target => target,
            _ => start,
        };
        float t = attackDescriptor.Time switch
        {
            TimeType.Boomerang => AttackTime.Boomerang(timeDelta, attackDescriptor),
            TimeType.Inverse => AttackTime.Inverse(timeDelta, attackDescriptor),
            _ => AttackTime.Linear(timeDelta, attackDescriptor),
        };
        return attackDescriptor.Position switch
        {
            PositionType.Radial => AttackPosition.Radial(origin, target, angleVec, t, attackDescriptor),
            PositionType.Sin => AttackPosition.Sin(origin, angleVec, t, attackDescriptor),
            _ => AttackPosition.Linear(origin, angleVec, t, attackDescriptor),
        };
    }

    /// <summary>The simulation keeps the fixed aim whatever the descriptor's angle rule.</summary>
    public static Vec2 GetAngle(Vec2 angleVec, uint timeDelta, AttackDescriptor attackDescriptor) => angleVec;

    public static float GetHeight(float startHeight, uint timeDelta, AttackDescriptor attackDescriptor)
        => attackDescriptor.Height == HeightType.Direct ? AttackHeight.Direct(startHeight) : AttackHeight.Floor();

    /// <summary>
    /// True when the attack touches the target. The cheap rejections (damage immunity, height, squared reach) come
    /// before the arc test's arc tangent. <paramref name="time"/> and <paramref name="delta"/> take no part.
    /// </summary>
    public static bool Hit(
        uint time,
        uint delta,
        Vec2 targetCoordinates,
        float targetHeight,
        float targetSize,
        float targetRadius,
        Vec2 attackCoordinates,
        Vec2 lastAttackCoordinates,
        float attackHeight,
        float angle,
        AttackDescriptor attackDescriptor,
        StatusEffects statusEffects,
        bool isBeneficial)
    {
        if (!isBeneficial && !StatusEffect.CanTakeDamage(statusEffects))
        {
            return false;
        }
        if (Math.Abs(targetHeight + targetSize * 0.5f - attackHeight) > (attackDescriptor.Size + targetSize) * 0.5f)
        {
            return false;
        }
        float reach = attackDescriptor.Radius + targetRadius;
        Vec2 offset = targetCoordinates - attackCoordinates;
        if (attackDescriptor.LineCheck && attackCoordinates != lastAttackCoordinates)
        {
            // The attack counts as everywhere on the segment it crossed in the last step.
            Vec2 segment = lastAttackCoordinates - attackCoordinates;
            float f = offset.Dot(segment) / segment.SqrMagnitude;
            if (f >= 1f)
            {
                offset = targetCoordinates - lastAttackCoordinates;
            }
            else if (f > 0f)
            {
                offset = targetCoordinates - (attackCoordinates + segment * f);
            }
        }
        float distanceSqr = offset.SqrMagnitude;
        if (distanceSqr > reach * reach)
        {
            return false;
        }
        if (attackDescriptor.Spread == 0)
        {
            return true;
        }
        if (distanceSqr <= SlashMinDistanceSqr)
        {
            return true;
        }
        return Math.Abs(Angle.MinDifference(offset.Angle, angle)) < attackDescriptor.SpreadRadians * 0.5f;
    }
}
