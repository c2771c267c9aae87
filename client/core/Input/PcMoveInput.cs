/*
 * Turns the movement keys and a held left mouse button into the angle, strength and active flag of
 * a control input. Each update runs KeyStep first, which writes Angle and Magnitude from the keys,
 * then DragStep, which overwrites both while mouse movement applies, so the mouse wins over the
 * keys. UpdateActive must come last, as it combines what the two steps left in _dragging and
 * _moveVector. Pointer events enter through Press, which repeats the drag step and the flag at
 * once.
 */
using System.Numerics;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Core.Input;

/// <summary>Keyboard movement, and movement toward the mouse while the left button is held on the world.</summary>
public sealed class PcMoveInput : Behavior, IControlInput, IPointerPress
{
    /// <summary>The pointer id of the left mouse button.</summary>
    public const int LeftMousePointer = -1;

    /// <summary>Seconds after a world button's click in which a press does not walk.</summary>
    public const float ClickGuardSeconds = 0.3f;

    /// <summary>
    /// Outlives the event that set it, so DragStep keeps following the mouse on each update until
    /// the release arrives.
    /// </summary>
    private bool _held;
    private bool _dragging;
    private Vector2 _moveVector;
    private Option? _moveRight;
    private Option? _moveUp;
    private Option? _moveLeft;
    private Option? _moveDown;
    private Option? _moveSlow;
    private Option? _mouseMovementOption;

    public IInputWorld? World { get; set; }

    public bool Active { get; set; }

    public bool ActiveInHeirarchy => Object.ActiveInHierarchy;

    /// <summary>Movement always goes where it points.</summary>
    public bool Aiming => true;

    public float Angle { get; set; }

    public float Magnitude { get; set; }

    /// <summary>Mouse-drag movement is in force this frame.</summary>
    public bool Dragging => _dragging;

    protected override void OnCreated()
    {
        _moveRight = Options.GetOption(OptionType.MoveRight);
        _moveUp = Options.GetOption(OptionType.MoveUp);
        _moveLeft = Options.GetOption(OptionType.MoveLeft);
        _moveDown = Options.GetOption(OptionType.MoveDown);
        _moveSlow = Options.GetOption(OptionType.MoveSlow);
        _mouseMovementOption = Options.GetOption(OptionType.MouseMovement);
    }

    protected override void OnUpdate()
    {
        KeyStep();
        DragStep();
        UpdateActive();
    }

    public void OnPointerDown(PointerEvent e) => Press(e.PointerId, true);

    public void OnPointerUp(PointerEvent e) => Press(e.PointerId, false);

    /// <summary>A press or release of a pointer on the element; only the left mouse button counts.</summary>
    public void Press(int pointerId, bool down)
    {
        if (pointerId != LeftMousePointer)
        {
            return;
        }
        _held = down;
        DragStep();
        UpdateActive();
    }

    public void UpdateActive() => Active = _dragging || _moveVector != Vector2.Zero;

    private void KeyStep()
    {
        var v = Vector2.Zero;
        if (!Selection.IsTypingInput)
        {
            // Opposite keys cancel: right and left together give X = 0. Right and up give (1, 1),
            // an angle of π/4.
            if (_moveRight!.GetKey())
            {
                v.X += 1f;
            }
            if (_moveUp!.GetKey())
            {
                v.Y += 1f;
            }
            if (_moveLeft!.GetKey())
            {
                v.X -= 1f;
            }
            if (_moveDown!.GetKey())
            {
                v.Y -= 1f;
            }
        }
        _moveVector = v;
        Angle = ControlAngles.Normalize(v.X, v.Y);
        // Written even when no key is down, so Active and not Magnitude tells whether to move; a
        // diagonal is no stronger than a straight line.
        Magnitude = _moveSlow!.GetKey() ? 0.5f : 1f;
    }

    private void DragStep()
    {
        float now = (float)Runtime.Time.Time;
        // After a click at 10 s, a press at 10.2 s does not walk; a button still held at 10.4 s
        // does, since this is tested again on every update.
        bool applies = _mouseMovementOption!.ValueBool() && _held && MathF.Abs(now - ClientContext.Current.Presentation.WorldButtonClickedTime) >= ClickGuardSeconds;
        var camera = World?.WorldCamera;
        if (!applies || camera == null)
        {
            _dragging = false;
            return;
        }
        _dragging = true;
        Vector2 origin = World!.TryGetControlledEntity(out _, out var drawn)
            ? drawn
            : new Vector2(camera.Object.WorldPosition.X, camera.Object.WorldPosition.Y);
        var d = camera.GetWorldPositionOfMouse() - origin;
        Angle = ControlAngles.Normalize(d.X, d.Y);
        // Strength grows by 0.3 per world unit: 2 units give 0.6, and from about 3.3 units it
        // stays at 1.
        Magnitude = MathF.Min(d.Length() * 0.3f, 1f);
    }
}
