using System.Diagnostics;
using System.Text.Json;
using Brindlecraft.Common.Model;
using Quarn.Api.Model;
using Quarn.Api.Model.Data;
using Quarn.Api.Model.Hello;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Services;
using Quarn.Client.Core.Settings;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core.WebService;

/// <summary>
/// The client's one door to the web service: it keeps the service's address, owns the process's one
/// <see cref="QuarnApiClient"/> (stamped with the device id and the stored token each time it is handed out),
/// paces calls with a short random delay, says hello and brings the data files on the device up to date.
/// Calls start on the engine's main thread; a data sync does its work off it, and one runs at a time. Inside the game's own namespaces
/// the name Api first meets the web-service records' namespace: write WebService.Api there.
/// </summary>
public static class Api
{
    private const string WorkingFolderName = ".working";

    private static WebServiceState State => ClientContext.Current.WebService;

    /// <summary>Paces the calls: the current context's delay source.</summary>
    public static IDelaySource DelaySource => State.Delays;

    /// <summary>How far the running data sync has got; <see cref="SyncProgress.Idle"/> when none runs.</summary>
    public static SyncProgress Progress => State.Progress;

    /// <summary>The delay source that does not wait.</summary>
    public static IDelaySource NoDelay => RandomDelays.None;

    /// <summary>The base address (see <see cref="WebServiceState.Url"/>).</summary>
    public static string Url => State.Url;

    public static void ClearClient() => State.ClearClient();

    /// <summary>How many times one start-up may follow a service's redirect before it gives up.</summary>
    public const int MaxRedirects = 2;

