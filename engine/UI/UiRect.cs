using System.Numerics;
using Quarn.Engine.Scenes;

namespace Quarn.Engine.UI;

/// <summary>
/// The rectangle of a user-interface object inside its parent's rectangle. Anchors are fractions of the parent
/// (origin bottom-left); the offsets from the anchors give the corners. Layout places the object's origin at
/// its pivot, so its transform (scale, z rotation) applies around the pivot.
/// </summary>
public sealed class UiRect : Behavior
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor point (the pivot-weighted point between the anchors).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>How much larger the rectangle is than the distance between its anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>The bottom-left corner's offset from the lower anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            Vector2 max = OffsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + (_sizeDelta * _pivot);
            MarkDirty();
        }
    }

    /// <summary>The top-right corner's offset from the upper anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            Vector2 min = OffsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + (_sizeDelta * _pivot);
            MarkDirty();
        }
    }

    /// <summary>The rectangle after layout, in the object's own space (its origin is the pivot).</summary>
    public RectF Rect
    {
        get => _rect;
        private set
        {
            if (value != _rect)
            {
                _rect = value;
                Object?.UiChanged();
            }
        }
    }

    private RectF _rect;

    /// <summary>The laid-out size.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size along the anchors' own axes (the way layout groups place children).</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRect;
        Vector2 span = parent != null ? (_anchorMax - _anchorMin) * parent.Rect.Size : Vector2.Zero;
        SizeDelta = size - span;
    }

    /// <summary>Stretches the rectangle over its parent with margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    public UiRect? ParentRect => Object.Parent?.Get<UiRect>();

    /// <summary>The four corners in world space (canvas pixels): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = Object.TransformPoint(new Vector3(r.X, r.Y, 0));
        corners[1] = Object.TransformPoint(new Vector3(r.X, r.YMax, 0));
        corners[2] = Object.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = Object.TransformPoint(new Vector3(r.XMax, r.Y, 0));
    }

    /// <summary>The axis-aligned bounds of the world corners, in screen pixels from the bottom-left.</summary>
    public RectF ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            Vector2 min = new(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            Vector2 max = new(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>A screen point (pixels from the bottom-left) in this rectangle's own space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var p = Object.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(p.X, p.Y);
    }

    public Vector2 LocalToScreen(Vector2 local)
    {
        var p = Object.TransformPoint(new Vector3(local, 0));
        return new Vector2(p.X, p.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));

    /// <summary>Asks the canvas to lay out again before the next draw.</summary>
    public void MarkDirty() => Object?.GetInParents<Canvas>()?.MarkLayoutDirty();

    // A rectangle shown after the last layout has never been placed (a menu opened later would draw at size 0),
    // and one hidden frees its place in its parent's group.
    protected override void OnCreated() => Object.IsUiElement = true;

    protected override void OnEnabled() => MarkDirty();

    protected override void OnDisabled() => MarkDirty();

    /// <summary>Places the rectangle inside the parent rectangle (parent space, origin at the parent's pivot).</summary>
    internal void Place(RectF parent)
    {
        Vector2 aMin = parent.Min + (_anchorMin * parent.Size);
        Vector2 aMax = parent.Min + (_anchorMax * parent.Size);
        Vector2 min = aMin + OffsetMin;
        Vector2 max = aMax + OffsetMax;
        Vector2 size = max - min;
        Vector2 pivotPoint = min + (size * _pivot);
        Rect = new RectF(-size.X * _pivot.X, -size.Y * _pivot.Y, size.X, size.Y);
        var lp = Object.LocalPosition;
        if (lp.X != pivotPoint.X || lp.Y != pivotPoint.Y)
        {
            Object.LocalPosition = new Vector3(pivotPoint, lp.Z);
        }
    }

    /// <summary>Sets anchors and corner offsets at once, for layout groups (no re-layout request).</summary>
    internal void SetByLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + (_sizeDelta * _pivot);
    }

    internal void SetSizeDeltaByLayout(Vector2 sizeDelta)
    {
        _sizeDelta = sizeDelta;
    }

    /// <summary>For the canvas root: a rectangle of this size around the origin.</summary>
    internal void PlaceRoot(Vector2 size) => Rect = new RectF(-size.X * _pivot.X, -size.Y * _pivot.Y, size.X, size.Y);

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        MarkDirty();
    }
}
