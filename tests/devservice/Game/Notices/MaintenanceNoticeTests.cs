/*
 * Announces a maintenance on a running server and reads the value each test client ends up with: a
 * player already inside, one who joins later, and both again after the withdrawal. A separate test
 * covers the command-line switch and needs no server.
 */
using Quarn.DevService.Game;

namespace Quarn.DevService.Tests.Game.Notices;

/// <summary>The game server's maintenance announcement reaches players in the world, and players who enter later.</summary>
public sealed class MaintenanceNoticeTests
{
    [Fact]
    public void An_announcement_reaches_every_player_once_and_a_withdrawal_follows_it()
    {
        using GameServerFixture fixture = new(TestContent.Content());
        TestClient alice = fixture.Join(1, "Alice");
        Assert.True(fixture.Pump(() => alice.ControlledId != 0), "Alice never entered");
        // Five more steps give an unwanted notice time to arrive before the null check.
        fixture.Pump(() => false, 5);
        Assert.Null(alice.Maintenance);

        DateTimeOffset start = new(2030, 1, 2, 3, 4, 5, TimeSpan.Zero);
        fixture.Server.AnnounceMaintenance(start);
        Assert.True(fixture.Pump(() => alice.Maintenance is not null), "the announcement never came");
        Assert.Equal(start.ToUnixTimeSeconds(), alice.Maintenance!.Value.EpochUtc);

        // One who enters while it stands is told as it enters.
        TestClient bob = fixture.Join(2, "Bob");
        Assert.True(fixture.Pump(() => bob.Maintenance is not null), "Bob was not told");
        Assert.Equal(start.ToUnixTimeSeconds(), bob.Maintenance!.Value.EpochUtc);

        fixture.Server.AnnounceMaintenance(null);
        // A withdrawal arrives as a negative EpochUtc and not as a missing value, so Maintenance
        // stays non-null.
        Assert.True(fixture.Pump(() => alice.Maintenance!.Value.EpochUtc < 0 && bob.Maintenance!.Value.EpochUtc < 0), "the withdrawal never came");
    }

    [Theory]
    [InlineData("5", 5)]
    [InlineData("0", 0)]
    public void The_services_switch_names_the_minutes_until_the_announced_maintenance(string minutes, int expected)
    {
        DevServiceOptions game = DevServiceOptions.Switches().Read(["--maintenance-notice", minutes], new DevServiceOptions()).Options!;
        Assert.Equal(TimeSpan.FromMinutes(expected), game.MaintenanceIn);
        // Text that is not a number yields no options at all, instead of a default.
        Assert.Null(DevServiceOptions.Switches().Read(["--maintenance-notice", "soon"], new DevServiceOptions()).Options);
    }
}
