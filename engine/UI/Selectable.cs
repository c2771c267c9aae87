using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Engine.UI;

/// <summary>The look a selectable element shows: normal, under the pointer, pressed, selected or disabled.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// The base of every control: interactable or not, a visual state (normal, highlighted, pressed, selected,
/// disabled) shown as a tint or a sprite on its target graphic, and navigation to its neighbours.
/// </summary>
public abstract class Selectable : Behavior, IPointerHover, IPointerPress, ISelectionReceiver, INavigationReceiver
{
    private bool _interactable = true;
    private bool _hovered;
    private bool _pressed;
    private bool _selected;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyState();
        }
    }

    /// <summary>The graphic that shows the state; the object's own graphic when not set.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    public Rgba NormalColor { get; set; } = Rgba.White;

    public Rgba HighlightedColor { get; set; } = new(245, 245, 245);

    public Rgba PressedColor { get; set; } = new(200, 200, 200);

    public Rgba SelectedColor { get; set; } = new(245, 245, 245);

    public Rgba DisabledColor { get; set; } = new(200, 200, 200, 128);

    /// <summary>Sprites per state for an image target; null keeps the image's own sprite.</summary>
    public Sprite? HighlightedSprite { get; set; }

    public Sprite? PressedSprite { get; set; }

    public Sprite? SelectedSprite { get; set; }

    public Sprite? DisabledSprite { get; set; }

    /// <summary>Explicit neighbours for navigation; null finds the nearest control in that direction.</summary>
    public Selectable? NavigateUp { get; set; }

    public Selectable? NavigateDown { get; set; }

    public Selectable? NavigateLeft { get; set; }

    public Selectable? NavigateRight { get; set; }

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _selected ? SelectionState.Selected
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Interactable itself and not inside a group that turns interaction off.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!_interactable)
            {
                return false;
            }
            for (var o = Object; o != null; o = o.Parent)
            {
                if (o.Get<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false })
                {
                    return false;
                }
            }
            return true;
        }
    }

    public bool IsSelected => _selected;

    private Sprite? _normalSprite;

    /// <summary>The target image's sprite in the normal state; taken from the image when first enabled unless set.</summary>
    public Sprite? NormalSprite
    {
        get => _normalSprite;
        set
        {
            _normalSprite = value;
            if (IsActiveAndEnabled)
            {
                ApplyState();
            }
        }
    }

    private UiGraphic? Target => TargetGraphic ?? Object.Get<UiGraphic>();

    protected override void OnEnabled()
    {
        Runtime.Ui.AddSelectable(this);
        if (Target is Image img)
        {
            _normalSprite ??= img.Sprite;
        }
        ApplyState();
    }

    protected override void OnDisabled()
    {
        Runtime.Ui.RemoveSelectable(this);
        _hovered = _pressed = false;
        if (_selected && Runtime.Ui.Selected == Object)
        {
            Runtime.Ui.ClearSelection();
        }
    }

    /// <summary>Shows the current state on the target graphic.</summary>
    protected void ApplyState()
    {
        var target = Target;
        if (target == null)
        {
            return;
        }
        var state = State;
        target.StateTint = state switch
        {
            SelectionState.Highlighted => HighlightedColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Selected => SelectedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        if (target is Image img)
        {
            var sprite = state switch
            {
                SelectionState.Highlighted => HighlightedSprite,
                SelectionState.Pressed => PressedSprite,
                SelectionState.Selected => SelectedSprite,
                SelectionState.Disabled => DisabledSprite,
                _ => null,
            };
            img.Sprite = sprite ?? _normalSprite ?? img.Sprite;
        }
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        _hovered = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEvent e)
    {
        _hovered = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (e.IsLeft)
        {
            _pressed = true;
            ApplyState();
        }
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        if (e.IsLeft)
        {
            _pressed = false;
            ApplyState();
        }
    }

    public virtual void OnSelect()
    {
        _selected = true;
        ApplyState();
    }

    public virtual void OnDeselect()
    {
        _selected = false;
        ApplyState();
    }

    public virtual void OnMove(MoveDirection direction)
    {
        var next = FindNeighbour(direction);
        if (next != null)
        {
            Runtime.Ui.Select(next.Object);
        }
    }

    public virtual void OnSubmit()
    {
    }

    public virtual void OnCancel()
    {
    }

    /// <summary>The control to move to: the explicit neighbour, else the nearest interactable one in that direction.</summary>
    public Selectable? FindNeighbour(MoveDirection direction)
    {
        var explicitOne = direction switch
        {
            MoveDirection.Up => NavigateUp,
            MoveDirection.Down => NavigateDown,
            MoveDirection.Left => NavigateLeft,
            _ => NavigateRight,
        };
        if (explicitOne != null)
        {
            return explicitOne;
        }
        Vector2 dir = direction switch
        {
            MoveDirection.Up => Vector2.UnitY,
            MoveDirection.Down => -Vector2.UnitY,
            MoveDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        Vector2 from = Centre(this);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        var all = Runtime.Ui.Selectables;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s == this || !s.IsInteractable || !s.IsActiveAndEnabled)
            {
                continue;
            }
            Vector2 d = Centre(s) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.5f)
            {
                continue;
            }
            // Straight ahead beats off to the side: distance squared over how much of it lies along the direction.
            float score = d.LengthSquared() / along;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    private static Vector2 Centre(Selectable s) => s.Object.Get<UiRect>()?.ScreenRect.Center ?? Vector2.Zero;
}
