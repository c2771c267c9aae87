using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;
using Quarn.Model.Files.Animation;

namespace Quarn.Client.Core.Animation;

/// <summary>
/// Places one component of a rig (head, weapon, boots, …) from the component datum of the body's current frame:
/// turned by whole quarter turns, mirrored with the body, one pixel corrected for the turned sprite, at 8 pixels
/// per world unit, in front of or behind the body by its layer.
/// </summary>
public static class ComponentAnimationDataExtensions
{
    private const float UnitsPerPixel = 0.125f;
    private const float MenuScale = 0.999f;

    public static void PositionComponentFromData(this AnimationRunner runner, AnimationComponentData data, bool bodyFlipped, int layerOrder)
    {
        ArgumentNullException.ThrowIfNull(runner);
        int layer = data.Layer * layerOrder;
        runner.SetLayer(layer);
        runner.SetFlipped(data.Flipped ^ bodyFlipped);
        Place(runner.Object, data, bodyFlipped, layer);
    }

    public static void PositionComponentFromData(this SpriteRenderer renderer, AnimationComponentData data, bool bodyFlipped, int layerOrder)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        int layer = data.Layer * layerOrder;
        renderer.SortingOrder = layer;
        renderer.FlipX = data.Flipped ^ bodyFlipped;
        Place(renderer.Object, data, bodyFlipped, layer);
    }

    /// <summary>The menu form: the image shows the frame's sprite at its pixel size, behind the body for a negative layer.</summary>
    public static void PositionComponentFromData(this Image image, AnimationComponentData data, bool bodyFlipped, AnimationFrame? frame)
    {
        ArgumentNullException.ThrowIfNull(image);
        float r = GetWeaponRotation(data.Rotation, data.Flipped, bodyFlipped);
        var (offsetX, cy) = GetWeaponOffset(r, data.Flipped, bodyFlipped);
        var sprite = frame.GetSprite();
        image.Sprite = sprite;
        var rect = image.Rect;
        if (sprite != null)
        {
            rect.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
            // Our sprites keep their pivot as a share of their rectangle already.
            rect.Pivot = sprite.Pivot;
        }
        if (data.Layer < 0)
        {
            image.Object.MoveToFirst();
        }
        else
        {
            image.Object.MoveToLast();
        }
        image.Object.LocalScale = new Vector3(data.Flipped ? -1f : 1f, 1f, 1f);
        image.Object.LocalEulerAngles = new Vector3(0f, 0f, r);
        rect.AnchoredPosition = new Vector2((data.X + offsetX) * MenuScale, (data.Y + cy) * MenuScale);
    }

    /// <summary>Degrees 0, 90, 180 or 270 for whole quarter turns; a flipped component adds a half turn, a flipped body mirrors.</summary>
    public static float GetWeaponRotation(int quarterTurns, bool weaponFlipped, bool bodyFlipped)
    {
        int a = unchecked((quarterTurns * 90) + (weaponFlipped ? 180 : 0)) % 360;
        if (bodyFlipped)
        {
            a = -a;
        }
        if (a < 0)
        {
            a += 360;
        }
        return a;
    }

    /// <summary>The pixel correction (cx − b, cy) of a sprite turned by r degrees; b is 1 for a flipped body.</summary>
    public static (int X, int Y) GetWeaponOffset(float r, bool componentFlipped, bool bodyFlipped)
    {
        bool f = componentFlipped ^ bodyFlipped;
        float vx = f ? r : r - 90f;
        float vy = f ? r - 90f : r - 180f;
        int cx = vx is >= 0f and < 180f ? 1 : 0;
        int cy = vy is >= 0f and < 180f ? 1 : 0;
        return (cx - (bodyFlipped ? 1 : 0), cy);
    }

    /// <summary>The depth of a layer: a little toward the camera per step, plus a half step off the body's own plane.</summary>
    public static float LayerDepth(int layer) => (layer * -0.00035f) + (Math.Sign(layer) * -0.0005f);

    private static void Place(Engine.Scenes.SceneObject obj, AnimationComponentData data, bool bodyFlipped, int layer)
    {
        float r = GetWeaponRotation(data.Rotation, data.Flipped, bodyFlipped);
        var (offsetX, cy) = GetWeaponOffset(r, data.Flipped, bodyFlipped);
        float z = LayerDepth(layer);
        obj.LocalEulerAngles = new Vector3(0f, 0f, r);
        float x = (offsetX + (bodyFlipped ? -data.X : data.X)) * UnitsPerPixel;
        float y = ((data.Y + cy) * UnitsPerPixel) + z;
        obj.LocalPosition = new Vector3(x, y, z);
    }
}
