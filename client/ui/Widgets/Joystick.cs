using System.Numerics;
using Quarn.Client.Core.Input;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Widgets;

/// <summary>
/// The touch stick of the play screen: a finger dragging on it places the knob within the base and gives a
/// direction and a strength; while no finger drags, the movement keys may drive it. A shaft joins the centre to
/// the knob while it is in use.
/// </summary>
public sealed class Joystick : Behavior, IControlInput
{
    /// <summary>Radians to degrees in single precision.</summary>
    public const float Degrees = 57.29578f;

    private readonly Option _moveRight = Options.GetOption(OptionType.MoveRight);
    private readonly Option _moveUp = Options.GetOption(OptionType.MoveUp);
    private readonly Option _moveLeft = Options.GetOption(OptionType.MoveLeft);
    private readonly Option _moveDown = Options.GetOption(OptionType.MoveDown);
    private readonly Option _moveSlow = Options.GetOption(OptionType.MoveSlow);
    private readonly Option _fineMovementOption = Options.GetOption(OptionType.FineMovements);
    private int? _pointerId;
    private bool _dragging;
    private bool _hideOnEnd;

    /// <summary>The base; its rectangle bounds the knob.</summary>
    public UiRect? Base { get; set; }

    /// <summary>The bar from the centre to the knob, rotated and stretched; its pivot sits at its left end.</summary>
    public UiRect? Shaft { get; set; }

    public UiRect? Knob { get; set; }

    /// <summary>Base and knob hide while the stick is idle (else they stay, the knob centred).</summary>
    public bool HideJoystickOnEnd
    {
        get => _hideOnEnd;
        set
        {
            if (_hideOnEnd == value)
            {
                return;
            }
            _hideOnEnd = value;
            SetJoystickActive(Active);
        }
    }

    /// <summary>The movement keys drive the stick while no finger does.</summary>
    public bool AllowKeys { get; set; }

    /// <summary>How far the knob reaches, as a share of the base's radius.</summary>
    public float MaxMagnitude { get; set; } = 1;

    /// <summary>The strength is always full.</summary>
    public bool DisableMagnitude { get; set; }

    /// <summary>The strength is full unless the fine-movement option is on.</summary>
    public bool UseFineMovementOption { get; set; }

    public bool Active { get; private set; }

    public bool ActiveInHeirarchy => Object.ActiveInHierarchy;

    public bool Aiming => true;

    public float Angle { get; private set; }

    public float Magnitude { get; private set; }

    /// <summary>A finger owns the stick.</summary>
    public bool Dragging => _dragging;

    /// <summary>Half the smaller side of the base.</summary>
    public float Radius => Base == null ? 0 : MathF.Min(Base.Rect.Width, Base.Rect.Height) * 0.5f;

    /// <summary>
    /// A drag of <paramref name="pointerId"/> at a screen point: secondary mouse buttons are ignored, the first
    /// pointer takes the stick and the others are ignored until it lets go.
    /// </summary>
    public void Drag(int pointerId, Vector2 screenPosition)
    {
        if (pointerId < -1 || Base == null)
        {
            return;
        }
        if (_pointerId is { } owner && owner != pointerId)
        {
            return;
        }
        _pointerId = pointerId;
        _dragging = true;
        SetJoystickActive(true);
        var r = Base.Rect;
        var local = Base.ScreenToLocal(screenPosition);
        SetKnobLocalPosition(local - new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f)));
    }

    /// <summary>The owner's drag ended: the stick lets go.</summary>
    public void EndDrag(int pointerId)
    {
        if (_pointerId == pointerId)
        {
            Release();
        }
    }

    /// <summary>The platform took the drag away: the stick lets go whoever owned it.</summary>
    public void Cancel() => Release();

    /// <summary>Places the knob at <paramref name="p"/> from the base's centre and reads direction and strength from it.</summary>
    public void SetKnobLocalPosition(Vector2 p)
    {
        float d = Radius;
        float a = d > 0 ? p.Length() / d : 0;
        Magnitude = MaxMagnitude > 0 ? a / MaxMagnitude : 1;
        if (Magnitude > 1)
        {
            Magnitude = 1;
            p = a <= 0.00001f ? Vector2.Zero : Vector2.Normalize(p) * (d * MaxMagnitude);
        }
        if (DisableMagnitude || (UseFineMovementOption && !_fineMovementOption.ValueBool()))
        {
            Magnitude = 1;
        }
        if (Knob != null)
        {
            Knob.AnchoredPosition = p;
        }
        float angle = MathF.Atan2(p.Y, p.X);
        if (Shaft != null)
        {
            Shaft.Object.LocalEulerAngles = new Vector3(0, 0, angle * Degrees);
            Shaft.SizeDelta = new Vector2(p.Length(), Shaft.SizeDelta.Y);
        }
        Angle = angle < 0 ? angle + ControlAngles.FullTurn : angle;
    }

    /// <summary>Shows or hides the parts for the state; an idle stick that stays shown centres its knob.</summary>
    public void SetJoystickActive(bool active)
    {
        if (HideJoystickOnEnd)
        {
            Base?.Object.SetActive(active);
            Knob?.Object.SetActive(active);
        }
        else
        {
            // Shown for good: only what this stick hid comes back, so a base that is also the stick's own object
            // stays as its owner sets it.
            if (Base != null && Base.Object != Object)
            {
                Base.Object.SetActive(true);
            }
            Knob?.Object.SetActive(true);
            if (!active && Knob != null)
            {
                Knob.AnchoredPosition = Vector2.Zero;
            }
        }
        Shaft?.Object.SetActive(active);
        Active = active;
    }

    protected override void OnStart() => SetJoystickActive(Active);

    protected override void OnLateUpdate()
    {
        if (_dragging)
        {
            return;
        }
        var v = Vector2.Zero;
        float speed = 1;
        if (AllowKeys && Runtime.Ui.Selected == null)
        {
            var input = Runtime.Input;
            if (input.GetKey(_moveRight.ValueKeyCode()))
            {
                v.X += 1;
            }
            if (input.GetKey(_moveUp.ValueKeyCode()))
            {
                v.Y += 1;
            }
            if (input.GetKey(_moveLeft.ValueKeyCode()))
            {
                v.X -= 1;
            }
            if (input.GetKey(_moveDown.ValueKeyCode()))
            {
                v.Y -= 1;
            }
            if (input.GetKey(_moveSlow.ValueKeyCode()))
            {
                speed = 0.5f;
            }
        }
        if (v == Vector2.Zero)
        {
            if (Active)
            {
                SetJoystickActive(false);
            }
            return;
        }
        SetJoystickActive(true);
        SetKnobLocalPosition(Vector2.Normalize(v) * (speed * MaxMagnitude * Radius));
    }

    private void Release()
    {
        _dragging = false;
        _pointerId = null;
        SetJoystickActive(false);
        Magnitude = 0;
    }
}

/// <summary>Hands the drags that land on an object to its stick (a stick whose base is its own drag area).</summary>
public sealed class JoystickDrag : Behavior, IDragReceiver
{
    public Joystick? Stick { get; set; }

    public void OnBeginDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Stick?.Drag(e.PointerId, e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Stick?.Drag(e.PointerId, e.Position);
    }

    public void OnEndDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Stick?.EndDrag(e.PointerId);
    }

    public void OnCancelDrag(PointerEvent e) => Stick?.Cancel();
}
