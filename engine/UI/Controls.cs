using System.Numerics;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;

namespace Quarn.Engine.UI;

/// <summary>A control that runs its click listeners when clicked with the left button or submitted.</summary>
public sealed class Button : Selectable, IPointerClick
{
    private readonly List<Action> _listeners = [];

    public void AddListener(Action onClick) => _listeners.Add(onClick);

    public void RemoveListener(Action onClick) => _listeners.Remove(onClick);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>The click count of the last click.</summary>
    public int LastClickCount { get; private set; }

    public void OnPointerClick(PointerEvent e)
    {
        if (e.IsLeft)
        {
            LastClickCount = e.ClickCount;
            Press();
        }
    }

    public override void OnSubmit() => Press();

    /// <summary>Clicks the button from code (does nothing when it is not interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable)
        {
            return;
        }
        for (int i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception ex)
            {
                Runtime.Log.Error($"click listener of '{Object.Name}' failed: {ex}");
            }
        }
    }
}

/// <summary>An on/off control; its check graphic shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClick
{
    private bool _isOn;

    public UiGraphic? Checkmark { get; set; }

    /// <summary>Raised with the new value when it changes.</summary>
    public event Action<bool>? Changed;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }
            _isOn = value;
            ShowCheck();
            Changed?.Invoke(value);
        }
    }

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetSilently(bool on)
    {
        _isOn = on;
        ShowCheck();
    }

    protected override void OnStart() => ShowCheck();

    private void ShowCheck()
    {
        if (Checkmark != null)
        {
            Checkmark.Enabled = _isOn;
        }
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (e.IsLeft && IsInteractable)
        {
            IsOn = !IsOn;
        }
    }

    public override void OnSubmit()
    {
        if (IsInteractable)
        {
            IsOn = !IsOn;
        }
    }
}

/// <summary>A value between limits set by dragging or clicking along the track, or by navigation.</summary>
public sealed class Slider : Selectable, IDragReceiver
{
    private float _value;

    public float Min { get; set; }

    public float Max { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    /// <summary>Bottom to top instead of left to right.</summary>
    public bool Vertical { get; set; }

    /// <summary>Stretched from the track's start to the value.</summary>
    public UiRect? Fill { get; set; }

    /// <summary>Moved to the value.</summary>
    public UiRect? Handle { get; set; }

    public event Action<float>? Changed;

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>Where the value lies between the limits, 0..1.</summary>
    public float Normalized
    {
        get => Max > Min ? (_value - Min) / (Max - Min) : 0f;
        set => Value = Min + ((Max - Min) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValue(float value, bool notify)
    {
        float v = Math.Clamp(value, MathF.Min(Min, Max), MathF.Max(Min, Max));
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }
        if (v == _value)
        {
            Place();
            return;
        }
        _value = v;
        Place();
        if (notify)
        {
            Changed?.Invoke(v);
        }
    }

    protected override void OnStart() => Place();

    private void Place()
    {
        float t = Normalized;
        int axis = Vertical ? 1 : 0;
        if (Fill != null)
        {
            Fill.AnchorMin = Vector2.Zero;
            Fill.AnchorMax = axis == 0 ? new Vector2(t, 1) : new Vector2(1, t);
        }
        if (Handle != null)
        {
            Handle.AnchorMin = axis == 0 ? new Vector2(t, 0) : new Vector2(0, t);
            Handle.AnchorMax = axis == 0 ? new Vector2(t, 1) : new Vector2(1, t);
        }
    }

    private void SetFromPointer(Vector2 screen)
    {
        var rect = Object.Get<UiRect>();
        if (rect == null || !IsInteractable)
        {
            return;
        }
        var local = rect.ScreenToLocal(screen);
        var r = rect.Rect;
        float t = Vertical ? (local.Y - r.Y) / MathF.Max(1e-3f, r.Height) : (local.X - r.X) / MathF.Max(1e-3f, r.Width);
        Normalized = t;
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (e.IsLeft)
        {
            SetFromPointer(e.Position);
        }
    }

    public void OnBeginDrag(PointerEvent e) => SetFromPointer(e.Position);

    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);

    public void OnEndDrag(PointerEvent e) => SetFromPointer(e.Position);

    public void OnCancelDrag(PointerEvent e)
    {
    }

    public override void OnMove(MoveDirection direction)
    {
        bool along = Vertical ? direction is MoveDirection.Up or MoveDirection.Down : direction is MoveDirection.Left or MoveDirection.Right;
        if (!along || !IsInteractable)
        {
            base.OnMove(direction);
            return;
        }
        float step = WholeNumbers ? 1f : (Max - Min) * 0.1f;
        bool up = direction is MoveDirection.Right or MoveDirection.Up;
        Value = _value + (up ? step : -step);
    }
}

/// <summary>
/// A viewport showing part of a larger content rectangle, moved by dragging or the wheel. The content hangs
/// from the viewport's top (pivot at its top-left); the normalised position is 0 at the left and bottom, 1 at the right and top.
/// </summary>
public sealed class ScrollView : Behavior, IDragReceiver, IScrollReceiver
{
    private Vector2 _dragStartContent;

