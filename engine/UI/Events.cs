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

/// <summary>An element that hears the pointer enter and leave it.</summary>
public interface IPointerHover
{
    void OnPointerEnter(PointerEvent e);

    void OnPointerExit(PointerEvent e);
}

/// <summary>An element that hears the pointer button go down on it and up again.</summary>
public interface IPointerPress
{
    void OnPointerDown(PointerEvent e);

    void OnPointerUp(PointerEvent e);
}

/// <summary>An element that hears a press and release of the pointer on it.</summary>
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

/// <summary>An element that hears the scroll wheel over it.</summary>
public interface IScrollReceiver
{
    void OnScroll(PointerEvent e);
}

/// <summary>An element that hears when it becomes the selected element and when it stops being it.</summary>
public interface ISelectionReceiver
{
    void OnSelect();

    void OnDeselect();
}

/// <summary>A navigation step between selectable elements.</summary>
public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
}

/// <summary>An element that answers the navigation keys and submit and cancel while it is selected.</summary>
public interface INavigationReceiver
{
    void OnMove(MoveDirection direction);

    void OnSubmit();

    void OnCancel();
}
