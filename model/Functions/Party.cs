/*
 * Holds the party limits: request cooldown in milliseconds and maximum size.
 */
namespace Quarn.Model.Functions;

public static class Party
{
    public const uint RequestCooldownMs = 10000;
    public const int MaxPartySize = 5;
}
