/*
 * Values a bounty at 5 per tier, multiplied as long so no int tier overflows.
 */
namespace Quarn.Model.Functions;

public static class Bounty
{
    public static long GetTierValue(int bountyTier) => bountyTier * 5L;
}
