/*
 * Draws health as two child bars stretched by ratio, one showing the current value and one lagging
 * behind it. Setup binds the object to a target and stores the mask, which decides colour,
 * sorting, size and visibility. SetHealth then writes the current ratio and starts the lag timer,
 * and the late update moves the lagging bar until the two agree. Call Setup before SetHealth:
 * scale and visibility are worked out from the mask only there, so a later mask change reaches
 * them at the next SetHealth.
 */
using System.Numerics;
using Quarn.Client.Core.Combat;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Client.WorldView.Overlays;

/// <summary>
/// The health bar over an entity, with a context bar that trails a drop in health: it holds for 0.3 s, then eases
/// toward the new ratio and snaps once it is within 0.05.
/// </summary>
public sealed class HealthBar : Behavior
{
    public const float HoldSeconds = 0.3f;
    public const float SnapDistance = 0.05f;

    private EntityMasks _entityMask;
    private float _ratio;
    /// <summary>
    /// Null means no trail yet: the next update copies the current ratio without easing.
    /// </summary>
    private float? _delayedRatio;
    /// <summary>
    /// The time the hold began, not when it ends; null while nothing is waiting to ease.
    /// </summary>
    private double? _lerpToTime;
    private float _height;

    public ObjectFollow Follow { get; private set; } = null!;

    /// <summary>The bars whose horizontal scale shows a ratio; made as children when the template has none.</summary>
    public SceneObject ContextBar { get; set; } = null!;

    public SceneObject Bar { get; set; } = null!;

    public SpriteRenderer? ContainerSpriteRenderer { get; set; }

    public SpriteRenderer? BarSpriteRenderer { get; set; }

    public SpriteRenderer? ContextBarSpriteRenderer { get; set; }

    public SortingGroup SortingGroup { get; private set; } = null!;

    public Rgba DefaultColor { get; set; } = new(40, 40, 40);

    public Rgba AllyColor { get; set; } = new(40, 90, 160);

    public Rgba PlayerColor { get; set; } = new(40, 140, 60);

    public Rgba BossColor { get; set; } = new(150, 40, 150);

    public float SelfScale { get; set; } = 0.5f;

    public float Scale { get; set; } = 0.3f;

    public float Ratio => _ratio;

    public float? DelayedRatio => _delayedRatio;

    public float Height => _height;

    public EntityMasks EntityMask => _entityMask;

    public bool IsAlly => (_entityMask & EntityMasks.Ally) != 0;

    public bool IsControlled => (_entityMask & EntityMasks.Controlled) != 0;

    public bool IsBoss => (_entityMask & EntityMasks.Boss) != 0;

    public bool IsLarge => (_entityMask & (EntityMasks.Controlled | EntityMasks.Boss)) != 0;

    /// <summary>
    /// Parts assigned beforehand are kept. The bars are resolved before their renderers, which may
    /// stay null, so later uses check for that.
    /// </summary>
    protected override void OnCreated()
    {
        Follow = Object.Get<ObjectFollow>() ?? Object.Add<ObjectFollow>();
        SortingGroup = Object.Get<SortingGroup>() ?? Object.Add<SortingGroup>();
        Bar ??= Object.FindChild("bar") ?? Object.CreateChild("bar");
        ContextBar ??= Object.FindChild("context bar") ?? Object.CreateChild("context bar");
        BarSpriteRenderer ??= Bar.Get<SpriteRenderer>();
        ContextBarSpriteRenderer ??= ContextBar.Get<SpriteRenderer>();
        ContainerSpriteRenderer ??= Object.Get<SpriteRenderer>();
    }

    public void Setup(WorldObject target, float height, EntityMasks mask)
    {
        Follow.SetTarget(target);
        _height = height;
        SetMask(mask);
        _delayedRatio = null;
        // Comes after SetMask, which replaces the container's whole colour, alpha included.
        SetOpacity(1);
    }

    public void SetHeight(float height) => _height = height;

