namespace Quarn.Model.Enums;

/// <summary>Leaderboard badge of a player; carried by BadgeData.</summary>
public enum BadgeType : int
{
    None = 0,
    Weekly = 1,
    Monthly = 2,
    Alltime = 3,
}