    public UiRect? Viewport { get; set; }

    public UiRect? Content { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>Units moved per wheel step.</summary>
    public float WheelStep { get; set; } = 20f;

    public event Action<Vector2>? Scrolled;

    private UiRect? View => Viewport ?? Object.Get<UiRect>();

    /// <summary>How far the content can move on each axis.</summary>
    public Vector2 Range
    {
        get
        {
            if (Content == null || View == null)
            {
                return Vector2.Zero;
            }
            return Vector2.Max(Vector2.Zero, Content.Size - View.Size);
        }
    }

    public Vector2 NormalizedPosition
    {
        get
        {
            var range = Range;
            var p = Content?.AnchoredPosition ?? Vector2.Zero;
            return new Vector2(range.X > 0 ? -p.X / range.X : 0, range.Y > 0 ? 1f - (p.Y / range.Y) : 1);
        }
        set
        {
            var range = Range;
            SetContentPosition(new Vector2(-Math.Clamp(value.X, 0, 1) * range.X, (1f - Math.Clamp(value.Y, 0, 1)) * range.Y));
        }
    }

    private void SetContentPosition(Vector2 p)
    {
        if (Content == null)
        {
            return;
        }
        var range = Range;
        var old = Content.AnchoredPosition;
        var clamped = new Vector2(
            Horizontal ? Math.Clamp(p.X, -range.X, 0) : old.X,
            Vertical ? Math.Clamp(p.Y, 0, range.Y) : old.Y);
        if (clamped != old)
        {
            Content.AnchoredPosition = clamped;
            Scrolled?.Invoke(NormalizedPosition);
        }
    }

    public void OnBeginDrag(PointerEvent e) => _dragStartContent = Content?.AnchoredPosition ?? Vector2.Zero;

    public void OnDrag(PointerEvent e)
    {
        var canvas = Object.GetInParents<Canvas>();
        float scale = canvas?.EffectiveScale ?? 1f;
        SetContentPosition(_dragStartContent + ((e.Position - e.PressPosition) / scale));
    }

    public void OnEndDrag(PointerEvent e)
    {
    }

    public void OnCancelDrag(PointerEvent e) => SetContentPosition(_dragStartContent);

    public void OnScroll(PointerEvent e)
    {
        if (Content == null)
        {
            return;
        }
        // Wheel up shows what is above: the content moves down.
        var d = e.ScrollDelta * WheelStep;
        var p = Content.AnchoredPosition;
        SetContentPosition(new Vector2(p.X + (Vertical ? 0 : d.Y) - d.X, p.Y - (Vertical ? d.Y : 0)));
    }
}
