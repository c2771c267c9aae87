/*
 * Lays out the movement stick from the player's options and passes drags on to its Joystick.
 * Layout runs on creation, when one of the five options changes, and when the region's size
 * differs from the one last recorded. In the fixed style Layout sets the position; in the floating
 * style BeginDrag does. OnCreated and OnDestroyed must use the same stored delegate, or the
 * options would go on calling a destroyed stick.
 */
using System.Numerics;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Client.Ui.Widgets;

namespace Quarn.Client.Ui.Hud.Mobile;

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

    public Joystick? Joystick { get; set; }

    public bool Fixed => _style.ValueEnum(JoystickStyle.Fixed) == JoystickStyle.Fixed;

    /// <summary>
    /// A drag begins in the area: a floating stick centres on it, held inside the region. Only touches and the
    /// primary mouse button move it.
    /// </summary>
    public void BeginDrag(int pointerId, Vector2 screenPosition)
    {
        // Ids below -1 do not move the base, nor does a second pointer while a drag is on. The
        // parent rectangle is needed because the position is set in its coordinates.
        if (!Fixed && pointerId >= -1 && Joystick is not { Dragging: true } && JoystickBase != null && JoystickRegion != null
            && JoystickBase.Object.Parent?.Get<UiRect>() is { } parent)
        {
            var r = JoystickRegion.Rect;
            var p = parent.ScreenToLocal(screenPosition);
            // The clamp holds the centre, not the edges: in a 400 by 300 region, a touch at (10,
            // 150) puts the corner of an 80 unit base at (-30, 110).
            p = Vector2.Clamp(p, Vector2.Zero, new Vector2(r.Width, r.Height));
            var size = JoystickBase.SizeDelta;
            JoystickBase.AnchoredPosition = p - (size * 0.5f);
        }
        // Comes after the move, so a floating base is already under the pointer when the Joystick
        // handles the drag.
        Joystick?.Drag(pointerId, screenPosition);
    }

    void IDragReceiver.OnBeginDrag(PointerEvent e) => BeginDrag(e.PointerId, e.Position);

    void IDragReceiver.OnDrag(PointerEvent e) => Joystick?.Drag(e.PointerId, e.Position);

    void IDragReceiver.OnEndDrag(PointerEvent e) => Joystick?.EndDrag(e.PointerId);

    void IDragReceiver.OnCancelDrag(PointerEvent e) => Joystick?.Cancel();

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
            // A floating stick hides after a drag whatever the option says; the option counts only
            // for a fixed one.
            Joystick.HideJoystickOnEnd = !isFixed || _hideWhenInactive.ValueBool();
        }
        if (JoystickBase == null)
        {
            return;
        }
        if (JoystickBaseImage?.Sprite is { } sprite)
        {
            // An option value of 0 gives half the sprite's size, 50 its natural size and 100 one
            // and a half times. Without a sprite the present size stays.
            float k = (_size.ValueInt() / 100f) + 0.5f;
            JoystickBase.SizeDelta = new Vector2(sprite.Rect.Width * k, sprite.Rect.Height * k);
        }
        if (isFixed && JoystickRegion != null)
        {
            _laidOutRegion = RegionSize();
            // Must be read after the resize above, since the options are percentages of the room
            // the stick leaves free. In a region 400 wide, an 80 wide stick at 25 sits at 0.25 *
            // 320 = 80; at 100 its right edge meets the region's.
            var size = JoystickBase.SizeDelta;
            JoystickBase.AnchoredPosition = new Vector2(
                _fixedX.ValueInt() / 100f * (_laidOutRegion.X - size.X),
                _fixedY.ValueInt() / 100f * (_laidOutRegion.Y - size.Y));
        }
    }
}
