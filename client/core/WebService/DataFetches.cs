using System.IO.Compression;
using Brindlecraft.Common.Model;
using Quarn.Api.Model;
using Quarn.Api.Model.Data;
using Quarn.Client.Core.DataStore;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core.WebService;

/// <summary>
/// Fetches a data sync's files a few at once, each unpacked in a working folder of its own, and stores them one by
/// one in the order the service listed them. The first entry that fails ends the sync as it would have ended had the
/// files come one after another: the entries before it are stored, it and those after it are not, and the later
/// fetches are not started. Nothing half-fetched reaches the store.
/// </summary>
internal static class DataFetches
{
    /// <summary>Enough to hide the round trips without crowding the service.</summary>
    public const int AtOnce = 4;

    private sealed record Fetched(byte[]? Bytes, ServiceResponse? Failure);

    private sealed class Run(QuarnApiClient client, string working) : IDisposable
    {
        public readonly SemaphoreSlim Gate = new(AtOnce);
        public readonly QuarnApiClient Client = client;
        public readonly string Working = working;

        // The index of the first entry known to have failed: entries after it are not fetched.
        public int FirstFailure = int.MaxValue;

        public void Failed(int index)
        {
            int seen = Volatile.Read(ref FirstFailure);
            while (index < seen)
            {
                int now = Interlocked.CompareExchange(ref FirstFailure, index, seen);
                if (now == seen)
                {
                    return;
                }
                seen = now;
            }
        }

        public void Dispose() => Gate.Dispose();
    }

    private static readonly Task<Fetched?> s_stored = Task.FromResult<Fetched?>(null);

    /// <summary>Fetches and stores <paramref name="updated"/>; <paramref name="stored"/> hears the count after each entry stored.</summary>
    public static async Task<ServiceResponse> FetchAndStoreAsync(QuarnApiClient client, IReadOnlyList<GetDataResponse> updated, string working, Action<int> stored)
    {
        using var run = new Run(client, working);
        var fetches = new Task<Fetched?>[updated.Count];
        for (int k = 0; k < updated.Count; k++)
        {
            fetches[k] = FetchOneAsync(run, updated[k].Key!, k);
        }
        int saved = 0;
        int i = 0;
        try
        {
            for (; i < fetches.Length; i++)
            {
                // Entries at or before the first failure are never skipped, so this one has a result.
                var fetched = (await fetches[i])!;
                if (fetched.Failure != null)
                {
                    return fetched.Failure;
                }
                await Data.WriteAsync(updated[i], fetched.Bytes!);
                // Stored: its bytes need not wait in memory for the rest of the sync.
                fetches[i] = s_stored;
                // The manifest is saved once for each run of entries already fetched when they are stored: a
                // stored file waits no longer than that to be listed, and storing keeps up with fetching.
                bool more = i + 1 < fetches.Length && fetches[i + 1].IsCompletedSuccessfully && fetches[i + 1].Result?.Failure == null;
                if (!more)
                {
                    await Data.SaveManifestAsync();
                    saved = i + 1;
                    stored(saved);
                }
            }
            return new ServiceResponse(200);
        }
        catch
        {
            run.Failed(i);
            throw;
        }
        finally
        {
            if (saved < i)
            {
                // A failure after entries stored since the last save: they are listed before the sync ends.
                await Data.SaveManifestAsync();
                stored(i);
            }
            // Fetches still under way clean their own working folders: the sync ends after them, with the first failure.
            await Task.WhenAll(fetches).ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }

    /// <summary>One entry's bytes, its failure, or null when an earlier entry failed first and it was not fetched.</summary>
    private static async Task<Fetched?> FetchOneAsync(Run run, string key, int index)
    {
        await run.Gate.WaitAsync().ConfigureAwait(false);
        string archivePath = Path.Combine(run.Working, $"fetch-{index}.zip");
        string unpackPath = Path.Combine(run.Working, $"out-{index}");
        try
        {
            if (index > Volatile.Read(ref run.FirstFailure))
            {
                return null;
            }
            var fetched = await FetchAsync(run.Client, key, archivePath, unpackPath).ConfigureAwait(false);
            if (fetched.Failure != null)
            {
                run.Failed(index);
            }
            return fetched;
        }
        catch
        {
            run.Failed(index);
            throw;
        }
        finally
        {
            try
            {
                File.Delete(archivePath);
                Api.DeleteFolder(unpackPath);
            }
            finally
            {
                run.Gate.Release();
            }
        }
    }

    private static async Task<Fetched> FetchAsync(QuarnApiClient client, string key, string archivePath, string unpackPath)
    {
        ClientServices.Log.Info("Fetching data file: " + key);
        var fetch = await client.DataFetchAsync(key).ConfigureAwait(false);
        try
        {
            await using (var body = fetch.Object)
            {
                if (!fetch.Successful)
                {
                    return new Fetched(null, new ServiceResponse(fetch.StatusCode, fetch.Error ?? await Api.ReadErrorAsync(body).ConfigureAwait(false)));
                }
                if (body == null)
                {
                    throw new InvalidDataException("the service sent no body");
                }
                await Api.CopyBoundedAsync(body, archivePath).ConfigureAwait(false);
            }
            Api.DeleteFolder(unpackPath);
            using (var archive = ZipFile.OpenRead(archivePath))
            {
                await SafeArchive.ExtractTreeAsync(archive, unpackPath, Data.MaxArchiveBytes, Data.MaxArchiveEntries).ConfigureAwait(false);
            }
            string file = Path.Combine(unpackPath, key);
            if (!File.Exists(file))
            {
                throw new FileNotFoundException($"the fetched archive of '{DataNames.Printable(key)}' holds no file of that name", key);
            }
            return new Fetched(await File.ReadAllBytesAsync(file).ConfigureAwait(false), null);
        }
        catch (InvalidDataException e)
        {
            ClientServices.Log.Error($"The fetched data file '{DataNames.Printable(key)}' was refused: {e.Message}");
            throw;
        }
    }
}
