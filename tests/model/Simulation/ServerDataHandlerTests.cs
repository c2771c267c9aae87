/*
 * Feeds server records to a simulation and checks what they change in an entity's state, the
 * controlled character's state and the private state. A record applies to the entity opened last
 * with HandleEntity; a removal closes that entity, and a change of control waits for PostHandle.
 * Tests that only need the end result send records through Batch, while those that look at the
 * state inside a batch call HandleEntity, Feed and PostHandle in that order themselves. Every test
 * builds its own bridge, which holds the content definitions and collects log lines, and its own
 * simulation, so the tests share no mutable state.
 */
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Simulation.Interpolators;
using Quarn.Model.Structs;

namespace Quarn.Model.Tests.Simulation;

using Simulation = Quarn.Model.Simulation.Simulation;

/// <summary>
/// Where a test starts from Controlling, entity 1 is the controlled character and stands at (0.5,
/// 0.5); other ids are bystanders, used to show that a record stays with its own entity.
/// </summary>
public class ServerDataHandlerTests
{
    /// <summary>
    /// Typed as object so that unrelated record types can share one theory. A record type added
    /// here is covered by the test below without further code, provided it needs an open entity.
    /// </summary>
    public static TheoryData<object> EntityRecords =>
    [
        new DamageData(5), new TrueDamageData(5), new HealData(5), new DeadData(0, false), new HealthData(5),
        new ForceData(10), new ForceSpeedData(10, 20), new GotoData(new Vec2(1, 1)), new PositionData(new Vec2(1, 1), false),
        new StatusEffectsData(StatusEffects.Slowed.GetMask()), new LevelData(3), new ObjectTypeData(ServerFeed.Goblin),
        new AttackOutputData(10, Vec2.Zero, new Vec2(1, 0), ServerFeed.Goblin, 0, AttackFlags.None),
    ];

    /// <summary>
    /// Runs once per record above. No HandleEntity comes first, so the record has no entity to
    /// apply to.
    /// </summary>
    [Theory]
    [MemberData(nameof(EntityRecords))]
    public void A_record_before_any_entity_of_the_batch_is_logged_and_skipped(object record)
    {
        TestBridge bridge = ServerFeed.NewBridge();
        Simulation simulation = ServerFeed.NewSimulation(bridge);

        // Feed returns the id of the attack a record started, and 0 when it started none. The zero
        // matters for the AttackOutputData case, which would otherwise yield a live attack.
        Assert.Equal(0u, simulation.Feed(record));

        // The message begins with the record's runtime type name, so one assertion fits every
        // case, and Single also rules out a second log line.
        Assert.Equal(record.GetType().Name + " before any entity of the batch", Assert.Single(bridge.Logs));
        Assert.Equal(0, simulation.EntityCount);
    }

    /// <summary>
    /// HandleRemove closes the open entity even when it removes a different one: 5 is open, 6 is
    /// removed, and the health record that follows must not reach 5.
    /// </summary>
    [Fact]
    public void A_removal_ends_the_entity_records_of_a_batch()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        Simulation simulation = ServerFeed.NewSimulation(bridge);
        simulation.Batch((5, [new HealthData(40)]), (6, [new HealthData(60)]));

        simulation.HandleEntity(5);
        simulation.HandleRemove(6);
        // Without the closing effect of the removal this would overwrite the 40 of entity 5 with
        // 1.
        simulation.Feed(new HealthData(1));

