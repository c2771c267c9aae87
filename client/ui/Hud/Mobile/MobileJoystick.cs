using System.Numerics;
using Quarn.Client.Core.Input;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Mobile;

/// <summary>
/// The on-screen stick: a drag from the centre of its base gives a direction and a strength up to the base's
/// radius. It can hide itself when the drag ends.
/// </summary>
public sealed class TouchJoystick : Behavior, IControlInput
{
    private int _pointer = int.MinValue;

    /// <summary>The base the stick is measured from; its object is hidden on release when asked.</summary>
    public UiRect? Base { get; set; }

    /// <summary>The knob, moved within the base.</summary>
    public UiRect? Handle { get; set; }

    public bool HideJoystickOnEnd { get; set; }

    public bool Active => _pointer != int.MinValue;

    public bool ActiveInHeirarchy => Object.ActiveInHierarchy;

    public bool Aiming => Active;

    public float Angle { get; private set; }

    public float Magnitude { get; private set; }

    public void BeginDrag(int pointerId, Vector2 screenPosition)
    {
        _pointer = pointerId;
        Base?.Object.SetActive(true);
        Drag(screenPosition);
    }

    public void Drag(Vector2 screenPosition)
    {
        if (!Active || Base == null)
        {
            return;
        }
        var local = Base.ScreenToLocal(screenPosition);
        var r = Base.Rect;
        var centre = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        float radius = MathF.Max(1e-3f, MathF.Min(r.Width, r.Height) * 0.5f);
        var v = (local - centre) / radius;
        float length = v.Length();
        Magnitude = Math.Clamp(length, 0f, 1f);
        Angle = ControlAngles.Normalize(v.X, v.Y);
        if (Handle != null)
        {
            Handle.AnchoredPosition = (length > 1f ? v / length : v) * radius;
        }
    }

    public void EndDrag()
    {
        _pointer = int.MinValue;
        Magnitude = 0f;
        if (Handle != null)
        {
            Handle.AnchoredPosition = Vector2.Zero;
        }
        if (HideJoystickOnEnd)
        {
            Base?.Object.SetActive(false);
        }
    }
}

/// <summary>Hands the drags that begin on a stick's own object to the stick (the attack stick has no area of its own).</summary>
public sealed class StickDrag : Behavior, IDragReceiver
{
    public TouchJoystick? Stick { get; set; }

    public void OnBeginDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.PointerId >= -1)
        {
            Stick?.BeginDrag(e.PointerId, e.Position);
        }
    }

    public void OnDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Stick?.Drag(e.Position);
    }

    public void OnEndDrag(PointerEvent e) => Stick?.EndDrag();

    public void OnCancelDrag(PointerEvent e) => Stick?.EndDrag();
}

/// <summary>
/// Places and sizes the movement stick from the player's options: fixed where the options put it, or floating to
/// where a drag begins in its area.
/// </summary>
public sealed class MobileJoystick : Behavior, IDragReceiver
{
    private readonly Option _size = Options.GetOption(OptionType.JoystickSize);
    private readonly Option _style = Options.GetOption(OptionType.JoystickStyle);
    private readonly Option _fixedX = Options.GetOption(OptionType.FixedX);
    private readonly Option _fixedY = Options.GetOption(OptionType.FixedY);
    private readonly Option _hideWhenInactive = Options.GetOption(OptionType.HideWhenInactive);
    private readonly Action<Option> _onOptionChanged;
    private Vector2 _laidOutRegion;

    public MobileJoystick() => _onOptionChanged = _ => Layout();

    /// <summary>The stick's rectangle.</summary>
    public UiRect? JoystickBase { get; set; }

    /// <summary>The base image, whose sprite gives the natural size.</summary>
    public Image? JoystickBaseImage { get; set; }

    /// <summary>The area the stick lives in.</summary>
    public UiRect? JoystickRegion { get; set; }

    public TouchJoystick? Joystick { get; set; }

    public bool Fixed => _style.ValueEnum(JoystickStyle.Fixed) == JoystickStyle.Fixed;

    /// <summary>
    /// A drag begins in the area: a floating stick centres on it, held inside the region. Only touches and the
    /// primary mouse button move it.
    /// </summary>
    public void BeginDrag(int pointerId, Vector2 screenPosition)
    {
        if (!Fixed && pointerId >= -1 && JoystickBase != null && JoystickRegion != null
            && JoystickBase.Object.Parent?.Get<UiRect>() is { } parent)
        {
            var r = JoystickRegion.Rect;
            var p = parent.ScreenToLocal(screenPosition);
            p = Vector2.Clamp(p, Vector2.Zero, new Vector2(r.Width, r.Height));
            var size = JoystickBase.SizeDelta;
            JoystickBase.AnchoredPosition = p - (size * 0.5f);
        }
        Joystick?.BeginDrag(pointerId, screenPosition);
    }

    void IDragReceiver.OnBeginDrag(PointerEvent e) => BeginDrag(e.PointerId, e.Position);

    void IDragReceiver.OnDrag(PointerEvent e) => Joystick?.Drag(e.Position);

    void IDragReceiver.OnEndDrag(PointerEvent e) => Joystick?.EndDrag();

    void IDragReceiver.OnCancelDrag(PointerEvent e) => Joystick?.EndDrag();

    protected override void OnCreated()
    {
        _size.OnChange += _onOptionChanged;
        _style.OnChange += _onOptionChanged;
        _fixedX.OnChange += _onOptionChanged;
        _fixedY.OnChange += _onOptionChanged;
        _hideWhenInactive.OnChange += _onOptionChanged;
        Layout();
    }

    protected override void OnDestroyed()
    {
        _size.OnChange -= _onOptionChanged;
        _style.OnChange -= _onOptionChanged;
        _fixedX.OnChange -= _onOptionChanged;
        _fixedY.OnChange -= _onOptionChanged;
        _hideWhenInactive.OnChange -= _onOptionChanged;
    }

    protected override void OnLateUpdate()
    {
        if (JoystickRegion != null && RegionSize() != _laidOutRegion)
        {
            Layout();
        }
    }

    private Vector2 RegionSize()
    {
        var r = JoystickRegion!.Rect;
        return new Vector2(r.Width, r.Height);
    }

    private void Layout()
    {
        bool isFixed = Fixed;
        if (Joystick != null)
        {
            Joystick.HideJoystickOnEnd = !isFixed || _hideWhenInactive.ValueBool();
        }
        if (JoystickBase == null)
        {
            return;
        }
        if (JoystickBaseImage?.Sprite is { } sprite)
        {
            float k = (_size.ValueInt() / 100f) + 0.5f;
            JoystickBase.SizeDelta = new Vector2(sprite.Rect.Width * k, sprite.Rect.Height * k);
        }
        if (isFixed && JoystickRegion != null)
        {
            _laidOutRegion = RegionSize();
            var size = JoystickBase.SizeDelta;
            JoystickBase.AnchoredPosition = new Vector2(
                _fixedX.ValueInt() / 100f * (_laidOutRegion.X - size.X),
                _fixedY.ValueInt() / 100f * (_laidOutRegion.Y - size.Y));
        }
    }
}
