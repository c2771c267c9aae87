/*
 * Walks a canvas's object tree depth first in two ways: DrawCanvas emits the graphics and Raycast
 * gathers the ones under a point. Both visit an object before its children and skip inactive
 * objects and nested enabled canvases, so the reversed hits run from top to bottom. Alpha, clip
 * and mask material travel down as arguments, so a change reaches the subtree but not the
 * siblings. The scissor lives in the shared DrawContext instead, so Draw has to put it back after
 * a masked subtree.
 */
using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Material = Quarn.Engine.Rendering.Material;

namespace Quarn.Engine.UI;

/// <summary>Draws a canvas tree in sibling order, with group alpha and rectangular masks.</summary>
internal static class UiDrawing
{
    public static void DrawCanvas(Canvas canvas, DrawContext context)
    {
        canvas.Layout();
        var screen = context.Viewport;
        // The clip starts as the whole viewport with clipped false: no scissor is set until a mask
        // is met, yet the first mask is still cut to the screen.
        Draw(canvas.Object, context, 1f, new RectF(screen.X, screen.Y, screen.Width, screen.Height), false, null);
        context.SetScissor(null);
    }

    private static void Draw(SceneObject obj, DrawContext context, float alpha, RectF clip, bool clipped, Material? maskMaterial)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var group = obj.Get<CanvasGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            // Nested groups multiply, so 0.5 inside 0.5 draws at 0.25. Zero prunes the drawing
            // only: Collect does not look at alpha.
            if (alpha <= 0)
            {
                return;
            }
        }
        var mask = obj.Get<RectMask>();
        var soft = obj.Get<SoftMask>();
        RectF before = clip;
        bool wasClipped = clipped;
        bool masks = mask is { IsActiveAndEnabled: true } || soft is { IsActiveAndEnabled: true };
        if (soft is { IsActiveAndEnabled: true })
        {
            // Replaces a soft mask from further up, so elements fade by the nearest one. The ramp
            // follows the mask's full rectangle, not the clipped part.
            maskMaterial = soft.MaterialFor(soft.Rect.ScreenRect);
        }
        if (masks)
        {
            var area = mask is { IsActiveAndEnabled: true } ? mask.Rect.ScreenRect : soft!.Rect.ScreenRect;
            clip = clip.Intersect(area);
            clipped = true;
            if (clip.Width <= 0 || clip.Height <= 0)
            {
                // Nothing below can show. The scissor has not been touched yet, so there is
                // nothing to restore.
                return;
            }
            Scissor(context, clip);
        }
        for (int i = 0; i < obj.BehaviorCount; i++)
        {
            if (obj.GetBehavior(i) is UiGraphic { IsActiveAndEnabled: true } g)
            {
                g.DrawWith(context, alpha, maskMaterial);
            }
        }
        for (int i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            // A canvas below this one is a screen layer of its own and draws itself.
            if (child.Get<Canvas>() is { IsActiveAndEnabled: true })
            {
                continue;
            }
            Draw(child, context, alpha, clip, clipped, maskMaterial);
        }
        if (masks)
        {
            if (wasClipped)
            {
                Scissor(context, before);
            }
            else
            {
                context.SetScissor(null);
            }
        }
    }

    private static void Scissor(DrawContext context, RectF r)
    {
        // Rounds outward so partly covered edge pixels are kept: X 10.4 to 20.2 becomes 10 to 21,
        // a width of 11.
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        context.SetScissor(new RectInt(x0, y0, x1 - x0, y1 - y0));
    }

    /// <summary>Every raycast target under a screen point, topmost first (the reverse of draw order).</summary>
    public static void Raycast(Canvas canvas, Vector2 point, List<UiHit> into, int canvasIndex)
    {
        // The list may already hold hits of canvases above this one, so only the tail added here
        // is reversed. DrawIndex keeps the position from before the reversal.
        int start = into.Count;
        Collect(canvas.Object, point, into, canvasIndex, true);
        into.Reverse(start, into.Count - start);
    }

    private static void Collect(SceneObject obj, Vector2 point, List<UiHit> into, int canvasIndex, bool raycasts)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var group = obj.Get<CanvasGroup>();
        if (group is { IsActiveAndEnabled: true } && !group.BlocksRaycasts)
        {
            // Passed down to the children, and nothing below sets it back to true.
            raycasts = false;
        }
        var mask = obj.Get<RectMask>();
        if (mask is { IsActiveAndEnabled: true } && !mask.Rect.ContainsScreenPoint(point))
        {
            return;
        }
        var soft = obj.Get<SoftMask>();
        if (soft is { IsActiveAndEnabled: true } && !soft.Rect.ContainsScreenPoint(point))
        {
            return;
        }
        if (raycasts)
        {
            for (int i = 0; i < obj.BehaviorCount; i++)
            {
                if (obj.GetBehavior(i) is UiGraphic { IsActiveAndEnabled: true, RaycastTarget: true } g && g.HitTest(point))
                {
                    into.Add(new UiHit(obj, g, canvasIndex, into.Count));
                    // An object gives at most one hit, from its first matching graphic.
                    break;
                }
            }
        }
        for (int i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (child.Get<Canvas>() is { IsActiveAndEnabled: true })
            {
                continue;
            }
            Collect(child, point, into, canvasIndex, raycasts);
        }
    }
}

/// <summary>One element under the pointer: its object and the graphic that was hit.</summary>
public readonly record struct UiHit(SceneObject Object, UiGraphic Graphic, int Canvas, int DrawIndex);
