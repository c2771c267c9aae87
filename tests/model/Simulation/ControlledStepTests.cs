/*
 * Pins down what Simulation does with the controlled character as its clock advances. Each test
 * builds a world through the helpers at the end or ServerFeed, changes simulation.Controlled or
 * its entity directly, then calls Update with an absolute time in milliseconds. The clock starts
 * at 1000, so Update(1050) is a 50 ms step. Update plays movement, ground effects, triggers,
 * regeneration and effect expiry, while LateUpdate settles the speed and the stopped flag.
 * Expected distances follow from a base speed of 3 per second and the length of the step.
 */
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Model.Tests.Simulation;

using Simulation = Quarn.Model.Simulation.Simulation;

public class ControlledStepTests
{
    /// <summary>
    /// These ids must equal the "Type" numbers in the JSON of NewBridge, and Charm the one in
    /// WithCharm, because tiles and items refer to their definitions by them.
    /// </summary>
    private const ushort Belt = 120;
    private const ushort Swamp = 121;
    private const ushort Ice = 122;
    private const ushort Lava = 123;
    private const ushort Charm = 230;

    /// <summary>
    /// The first value, 0, heads along +X, toward the tiles at x = 1 that the tests change; the
    /// second is a non-zero magnitude, so it counts as input.
    /// </summary>
    private static readonly MoveIntent s_east = new(0, 7);

    [Fact]
    public void A_step_resets_the_outputs_of_the_last_one()
    {
        Simulation simulation = Controlled(out _);
        // The ref points at the simulation's own state, so the asserts after Update read what the
        // step wrote and not a copy taken before it.
        ref ControlledState controlled = ref simulation.Controlled;
        (controlled.Damage, controlled.TrueDamage, controlled.Heal) = (5, 6, 7);
        (controlled.ForceMagnitude, controlled.ForceSpeed, controlled.Blocked) = (8, 9, true);
        controlled.LastDamager = new Damager(4, 5);
        simulation.AdditionalDamage.Add((4, 10));

        simulation.Update(1050);

        Assert.Equal((0, 0, 0, (byte)0, (byte)0, false), (controlled.Damage, controlled.TrueDamage, controlled.Heal, controlled.ForceMagnitude, controlled.ForceSpeed, controlled.Blocked));
        Assert.Equal(default, controlled.LastDamager);
        Assert.Empty(simulation.AdditionalDamage);
    }

    [Fact]
    public void Nothing_is_played_in_a_step_of_0_ms_or_without_a_controlled_character()
    {
        Simulation simulation = Controlled(out _);
        simulation.Move(s_east);
        simulation.Controlled.Damage = 5;

        // The clock already stands at 1000, so this step lasts 0 ms. Even the reset of the outputs
        // is skipped, which is why the Damage of 5 survives.
        simulation.Update(1000);
        Assert.Equal((5, new Vec2(0.5f, 0.5f)), (simulation.Controlled.Damage, simulation.Controlled.Move.Coordinates));

        // An id of 0 means that no character is controlled. The old state stays readable, so the
        // test can show that neither Update nor LateUpdate touched it.
        simulation.ControlledId = 0;
        simulation.Update(1050);
        simulation.LateUpdate();
        Assert.Equal((5, new Vec2(0.5f, 0.5f)), (simulation.Controlled.Damage, simulation.Controlled.Move.Coordinates));
    }

    [Fact]
    public void Walking_moves_by_the_input_and_faces_the_way_it_went()
    {
        Simulation simulation = Controlled(out _);
        simulation.Move(s_east);

        simulation.Update(1050);

        Vec2 expected = Movement.InputPosition(new Vec2(0.5f, 0.5f), 50, 3f, s_east, Vec2.Zero);
        Assert.Equal(expected, simulation.Controlled.Move.Coordinates);
        // Facing is the displacement of the step itself, not a vector of length 1.
        Assert.Equal(expected - new Vec2(0.5f, 0.5f), simulation.Controlled.Move.Facing);
        Assert.False(simulation.Controlled.InvalidPosition);

        // Standing still keeps the facing.
        simulation.Move(default);
        simulation.LateUpdate();
        simulation.Update(1100);
        Assert.Equal(expected - new Vec2(0.5f, 0.5f), simulation.Controlled.Move.Facing);
    }

