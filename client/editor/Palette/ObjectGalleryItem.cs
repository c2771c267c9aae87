using System.Numerics;
using MapEditor.Document;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace MapEditor.Palette;

/// <summary>
/// One square of a gallery: shows a value's picture and, pressed, makes that value the palette's. It is placed by
/// its rectangle's centre under the top-left corner of the gallery's content.
/// </summary>
public abstract class ObjectGalleryItem : Behavior
{
    private protected ushort _type;
    private Vector2 _shownPosition = new(float.NaN);
    private Vector2 _shownSize = new(float.NaN);

    public IMapLayerChoice? Palette { get; set; }

    public ObjectGallery? Gallery { get; set; }

    public Image? Image { get; set; }

    /// <summary>The value the item shows.</summary>
    public ushort ItemType => _type;

    /// <summary>The layer a press paints on.</summary>
    public abstract MapObjectType Layer { get; }

    public abstract Sprite? GetSprite();

    public abstract void SetItemType(ushort type);

    /// <summary>Makes the item's value the palette's; bound to the item's button.</summary>
    public void Select() => Palette?.Select(Layer, _type);

    /// <summary>
    /// Fits the picture into the square (x, y) w × h, y growing upward from the content's top: the longer side of
    /// the sprite fills the square, the shorter keeps its proportion, the box centred in the square.
    /// </summary>
    public void SetRect(float x, float y, float w, float h)
    {
        if (GetSprite() is { } sprite && sprite.Rect.Width > 0 && sprite.Rect.Height > 0)
        {
            float tw = sprite.Rect.Width, th = sprite.Rect.Height;
            if (tw > th)
            {
                float fitted = h * th / tw;
                y -= (h - fitted) / 2;
                h = fitted;
            }
            else
            {
                float fitted = w * tw / th;
                x += (w - fitted) / 2;
                w = fitted;
            }
        }
        var position = new Vector2(x + (w / 2), y - (h / 2));
        var size = new Vector2(w, h);
        // A still layout sets nothing, so the canvas is not laid out again every frame.
        if (position != _shownPosition || size != _shownSize)
        {
            (_shownPosition, _shownSize) = (position, size);
            var rect = Object.Get<UiRect>()!;
            rect.AnchoredPosition = position;
            rect.SizeDelta = size;
        }
    }

    private protected void Show(Sprite? sprite)
    {
        if (Image != null)
        {
            Image.Sprite = sprite;
            // Without a picture the square shows nothing rather than a blank face.
            Image.Color = sprite != null ? Rgba.White : Rgba.Clear;
        }
    }

    /// <summary>
    /// Turns and mirrors the face as the tile is drawn on the map; a mirror on y is a mirror on x turned half a
    /// circle, so the face never takes a negative scale.
    /// </summary>
    private protected void Orient(int rotation, bool mirrorX, bool mirrorY)
    {
        if (mirrorY)
        {
            rotation += 2;
            mirrorX = !mirrorX;
        }
        if (Image != null)
        {
            Image.Mirror = mirrorX;
        }
        Object.LocalEulerAngles = new Vector3(0, 0, (rotation & 3) * 90);
    }
}

/// <summary>A ground: its picture, turned and mirrored as on the map.</summary>
public class TileItem : ObjectGalleryItem
{
    /// <summary>The definition of a type; the loaded library's.</summary>
    public Func<ushort, ObjectDefinition?> Definition { get; set; } = LibraryExtensions.GetDefinition;

    public override MapObjectType Layer => MapObjectType.Tile;

    public override Sprite? GetSprite() => Image?.Sprite;

    public override void SetItemType(ushort type)
    {
        _type = type;
        if (Definition(type) is TileDefinition tile && Shows(tile))
        {
            // A tile that names no picture index has none to show, rather than failing the whole load.
            Show(tile.Indexes.Length > 0 ? tile.GetDisplaySprite() : null);
            Orient(tile.TileRotation, tile.MirrorX, tile.MirrorY);
        }
        else
        {
            Show(null);
            Orient(0, false, false);
        }
    }

    private protected virtual bool Shows(TileDefinition tile) => tile is GroundDefinition;
}

/// <summary>A ceiling: drawn as any tile is.</summary>
public sealed class CeilingItem : TileItem
{
    public override MapObjectType Layer => MapObjectType.Ceiling;

    private protected override bool Shows(TileDefinition tile) => true;
}

/// <summary>An object that stands on the map, by its display picture.</summary>
public sealed class ObjectItem : ObjectGalleryItem
{
    public Func<ushort, ObjectDefinition?> Definition { get; set; } = LibraryExtensions.GetDefinition;

    public override MapObjectType Layer => MapObjectType.Object;

    public override Sprite? GetSprite() => Image?.Sprite;

    public override void SetItemType(ushort type)
    {
        _type = type;
        Show(Definition(type) is { } definition ? definition.GetDisplaySprite() : null);
    }
}

/// <summary>A region type, by the sprite library's picture for it.</summary>
public sealed class RegionItem : ObjectGalleryItem
{
    public Func<RegionType, Sprite?> RegionSprite { get; set; } = static type => Library.Sprite?.GetRegion(type);

    public override MapObjectType Layer => MapObjectType.Region;

    public override Sprite? GetSprite() => Image?.Sprite;

    public override void SetItemType(ushort type)
    {
        _type = type;
        Show(RegionSprite((RegionType)type));
    }
}

/// <summary>A darkness level: a grey square, white for none and black for full darkness.</summary>
public sealed class LightItem : ObjectGalleryItem
{
    public override MapObjectType Layer => MapObjectType.Darkness;

    public override Sprite? GetSprite() => null;

    public override void SetItemType(ushort type)
    {
        _type = type;
        if (Image != null)
        {
            byte g = (byte)(255 - Math.Min(type, (ushort)255));
            Image.Sprite = null;
            Image.Color = new Rgba(g, g, g, 255);
        }
    }
}
