/*
 * Holds the builders for two kinds of tooltip picture, each wrapping a pooled object that carries
 * an image. Their constructors reset the image, the build action changes it through chained calls,
 * and SetPosition writes the rectangle's size before the base class places it. They differ in
 * where that size comes from: SpriteBuilder keeps its own, which a caller may override, while
 * TextureBuilder reads it from the sprite shown at that moment.
 */
using System.Numerics;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Tooltips;

/// <summary>A picture in a tooltip, by default its sprite's own size hanging from its top-left corner.</summary>
public sealed class SpriteBuilder : ElementBuilder
{
    private readonly Image _image;
    /// <summary>
    /// Size that SetPosition gives the rectangle; it stays 1 × 1 until Size or a non-null sprite
    /// replaces it.
    /// </summary>
    private Vector2 _size = Vector2.One;

    public SpriteBuilder(SceneObject element)
        : base(element)
    {
        _image = element.Get<Image>() ?? throw new InvalidOperationException("A sprite element carries an image.");
        // NineSlice and RadialFill change the type and the fill, and the pooled image keeps such
        // changes, so each use starts from a plain, full, untinted picture.
        _image.Type = ImageType.Simple;
        _image.Color = Rgba.White;
        _image.Sprite = null;
        _image.FillAmount = 1f;
        _image.RaycastTarget = false;
        Rect.Pivot = new Vector2(0, 1);
        _size = Vector2.One;
    }

    public Image TargetImage => _image;

    public Vector2 SizeValue => _size;

    public SpriteBuilder Color(Rgba color)
    {
        _image.Color = color;
        return this;
    }

    public SpriteBuilder Color(Vector4 color) => Color(LabelBuilder.ToRgba(color));

    public SpriteBuilder NineSlice()
    {
        _image.Type = ImageType.Sliced;
        return this;
    }

    public SpriteBuilder Offset(Vector2 offset)
    {
        SetOffset(offset);
        return this;
    }

    public SpriteBuilder Offset(float x, float y) => Offset(new Vector2(x, y));

    public SpriteBuilder Pivot(Vector2 pivot)
    {
        Rect.Pivot = pivot;
        return this;
    }

    /// <summary>Fills the picture radially over 360°, from the right, counter-clockwise, to the share given.</summary>
    public SpriteBuilder RadialFill(float percentage)
    {
        // The image has a single type, so this replaces NineSlice and a later NineSlice replaces
        // this. A share of 0.25 fills a quarter turn, 90°.
        _image.Type = ImageType.Filled;
        _image.FillMethod = FillMethod.Radial360;
        _image.FillOrigin = FillOrigin.RadialRight;
        _image.Clockwise = false;
        _image.FillAmount = percentage;
        return this;
    }

    public SpriteBuilder Scale(float scale) => Scale(new Vector2(scale, scale));

    public SpriteBuilder Scale(Vector2 scale)
    {
        SetScale(scale);
        return this;
    }

    public SpriteBuilder Size(Vector2 size)
    {
        // A later Sprite call with a non-null sprite overwrites this, so a custom size has to be
        // set after the sprite.
        _size = size;
        Rect.SizeDelta = size;
        return this;
    }

    public SpriteBuilder Sprite(Sprite? sprite)
    {
        _image.Sprite = sprite;
        // A null sprite clears the picture but leaves the last size, so the element still takes up
        // its room.
        if (sprite != null)
        {
            Size(sprite.Rect.Size);
        }
        return this;
    }

    /// <summary>
    /// A library that isn't set yields a null sprite, which clears the picture instead of failing.
    /// </summary>
    public SpriteBuilder Sprite(string? name) => Sprite(Library.Sprite?.Get(name));

    public SpriteBuilder Sprite(StatType stat) => Sprite(GetStatSpriteName(stat));

    /// <summary>
    /// The last arm gives stats without a picture an empty name, where a switch without it would
    /// throw.
    /// </summary>
    public static string GetStatSpriteName(StatType stat) => stat switch
    {
        StatType.Defense => "menu-ui-stat-def",
        StatType.Dexterity => "menu-ui-stat-dex",
        StatType.MaxHealth => "menu-ui-stat-health",
        StatType.Speed => "menu-ui-stat-spd",
        StatType.Strength => "menu-ui-stat-str",
        StatType.Vigor => "menu-ui-stat-vig",
        _ => "",
    };

    public override void SetPosition(Vector2 position)
    {
        // The constructor resets only the field, not the rectangle, so without this write an
        // element that was given no size would keep the one from its previous use.
        Rect.SizeDelta = _size;
        base.SetPosition(position);
    }
}

/// <summary>
/// The picture of a texture (an object's or an attack's) in a tooltip: its display frame, at the frame's size.
/// </summary>
public sealed class TextureBuilder : ElementBuilder
{
    private readonly Image _image;

    public TextureBuilder(SceneObject element)
        : base(element)
    {
        _image = element.Get<Image>() ?? throw new InvalidOperationException("A texture element carries an image.");
        _image.Type = ImageType.Simple;
        _image.Color = Rgba.White;
        // Texture leaves the image alone when it has no name to show, so a picture from the
        // previous use would reappear if it weren't cleared here.
        _image.Sprite = null;
        _image.RaycastTarget = false;
        Rect.Pivot = new Vector2(0, 1);
    }

    public Image TargetImage => _image;

    /// <summary>The dead pose is an animated look; the still picture stays as it is.</summary>
    public bool DeadPose { get; private set; }

    public TextureBuilder Dead(bool dead)
    {
        DeadPose = dead;
        return this;
    }

    public TextureBuilder Offset(Vector2 offset)
    {
        SetOffset(offset);
        return this;
    }

    public TextureBuilder OffsetByTextureSize(Vector2 scalar)
    {
        // Uses the sprite set so far, so Texture has to come first; before it the offset is zero.
        // For a 16 × 8 frame, a scalar of (0.5, -1) gives an offset of (8, -8).
        Vector2 size = _image.Sprite?.Rect.Size ?? Vector2.Zero;
        SetOffset(scalar * size);
        return this;
    }

    public TextureBuilder Pivot(Vector2 pivot)
    {
        Rect.Pivot = pivot;
        return this;
    }

    public TextureBuilder Scale(Vector2 scale)
    {
        SetScale(scale);
        return this;
    }

    /// <summary>The display frame of the texture's animation, or of the missing-texture animation; none changes nothing.</summary>
    public TextureBuilder Texture(string? name)
    {
        if (name != null)
        {
            _image.Sprite = TextureExtensions.GetAnimationOrMissing(name).GetDisplaySprite();
        }
        return this;
    }

    /// <summary>
    /// Only the first texture is shown; a null definition or an empty list leaves the picture as it
    /// was.
    /// </summary>
    public TextureBuilder Texture(ObjectDefinition? definition) =>
        definition is { Textures.Length: > 0 } ? Texture(definition.Textures[0]) : this;

    public TextureBuilder Texture(AttackDescriptor? attack) =>
        attack is { Textures.Length: > 0 } ? Texture(attack.Textures[0]) : this;

    public override void SetPosition(Vector2 position)
    {
        // Taken from the current frame, so the last Texture call decides it; with no sprite the
        // rectangle shrinks to zero.
        Rect.SizeDelta = _image.Sprite?.Rect.Size ?? Vector2.Zero;
        base.SetPosition(position);
    }
}