    [Fact]
    public void A_wall_stops_a_character_on_the_ground_and_drops_its_input()
    {
        Simulation simulation = Controlled(out TestBridge bridge);
        bridge.SetTile(1, 0, TestBridge.Grass, TestBridge.Wall);
        // The wall tile starts at x = 1, only 0.1 away, and a step of up to 3 × 0.05 = 0.15 would
        // enter it. The character keeps its old position and is not moved up to the edge of the
        // wall.
        simulation.Controlled.Move.Coordinates = new Vec2(0.9f, 0.5f);
        simulation.Move(s_east);

        simulation.Update(1050);

        Assert.Equal(new Vec2(0.9f, 0.5f), simulation.Controlled.Move.Coordinates);
        Assert.True(simulation.Controlled.InvalidPosition);
        Assert.Equal(default, simulation.Controlled.Move.Intent);
    }

    [Fact]
    public void In_the_air_a_character_passes_over_a_wall()
    {
        Simulation simulation = Controlled(out TestBridge bridge);
        bridge.SetTile(1, 0, TestBridge.Grass, TestBridge.Wall);
        simulation.Controlled.Move.Coordinates = new Vec2(0.9f, 0.5f);
        // Launched at the current time with these values, the character stays up for about 666 ms,
        // so the 50 ms step ends in the air. The wall then neither blocks the position nor clears
        // the input.
        simulation.Controlled.ForceInterpolator.Update(40, 60, simulation.Time);
        simulation.Move(s_east);

        simulation.Update(1050);

        Assert.True(simulation.Controlled.Move.Coordinates.X > 1f);
        Assert.False(simulation.Controlled.InvalidPosition);
        Assert.Equal(s_east, simulation.Controlled.Move.Intent);
    }

    [Theory]
    [InlineData(false, 1.4f)]
    [InlineData(true, 0.9f)]
    public void A_locked_move_passes_through_walls_unless_it_collides(bool collides, float x)
    {
        Simulation simulation = Controlled(out TestBridge bridge);
        bridge.SetTile(1, 0, TestBridge.Grass, TestBridge.Wall);
        simulation.Controlled.Move.Coordinates = new Vec2(0.9f, 0.5f);
        // The move covers (2, 0) in 200 ms from time 1000. At 1050 a quarter is done, so x = 0.9 +
        // 0.5 = 1.4, inside the wall tile. With the last argument true that position is refused,
        // and x stays at 0.9.
        simulation.Controlled.Move.LockedMove = new LockedMove(new Vec2(0.9f, 0.5f), 1000, new Vec2(2, 0), 200, 0, 1f, collides);

        simulation.Update(1050);

        Assert.Equal(x, simulation.Controlled.Move.Coordinates.X, 5);
        Assert.Equal(collides, simulation.Controlled.InvalidPosition);
    }

    /// <summary>
    /// The belt pushes 2 per second, which is 0.1 in 50 ms. An immunity of 50 halves that to 0.05
    /// and 100 cancels it; 150 is held at zero, as a negative factor would pull the character
    /// backwards.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f)]
    [InlineData(50, 0.05f)]
    [InlineData(100, 0f)]
    [InlineData(150, 0f)]
    public void A_conveyor_ground_pushes_less_with_immunity(byte immunity, float pushed)
    {
        Simulation simulation = Controlled(out _, belt: true);
        simulation.Controlled.GroundForceImmunity = immunity;

        simulation.Update(1050);

        Assert.Equal(0.5f + pushed, simulation.Controlled.Move.Coordinates.X, 5);
        Assert.Equal(new Vec2(2, 0) * Math.Max(0f, (100 - immunity) / 100f), simulation.Controlled.Move.GroundForce);
    }

    [Fact]
    public void A_push_toward_tiles_that_cannot_be_walked_on_is_dropped()
    {
        Simulation simulation = Controlled(out TestBridge bridge, belt: true);
        // The buffered test reaches a quarter tile beyond the probe.
        bridge.Fill(1, -20, 1, 20, TestBridge.Mud);
        // The push of 0.1 would end at x = 0.8, still on the belt, so only a test that looks
        // further ahead can drop it. The refused push clears GroundForce but does not count as an
        // invalid position, unlike walking into a wall.
        simulation.Controlled.Move.Coordinates = new Vec2(0.7f, 0.5f);

        simulation.Update(1050);

        Assert.Equal(new Vec2(0.7f, 0.5f), simulation.Controlled.Move.Coordinates);
        Assert.Equal(Vec2.Zero, simulation.Controlled.Move.GroundForce);
        Assert.False(simulation.Controlled.InvalidPosition);
    }

