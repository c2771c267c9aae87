/*
 * Slides a row of items sideways by keeping a scroll value and the container's world x in step
 * with each other. On start the active children are spaced out and counted, and the container's
 * width is set to the distance the row can travel. After that, each late update outside a drag
 * eases the scroll value toward a target and derives x from it, while a drag moves x and derives
 * the scroll value back. Count and width are stored, so the layout has to run again when children
 * are added, removed or toggled.
 */
using System.Numerics;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Galleries;

/// <summary>
/// A simpler carousel driven by a scroll value from 0 (first item centred) to 1 (last item centred). Idle it snaps
/// to the nearest item; a move set by a click or a call runs until the next drag; a drag slides the container
/// within its two ends.
/// </summary>
public sealed class Gallery : Behavior, IDragReceiver
{
    private bool _dragging;
    private int _dragId = -1;
    private bool _autoMoving;
    /// <summary>
    /// Target scroll value, read only while _autoMoving is set; it stays in force after arrival,
    /// until a drag begins.
    /// </summary>
    private float _autoMoveTo;

    /// <summary>Holds the items.</summary>
    public UiRect? Container { get; set; }

    /// <summary>Item spacing as a share of the gallery's own height.</summary>
    public float HeightRelativeSpacing { get; set; } = 1f;

    public int ItemCount { get; private set; }

    public float ScrollValue { get; private set; }

    public bool Dragging => _dragging;

    public bool AutoMoving => _autoMoving;

    public float ScrollIndexValue => ScrollValue * (ItemCount - 1);

    public int CurrentIndexValue => IndexOf(ScrollValue, ItemCount);

    public SceneObject? ActiveItem => GetActiveItem();

    /// <summary>The index a scroll value centres: rounded half to even, kept within the items.</summary>
    public static int IndexOf(float scrollValue, int count)
    {
        // An empty row has to leave here, because Math.Clamp throws when its upper bound, count -
        // 1, falls below 0.
        if (count < 1 || !float.IsFinite(scrollValue))
        {
            return 0;
        }
        // With 5 items, 0.3 gives 1.2 and so index 1, while 0.625 gives 2.5, which rounds to the
        // even 2.
        return Math.Clamp((int)MathF.Round(scrollValue * (count - 1)), 0, count - 1);
    }

    public SceneObject? GetActiveItem()
    {
        if (ItemCount < 1 || Container is not { IsDestroyed: false } container)
        {
            return null;
        }
        int wanted = CurrentIndexValue;
        int k = 0;
        for (int i = 0; i < container.Object.ChildCount; i++)
        {
            var child = container.Object.GetChild(i);
            if (child.IsDestroyed || !child.ActiveSelf)
            {
                continue;
            }
            // Counts just the live, active children, the same filter LayoutChildren applies, so k
            // matches the laid-out indices.
            if (k++ == wanted)
            {
                return child;
            }
        }
        return null;
    }

    public void LayoutChildren()
    {
        if (Container is not { IsDestroyed: false } container)
        {
            ItemCount = 0;
            return;
        }
        float step = OwnHeight * HeightRelativeSpacing;
        int count = 0;
        for (int i = 0; i < container.Object.ChildCount; i++)
        {
            var child = container.Object.GetChild(i);
            if (child.IsDestroyed || !child.ActiveSelf)
            {
                continue;
            }
            if (child.Get<UiRect>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(step * count, rect.AnchoredPosition.Y);
            }
            if (child.Get<GalleryItem>() is { } item)
            {
                item.Gallery = this;
                item.Index = count;
            }
            // A child without a UiRect still takes up an index and a slot.
            count++;
        }
        ItemCount = count;
        // The width is the distance between first and last centres: 4 items at a step of 100 give
        // 300. An empty row would give a negative width, hence the floor of 0.
        container.SizeDelta = new Vector2(MathF.Max(step * (count - 1), 0f), container.SizeDelta.Y);
    }

    /// <summary>
    /// Ignored during a drag or with fewer than two items. The target is kept unclamped, as
    /// SetScrollValue limits each step to 0..1.
    /// </summary>
    public void MoveTo(float scrollValue)
    {
        if (!_dragging && ItemCount > 1)
        {
            _autoMoving = true;
            _autoMoveTo = scrollValue;
        }
    }

    public void MoveToIndex(int index)
    {
        if (ItemCount > 1)
        {
            MoveTo(index / (float)(ItemCount - 1));
        }
    }

