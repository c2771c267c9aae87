namespace Quarn.Model.Enums;

/// <summary>Time span of a leaderboard query.</summary>
public enum LeaderboardSpan : int
{
    All = 0,
    Month = 1,
    Week = 2,
}