    [Fact]
    public void A_dead_character_is_neither_pushed_nor_walks()
    {
        Simulation simulation = Controlled(out _, belt: true);
        simulation.Move(s_east);
        // Death is set on the entity alone. The two calls must carry it over to Move.Dead, bring
        // the health to 0 and report the character as stopped, although an input is held and the
        // belt would push it.
        simulation.ControlledEntity.Dead = true;

        simulation.Update(1050);
        simulation.LateUpdate();

        Assert.Equal(new Vec2(0.5f, 0.5f), simulation.Controlled.Move.Coordinates);
        Assert.Equal((true, 0, true), (simulation.Controlled.Move.Dead, simulation.Controlled.Health, simulation.Controlled.Stopped));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_dazed_character_wanders_unless_rooted(bool rooted, bool wanders)
    {
        Simulation simulation = Controlled(out _);
        simulation.Controlled.StatusEffects.Add(StatusEffects.Dazed, 5000, simulation.Time);
        if (rooted)
        {
            // Rooted wins over Dazed: both effects are running, yet the position and the ground
            // force stay as they were.
            simulation.Controlled.StatusEffects.Add(StatusEffects.Rooted, 5000, simulation.Time);
        }

        simulation.Update(1050);

        // The wander follows the parametric curve at 80 % of the unaffected speed of 3.
        Vec2 wander = Parametric.Vec2(105u) * (3f * 0.8f);
        Vec2 expected = wanders ? new Vec2(0.5f, 0.5f) + (wander * 0.05f) : new Vec2(0.5f, 0.5f);
        Assert.Equal(expected, simulation.Controlled.Move.Coordinates);
        // The wander is stored in GroundForce, the same field a belt uses. No input was given, so
        // this force alone accounts for the distance, multiplied by 0.05 s.
        Assert.Equal(wanders ? wander : Vec2.Zero, simulation.Controlled.Move.GroundForce);
    }

    /// <summary>
    /// Swamp has a factor of 0.5, so 3 becomes 1.5. Immunity takes away its share of the loss: at
    /// 50 the factor is 0.75 and the speed 2.25, at 100 the full 3 is back. Ice speeds up by 1.5 to
    /// 4.5, and immunity must not reduce that gain.
    /// </summary>
    [Theory]
    [InlineData(Swamp, 0, 1.5f)]
    [InlineData(Swamp, 100, 3f)]
    [InlineData(Swamp, 50, 2.25f)]
    [InlineData(Ice, 0, 4.5f)]
    [InlineData(Ice, 100, 4.5f)]
    public void Ground_speed_with_immunity_softening_only_slow_grounds(ushort ground, byte immunity, float speed)
    {
        TestBridge bridge = NewBridge();
        bridge.Fill(-5, -5, 5, 5, ground);
        Simulation simulation = ServerFeed.Controlling(bridge);
        simulation.Controlled.GroundForceImmunity = immunity;

        simulation.LateUpdate();

        Assert.Equal(speed, simulation.Controlled.Move.Speed, 5);
        // NoEffectSpeed keeps the base speed whatever the ground and the immunity are.
        Assert.Equal(3f, simulation.Controlled.Move.NoEffectSpeed);
    }

    [Fact]
    public void Speed_in_the_air_ignores_the_ground_and_status_effects_change_only_the_affected_speed()
    {
        TestBridge bridge = NewBridge();
        bridge.Fill(-5, -5, 5, 5, Swamp);
        Simulation simulation = ServerFeed.Controlling(bridge);
        // LateUpdate does not advance the clock, so the launch is dated 100 ms back to have the
        // character off the ground already.
        simulation.Controlled.ForceInterpolator.Update(40, 60, simulation.Time - 100);
        simulation.Controlled.StatusEffects.ServerStatusEffects = StatusEffects.Speedy.GetMask();

        simulation.LateUpdate();

        // The expected speed has no factor of 0.5 for the swamp, and Speedy shows in Speed only.
        Assert.Equal((Stat.MoveSpeed(0, StatusEffects.Speedy.GetMask()), 3f), (simulation.Controlled.Move.Speed, simulation.Controlled.Move.NoEffectSpeed));
    }

    [Fact]
    public void Stepping_onto_another_ground_resets_its_damage_time()
    {
        TestBridge bridge = NewBridge();
        bridge.Fill(1, -5, 5, 5, Belt);
        Simulation simulation = ServerFeed.Controlling(bridge);
        simulation.LateUpdate();
        // An arbitrary non-zero time, so that a reset to 0 can be told from a value that was left
        // alone.
        simulation.Controlled.LastGroundDamageTime = 700;
        simulation.Move(s_east);

        // Walking at most 0.15 from x = 0.5 stays on the grass, so the ground does not change and
        // the 700 must survive.
        simulation.Update(1050);
        Assert.Equal(700u, simulation.Controlled.LastGroundDamageTime);
        Assert.Equal(TestBridge.Grass, simulation.Controlled.Ground!.Type);

        // From 0.95 the input still held carries the character past x = 1 onto the belt. The new
        // ground and the cleared damage time must both show after that same Update.
        simulation.Controlled.Move.Coordinates = new Vec2(0.95f, 0.5f);
        simulation.Update(1100);
        Assert.Equal(0u, simulation.Controlled.LastGroundDamageTime);
        Assert.Equal(Belt, simulation.Controlled.Ground!.Type);
    }

    [Fact]
    public void Health_regenerates_up_to_the_maximum()
    {
        Simulation simulation = Controlled(out _);
        simulation.Controlled.StatusEffects.ServerStatusEffects = StatusEffects.Healing3.GetMask();
        simulation.Controlled.Health = 50;

        // Regeneration is computed from the start and end time of the step, so the same two times
        // give the expected amount. The check that it is above 0 keeps the test from passing when
        // nothing is healed.
        int regen = Stat.HealthRegen(0, StatusEffects.Healing3.GetMask(), 1000, 1050);
        simulation.Update(1050);
        Assert.True(regen > 0);
        Assert.Equal(50 + regen, simulation.Controlled.Health);

        // The character is at its maximum with the healing effect still on, so an uncapped step
        // would go above 100.
        simulation.Controlled.Health = 100;
        simulation.Update(1100);
        Assert.Equal(100, simulation.Controlled.Health);
    }

    /// <summary>
    /// The limit is strict against a maximum of 100: 50 is not below half, 49 is. A negative health
    /// counts as below half, and death is enough by itself, as the row that starts from 100 shows.
    /// </summary>
    [Theory]
    [InlineData(50, false, false)]
    [InlineData(49, false, true)]
    [InlineData(100, true, true)]
    [InlineData(-20, false, true)]
    public void Can_die_below_half_health_or_when_dead(int health, bool dead, bool canDie)
    {
        Simulation simulation = Controlled(out _);
        simulation.Controlled.Health = health;
        simulation.ControlledEntity.Dead = dead;

        simulation.Update(1050);

        Assert.Equal(canDie, simulation.Controlled.CanDie);
    }

    /// <summary>
    /// 1 of 3 is 33.3 % and becomes 33. Negative health gives 0 and health above the maximum gives
    /// 100. A maximum of zero or less gives 0, so it never reaches the division as a divisor of 0.
    /// </summary>
    [Theory]
    [InlineData(30, 100, 30)]
    [InlineData(1, 3, 33)]
    [InlineData(99, 100, 99)]
    [InlineData(-50, 100, 0)]
    [InlineData(150, 100, 100)]
    [InlineData(5, 0, 0)]
    [InlineData(5, -10, 0)]
    public void Health_percent_is_truncated_and_kept_within_0_and_100(int health, int maxHealth, byte percent)
    {
        Assert.Equal(percent, Simulation.GetHealthPercent(health, maxHealth));
    }

    [Fact]
    public void Cooldowns_recharge_with_the_step()
    {
        Simulation simulation = Controlled(out _);
        // CooldownState is a struct, so the ref is needed for the values set below to reach the
        // simulation and for the assert to see the recharged ones.
        ref CooldownState cooldowns = ref simulation.Controlled.Cooldowns;
        cooldowns.SetMax(0, 1000);
        cooldowns.SetMax(1, 20);
        cooldowns[0] = 0;
        cooldowns[1] = 0;

        simulation.Update(1050);

        // A step of 50 ms adds 50. Slot 0 gets all of it, slot 1 stops at its maximum of 20, and
        // slot 2, whose maximum was never set, stays at 0.
        Assert.Equal((50, 20, 0), (cooldowns[0], cooldowns[1], cooldowns[2]));
    }

    [Fact]
    public void Expired_effects_drop_out_after_the_step_saw_them()
    {
        Simulation simulation = Controlled(out _);
        // This effect ends at 1030, inside the step to 1050. The step still counts it in
        // LastStatusEffects and only then takes it out of the client set, while Armored runs on
        // until 1500.
        simulation.Controlled.StatusEffects.Add(StatusEffects.Slowed, 30, simulation.Time);
        simulation.Controlled.StatusEffects.Add(StatusEffects.Armored, 500, simulation.Time);

        simulation.Update(1050);

        StatusEffects both = StatusEffects.Slowed.GetMask() | StatusEffects.Armored.GetMask();
        Assert.Equal(both, simulation.Controlled.LastStatusEffects);
        Assert.Equal(StatusEffects.Armored.GetMask(), simulation.Controlled.StatusEffects.ClientStatusEffects);
    }

    /// <summary>
    /// In the last column 1 means that the incoming move wins and 2 that the running one stays. A
    /// larger number is a higher priority, and a tie goes to the incoming move. The running move
    /// lasts from 1000 to 1200 inclusive, so priority 1 is still refused at 1200 and accepted at
    /// 1201.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1100, 2)]
    [InlineData(2, 2, 1100, 1)]
    [InlineData(3, 2, 1100, 1)]
    [InlineData(1, 2, 1201, 1)]
    [InlineData(1, 2, 1200, 2)]
    public void A_locked_move_gives_way_to_equal_or_higher_priority_or_once_it_ended(int priority, int runningPriority, uint time, int kept)
    {
        Simulation simulation = Controlled(out _);
        var running = new LockedMove(new Vec2(0.5f, 0.5f), 1000, new Vec2(1, 0), 200, runningPriority, 1f, true);
        var incoming = new LockedMove(new Vec2(0.5f, 0.5f), time, new Vec2(0, 1), 200, priority, 1f, true);
        simulation.Controlled.Move.LockedMove = running;
        // Setting Time moves the clock without playing a step, so only SetLockedMove can change
        // the locked move.
        simulation.Time = time;

        simulation.SetLockedMove(incoming);

        Assert.Equal(kept == 1 ? incoming : running, simulation.Controlled.Move.LockedMove);
    }

    /// <summary>
    /// No input means stopped, and death means stopped even with an input; the direction of 3 plays
    /// no part.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(7, false, false)]
    [InlineData(7, true, true)]
    public void Late_step_sets_stopped_from_input_and_death(byte magnitude, bool dead, bool stopped)
    {
        Simulation simulation = Controlled(out _);
        simulation.Move(new MoveIntent(3, magnitude));
        simulation.ControlledEntity.Dead = dead;

        simulation.LateUpdate();

        Assert.Equal(stopped, simulation.Controlled.Stopped);
    }

    [Fact]
    public void A_running_locked_move_on_the_spot_counts_as_stopped()
    {
        Simulation simulation = Controlled(out _);
        simulation.Move(s_east);
        // The clock at 1000 is already inside the move, so the move decides and the input to the
        // east is ignored. With no vector it goes nowhere and counts as stopped; the second move
        // differs only in its vector and does not.
        simulation.Controlled.Move.LockedMove = new LockedMove(new Vec2(0.5f, 0.5f), 1000, Vec2.Zero, 200, 0, 1f, true);

        simulation.LateUpdate();
        Assert.True(simulation.Controlled.Stopped);

        simulation.Controlled.Move.LockedMove = new LockedMove(new Vec2(0.5f, 0.5f), 1000, new Vec2(1, 0), 200, 0, 1f, true);
        simulation.LateUpdate();
        Assert.False(simulation.Controlled.Stopped);
    }

    /// <summary>
    /// The lava hurts for 10 on entering at 1050 and again one tick rate of 300 ms later at 1350.
    /// The ticks that would follow from 1650 on fall into the time in the air, so health ends at
    /// 100 - 2 × 10 = 80.
    /// </summary>
    [Fact]
    public void Ground_actions_run_on_entering_then_at_the_tick_rate_and_pause_in_the_air()
    {
        TestBridge bridge = NewBridge();
        bridge.Fill(1, -5, 5, 5, Lava);
        Simulation simulation = ServerFeed.Controlling(bridge);
        simulation.LateUpdate();
        simulation.Controlled.Move.Coordinates = new Vec2(0.95f, 0.5f);
        simulation.Move(s_east);
        var burnt = new List<uint>();

        for (uint time = 1050; time <= 2000; time += 50)
        {
            if (time == 1100)
            {
                // The first step from x = 0.95 has crossed onto the lava; without input the
                // character now stays there for the rest of the loop.
                simulation.Move(default);
            }

            if (time == 1500)
            {
                // Airborne from here until about 2160.
                simulation.Controlled.ForceInterpolator.Update(40, 60, 1500);
            }

            simulation.Update(time);
            simulation.LateUpdate();
            // Each step clears TrueDamage first, so a value above 0 marks exactly the steps in
            // which the lava acted.
            if (simulation.Controlled.TrueDamage > 0)
            {
                Assert.Equal(10, simulation.Controlled.TrueDamage);
                burnt.Add(time);
            }
        }

        Assert.Equal([1050u, 1350u], burnt);
        Assert.Equal(80, simulation.Controlled.Health);
    }

    [Fact]
    public void Ground_actions_spare_the_dead_and_the_invulnerable()
    {
        TestBridge bridge = NewBridge();
        bridge.Fill(-5, -5, 5, 5, Lava);
        Simulation simulation = ServerFeed.Controlling(bridge);
        simulation.Controlled.StatusEffects.ServerStatusEffects = StatusEffects.Invulnerable.GetMask();

        // At 1400 with a last damage time of 0 the tick rate of 300 has long passed, so only the
        // invulnerability can hold the lava back. A skipped action must not record a time either.
        simulation.Update(1400);
        Assert.Equal(0u, simulation.Controlled.LastGroundDamageTime);

        simulation.Controlled.StatusEffects.ServerStatusEffects = StatusEffects.None;
        simulation.ControlledEntity.Dead = true;
        simulation.Update(1450);
        Assert.Equal(0u, simulation.Controlled.LastGroundDamageTime);

        simulation.ControlledEntity.Dead = false;
        // The step played while dead left the health at 0, so it has to be restored along with the
        // Dead flag. The last damage time is still 0, and the lava therefore acts in the very next
        // step.
        simulation.Controlled.Health = 100;
        simulation.Update(1500);
        Assert.Equal((1500u, 10), (simulation.Controlled.LastGroundDamageTime, simulation.Controlled.TrueDamage));
    }

    /// <summary>
    /// The limit is inclusive: 30 fires and 31 does not, and health below zero fires too.
    /// </summary>
    [Theory]
    [InlineData(30, true)]
    [InlineData(20, true)]
    [InlineData(31, false)]
    [InlineData(-5, true)]
    public void A_low_health_trigger_fires_every_step_at_or_below_its_percentage(int health, bool fires)
    {
        Simulation simulation = WithCharm("""{"class": "LowHealth", "Percentage": 30, "Actions": [{"class": "StatusEffect", "Type": "Speedy", "Duration": 10}]}""");

        // Speedy lasts 10 ms and the steps are 50 ms apart, so an effect seen after a step must
        // have been given in that step. This shows the trigger firing again each time and not just
        // once.
        for (uint time = 1050; time <= 1150; time += 50)
        {
            simulation.Controlled.Health = health;
            simulation.Update(time);
            Assert.Equal(fires, simulation.Controlled.StatusEffects.ClientStatusEffects.Has(StatusEffects.Speedy));
        }
    }

    /// <summary>
    /// Inclusive as well, from the other side: 90 fires, 89 does not.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(90, true)]
    [InlineData(89, false)]
    public void A_high_health_trigger_fires_at_or_above_its_percentage(int health, bool fires)
    {
        Simulation simulation = WithCharm("""{"class": "HighHealth", "Percentage": 90, "Actions": [{"class": "StatusEffect", "Type": "Armored", "Duration": 10}]}""");
        simulation.Controlled.Health = health;

        simulation.Update(1050);

        Assert.Equal(fires, simulation.Controlled.StatusEffects.ClientStatusEffects.Has(StatusEffects.Armored));
    }

    [Theory]
    [InlineData(false, new uint[] { 1200 })]
    [InlineData(true, new uint[] { 1200, 1250, 1300 })]
    public void An_avoid_damage_trigger_fires_once_at_its_duration_or_from_then_on_when_constant(bool constant, uint[] expected)
    {
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stay as they are.
        Simulation simulation = WithCharm($$"""
            {"class": "AvoidDamage", "Duration": 200, "Constant": {{(constant ? "true" : "false")}},
             "Actions": [{"class": "StatusEffect", "Type": "Empowered", "Duration": 10}]}
            """);
        // Counting starts from the last damage, so the trigger is due at 1000 + 200 = 1200.
        // Without Constant it fires in that step only; with it, in each later step of the loop
        // too.
        simulation.Controlled.LastDamageTime = 1000;
        var fired = new List<uint>();

        for (uint time = 1050; time <= 1300; time += 50)
        {
            simulation.Update(time);
            if (simulation.Controlled.StatusEffects.ClientStatusEffects.Has(StatusEffects.Empowered))
            {
                fired.Add(time);
            }
        }

        Assert.Equal(expected, fired);
    }

    [Fact]
    public void Leaving_the_ground_fires_jump_and_coming_down_fires_land_once_each()
    {
        Simulation simulation = WithCharm(
            """{"class": "Trigger", "Events": ["Jump"], "Actions": [{"class": "StatusEffect", "Type": "Speedy", "Duration": 10}]}""",
            """{"class": "Trigger", "Events": ["Land"], "Actions": [{"class": "StatusEffect", "Type": "Armored", "Duration": 10}]}""");
        // Launched at the current time, the character is first seen in the air by the step to
        // 1050, which fires Jump. The step to 1650 still finds it in the air, so Land waits for
        // 1700.
        simulation.Controlled.ForceInterpolator.Update(40, 60, 1000);
        var events = new List<(uint, bool, bool)>();

        for (uint time = 1050; time <= 1800; time += 50)
        {
            simulation.Update(time);
            StatusEffects effects = simulation.Controlled.StatusEffects.ClientStatusEffects;
            // The effects last 10 ms and are gone by the next step, so a trigger that fired twice
            // would add an extra entry to the list.
            if (effects != StatusEffects.None)
            {
                events.Add((time, effects.Has(StatusEffects.Speedy), effects.Has(StatusEffects.Armored)));
            }
        }

        // Airborne while 6 × t stays within 2 of √4 = 2: up to 1666 ms.
        Assert.Equal([(1050u, true, false), (1700u, false, true)], events);
        Assert.False(simulation.Controlled.InAir);
    }

    private static TestBridge NewBridge()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        // The tests work out their numbers from these definitions: a belt that pushes 2 per second
        // along +X, speed factors of 0.5 and 1.5, and lava that deals 10 every 300 ms.
        bridge.Define(
            """{"class": "ground", "Type": 120, "Name": "Belt", "Move": {"X": 2, "Y": 0}}""",
            """{"class": "ground", "Type": 121, "Name": "Swamp", "Speed": 0.5}""",
            """{"class": "ground", "Type": 122, "Name": "Ice", "Speed": 1.5}""",
            """{"class": "ground", "Type": 123, "Name": "Lava", "TickRate": 300, "Actions": [{"class": "Hurt", "Damage": 10}]}""");
        return bridge;
    }

