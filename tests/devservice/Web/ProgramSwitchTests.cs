/*
 * Follows command-line words into server settings: the switch table reads them into a
 * DevServiceOptions, which yields the web service's options and, through DevServiceProgram, the
 * game server's. One theory compares both results for accepted lines; the other checks that a bad
 * line gives no options and an error naming the switch.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.DevService.Game;
using Quarn.DevService.Shared;
using Quarn.DevService.Web;

namespace Quarn.DevService.Tests.Web;

/// <summary>The standalone service's command line reaches the web service's and the game server's options.</summary>
public sealed class ProgramSwitchTests
{
    private static readonly GameContent s_content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content-data"));

    /// <summary>
    /// Each row holds the arguments, then the expected player limit, save interval in seconds and
    /// whether the limits are off. The empty row pins the defaults, 50 and 30. The values 1, 10000
    /// and 3600 sit on the edge of what is accepted.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 50, 30, false)]
    [InlineData(new[] { "--max-players", "800" }, 800, 30, false)]
    [InlineData(new[] { "--max-players", "1", "--no-rate-limits" }, 1, 30, true)]
    [InlineData(new[] { "--no-rate-limits", "--max-players", "10000", "--save-interval", "5" }, 10_000, 5, true)]
    [InlineData(new[] { "--save-interval", "3600" }, 50, 3600, false)]
    public void Max_players_and_the_save_interval_reach_the_game_server_and_rate_limits_can_be_lifted(string[] args, int players, int saveSeconds, bool unlimited)
    {
        DevServiceOptions game = DevServiceOptions.Switches().Read(args, new DevServiceOptions()).Options!;
        LocalServiceOptions options = game.Service(DateTimeOffset.UtcNow);
        GameServerOptions server = DevServiceProgram.GameOptions(s_content, game, new InMemoryCharacterLedger(), NullLogger.Instance);

        Assert.Equal(players, server.MaxPlayers);
        Assert.Equal(TimeSpan.FromSeconds(saveSeconds), server.SaveInterval);
        Assert.Equal(unlimited, options.Limits.SignUps.Off);
        Assert.Equal(unlimited, options.Limits.SignIns.Off);
        Assert.Equal(unlimited, options.Limits.OpenCalls.Off);
    }

    /// <summary>
    /// The numbers lie just outside 1 to 10000 and 1 to 3600; the one-word rows leave the switch
    /// without its value.
    /// </summary>
    [Theory]
    [InlineData("--max-players", "0")]
    [InlineData("--max-players", "10001")]
    [InlineData("--max-players", "-5")]
    [InlineData("--max-players", "many")]
    [InlineData("--max-players")]
    [InlineData("--save-interval", "0")]
    [InlineData("--save-interval", "3601")]
    [InlineData("--save-interval", "1.5")]
    [InlineData("--save-interval")]
    public void A_bad_player_count_or_save_interval_is_refused(params string[] args)
    {
        var refused = DevServiceOptions.Switches().Read(args, new DevServiceOptions());
        Assert.Null(refused.Options);
        Assert.StartsWith(args[0] + " needs ", refused.Error, StringComparison.Ordinal);
    }
}
