using System.Numerics;
using Quarn.Client.Core.Tweens;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Navigation;

/// <summary>
/// Points from the player's character to the entity the server names: a framed portrait on a circle around the
/// centre and a needle. Hidden without a live target and for a target on screen and close; pulses now and then.
/// </summary>
public sealed class Compass : Behavior
{
    /// <summary>Closer than this (squared, world units) a target on screen needs no compass.</summary>
    public const float CloseDistanceSquared = 256f;

    public const float RadiansToDegrees = 57.29578f;

    private IHudEntity? _entity;
    private object? _definition;
    private uint _entityId;
    private AnimateTask? _scaleTask;
    private float _scaleCooldown;
    // Seconds into the reminder pulse, negative when none runs. The pulse is timed here, not by a tween, so the
    // HUD's frames stay free of allocations while the marker shows.
    private float _pulseTime = -1f;
    private float _pulseFrom = 1f;

    /// <summary>The pulse grows to this scale over its first second and eases back over the next.</summary>
    public const float PulseScale = 1.3f;

    public const float PulseHalf = 1f;

    public Image? PortraitImage { get; set; }

    public Image? PortraitBorder { get; set; }

    /// <summary>The marker that carries portrait and frame.</summary>
    public UiRect? CompassMain { get; set; }

    public UiRect? CompassNeedle { get; set; }

    /// <summary>The dial behind needle and marker; shown with them, since an empty dial points at nothing.</summary>
    public UiGraphic? Dial { get; set; }

    public IHudWorld? World { get; set; }

    /// <summary>The marker's distance from the centre as a share of the parent area's height.</summary>
    public float CompassDistance { get; set; } = 0.4f;

    public float RemindCooldown { get; set; } = 10f;

    public Sprite? BossBorder { get; set; }

    public Sprite? NormalBorder { get; set; }

    /// <summary>The target's entity id, written by the world; 0 for none.</summary>
    public uint EntityId { get; set; }

    public float ScaleCooldown => _scaleCooldown;

    public bool IsScaling => _pulseTime >= 0f || _scaleTask is { Finished: false, Canceled: false };

    protected override void OnLateUpdate()
    {
        UpdateEntity();
        UpdateCompass();
        StepPulse(Runtime.Time.Delta);
        _scaleCooldown -= Runtime.Time.Delta;
        if (_scaleCooldown < 0)
        {
            Scale(pop: false);
        }
    }

    public void UpdateEntity()
    {
        IHudEntity? target = World?.GetEntity(EntityId);
        if (target == null || (target.Id != 0 && target.IsDead))
        {
            _entity = null;
            _definition = null;
            SetShown(false);
            return;
        }
        if (!ReferenceEquals(target.Definition, _definition) || target.Id != _entityId)
        {
            _definition = target.Definition;
            _entityId = target.Id;
            if (PortraitImage != null)
            {
                PortraitImage.Sprite = target.LargePortrait;
                if (target.LargePortrait is { } portrait)
                {
                    PortraitImage.Rect.SizeDelta = new Vector2(portrait.Rect.Width, portrait.Rect.Height);
                }
            }
            if (PortraitBorder != null)
            {
                PortraitBorder.Sprite = target.IsBoss ? BossBorder : NormalBorder;
            }
            Scale(pop: true);
        }
        _entity = target;
    }

    public void UpdateCompass()
    {
        IHudEntity? controlled = World?.Controlled;
        if (controlled == null || _entity == null)
        {
            _definition = null;
            SetShown(false);
            return;
        }
        Vector2 d = _entity.Position - controlled.Position;
        if (HidesFor(_entity.OnScreen, d))
        {
            SetShown(false);
            _scaleTask?.Cancel();
            _scaleTask = null;
            _pulseTime = -1f;
            return;
        }
        if (_scaleTask == null && CompassMain != null && !CompassMain.Object.ActiveSelf)
        {
            PopIn();
        }
        SetShown(true);
        if (CompassMain != null)
        {
            float parentHeight = CompassMain.ParentRect?.Size.Y ?? 0f;
            CompassMain.AnchoredPosition = MarkerPosition(d, parentHeight * CompassDistance);
        }
        if (CompassNeedle != null)
        {
            CompassNeedle.Object.LocalEulerAngles = new Vector3(0, 0, NeedleDegrees(d));
        }
    }

    /// <summary>A target on screen closer than 16 units needs no compass.</summary>
    public static bool HidesFor(bool onScreen, Vector2 d) => onScreen && d.LengthSquared() < CloseDistanceSquared;

    /// <summary>The direction of d scaled to the radius; the centre when d is too short to have one.</summary>
    public static Vector2 MarkerPosition(Vector2 d, float radius)
    {
        float length = d.Length();
        return length <= 0.00001f ? Vector2.Zero : d / length * radius;
    }

    public static float NeedleDegrees(Vector2 d) => MathF.Atan2(d.Y, d.X) * RadiansToDegrees;

    /// <summary>Pops the marker in from nothing, or pulses it as a reminder; either restarts the reminder count.</summary>
    public void Scale(bool pop)
    {
        _scaleTask?.Cancel();
        _scaleTask = null;
        _pulseTime = -1f;
        _scaleCooldown = RemindCooldown;
        if (pop)
        {
            PopIn();
            return;
        }
        // A hidden marker's pulse would not be seen.
        if (CompassMain is not { } main || !main.Object.ActiveInHierarchy)
        {
            return;
        }
        _pulseFrom = main.Object.LocalScale.X;
        _pulseTime = 0f;
    }

    /// <summary>The reminder: from the marker's scale up to <see cref="PulseScale"/> easing in, then back to 1 easing out.</summary>
    public static float PulseScaleAt(float time, float from) => time < PulseHalf
        ? from + ((PulseScale - from) * Easing.Function(EasingType.EaseInSine, time / PulseHalf))
        : PulseScale + ((1f - PulseScale) * Easing.Function(EasingType.EaseOutSine, MathF.Min(1f, (time - PulseHalf) / PulseHalf)));

    private void StepPulse(float delta)
    {
        if (_pulseTime < 0f || CompassMain == null)
        {
            return;
        }
        _pulseTime += delta;
        CompassMain.Object.LocalScale = new Vector3(PulseScaleAt(_pulseTime, _pulseFrom));
        if (_pulseTime >= 2 * PulseHalf)
        {
            _pulseTime = -1f;
        }
    }

    private void PopIn()
    {
        if (CompassMain == null)
        {
            return;
        }
        CompassMain.Object.LocalScale = Vector3.Zero;
        Animate.Init();
        _scaleTask = Animate.Scale(CompassMain.Object, 0f, 1f, 0.4f).Ease(EasingType.EaseOutBack).Play();
    }

    private void SetShown(bool shown)
    {
        if (CompassMain != null && CompassMain.Object.ActiveSelf != shown)
        {
            CompassMain.Object.SetActive(shown);
        }
        if (CompassNeedle != null && CompassNeedle.Object.ActiveSelf != shown)
        {
            CompassNeedle.Object.SetActive(shown);
        }
        if (Dial != null && Dial.Enabled != shown)
        {
            Dial.Enabled = shown;
        }
    }
}
