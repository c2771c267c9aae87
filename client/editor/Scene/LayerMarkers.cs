using System.Numerics;
using MapEditor.Document;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace MapEditor.Scene;

/// <summary>The sprite of a region number (spawn point, camera, debug spawn, event areas) in the middle of its cell.</summary>
public sealed class Region : Behavior
{
    /// <summary>Region markers stand in front of the other layers' markers.</summary>
    public const float Depth = -2;

    public SpriteRenderer? SpriteView { get; set; }

    /// <summary>Where region sprites come from; the loaded sprite library by default.</summary>
    public Func<RegionType, Sprite?> GetSprite { get; set; } = static type => Library.Sprite?.GetRegion(type);

    /// <summary>The region shown, as last set up.</summary>
    public RegionType Type { get; private set; }

    public CellPoint Cell { get; private set; }

    protected override void OnCreated() => SpriteView ??= Object.Get<SpriteRenderer>() ?? Object.Add<SpriteRenderer>();

    public void Setup(RegionType regionType, CellPoint position)
    {
        (Type, Cell) = (regionType, position);
        if (SpriteView != null)
        {
            SpriteView.Sprite = GetSprite(regionType);
        }
        Object.LocalPosition = new Vector3(position.X + 0.5f, position.Y + 0.5f, Depth);
    }
}

/// <summary>
/// The rectangle of a spawn zone from its bottom-left cell, with small previews of the entities it spawns stacked
/// upward in their order. Previews are made once and kept for reuse; one without a definition shows the missing picture.
/// </summary>
public sealed class SpawnZoneObj : Behavior
{
    /// <summary>The marker's scale: a draw size of twice the cell count covers the zone's cells.</summary>
    public const float MarkerScale = 0.5f;

    private readonly List<SpriteRenderer> _previews = [];

    public SpriteRenderer? SpriteView { get; set; }

    /// <summary>Makes one entity preview under the given object.</summary>
    public Func<SceneObject, SpriteRenderer> PreviewTemplate { get; set; } = static o => o.Add<SpriteRenderer>();

    /// <summary>The display sprite of an entity type; that of its definition by default.</summary>
    public Func<ushort, Sprite?> GetSprite { get; set; } = static type => LibraryExtensions.GetDefinition(type).GetDisplaySprite();

    public IReadOnlyList<SpriteRenderer> Previews => _previews;

    protected override void OnCreated()
    {
        if (SpriteView == null)
        {
            SpriteView = Object.Get<SpriteRenderer>() ?? Object.Add<SpriteRenderer>();
            SpriteView.DrawMode = SpriteDrawMode.Sliced;
        }
        Object.LocalScale = new Vector3(MarkerScale, MarkerScale, MarkerScale);
    }

    /// <summary>The zone shown, as last set up.</summary>
    public SpawnZone Zone { get; private set; }

    public CellPoint Cell { get; private set; }

    public void Setup(CellPoint coordinates, SpawnZone spawnZone)
    {
        (Zone, Cell) = (spawnZone, coordinates);
        Object.LocalPosition = new Vector3(coordinates.X, coordinates.Y, 0);
        var size = spawnZone.Size;
        if (SpriteView != null)
        {
            SpriteView.Size = new Vector2(2 * size.X, 2 * size.Y);
        }
        var types = spawnZone.EntityTypes ?? [];
        var sprites = new Sprite?[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            sprites[i] = GetSprite(types[i]);
        }
        SetPreviews(sprites);
    }

    public void SetPreviews(IReadOnlyList<Sprite?> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        Vector2 offset = Vector2.Zero;
        int index = 0;
        foreach (var sprite in sprites)
        {
            var preview = GetPreview(index);
            preview.Sprite = sprite;
            Vector2 pivot = sprite == null ? Vector2.Zero : sprite.Pivot * new Vector2(sprite.Rect.Width, sprite.Rect.Height);
            preview.Object.LocalPosition = new Vector3((offset.X + (pivot.X * 0.125f)) * 0.5f, (offset.Y + (pivot.Y * 0.125f)) * 0.5f, 0);
            index++;
            offset.Y += (sprite?.Rect.Height ?? 0) * 0.125f;
        }
        for (int i = index; i < _previews.Count; i++)
        {
            _previews[i].Object.SetActive(false);
        }
    }

    public SpriteRenderer GetPreview(int index)
    {
        SpriteRenderer preview;
        if (index < _previews.Count)
        {
            preview = _previews[index];
        }
        else
        {
            var obj = Object.Scene.CreateObject("preview");
            obj.SetParent(Object);
            obj.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            preview = PreviewTemplate(obj);
            _previews.Add(preview);
        }
        preview.Object.SetActive(true);
        return preview;
    }
}

/// <summary>A cell of a zone or weather zone, tinted with its zone's colour.</summary>
public sealed class ZonePointObj : Behavior
{
    private ZonePointGroup? _group;

    public SpriteRenderer? SpriteView { get; set; }

    public ZonePointGroup? Group => _group;

    protected override void OnCreated() => SpriteView ??= Object.Get<SpriteRenderer>() ?? Object.Add<SpriteRenderer>();

    public void Setup(CellPoint coordinates, ZonePointGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        Object.LocalPosition = new Vector3(coordinates.X, coordinates.Y, 0);
        if (SpriteView != null)
        {
            SpriteView.Color = Rgba.FromVector(group.Color);
        }
        _group = group;
    }
}
