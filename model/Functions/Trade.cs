/*
 * Holds the distance limits, cooldowns and messages for trading.
 */
namespace Quarn.Model.Functions;

public static class Trade
{
    public const float MaxDistance = 16.0f;
    /// <summary>
    /// The square of MaxDistance, 16 × 16; change both together.
    /// </summary>
    public const float MaxDistanceSqr = 256.0f;
    public const int RequestCooldownMs = 10000;
    public const int AcceptCooldown = 1000;
    public const string CancelledMessage = "Trade was cancelled";
    public const string SuccessMessage = "Trade completed successfully";
}
