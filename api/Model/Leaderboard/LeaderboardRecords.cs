using Quarn.Api.Model.Character;

namespace Quarn.Api.Model.Leaderboard;

/// <summary>Result of GET "/v1/leaderboard/{span}/{thread}/{date}"; entry i pairs Names i with Characters i.</summary>
public sealed class GetLeaderboardResponse
{
    public IReadOnlyList<string>? Names { get; set; }

    public IReadOnlyList<GetCharacterResponse>? Characters { get; set; }
}
