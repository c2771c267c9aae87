using Quarn.Client.Service;
using static Quarn.Client.Tests.Play.Shots;

using static Quarn.Client.Tests.Play.ServicePlay;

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
        string state = Directory.CreateTempSubdirectory("quarn-play-servers-gone-").FullName;
        try
        {
            var service = await WebServiceChoice.ResolveAsync(null, state, null, static _ => { }, "Hub");
            await using var _ = service;
            var first = await PlayHarness.RetriedAsync(() => PlayHarness.RunAsync(sandbox, NewGuest, TimeSpan.FromSeconds(200), WebServiceChoice.Switch, service.BaseUrl, "--menu"));
            Assert.True(first.ExitCode == 0, first.Describe());
            string listShot = Path.Combine(sandbox.Folder, "servers.png");
            var run = PlayHarness.RunAsync(sandbox, """
                click-text Continue timeout=120
                click-text Play timeout=20
                wait-text L: lineage timeout=60
                click-text Account
                wait-text Account info timeout=20
                click-text Servers
                wait-text Refresh timeout=20
                wait 1.5
                screenshot servers.png
                wait-text The servers cannot be reached timeout=40
                wait 0.5
                snapshot gone
                screenshot gone.png
                quit
                """, TimeSpan.FromSeconds(200), WebServiceChoice.Switch, service.BaseUrl, "--menu");
            for (int i = 0; i < 600 && !File.Exists(listShot) && !run.IsCompleted; i++)
            {
                await Task.Delay(200);
            }
            Assert.True(File.Exists(listShot), "the servers list was never shown");
            await service.DisposeAsync();
            var result = await run;
            Assert.True(result.ExitCode == 0, result.Describe());
            Assert.All(result.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));
            // Still the servers list, not the hub, says it.
            Assert.Contains("Servers Menu", result.Snapshot("gone").Menus!);
            Assert.DoesNotContain("Account Menu", result.Snapshot("gone").Menus!);
            var before = Read(Kept(result, "servers.png", "servers-service-"));
            var gone = Read(Kept(result, "gone.png", "servers-service-"));
            var warning = ((int)Ui.Menus.Account.AccountMenusBuilder.WarningColor.R, (int)Ui.Menus.Account.AccountMenusBuilder.WarningColor.G, (int)Ui.Menus.Account.AccountMenusBuilder.WarningColor.B);
            // The band over the list's last rows, above Refresh and Back (the group headings share the warning's hue).
            var window = (324, 494, 956, 546);
            Assert.True(Count(gone, warning, 30, window) > 60, "the servers list does not say the service has gone");
            Assert.True(Count(gone, (20, 16, 20), 4, window) > 10000, "the warning stands on no band of its own");
            Assert.True(Count(before, warning, 30, window) < 10, "the warning showed while the service answered");
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }

    private static int Count(StbImageSharp.ImageResult image, (int R, int G, int B) colour, int tolerance, (int X0, int Y0, int X1, int Y1) box)
    {
        int n = 0;
        for (int y = box.Y0; y < box.Y1; y++)
        {
            for (int x = box.X0; x < box.X1; x++)
            {
                var (r, g, b) = Pixel(image, x, y);
                if (Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance)
                {
                    n++;
                }
            }
        }
        return n;
    }
}
