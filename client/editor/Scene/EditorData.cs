using Quarn.Engine.Platform;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.WebService;
using Data = Quarn.Client.Core.DataStore.Data;

namespace MapEditor.Scene;

/// <summary>The game data the editor draws with: fetched when the device's copy is old, then the libraries loaded.</summary>
public static class EditorData
{
    /// <summary>Brings the data up to date and loads the libraries for it; a service that cannot be reached fails the task.</summary>
    public static async Task BringUpToDateAsync()
    {
        var update = await Api.UpdateDataIfOldAsync().ConfigureAwait(true);
        if (!update.Successful)
        {
            // Data already on the device still draws the map; without any there is nothing to draw with.
            if (Data.Manifest.Hash == 0)
            {
                throw new InvalidOperationException("The game data could not be fetched (status " + update.StatusCode + ")");
            }
            Quarn.Client.Core.ClientServices.Log.Warning("The game data could not be brought up to date (status " + update.StatusCode + "); the device's copy is used.");
        }
        await Library.LoadAsync(Data.Manifest.Hash).ConfigureAwait(true);
    }
}
