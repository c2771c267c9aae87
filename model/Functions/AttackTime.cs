using Quarn.Model.Classes;

namespace Quarn.Model.Functions;

/// <summary>The time in seconds that drives an attack's path, from its age in milliseconds.</summary>
public static class AttackTime
{
    public static float Linear(uint timeDelta, AttackDescriptor attackDescriptor) => timeDelta / 1000f;

    /// <summary>
    /// Out for half the lifetime, then back. Past the mirrored end (the last instant of an odd lifetime, or an
    /// expired attack) the path stays at its start instead of wrapping below 0.
    /// </summary>
    public static float Boomerang(uint timeDelta, AttackDescriptor attackDescriptor)
    {
        uint half = attackDescriptor.Lifetime / 2;
        if (timeDelta < half)
        {
            return timeDelta / 1000f;
        }
        uint end = half * 2;
        return timeDelta >= end ? 0f : (end - timeDelta) / 1000f;
    }

    /// <summary>From the end of the path back to its start.</summary>
    public static float Inverse(uint timeDelta, AttackDescriptor attackDescriptor)
        => attackDescriptor.Lifetime / 1000f - timeDelta / 1000f;
}
