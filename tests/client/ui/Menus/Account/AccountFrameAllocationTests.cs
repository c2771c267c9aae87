using Quarn.Api.Model.Account;
using Quarn.Api.Model.Region;
using Quarn.Client.Core;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Tests.Support;

namespace Quarn.Client.Ui.Tests.Menus.Account;

/// <summary>An open account screen that waits for the player allocates nothing a frame.</summary>
public sealed class AccountFrameAllocationTests : IDisposable
{
    private readonly AccountScreens _s = new();

    public void Dispose() => _s.Dispose();

    private long Allocated(int frames)
    {
        _s.T.Frames(60, 0.02);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _s.T.Frames(frames, 0.02);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData("servers")]
    [InlineData("info")]
    [InlineData("consent")]
    public void A_waiting_screen_allocates_no_more_than_an_empty_frame(string name)
    {
        _s.SignIn();
        // Rows whose pings are all settled: the per-frame poll of each row finds nothing in flight.
        _s.LoadRegions(
            new GetRegionResponse { Id = 1, Name = "Local", Group = "A", PingIp = "127.0.0.1", LobbyMax = 10 },
            new GetRegionResponse { Id = 2, Name = "Far", Group = "B", PingIp = "", LobbyMax = 10 },
            new GetRegionResponse { Id = 3, Name = "Echo", Group = "B", PingIp = "192.0.2.1", LobbyMax = 10 });
        ClientContext.Current.Session.Account = new GetAccountResponse { Id = 1, Email = "a@example.org", Stats = new GetAccountStatsResponse { SecondsPlayed = 7200 } };
        long empty = Allocated(240);
        Menu menu = name switch
        {
            "servers" => _s.Menus.Servers,
            "info" => _s.Menus.AccountInfo,
            _ => _s.Menus.AnalyticsConsent,
        };
        // Inside a frame: the pings' answers come back in the frames, not on a pool thread during the count.
        _s.T.AsInFrame(() => Menu.Start(menu));
        if (name == "servers")
        {
            foreach (var (_, echo) in _s.Pinger.Requests)
            {
                echo.SetResult(40);
            }
            // The list asks the service on opening: its answer lays the rows out again, so it is awaited too, in
            // short frames, so that the next ask (ten seconds on) is not due before the count ends.
            Assert.True(_s.Until(() => !_s.Menus.Servers.IsLoading && _s.Menus.Servers.Displays.All(static d => !d.PingInFlight), frameSeconds: 0.02));
        }
        long open = Allocated(240);
        Assert.True(open <= empty, $"{name}: {open} bytes over 240 frames, against {empty} with no screen open");
    }
}