    public void SetMask(EntityMasks mask)
    {
        if (mask == _entityMask)
        {
            return;
        }
        // Stored before the colour is chosen, since GetContainerColor reads the mask through the
        // field.
        _entityMask = mask;
        if (ContainerSpriteRenderer != null)
        {
            ContainerSpriteRenderer.Color = GetContainerColor();
        }
        bool controlled = (mask & EntityMasks.Controlled) != 0;
        SortingGroup.SortingLayer = controlled ? Presentation.WorldSortingLayers.Player : Presentation.WorldSortingLayers.Overlays;
        // Name labels use orders 7 and 4 in these same layers, so these must stay lower for names
        // to draw on top.
        SortingGroup.SortingOrder = controlled ? 6 : 3;
    }

    /// <summary>
    /// The first match wins: a controlled ally gets PlayerColor, and an allied boss gets AllyColor.
    /// </summary>
    public Rgba GetContainerColor() =>
        IsControlled ? PlayerColor : IsAlly ? AllyColor : IsBoss ? BossColor : DefaultColor;

    /// <summary>The ratio of health to maximum, 0 for no maximum or negative health, at most 1.</summary>
    public static float GetRatio(int health, int maximum)
    {
        if (maximum == 0)
        {
            return 0;
        }
        // The cast avoids integer division: 30 of 120 gives 0.25, not 0.
        float r = (float)health / maximum;
        return r < 0 ? 0 : Math.Min(r, 1);
    }

    public void SetHealth(int health, int maximum)
    {
        float ratio = GetRatio(health, maximum);
        _ratio = ratio;
        SetBarRatio(Bar, ratio);
        // Others at full health show no bar; the player's own always shows.
        Object.SetActive(maximum != 0 && (IsControlled || ratio != 1));
        // Exact comparison works because GetRatio caps at exactly 1.
        if (ratio == 1)
        {
            _delayedRatio = 1;
            SetBarRatio(ContextBar, 1);
        }
        else
        {
            // Keeps the first start time, so hits at 10.0 and 10.2 s both begin easing at 10.3 s.
            _lerpToTime ??= Runtime.Time.Time;
        }
        float s = IsLarge ? SelfScale : Scale;
        Object.LocalScale = new Vector3(s, s, s);
    }

    public static void SetBarRatio(SceneObject bar, float ratio)
    {
        ArgumentNullException.ThrowIfNull(bar);
        float y = bar.LocalScale.Y;
        // X is derived from Y, not from the old X, so repeated calls don't compound: with Y 2,
        // ratio 0.25 always gives X 0.5.
        bar.LocalScale = new Vector3(y * ratio, y, y);
    }

    public void SetOpacity(float opacity)
    {
        byte a = (byte)Math.Round(Math.Clamp(opacity, 0, 1) * 255);
        SetAlpha(ContainerSpriteRenderer, a);
        SetAlpha(BarSpriteRenderer, a);
        SetAlpha(ContextBarSpriteRenderer, a);
    }

    private static void SetAlpha(SpriteRenderer? renderer, byte a)
    {
        if (renderer != null)
        {
            renderer.Color = renderer.Color with { A = a };
        }
    }

    protected override void OnLateUpdate() => UpdateContextBar(Runtime.Time.Time, Runtime.Time.Delta);

    public void UpdateContextBar(double now, float delta)
    {
        if (_delayedRatio is not { } d)
        {
            _delayedRatio = _ratio;
            SetBarRatio(ContextBar, _ratio);
            _lerpToTime = null;
            return;
        }
        if (_lerpToTime is not { } from || now < from + HoldSeconds)
        {
            return;
        }
        // Closes a share of the gap, upward as well as downward: at delta 0.02, 1 moves to 0.9
        // when the ratio is 0.5. The clamp stops a long frame from overshooting.
        d += (_ratio - d) * Math.Clamp(10 * delta, 0, 1);
        if (MathF.Abs(d - _ratio) <= SnapDistance)
        {
            d = _ratio;
            _lerpToTime = null;
        }
        _delayedRatio = d;
        SetBarRatio(ContextBar, d);
    }
}
