using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Engine.UI;

/// <summary>A drawn user-interface element: colour, material, and whether pointer rays stop on it.</summary>
public abstract class UiGraphic : Behavior
{
    private Rgba _color = Rgba.White;

    public Rgba Color
    {
        get => _color;
        set => _color = value;
    }

    public Material? Material { get; set; }

    /// <summary>The material drawn with: the element's own, else the soft mask's it sits under.</summary>
    protected Material? EffectiveMaterial => Material ?? _maskMaterial;

    private Material? _maskMaterial;

    /// <summary>Pointer rays hit this element (and the events go to it and its parents).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (value != _raycastTarget)
            {
                _raycastTarget = value;
                Object?.UiChanged();
            }
        }
    }

    private bool _raycastTarget = true;

    /// <summary>A tint applied on top of <see cref="Color"/> by control state transitions.</summary>
    public Rgba StateTint { get; set; } = Rgba.White;

    public UiRect Rect => Object.Get<UiRect>() ?? Object.Add<UiRect>();

    protected override void OnCreated()
    {
        if (Object.Get<UiRect>() == null)
        {
            Object.Add<UiRect>();
        }
    }

    /// <summary>Emits the element's quads; <see cref="DrawAlpha"/> is the product of the group alphas above it.</summary>
    protected abstract void Draw(DrawContext context, in Matrix4x4 toClip, RectF rect, Rgba color);

    /// <summary>The product of the group alphas above this element in the current draw.</summary>
    protected float DrawAlpha { get; private set; } = 1f;

    internal void DrawWith(DrawContext context, float alpha, Material? maskMaterial)
    {
        DrawAlpha = alpha;
        _maskMaterial = maskMaterial;
        var rect = Rect;
        Rgba c = _color.Multiply(StateTint).WithAlphaFactor(alpha);
        if (c.A == 0)
        {
            return;
        }
        // Canvas space is screen pixels: the object's matrix takes the element there.
        Matrix4x4 toClip = Object.WorldMatrix;
        Draw(context, toClip, rect.Rect, c);
    }

    /// <summary>Whether a screen point falls on this element (its rectangle, by default).</summary>
    public virtual bool HitTest(Vector2 screen) => Rect.ContainsScreenPoint(screen);

    public void MarkDirty() => Object?.GetInParents<Canvas>()?.MarkLayoutDirty();

    internal static void Quad(DrawContext context, Texture? texture, Material? material, in Matrix4x4 toClip, RectF r, Vector2 uvMin, Vector2 uvMax, Rgba color) =>
        context.Quad(texture, material, toClip,
            new Vector3(r.X, r.Y, 0), new Vector3(r.XMax, r.Y, 0), new Vector3(r.XMax, r.YMax, 0), new Vector3(r.X, r.YMax, 0),
            uvMin, uvMax, color);
}

/// <summary>Fades a subtree and can take it out of pointer events.</summary>
public sealed class CanvasGroup : Behavior
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (value != _blocksRaycasts)
            {
                _blocksRaycasts = value;
                Object?.UiChanged();
            }
        }
    }

    private bool _blocksRaycasts = true;
}

/// <summary>Clips the subtree to this object's rectangle (a scissor box in screen pixels).</summary>
public sealed class RectMask : Behavior
{
    public UiRect Rect => Object.Get<UiRect>() ?? Object.Add<UiRect>();
}

/// <summary>
/// Clips the subtree to this object's rectangle and fades it out toward the edges over the given widths
/// (an alpha ramp, in screen pixels). Elements with a material of their own are clipped but not faded.
/// </summary>
public sealed class SoftMask : Behavior
{
    private Material? _material;

    public UiRect Rect => Object.Get<UiRect>() ?? Object.Add<UiRect>();

    /// <summary>Fade widths at the left, bottom, right and top edges.</summary>
    public Vector4 Ramp { get; set; } = new(16, 16, 16, 16);

    internal Material MaterialFor(RectF screen)
    {
        _material ??= new Material(Runtime.Graphics.SoftMaskShader, "soft mask");
        _material.SetVector("_MaskRect", new Vector4(screen.X, screen.Y, screen.XMax, screen.YMax));
        _material.SetVector("_MaskRamp", Ramp);
        return _material;
    }
}

/// <summary>A texture with a UV rectangle.</summary>
public sealed class RawImage : UiGraphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in UV units (origin bottom-left).</summary>
    public RectF UvRect { get; set; } = new(0, 0, 1, 1);

    protected override void Draw(DrawContext context, in Matrix4x4 toClip, RectF rect, Rgba color) =>
        Quad(context, Texture, EffectiveMaterial, toClip, rect, UvRect.Min, UvRect.Max, color);
}
