/*
 * Plays recorded server steps into a simulation and checks the state they leave. A test usually
 * plays several recordings into one simulation, so entities, control and time carry over from one
 * to the next. Some tests call Update, Use and LateUpdate directly in between, to act as the
 * client does between server messages. A full step runs in the order Step, entity records,
 * PostHandle, LateUpdate; a test that leaves out the end of a step does so to look at the state in
 * between.
 */
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Model.Tests.Simulation;

using Simulation = Quarn.Model.Simulation.Simulation;

/// <summary>Recorded sequences of server records played through the handlers, with the simulation state they leave.</summary>
public class ServerRecordingTests
{
    private const ushort Sword = 250;
    private const ushort Boots = 251;

    /// <summary>
    /// The numbers in the JSON must match Sword and Boots above; the archer's 252 is written out
    /// where it is used. The dash has equal minimum and maximum range, so its length is 4 wherever
    /// it is aimed, and its duration of 400 spans several 50 ms steps.
    /// </summary>
    private static readonly string[] s_items =
    [
        """{"class": "item", "Type": 250, "Name": "Sword", "SlotType": "Sword", "Stats": {"MaxHealth": 40}, "BasicCycle": [{}]}""",
        """
        {"class": "item", "Type": 251, "Name": "Boots", "SlotType": "Boots",
         "Ability": {"Name": "Dash", "Cooldown": 200, "Actions": [{"class": "Move", "Duration": 400, "MinRange": 4, "MaxRange": 4, "Priority": 3}]}}
        """,
        """
        {"class": "enemy", "Type": 252, "Name": "Archer",
         "Attacks": [{"Type": "Projectile", "MinDamage": 5, "MaxDamage": 5, "Lifetime": 2000, "Speed": 1}]}
        """,
    ];

    [Fact]
    public void A_world_fills_with_entering_entities_and_a_new_world_clears_them()
    {
        TestBridge bridge = NewBridge();
        Simulation simulation = ServerFeed.NewSimulation(bridge);
        // Slots follow the hero's SlotTypes: sword at 0, boots at 3. The same index 3 is used
        // below for the cooldown and elsewhere for using the dash.
        var equips = new Inventory(new ItemValue(Sword, 1), default, default, new ItemValue(Boots, 1), default);
        ServerRecording recording = new ServerRecording()
            .Step(1050).World(7)
            .Entity(1).Record(new ObjectTypeData(ServerFeed.Hero)).Record(new PositionData(new Vec2(2.5f, 2.5f), true))
            .Record(new HealthData(120)).Record(new LevelData(3)).Record(new Inventory0Data(equips)).Record(new RandomSeedData(5))
            .Record(new ExperienceData(900)).Record(new ControlData(1))
            .Entity(2).Record(new ObjectTypeData(252)).Record(new PositionData(new Vec2(6.5f, 2.5f), false)).Record(new HealthData(30))
            .Entity(3).Record(new ObjectTypeData(ServerFeed.Banker)).Record(new PositionData(new Vec2(3.5f, 4f), true))
            .Entity(4).Record(new ObjectTypeData(4242))
            .PostHandle().LateUpdate();

        recording.PlayInto(simulation);

        // The count is 4 because the entity with the unknown type is kept as well.
        Assert.Equal((7u, 1u, 4), (simulation.WorldId, simulation.ControlledId, simulation.EntityCount));
        ref EntityState hero = ref simulation.ControlledEntity;
        Assert.Equal((ServerFeed.Hero, (byte)3, false, new Appearance(Sword, 0, Boots)), (hero.ObjectType, hero.Level, hero.Hostile, hero.Appearance));
        Assert.Equal((new Vec2(2.5f, 2.5f), 120, 3f), (simulation.Controlled.Move.Coordinates, simulation.Controlled.Health, simulation.Controlled.Move.Speed));
        // The boots' dash is charged: every slot starts full.
        Assert.Equal((200, 200), (simulation.Controlled.Cooldowns[3], simulation.Controlled.Cooldowns.GetMax(3)));
        Assert.True(simulation.GetEntityById(2).Hostile);
        // The banker is √(1² + 1.5²) ≈ 1.8 away from the hero.
        Assert.True(simulation.CanInteract(3, InteractType.Bank, out _));
        // An unknown type is not stored: the entity keeps type 0 and one log line names the type
        // that was sent.
        Assert.Equal(0, simulation.GetEntityById(4).ObjectType);
        Assert.Equal(["Entity 4 has unknown object type 4242"], bridge.Logs);

        // Naming world 7 again must keep all four entities, so a record for entity 2 alone is
        // enough to update it.
        new ServerRecording().Step(1100).World(7).Entity(2).Record(new HealthData(25)).PostHandle().LateUpdate().PlayInto(simulation);
        Assert.Equal((4, 25), (simulation.EntityCount, simulation.GetEntityById(2).ServerHealth));

        new ServerRecording().Step(1150).World(8).PostHandle().PlayInto(simulation);
        Assert.Equal((8u, 0u, 0), (simulation.WorldId, simulation.ControlledId, simulation.EntityCount));
    }

