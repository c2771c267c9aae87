/*
 * Shows area attacks and slashes as short effects on top of BurstEffectBase. An area burst scales
 * its particle speed by the radius and sits at a fixed point. A slash refills an arc mesh, then
 * follows its owner or stays where the attack was made, and reports itself done by the clock that
 * Setup started.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Meshes;
using Quarn.Client.WorldView.Effects;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Model.Classes;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Representations;

/// <summary>The burst of an area attack, spread to its radius.</summary>
public sealed class AoeEffect : BurstEffectBase, IBombEffect
{
    public const float SpeedModifierScalar = 5.7142858f;

    public void Setup(World? world, float radius, Vec2 coordinates)
    {
        if (ParticleSystem is { } system)
        {
            // Faster particles carry the burst further: a radius of 3.5 gives a multiplier of
            // about 20.
            system.SpeedMultiplier = radius * SpeedModifierScalar;
        }
        // Negative Z is up, so the burst sits slightly above the ground.
        Object.WorldPosition = new Vector3(coordinates.X, coordinates.Y, -0.2f);
        SetWorld(world);
    }

    public void Setup(World? world, AttackDescriptor descriptor, Vec2 final)
    {
        ArgumentNullException.ThrowIfNull(descriptor);
        Setup(world, descriptor.Radius, final);
    }
}

/// <summary>The sweep of a slash: an arc mesh around the owner that is done after 0.3 s.</summary>
public sealed class SlashEffect : BurstEffectBase
{
    public const float Lifetime = 0.3f;

    private double _startTime;
    private Mesh? _mesh;

    public MeshRenderer MeshRenderer { get; private set; } = null!;

    public bool Mirrored { get; private set; }

    /// <summary>
    /// Measured from the last Setup, so setting the effect up again restarts its 0.3 seconds.
    /// </summary>
    public override bool IsEffectDone => Runtime.Time.Time - _startTime >= Lifetime;

    protected override void OnCreated()
    {
        base.OnCreated();
        MeshRenderer = Object.Get<MeshRenderer>() ?? Object.Add<MeshRenderer>();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The effect owns its mesh across swings, so it is released only here; it is null if Setup
        // never ran.
        if (_mesh != null)
        {
            Runtime.Graphics.ReleaseMesh(_mesh);
            _mesh = null;
        }
    }

    /// <summary>Facing left (angle strictly between π/2 and 3π/2) mirrors the arc; a downward slash inverts that.</summary>
    public static bool IsMirrored(float angle, SlashDirection direction)
    {
        // The angle is in radians and is not wrapped, so the test expects 0 to 2π. At π a downward
        // slash gives false, any other direction true.
        bool left = angle > 1.5707964f && angle < 4.712389f;
        return direction == SlashDirection.Down ? !left : left;
    }

    public void Setup(World world, in Attack attack, float opacity)
    {
        ArgumentNullException.ThrowIfNull(world);
        _startTime = Runtime.Time.Time;
        SetWorld(world);
        var live = attack.LiveAttack;
        var descriptor = live.AttackDescriptor;
        if (world.TryGetEntity(live.OwnerId, out var owner))
        {
            SetOwner(owner);
        }
        else
        {
            // Clears the owner of an earlier swing; the cast picks the scene object overload. The
            // follow offset is then added by hand.
            SetOwner((Quarn.Engine.Scenes.SceneObject?)null);
            var offset = Follow.PositionOffset;
            Object.WorldPosition = new Vector3(live.EntityCoordinates.X + offset.X, live.EntityCoordinates.Y + offset.Y, offset.Z);
        }
        // A spread of 0 means a full circle.
        int spread = descriptor.Spread == 0 ? 360 : descriptor.Spread;
        // One mesh per effect, refilled for each swing: the device keeps buffers under a mesh until it is let go.
        _mesh = MeshUtils.ApplyTimeAndColors(MeshUtils.CreateArcMesh(spread), new Rgba(255, 255, 255, (byte)(int)(Math.Clamp(opacity, 0, 1) * 255)), (float)Runtime.Time.Time, _mesh);
        MeshRenderer.Mesh = _mesh;
        float angle = live.Angle;
        Mirrored = IsMirrored(angle, descriptor.SlashDirection);
        float r = descriptor.Radius;
        // A negative X scale flips the arc, so Mirrored must be set first.
        Object.LocalScale = new Vector3(Mirrored ? -r : r, r, r);
        // In degrees, this centres the arc on the angle: half the spread is added, or in effect
        // subtracted when mirrored. For a spread of 90, angle 0 unmirrored gives 45, and angle π
        // mirrored gives 45 + 270 = 315.
        float z = (spread * 0.5f) + (57.29578f * (Mirrored ? MathF.PI + angle - (spread * 0.017453292f) : angle));
        Object.LocalEulerAngles = new Vector3(0, 0, z);
    }
}