    // A controlled hero at (0.5, 0.5) after one late step, so it walks at its speed of 3.
    private static Simulation Controlled(out TestBridge bridge, bool belt = false)
    {
        // The bridge is handed out so that a test can still change tiles after the simulation was
        // built.
        bridge = NewBridge();
        if (belt)
        {
            bridge.Fill(-5, -5, 5, 5, Belt);
        }

        Simulation simulation = ServerFeed.Controlling(bridge);
        simulation.LateUpdate();
        return simulation;
    }

    // A controlled hero at full health wearing a charm with the given modifiers.
    private static Simulation WithCharm(params string[] modifiers)
    {
        TestBridge bridge = NewBridge();
        // The charm is defined before the batch below puts it into an inventory. The modifiers are
        // joined with commas into one JSON array, so each argument must be a complete JSON object.
        bridge.Define($$"""{"class": "item", "Type": 230, "Name": "Charm", "SlotType": "Accessory", "Modifiers": [{{string.Join(", ", modifiers)}}]}""");
        Simulation simulation = ServerFeed.Controlling(bridge);
        // The batch gives entity 1 an inventory with a single charm in its fifth place, which is
        // how the modifiers reach the controlled hero.
        simulation.Batch((1, [new Inventory0Data(new Inventory(default, default, default, default, new ItemValue(Charm, 1)))]));
        simulation.LateUpdate();
        return simulation;
    }
}
