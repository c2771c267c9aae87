/*
 * Checks the simulation's bookkeeping directly, without server records: the entity table, the
 * clocks, stats, control and world changes. Tests write state through the references the
 * simulation returns, then trigger one transition and read the result. Control is the part where
 * order counts: NextControlledId only asks for it, and PostHandle grants it once that entity
 * exists and its type has a definition. Until then ControlledId is 0, which stands for no
 * controlled entity. Worlds, object types and most set-up come from SimulationFixture.
 */
using Ixen.Game.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;
using static Quarn.Model.Tests.Simulation.SimulationFixture;
using Sim = Quarn.Model.Simulation.Simulation;

namespace Quarn.Model.Tests.Simulation;

/// <summary>
/// Removal moves records within the table and growth resizes it, so look an entity up again by id
/// after either instead of holding on to an earlier reference.
/// </summary>
public class SimulationCoreTests
{
    [Fact]
    public void The_201st_entity_doubles_the_table_and_clear_brings_it_back()
    {
        TestBridge bridge = NewBridge();
        Sim simulation = NewSimulation(bridge);
        // Fills the starting capacity exactly. Each record gets a value derived from its id, so
        // one lost or swapped during growth would show up below.
        for (uint id = 1; id <= 200; id++)
        {
            simulation.HandleEntity(id);
            simulation.GetEntityById(id).ServerHealth = (int)id * 3;
        }

        Assert.Equal(200, simulation.EntityCapacity);
        simulation.HandleEntity(201);

        Assert.Equal(400, simulation.EntityCapacity);
        Assert.Equal(201, simulation.EntityCount);
        for (uint id = 1; id <= 200; id++)
        {
            // Ids were added in rising order from 1, so each index is the id minus one, and growth
            // must not change that.
            Assert.Equal((int)id - 1, simulation.GetEntityIndex(id));
            Assert.Equal((int)id * 3, simulation.GetEntityById(id).ServerHealth);
        }

        simulation.Clear();
        // Clearing also gives up the doubled capacity, not just the entities.
        Assert.Equal(200, simulation.EntityCapacity);
        Assert.Equal(0, simulation.EntityCount);
        simulation.TryGetEntityById(5, out bool found);
        Assert.False(found);
    }

    [Fact]
    public void Handling_a_known_entity_again_selects_its_record()
    {
        Sim simulation = NewSimulation(NewBridge());
        simulation.HandleEntity(9);
        simulation.HandleEntity(4);
        // Entity 9 is already in the table, so this adds nothing and only moves the selection back
        // from entity 4.
        simulation.HandleEntity(9);

        Assert.Equal(2, simulation.EntityCount);
        Assert.True(simulation.IsHandlingEntity);
        Assert.Equal(9u, simulation.HandlingEntity.Id);
    }

    /// <summary>
    /// The table stays dense by filling the gap with the last record. Removing 1 from [1, 2, 3]
    /// puts 3 at index 0 and gives [3, 2]; removing 3, already the last, moves nothing.
    /// </summary>
    [Theory]
    [InlineData(3u, new uint[] { 1, 2 })]
    [InlineData(1u, new uint[] { 3, 2 })]
    [InlineData(2u, new uint[] { 1, 3 })]
    public void Removal_moves_the_last_record_into_the_gap_and_fixes_its_index(uint removed, uint[] order)
    {
        Sim simulation = NewSimulation(NewBridge());
        foreach (uint id in new uint[] { 1, 2, 3 })
        {
            simulation.HandleEntity(id);
            // A level tied to the id shows that the whole record moved, not just its id.
            simulation.GetEntityById(id).Level = (byte)(id * 10);
        }

        simulation.HandleRemove(removed);

        Assert.Equal(2, simulation.EntityCount);
        for (int i = 0; i < order.Length; i++)
        {
            Assert.Equal(order[i], simulation.GetEntityByIndex(i).Id);
            Assert.Equal(i, simulation.GetEntityIndex(order[i]));
            Assert.Equal((byte)(order[i] * 10), simulation.GetEntityById(order[i]).Level);
        }

        Assert.Throws<KeyNotFoundException>(() => simulation.GetEntityIndex(removed));
        // The selection ends with any removal: entity 3 was selected last, yet this holds when 1
        // or 2 is removed as well.
        Assert.False(simulation.IsHandlingEntity);
    }

