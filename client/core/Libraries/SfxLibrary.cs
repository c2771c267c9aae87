using Quarn.Client.Core.Sfx;

namespace Quarn.Client.Core.Libraries;

public sealed record SfxGroup(string Name, IReadOnlyList<SfxClip> Sfx);

/// <summary>Sound effect clips by label and by the id the server plays them with.</summary>
public sealed class SfxLibrary : ISfxLibrary
{
    private readonly Dictionary<string, SfxClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SfxClip> _serverClips = [];

    public List<SfxGroup>? SfxGroups { get; init; }

    /// <summary>Builds both tables; a label or server id given twice is logged and the first clip keeps it.</summary>
    public void Load()
    {
        if (SfxGroups == null)
        {
            return;
        }
        _clips.Clear();
        _serverClips.Clear();
        var log = ClientServices.Log;
        foreach (var group in SfxGroups)
        {
            foreach (var clip in group.Sfx)
            {
                if (!_clips.TryAdd(clip.Label, clip))
                {
                    Engine.Platform.LogExtensions.Warning(log, "Sfx Label conflict found on " + clip.Label);
                }
                if (clip.ServerId != 0 && !_serverClips.TryAdd(clip.ServerId, clip))
                {
                    Engine.Platform.LogExtensions.Warning(log, "Sfx ServerId conflict found on " + clip.Label);
                }
            }
        }
    }

    public SfxClip? Get(string? name) => name != null && _clips.TryGetValue(name, out var c) ? c : null;

    public SfxClip? Get(int serverId) => _serverClips.GetValueOrDefault(serverId);
}