    /// <summary>
    /// Whether a redirect may be followed: an absolute https address, or http to this machine, without user
    /// information. Anything else could hand the device id and the token to a host nobody chose.
    /// </summary>
    public static bool IsAcceptableRedirect(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.UserInfo.Length > 0)
        {
            return false;
        }
        return uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
    }

    /// <summary>
    /// Follows a testing build's redirect for this session only (the stored address is kept); false, with nothing
    /// changed, when the address is not acceptable.
    /// </summary>
    public static bool Redirect(string? url)
    {
        if (!IsAcceptableRedirect(url))
        {
            ClientServices.Log.Error("The web service asked to move to an address that is refused: " + (url ?? "(none)"));
            return false;
        }
        State.UseForSession(url!);
        ClientServices.Log.Info("Api Url for this session: " + url);
        return true;
    }

    /// <summary>The process's client, with the device id and the current token copied in on every call.</summary>
    public static QuarnApiClient GetClient()
    {
        var state = State;
        var client = state.Client ??= CreateClient();
        client.ClientId = Prefs.ClientId;
        client.Token = Prefs.Token;
        return client;
    }

    /// <summary>A new client for the current address; request lines go to the log, never tokens or secret bodies.</summary>
    public static QuarnApiClient CreateClient()
    {
        var log = ClientServices.Log;
        return new QuarnApiClient(new ServiceClientOptions(State.Url)
        {
            Logger = log,
            LogTransportErrors = true,
            RemoteCertificateValidationCallback = State.CertificateValidation,
        });
    }

    /// <summary>Waits a uniformly random whole number of milliseconds from 300 to 999, so calls do not come in bursts.</summary>
    public static Task Delay() => DelaySource.Delay(Random.Shared.Next(300, 1000));

    public static async Task<ServiceResponse<HelloResponse>> HelloAsync()
    {
        await Delay();
        var client = GetClient();
        return await client.HelloAsync(new HelloRequest { ClientVersion = ClientServices.App.Version });
    }

    /// <summary>Hello, then a data sync only when the device's data differs from the service's.</summary>
    public static async Task<ServiceResponse> UpdateDataIfOldAsync()
    {
        var hello = await HelloAsync();
        if (!hello.Successful)
        {
            return hello;
        }
        if (hello.Object?.FailReason != null)
        {
            return new ServiceResponse(500);
        }
        if (hello.Object?.Hash is { } hash && hash == Data.Manifest.Hash)
        {
            ClientServices.Log.Info("Game data is up to date.");
            return new ServiceResponse(200);
        }
        return await UpdateDataAsync();
    }

    /// <summary>How many data files are fetched at once.</summary>
    public const int FetchesAtOnce = DataFetches.AtOnce;

    /// <summary>
    /// Brings the device's data files in step with the service: removes what it names, fetches what it lists.
    /// The manifest file is saved after the removals and after each run of stored entries, so it always matches the files
    /// on disk, even when a fetch fails halfway. File-system and archive failures end the task with that failure.
    /// The work runs off the caller's thread (on the main thread each await would wait for the next frame): the
    /// files are fetched a few at once and stored in the order listed, and the caller resumes once, at the end.
    /// </summary>
    public static async Task<ServiceResponse> UpdateDataAsync()
    {
        var state = State;
        if (state.SyncRunning)
        {
            ClientServices.Log.Warning("A data sync is already running; this one was not started.");
            return new ServiceResponse(400);
        }
        state.SyncRunning = true;
        state.Progress = new SyncProgress(true, 0, 0);
        long started = Stopwatch.GetTimestamp();
        try
        {
            // Read here, on the caller's thread, where the preferences and the manifest are kept.
            var client = GetClient();
            List<GetDataResponse> snapshot = [.. Data.GetAllData()];
            var (response, files, fetching) = await Task.Run(() => SyncAsync(state, client, snapshot));
            state.LastSync = new SyncTiming(files, Stopwatch.GetElapsedTime(started), fetching);
            return response;
        }
        finally
        {
            state.SyncRunning = false;
            state.Progress = SyncProgress.Idle;
        }
    }

    private static async Task<(ServiceResponse Response, int Files, TimeSpan Fetching)> SyncAsync(WebServiceState state, QuarnApiClient client, List<GetDataResponse> snapshot)
    {
        await Delay();
        var log = ClientServices.Log;
        log.Info("Updating game data...");
        var sync = await client.DataSyncAsync(new SyncDataRequest { Datas = snapshot });
        if (!sync.Successful)
        {
            return (sync, 0, TimeSpan.Zero);
        }
        var removed = sync.Object?.Removed ?? [];
        var updated = sync.Object?.Updated ?? [];

        // Every fetched key becomes a file name: one that is not a plain name refuses the whole answer before
        // anything on the device changes.
        foreach (var entry in updated)
        {
            if (entry == null || !DataNames.IsPlain(entry.Key) || string.Equals(entry.Key, Data.ManifestFileName, StringComparison.OrdinalIgnoreCase))
            {
                log.Error($"The data sync answer names a file that cannot be stored: '{DataNames.Printable(entry?.Key)}'. Nothing was changed.");
                return (new ServiceResponse(400), 0, TimeSpan.Zero);
            }
        }

        bool removedAny = false;
        foreach (int index in removed)
        {
            if (index < 0 || index >= snapshot.Count)
            {
                continue;
            }
            string key = snapshot[index].Key!;
            log.Info("Removing data file: " + key);
            Data.Delete(key);
            removedAny = true;
        }
        if (removedAny && updated.Count > 0)
        {
            // The removed files are gone: the manifest must stop naming them before anything else can fail.
            await Data.SaveManifestAsync();
        }

        state.Progress = new SyncProgress(true, 0, updated.Count);
        if (updated.Count == 0)
        {
            await Data.SaveManifestAsync();
            return (new ServiceResponse(200), 0, TimeSpan.Zero);
        }
        string working = Path.Combine(Data.ApplicationDataFolder, WorkingFolderName);
        Directory.CreateDirectory(working);
        long started = Stopwatch.GetTimestamp();
        var response = await DataFetches.FetchAndStoreAsync(client, updated, working,
            done => state.Progress = new SyncProgress(true, done, updated.Count));
        return (response, updated.Count, Stopwatch.GetElapsedTime(started));
    }

    /// <summary>Copies a fetched body into a working archive, refusing one larger than an archive may be.</summary>
    internal static async Task CopyBoundedAsync(Stream body, string archivePath)
    {
        if (File.Exists(archivePath))
        {
            File.Delete(archivePath);
        }
        long limit = Data.MaxArchiveBytes;
        await using var output = new FileStream(archivePath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true);
        byte[] buffer = new byte[81920];
        long total = 0;
        while (true)
        {
            int read = await body.ReadAsync(buffer);
            if (read == 0)
            {
                return;
            }
            total += read;
            if (total > limit)
            {
                throw new InvalidDataException($"it is larger than {limit} bytes");
            }
            await output.WriteAsync(buffer.AsMemory(0, read));
        }
    }

    /// <summary>The "error" text of a failed fetch's body, read no further than a small bound; none when it has no such text.</summary>
    internal static async Task<string?> ReadErrorAsync(Stream? body)
    {
        if (body == null)
        {
            return null;
        }
        byte[] buffer = new byte[16 << 10];
        int length = 0;
        try
        {
            int read;
            while (length < buffer.Length && (read = await body.ReadAsync(buffer.AsMemory(length))) > 0)
            {
                length += read;
            }
            using var document = JsonDocument.Parse(buffer.AsMemory(0, length));
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                foreach (var member in document.RootElement.EnumerateObject())
                {
                    if (string.Equals(member.Name, "error", StringComparison.OrdinalIgnoreCase) && member.Value.ValueKind == JsonValueKind.String)
                    {
                        return member.Value.GetString();
                    }
                }
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or IOException or HttpRequestException or OperationCanceledException)
        {
            return null;
        }
    }

    internal static void DeleteFolder(string path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }

}

/// <summary>
/// A data sync's progress: whether one runs, and how many of the files the service listed are written. The total
/// is 0 until the service has answered which files to fetch.
/// </summary>
public readonly record struct SyncProgress(bool Running, int Done, int Total)
{
    public static SyncProgress Idle => default;

    /// <summary>The share written, 0 to 1; 0 while the total is not known.</summary>
    public float Fraction => Total <= 0 ? 0f : Math.Clamp(Done / (float)Total, 0f, 1f);
}
