using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.Pools;
using Quarn.Client.Ui.Frame;
using Quarn.Client.WorldView.Seams;

namespace Quarn.Client.WorldGlue;

/// <summary>The client core's data files, libraries, object pools and background materials.</summary>
public sealed class CoreWorldAssets : IWorldAssets
{
    public static CoreWorldAssets Instance { get; } = new();

    public Task UpdateDataAsync() => Core.WebService.Api.UpdateDataAsync();

    public Task ReloadDataAsync() => Library.ReloadDataAsync();

    public Task LoadLibrariesAsync() => Library.LoadAsync(Data.Manifest.Hash);

    public void SetPoolConfiguration(string mapName) => GameObjectPoolingManager.SetConfigurationOverride(mapName);

    public void SetBackground(string key) => MaterialFactory.SetBackground(key);

    public void WorldEntered() => EntryCollection.Collect();
}

/// <summary>The front end's pooled loading cover; none is shown while no cover template is registered.</summary>
public sealed class FrameWorldLoading : IWorldLoading
{
    public static FrameWorldLoading Instance { get; } = new();

    public bool Show(Task task, string text)
    {
        if (Loading.Show() is not { } frame)
        {
            return false;
        }
        frame.SetTask(task).SetText(text);
        return true;
    }
}
