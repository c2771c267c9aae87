/*
 * Tests the client's web calls and its data update against a test service that records requests
 * and serves chosen answers. An update first says hello and compares hashes. If they differ, it
 * sends the held keys and versions, gets back indexes to remove and entries to fetch, then stores
 * the fetched files and rewrites the manifest. The tests set the service's answers, call Api, and
 * then compare the result, the requests, the manifest in memory and the files on disk. Hold
 * prepares local data, Serve prepares a fetch, and AssertManifestFileMatchesDisk checks that
 * manifest and disk agree.
 */
using Quarn.Api.Model.Data;
using Quarn.Api.Model.Enums;
using Quarn.Api.Model.Hello;
using Quarn.Api.Model.Token;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.Settings;

namespace Quarn.Client.Core.WebService;

public sealed class ApiTests : CoreTestBase, IAsyncLifetime
{
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    private DataWebService _service = null!;

    public async Task InitializeAsync()
    {
        _service = await DataWebService.StartAsync();
        // The address is known only once the service has started, so it is written here and not in
        // a constructor.
        ClientContext.Current.WebService.Url = _service.BaseUrl;
    }

    public async Task DisposeAsync() => await _service.DisposeAsync();

    private static GetDataResponse Pair(string key, string version) => new() { Key = key, Version = version };

    /// <summary>What the service sends for a fetch: an archive holding the file under its key.</summary>
    private void Serve(string key, byte[] content) => _service.Files[key] = Zips.Make((key, content));

    /// <summary>
    /// Stores entries as if an earlier sync had left them. Each file's content is its own key, so a
    /// test can tell later whether a file was replaced. The manifest is saved once, after all the
    /// writes.
    /// </summary>
    private async Task Hold(params (string Key, string Version)[] entries)
    {
        foreach (var (key, version) in entries)
        {
            await Data.WriteAsync(Pair(key, version), Zips.Text(key));
        }
        await Data.SaveManifestAsync();
    }

    /// <summary>Every file the manifest file lists exists, and the file agrees with the manifest in memory.</summary>
    private static void AssertManifestFileMatchesDisk()
    {
        var onDisk = DataManifest.Read(File.OpenRead(Data.ManifestFilePath));
        Assert.Equal(Data.Manifest.Bundles.Keys.Order(), onDisk.Bundles.Keys.Order());
        foreach (var entry in onDisk.Bundles.Values)
        {
            // Equal key sets alone would miss an entry that was updated in memory but not saved.
            Assert.Equal(Data.Manifest.Bundles[entry.Key].Version, entry.Version);
            Assert.All(entry.Files, static f => Assert.True(File.Exists(Data.GetFilePath(f)), f + " is listed but missing"));
        }
    }

    [Fact]
    public async Task Delay_waits_a_whole_number_of_milliseconds_from_300_to_999()
    {
        var delays = new RecordingDelays();
        // Takes the place of the real waiting, so the 400 delays are recorded.
        Context.WebService.Delays = delays;
        var waits = delays.Waits;
        for (int i = 0; i < 400; i++)
        {
            await Api.Delay();
        }
        Assert.All(waits, static ms => Assert.InRange(ms, 300, 999));
        // There are 700 possible values, and 400 draws give about 300 different ones, so the limit
        // of 100 leaves a wide margin.
        Assert.True(waits.Distinct().Count() > 100, "the delay is random, not fixed");

        waits.Clear();
        await Api.HelloAsync();
        // Each call to the service goes through exactly one delay.
        Assert.Single(waits);
    }

