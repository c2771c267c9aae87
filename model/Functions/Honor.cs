namespace Quarn.Model.Functions;

/// <summary>Honor and its exchange with experience.</summary>
public static class Honor
{
    public const int ExpHonorConversionRate = 1000;

    public static int FromExp(ulong experience) => (int)(experience / ExpHonorConversionRate);

    public static long ToExp(int honor) => unchecked(honor * ExpHonorConversionRate);

    /// <summary>Reaching a level is worth that many honor.</summary>
    public static int GetLevelHonor(int level) => level;

    /// <summary>Ending a thread turns the character's experience into honor.</summary>
    public static int GetThreadEndHonor(ulong experience) => (int)(experience / ExpHonorConversionRate);
}
