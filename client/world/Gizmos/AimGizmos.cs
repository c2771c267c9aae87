/*
 * Draws previews of where an ability will go while it is being aimed. OnSetup stores the
 * definition's fixed angle and then calls the kind's Setup; SetTarget clamps the aim to the
 * allowed range and passes it to the kind's SetCoordinates. Kinds that show a direction or landing
 * point turn the aim with ApplyOffset, and those that can be blocked first shorten it with
 * TravelScalar. The result goes to a line, circle or slash indicator, or to a sprite's width.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Gizmos;
using Quarn.Client.WorldView.Indicators;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Model;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation;
using Quarn.Model.Structs;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.WorldView.Gizmos;

/// <summary>
/// An aiming preview: the aim is clamped to the definition's range and turned by its fixed angle, and the kind
/// draws with full, undelayed indicators.
/// </summary>
public abstract class AimGizmo : Gizmo, IAimedGizmo
{
    /// <summary>
    /// Degrees per radian, 180 / π, for the line indicators, which are given degrees.
    /// </summary>
    public const float Rad2Deg = 57.29578f;

    /// <summary>The unit vector of the definition's fixed angle.</summary>
    public Vec2 AngleOffset { get; private set; } = new(1, 0);

    protected override void OnSetup(GizmoDefinition definition, byte magnitude)
    {
        // Set before Setup runs, so an override can already rely on it.
        AngleOffset = Angle.Vec2(definition.AngleOffset);
        Setup();
    }

    protected virtual void Setup()
    {
    }

    public void SetTarget(Vec2 coordinates, Vec2 target, Simulation simulation)
    {
        // Changes the length of the aim to fit the range: with a range of 2 to 8, aiming 10 away
        // gives 8 and aiming 1 away gives 2.
        var offset = (target - coordinates).ClampMagnitude(Definition.MinRange, Definition.MaxRange);
        SetCoordinates(coordinates, coordinates + offset, simulation);
    }

    /// <summary>
    /// Rotates v by the fixed angle. AngleOffset has length 1, so the length of v is kept: a 90
    /// degree offset (0, 1) turns (3, 0) into (0, 3).
    /// </summary>
    public Vec2 ApplyOffset(Vec2 v) =>
        new((v.X * AngleOffset.X) - (v.Y * AngleOffset.Y), (v.X * AngleOffset.Y) + (v.Y * AngleOffset.X));

    /// <summary>
    /// Receives a target that is clamped to the range but not yet turned; an override that shows
    /// direction applies ApplyOffset itself.
    /// </summary>
    protected abstract void SetCoordinates(Vec2 coordinates, Vec2 target, Simulation simulation);

    protected void MoveTo(Vec2 p) => Object.WorldPosition = new Vector3(p.X, p.Y, 0);

    /// <summary>The share of the offset that can be travelled before an obstacle, for a thrown or a grounded path.</summary>
    protected float TravelScalar(Vec2 start, Vec2 offset, Simulation simulation, bool grounded)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        // A grounded path is tested with the controlled character's force, updated for this
        // gizmo's Magnitude at the current simulation time. A thrown one is tested with a height
        // arc over the same Duration.
        if (grounded)
        {
            var force = simulation.Controlled.ForceInterpolator;
            force.Update(Magnitude, 60, simulation.Time);
            return simulation.Bridge.GetVectorScalarForFlags(start, offset, Definition.Duration, simulation.Time, ref force, ObjectFlags.WalkablePlayer);
        }
        var arc = new BombCollisionHeightFunction(simulation.Time, Definition.Duration);
        return simulation.Bridge.GetVectorScalarForFlags(start, offset, Definition.Duration, simulation.Time, ref arc, ObjectFlags.WalkablePlayer);
    }
}

/// <summary>The strength of a push, as a bar's width.</summary>
public sealed class ForceGizmo : AimGizmo
{
    public SpriteRenderer? MagnitudeRenderer { get; set; }

    protected override void Setup()
    {
        MagnitudeRenderer ??= Object.Get<SpriteRenderer>();
        if (MagnitudeRenderer != null)
        {
            // Only the width follows Definition.Size; the bar's height stays as it was.
            MagnitudeRenderer.Size = MagnitudeRenderer.Size with { X = Definition.Size };
        }
    }

    /// <summary>
    /// The aim has no influence here: the bar stays at the starting point.
    /// </summary>
    protected override void SetCoordinates(Vec2 coordinates, Vec2 target, Simulation simulation) => MoveTo(coordinates);
}

/// <summary>Where a thrown area lands, stopped where the throw would be blocked.</summary>
public sealed class AoeGizmo : AimGizmo
{
    /// <summary>
    /// Held only between enabling and disabling. It stays null if the factory supplies none, so
    /// uses of it check first.
    /// </summary>
    private CircleIndicator? _indicator;

    public Rgba Color { get; set; } = new(255, 235, 4);

    public CircleIndicator? Indicator => _indicator;

    protected override void OnEnabled()
    {
        if (ObjectFactory.TryGet(out CircleIndicator? indicator))
        {
            _indicator = indicator;
            // A pooled indicator may still carry the colour of its last use.
            indicator!.SetColor(Color);
        }
    }

    protected override void OnDisabled() => _indicator = ObjectFactory.Return(_indicator);

    /// <summary>
    /// Fixes the size at a default position; SetCoordinates later moves the indicator's object
    /// instead of setting it up again.
    /// </summary>
    protected override void Setup() => _indicator?.Setup(default, Definition.Size, 0, 0);

    protected override void SetCoordinates(Vec2 coordinates, Vec2 target, Simulation simulation)
    {
        float s = TravelScalar(coordinates, target - coordinates, simulation, grounded: false);
        // The offset is shortened first and turned second. Turning keeps the length, so an aim of
        // 6 with a scalar of 0.5 lands 3 from the start.
        var p = coordinates + ApplyOffset((target - coordinates) * s);
        if (_indicator != null)
        {
            _indicator.Object.WorldPosition = new Vector3(p.X, p.Y, 0);
        }
    }
}

/// <summary>Where a movement ability carries the character.</summary>
public sealed class MoveGizmo : AimGizmo
{
    public LineIndicator? LineIndicator { get; set; }

    /// <summary>
    /// Keeps an indicator assigned beforehand, otherwise uses the one on the object, and adds one
    /// only if neither exists.
    /// </summary>
    protected override void OnCreated() => LineIndicator ??= Object.Get<LineIndicator>() ?? Object.Add<LineIndicator>();

    protected override void SetCoordinates(Vec2 coordinates, Vec2 target, Simulation simulation)
    {
        MoveTo(coordinates);
        var d = target - coordinates;
        // Collides picks the test: a colliding move is measured along the ground, another as if
        // thrown over obstacles.
        float s = TravelScalar(coordinates, d, simulation, grounded: Definition.Collides);
        var v = ApplyOffset(d * s);
        // The line's length is the distance that can really be travelled and its width is
        // Definition.Size. A turned offset of (0, 4) gives length 4 at 90 degrees.
        LineIndicator?.Setup(coordinates, new Vector2(v.Magnitude, Definition.Size), 0, v.Angle * Rad2Deg, 0, 0, false);
    }
}

/// <summary>Where a projectile flies.</summary>
public sealed class ProjectileGizmo : AimGizmo
{
    public LineIndicator? LineIndicator { get; set; }

    /// <summary>The angle drawn last, in degrees.</summary>
    public float Angle { get; private set; }

    protected override void OnCreated() => LineIndicator ??= Object.Get<LineIndicator>() ?? Object.Add<LineIndicator>();

    protected override void SetCoordinates(Vec2 coordinates, Vec2 target, Simulation simulation)
    {
        MoveTo(coordinates);
        // No travel test here, so the line shows the full clamped aim even across obstacles.
        var v = ApplyOffset(target - coordinates);
        Angle = v.Angle * Rad2Deg;
        // The line is one Size longer than the aim, with minus half a Size as its offset: Size 1
        // and an aim of 5 pass 6 and -0.5.
        LineIndicator?.Setup(coordinates, new Vector2(v.Magnitude + Definition.Size, Definition.Size), -0.5f * Definition.Size, Angle, 0, 0, true);
    }
}

/// <summary>Which arc a slash sweeps.</summary>
public sealed class SlashGizmo : AimGizmo
{
    public Rgba Color { get; set; } = new(255, 235, 4);

    public SlashIndicator? SlashIndicator { get; set; }

    protected override void OnCreated() => SlashIndicator ??= Object.Get<SlashIndicator>() ?? Object.Add<SlashIndicator>();

    protected override void SetCoordinates(Vec2 coordinates, Vec2 target, Simulation simulation)
    {
        var v = ApplyOffset(target - coordinates);
        // Spread is converted from degrees to radians, 90 becoming about 1.57, and the aim's angle
        // is passed on in radians, unlike for the line indicators.
        SlashIndicator?.Setup(coordinates, Definition.Spread * 0.017453292f, v.Angle, Definition.Size, 0, null, 0, 0);
        // Applied again with each aim, so a changed Color shows from the next one.
        SlashIndicator?.SetColor(Color);
    }
}
