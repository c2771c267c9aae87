using System.Numerics;
using Quarn.Client.Core.State;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tooltips;

/// <summary>
/// A finished tooltip panel: sized to its content plus the background's margins, placed every frame in the
/// quadrant away from its anchor point and kept inside its clamp rectangle, popping in after a delay, able to roll
/// up and down, and, when floating, closing itself at the next release.
/// </summary>
public sealed partial class Tooltip : Behavior
{
    /// <summary>Length of the pop-in, seconds.</summary>
    public const float PopInSeconds = 0.3f;

    /// <summary>Length of a roll, seconds.</summary>
    public const float RollSeconds = 0.4f;

    private readonly List<UiHit> _hits = [];
    private float _scaleTo = 1f;
    private float? _scaleDelay;
    private float _popElapsed = -1f;
    private float _rollElapsed = -1f;
    private float _rollFrom;
    private float _rollTarget;
    private Vector2 _contentSize;
    private TooltipBuilder? _sourceBuilder;
    private bool _upClear;

    /// <summary>Gap between the anchor point and the panel when no anchor object is set.</summary>
    public float Offset { get; set; } = 5f;

    /// <summary>The nine-sliced scroll behind the content; also the click target of <see cref="OnClick"/>.</summary>
    public Image? Background { get; set; }

    public Button? Button { get; set; }

    /// <summary>Parent of every element, inset from the panel's edges by the background's margins.</summary>
    public UiRect? Content { get; set; }

    /// <summary>Object whose position the panel follows (opening to its right, no gap).</summary>
    public UiRect? Anchor { get; set; }

    public UiRect? ClampBounds { get; set; }

    /// <summary>Fixed screen point (pixels from the bottom-left) followed when there is no anchor object.</summary>
    public Vector2? ScreenAnchor { get; set; }

    /// <summary>Replaces the quadrant scalar of the placement.</summary>
    public Vector2? PivotOverride { get; set; }

    /// <summary>The panel closes itself at the next release (after the one that opened it).</summary>
    public bool Floating { get; set; }

    public UiRect Rect => Object.Get<UiRect>() ?? Object.Add<UiRect>();

    public Vector2 ContentSize => _contentSize;