    [Fact]
    public async Task Hello_sends_the_client_version()
    {
        var hello = await Api.HelloAsync();
        Assert.Equal(200, hello.StatusCode);
        var request = Assert.Single(_service.Requests);
        Assert.Equal("POST /v1/hello", request.Method + " " + request.Path);
        Assert.Contains("\"1.2.3\"", request.Body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_fail_reason_gives_500_and_leaves_the_data_alone()
    {
        // The answer itself succeeds and carries a hash, but the reason wins: the result is 500
        // without an error text, and no sync follows.
        _service.Hello = new HelloResponse { Hash = 1, FailReason = HelloFailReason.Maintenance };
        var result = await Api.UpdateDataIfOldAsync();
        Assert.Equal((500, null), (result.StatusCode, result.Error));
        Assert.Equal(["POST /v1/hello"], _service.Paths);
    }

    [Fact]
    public async Task A_failed_hello_is_returned_as_it_came()
    {
        // A failed transport keeps its own status, here 503, unlike the fail reason above, which
        // becomes 500.
        _service.HelloStatus = 503;
        var result = await Api.UpdateDataIfOldAsync();
        Assert.Equal(503, result.StatusCode);
        Assert.Equal(["POST /v1/hello"], _service.Paths);
    }

    [Fact]
    public async Task Equal_hashes_give_200_and_no_sync()
    {
        // The versions 40 and 2 add up to the manifest hash 42 that the service reports below.
        await Hold(("a", "40"), ("b", "2"));
        _service.Hello = new HelloResponse { Hash = 42 };
        var result = await Api.UpdateDataIfOldAsync();
        Assert.Equal(200, result.StatusCode);
        Assert.Equal(["POST /v1/hello"], _service.Paths);
        Assert.Contains(Log.Entries, static e => e.Message == "Game data is up to date.");
    }

    /// <summary>
    /// No hash at all counts as different, just like 41 against the local 42.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(41L)]
    public async Task A_missing_or_other_hash_leads_to_a_sync(long? hash)
    {
        await Hold(("a", "40"), ("b", "2"));
        _service.Hello = new HelloResponse { Hash = hash };
        var result = await Api.UpdateDataIfOldAsync();
        Assert.Equal(200, result.StatusCode);
        Assert.Equal(["POST /v1/hello", "POST /v1/data/sync"], _service.Paths);
        // The order of this list is part of the protocol, because the service names the files to
        // remove by their index in it.
        Assert.Equal([("a", "40"), ("b", "2")], _service.LastSyncRequest!.Datas!.Select(static d => (d.Key!, d.Version!)));
    }

    [Fact]
    public async Task Removed_indexes_outside_the_list_are_skipped()
    {
        await Hold(("a", "1"), ("b", "2"), ("c", "3"));
        // Three entries have the indexes 0 to 2, so -1 and 3 are skipped and only 1, which is "b",
        // is removed.
        _service.Sync = new SyncDataResponse { Removed = [-1, 3, 1], Updated = [] };
        var result = await Api.UpdateDataAsync();
        Assert.Equal(200, result.StatusCode);
        Assert.Equal(["a", "c"], Data.Manifest.Bundles.Keys);
        Assert.False(File.Exists(Data.GetFilePath("b")));
        Assert.True(File.Exists(Data.GetFilePath("a")) && File.Exists(Data.GetFilePath("c")));
        AssertManifestFileMatchesDisk();
    }

    [Fact]
    public async Task Empty_lists_still_rewrite_the_manifest()
    {
        await Hold(("a", "1"));
        // Deleted first, so that its presence afterwards proves it was written even though nothing
        // changed.
        File.Delete(Data.ManifestFilePath);
        var result = await Api.UpdateDataAsync();
        Assert.Equal(200, result.StatusCode);
        Assert.True(File.Exists(Data.ManifestFilePath));
        AssertManifestFileMatchesDisk();
    }

    [Fact]
    public async Task Updated_entries_are_fetched_and_stored_in_the_order_listed()
    {
        await Hold(("old.json", "1"));
        Serve("defs.json", Zips.Text("{\"defs\":1}"));
        // The fetched archive holds another archive under the key. That inner one is unpacked, and
        // its files are read under the key plus their own name, as in "Art.BUNDLE.zip.hero.png"
        // below.
        Serve("Art.BUNDLE.zip", Zips.Make(("hero.png", [7]), ("sub/tiles.png", [8])));
        _service.Sync = new SyncDataResponse
        {
            Removed = [0],
            Updated = [Pair("defs.json", "10"), Pair("Art.BUNDLE.zip", Zips15() + "1" + Zips15() + "2")],
        };

        var result = await Api.UpdateDataAsync();

        Assert.Equal(200, result.StatusCode);
        Assert.Equal("POST /v1/data/sync", _service.Paths.First());
        // Fetches run side by side and may arrive in any order, so they are sorted before
        // comparing. The manifest order checked next is fixed by the service's list.
        Assert.Equal(["GET /v1/data/fetch/Art.BUNDLE.zip", "GET /v1/data/fetch/defs.json"], _service.Paths.Skip(1).Order(StringComparer.Ordinal));
        Assert.Equal(["defs.json", "Art.BUNDLE.zip"], Data.Manifest.Bundles.Keys);
        // The hash adds 10 for the first entry and 1 + 2 for the second, whose 32-digit version
        // counts as two halves of 16 digits.
        Assert.Equal(13, Data.Manifest.Hash);
        Assert.Equal([7], await Data.ReadAsync("Art.BUNDLE.zip.hero.png"));
        Assert.Equal("{\"defs\":1}", System.Text.Encoding.UTF8.GetString(await Data.ReadAsync("defs.json")));
        Assert.False(File.Exists(Data.GetFilePath("old.json")));
        // The folder used while unpacking must be empty again after a sync.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(Data.ApplicationDataFolder, ".working")));
        AssertManifestFileMatchesDisk();
        Assert.Contains(Log.Entries, static e => e.Message == "Removing data file: old.json");
        Assert.Contains(Log.Entries, static e => e.Message == "Fetching data file: defs.json");
        Assert.Equal(2, Context.WebService.LastSync?.Files);
    }

    /// <summary>
    /// Fifteen zeros, so that one more digit makes a half of sixteen.
    /// </summary>
    private static string Zips15() => new('0', 15);

    [Fact]
    public async Task The_progress_counts_the_stored_files_of_those_listed_and_is_idle_after_success_and_failure()
    {
        var keys = Enumerable.Range(0, 9).Select(static i => $"f{i}.json").ToArray();
        foreach (string key in keys)
        {
            Serve(key, Zips.Text(key));
        }
        _service.Sync = new SyncDataResponse { Removed = [], Updated = [.. keys.Select(static k => Pair(k, "1"))] };
        // Requests can arrive at the same time, so the samples go into a concurrent queue. Each is
        // taken when the service receives the request, while the sync is still waiting for the
        // answer.
        var seen = new System.Collections.Concurrent.ConcurrentQueue<(string, SyncProgress)>();
        _service.Received = request => seen.Enqueue((request, Context.WebService.Progress));

        Assert.Equal(SyncProgress.Idle, Api.Progress);
        Assert.Equal(200, (await Api.UpdateDataAsync()).StatusCode);

        var order = seen.ToArray();
        // The sync is already running here, but the total stays 0 until the service has answered
        // with its list.
        Assert.Equal(("POST /v1/data/sync", new SyncProgress(true, 0, 0)), order[0]);
        Assert.Equal(keys.Length, order.Length - 1);
        // While fetches run the total is known and the count only grows; a file is counted once stored, so the
        // count at a fetch is below the number of fetches asked for before it.
        for (int i = 1; i < order.Length; i++)
        {
            var progress = order[i].Item2;
            Assert.True(progress.Running);
            Assert.Equal(keys.Length, progress.Total);
            // At the first fetch, i = 1, the range is 0 to 0: nothing can be stored yet. After
            // that the count may not fall below the previous sample.
            Assert.InRange(progress.Done, order[i - 1].Item2.Done, i - 1);
        }
        Assert.Equal(SyncProgress.Idle, Api.Progress);
        Assert.Equal(2 / 3f, new SyncProgress(true, 2, 3).Fraction);
        // A total of 0 gives 0 rather than the NaN of 0 / 0.
        Assert.Equal(0f, new SyncProgress(true, 0, 0).Fraction);

        // A failed fetch must also return the progress to idle, or a display would show a sync
        // that never ends.
        _service.FailingFetches["b.json"] = 503;
        _service.Sync = new SyncDataResponse { Removed = [], Updated = [Pair("b.json", "4")] };
        Assert.Equal(503, (await Api.UpdateDataAsync()).StatusCode);
        Assert.Equal(SyncProgress.Idle, Api.Progress);
    }

    [Fact]
    public async Task A_failed_second_fetch_keeps_the_first_and_the_manifest_file_matches_the_disk()
    {
        // "gone.json" has index 0 and is the one to remove; "third.json" is held in version 3 with
        // its key as content.
        await Hold(("gone.json", "1"), ("third.json", "3"));
        Serve("first.json", Zips.Text("one"));
        Serve("third.json", Zips.Text("three, new"));
        _service.FailingFetches["second.json"] = 503;
        _service.Sync = new SyncDataResponse
        {
            Removed = [0],
            Updated = [Pair("first.json", "11"), Pair("second.json", "12"), Pair("third.json", "13")],
        };
        // The first answer comes after the failure, so the failure is known before anything is stored.
        using var secondAsked = new ManualResetEventSlim();
        _service.Received = request =>
        {
            if (request.EndsWith("second.json", StringComparison.Ordinal))
            {
                secondAsked.Set();
            }
            else if (request.EndsWith("first.json", StringComparison.Ordinal))
            {
                // Holds back the first answer until the second file has been asked for. The time
                // limit keeps the test from hanging if that request never comes.
                secondAsked.Wait(TimeSpan.FromSeconds(5));
            }
        };

        var result = await Api.UpdateDataAsync();

        Assert.True(secondAsked.IsSet);
        // Status and error text are those of the failed fetch, although another fetch succeeded.
        Assert.Equal((503, "fetch failed on purpose"), (result.StatusCode, result.Error));
        Assert.Contains("GET /v1/data/fetch/first.json", _service.Paths);
        Assert.Equal("11", Data.Manifest.Bundles["first.json"].Version);
        Assert.Equal("one", System.Text.Encoding.UTF8.GetString(await Data.ReadAsync("first.json")));
        Assert.False(Data.Manifest.Bundles.ContainsKey("second.json"));
        // An entry after the failure is not stored, even when its fetch had already come back.
        Assert.Equal("3", Data.Manifest.Bundles["third.json"].Version);
        // Still the content written by Hold, not the "three, new" that the service offers.
        Assert.Equal("third.json", System.Text.Encoding.UTF8.GetString(await Data.ReadAsync("third.json")));
        // The removal stands even though the sync as a whole failed.
        Assert.False(Data.Manifest.Bundles.ContainsKey("gone.json"));
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(Data.ApplicationDataFolder, ".working")));
        AssertManifestFileMatchesDisk();

        // The next start reads what is on disk and asks for what is still missing.
        ClientContext.Current.Data.ApplicationDataFolder = Data.ApplicationDataFolder;
        Assert.Equal(["first.json", "third.json"], Data.Manifest.Bundles.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task Fetches_run_a_few_at_once_and_no_more()
    {
        var keys = Enumerable.Range(0, 12).Select(static i => $"f{i}.json").ToArray();
        foreach (string key in keys)
        {
            Serve(key, Zips.Text(key));
        }
        _service.Sync = new SyncDataResponse { Removed = [], Updated = [.. keys.Select(static k => Pair(k, "1"))] };
        // Each fetch is held until as many as may run at once are in, or a bound passes.
        var gate = new object();
        int inFlight = 0, most = 0;
        bool opened = false;
        _service.Received = request =>
        {
            // The sync request itself is not a fetch and must not be counted.
            if (!request.StartsWith("GET", StringComparison.Ordinal))
            {
                return;
            }
            lock (gate)
            {
                inFlight++;
                most = Math.Max(most, inFlight);
                // Once open, the gate stays open. Without that, a last group smaller than the
                // limit would wait for others that never come.
                opened |= inFlight >= Api.FetchesAtOnce;
                Monitor.PulseAll(gate);
                var until = DateTime.UtcNow.AddSeconds(5);
                while (!opened && DateTime.UtcNow < until)
                {
                    // Wait gives up the lock while it sleeps, which lets other fetches enter and
                    // be counted. The short timeout makes the loop look at its deadline again.
                    Monitor.Wait(gate, TimeSpan.FromMilliseconds(50));
                }
                inFlight--;
            }
        };

        Assert.Equal(200, (await Api.UpdateDataAsync()).StatusCode);

        // A lower number would mean the fetches do not fill their limit, a higher one that they
        // exceed it.
        Assert.Equal(Api.FetchesAtOnce, most);
        // The manifest follows the listed order even though the answers may come back in another.
        Assert.Equal(keys, Data.Manifest.Bundles.Keys);
        foreach (string key in keys)
        {
            Assert.Equal(key, System.Text.Encoding.UTF8.GetString(await Data.ReadAsync(key)));
        }
        AssertManifestFileMatchesDisk();
    }

    [Fact]
    public async Task The_caller_s_thread_is_handed_the_result_once()
    {
        var keys = Enumerable.Range(0, 8).Select(static i => $"f{i}.json").ToArray();
        foreach (string key in keys)
        {
            Serve(key, Zips.Text(key));
        }
        _service.Sync = new SyncDataResponse { Removed = [], Updated = [.. keys.Select(static k => Pair(k, "1"))] };
        var main = new CountingContext();
        var previous = SynchronizationContext.Current;
        // Set only around the call, so the sync sees it as its caller's context just as it would
        // see a game's main thread.
        SynchronizationContext.SetSynchronizationContext(main);
        Task<Brindlecraft.Common.Model.ServiceResponse> sync;
        try
        {
            sync = Api.UpdateDataAsync();
        }
        finally
        {
            // Restored before the test awaits anything itself, so that its own continuations are
            // not posted to the counter.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        await main.RunUntilAsync(sync, TimeSpan.FromSeconds(20));

        Assert.Equal(200, (await sync).StatusCode);
        // One post for eight fetches: the steps in between must not go back to the caller's
        // thread. An inner await that captured the context would raise this number.
        Assert.Equal(1, main.Posts);
        Assert.Equal(keys, Data.Manifest.Bundles.Keys);
    }

    /// <summary>A main thread of the test's own: it counts what is posted to it and runs it when pumped.</summary>
    private sealed class CountingContext : SynchronizationContext
    {
        private readonly System.Collections.Concurrent.ConcurrentQueue<(SendOrPostCallback, object?)> _queue = new();

        public int Posts { get; private set; }

        public override void Post(SendOrPostCallback d, object? state)
        {
            // Posts can come from several threads at once, and the increment alone is not atomic.
            lock (_queue)
            {
                Posts++;
            }
            _queue.Enqueue((d, state));
        }

        /// <summary>
        /// Runs posted callbacks on the thread that is pumping until the task ends or the bound
        /// passes. Without this loop the sync could never finish, because its last step waits in
        /// the queue.
        /// </summary>
        public async Task RunUntilAsync(Task task, TimeSpan bound)
        {
            var until = DateTime.UtcNow + bound;
            while (!task.IsCompleted && DateTime.UtcNow < until)
            {
                var previous = Current;
                // Callbacks run with this context as the current one, so anything they await posts
                // here again and is counted too.
                SetSynchronizationContext(this);
                try
                {
                    // Also takes callbacks that were posted while the earlier ones ran.
                    while (_queue.TryDequeue(out var item))
                    {
                        item.Item1(item.Item2);
                    }
                }
                finally
                {
                    SetSynchronizationContext(previous);
                }
                // Gives other threads time to post, and resumes without a captured context so that
                // the loop does not depend on its own queue.
                await Task.Delay(5).ConfigureAwait(false);
            }
            Assert.True(task.IsCompleted, "the sync did not end within its bound");
        }
    }

    [Fact]
    public async Task A_fetched_key_that_is_no_plain_name_changes_nothing()
    {
        await Hold(("a", "1"));
        // One bad key spoils the whole answer: the good entry is not fetched and "a" is not
        // removed, since the keys are checked before anything else is done.
        _service.Sync = new SyncDataResponse { Removed = [0], Updated = [Pair("ok.json", "2"), Pair("../escape", "3")] };
        var result = await Api.UpdateDataAsync();
        Assert.Equal(400, result.StatusCode);
        Assert.Equal(["POST /v1/data/sync"], _service.Paths);
        Assert.Equal(["a"], Data.Manifest.Bundles.Keys);
        Assert.True(File.Exists(Data.GetFilePath("a")));
        Assert.Contains(Errors, static e => e.Contains("../escape", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first archive also holds the expected file, so only its climbing entry can make it fail.
    /// The second cannot be opened, and the third lacks the file named by the key.
    /// </summary>
    public static TheoryData<string, byte[]> HostileFetches() => new()
    {
        { "climbing entry", Zips.Make(("../../outside.txt", [1]), ("bad.json", [1])) },
        { "not an archive", Zips.Text("certainly not a zip") },
        { "no file under the key", Zips.Make(("other.json", [1])) },
    };

    [Theory]
    [MemberData(nameof(HostileFetches))]
    public async Task A_hostile_fetched_archive_fails_the_sync_and_keeps_what_was_there(string why, byte[] body)
    {
        await Hold(("a", "1"));
        // Set directly and not through Serve, which would wrap the bytes in a valid archive.
        _service.Files["bad.json"] = body;
        _service.Sync = new SyncDataResponse { Removed = [], Updated = [Pair("bad.json", "2")] };
        // A bad archive surfaces as an exception, whereas a failed fetch comes back as a response
        // with its status.
        var failure = await Record.ExceptionAsync(Api.UpdateDataAsync);
        Assert.True(failure is InvalidDataException or FileNotFoundException, why + ": " + failure);
        Assert.Equal(["a"], Data.Manifest.Bundles.Keys);
        // Checks the data folder and its working folder, two places where the climbing entry could
        // have landed.
        Assert.False(File.Exists(Path.Combine(Data.ApplicationDataFolder, "outside.txt")));
        Assert.False(File.Exists(Path.Combine(Data.ApplicationDataFolder, ".working", "outside.txt")));
        AssertManifestFileMatchesDisk();
    }

    [Fact]
    public async Task A_fetched_file_over_the_cap_is_refused()
    {
        ClientContext.Current.Data.MaxArchiveBytes = 64 << 10;
        // The cap is 64 * 1024 = 65536 bytes, and this body is one byte longer.
        _service.Files["big.json"] = new byte[(64 << 10) + 1];
        _service.Sync = new SyncDataResponse { Removed = [], Updated = [Pair("big.json", "2")] };
        await Assert.ThrowsAsync<InvalidDataException>(Api.UpdateDataAsync);
        Assert.Empty(Data.Manifest.Bundles);
    }

    [Fact]
    public async Task Writing_the_url_drops_the_old_client_and_the_next_one_calls_the_new_address()
    {
        // Made while the old address is in force, to be compared with the client made after the
        // change.
        var first = Api.GetClient();
        await using var other = await DataWebService.StartAsync();
        ClientContext.Current.WebService.Url = other.BaseUrl;
        // The new address is also written to the preferences.
        Assert.Equal(other.BaseUrl, Prefs.ApiUrl);
        var second = Api.GetClient();
        Assert.NotSame(first, second);
        await Api.HelloAsync();
        Assert.Single(other.Requests);
        Assert.Empty(_service.Requests);

        // Code that kept the old client gets an exception instead of quietly calling the old
        // address; the next check shows that no request went out.
        await Assert.ThrowsAsync<ObjectDisposedException>(() => first.HelloAsync(new HelloRequest()));
        Assert.Empty(_service.Requests);
    }

    /// <summary>
    /// The token is looked up for each request and not fixed when the client is made, so a login or
    /// logout needs no new client. Changing the address, in contrast, replaces it.
    /// </summary>
    [Fact]
    public async Task The_same_client_carries_a_token_changed_between_calls()
    {
        var before = Api.GetClient();
        await before.HelloAsync(new HelloRequest());
        Prefs.SetToken(new CreateTokenResponse { Value = "fresh-token", Expiration = DateTime.UtcNow.AddDays(1) });
        var after = Api.GetClient();
        Assert.Same(before, after);
        await after.HelloAsync(new HelloRequest());
        // The first request went out before any token was set, the second after, both through the
        // same client.
        Assert.Equal([null, "fresh-token"], _service.Requests.Select(static r => r.Token));

        Prefs.ClearToken();
        await Api.GetClient().HelloAsync(new HelloRequest());
        Assert.Null(_service.Requests.Last().Token);
        // The token must not appear in any log entry written during these calls.
        Assert.DoesNotContain(Log.Entries, static e => e.Message.Contains("fresh-token", StringComparison.Ordinal));
    }
}
