using System.Collections.Immutable;
using MapEditor.Document;
using MapEditor.View;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace MapEditor.Bar;

/// <summary>
/// The layer toggles: each shows or hides one layer of the view and shows an on or off sprite. The images follow
/// the view every frame, so a new map (darkness and area zones hidden, the rest shown) is shown as it is.
/// </summary>
public sealed class MapEditorVisibility : Behavior
{
    public MapEditorView? View { get; set; }

    public Sprite? OnSprite { get; set; }

    public Sprite? OffSprite { get; set; }

    public Image? ObjectImage { get; set; }

    public Image? OverrideImage { get; set; }

    public Image? TileImage { get; set; }

    public Image? CeilingImage { get; set; }

    public Image? RegionImage { get; set; }

    public Image? DarknessImage { get; set; }

    public Image? ZoneImage { get; set; }

    public Image? AreaZoneImage { get; set; }

    /// <summary>The layers that have a toggle, in the order of the row.</summary>
    public static readonly ImmutableArray<MapObjectType> Layers =
    [
        MapObjectType.Tile, MapObjectType.Object, MapObjectType.Ceiling, MapObjectType.Darkness,
        MapObjectType.Region, MapObjectType.Override, MapObjectType.Zone, MapObjectType.AreaZone,
    ];

    public void ToggleTileVisibility() => Toggle(MapObjectType.Tile);

    public void ToggleObjectVisibility() => Toggle(MapObjectType.Object);

    public void ToggleCeilingVisibility() => Toggle(MapObjectType.Ceiling);

    public void ToggleDarknessVisibility() => Toggle(MapObjectType.Darkness);

    public void ToggleRegionVisibility() => Toggle(MapObjectType.Region);

    public void ToggleOverrideVisibility() => Toggle(MapObjectType.Override);

    public void ToggleZoneVisibility() => Toggle(MapObjectType.Zone);

    public void ToggleAreaZoneVisibility() => Toggle(MapObjectType.AreaZone);

    /// <summary>Flips the layer in the view (the tile layer takes its blend edges along), then refreshes its image.</summary>
    public void Toggle(MapObjectType layer)
    {
        if (View != null)
        {
            View.SetLayerVisibility(layer, !View.ShowsLayer(layer));
        }
        Refresh(layer);
    }

    /// <summary>The toggle image of a layer; none for the spawn zones, which have no toggle.</summary>
    public Image? ImageOf(MapObjectType layer) => layer switch
    {
        MapObjectType.Tile => TileImage,
        MapObjectType.Object => ObjectImage,
        MapObjectType.Ceiling => CeilingImage,
        MapObjectType.Darkness => DarknessImage,
        MapObjectType.Region => RegionImage,
        MapObjectType.Override => OverrideImage,
        MapObjectType.Zone => ZoneImage,
        MapObjectType.AreaZone => AreaZoneImage,
        _ => null,
    };

    protected override void OnLateUpdate()
    {
        if (View == null)
        {
            return;
        }
        foreach (MapObjectType layer in Layers)
        {
            Refresh(layer);
        }
    }

    private void Refresh(MapObjectType layer)
    {
        if (ImageOf(layer) is not { } image)
        {
            return;
        }
        Sprite? sprite = View == null || View.ShowsLayer(layer) ? OnSprite : OffSprite;
        if (!ReferenceEquals(image.Sprite, sprite))
        {
            image.Sprite = sprite;
        }
    }
}
