using System.Numerics;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Files.Animation;

namespace Quarn.Client.WorldView.Rigs;

/// <summary>A single sprite driven by an animation runner: scenery, creatures drawn whole, the parts of a rig.</summary>
public sealed class SpriteRig : Behavior, IAnimatedObject
{
    /// <summary>The sorting layer of flat scenery, drawn under everything that stands.</summary>
    public const string ShadowLayer = "Shadow";

    /// <summary>The sorting layer of everything that stands up in the world.</summary>
    public const string EntitiesLayer = "Entities";

    private SpriteRenderer? _renderer;

    /// <summary>The renderer on the same object, found when first needed.</summary>
    public SpriteRenderer? SpriteRenderer
    {
        get => _renderer ??= Object.Get<SpriteRenderer>();
        set => _renderer = value;
    }

    public void SetColor(Vector4 color)
    {
        if (SpriteRenderer is { } r)
        {
            r.Color = Rgba.FromVector(color);
        }
    }

    public void SetFlipped(bool flipped)
    {
        if (SpriteRenderer is { } r)
        {
            r.FlipX = flipped;
        }
    }

    public void SetLayer(int layer)
    {
        if (SpriteRenderer is { } r)
        {
            r.SortingOrder = layer;
        }
    }

    public void SetSprite(AnimationFrame frame)
    {
        if (SpriteRenderer is { } r)
        {
            r.Sprite = frame.GetSprite();
        }
    }

    /// <summary>Flat scenery lies on the ground under the standing objects; upright scenery stands among them.</summary>
    public void SetFlat(bool flat)
    {
        if (SpriteRenderer is not { } r)
        {
            return;
        }
        r.SortingOrder = flat ? -1 : 0;
        r.SortingLayer = flat ? ShadowLayer : EntitiesLayer;
        var materials = Library.Material;
        r.Material = flat ? materials?.ObjectFlatMaterial : materials?.ObjectMaterial;
    }

    /// <summary>Scenery with depth takes the map's 3D materials.</summary>
    public void Set3d(bool flat)
    {
        if (SpriteRenderer is { } r)
        {
            var materials = Library.Material;
            r.Material = flat ? materials?.Map3dGroundMaterial : materials?.Map3dMaterial;
        }
    }

    public void SetSortingGroup(string sortingLayer)
    {
        if (SpriteRenderer is { } r)
        {
            r.SortingLayer = sortingLayer;
        }
    }
}