        Assert.Equal(40, simulation.GetEntityById(5).ServerHealth);
        Assert.Single(bridge.Logs);
    }

    /// <summary>
    /// Sends each kind of record at least twice where adding and replacing give different results,
    /// so that mixing up the two shows in the totals.
    /// </summary>
    [Fact]
    public void Server_counters_add_up_and_state_records_replace()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        Simulation simulation = ServerFeed.NewSimulation(bridge);
        StatusEffects slowed = StatusEffects.Slowed.GetMask();

        // Expected sums are 10 + 15 = 25, 3 + 4 = 7 and 2 + 60000 = 60002; the last is beyond a
        // signed 16-bit range, so the counter has to be wider. Health keeps the later 75, and the
        // Slowed mask replaces Stunned instead of being combined with it.
        simulation.Batch((7,
        [
            new DamageData(10), new DamageData(15), new TrueDamageData(3), new TrueDamageData(4), new HealData(2), new HealData(60000),
            new HealthData(80), new HealthData(75), new StatusEffectsData(StatusEffects.Stunned.GetMask()), new StatusEffectsData(slowed),
            new DeadData(9, true),
        ]));

        // A ref local, so the reset to 0 further down writes into the simulation's own entity.
        // With a plain copy the stored counter would stay at 25 and the last assertion would see
        // 26.
        ref EntityState entity = ref simulation.GetEntityById(7);
        Assert.Equal((25, 7, 60002, 75, true), (entity.ServerDamage, entity.ServerTrueDamage, entity.ServerHeal, entity.ServerHealth, entity.Dead));
        Assert.Equal(slowed, entity.StatusEffects);

        // The owner consumes the counters; the simulation only ever adds to them.
        entity.ServerDamage = 0;
        simulation.Batch((7, [new DamageData(1)]));
        Assert.Equal(1, simulation.GetEntityById(7).ServerDamage);
    }

    /// <summary>
    /// The expected level is what the object type brings with it: 7 for the goblin, 0 for the other
    /// two. Hostility likewise follows from the type, and of these three only the goblin is
    /// hostile.
    /// </summary>
    [Theory]
    [InlineData(ServerFeed.Goblin, (byte)7, true)]
    [InlineData(ServerFeed.Hero, (byte)0, false)]
    [InlineData(ServerFeed.Banker, (byte)0, false)]
    public void Object_type_sets_type_level_and_hostility(ushort type, byte level, bool hostile)
    {
        TestBridge bridge = ServerFeed.NewBridge();
        Simulation simulation = ServerFeed.NewSimulation(bridge);

        // The level goes first on purpose: the object type record must overwrite the 30, which
        // shows that a level sent before the type is lost.
        simulation.Batch((3, [new LevelData(30), new ObjectTypeData(type)]));

        ref EntityState entity = ref simulation.GetEntityById(3);
        Assert.Equal((type, level, hostile), (entity.ObjectType, entity.Level, entity.Hostile));
        Assert.Empty(bridge.Logs);
    }

    /// <summary>
    /// The entity already has a valid type, so a handler that cleared or half-applied the state
    /// before looking the type up would be caught here.
    /// </summary>
    [Fact]
    public void An_unknown_object_type_is_logged_and_leaves_the_entity_as_it_was()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        Simulation simulation = ServerFeed.NewSimulation(bridge);
        simulation.Batch((3, [new ObjectTypeData(ServerFeed.Goblin)]));

        simulation.Batch((3, [new ObjectTypeData(999)]));

        ref EntityState entity = ref simulation.GetEntityById(3);
        // The level of 7 and the hostility still come from the earlier goblin record.
        Assert.Equal((ServerFeed.Goblin, (byte)7, true), (entity.ObjectType, entity.Level, entity.Hostile));
        Assert.Equal("Entity 3 has unknown object type 999", Assert.Single(bridge.Logs));
    }

    /// <summary>
    /// Three conditions guard the refill: the entity is the controlled one, its old level is not 0,
    /// and the new level is higher than the old one. Health is set to 20, far below the maximum, so
    /// that a refill can't go unnoticed.
    /// </summary>
    [Fact]
    public void Level_refills_the_controlled_health_only_on_a_level_up()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        Simulation simulation = ServerFeed.Controlling(bridge);
        simulation.Controlled.Health = 20;

        // The first level record: the level was still 0.
        simulation.Batch((1, [new LevelData(5)]));
        Assert.Equal((5, 20), (simulation.ControlledEntity.Level, simulation.Controlled.Health));

        // A level-up refills to the maximum at the new level: 100 + (300 - 100) × 6 / 20.
        simulation.Batch((1, [new LevelData(6)]));
        Assert.Equal((6, 160), (simulation.ControlledEntity.Level, simulation.Controlled.Health));

        // Lowered again, because the level-up just filled it to 160. The two batches below then
        // try an equal level and a lower one, and neither may refill.
        simulation.Controlled.Health = 20;
        simulation.Batch((1, [new LevelData(6)]));
        simulation.Batch((1, [new LevelData(2)]));
        Assert.Equal((2, 20), (simulation.ControlledEntity.Level, simulation.Controlled.Health));
    }

    [Fact]
    public void Level_of_another_entity_never_touches_the_controlled_health()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        Simulation simulation = ServerFeed.Controlling(bridge);
        simulation.Controlled.Health = 20;

        // Entity 2 goes from level 3 to 9, a true level-up on a character of the hero type, so the
        // only thing left to prevent a refill is that it is not the controlled one.
        simulation.Batch((2, [new ObjectTypeData(ServerFeed.Hero), new LevelData(3)]), (2, [new LevelData(9)]));

        Assert.Equal(9, simulation.GetEntityById(2).Level);
        Assert.Equal(20, simulation.Controlled.Health);
    }

    /// <summary>
    /// The priority makes no difference to a goto, unlike a death, which leaves a locked move of
    /// priority 1 in place.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void Goto_moves_the_controlled_character_at_once_and_cancels_its_locked_move(int priority)
    {
        TestBridge bridge = ServerFeed.NewBridge();
        Simulation simulation = ServerFeed.Controlling(bridge);
        simulation.Controlled.Move.LockedMove = new LockedMove(new Vec2(0.5f, 0.5f), 1000, new Vec2(4, 0), 500, priority, 1f, true);

        simulation.Batch((1, [new GotoData(new Vec2(7, 3))]));

        ref MoveState move = ref simulation.Controlled.Move;
        Assert.Equal(new Vec2(7, 3), move.Coordinates);
        Assert.Equal(default, move.LockedMove);
        Assert.False(move.InLockedMove(simulation.Time));
        // The shown position has to jump as well. Sampling 200 ms later proves that the
        // interpolator holds the new point and does not go on gliding from the old one.
        Assert.Equal(new Vec2(7, 3), simulation.ControlledEntity.PositionInterpolator.GetCoordinates(simulation.Time + 200));
    }

    /// <summary>
    /// Entity 2 gets two position reports 50 ms apart, so it has a movement under way from (0, 0)
    /// toward (10, 0) when the goto arrives.
    /// </summary>
    [Fact]
    public void Goto_of_another_entity_places_only_that_entity()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        Simulation simulation = ServerFeed.Controlling(bridge);
        simulation.Batch((2, [new PositionData(new Vec2(0, 0), false)]));
        simulation.Update(1050);
        simulation.Batch((2, [new PositionData(new Vec2(10, 0), false)]));

        simulation.Batch((2, [new GotoData(new Vec2(-4, 2))]));

        // Half a second on, any leftover of the movement toward (10, 0) would have pulled the
        // entity away from (-4, 2).
        Assert.Equal(new Vec2(-4, 2), simulation.GetEntityById(2).PositionInterpolator.GetCoordinates(simulation.Time + 500));
        Assert.Equal(new Vec2(0.5f, 0.5f), simulation.Controlled.Move.Coordinates);
    }

    /// <summary>
    /// Drives a second interpolator by hand with the same points, flags and times, and expects
    /// equal output. The test thus checks what the handler passes on, not the interpolation formula
    /// itself.
    /// </summary>
    [Fact]
    public void Position_reports_move_the_interpolator_toward_the_reported_point()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        Simulation simulation = ServerFeed.NewSimulation(bridge);
        var expected = default(PositionInterpolator);
        // The handler stamps a report with the simulation's current time, so this 1000 must match
        // the clock of a fresh simulation, and the 1050 below must match the Update call.
        expected.Update(new Vec2(2, 2), false, 1000);
        expected.Update(new Vec2(3, 2), true, 1050);

        simulation.Batch((4, [new PositionData(new Vec2(2, 2), false)]));
        simulation.Update(1050);
        simulation.Batch((4, [new PositionData(new Vec2(3, 2), true)]));

        PositionInterpolator actual = simulation.GetEntityById(4).PositionInterpolator;
        // Samples the moment of the second report, two points shortly after it, and one 350 ms
        // later.
        foreach (uint t in new uint[] { 1050, 1075, 1100, 1400 })
        {
            Assert.Equal(expected.GetCoordinates(t), actual.GetCoordinates(t));
        }
    }

    /// <summary>
    /// ForceData carries no speed, so the handler has to supply one. Three entities take the same
    /// force of 40 within one batch, which gives them a common start time and makes their heights
    /// comparable.
    /// </summary>
    [Fact]
    public void Force_lifts_at_speed_60_like_a_force_with_speed_60()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        Simulation simulation = ServerFeed.NewSimulation(bridge);

        simulation.Batch((4, [new ForceData(40)]), (5, [new ForceSpeedData(40, 60)]), (6, [new ForceSpeedData(40, 30)]));

        ForceInterpolator standard = simulation.GetEntityById(4).ForceInterpolator;
        ForceInterpolator sixty = simulation.GetEntityById(5).ForceInterpolator;
        ForceInterpolator slow = simulation.GetEntityById(6).ForceInterpolator;
        // Makes sure there is a lift at all; otherwise the equalities below could pass by
        // comparing zero with zero.
        Assert.True(standard.GetHeight(1300u) > 0f);
        foreach (uint t in new uint[] { 1000, 1200, 1300, 1500 })
        {
            Assert.Equal(sixty.GetHeight(t), standard.GetHeight(t));
        }

        // The counter-check: at speed 30 the height differs, so the speed does influence the curve
        // and the match with 60 means something.
        Assert.NotEqual(slow.GetHeight(1200u), standard.GetHeight(1200u));
    }

    /// <summary>
    /// The control record names entity 12 while 9 is open and 12 has not been seen yet. Switching
    /// at once would find no position or health to take over, which is why the switch waits until
    /// the batch is complete.
    /// </summary>
    [Fact]
    public void Control_named_before_its_entity_arrives_takes_effect_at_post_handle()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        Simulation simulation = ServerFeed.NewSimulation(bridge);

        simulation.HandleEntity(9);
        simulation.Feed(new ControlData(12));
        simulation.HandleEntity(12);
        simulation.Feed(new ObjectTypeData(ServerFeed.Hero));
        simulation.Feed(new PositionData(new Vec2(3.5f, 4.5f), true));
        simulation.Feed(new HealthData(90));
        // Entity 12 is complete by now, yet control has not moved; only PostHandle may do that.
        Assert.Equal(0u, simulation.ControlledId);

        simulation.PostHandle();

        // The switch seeds the controlled state from the entity: its position and its health of 90
        // are both taken from records that arrived after the control record.
        Assert.Equal(12u, simulation.ControlledId);
        Assert.Equal(new Vec2(3.5f, 4.5f), simulation.Controlled.Move.Coordinates);
        Assert.Equal(90, simulation.Controlled.Health);
    }

    /// <summary>
    /// The inventories arrive in the order 3, 1, 2, so a handler that filled them by arrival
    /// instead of by record type would fail. The honor value needs more than 32 bits.
    /// </summary>
    [Fact]
    public void Private_records_fill_honor_and_the_three_inventories()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        Simulation simulation = ServerFeed.Controlling(bridge);
        var first = new Inventory(new ItemValue(11, 1), default, default, default, new ItemValue(15, 2));
        var second = new Inventory(default, new ItemValue(21, 1), default, default, default);
        var third = new Inventory(default, default, default, new ItemValue(34, 9), default);

        simulation.Batch((1, [new HonorData(123456789012), new Inventory3Data(third), new Inventory1Data(first), new Inventory2Data(second)]));

        ref PrivateState state = ref simulation.Private;
        Assert.Equal(123456789012UL, state.Honor);
        Assert.Equal(first, state.Inventory.GetInventory(0));
        Assert.Equal(second, state.Inventory.GetInventory(1));
        Assert.Equal(third, state.Inventory.GetInventory(2));
        // The flat index runs through the inventories five slots at a time: slot 3 of the third
        // one is 2 × 5 + 3 = 13.
        Assert.Equal(new ItemValue(34, 9), state.Inventory[13]);
    }

    /// <summary>
    /// Client and server effects are stored apart and joined by a bitwise or. A server record
    /// replaces only the server part, so the Speedy added by the client survives it.
    /// </summary>
    [Fact]
    public void Server_status_effects_join_the_client_ones_of_the_controlled_character()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        Simulation simulation = ServerFeed.Controlling(bridge);
        simulation.Controlled.StatusEffects.Add(StatusEffects.Speedy, 500, simulation.Time);

        simulation.Batch((1, [new ServerStatusEffectsData(StatusEffects.Slowed.GetMask())]));

        ref StatusEffectState effects = ref simulation.Controlled.StatusEffects;
        Assert.Equal(StatusEffects.Slowed.GetMask(), effects.ServerStatusEffects);
        Assert.Equal(StatusEffects.Slowed.GetMask() | StatusEffects.Speedy.GetMask(), effects.CombinedStatusEffects);
    }

    /// <summary>
    /// The client plays its own attacks itself, so an attack record for the controlled character
    /// must not start a second one. The same shot is fed for both entities, which leaves the owner
    /// as the only difference.
    /// </summary>
    [Fact]
    public void Attack_records_are_played_for_others_and_ignored_for_the_controlled_character()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        bridge.Define("""
            {"class": "enemy", "Type": 110, "Name": "Archer",
             "Attacks": [{"Type": "Projectile", "MinDamage": 5, "MaxDamage": 5, "Lifetime": 1000, "Speed": 5}]}
            """);
        Simulation simulation = ServerFeed.Controlling(bridge);
        var shot = new AttackOutputData(12, new Vec2(4, 4), new Vec2(0, 4), 110, 0, AttackFlags.None);
        // Type and position go in an earlier batch, so the shooter is fully set up before its shot
        // arrives.
        simulation.Batch((2, [new ObjectTypeData(110), new PositionData(new Vec2(4, 4), true)]));

        simulation.HandleEntity(2);
        uint id = simulation.Feed(shot);
        simulation.HandleEntity(1);
        uint own = simulation.Feed(shot);
        simulation.PostHandle();

        Assert.NotEqual(0u, id);
        Assert.Equal(0u, own);
        Assert.Equal(1, simulation.AttackCount);
        ref LiveAttack attack = ref simulation.TryGetAttack(id, out bool found);
        Assert.True(found);
        // The damage is the 12 from the record, not the 5 from the enemy's definition, so the
        // server's value wins.
        Assert.Equal((2u, (ushort)12, true), (attack.OwnerId, attack.Damage, attack.Received));
    }

    /// <summary>
    /// These ids are repeated as plain numbers in the JSON of EquipmentBridge, and both places must
    /// change together. JSON has no hexadecimal, so 0xA000 appears there as 40960.
    /// </summary>
    private const ushort Sword = 210;
    private const ushort Robe = 211;
    private const ushort Sandals = 212;
    private const ushort Scroll = 213;
    private const ushort Axe = 214;
    private const ushort Blessing = 0xA000;

    /// <summary>
    /// Defines the content for the equipment and blessing tests. Several numbers are tied to their
    /// assertions: the sword has two cycle steps so that step 1 exists, and the scroll's 500 ms
    /// cooldown with 2 charges gives a maximum of 1000.
    /// </summary>
    private static TestBridge EquipmentBridge()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        bridge.Define(
            """{"class": "item", "Type": 210, "Name": "Sword", "SlotType": "Sword", "Stats": {"Strength": 5}, "BasicCycle": [{}, {}]}""",
            """{"class": "item", "Type": 211, "Name": "Robe", "SlotType": "Robe", "Stats": {"MaxHealth": 20}, "Multipliers": {"MaxHealth": 10}}""",
            """{"class": "item", "Type": 212, "Name": "Sandals", "SlotType": "Boots", "Stats": {"Speed": 3}}""",
            """{"class": "item", "Type": 213, "Name": "Scroll", "SlotType": "Ability", "Ability": {"Name": "Mend", "Cooldown": 500, "Charges": 2, "Actions": []}}""",
            """{"class": "item", "Type": 214, "Name": "Axe", "SlotType": "Sword", "Stats": {"Strength": 9}, "BasicCycle": [{}]}""",
            """
            {"class": "blessing", "Type": 40960, "Name": "Grace", "MaxCharge": 4, "Stats": {"Strength": 2},
             "Modifiers": [{"class": "CriticalStrike", "Chance": 10, "BaseCount": 1, "MaxCount": 3}]}
            """);
        return bridge;
    }

    [Fact]
    public void Equipment_sets_what_the_entity_shows_and_its_stat_bonuses()
    {
        TestBridge bridge = EquipmentBridge();
        Simulation simulation = ServerFeed.NewSimulation(bridge);
        // The last slot holds type 999, which has no definition: it must neither stop the other
        // items from counting nor be dropped from the stored equipment.
        var equips = new Inventory(new ItemValue(Sword, 1), new ItemValue(Robe, 1), new ItemValue(Scroll, 1), new ItemValue(Sandals, 1), new ItemValue(999, 1));

        simulation.Batch((4, [new ObjectTypeData(ServerFeed.Hero), new Inventory0Data(equips)]), (5, [new ObjectTypeData(ServerFeed.Goblin), new Inventory0Data(equips)]));

        ref EntityState hero = ref simulation.GetEntityById(4);
        Assert.Equal(equips, hero.Equips);
        Assert.Equal(new Appearance(Sword, Robe, Sandals), hero.Appearance);
        // Flat increases and percentage multipliers are kept apart, so the robe shows up twice for
        // MaxHealth: once as 20 and once as 10.
        Assert.Equal((5, 20, 3, 10), (hero.StatIncreases[StatType.Strength], hero.StatIncreases[StatType.MaxHealth], hero.StatIncreases[StatType.Speed], hero.StatMultipliers[StatType.MaxHealth]));
        // 100 base health + 20 + 10 % of the base.
        Assert.Equal(130, simulation.GetStatFunctional(4, StatType.MaxHealth));

        // Only characters show their equipment; bonuses count for every entity.
        ref EntityState goblin = ref simulation.GetEntityById(5);
        Assert.Equal(default, goblin.Appearance);
        Assert.Equal(5, goblin.StatIncreases[StatType.Strength]);
    }

    /// <summary>
    /// Cooldown progress belongs to the item, not to the slot, so it has to follow an item that is
    /// moved. Otherwise swapping slots would reset or refill an ability.
    /// </summary>
    [Fact]
    public void Equipment_of_the_controlled_character_keeps_charges_of_items_that_stay_and_fills_their_maxima()
    {
        TestBridge bridge = EquipmentBridge();
        Simulation simulation = ServerFeed.Controlling(bridge);
        simulation.Batch((1, [new Inventory0Data(new Inventory(new ItemValue(Sword, 1), default, new ItemValue(Scroll, 1), default, default))]));
        Assert.Equal(1000, simulation.Controlled.Cooldowns.GetMax(2));
        // A value that is neither 0 nor the maximum of 1000, so both a reset and a refill would be
        // noticed.
        simulation.Controlled.Cooldowns[2] = 321;

        // The scroll moves to slot 4; the robe is new and has no ability.
        simulation.Batch((1, [new Inventory0Data(new Inventory(new ItemValue(Sword, 1), new ItemValue(Robe, 1), default, default, new ItemValue(Scroll, 1)))]));

        ref CooldownState cooldowns = ref simulation.Controlled.Cooldowns;
        Assert.Equal((321, 1000), (cooldowns[4], cooldowns.GetMax(4)));
        // Slot 1 holds an item without an ability and slot 2 is now empty; both must read 0 for
        // value and maximum, with nothing left over from the scroll.
        Assert.Equal((0, 0, 0, 0), (cooldowns[1], cooldowns.GetMax(1), cooldowns[2], cooldowns.GetMax(2)));
    }

    /// <summary>
    /// The cycle index points into the weapon's BasicCycle. The axe has a single step, so keeping
    /// index 1 after the change would point past its end, while a change in another slot must leave
    /// the index alone.
    /// </summary>
    [Fact]
    public void A_new_weapon_restarts_the_basic_cycle_and_the_same_one_does_not()
    {
        TestBridge bridge = EquipmentBridge();
        Simulation simulation = ServerFeed.Controlling(bridge);
        simulation.Batch((1, [new Inventory0Data(new Inventory(new ItemValue(Sword, 1), default, default, default, default))]));
        simulation.Controlled.BasicCycle = 1;

        simulation.Batch((1, [new Inventory0Data(new Inventory(new ItemValue(Sword, 1), new ItemValue(Robe, 1), default, default, default))]));
        Assert.Equal(1, simulation.Controlled.BasicCycle);

        simulation.Batch((1, [new Inventory0Data(new Inventory(new ItemValue(Axe, 1), new ItemValue(Robe, 1), default, default, default))]));
        Assert.Equal(0, simulation.Controlled.BasicCycle);
        Assert.Equal(Axe, simulation.ControlledEntity.Appearance.WeaponType);
    }

    [Fact]
    public void Blessings_add_their_stats_and_the_modifiers_of_the_controlled_character()
    {
        TestBridge bridge = EquipmentBridge();
        Simulation simulation = ServerFeed.Controlling(bridge);
        // Built separately from the record that is sent, so the comparison below rests on contents
        // and not on a shared instance.
        var blessings = new BlessingsData(3, [Blessing], [2]);

        simulation.Batch((1, [new BlessingsData(3, [Blessing], [2])]), (6, [new ObjectTypeData(ServerFeed.Hero), new BlessingsData(3, [Blessing], [4])]));

        Assert.Equal(blessings, simulation.ControlledEntity.Blessings);
        // Stats scale with the charge: 2 Strength × charge 2 = 4 here, and 2 × charge 4 = 8 for
        // entity 6.
        Assert.Equal(4, simulation.ControlledEntity.StatIncreases[StatType.Strength]);
        Assert.Equal(8, simulation.GetEntityById(6).StatIncreases[StatType.Strength]);
        // Charge 2 of 4 gives 2 stacks of 10 ‰; the other entity's blessing does not touch the controlled character.
        Assert.Equal(20, simulation.Controlled.CriticalStrikeChance);
    }

    /// <summary>
    /// A locked move of priority 0 ends with the death, while one of priority 1 runs on unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Death_marks_the_character_dead_stops_a_plain_locked_move_and_drops_timed_actions(int priority, bool stopped)
    {
        TestBridge bridge = ServerFeed.NewBridge();
        bridge.Define("""{"class": "item", "Type": 220, "Name": "Bomb", "SlotType": "Potion", "Consumable": {"Actions": [{"class": "Delayed", "Duration": 500, "Actions": []}]}}""");
        Simulation simulation = ServerFeed.Controlling(bridge);
        var dash = new LockedMove(new Vec2(0.5f, 0.5f), 1000, new Vec2(3, 0), 400, priority, 1f, true);
        simulation.Controlled.Move.LockedMove = dash;
        // Consuming the bomb starts its 500 ms delayed action, which gives the death something to
        // drop; the check below confirms that it is pending.
        simulation.Batch((1, [new ConsumedData(Vec2.Zero, 220)]));
        Assert.Single(simulation.DelayedContexts.AsSpan().ToArray());

        simulation.Batch((1, [new DeathData(ServerFeed.Goblin, "Goblin", 10, 1, DeathType.LoseItems, 60, 0, 0)]));

        Assert.True(simulation.Private.Dead);
        Assert.Equal(stopped ? default : dash, simulation.Controlled.Move.LockedMove);
        Assert.Empty(simulation.DelayedContexts.AsSpan().ToArray());
    }

    /// <summary>
    /// TrueDamage and Heal report what happened to the health, so a heal that is cut off at the
    /// maximum reports only the part that took effect.
    /// </summary>
    [Fact]
    public void Server_damage_and_healing_change_the_controlled_health()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        Simulation simulation = ServerFeed.Controlling(bridge);
        simulation.Controlled.Health = 80;

        simulation.Batch((1, [new ServerDamageData(30)]));
        Assert.Equal((50, 30), (simulation.Controlled.Health, simulation.Controlled.TrueDamage));

        simulation.Batch((1, [new ServerHealData(70)]));
        // 50 + 70 would be 120; the health stops at the maximum of 100, so the reported heal is 50
        // and not 70.
        Assert.Equal((100, 50), (simulation.Controlled.Health, simulation.Controlled.Heal));

        // Nothing to hurt or heal without a controlled character.
        simulation.Batch((1, [new ControlData(0)]));
        // Sent for entity 1, which still exists but is no longer controlled, so the records find
        // no character to act on.
        simulation.Batch((1, [new ServerDamageData(30), new ServerHealData(5)]));
        Assert.Equal((0u, 0), (simulation.ControlledId, simulation.Controlled.Health));
    }

    /// <summary>
    /// The trophy's trigger names item 221 as its attack reference, so the sling only has to be
    /// defined, not equipped. The target comes from the killed entity's position, which is why the
    /// enemy must still be known when the record arrives.
    /// </summary>
    [Fact]
    public void Killed_enemy_fires_the_kill_triggers_at_the_enemy_and_nothing_for_an_unknown_one()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        bridge.Define(
            """{"class": "item", "Type": 221, "Name": "Sling", "SlotType": "Sword", "Attacks": [{"Type": "Projectile", "MinDamage": 4, "MaxDamage": 4, "Lifetime": 500, "Speed": 10}]}""",
            """
            {"class": "item", "Type": 222, "Name": "Trophy", "SlotType": "Accessory", "Modifiers": [
                {"class": "Trigger", "Events": ["KilledEnemy"], "Actions": [{"class": "Attack", "ReferenceType": 221, "Index": 0, "MaxRange": 50}]}]}
            """);
        Simulation simulation = ServerFeed.Controlling(bridge);
        simulation.Batch(
            (1, [new RandomSeedData(3), new Inventory0Data(new Inventory(default, default, default, default, new ItemValue(222, 1)))]),
            (9, [new ObjectTypeData(ServerFeed.Goblin), new PositionData(new Vec2(6, -2), true)]));

        // No entity 404 exists, so there is no position to aim at: the record is logged and the
        // trigger stays silent.
        simulation.Batch((1, [new KilledEnemyData(404)]));
        Assert.Empty(simulation.SentAttacks);
        Assert.Equal("Killed unknown entity 404", Assert.Single(bridge.Logs));

        simulation.Batch((1, [new KilledEnemyData(9)]));
        AttackOutputData sent = Assert.Single(simulation.SentAttacks).Data;
        // The shot goes from the controlled character to the goblin. They are about 6 tiles apart,
        // well within the trigger's range of 50.
        Assert.Equal((new Vec2(0.5f, 0.5f), new Vec2(6, -2), (ushort)221), (sent.Coordinates, sent.TargetCoordinates, sent.AttackReference));
    }

    /// <summary>
    /// The wide damage range of 1 to 1000 makes the roll visible in the sent attack. Equal seeds
    /// must give equal damage, and the fixed seeds 11 and 12 must differ, which rules out a roll
    /// that ignores the seed.
    /// </summary>
    [Fact]
    public void The_seed_fixes_the_rolls_of_the_controlled_character()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        bridge.Define("""
            {"class": "item", "Type": 221, "Name": "Sling", "SlotType": "Sword",
             "Attacks": [{"Type": "Projectile", "MinDamage": 1, "MaxDamage": 1000, "Lifetime": 500, "Speed": 10}],
             "BasicCycle": [{"Actions": [{"class": "Attack", "Index": 0, "Range": 3}]}]}
            """);
        var damages = new List<ushort>();
        foreach (int seed in new[] { 11, 11, 12 })
        {
            // A new simulation for each seed, so that every roll starts from a freshly seeded
            // state and no earlier roll or running cooldown affects it.
            Simulation simulation = ServerFeed.Controlling(bridge);
            simulation.Batch((1, [new RandomSeedData(seed), new Inventory0Data(new Inventory(new ItemValue(221, 1), default, default, default, default))]));
            Assert.True(simulation.Attack(new Vec2(3, 0), out _));
            damages.Add(simulation.SentAttacks.Single().Data.Damage);
        }

        Assert.Equal(damages[0], damages[1]);
        Assert.NotEqual(damages[0], damages[2]);
    }
}