    /// <summary>The content's size plus the content's insets.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            if (Content == null)
            {
                return _contentSize;
            }
            Vector2 min = Content.OffsetMin, max = Content.OffsetMax;
            return new Vector2(_contentSize.X + min.X - max.X, _contentSize.Y + min.Y - max.Y);
        }
    }

    /// <summary>The panel is shorter than its content wants.</summary>
    public bool IsRolled => Rect.SizeDelta.Y < PreferredSize.Y;

    /// <summary>Whether a pop-in is waiting or running.</summary>
    public bool IsPoppingIn => _scaleDelay.HasValue || _popElapsed >= 0f;

    public void SetFloating(TooltipBuilder builder)
    {
        _sourceBuilder = builder;
        Floating = true;
    }

    /// <summary>Shows the panel at its final scale at once.</summary>
    public void ClearScaleAnimation()
    {
        _scaleDelay = null;
        _popElapsed = -1f;
        Object.LocalScale = new Vector3(_scaleTo);
        TrackToAnchor();
    }

    public void OnClick(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Background != null)
        {
            Background.RaycastTarget = true;
        }
        Button?.AddListener(action);
    }

    /// <summary>Puts the scroll behind the content; its nine-slice border sets the content's insets.</summary>
    public void SetBackground(Core.Libraries.ScrollBackground scroll)
    {
        if (Background != null)
        {
            Background.Sprite = scroll.Background;
        }
        if (Content != null)
        {
            var border = scroll.Background?.Border ?? default;
            Content.AnchorMin = Vector2.Zero;
            Content.AnchorMax = Vector2.One;
            Content.OffsetMin = new Vector2(border.Left + scroll.OffsetMin.X, border.Bottom + 1 + scroll.OffsetMin.Y);
            Content.OffsetMax = new Vector2(scroll.OffsetMax.X - border.Right, scroll.OffsetMax.Y - border.Top - 1);
        }
        SetContentSize(_contentSize);
    }

    public void SetContentSize(Vector2 size)
    {
        _contentSize = size;
        Rect.SizeDelta = PreferredSize;
        TrackToAnchor();
    }

    /// <summary>Starts the pop-in: scale 0 for <paramref name="delay"/> seconds, then grows to <paramref name="scale"/>.</summary>
    public void Scale(float scale, float delay)
    {
        _scaleTo = scale;
        Object.LocalScale = Vector3.Zero;
        _popElapsed = -1f;
        _scaleDelay = delay;
        TrackToAnchor();
    }

    /// <summary>Rolls the panel's height to <paramref name="height"/>; a non-instant call during a running roll is ignored.</summary>
    public void RollTo(float height, bool instant)
    {
        if (instant)
        {
            _rollElapsed = -1f;
            Rect.SizeDelta = new Vector2(Rect.SizeDelta.X, height);
            TrackToAnchor();
            return;
        }
        if (_rollElapsed >= 0f)
        {
            return;
        }
        _rollFrom = Rect.SizeDelta.Y;
        _rollTarget = height;
        _rollElapsed = 0f;
    }

    public void RollToContentSize() => RollTo(PreferredSize.Y, false);

    /// <summary>Whether a roll is running.</summary>
    public bool IsRolling => _rollElapsed >= 0f;

    /// <summary>Forgets everything a use set, so the pooled panel starts clean.</summary>
    public void Clear()
    {
        _scaleDelay = null;
        _popElapsed = -1f;
        _rollElapsed = -1f;
        Anchor = null;
        PivotOverride = null;
        if (Background != null)
        {
            Background.RaycastTarget = false;
        }
        Button?.RemoveAllListeners();
        _sourceBuilder = null;
        Floating = false;
        _upClear = false;
    }

    protected override void OnLateUpdate()
    {
        float dt = Runtime.Time.UnscaledDelta;
        UpdateScale(dt);
        UpdateRoll(dt);
        TrackToAnchor();
        UpdateStatus();
    }

    protected override void OnDestroyed()
    {
        _scaleDelay = null;
        _popElapsed = -1f;
    }

    private void UpdateScale(float dt)
    {
        if (_scaleDelay is float delay)
        {
            delay -= dt;
            if (delay <= 0f)
            {
                _scaleDelay = null;
                _popElapsed = 0f;
                // The time past the delay already counts towards the pop-in.
                dt = -delay;
            }
            else
            {
                _scaleDelay = delay;
                return;
            }
        }
        if (_popElapsed < 0f)
        {
            return;
        }
        _popElapsed += dt;
        float t = Math.Clamp(_popElapsed / PopInSeconds, 0f, 1f);
        float eased = 1f - ((1f - t) * (1f - t));
        Object.LocalScale = new Vector3(_scaleTo * eased);
        if (t >= 1f)
        {
            _popElapsed = -1f;
        }
    }

    private void UpdateRoll(float dt)
    {
        if (_rollElapsed < 0f)
        {
            return;
        }
        _rollElapsed += dt;
        float t = Math.Clamp(_rollElapsed / RollSeconds, 0f, 1f);
        const float C1 = 1.70158f, C3 = C1 + 1f;
        float eased = (C3 * t * t * t) - (C1 * t * t);
        Rect.SizeDelta = new Vector2(Rect.SizeDelta.X, _rollFrom + ((_rollTarget - _rollFrom) * eased));
        if (t >= 1f)
        {
            _rollElapsed = -1f;
        }
    }

    private void UpdateStatus()
    {
        if (Floating && ShouldClose())
        {
            var builder = _sourceBuilder;
            if (builder != null)
            {
                builder.Return(this);
            }
        }
    }

    private bool ShouldClose()
    {
        var input = Runtime.Input;
        Vector2? release = null;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Ended)
            {
                release = touch.Position;
                break;
            }
        }
        if (release == null && input.GetMouseButtonUp(MouseButton.Left))
        {
            release = input.MousePosition;
        }
        if (release is not Vector2 at)
        {
            return false;
        }
        if (!_upClear)
        {
            _upClear = true;
            return false;
        }
        if (Session.DeviceType != DeviceKind.Handheld)
        {
            return true;
        }
        _hits.Clear();
        Runtime.Ui.Raycast(at, _hits);
        foreach (var hit in _hits)
        {
            if (hit.Object.Get<TooltipActivator>() != null && IsAncestorOf(hit.Object))
            {
                return false;
            }
        }
        return true;
    }

    private bool IsAncestorOf(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o == Object)
            {
                return true;
            }
        }
        return false;
    }
}
