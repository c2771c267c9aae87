using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core.Discovery;
using Quarn.Engine.Platform;

namespace Quarn.Client.WorldView.Life;

/// <summary>The discovery record of the current map as the world uses it.</summary>
public interface IDiscoveryRecord
{
    /// <summary>The stored file's name; saves of one name never overlap.</summary>
    string FileName { get; }

    Int2 MapSize { get; }

    void DiscoverArea(Vec2 position);

    void Discovered(int x, int y);

    /// <summary>Releases the texture; the flags stay for a later save.</summary>
    void Dispose();

    /// <summary>Writes the stored file (temporary file, then rename).</summary>
    Task SaveAsync();

    void Save();
}

/// <summary>The client core's discovery texture behind the world's record, with the stored flags read back on load.</summary>
public sealed class DiscoveryTextureRecord : IDiscoveryRecord
{
    private readonly DiscoveryTexture _texture;

    private DiscoveryTextureRecord(DiscoveryTexture texture) => _texture = texture;

    public string FileName => _texture.FileName;

    public Int2 MapSize => _texture.MapSize;

    public DiscoveryTexture Texture => _texture;

    /// <summary>A map's record of this size; the stored flags of the same map come back where the file has them.</summary>
    public static IDiscoveryRecord Load(string mapFileName, Int2 size)
    {
        var texture = DiscoveryTexture.Load(mapFileName, size);
        if (Core.DataStore.Data.Exists(texture.FileName))
        {
            try
            {
                using var stream = Core.DataStore.Data.OpenRead(texture.FileName);
                using var reader = new BinaryReader(stream);
                texture.Load(DiscoveryFile.Read(reader));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException)
            {
                // A damaged record starts again from nothing rather than keeping the map from opening.
                Core.ClientServices.Log.Warning("Discovery record " + texture.FileName + " unreadable: " + e.Message);
            }
        }
        return new DiscoveryTextureRecord(texture);
    }

    public void DiscoverArea(Vec2 position) => _texture.DiscoverArea(new System.Numerics.Vector2(position.X, position.Y));

    public void Discovered(int x, int y) => _texture.Discovered(x, y);

    public void Dispose() => _texture.Dispose();

    public Task SaveAsync() => _texture.SaveAsync();

    public void Save() => _texture.Save();
}

/// <summary>
/// Saves discovery records in the background, one at a time per file name, so a reload that saves a map while its
/// previous save is still writing cannot interleave the two.
/// </summary>
public sealed class DiscoverySaves
{
    private readonly Dictionary<string, Task> _last = new(StringComparer.Ordinal);
    private readonly ILogger _log;

    public DiscoverySaves(ILogger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>Starts the save after any earlier save of the same file; the returned task never fails.</summary>
    public Task Save(IDiscoveryRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var previous = _last.GetValueOrDefault(record.FileName) ?? Task.CompletedTask;
        var next = SaveAfter(previous, record);
        _last[record.FileName] = next;
        return next;
    }

    /// <summary>Every save started so far.</summary>
    public Task WhenAll() => Task.WhenAll(_last.Values);

    private async Task SaveAfter(Task previous, IDiscoveryRecord record)
    {
        await previous.ConfigureAwait(false);
        try
        {
            await Task.Run(record.SaveAsync).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _log.Info("Discovery record " + record.FileName + " not saved: " + e.Message);
        }
    }
}
