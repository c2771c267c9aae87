using System.Collections.Concurrent;
using Brindlecraft.Common.Model;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Settings;
using Quarn.Client.Service;
using Quarn.DevService.Web;
using Quarn.Engine.Platform;
using Quarn.Testing;

namespace Quarn.Client.Tests.Service;

/// <summary>
/// Tests that run the client's whole scenes on the shipped content, start the local service or count a scene's
/// allocations over many frames run alone: beside each other they load the machine until frames, time-outs and
/// allocation counts stop being about one scene.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClientCoreStatics
{
    public const string Name = "client core statics";
}

/// <summary>The client's start-up data sync, run by the client core against the service the client starts itself.</summary>
[Collection(ClientCoreStatics.Name)]
public sealed class LocalStartupSyncTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quarn-startup-sync-").FullName;
    private readonly RecordingLog _log = new();

    public LocalStartupSyncTests()
    {
        OwnContext.Get().Log = _log;
        OwnContext.Get().App = new AppInfo("QuarnStartupTests", "0.1.0");
        OwnContext.Get().Data.ApplicationDataFolder = Path.Combine(_root, "app");
        OwnContext.Get().Prefs.Store = new Preferences(Path.Combine(_root, "config", "preferences.json"), _log);
        Core.WebService.Api.ClearClient();
        OwnContext.Get().WebService.Delays = Quarn.Client.Core.WebService.Api.NoDelay;
    }

    [Fact]
    public async Task Hello_and_the_data_sync_download_the_content_set_and_a_second_start_finds_it_up_to_date()
    {
        await using WebServiceChoice service = await WebServiceChoice.ResolveAsync(null, Path.Combine(_root, "service"), _log);
        OwnContext.Get().WebService.Url = service.BaseUrl;

        ServiceResponse first = await Core.WebService.Api.UpdateDataIfOldAsync();

        Assert.True(first.Successful, first.StatusCode + " " + first.Error);
        string[] served = [.. Directory.EnumerateFiles(LocalServiceOptions.BundledDataFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
        Assert.NotEmpty(served);
        foreach (string key in served)
        {
            Assert.True(File.Exists(Data.GetFilePath(key)), key + " was not downloaded");
            Assert.Equal(File.ReadAllBytes(Path.Combine(LocalServiceOptions.BundledDataFolder, key)), File.ReadAllBytes(Data.GetFilePath(key)));
        }

        Assert.Contains(_log.Lines, l => l.Contains("Fetching data file: ", StringComparison.Ordinal));
        // As at a new start: the manifest is read again from the file the first sync saved.
        OwnContext.Get().Data.ApplicationDataFolder = Path.Combine(_root, "app");
        ServiceResponse second = await Core.WebService.Api.UpdateDataIfOldAsync();
        Assert.True(second.Successful);
        Assert.Contains(_log.Lines, l => l.Contains("Game data is up to date.", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        Core.WebService.Api.ClearClient();
        Directory.Delete(_root, recursive: true);
    }
}
