/*
 * Checks how GizmoFactory turns game actions into aiming previews. Actions are flattened with
 * their start times, each is turned into a GizmoDefinition, a definition with a count is fanned
 * out into single ones, and gizmos are then made from the source registered for the type. The
 * early steps are tested as plain calculations; the last uses registered sources that are shared
 * by the whole process, so its test must remove its own.
 */
using Quarn.Model.Classes;
using Quarn.Model.Enums;
using Quarn.Model.GameActions;

namespace Quarn.Client.Core.Gizmos;

// The gizmo kinds come from the object factory's process-wide pools, which other tests fill.
[Collection(Support.MainThreadState.Name)]
public sealed class GizmoFactoryTests
{
    private sealed class TestGizmo : Gizmo;

    /// <summary>
    /// The sum wraps at 256: 200 + 100 = 300, which leaves 44. The move and the null added to the
    /// list must count as nothing.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 200, 100 }, 44)]
    [InlineData(new byte[] { 20 }, 20)]
    [InlineData(new byte[0], 0)]
    public void Total_magnitude_is_the_forces_sum_in_eight_bits(byte[] magnitudes, int total)
    {
        var actions = magnitudes.Select(m => (GameAction?)new ForceGameAction { Magnitude = m })
            .Append(new MoveGameAction()).Append(null).ToArray();
        Assert.Equal(total, GizmoFactory.TotalMagnitude(actions));
    }

    /// <summary>
    /// The attack starts at 500 + 250 + 100 = 850: both enclosing delays plus the descriptor's own.
    /// Index 3 has no descriptor in a list of one, so that attack stays at 0 instead of failing,
    /// and the push has no delay to add.
    /// </summary>
    [Fact]
    public void Nested_delays_add_up_and_attacks_start_after_their_descriptors_delay()
    {
        var attack = new AttackGameAction { Index = 0 };
        var outOfRange = new AttackGameAction { Index = 3 };
        var push = new ForceGameAction();
        GameAction?[] actions =
        [
            new DelayedGameAction { Duration = 500, Actions = [new DelayedGameAction { Duration = 250, Actions = [attack] }] },
            outOfRange,
            push,
        ];
        AttackDescriptor[] attacks = [new AttackDescriptor { Delay = 100 }];
        var flat = GizmoFactory.FlattenWithTime(actions, attacks).ToList();
        Assert.Equal([(attack, 850u), (outOfRange, 0u), (push, 0u)], flat.Select(f => ((GameAction)f.Action!, f.Time)));
    }

    /// <summary>
    /// With speed 10 and lifetime 1000, a linear projectile reaches 10 and a boomerang half of
    /// that, 5. Bomb and Aoe last 1000 + 600 = 1600, lifetime plus delay, while a slash lasts its
    /// lifetime alone. Those three take their range of 2 from the action and their size from the
    /// radius, 0.5.
    /// </summary>
    [Theory]
    [InlineData(AttackType.Projectile, TimeType.Boomerang, GizmoType.Projectile, 1000u, 5f, 1f)]
    [InlineData(AttackType.Projectile, TimeType.Linear, GizmoType.Projectile, 1000u, 10f, 1f)]
    [InlineData(AttackType.Bomb, TimeType.Linear, GizmoType.Aoe, 1600u, 2f, 0.5f)]
    [InlineData(AttackType.Aoe, TimeType.Linear, GizmoType.Aoe, 1600u, 2f, 0.5f)]
    [InlineData(AttackType.Slash, TimeType.Linear, GizmoType.Slash, 1000u, 2f, 0.5f)]
    [InlineData(AttackType.Laser, TimeType.Linear, GizmoType.None, 0u, 0f, 0f)]
    public void Attack_descriptors_give_their_preview(AttackType type, TimeType time, GizmoType gizmo, uint duration, float range, float size)
    {
        var descriptor = new AttackDescriptor { Type = type, Time = time, Lifetime = 1000, Delay = 600, Speed = 10, Radius = 0.5f, Spread = 30, Count = 2, Gap = 15 };
        var action = new AttackGameAction { MinRange = 2, MaxRange = 2, AngleOffset = 0.25f };
        var d = GizmoFactory.GetGizmoTypeAttack(action, 70, descriptor);
        Assert.Equal(gizmo, d.Type);
        // A laser has no preview and must give exactly None, whose count is 1, so the checks below
        // for a count of 2 do not apply to it.
        if (gizmo == GizmoType.None)
        {
            Assert.Equal(GizmoDefinition.None, d);
            return;
        }
        Assert.Equal(duration, d.Duration);
        Assert.Equal((range, range), (d.MinRange, d.MaxRange));
        Assert.Equal(size, d.Size);
        // The spread of 30 is carried over for a slash and left at 0 for the others, although the
        // descriptor has it in each case.
        Assert.Equal(gizmo == GizmoType.Slash ? 30f : 0f, d.Spread);
        Assert.Equal((2, 15f, 0.25f, 70u, 0u, true), (d.Count, d.Gap, d.AngleOffset, d.Time, d.MoveDuration, d.Collides));
    }