    [Fact]
    public void Removing_an_unknown_entity_is_logged_and_changes_nothing()
    {
        TestBridge bridge = NewBridge();
        Sim simulation = NewSimulation(bridge);
        simulation.HandleEntity(1);

        // An unknown id is tolerated with a log line, unlike a lookup by id, which throws.
        simulation.HandleRemove(77);

        Assert.Equal(1, simulation.EntityCount);
        Assert.Equal("Remove of unknown entity 77", Assert.Single(bridge.Logs));
    }

    [Fact]
    public void Missing_ids_fail_with_the_map_error_and_the_try_form_reports_them()
    {
        Sim simulation = NewSimulation(NewBridge());

        Assert.Throws<KeyNotFoundException>(() => simulation.GetEntityById(3));
        // With nobody controlled the id is 0, and since no entity has that id, the lookup fails
        // like any other missing one.
        Assert.Throws<KeyNotFoundException>(() => simulation.ControlledEntity);
        // The try form returns a null reference on failure, so found must be checked before the
        // result is read.
        ref EntityState none = ref simulation.TryGetEntityById(3, out bool found);
        Assert.False(found);
        Assert.True(System.Runtime.CompilerServices.Unsafe.IsNullRef(ref none));
    }

    [Fact]
    public void For_each_visits_the_records_in_index_order_by_reference()
    {
        Sim simulation = NewSimulation(NewBridge());
        simulation.HandleEntity(5);
        simulation.HandleEntity(3);
        List<uint> seen = [];

        // The order is that of insertion, 5 before 3, not of ids. Writing through the ref
        // parameter changes the table itself, as the level check below shows.
        simulation.ForEach((ref EntityState state) =>
        {
            seen.Add(state.Id);
            state.Level = 9;
        });

        Assert.Equal([5u, 3u], seen);
        Assert.Equal(9, simulation.GetEntityById(3).Level);
        ArgumentNullException error = Assert.Throws<ArgumentNullException>(() => simulation.ForEach(null!));
        // The parameter's name is part of what is checked, so renaming it breaks this test.
        Assert.Equal("delegate", error.ParamName);
    }

    /// <summary>
    /// The batch is stamped at 1000. A gap of exactly 500 is still fine and 501 is not. Time 999
    /// lies before the stamp, and as an unsigned difference 999 − 1000 wraps to 4,294,967,295, so
    /// it counts as lagged out.
    /// </summary>
    [Theory]
    [InlineData(1500u, false)]
    [InlineData(1501u, true)]
    [InlineData(999u, true)]
    public void Lagged_out_after_more_than_500_ms_without_a_batch(uint time, bool lagged)
    {
        Sim simulation = NewSimulation(NewBridge(), time: 1000);
        simulation.PostHandle();

        simulation.Update(time);

        Assert.Equal(lagged, simulation.IsLaggedOut);
    }

    [Fact]
    public void Post_handle_stamps_the_batch_time()
    {
        Sim simulation = NewSimulation(NewBridge(), time: 1000);
        // At 600 ms after the set-up time the simulation is lagged out, which gives PostHandle
        // something to undo.
        simulation.Update(1600);
        Assert.True(simulation.IsLaggedOut);

        // An empty batch is enough: hearing from the server counts, not what it sent.
        simulation.PostHandle();

        Assert.Equal(1600u, simulation.LastReceivedTime);
        Assert.False(simulation.IsLaggedOut);
    }

