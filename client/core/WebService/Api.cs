using System.IO.Compression;
using System.Text.Json;
using Brindlecraft.Common.Model;
using Quarn.Api.Model;
using Quarn.Api.Model.Data;
using Quarn.Api.Model.Hello;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Settings;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core.WebService;

/// <summary>
/// The client's one door to the web service: it keeps the service's address, owns the process's one
/// <see cref="QuarnApiClient"/> (stamped with the device id and the stored token each time it is handed out),
/// paces calls with a short random delay, says hello and brings the data files on the device up to date.
/// Everything runs on the engine's main thread; one data sync runs at a time. Inside the game's own namespaces
/// the name Api first meets the web-service records' namespace: write WebService.Api there.
/// </summary>
public static class Api
{
    private const string WorkingFolderName = ".working";

    private static string _url = "";
    private static QuarnApiClient? _client;
    private static bool s_syncRunning;

    /// <summary>Waits the given number of milliseconds; tests and the local service put a no-wait here.</summary>
    public static Func<int, Task> DelaySource { get; set; } = Wait;

    /// <summary>How far the running data sync has got; <see cref="SyncProgress.Idle"/> when none runs.</summary>
    public static SyncProgress Progress { get; private set; } = SyncProgress.Idle;

    /// <summary>The delay source that does not wait.</summary>
    public static Func<int, Task> NoDelay { get; } = static _ => Task.CompletedTask;

    /// <summary>The base address; writing it stores it in the preferences and drops the client built for the old one.</summary>
    public static string Url
    {
        get => _url;
        set
        {
            Prefs.ApiUrl = value;
            ClearClient();
            _url = value;
        }
    }

    public static void ClearClient()
    {
        _client?.Dispose();
        _client = null;
    }

    /// <summary>The process's client, with the device id and the current token copied in on every call.</summary>
    public static QuarnApiClient GetClient()
    {
        _client ??= CreateClient();
        _client.ClientId = Prefs.ClientId;
        _client.Token = Prefs.Token;
        return _client;
    }

    /// <summary>A new client for the current address; request lines go to the log, never tokens or secret bodies.</summary>
    public static QuarnApiClient CreateClient()
    {
        var log = ClientServices.Log;
        return new QuarnApiClient(new ServiceClientOptions(_url) { LogFunc = log.Info, LogTransportErrors = true });
    }

    /// <summary>Waits a uniformly random whole number of milliseconds from 300 to 999, so calls do not come in bursts.</summary>
    public static Task Delay() => DelaySource(Random.Shared.Next(300, 1000));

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

    /// <summary>
    /// Brings the device's data files in step with the service: removes what it names, fetches what it lists.
    /// The manifest file is saved after the removals and after each fetched entry, so it always matches the files
    /// on disk, even when a fetch fails halfway. File-system and archive failures end the task with that failure.
    /// </summary>
    public static async Task<ServiceResponse> UpdateDataAsync()
    {
        if (s_syncRunning)
        {
            ClientServices.Log.Warning("A data sync is already running; this one was not started.");
            return new ServiceResponse(400);
        }
        s_syncRunning = true;
        Progress = new SyncProgress(true, 0, 0);
        try
        {
            return await SyncAsync();
        }
        finally
        {
            s_syncRunning = false;
            Progress = SyncProgress.Idle;
        }
    }

    private static async Task<ServiceResponse> SyncAsync()
    {
        await Delay();
        var client = GetClient();
        List<GetDataResponse> snapshot = [.. Data.GetAllData()];
        var log = ClientServices.Log;
        log.Info("Updating game data...");
        var sync = await client.DataSyncAsync(new SyncDataRequest { Datas = snapshot });
        if (!sync.Successful)
        {
            return sync;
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
                return new ServiceResponse(400);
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

        Progress = new SyncProgress(true, 0, updated.Count);
        string working = Path.Combine(Data.ApplicationDataFolder, WorkingFolderName);
        Directory.CreateDirectory(working);
        string archivePath = Path.Combine(working, "compressed.zip");
        string unpackPath = Path.Combine(working, "out");
        foreach (var entry in updated)
        {
            string key = entry.Key!;
            log.Info("Fetching data file: " + key);
            var fetch = await client.DataFetchAsync(key);
            try
            {
                await using (var body = fetch.Object)
                {
                    if (!fetch.Successful)
                    {
                        return new ServiceResponse(fetch.StatusCode, fetch.Error ?? await ReadErrorAsync(body));
                    }
                    if (body == null)
                    {
                        throw new InvalidDataException("the service sent no body");
                    }
                    await CopyBoundedAsync(body, archivePath);
                }
                DeleteFolder(unpackPath);
                using (var archive = ZipFile.OpenRead(archivePath))
                {
                    await SafeArchive.ExtractTreeAsync(archive, unpackPath, Data.MaxArchiveBytes, Data.MaxArchiveEntries);
                }
                string file = Path.Combine(unpackPath, key);
                if (!File.Exists(file))
                {
                    throw new FileNotFoundException($"the fetched archive of '{DataNames.Printable(key)}' holds no file of that name", key);
                }
                byte[] bytes = await File.ReadAllBytesAsync(file);
                await Data.WriteAsync(entry, bytes);
            }
            catch (InvalidDataException e)
            {
                log.Error($"The fetched data file '{DataNames.Printable(key)}' was refused: {e.Message}");
                throw;
            }
            finally
            {
                DeleteFolder(unpackPath);
            }
            // After each entry, so a sync that stops later leaves a manifest that matches the files on disk.
            await Data.SaveManifestAsync();
            Progress = Progress with { Done = Progress.Done + 1 };
        }
        if (updated.Count == 0)
        {
            await Data.SaveManifestAsync();
        }
        return new ServiceResponse(200);
    }

    /// <summary>Copies a fetched body into the working archive, refusing one larger than an archive may be.</summary>
    private static async Task CopyBoundedAsync(Stream body, string archivePath)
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
    private static async Task<string?> ReadErrorAsync(Stream? body)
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

    private static void DeleteFolder(string path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }

    private static Task Wait(int milliseconds) => Task.Delay(milliseconds);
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
