namespace Quarn.Model.Enums;

/// <summary>Account rank; carried by RankData, the access token and web-service account records.</summary>
public enum RankType : int
{
    Guest = 0,
    Player = 1,
    Member = 2,
    PlayerModerator = 9,
    Moderator = 10,
    Admin = 100,
    HiddenAdmin = 101,
}
