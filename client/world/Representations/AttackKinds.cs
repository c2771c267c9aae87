/*
 * Draws area attacks, bombs, projectiles and slashes in the world, one component per attack. The
 * base class drives each kind: its public Setup stores the attack, calls the kind's own Setup and
 * then LiveCheck, so an attack that is already live reaches OnLive within that same call. OnLive
 * runs at most once per set-up; Expire makes a last LiveCheck and then calls Return. Indicators,
 * shadows and effects that a kind must hand back stay in its fields until then, and the component
 * gives itself back last. Bomb and Projectile replace OnLateUpdate to move their object, so they
 * must call LiveCheck themselves.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Factories;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Indicators;
using Quarn.Engine;
using Quarn.Engine.Particles;
using Quarn.Engine.Rendering;
using Quarn.Model.Enums;
using Quarn.Model.Files.Animation;
using Quarn.Model.Simulation;

namespace Quarn.Client.WorldView.Representations;

/// <summary>An area attack: a circle at the landing point, then a burst sized by the radius.</summary>
public sealed class Aoe : AttackRepresentation
{
    private CircleIndicator? _indicator;

    public CircleIndicator? Indicator => _indicator;

    protected override void Setup()
    {
        // Take stands last so that the short-circuit asks the pool for an indicator only when one
        // will be shown. A null from the pool just means no warning circle.
        if (!IndicatorAllowed || Live.Delay == 0 || Take<CircleIndicator>() is not { } indicator)
        {
            return;
        }
        _indicator = indicator;
        indicator.SetColor(Attack.GetColor(IsPlayer));
        indicator.Setup(Live.GetCoordinates(Descriptor.Lifetime), Descriptor.Radius, FillTime, WaitTime);
    }

    protected override void OnLive()
    {
        _indicator = Give(_indicator);
        // Below 0.4 opacity the burst is left out altogether rather than drawn faintly; the
        // indicator has already been handed back by then.
        if (Opacity < 0.4f)
        {
            return;
        }
        EffectFactory.Get<AoeEffect>()?.Setup(World, Descriptor.Radius, CurrentCoordinates);
    }

    protected override void Return()
    {
        // An attack can expire before it goes live, in which case OnLive never ran and the circle
        // is still held here.
        _indicator = Give(_indicator);
        Give(this);
    }
}

/// <summary>A thrown bomb: it flies an arc to its target during the delay and bursts there.</summary>
public sealed class Bomb : AttackRepresentation
{
    public const float ArcPeak = 4;

    private CircleIndicator? _indicator;
    private ShadowSprite? _shadow;
    /// <summary>
    /// Engine time at set-up, the zero point for the spin in GetRotation; the flight itself is
    /// timed by the world's clock.
    /// </summary>
    private double _startTime;

    public SpriteRenderer? SpriteRenderer { get; set; }

    public ParticleSystem? Trail { get; set; }

    /// <summary>Plays the bomb's picture on its renderer, when its template has one.</summary>
    public AnimationRunner? Animation { get; set; }

    /// <summary>The picture picked at the last set-up, if any.</summary>
    public AnimationSwitch? Picture { get; private set; }

    public CircleIndicator? Indicator => _indicator;

    /// <summary>The effect that burst when the bomb went off, if any.</summary>
    public IBombEffect? LastEffect { get; private set; }

    protected override void OnCreated()
    {
        // Parts assigned beforehand are kept and only missing ones are looked up. The template may
        // lack any of them, so later uses allow for null.
        SpriteRenderer ??= Object.Get<SpriteRenderer>();
        Trail ??= Object.Get<ParticleSystem>();
        Animation ??= Object.Get<AnimationRunner>();
    }

    protected override void Setup()
    {
        // Must be set before UpdateCoordinates, which reads it through GetRotation; otherwise a
        // reused bomb would start turned by the time since its previous use.
        _startTime = EngineTime;
        LastEffect = null;
        UpdateCoordinates();
        Show();
        if (!IndicatorAllowed || Live.Delay == 0 || Take<CircleIndicator>() is not { } indicator)
        {
            return;
        }
        _indicator = indicator;
        indicator.SetColor(Attack.GetColor(IsPlayer));
        // The circle marks the landing point, so it is set up at the coordinates for the full
        // lifetime. Margin widens it by 0.5 when the attack can hurt the player: radius 2 is drawn
        // as 2.5.
        indicator.Setup(Live.GetCoordinates(Descriptor.Lifetime), Descriptor.Radius + Margin, FillTime, WaitTime);
        if (Descriptor.Origin == OriginType.Entity)
        {
            indicator.Follow(World, Live.OwnerId);
        }
    }

    private void Show()
    {
        bool beneficial = Attack.IsBenefitial;
        Picture = Descriptor.Sprite ? AttackPicture.Pick(Descriptor) : null;
        // A beneficial bomb is visible even at opacity 0, while other bombs need some opacity.
        // Without a picture neither kind is drawn.
        bool visible = Picture != null && (beneficial || Opacity > 0);
        if (SpriteRenderer != null)
        {
            SpriteRenderer.Enabled = visible;
            SpriteRenderer.Color = new Rgba(0, 0, 0, beneficial ? (byte)255 : ToByte(Opacity));
        }
        if (!visible)
        {
            // Clears the trail as well as stopping it, since the pooled object may still carry
            // particles from an earlier flight.
            Trail?.Stop(clear: true);
            return;
        }
        if (Trail != null)
        {
            if (Descriptor.Trail == "none")
            {
                Trail.Stop(clear: true);
            }
            else
            {
                Trail.Play();
            }
        }
        // Beneficial bombs get no shadow. The shadow is kept in a field because only Return hands
        // it back.
        if (!beneficial && Opacity > 0 && Take<ShadowSprite>() is { } shadow)
        {
            _shadow = shadow;
            shadow.Setup(Object, new Vector2(0.3f, 0.3f));
            // Has to follow the shadow's Setup, which resets the scale to one.
            shadow.SetScale(Opacity);
        }
        AttackPicture.Show(Animation, SpriteRenderer, Picture);
    }

    /// <summary>Start to target over the delay, not clamped; the target itself without a delay.</summary>
    public Vec2 GetCoordinates()
    {
        if (Live.Delay == 0)
        {
            return Live.TargetCoordinates;
        }
        float t = Progress;
        return Live.Coordinates + ((Live.TargetCoordinates - Live.Coordinates) * t);
    }

    /// <summary>
    /// Share of the delay that has passed: start 1000, delay 800 and update time 1400 give 0.5. It
    /// runs past 1 once the delay is over, and callers must rule out a zero delay first.
    /// </summary>
    private float Progress => ((float)World.UpdateTime - Live.StartTime) / Live.Delay;

    /// <summary>The arc: 4 units above the start height at its top, halfway through the delay for h = 0.</summary>
    public float GetHeight()
    {
        float model = Live.GetHeight(Live.GetTimeDelta(World.NetworkTime));
        return Live.Delay == 0 ? model : ArcHeight(Live.Height, Progress) + model;
    }

    public static float ArcHeight(float h, float t)
    {
        // Maps t to a parabola parameter that starts at -1, so the arc begins exactly at h. For h
        // = 0 it reaches 1 at t = 1 and the arc ends at 0. For h = 1 it reaches 1.11, giving 1 + 4
        // * (1 - 1.2321), about 0.07: the factor 0.055 speeds up the curve so a raised start also
        // comes down close to the ground.
        float a = ((1 + (0.055f * h)) * 2 * t) - 1;
        return h + (4 * (1 - (a * a)));
    }

    /// <summary>
    /// Rotation counts full turns per unit of engine time: 0.5 over 2 units adds 360 degrees to the
    /// offset.
    /// </summary>
    public float GetRotation() => Descriptor.RotationOffset + (Descriptor.Rotation * (float)(EngineTime - _startTime) * 360);

    protected override void OnLateUpdate()
    {
        LiveCheck();
        UpdateCoordinates();
    }

    private void UpdateCoordinates()
    {
        var p = GetCoordinates();
        // Height goes into negative z, because up the screen is y less z; a higher bomb is
        // therefore drawn further up without changing its ground position.
        Object.WorldPosition = new Vector3(p.X, p.Y, -GetHeight());
        Object.LocalEulerAngles = new Vector3(0, 0, GetRotation());
    }

    protected override void OnLive()
    {
        // A bomb tied to an entity bursts where its owner stands now. If the owner is no longer
        // found, the attack's own current coordinates are used.
        Vec2 at = Descriptor.Origin == OriginType.Entity && World.TryGetEntity(Live.OwnerId, out var owner) ? owner.Position : CurrentCoordinates;
        if (Opacity < 0.4f)
        {
            return;
        }
        IBombEffect? effect = null;
        if (Descriptor.Effect != "none")
        {
            // A name that yields no effect, or one that is not an IBombEffect, falls back to the
            // plain BombEffect. Only the name "none" suppresses the burst.
            effect = EffectFactory.Get(Descriptor.Effect) as IBombEffect ?? EffectFactory.Get<BombEffect>();
        }
        effect?.Setup(World, Descriptor, at);
        LastEffect = effect;
    }

    protected override void Return()
    {
        _shadow = Give(_shadow);
        _indicator = Give(_indicator);
        Give(this);
    }

    /// <summary>
    /// Clamps before scaling, so an opacity outside 0 to 1 cannot wrap round in the byte cast; 0.5
    /// becomes 128.
    /// </summary>
    internal static byte ToByte(float v) => (byte)Math.Round(Math.Clamp(v, 0, 1) * 255);
}

/// <summary>A flying projectile: a line warns of its path while it waits, then it flies with its sprite and shadow.</summary>
public sealed class Projectile : AttackRepresentation
{
    public const float EnemyIndicatorCap = 6;

    private LineIndicator? _indicator;
    private ShadowSprite? _shadow;
    private EffectBase? _effect;
    private double _startTime;
    /// <summary>
    /// Rotation about x in degrees. It is 0 while the projectile waits and is chosen in OnLive.
    /// </summary>
    private float _tilt;

    public SpriteRenderer? SpriteRenderer { get; set; }

    /// <summary>Plays the projectile's picture on its renderer, when its template has one.</summary>
    public AnimationRunner? Animation { get; set; }

    /// <summary>The picture picked when the projectile last went live, if any.</summary>
    public AnimationSwitch? Picture { get; private set; }

    public LineIndicator? Indicator => _indicator;

    protected override void OnCreated()
    {
        SpriteRenderer ??= Object.Get<SpriteRenderer>();
        Animation ??= Object.Get<AnimationRunner>();
    }

    /// <summary>The warning line's length and angle in degrees.</summary>
    public static (float Length, float Angle) IndicatorLine(Quarn.Model.Classes.AttackDescriptor descriptor, float attackAngle, bool enemy)
    {
        ArgumentNullException.ThrowIfNull(descriptor);
        float degrees = attackAngle * 57.29578f;
        // Radial attacks get a short fixed line, turned 80 degrees from the attack angle against
        // the sign of the speed; at speed 0 it keeps the angle.
        if (descriptor.Position == PositionType.Radial)
        {
            return (2, degrees - (80 * MathF.Sign(descriptor.Speed)));
        }
        // Distance covered in the lifetime, in milliseconds, plus the radius: 1000 ms at speed 5
        // with radius 0.5 gives 5.5. A boomerang spends half its lifetime returning, so dividing
        // by 2000 gives 3 for the same numbers.
        float length = (descriptor.Lifetime / (descriptor.Time == TimeType.Boomerang ? 2000f : 1000f) * descriptor.Speed) + descriptor.Radius;
        if (enemy && length >= EnemyIndicatorCap)
        {
            length = EnemyIndicatorCap;
        }
        return (length, degrees);
    }

    protected override void Setup()
    {
        _startTime = EngineTime;
        Picture = null;
        if (SpriteRenderer != null)
        {
            // Hidden until OnLive, so only the warning line shows while the projectile waits.
            SpriteRenderer.Enabled = false;
            SpriteRenderer.Color = new Rgba(0, 0, 0, Attack.IsBenefitial ? (byte)255 : Bomb.ToByte(Opacity));
        }
        if (IndicatorAllowed && !Live.IsLive(World.NetworkTime) && Take<LineIndicator>() is { } indicator)
        {
            _indicator = indicator;
            float r = Descriptor.Radius;
            float p = Margin;
            var (length, angle) = IndicatorLine(Descriptor, Live.Angle, IsEnemy);
            // The box is the line plus margin long and the diameter plus margin wide: length 5.5,
            // radius 0.5 and margin 0.5 make 6 by 1.5. The enemy cap was applied before the
            // margin, so a capped line can measure 6.5.
            indicator.Setup(Live.Coordinates, new Vector2(p + length, (2 * r) + p), -r, angle, FillTime, WaitTime, true);
            indicator.SetColor(Attack.GetColor(IsPlayer));
            if (Descriptor.Origin == OriginType.Entity)
            {
                indicator.Follow(World, Live.OwnerId);
            }
        }
        UpdateCoordinates();
    }

    public float GetRotation()
    {
        float r = Descriptor.RotationOffset;
        if (Descriptor.AutoRotation)
        {
            // Live.Angle is in radians and 57.29578 converts it to degrees.
            r += Live.Angle * 57.29578f;
        }
        if (Descriptor.Rotation != 0)
        {
            r += Descriptor.Rotation * (float)(EngineTime - _startTime) * 360;
        }
        return r;
    }

    protected override void OnLateUpdate()
    {
        LiveCheck();
        // An anchored projectile keeps the position and rotation that Setup wrote.
        if (!Descriptor.Anchored)
        {
            UpdateCoordinates();
        }
    }

    private void UpdateCoordinates()
    {
        uint delta = Live.GetTimeDelta(World.UpdateTime);
        var p = Live.GetCoordinates(delta);
        Object.WorldPosition = new Vector3(p.X, p.Y, -Live.GetHeight(delta));
        Object.LocalEulerAngles = new Vector3(_tilt, 0, GetRotation());
    }

    protected override void OnLive()
    {
        _indicator = Give(_indicator);
        bool shown = Attack.IsBenefitial || Opacity > 0;
        // Without textures the renderer stays disabled from Setup and Picture stays null.
        if (Descriptor.Textures.Length > 0 && SpriteRenderer != null)
        {
            SpriteRenderer.Enabled = shown;
            Picture = AttackPicture.Pick(Descriptor);
            AttackPicture.Show(Animation, SpriteRenderer, Picture);
        }
        if (Descriptor.Shadow && shown && Take<ShadowSprite>() is { } shadow)
        {
            _shadow = shadow;
            shadow.Setup(Object, new Vector2(0.3f, 0.3f));
            shadow.SetScale(Opacity);
        }
        if (Descriptor.Effect.Length > 0 && EffectFactory.Get(Descriptor.Effect) is EffectBase effect)
        {
            _effect = effect;
            effect.SetTarget(Object);
        }
        _tilt = Descriptor.Flat ? 0 : -90;
    }

    protected override void Return()
    {
        _indicator = Give(_indicator);
        _shadow = Give(_shadow);
        _effect = EffectFactory.ReturnBase(_effect);
        // Setup writes the rotation before OnLive picks a tilt, so a leftover value would show on
        // the next use.
        _tilt = 0;
        Give(this);
    }
}

/// <summary>A slash: a sector warns around the owner, then an arc sweeps.</summary>
public sealed class Slash : AttackRepresentation
{
    private SlashIndicator? _indicator;

    public SlashIndicator? Indicator => _indicator;

    /// <summary>Whether the last set-up showed a sector (a slash without delay hands it back at once).</summary>
    public bool ShowedIndicator { get; private set; }

    protected override void Setup()
    {
        ShowedIndicator = false;
        // An attack that hurts the player gets its sector even without a delay; others need a
        // delay to warn during.
        if (!IndicatorAllowed || !(Attack.HurtsPlayer || Live.Delay != 0) || Take<SlashIndicator>() is not { } indicator)
        {
            return;
        }
        _indicator = indicator;
        ShowedIndicator = true;
        indicator.Setup(Live.EntityCoordinates, Descriptor.SpreadRadians, Live.Angle, Descriptor.Radius + Margin, Live.OwnerId, World, FillTime, WaitTime);
        indicator.SetColor(Attack.GetColor(IsPlayer));
    }

    protected override void OnLive()
    {
        if (_indicator != null)
        {
            // The sector goes back through its own Return, with 0.1 when the slash hurts the
            // player and 0 otherwise. Clearing the field keeps the later Return from handing it
            // back twice.
            _indicator.Return(Attack.HurtsPlayer ? 0.1f : 0);
            _indicator = null;
        }
        EffectFactory.Get<SlashEffect>()?.Setup(World, Attack, Opacity);
    }

    protected override void Return()
    {
        _indicator?.Return(0);
        _indicator = null;
        Give(this);
    }
}
