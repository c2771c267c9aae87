using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Meshes;
using Quarn.Client.Core.Sprites;
using Quarn.Engine.Rendering;

namespace Quarn.Client.Core.Libraries;

/// <summary>The raw meshes of 3D map objects, and one copy per sprite whose texture coordinates cover that sprite.</summary>
public sealed class MeshLibrary
{
    private readonly Dictionary<Sprite, Mesh> _spriteMap = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Sprite, MeshMetaData> _spriteMapMetaData = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, MeshMetaData> _modelMapMetaData = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);

    public List<Mesh> Meshes { get; init; } = [];

    /// <summary>Keys the raw meshes by lower-cased name; a name given twice fails.</summary>
    public void Load()
    {
        _meshes.Clear();
        foreach (var mesh in Meshes)
        {
            _meshes.Add(mesh.Name.ToLowerInvariant(), mesh);
        }
    }

    public Mesh? GetRaw(string? name) => name != null && _meshes.TryGetValue(name.ToLowerInvariant(), out var m) ? m : null;

    /// <summary>Prepares the sprite's mesh from the raw one; the first model that uses a sprite keeps it.</summary>
    public void Add(string model, Mesh raw, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(raw);
        ArgumentNullException.ThrowIfNull(sprite);
        if (_spriteMapMetaData.TryGetValue(sprite, out var existing))
        {
            // The first model keeps the sprite's mesh; this model still finds the bounds of what it shows.
            _modelMapMetaData[model] = existing;
            return;
        }
        var mesh = MeshUtils.MapUvsToSprite(raw, sprite);
        var meta = new MeshMetaData(mesh);
        _spriteMap[sprite] = mesh;
        _spriteMapMetaData[sprite] = meta;
        _modelMapMetaData[model] = meta;
    }

    /// <summary>The sprite's mesh, else the mesh of the missing-model picture, else none.</summary>
    public Mesh? Get(Sprite? sprite)
    {
        if (sprite != null && _spriteMap.TryGetValue(sprite, out var mesh))
        {
            return mesh;
        }
        var fallback = MissingModelSprite();
        return fallback != null && _spriteMap.TryGetValue(fallback, out var missing) ? missing : null;
    }

    public MeshMetaData? GetMetaData(Sprite? sprite) =>
        sprite != null && _spriteMapMetaData.TryGetValue(sprite, out var m) ? m : null;

    public MeshMetaData? GetMetaData(string? model) =>
        model != null && _modelMapMetaData.TryGetValue(model, out var m) ? m : null;

    public void Clear()
    {
        _spriteMap.Clear();
        _spriteMapMetaData.Clear();
        _modelMapMetaData.Clear();
    }

    private static Sprite? MissingModelSprite()
    {
        var textures = Library.Texture;
        var model = textures.GetMissingModel();
        var loop = model == null ? null : model.GetSlot() ?? model.GetStill() ?? model.GetAttack(0);
        var frame = loop?.Frames is { Length: > 0 } frames ? frames[0] : null;
        if (frame != null && textures.GetSprite(frame) is { } sprite)
        {
            return sprite;
        }
        var still = textures.GetMissing().GetStill();
        return still?.Frames is { Length: > 0 } f ? textures.GetSprite(f[0]) : null;
    }
}