    [Fact]
    public void A_level_up_refills_health_only_after_the_first_level()
    {
        Simulation simulation = ServerFeed.NewSimulation(NewBridge());
        // The first step leaves the hero at level 0 with 60 health. Going from 0 to 4 is the first
        // level the client hears of, not a level-up, so the health stays at 60.
        new ServerRecording()
            .Step(1050).Entity(1).Record(new ObjectTypeData(ServerFeed.Hero)).Record(new HealthData(60)).Record(new ControlData(1)).PostHandle().LateUpdate()
            .Step(1100).Entity(1).Record(new LevelData(4)).PostHandle().LateUpdate()
            .PlayInto(simulation);
        Assert.Equal((4, 60), (simulation.ControlledEntity.Level, simulation.Controlled.Health));

        // The damage lowers health to 40 before the level rises from 4 to 5, so the result shows a
        // refill to the new maximum and not an addition.
        new ServerRecording()
            .Step(1150).Entity(1).Record(new ServerDamageData(20)).Record(new LevelData(5)).PostHandle().LateUpdate()
            .PlayInto(simulation);
        // 100 + (300 − 100) × 5 / 20.
        Assert.Equal((5, 150), (simulation.ControlledEntity.Level, simulation.Controlled.Health));

        // Damage takes 150 to 130. Level 5 again is no rise and level 2 is a drop, so neither
        // refills; health stays at 130 although the maximum at level 2 is 120.
        new ServerRecording()
            .Step(1200).Entity(1).Record(new ServerDamageData(20)).Record(new LevelData(5)).Record(new LevelData(2)).PostHandle().LateUpdate()
            .PlayInto(simulation);
        Assert.Equal((2, 130), (simulation.ControlledEntity.Level, simulation.Controlled.Health));
    }

    [Fact]
    public void Goto_cancels_a_dash_in_progress_and_the_character_stays_where_the_server_put_it()
    {
        Simulation simulation = ServerFeed.NewSimulation(NewBridge());
        new ServerRecording()
            .Step(1050).Entity(1).Record(new ObjectTypeData(ServerFeed.Hero)).Record(new PositionData(new Vec2(0.5f, 0.5f), true))
            .Record(new HealthData(100)).Record(new Inventory0Data(new Inventory(default, default, default, new ItemValue(Boots, 1), default)))
            .Record(new ControlData(1)).PostHandle().LateUpdate()
            .PlayInto(simulation);

        simulation.Update(1100);
        // The target is 10 away, but the dash covers only 4. The output text serves as the failure
        // message if the use is refused.
        Assert.True(simulation.Use(3, new Vec2(10.5f, 0.5f), out string output), output);
        simulation.LateUpdate();
        simulation.Update(1150);
        // Confirms that the dash is really under way, 50 ms into its 400; otherwise the Goto below
        // would have nothing to cancel.
        Assert.True(simulation.Controlled.Move.InLockedMove(simulation.Time));
        Assert.True(simulation.Controlled.Move.Coordinates.X > 0.5f);
        simulation.LateUpdate();

        // The two steps after the Goto still fall within the dash's original time, which would run
        // to 1500. If the dash were not cancelled, they would move the hero away from the server's
        // position.
        new ServerRecording()
            .Step(1200).Entity(1).Record(new GotoData(new Vec2(-3.5f, 2.5f))).PostHandle().LateUpdate()
            .Step(1250).LateUpdate()
            .Step(1300).LateUpdate()
            .PlayInto(simulation);

        Assert.Equal(new Vec2(-3.5f, 2.5f), simulation.Controlled.Move.Coordinates);
        Assert.False(simulation.Controlled.Move.InLockedMove(simulation.Time));
        Assert.True(simulation.Controlled.Stopped);
    }