    /// <summary>
    /// The third case crosses the end of the uint range: from 4,294,967,276 it takes 20 to reach 0
    /// and 30 more to reach the target, so the step is 50.
    /// </summary>
    [Theory]
    [InlineData(1000u, 1050u, 50u)]
    [InlineData(1050u, 1050u, 0u)]
    [InlineData(uint.MaxValue - 19, 30u, 50u)]
    public void Update_keeps_the_step_length_across_the_wrap(uint from, uint to, uint delta)
    {
        Sim simulation = NewSimulation(NewBridge(), time: from);

        simulation.Update(to);

        Assert.Equal(to, simulation.Time);
        Assert.Equal(delta, simulation.Delta);
    }

    [Fact]
    public void Functional_stat_adds_the_increase_and_the_percentage_of_the_base()
    {
        Sim simulation = NewSimulation(NewBridge());
        ref EntityState goblin = ref simulation.AddEntity(2, Goblin, Vec2.Zero);
        goblin.StatIncreases.Strength = 3;
        goblin.StatMultipliers.Strength = 15;

        Assert.Equal(10, simulation.GetStatBase(2, StatType.Strength));
        // 10 + 3 + 15% of 10 gives 14.5, reported as the whole number 14. The percentage applies
        // to the base alone, not to the base plus the increase.
        Assert.Equal(14, simulation.GetStatFunctional(2, StatType.Strength));
        Assert.Equal(4, simulation.GetStatFunctional(ref simulation.GetEntityById(2), StatType.Defense));
    }

    /// <summary>
    /// The stat grows evenly up to level 20: at level 10 the knight is halfway between 10 and 30,
    /// so 10 + (30 − 10) × 10 / 20 = 20.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 20)]
    [InlineData(20, 30)]
    public void Base_stat_follows_the_definition_at_the_entity_level(byte level, int strength)
    {
        Sim simulation = NewSimulation(NewBridge());
        ref EntityState knight = ref simulation.AddEntity(1, Knight, Vec2.Zero);
        // Set after the entity was added, so the stat has to be worked out from the level at the
        // time of the call.
        knight.Level = level;

        Assert.Equal(strength, simulation.GetStatBase(ref knight, StatType.Strength));
    }

    [Fact]
    public void Stats_of_a_type_without_definition_fail_clearly()
    {
        Sim simulation = NewSimulation(NewBridge());
        // Adding an entity of an undefined type is allowed; only asking for its stats fails.
        simulation.AddEntity(2, 999, Vec2.Zero);

        InvalidOperationException error = Assert.Throws<InvalidOperationException>(() => simulation.GetStatBase(2, StatType.Strength));
        // The message must name the type, as that is what a reader needs to find the missing
        // definition.
        Assert.Contains("999", error.Message);
    }

    [Fact]
    public void Control_takes_effect_at_post_handle_with_full_cooldowns()
    {
        TestBridge bridge = NewBridge();
        Sim simulation = NewSimulation(bridge);
        ref EntityState knight = ref simulation.AddEntity(1, Knight, new Vec2(0.5f, 0.5f));
        knight.ServerHealth = 80;
        // The blade is in slot 0 and the dash in slot 2, so their cooldowns of 800 and 1000 appear
        // at those indexes below, and the empty slots have 0.
        knight.Equips = new Inventory(new ItemValue(Blade, 1), default, new ItemValue(Dash, 1), default, default);

        simulation.NextControlledId = 1;
        // The request alone changes nothing; the entity's records may still be arriving in the
        // same batch.
        Assert.Equal(0u, simulation.ControlledId);
        simulation.PostHandle();

        Assert.Equal(1u, simulation.ControlledId);
        ref ControlledState controlled = ref simulation.Controlled;
        Assert.Equal(new Vec2(0.5f, 0.5f), controlled.Move.Coordinates);
        // The client's own health starts from the last value the server gave.
        Assert.Equal(80, controlled.Health);
        Assert.True(controlled.Stopped);
        Assert.Same(bridge.Definition<CharacterDefinition>(Knight), controlled.Definition);
        Assert.Same(bridge.Definition<GroundDefinition>(TestBridge.Grass), controlled.Ground);
        Assert.Equal([800, 0, 1000, 0, 0], ((ReadOnlySpan<int>)controlled.Cooldowns.Maxes).ToArray());
        // Current values equal the maximums: a full slot is a charged one, so control begins with
        // everything ready to use.
        Assert.Equal([800, 0, 1000, 0, 0], ((ReadOnlySpan<int>)controlled.Cooldowns.Values).ToArray());
        Assert.Equal(1u, simulation.ControlledEntity.Id);
    }

