using Quarn.Client.Core;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Loading;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Scenes;

/// <summary>
/// Reads the asset libraries that ship beside the executable and publishes them, once, before anything that
/// shows the world is loaded. A damaged Assets folder is logged and the client goes on without them.
/// </summary>
public sealed class ShippedAssets : Behavior, ILoadable
{
    /// <summary>The folder read; Assets beside the executable by default.</summary>
    public string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>The libraries read, once loaded.</summary>
    public ShippedLibraries? Libraries { get; private set; }

    private static ShippedPngs? s_early;
    private static string? s_earlyFolder;

    /// <summary>
    /// Starts decoding the shipped pictures on workers, before the window opens: the first load of the default
    /// folder then only uploads them.
    /// </summary>
    public static void DecodeEarly()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "Assets");
        s_early = ShippedPngs.Start(folder);
        s_earlyFolder = folder;
    }

    private ShippedPngs? TakeEarly()
    {
        var early = Interlocked.Exchange(ref s_early, null);
        return early != null && string.Equals(s_earlyFolder, Folder, StringComparison.Ordinal) ? early : null;
    }

    /// <inheritdoc />
    public void Load()
    {
        if (Libraries != null)
        {
            return;
        }
        var kinds = new TemplateKinds();
        WorldTemplateKinds.Register(kinds);
        try
        {
            Libraries = ShippedLibraries.Load(Folder, Runtime, kinds, TakeEarly());
        }
        catch (AssetManifestException e)
        {
            ClientServices.Log.Error("The shipped assets could not be read: " + e.Message);
            return;
        }
        var factory = Object.Add(new LibraryFactory());
        Libraries.AssignTo(factory);
        factory.Load();
        ClientServices.Log.Info("Shipped assets loaded.");
    }
}
