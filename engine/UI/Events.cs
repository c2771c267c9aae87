using System.Numerics;
using Quarn.Engine.Scenes;

namespace Quarn.Engine.UI;

/// <summary>
/// One pointer's event data. Mouse buttons have ids -1 (left), -2 (right) and -3 (middle); fingers have
/// their touch ids (0 and up).
/// </summary>
public sealed class PointerEvent
{
    public int PointerId { get; internal set; }

    /// <summary>Screen pixels from the bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>1 for a single click, 2 for a double click, and so on.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>The object under the pointer (the topmost hit), or null.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object that took the press, or null.</summary>
    public SceneObject? PressTarget { get; internal set; }

    public SceneObject? DragTarget { get; internal set; }

    public bool Dragging { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Set by a receiver to say the event was dealt with.</summary>
    public bool Used { get; set; }

    public bool IsMouse => PointerId < 0;

    public bool IsLeft => PointerId == -1 || PointerId >= 0;
}

public interface IPointerHover
{
    void OnPointerEnter(PointerEvent e);

    void OnPointerExit(PointerEvent e);
}

public interface IPointerPress
{
    void OnPointerDown(PointerEvent e);

    void OnPointerUp(PointerEvent e);
}

public interface IPointerClick
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>Drags start once the pointer moves past the drag threshold from where it was pressed.</summary>
public interface IDragReceiver
{
    void OnBeginDrag(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnEndDrag(PointerEvent e);

    /// <summary>The drag ended without a release: the receiver went away or Escape was pressed.</summary>
    void OnCancelDrag(PointerEvent e);
}

public interface IScrollReceiver
{
    void OnScroll(PointerEvent e);
}

public interface ISelectionReceiver
{
    void OnSelect();

    void OnDeselect();
}

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
}

public interface INavigationReceiver
{
    void OnMove(MoveDirection direction);

    void OnSubmit();

    void OnCancel();
}
