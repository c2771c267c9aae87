/*
 * Starts the development service on the repository's content, points the client at its address and
 * syncs twice. The first run must fetch the files and end with the service's hash; the second must
 * find nothing to fetch.
 */
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Fixtures;
using Quarn.DevService.Web;

namespace Quarn.Client.Core.WebService;

/// <summary>The data sync against the local development service and its generated content set.</summary>
public sealed class LocalServiceSyncTests : CoreTestBase
{
    [Fact]
    public async Task A_fresh_device_syncs_the_whole_set_and_then_agrees_with_the_service_s_hash()
    {
        await using var service = await LocalService.StartAsync(new LocalServiceOptions
        {
            StateFolder = Path.Combine(Root, "service"),
            DataFolder = ContentDataFolder(),
        });
        ClientContext.Current.WebService.Url = service.BaseUrl;

        var first = await Api.UpdateDataIfOldAsync();

        Assert.Equal(200, first.StatusCode);
        Assert.NotEmpty(Data.Manifest.Bundles);
        Assert.Equal(service.DataHash, Data.Manifest.Hash);
        // The manifest alone could list files that were not stored, so each one is looked up.
        Assert.All(Data.GetAllFiles(), static f => Assert.True(Data.Exists(f), f));
        Assert.Contains(Data.Manifest.Bundles.Keys, static k => k.EndsWith(".json", StringComparison.Ordinal));

        // A new start reads the saved manifest and finds nothing to do.
        ClientContext.Current.Data.ApplicationDataFolder = Data.ApplicationDataFolder;
        var second = await Api.UpdateDataIfOldAsync();
        Assert.Equal(200, second.StatusCode);
        // Both runs answer 200, so the log line is what shows that the second one stopped early.
        Assert.Contains(Log.Entries, static e => e.Message == "Game data is up to date.");
        Assert.Equal(service.DataHash, Data.Manifest.Hash);
    }

    private static string ContentDataFolder()
    {
        // Climbs from the test output folder to the one holding Quarn.slnx. GetDirectoryName gives
        // null above the root, which ends the loop and leads to the exception below.
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Quarn.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        return Path.Combine(dir ?? throw new DirectoryNotFoundException("the repository root"), "content", "data");
    }
}
