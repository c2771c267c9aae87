/*
 * Checks the aiming previews handed out by the gizmo factory: how a projectile line is clamped and
 * turned, how a fan is spread, and how an area preview borrows and releases its circle. The
 * constructor registers the prefabs with ObjectFactory, and the tests then take gizmos from
 * GizmoFactory, aim them with SetTarget and read back what they would draw. The effect runtime
 * supplies the simulation and the frames.
 */
using Ixen.Game.Shared;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Gizmos;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Indicators;

namespace Quarn.Client.WorldView.Gizmos;

public sealed class GizmoTests : IDisposable
{
    private readonly EffectRuntime _t = new();

    public GizmoTests()
    {
        ObjectFactory.AddPrefab(ObjectTemplate.Of<ProjectileGizmo>("projectile gizmo"));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<AoeGizmo>("aoe gizmo"));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<CircleIndicator>("circle"));
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Minimum and maximum range get the same value, which leaves the aim a single distance to be
    /// clamped to.
    /// </summary>
    private static GizmoDefinition Projectile(int count, float gap, float range) =>
        new(GizmoType.Projectile, 1000, 1, 0, range, range, count, gap, 0, 0, 0, true);

    /// <summary>
    /// The distances lie below, above and exactly at the range of 5; the target is straight up the
    /// Y axis, hence 90 degrees.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(20f)]
    [InlineData(5f)]
    public void With_equal_minimum_and_maximum_range_any_aim_is_drawn_at_that_range(float distance)
    {
        var gizmo = (ProjectileGizmo)GizmoFactory.GetGizmo(GizmoType.Projectile)!;
        gizmo.Setup(Projectile(1, 0, 5), 0);
        gizmo.SetTarget(new Vec2(2, 3), new Vec2(2, 3 + distance), _t.World.Simulation);
        // The line is the clamped aim plus the projectile's width.
        Assert.Equal(6f, gizmo.LineIndicator!.Size.X, 4);
        Assert.Equal(90f, gizmo.Angle, 3);
    }

    /// <summary>
    /// The aim runs along the X axis, so each angle is the pure offset: two projectiles 10 degrees
    /// apart sit at -5 and 5, with none on the aim itself.
    /// </summary>
    [Theory]
    [InlineData(3, 15f, new[] { -15f, 0f, 15f })]
    [InlineData(2, 10f, new[] { -5f, 5f })]
    [InlineData(1, 10f, new[] { 0f })]
    public void A_fan_of_projectiles_spreads_gap_degrees_apart_around_the_aim(int count, float gap, float[] angles)
    {
        var drawn = new List<float>();
        foreach (var gizmo in GizmoFactory.GetGizmos(Projectile(count, gap, 5), 0))
        {
            var projectile = (ProjectileGizmo)gizmo;
            projectile.SetTarget(default, new Vec2(4, 0), _t.World.Simulation);
            drawn.Add(projectile.Angle);
        }
        Assert.Equal(angles.Length, drawn.Count);
        for (int i = 0; i < angles.Length; i++)
        {
            Assert.Equal(angles[i], drawn[i], 3);
        }
    }

    [Fact]
    public void An_area_preview_takes_a_full_circle_while_shown_and_gives_it_back_when_hidden()
    {
        var gizmo = (AoeGizmo)GizmoFactory.GetGizmo(GizmoType.Aoe)!;
        gizmo.Setup(new GizmoDefinition(GizmoType.Aoe, 0, 2, 0, 0, 8, 1, 0, 0, 0, 0, true), 0);
        // Kept in a local because returning the gizmo sets its Indicator to null, and the circle
        // is still checked after that.
        var circle = gizmo.Indicator!;
        gizmo.SetTarget(new Vec2(1, 1), new Vec2(4, 5), _t.World.Simulation);
        Assert.Equal(new System.Numerics.Vector3(4, 5, 0), circle.Object.WorldPosition);
        _t.Frame();
        Assert.Equal(1f, circle.Object.LocalScale.X);
        ObjectFactory.ReturnBase(gizmo);
        Assert.Null(gizmo.Indicator);
        Assert.False(circle.Object.ActiveSelf);
    }
}
