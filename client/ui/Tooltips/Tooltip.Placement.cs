using System.Numerics;

namespace Quarn.Client.Ui.Tooltips;

public sealed partial class Tooltip
{
    /// <summary>Where the pointer is, pixels from the bottom-left; tests and the app may point it elsewhere.</summary>
    public Func<Vector2>? Pointer { get; set; }

    /// <summary>
    /// Places the panel's lower-left corner: in the left half of the screen it opens to the right of the point, in
    /// the right half to its left; in the lower half above it, in the upper half below it; then it is kept inside
    /// the clamp rectangle (or the screen), the lower limit winning over the upper one, on whole pixels.
    /// </summary>
    public void TrackToAnchor()
    {
        if (Object.LocalScale.LengthSquared() < 1e-10f)
        {
            PlaceWorld(Vector2.Zero);
            return;
        }
        var (screenW, screenH) = Runtime.Graphics.ScreenSize;
        Vector2 a;
        if (Anchor != null)
        {
            var p = Anchor.Object.WorldPosition;
            a = new Vector2(p.X, p.Y);
        }
        else if (ScreenAnchor is Vector2 fixedPoint)
        {
            a = fixedPoint;
        }
        else
        {
            a = Pointer?.Invoke() ?? Runtime.Input.MousePosition;
        }
        Vector2 s;
        if (PivotOverride is Vector2 pivot)
        {
            s = pivot;
        }
        else if (Anchor != null)
        {
            s = new Vector2(1, 0);
        }
        else
        {
            s = new Vector2(Quadrant(a.X, screenW * 0.5f), Quadrant(a.Y, screenH * 0.5f));
        }
        Vector2 o = Anchor != null ? Vector2.Zero : new Vector2(Offset, Offset);
        Vector2 z = Rect.SizeDelta;
        Vector2 d = new(o.X - (2 * s.X * o.X) - (s.X * z.X), o.Y - (2 * s.Y * o.Y) - (s.Y * z.Y));
        Vector3 dw = Object.TransformVector(new Vector3(d, 0));
        Vector3 zw = Object.TransformVector(new Vector3(z, 0));
        Vector2 lo, hi;
        if (ClampBounds != null && ClampBounds.Object.ActiveInHierarchy)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            ClampBounds.GetWorldCorners(corners);
            lo = new Vector2(corners[0].X, corners[0].Y);
            hi = new Vector2(corners[2].X, corners[2].Y);
        }
        else
        {
            lo = Vector2.Zero;
            hi = new Vector2(screenW, screenH);
        }
        float x = Clamp(a.X + dw.X, lo.X, hi.X - zw.X);
        float y = Clamp(a.Y + dw.Y, lo.Y, hi.Y - zw.Y);
        PlaceWorld(new Vector2(MathF.Floor(x), MathF.Floor(y)));
    }

    /// <summary>0 in the lower or left half, 1 in the upper or right half.</summary>
    private static float Quadrant(float value, float half) =>
        half <= 0 ? 0 : Math.Clamp((int)(value / half), 0, 1);

    /// <summary>The lower limit wins: a panel larger than the bounds sits at the upper limit minus its size only when it starts right of the lower one.</summary>
    private static float Clamp(float value, float lower, float upper) =>
        value < lower ? lower : value > upper ? upper : value;

    /// <summary>The panel's world (canvas pixel) position, through its anchored position under the builder's rectangle.</summary>
    public Vector2 WorldPosition
    {
        get
        {
            var p = Object.WorldPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    private void PlaceWorld(Vector2 world)
    {
        var parent = Object.Parent;
        var parentRect = Rect.ParentRect;
        if (parent == null || parentRect == null)
        {
            Object.LocalPosition = new Vector3(world, 0);
            return;
        }
        var local = parent.InverseTransformPoint(new Vector3(world, 0));
        // The panel hangs from the parent's lower-left anchor with its pivot at its own lower-left corner.
        Rect.AnchoredPosition = new Vector2(local.X, local.Y) - parentRect.Rect.Min;
        // Layout runs before drawing; the object is also moved now so that this frame's readers see the place.
        Object.LocalPosition = new Vector3(local.X, local.Y, Object.LocalPosition.Z);
    }
}