    /// <summary>
    /// A force's size is a tenth of its magnitude, 45 giving 4.5, and its other values stay as in
    /// None. A move uses its duration of 300 both as Duration and as MoveDuration, and keeps its
    /// own Collides.
    /// </summary>
    [Fact]
    public void Force_and_move_give_their_preview_and_other_actions_none()
    {
        var none = GizmoDefinition.None;
        Assert.Equal((GizmoType.None, 1, true, 0f), (none.Type, none.Count, none.Collides, none.Size));
        var force = GizmoFactory.GetGizmoType(new ForceGameAction { Magnitude = 45 }, 30, new Model.Definitions.ObjectDefinition());
        Assert.Equal(none with { Type = GizmoType.Force, Size = 4.5f, Time = 30 }, force);
        var move = GizmoFactory.GetGizmoType(new MoveGameAction { Duration = 300, MinRange = 1, MaxRange = 4, AngleOffset = 0.5f, Collides = false }, 5, new Model.Definitions.ObjectDefinition());
        Assert.Equal(new GizmoDefinition(GizmoType.Move, 300, 0.8f, 0f, 1f, 4f, 1, 0f, 0.5f, 5, 300, false), move);
        Assert.Equal(none, GizmoFactory.GetGizmoType(null, 0, new Model.Definitions.ObjectDefinition()));
        // An attack whose index is past the definition's attacks has no descriptor.
        Assert.Equal(none, GizmoFactory.GetGizmoType(new AttackGameAction { Index = 2 }, 0, new Model.Definitions.ObjectDefinition()));
    }

    /// <summary>
    /// Gap is in degrees and AngleOffset in radians, hence the factor 0.017453292. Three gizmos 20
    /// degrees apart stand at -20, 0 and +20 around the aim of 0.1; a count of 1 comes back
    /// unchanged.
    /// </summary>
    [Fact]
    public void Fans_are_centred_on_the_aim_gap_degrees_apart()
    {
        var three = GizmoDefinition.None with { Type = GizmoType.Projectile, Count = 3, Gap = 20, AngleOffset = 0.1f };
        var angles = GizmoFactory.FanOf(three).Select(d => d.AngleOffset).ToArray();
        Assert.Equal(3, angles.Length);
        Assert.Equal(0.1f - (20 * 0.017453292f), angles[0], 6);
        Assert.Equal(0.1f, angles[1], 6);
        Assert.Equal(0.1f + (20 * 0.017453292f), angles[2], 6);
        Assert.Equal([three with { Count = 1 }], GizmoFactory.FanOf(three with { Count = 1 }));
    }

    [Fact]
    public void Gizmos_come_from_the_registered_source_set_up_with_the_magnitude()
    {
        var made = new List<TestGizmo>();
        GizmoFactory.Register(GizmoType.Slash, _ =>
        {
            var g = new TestGizmo();
            made.Add(g);
            return g;
        });
        try
        {
            // Two gizmos 10 degrees apart have no middle one, so they stand at -5 and +5 degrees.
            var fan = GizmoDefinition.None with { Type = GizmoType.Slash, Count = 2, Gap = 10 };
            var gizmos = GizmoFactory.GetGizmos(fan, 44).ToList();
            Assert.Equal(made, gizmos.Cast<TestGizmo>());
            Assert.All(gizmos, g => Assert.Equal(44, g.Magnitude));
            Assert.Equal(-5 * 0.017453292f, gizmos[0].Definition.AngleOffset, 6);
            // A type without a source gives null from GetGizmo, and GetGizmos gives an empty
            // sequence rather than one holding nulls.
            Assert.Null(GizmoFactory.GetGizmo(GizmoType.None));
            Assert.Null(GizmoFactory.GetGizmo((GizmoType)9));
            Assert.Empty(GizmoFactory.GetGizmos(fan with { Type = GizmoType.Aoe }, 0));
        }
        finally
        {
            // Registering null takes the source out again; otherwise later tests in the process
            // would get this test's gizmos.
            GizmoFactory.Register(GizmoType.Slash, null);
        }
    }
}
