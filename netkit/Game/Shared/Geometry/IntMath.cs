namespace Ixen.Game.Shared;

/// <summary>Integer component arithmetic that wraps instead of throwing.</summary>
internal static class IntMath
{
    /// <summary>
    /// Division truncating toward 0. int.MinValue ÷ −1 wraps to int.MinValue rather than throwing;
    /// a divisor of 0 throws <see cref="DivideByZeroException"/>.
    /// </summary>
    public static int Divide(int value, int divisor) => divisor == -1 ? unchecked(-value) : value / divisor;
}