    [Fact]
    public void Control_of_an_entity_without_definition_waits_and_is_logged_once()
    {
        TestBridge bridge = NewBridge();
        Sim simulation = NewSimulation(bridge);
        simulation.AddEntity(1, 0, Vec2.Zero);
        simulation.NextControlledId = 1;

        simulation.PostHandle();
        // The second call retries the pending request, but must not log the same problem again.
        simulation.PostHandle();

        Assert.Equal(0u, simulation.ControlledId);
        Assert.Equal("Controlled entity 1 has unknown object type 0", Assert.Single(bridge.Logs));

        // The request is still pending, so supplying the type is enough and NextControlledId need
        // not be set again.
        simulation.GetEntityById(1).ObjectType = Knight;
        simulation.PostHandle();
        Assert.Equal(1u, simulation.ControlledId);
    }

    [Fact]
    public void Control_handed_to_an_entity_without_definition_releases_the_previous_one_while_it_waits()
    {
        TestBridge bridge = NewBridge();
        Sim simulation = Controlling(bridge);
        simulation.AddEntity(2, 0, new Vec2(3f, 3f));
        simulation.NextControlledId = 2;

        simulation.PostHandle();

        // The old entity is released at once rather than kept until the new one is ready, so for a
        // while nobody is controlled.
        Assert.Equal((0u, 2u), (simulation.ControlledId, simulation.NextControlledId));
        Assert.Null(simulation.Controlled.Definition);
        // Attacking in that gap is refused with a message and does not throw.
        Assert.False(simulation.Attack(new Vec2(5, 0), out string output));
        Assert.Equal("No controlled entity found", output);

        simulation.GetEntityById(2).ObjectType = Knight;
        simulation.PostHandle();
        Assert.Equal(2u, simulation.ControlledId);
        Assert.Equal(new Vec2(3f, 3f), simulation.Controlled.Move.Coordinates);
    }

    [Fact]
    public void Control_of_an_unknown_id_waits_until_the_entity_is_described()
    {
        Sim simulation = NewSimulation(NewBridge());
        simulation.NextControlledId = 4;

        // Here the id is not in the table at all, unlike an entity that is present without a
        // definition, and PostHandle must cope with both.
        simulation.PostHandle();
        Assert.Equal(0u, simulation.ControlledId);

        simulation.AddEntity(4, Knight, Vec2.Zero);
        simulation.PostHandle();
        Assert.Equal(4u, simulation.ControlledId);
    }

    [Fact]
    public void Removing_the_controlled_entity_resets_the_controlled_state()
    {
        Sim simulation = Controlling(NewBridge());
        simulation.AddEntity(2, Goblin, Vec2.Zero);
        // A value that must be gone after the removal, to show that the state is reset and not
        // just detached.
        simulation.Controlled.Health = 5;

        simulation.HandleRemove(1);

        Assert.Equal(0u, simulation.ControlledId);
        // The request named the removed entity too, so it is dropped; left in place, it would hand
        // control to any later entity with that id.
        Assert.Equal(0u, simulation.NextControlledId);
        Assert.Null(simulation.Controlled.Definition);
        Assert.Equal(0, simulation.Controlled.Health);
        Assert.False(simulation.Controlled.Stopped);
        // Entity 2 was at index 1 and moved into the freed place.
        Assert.Equal(2u, simulation.GetEntityByIndex(0).Id);
    }

