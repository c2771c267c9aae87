using Quarn.Client.Core.Audio;

namespace Quarn.Client.Core.Libraries;

/// <summary>Music sets by label.</summary>
public sealed class MusicLibrary
{
    private readonly Dictionary<string, MusicSet> _musicSetMap = new(StringComparer.Ordinal);

    public List<MusicSet> MusicSets { get; init; } = [];

    /// <summary>Keys the sets by label; a label given twice fails.</summary>
    public void Load()
    {
        _musicSetMap.Clear();
        foreach (var set in MusicSets)
        {
            _musicSetMap.Add(set.Label, set);
        }
    }

    /// <summary>The set of that label; an absent label is looked up as the empty text.</summary>
    public MusicSet? Get(string? label) => _musicSetMap.GetValueOrDefault(label ?? string.Empty);
}
