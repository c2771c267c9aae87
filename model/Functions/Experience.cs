namespace Quarn.Model.Functions;

/// <summary>Character levels and the experience they take.</summary>
public static class Experience
{
    public const byte MaxLevel = 20;

    /// <summary>Experience needed to go from <paramref name="level"/> to the next level.</summary>
    public static ulong RequirementForNextLevel(int level)
    {
        int next = level + 1;
        return (uint)(Math.Max(1, next) * 120);
    }

    /// <summary>Levels gained from <paramref name="experience"/> starting at <paramref name="currentLevel"/>; experience past the last level is dropped.</summary>
    public static int LevelsEarned(int currentLevel, ulong experience, out ulong remainingExperience)
    {
        ulong remaining = experience;
        int n = 0;
        while (currentLevel + n < MaxLevel)
        {
            ulong need = RequirementForNextLevel(currentLevel + n);
            if (remaining < need)
            {
                remainingExperience = remaining;
                return n;
            }
            remaining -= need;
            n++;
        }
        remainingExperience = 0;
        return MaxLevel - currentLevel;
    }
}
