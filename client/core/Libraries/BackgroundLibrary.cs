using Quarn.Engine.Rendering;

namespace Quarn.Client.Core.Libraries;

public sealed class BackgroundDefinition
{
    public string Key { get; init; } = string.Empty;

    public Texture? Background { get; init; }

    public Texture? BackgroundDetails { get; init; }
}

/// <summary>The menu backgrounds by key; the first is the default.</summary>
public sealed class BackgroundLibrary
{
    private readonly Dictionary<string, BackgroundDefinition> _backgrounds = new(StringComparer.Ordinal);
    private BackgroundDefinition? _default;

    public List<BackgroundDefinition> Backgrounds { get; init; } = [];

    /// <summary>Keys the backgrounds; a key given twice or absent fails.</summary>
    public void Load()
    {
        _default = Backgrounds.Count > 0 ? Backgrounds[0] : null;
        _backgrounds.Clear();
        foreach (var b in Backgrounds)
        {
            _backgrounds.Add(b.Key, b);
        }
    }

    public BackgroundDefinition? Get(string? key) =>
        key != null && _backgrounds.TryGetValue(key, out var b) ? b : _default;
}