    public void MoveToNextItem()
    {
        // Counts from the item nearest the current scroll, not from a pending target, so a second
        // call before the row passes halfway aims at the same item again.
        int c = CurrentIndexValue;
        if (!_dragging && ItemCount > 1 && c < ItemCount - 1)
        {
            MoveTo((c + 1) / (float)(ItemCount - 1));
        }
    }

    public void MoveToPreviousItem()
    {
        int c = CurrentIndexValue;
        if (!_dragging && c >= 1 && ItemCount > 1)
        {
            MoveTo((c - 1) / (float)(ItemCount - 1));
        }
    }

    public void SetScrollIndexValue(float index) => SetScrollValue(ItemCount - 1 < 1 ? 0f : index / (ItemCount - 1));

    /// <summary>Places the container at once: 0 centres the first item, 1 the last.</summary>
    public void SetScrollValue(float value)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        ScrollValue = value;
        if (Container is not { IsDestroyed: false } container)
        {
            return;
        }
        // With ends 660 and 960, a value of 0 gives x = 960, 0.5 gives 810 and 1 gives 660.
        var (left, right) = Ends(container);
        float x = Math.Clamp(left + ((1 - value) * (right - left)), left, right);
        SetWorldX(container, x);
    }

    /// <summary>The container's world x at the last item (L) and at the first (R).</summary>
    private (float L, float R) Ends(UiRect container)
    {
        var own = Object.Get<UiRect>();
        // Before the canvas's first layout the rectangle is empty: its size and pivot say the same.
        float width = own == null ? 0f : own.Rect.Width > 0 ? own.Rect.Width : own.SizeDelta.X;
        float left = own == null ? 0f : own.Rect.Width > 0 ? own.Rect.X : -own.Pivot.X * width;
        float screenHalf = MathF.Floor(Runtime.Platform.ScreenWidth / 2f);
        float r = left + screenHalf + (width / 2f);
        // Scrolling to the last item shifts the container left by its full scaled width.
        float l = r - (container.SizeDelta.X * container.Object.LocalScale.X);
        return (l, r);
    }

    private static void SetWorldX(UiRect container, float x)
    {
        var p = container.Object.WorldPosition;
        container.Object.WorldPosition = new Vector3(x, p.Y, p.Z);
    }

    private float OwnHeight => Object.Get<UiRect>() is { } r ? (r.Rect.Height > 0 ? r.Rect.Height : r.SizeDelta.Y) : 0f;

    protected override void OnStart()
    {
        // The layout comes first because Ends reads the container width it sets.
        LayoutChildren();
        SetScrollValue(0);
    }

    protected override void OnLateUpdate() => Step(Runtime.Time.Delta);

    internal void Step(float frameTime)
    {
        if (_dragging)
        {
            return;
        }
        if (ItemCount <= 1)
        {
            ScrollValue = 0;
            return;
        }
        // Idle, the target is the nearest item: with 3 items, 0.4 lies nearest index 1, so the row
        // settles at 0.5. A move needs its own target, or this snap would pull the row back.
        float target = _autoMoving ? _autoMoveTo : CurrentIndexValue / (float)(ItemCount - 1);
        // The share is capped at 1, so a frame of 0.1 s or longer lands on the target instead of
        // overshooting.
        SetScrollValue(ScrollValue + ((target - ScrollValue) * Math.Clamp(10f * frameTime, 0f, 1f)));
    }

    public void OnBeginDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (_dragging)
        {
            return;
        }
        _autoMoving = false;
        _dragging = true;
        // The first pointer owns the drag; events from others are ignored until it ends.
        _dragId = e.PointerId;
    }

    public void OnDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (_dragging && e.PointerId == _dragId)
        {
            Drag(e.Delta.X);
        }
    }

    internal void Drag(float deltaX)
    {
        if (ItemCount < 2 || Container is not { IsDestroyed: false } container)
        {
            ScrollValue = 0;
            return;
        }
        var (left, right) = Ends(container);
        float x = Math.Clamp(container.Object.WorldPosition.X + deltaX, left, right);
        SetWorldX(container, x);
        // The inverse of SetScrollValue: x = 735 between 660 and 960 gives 0.75. Coinciding ends
        // would divide by zero, so they give 0.
        ScrollValue = right > left ? 1 - ((x - left) / (right - left)) : 0f;
    }

    public void OnEndDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (_dragging && e.PointerId == _dragId)
        {
            // Clearing the flag lets Step resume and snap to the nearest item.
            _dragging = false;
            _dragId = -1;
        }
    }

    public void OnCancelDrag(PointerEvent e) => OnEndDrag(e);
}
