namespace Quarn.Client.Core.Libraries;

/// <summary>A missing or bad entry of the shipped asset manifest; the message names the entry by its path.</summary>
public sealed class AssetManifestException : Exception
{
    public AssetManifestException(string entryPath, string message, Exception? inner = null)
        : base(string.Concat(ShippedLibraries.ManifestName, ": ", entryPath, ": ", message), inner)
    {
        EntryPath = entryPath;
    }

    /// <summary>Where in the manifest the fault is, as "sprites.sprites[3].texture".</summary>
    public string EntryPath { get; }
}
