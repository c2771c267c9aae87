using static Quarn.Client.Tests.Play.ServicePlay;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The servers list played in the real client against a local service started here and then stopped: while the
/// service answers the list shows its rows alone, once it has gone it says so over them, as the hub does.
/// </summary>
public sealed class ServersServiceGoneScenarioTests
{
    [SkippableFact]
    public async Task The_servers_list_says_so_when_the_service_goes_away()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("servers-service-gone");
        var result = await PlayAsTheServiceGoesAsync(sandbox, ToHub + """

            click-text Servers
            wait-text Refresh timeout=20
            wait 1.5
            screenshot servers.png
            wait-text The servers cannot be reached timeout=40
            wait 0.5
            snapshot gone
            screenshot gone.png
            quit
            """, "servers.png", "the servers list");
        // Still the servers list, not the hub, says it.
        Assert.Contains("Servers Menu", result.Snapshot("gone").Menus!);
        Assert.DoesNotContain("Account Menu", result.Snapshot("gone").Menus!);
        var before = Read(Kept(result, "servers.png", "servers-service-"));
        var gone = Read(Kept(result, "gone.png", "servers-service-"));
        var warning = Ui.Menus.Account.AccountMenusBuilder.WarningColor;
        // The band over the list's last rows, above Refresh and Back (the group headings share the warning's hue).
        var window = (324, 494, 956, 546);
        Assert.True(Count(gone, warning, 30, window) > 60, "the servers list does not say the service has gone");
        Assert.True(Count(gone, (20, 16, 20), 4, window) > 10000, "the warning stands on no band of its own");
        Assert.True(Count(before, warning, 30, window) < 10, "the warning showed while the service answered");
    }
}
