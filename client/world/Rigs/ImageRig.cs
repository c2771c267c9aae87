/*
 * Passes an animation's colour and frames to a UI image; SetColor and SetSprite reach it through
 * the Image property and do nothing without one.
 */
using System.Numerics;
using Quarn.Client.Core.Animation;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Files.Animation;

namespace Quarn.Client.WorldView.Rigs;

/// <summary>An animation shown in the user interface: the image takes each frame's sprite at its pixel size.</summary>
public sealed class ImageRig : Behavior, IAnimatedObject
{
    private Image? _image;

    public Image? Image
    {
        // Only a found image is kept: while the field is null, each read searches the object
        // again.
        get => _image ??= Object.Get<Image>();
        set => _image = value;
    }

    public void SetColor(Vector4 color)
    {
        if (Image is { } image)
        {
            image.Color = Rgba.FromVector(color);
        }
    }

    public void SetFlipped(bool flipped)
    {
    }

    public void SetLayer(int layer)
    {
    }

    public void SetSprite(AnimationFrame frame)
    {
        if (Image is not { } image)
        {
            return;
        }
        var sprite = frame.GetSprite();
        image.Sprite = sprite;
        // A null sprite is still assigned above, but the rect then keeps its previous size.
        if (sprite != null)
        {
            image.Rect.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        }
    }
}
