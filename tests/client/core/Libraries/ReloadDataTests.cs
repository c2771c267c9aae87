/*
 * Exercises Library.ReloadDataAsync against a web service that runs inside the test. Offer sets
 * what the service hands out; a reload then syncs, fetches the updated files and rebuilds the
 * definitions from the files on disk. The tests check that textures and the loaded flag stay
 * untouched, that a failed fetch leaves the local files in use, and that a broken file leaves the
 * old definitions in place. InitializeAsync has to point the client at the service before a test
 * body runs, which xUnit ensures.
 */
using Quarn.Api.Model.Data;
using Quarn.Client.Core.Fixtures;

namespace Quarn.Client.Core.Libraries;

/// <summary>Fetching fresh data and rebuilding the definitions alone, against the web service on 127.0.0.1.</summary>
public sealed class ReloadDataTests : CoreTestBase, IAsyncLifetime
{
    private DataWebService _service = null!;

    public ReloadDataTests() => Library.Reset();

    public async Task InitializeAsync()
    {
        // The address is known only once the service has started, and a constructor cannot await
        // that.
        _service = await DataWebService.StartAsync();
        ClientContext.Current.WebService.Url = _service.BaseUrl;
    }

    public async Task DisposeAsync()
    {
        Library.Reset();
        await _service.DisposeAsync();
    }

    private static byte[] ContentFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "data", name);
            if (File.Exists(candidate))
            {
                return File.ReadAllBytes(candidate);
            }
        }
        throw new FileNotFoundException("content/data/" + name + " was not found above the test assembly");
    }

    /// <summary>
    /// Zips each file under its own key and announces it as updated. The sync answer is replaced on
    /// each call, while archives from earlier calls stay in Files but are no longer announced.
    /// </summary>
    private void Offer(params (string Key, byte[] Content)[] files)
    {
        foreach (var (key, content) in files)
        {
            _service.Files[key] = Zips.Make((key, content));
        }
        _service.Sync = new SyncDataResponse { Removed = [], Updated = [.. files.Select(static f => new GetDataResponse { Key = f.Key, Version = "1" })] };
    }

    [Fact]
    public async Task Reload_fetches_what_the_service_offers_and_rebuilds_the_definitions_only()
    {
        var texture = Library.Texture;
        Offer(("items.json", ContentFile("items.json")));

        await Library.ReloadDataAsync();

        Assert.Contains("Reloading data files", Log.Entries.Select(static e => e.Message));
        // The list is compared whole: one sync, one fetch for the one updated key, and no other
        // request.
        Assert.Equal(["POST /v1/data/sync", "GET /v1/data/fetch/items.json"], _service.Paths);
        Assert.Equal("War Cry", Library.Definitions.Get(2296)?.Name);
        // The textures, the last loaded hash and the loaded flag belong to LoadAsync.
        Assert.Same(texture, Library.Texture);
        Assert.False(Library.Loaded);

        // A second reload against a service that has nothing new still rebuilds from the files on disk.
        var first = Library.Definitions;
        _service.Sync = new SyncDataResponse { Removed = [], Updated = [] };
        await Library.ReloadDataAsync();
        Assert.NotSame(first, Library.Definitions);
        Assert.Equal(first.Count, Library.Definitions.Count);
    }

    [Fact]
    public async Task A_failed_sync_is_not_examined_and_the_local_files_are_still_read()
    {
        Offer(("items.json", ContentFile("items.json")));
        await Library.ReloadDataAsync();
        int count = Library.Definitions.Count;

        // The sync itself still answers; only the fetch of enemies.json fails with 503. The file
        // never reaches the disk, so the count stays that of items.json from the first reload.
        _service.FailingFetches["enemies.json"] = 503;
        Offer(("enemies.json", ContentFile("enemies.json")));
        await Library.ReloadDataAsync();

        Assert.Equal(count, Library.Definitions.Count);
        Assert.NotNull(Library.Definitions.Get(2296));
    }

    [Fact]
    public async Task A_broken_definition_file_fails_the_reload_and_keeps_the_definitions_it_had()
    {
        Offer(("items.json", ContentFile("items.json")));
        await Library.ReloadDataAsync();
        var before = Library.Definitions;

        // The archive is sound and is fetched normally, but the JSON inside stops after a property
        // name, so the failure comes while parsing.
        Offer(("broken.json", Zips.Text("{ \"objects\": [ { \"class\": \"item\", \"Type\": ")));
        // ThrowsAny also accepts types derived from JsonException, which the parser may throw.
        await Assert.ThrowsAnyAsync<System.Text.Json.JsonException>(Library.ReloadDataAsync);

        // The same reference shows that new definitions are published only after the reading has
        // succeeded.
        Assert.Same(before, Library.Definitions);
    }
}