    [Theory]
    [InlineData(Knight)]
    [InlineData((ushort)0)]
    public void Removing_the_controlled_entity_keeps_a_control_switch_the_server_named_before(ushort typeOfNext)
    {
        TestBridge bridge = NewBridge();
        Sim simulation = Controlling(bridge);
        simulation.AddEntity(2, typeOfNext, new Vec2(3f, 3f));
        // The server names the new character, then removes the old one, in one batch.
        simulation.NextControlledId = 2;
        simulation.HandleRemove(1);
        // The pending request names entity 2 and not the removed one, so it survives while control
        // itself ends.
        Assert.Equal((0u, 2u), (simulation.ControlledId, simulation.NextControlledId));
        Assert.Null(simulation.Controlled.Definition);
        // A full frame runs with nobody controlled and a request pending; neither call may throw
        // or touch the old state.
        simulation.Update(1050);
        simulation.LateUpdate();

        // Gives the type 0 case its definition; in the Knight case it changes nothing.
        simulation.GetEntityById(2).ObjectType = Knight;
        simulation.PostHandle();
        Assert.Equal(2u, simulation.ControlledId);
        Assert.Equal(new Vec2(3f, 3f), simulation.Controlled.Move.Coordinates);

        // Removing the entity named last ends control, as before.
        simulation.HandleRemove(2);
        Assert.Equal((0u, 0u), (simulation.ControlledId, simulation.NextControlledId));
    }

    [Theory]
    [InlineData(Knight)]
    [InlineData((ushort)0)]
    public void Ending_control_never_takes_an_entity_with_id_0_for_the_controlled_one(ushort typeOfEntity0)
    {
        Sim simulation = Controlling(NewBridge());
        // Id 0 is a valid key in the table but also means "none" in ControlledId, so a plain
        // lookup by ControlledId would find this entity after control has ended.
        simulation.AddEntity(0, typeOfEntity0, new Vec2(3f, 3f));

        simulation.HandleRemove(1);
        // Runs the per-frame code with control ended, where such a mix-up could make entity 0 act
        // as the controlled one.
        simulation.Update(1050);
        simulation.LateUpdate();

        Assert.Equal(0u, simulation.ControlledId);
        Assert.Null(simulation.Controlled.Definition);
        Assert.False(simulation.Attack(Vec2.Zero, out string output));
        Assert.Equal("No controlled entity found", output);
    }

    [Fact]
    public void A_new_world_clears_everything_and_the_same_world_nothing()
    {
        TestBridge bridge = NewBridge();
        Sim simulation = Controlling(bridge);
        // Assigned directly because HandleWorld would clear the entity and the control that were
        // just set up.
        simulation.WorldId = 7;
        simulation.Private.Honor = 12;

        simulation.HandleWorld(7);
        Assert.Equal(1, simulation.EntityCount);
        Assert.Equal(1u, simulation.ControlledId);

        simulation.HandleWorld(8);
        Assert.Equal(8u, simulation.WorldId);
        Assert.Equal(0, simulation.EntityCount);
        Assert.Equal(0u, simulation.ControlledId);
        // Both clocks drop to 0, so the owner has to call Setup again before going on, as
        // ServerRecording does in playback.
        Assert.Equal(0u, simulation.Time);
        Assert.Equal(0u, simulation.LastReceivedTime);
        Assert.Equal(0ul, simulation.Private.Honor);
        Assert.Null(simulation.Controlled.Definition);
        Assert.False(simulation.IsHandlingEntity);
        // The bridge stays; the owner sets the clock again.
        Assert.Same(bridge, simulation.Bridge);
    }

    [Fact]
    public void Setup_sets_the_bridge_and_the_clocks()
    {
        TestBridge bridge = NewBridge();
        Sim simulation = new(200, server: false);

        // Before set-up the world is empty rather than missing.
        Assert.Null(simulation.Bridge.GetDefinition(Knight));
        Assert.Equal(default, simulation.Bridge.GetTile(new Int2(0, 0)));
        simulation.Setup(bridge, 4000);

        Assert.Same(bridge, simulation.Bridge);
        // All three start equal, so a simulation that was just set up is not lagged out.
        Assert.Equal((4000u, 4000u, 4000u), (simulation.Time, simulation.LastReceivedTime, simulation.NextAttackTime));
        Assert.False(simulation.IsServer);
    }
}
