using Brindlecraft.Common.Model;
using Quarn.Client.Core;
using Quarn.Client.Core.Loading;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Scenes;

/// <summary>
/// Brings the downloaded game data up to date once the loader has chosen the web service: hello, then a sync when
/// the service's data differs. Stands in for the data-sync menu until the front end has one.
/// </summary>
public sealed class StartupSync : Behavior, ILoadable
{
    /// <summary>The running hello and sync, once started.</summary>
    public Task<ServiceResponse>? Sync { get; private set; }

    /// <inheritdoc />
    public void Load() => Sync ??= RunAsync();

    private static async Task<ServiceResponse> RunAsync()
    {
        try
        {
            ServiceResponse response = await Core.WebService.Api.UpdateDataIfOldAsync().ConfigureAwait(false);
            if (response.Successful)
            {
                ClientServices.Log.Info("Start-up data sync finished.");
            }
            else
            {
                ClientServices.Log.Warning("Start-up data sync failed with status " + response.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
            }
            return response;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpRequestException or InvalidDataException)
        {
            ClientServices.Log.Warning("Start-up data sync failed: " + e.Message);
            return new ServiceResponse(0);
        }
    }
}
