namespace Quarn.Client.Core.DataStore;

/// <summary>Where one client keeps its game data, the manifest read from there, and how much a download may unpack.</summary>
public sealed class DataSettings
{
    private string? _applicationDataFolder;

    /// <summary>The application's persistent data folder; the store keeps its files in "Data" inside it.</summary>
    public string ApplicationDataFolder
    {
        get => _applicationDataFolder ??= ClientServices.App.DataFolder;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            _applicationDataFolder = Path.GetFullPath(value);
            Manifest = null;
        }
    }

    /// <summary>How many bytes one archive may unpack to (and one fetched file may hold).</summary>
    public long MaxArchiveBytes { get; set; } = 512L << 20;

    /// <summary>How many entries one archive may hold.</summary>
    public int MaxArchiveEntries { get; set; } = 16384;

    /// <summary>The manifest once read from its file; null until then.</summary>
    internal DataManifest? Manifest { get; set; }
}
