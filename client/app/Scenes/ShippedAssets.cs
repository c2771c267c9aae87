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
    public string Folder { get; set; } = DefaultFolder;

    /// <summary>The libraries read, once loaded.</summary>
    public ShippedLibraries? Libraries { get; private set; }

    /// <summary>The default folder's pictures, decoding on workers since before the window opened.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>
    /// Pictures already decoding for <see cref="DefaultFolder"/> (see <see cref="DecodeEarly"/>): the load then
    /// only uploads them. Ignored when another folder is read.
    /// </summary>
    public ShippedPngs? Early { get; set; }

    /// <summary>Starts decoding the default folder's pictures on workers, before the window opens.</summary>
    public static ShippedPngs DecodeEarly() => ShippedPngs.Start(DefaultFolder);

    private ShippedPngs? TakeEarly()
    {
        var early = Early;
        Early = null;
        return early != null && string.Equals(DefaultFolder, Folder, StringComparison.Ordinal) ? early : null;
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