    [Fact]
    public void Control_named_early_in_a_batch_switches_at_its_end_and_resets_the_controlled_state()
    {
        Simulation simulation = ServerFeed.NewSimulation(NewBridge());
        new ServerRecording()
            .Step(1050).Entity(1).Record(new ObjectTypeData(ServerFeed.Hero)).Record(new HealthData(80)).Record(new ControlData(1)).PostHandle()
            .PlayInto(simulation);

        // This recording has no PostHandle, so the batch stays open and control of entity 9 is
        // only requested. Entity 9 itself is described after the request.
        new ServerRecording()
            .Step(1100).Entity(1).Record(new ControlData(9))
            .Entity(9).Record(new ObjectTypeData(ServerFeed.Hero)).Record(new PositionData(new Vec2(-1.5f, 3.5f), true)).Record(new HealthData(45))
            .PlayInto(simulation);
        Assert.Equal((1u, 80), (simulation.ControlledId, simulation.Controlled.Health));
        // A marker on the old controlled state; it must be gone once control moves to entity 9.
        simulation.Controlled.Damage = 7;

        // Without a Step the time stays at 1100, so only the end of the batch can cause the
        // switch.
        new ServerRecording().PostHandle().PlayInto(simulation);
        Assert.Equal((9u, 45, 0), (simulation.ControlledId, simulation.Controlled.Health, simulation.Controlled.Damage));
        Assert.Equal(new Vec2(-1.5f, 3.5f), simulation.Controlled.Move.Coordinates);

        // Removing the controlled entity ends control.
        new ServerRecording().Step(1150).Remove(9).PostHandle().PlayInto(simulation);
        // Entity 1 is still there but does not get control back.
        Assert.Equal((0u, 1), (simulation.ControlledId, simulation.EntityCount));
    }

    [Fact]
    public void An_enemy_shot_reported_by_the_server_hits_the_controlled_character()
    {
        Simulation simulation = ServerFeed.NewSimulation(NewBridge());
        // The record carries damage 12 while the archer's definition says 5, so the result tells
        // which of the two is used.
        List<uint> attacks = new ServerRecording()
            .Step(1050)
            .Entity(1).Record(new ObjectTypeData(ServerFeed.Hero)).Record(new PositionData(new Vec2(0.5f, 0.5f), true)).Record(new HealthData(100)).Record(new ControlData(1))
            .Entity(2).Record(new ObjectTypeData(252)).Record(new PositionData(new Vec2(2.5f, 0.5f), true))
            .Record(new AttackOutputData(12, new Vec2(2.5f, 0.5f), new Vec2(0.5f, 0.5f), 252, 0, AttackFlags.None))
            .PostHandle().LateUpdate()
            .PlayInto(simulation);
        Assert.NotEqual(0u, Assert.Single(attacks));

        int damage = 0;
        // Stops at the first step that shows damage, so the checks below see that very step. The
        // limit of 4000 lies beyond the shot's lifetime of 2000 from 1050, so a miss ends the loop
        // with damage 0 and fails. PostHandle in each step keeps the simulation from lagging out.
        for (uint time = 1100; time <= 4000 && damage == 0; time += 50)
        {
            new ServerRecording().Step(time).PostHandle().LateUpdate().PlayInto(simulation);
            damage = simulation.Controlled.Damage;
        }

        Assert.Equal(12, damage);
        Assert.Equal(88, simulation.Controlled.Health);
        // The shot is gone once it has hit, well before the test would have to wait for its
        // lifetime.
        Assert.Equal(0, simulation.AttackCount);
        // The damage is credited to entity 2 and its type 252, not to the attack id.
        Assert.Equal(new Damager(2, 252), simulation.Controlled.LastDamager);
    }

    private static TestBridge NewBridge()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        bridge.Define(s_items);
        return bridge;
    }
}
