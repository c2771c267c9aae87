using System.Numerics;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Factories;
using Quarn.Engine.Rendering;
using Quarn.Model.Enums;

namespace Quarn.Client.Core.Libraries;

/// <summary>Which template list of the manifest an entry comes from.</summary>
public enum TemplateList
{
    MapObjects = 0,
    Objects = 1,
    Effects = 2,
}

/// <summary>
/// A template entry of the asset manifest as the builders of its kind see it. Effects fill the particle fields,
/// map objects the world object type and rig; what a field means is the kind's own business.
/// </summary>
public sealed record TemplateEntry(TemplateList List, string Name, string Kind)
{
    public WorldObjectType? WorldObjectType { get; init; }

    public WeatherType? Weather { get; init; }

    /// <summary>An ambient sound label, empty for none.</summary>
    public string Sfx { get; init; } = "";

    public Sprite? Sprite { get; init; }

    public Vector4 Color { get; init; } = Vector4.One;

    public float Rate { get; init; }

    public float Lifetime { get; init; }

    public float Speed { get; init; }

    public bool Loop { get; init; }
}

/// <summary>
/// The component kinds that can build the manifest's templates, by kind name (for map objects, by rig). The
/// kinds live in the world's assemblies, so each registers itself; the manifest only names them.
/// </summary>
public sealed class TemplateKinds
{
    private readonly Dictionary<string, Func<TemplateEntry, ObjectTemplate>> _objects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<TemplateEntry, ObjectTemplate>> _rigs = new(StringComparer.Ordinal);

    /// <summary>Builds the templates of kinds nobody registered (tools and tests); none leaves them out.</summary>
    public Func<TemplateEntry, ObjectTemplate>? Fallback { get; set; }

    /// <summary>The builder of object and effect templates of the kind, replacing an earlier one.</summary>
    public void Register(string kind, Func<TemplateEntry, ObjectTemplate> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(build);
        _objects[kind] = build;
    }

    /// <summary>The builder of map object templates of the rig kind ("entity", "sprite", "mesh").</summary>
    public void RegisterRig(string rig, Func<TemplateEntry, ObjectTemplate> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(rig);
        ArgumentNullException.ThrowIfNull(build);
        _rigs[rig] = build;
    }

    internal Func<TemplateEntry, ObjectTemplate>? Find(TemplateEntry entry) =>
        (entry.List == TemplateList.MapObjects ? _rigs : _objects).GetValueOrDefault(entry.Kind) ?? Fallback;
}
