/*
 * Exercises the table of live attacks inside a simulation: handing out ids, storing and finding
 * attacks, and ending them. Attacks enter in two ways, ReceivedAttack for other entities (wrapped
 * by Receive) and SentAttack for the controlled character, which also reports them in SentAttacks.
 * LateUpdate is the pass that makes waiting attacks live and removes ended ones, so the tests move
 * Time first and then call it to see the effect. Tests that send attacks seed the random source
 * beforehand, since damage is rolled. Results are read back by id through TryGetAttack or by slot
 * through AttackTable.
 */
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Components;
using static Quarn.Model.Tests.Simulation.SimulationFixture;
using Sim = Quarn.Model.Simulation.Simulation;

namespace Quarn.Model.Tests.Simulation;

public class AttackTableTests
{
    /// <summary>
    /// Plays one of the Thrower's attacks as if the given entity had fired it, with a fixed damage
    /// of 20. The result is the id the attack was given, or 0 when the simulation declined to play
    /// it.
    /// </summary>
    private static uint Receive(Sim simulation, uint entityId, byte index, Vec2 from, Vec2 to)
    {
        AttackOutputData data = new(20, from, to, Thrower, index, AttackFlags.None);
        return simulation.ReceivedAttack(ref simulation.GetEntityById(entityId), in data);
    }

    /// <summary>
    /// The goblin is added as hostile so that its shots are played; the same Shot from a friendly
    /// villager is declined with id 0.
    /// </summary>
    private static Sim WithGoblin(TestBridge bridge, out uint goblin)
    {
        Sim simulation = NewSimulation(bridge);
        goblin = 2;
        simulation.AddEntity(goblin, Goblin, new Vec2(0.5f, 0.5f), hostile: true);
        return simulation;
    }

    [Fact]
    public void A_table_takes_as_many_attacks_as_it_was_made_for_and_finds_them_without_allocating()
    {
        var table = new AttackTable(64);
        // Built before the measurement starts, so that only adding and finding are measured and
        // not the making of the attacks themselves.
        var attacks = new LiveAttack[64];
        for (int i = 0; i < attacks.Length; i++)
        {
            attacks[i] = new LiveAttack(table.NextId(), 2, default, new Vec2(1, i), default, 20, null!, null!, 0, 0, 0, received: true, AttackFlags.None);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var attack in attacks)
        {
            table.Add(attack);
        }
        table.TryGet(attacks[^1].Id, out bool found);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(found);
        Assert.Equal(64, table.Count);
        // The index map is made with the table: before, it grew through 3, 7, 17, 37 and 79 entries.
        Assert.Equal(0, allocated);
        // Clearing hands the hit sets of the 64 attacks back to their pool.
        table.Clear();
    }

    [Fact]
    public void The_101st_attack_doubles_the_table_and_every_id_still_resolves()
    {
        Sim simulation = WithGoblin(NewBridge(), out uint goblin);
        List<uint> ids = [];
        // No time passes between the calls, so none of the attacks can end and the count is purely
        // that of the additions. The table holds 100 at first, and the 101st attack takes it to
        // 200.
        for (int i = 0; i < 101; i++)
        {
            ids.Add(Receive(simulation, goblin, SlowShot, new Vec2(0.5f, 0.5f), new Vec2(5, i)));
        }

        Assert.Equal(200, simulation.AttackCapacity);
        Assert.Equal(101, simulation.AttackCount);
        Assert.Equal(Enumerable.Range(1, 101).Select(i => (uint)i), ids);
        // Growing must keep the map from id to slot in step with the moved attacks; the id stored
        // in the slot proves that the lookup reached the right one.
        foreach (uint id in ids)
        {
            ref LiveAttack attack = ref simulation.TryGetAttack(id, out bool found);
            Assert.True(found);
            Assert.Equal(id, attack.Id);
        }
    }

    [Fact]
    public void Ids_start_at_one_and_skip_zero_after_wrapping()
    {
        Sim simulation = NewSimulation(NewBridge());
        Assert.Equal(1u, simulation.AttackTable.NextId());

        // The counter holds the id to be handed out next. Set to the largest uint, it gives that
        // value once and then 1 instead of wrapping to 0, because 0 is the answer for an attack
        // that was not played and so must not name a real one.
        simulation.AttackTable.NextIdCounter = uint.MaxValue;
        Assert.Equal(uint.MaxValue, simulation.AttackTable.NextId());
        Assert.Equal(1u, simulation.AttackTable.NextId());
        Assert.Equal(2u, simulation.AttackTable.NextId());

        // Clear also puts the counter back, so ids are reused after it and an id kept from before
        // may then name another attack.
        simulation.Clear();
        Assert.Equal(1u, simulation.AttackTable.NextId());
    }

    [Fact]
    public void An_unknown_id_gives_the_empty_attack()
    {
        Sim simulation = WithGoblin(NewBridge(), out uint goblin);
        Receive(simulation, goblin, Shot, Vec2.Zero, Vec2.One);

        // A miss still returns a reference, here to an attack with id 0 and no descriptor, so
        // callers must look at found before using it. One attack is stored first so that the
        // lookup does not merely meet an empty table.
        ref LiveAttack none = ref simulation.TryGetAttack(99, out bool found);

        Assert.False(found);
        Assert.Equal(0u, none.Id);
        Assert.Null(none.AttackDescriptor);
    }

    [Fact]
    public void A_fan_of_three_takes_consecutive_ids_and_reports_one_sent_attack()
    {
        TestBridge bridge = NewBridge();
        Sim simulation = Controlling(bridge);
        simulation.SeedRandom(7);
        // A time other than the starting one, so that the start time checked below can only come
        // from the clock.
        simulation.Time = 2000;

        simulation.SentAttack(new Vec2(0.5f, 0.5f), new Vec2(5.5f, 0.5f), Thrower, Fan, 1f, AttackFlags.CriticalStrike);

        Assert.Equal(3, simulation.AttackCount);
        (uint sentId, AttackOutputData sent) = Assert.Single(simulation.SentAttacks);
        // The report carries the id of the first shot; the other two ids follow from it.
        Assert.Equal(1u, sentId);
        Assert.Equal((Thrower, Fan, AttackFlags.CriticalStrike), (sent.AttackReference, sent.AttackIndex, sent.Flags));
        Assert.Equal(new Vec2(5.5f, 0.5f), sent.TargetCoordinates);
        // The roll lies between 10 and 30, and both ends go through the same Stat.DamageGiven
        // formula to get the bounds.
        Assert.InRange(sent.Damage, Stat.DamageGiven(10, 10, StatusEffects.None, 1f), Stat.DamageGiven(30, 10, StatusEffects.None, 1f));
        for (uint id = 1; id <= 3; id++)
        {
            ref LiveAttack attack = ref simulation.TryGetAttack(id, out bool found);
            Assert.True(found);
            // The three shots share one start time and one damage roll and differ in delay: ids 1,
            // 2 and 3 wait 0, 100 and 200 ms.
            Assert.Equal((2000u, (id - 1) * 100, sent.Damage), (attack.StartTime, attack.Delay, attack.Damage));
            Assert.Equal(1u, attack.OwnerId);
            Assert.False(attack.Received);
            Assert.Equal(0.5f, attack.Height);
        }
    }

    [Fact]
    public void Damage_rolls_come_from_the_seed()
    {
        // A new simulation is made per call, so the seed is what the two runs have in common. No
        // step runs between the eight sends, so the reports pile up and the whole sequence of
        // rolls can be compared.
        ushort[] Rolls(int seed)
        {
            Sim simulation = Controlling(NewBridge());
            simulation.SeedRandom(seed);
            for (int i = 0; i < 8; i++)
            {
                simulation.SentAttack(Vec2.Zero, Vec2.One, Thrower, Fan, 1f, AttackFlags.None);
            }

            return [.. simulation.SentAttacks.Select(s => s.Data.Damage)];
        }

        Assert.Equal(Rolls(3), Rolls(3));
    }

    [Fact]
    public void Sent_attacks_empty_when_the_next_step_begins()
    {
        Sim simulation = Controlling(NewBridge());
        simulation.SeedRandom(1);
        simulation.SentAttack(Vec2.Zero, Vec2.One, Thrower, Shot, 1f, AttackFlags.None);
        simulation.LateUpdate();
        // LateUpdate leaves the reports in place; Update empties them. Whoever reads SentAttacks
        // has to do so after sending and before the next Update.
        Assert.Single(simulation.SentAttacks);

        simulation.Update(simulation.Time + 50);

        Assert.Empty(simulation.SentAttacks);
    }

    [Fact]
    public void An_aimed_point_is_pulled_back_to_where_the_flight_can_land()
    {
        TestBridge bridge = NewBridge();
        bridge.Fill(6, -30, 30, 30, TestBridge.Mud);
        Sim simulation = Controlling(bridge);
        simulation.SeedRandom(1);

        simulation.SentAttack(new Vec2(0.5f, 0.5f), new Vec2(10.5f, 0.5f), Thrower, AimedBomb, 1f, AttackFlags.None);

        // Samples every quarter tile; 5.5 is the last whose corners stay off the mud from column 6 on.
        (_, AttackOutputData sent) = Assert.Single(simulation.SentAttacks);
        // A corner sample a quarter tile out from 5.5 lies at 5.75, still in column 5. One step
        // further, at 5.75, the corner would be at 6.0 and touch the mud.
        Assert.Equal(new Vec2(5.5f, 0.5f), sent.TargetCoordinates);
        // The stored attack uses the same pulled back point as the report, so what is shown here
        // and what is sent agree.
        Assert.Equal(new Vec2(5.5f, 0.5f), simulation.TryGetAttack(1, out _).TargetCoordinates);
    }

    [Fact]
    public void The_controlled_entity_and_friendly_shots_that_cannot_hit_players_are_not_played()
    {
        TestBridge bridge = NewBridge();
        Sim simulation = Controlling(bridge);
        simulation.AddEntity(3, Villager, Vec2.Zero);

        // Entity 1 is the controlled character, whose attacks enter through SentAttack instead.
        Assert.Equal(0u, Receive(simulation, 1, PlayerShot, Vec2.Zero, Vec2.One));
        Assert.Equal(0u, Receive(simulation, 3, Shot, Vec2.Zero, Vec2.One));
        Assert.Equal(0, simulation.AttackCount);

        // The id is 1, so the two attacks declined above used none up.
        uint id = Receive(simulation, 3, PlayerShot, Vec2.Zero, Vec2.One);
        Assert.Equal(1u, id);
        Assert.True(simulation.TryGetAttack(id, out _).Received);
        // Declining an attack is normal and leaves nothing in the log, unlike an attack that names
        // unknown content.
        Assert.Empty(bridge.Logs);
    }

    /// <summary>
    /// The first row is a known type with an index it does not have, the second a type that has no
    /// definition.
    /// </summary>
    [Theory]
    [InlineData(Thrower, (byte)99)]
    [InlineData((ushort)999, (byte)0)]
    public void Attacks_naming_unknown_content_are_logged_and_skipped(ushort type, byte index)
    {
        TestBridge bridge = NewBridge();
        Sim simulation = WithGoblin(bridge, out uint goblin);
        AttackOutputData data = new(20, Vec2.Zero, Vec2.One, type, index, AttackFlags.None);

        Assert.Equal(0u, simulation.ReceivedAttack(ref simulation.GetEntityById(goblin), in data));
        simulation.SentAttack(Vec2.Zero, Vec2.One, type, index, 1f, AttackFlags.None);

        Assert.Equal(0, simulation.AttackCount);
        Assert.Empty(simulation.SentAttacks);
        // One entry from the received attack and one from the sent one, both with the same
        // wording.
        Assert.Equal(2, bridge.Logs.Count);
        Assert.All(bridge.Logs, log => Assert.Equal("Attack " + index + " of unknown object type " + type, log));
    }

    [Fact]
    public void A_descriptor_with_no_shots_uses_up_an_id_and_stores_nothing()
    {
        Sim simulation = WithGoblin(NewBridge(), out uint goblin);

        // The id is taken before the shots are made, so a result other than 0 does not prove that
        // an attack is stored. The next attack gets 2, not 1.
        Assert.Equal(1u, Receive(simulation, goblin, NoShot, Vec2.Zero, Vec2.One));
        Assert.Equal(0, simulation.AttackCount);
        Assert.Equal(2u, Receive(simulation, goblin, Shot, Vec2.Zero, Vec2.One));
        Assert.Equal(1, simulation.AttackCount);
    }

    /// <summary>
    /// Shot lives for 500 ms. At an age of exactly 500 it is kept; only a greater age ends it.
    /// </summary>
    [Theory]
    [InlineData(500u, true)]
    [InlineData(501u, false)]
    public void A_live_attack_ends_when_it_outlives_its_lifetime(uint age, bool kept)
    {
        Sim simulation = WithGoblin(NewBridge(), out uint goblin);
        uint id = Receive(simulation, goblin, Shot, new Vec2(0.5f, 0.5f), new Vec2(10.5f, 10.5f));

        simulation.LateUpdate();
        Assert.True(simulation.TryGetAttack(id, out _).Live);
        simulation.Time += age;
        simulation.LateUpdate();

        simulation.TryGetAttack(id, out bool found);
        Assert.Equal(kept, found);
    }

    [Fact]
    public void An_attack_ends_at_a_wall()
    {
        TestBridge bridge = NewBridge();
        // The wall stands in column 3, 2.5 tiles ahead of the shot. The shot is still there at 200
        // ms and gone at 300 ms, well inside its lifetime of 500 ms, so the wall is what ended it.
        bridge.SetTile(3, 0, TestBridge.Grass, TestBridge.Wall);
        Sim simulation = WithGoblin(bridge, out uint goblin);
        uint id = Receive(simulation, goblin, Shot, new Vec2(0.5f, 0.5f), new Vec2(10.5f, 0.5f));

        simulation.Time += 200;
        simulation.LateUpdate();
        simulation.TryGetAttack(id, out bool before);
        simulation.Time += 100;
        simulation.LateUpdate();
        simulation.TryGetAttack(id, out bool after);

        Assert.True(before);
        Assert.False(after);
    }

    /// <summary>
    /// AimedBomb can be cancelled while it waits and FixedBomb cannot.
    /// </summary>
    [Theory]
    [InlineData(AimedBomb, true)]
    [InlineData(FixedBomb, false)]
    public void A_waiting_attack_of_a_dead_or_stunned_owner_is_dropped_only_when_cancellable(byte index, bool dropped)
    {
        // Three ways for an owner to drop out: dead, stunned, or removed from the simulation, in
        // which case the owner can no longer be looked up by id.
        foreach (Action<Sim, uint> harm in new Action<Sim, uint>[]
        {
            (s, id) => s.GetEntityById(id).Dead = true,
            (s, id) => s.GetEntityById(id).StatusEffects = StatusEffects.Stunned.GetMask(),
            (s, id) => s.HandleRemove(id),
        })
        {
            // The harm lasts, so each case gets its own simulation.
            Sim simulation = WithGoblin(NewBridge(), out uint goblin);
            uint id = Receive(simulation, goblin, index, new Vec2(0.5f, 0.5f), new Vec2(3.5f, 0.5f));
            // 100 ms is short of the delay, so the attack is still waiting when its owner is
            // harmed. The harm itself changes nothing in the table; the next LateUpdate does.
            simulation.Time += 100;
            simulation.LateUpdate();

            harm(simulation, goblin);
            simulation.LateUpdate();

            simulation.TryGetAttack(id, out bool found);
            Assert.Equal(!dropped, found);
        }
    }

    [Fact]
    public void Once_live_an_attack_runs_on_after_its_owner_dies()
    {
        Sim simulation = WithGoblin(NewBridge(), out uint goblin);
        uint id = Receive(simulation, goblin, AimedBomb, new Vec2(0.5f, 0.5f), new Vec2(3.5f, 0.5f));
        // 400 ms is past the delay of AimedBomb. The same attack would be dropped with its owner
        // if it were still waiting.
        simulation.Time += 400;
        simulation.LateUpdate();
        Assert.True(simulation.TryGetAttack(id, out _).Live);

        simulation.GetEntityById(goblin).Dead = true;
        simulation.Time += 100;
        simulation.LateUpdate();

        simulation.TryGetAttack(id, out bool found);
        Assert.True(found);
    }

    [Fact]
    public void A_waiting_attack_follows_its_owner_and_stays_put_once_live()
    {
        Sim simulation = WithGoblin(NewBridge(), out uint goblin);
        uint id = Receive(simulation, goblin, FixedBomb, new Vec2(0.5f, 0.5f), new Vec2(3.5f, 0.5f));
        Assert.Equal(new Vec2(0.5f, 0.5f), simulation.TryGetAttack(id, out _).EntityCoordinates);

        // Entities other than the controlled one are followed through their interpolated position.
        simulation.GetEntityById(goblin).PositionInterpolator.Goto(new Vec2(2, 2), simulation.Time);
        simulation.Time += 100;
        simulation.LateUpdate();
        Assert.Equal(new Vec2(2, 2), simulation.TryGetAttack(id, out _).EntityCoordinates);

        // 400 ms have now passed since the attack began and it is live, which freezes its origin
        // at (2, 2). The second move of the goblin must therefore leave no trace in it.
        simulation.Time += 300;
        simulation.LateUpdate();
        simulation.GetEntityById(goblin).PositionInterpolator.Goto(new Vec2(4, 4), simulation.Time);
        simulation.LateUpdate();
        Assert.Equal(new Vec2(2, 2), simulation.TryGetAttack(id, out _).EntityCoordinates);
    }

    [Fact]
    public void The_controlled_characters_waiting_attack_follows_its_predicted_position()
    {
        Sim simulation = Controlling(NewBridge());
        simulation.SeedRandom(1);
        simulation.SentAttack(new Vec2(0.5f, 0.5f), new Vec2(3.5f, 0.5f), Thrower, FixedBomb, 1f, AttackFlags.None);

        // The controlled character is followed through Move.Coordinates and not through an
        // interpolator. No time passes here, so the attack is still waiting when it is moved
        // along.
        simulation.Controlled.Move.Coordinates = new Vec2(1.25f, 0.5f);
        simulation.LateUpdate();

        Assert.Equal(new Vec2(1.25f, 0.5f), simulation.TryGetAttack(1, out _).EntityCoordinates);
    }

    [Fact]
    public void Ended_attacks_leave_by_swap_and_the_moved_one_is_updated_in_the_same_pass()
    {
        Sim simulation = WithGoblin(NewBridge(), out uint goblin);
        uint first = Receive(simulation, goblin, Shot, new Vec2(0.5f, 0.5f), new Vec2(0.5f, 10.5f));
        uint kept = Receive(simulation, goblin, SlowShot, new Vec2(0.5f, 0.5f), new Vec2(10.5f, 0.5f));
        uint last = Receive(simulation, goblin, Shot, new Vec2(0.5f, 0.5f), new Vec2(0.5f, -9.5f));

        // 501 ms is one more than Shot lives, so the first and the last attack end in the same
        // pass, while SlowShot goes on. Removing slot 0 brings the last attack into it, and that
        // one must be checked in turn before the pass moves on; then SlowShot lands in slot 0.
        // Skipping the slot after a swap would leave the ended attack behind.
        simulation.Time += 501;
        simulation.LateUpdate();

        Assert.Equal(1, simulation.AttackCount);
        simulation.TryGetAttack(first, out bool firstFound);
        simulation.TryGetAttack(last, out bool lastFound);
        Assert.False(firstFound || lastFound);
        Assert.Equal(kept, simulation.AttackTable[0].Id);
        // Being live shows that the moved attack was handled in this pass and not only shifted.
        Assert.True(simulation.TryGetAttack(kept, out _).Live);
    }

    [Fact]
    public void An_attack_started_by_a_hit_in_the_late_pass_waits_for_the_next_pass()
    {
        // A shot whose hit fires the same shot again, on the hit character: within one pass this would never end.
        TestBridge bridge = ServerFeed.NewBridge();
        // The OnHit action names this same type and index. With no speed and no range the new shot
        // appears on the character it just hit, so it is bound to hit again once it is live.
        bridge.Define(
            """
            {"class": "enemy", "Type": 260, "Name": "Chainer",
             "Attacks": [{"Type": "Projectile", "MinDamage": 10, "MaxDamage": 10, "Lifetime": 500, "Speed": 0, "TargetPlayers": true,
                          "OnHit": [{"class": "Attack", "ReferenceType": 260, "Index": 0, "MinRange": 0, "MaxRange": 0}]}]}
            """);
        Sim simulation = ServerFeed.Controlling(bridge);
        simulation.SeedRandom(3);
        // An endless pass fails here instead of running for ever.
        bridge.MaxTileRequests = 100_000;
        ref EntityState chainer = ref simulation.AddEntity(2, 260, new Vec2(0.5f, 0.5f), hostile: true);
        AttackOutputData data = new(1, new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), 260, 0, AttackFlags.None);
        Assert.NotEqual(0u, simulation.ReceivedAttack(ref chainer, in data));
        // Taken before the first pass, so that the drop in health can be checked step by step.
        int health = simulation.Controlled.Health;

        for (uint time = 1050; time <= 1200; time += 50)
        {
            simulation.Update(time);
            simulation.LateUpdate();

            // One hit per pass; the shot it fired waits, not yet live, and goes the same way in the next pass.
            Assert.True(simulation.Controlled.Health < health);
            health = simulation.Controlled.Health;
            Assert.Equal(1, simulation.AttackCount);
            Assert.False(simulation.AttackTable[0].Live);
            // Update empties the reports, so a single entry means that exactly one follow-up shot
            // was sent in this step.
            Assert.Single(simulation.SentAttacks);
        }
    }

    [Fact]
    public void When_the_last_attack_ends_nothing_moves()
    {
        Sim simulation = WithGoblin(NewBridge(), out uint goblin);
        uint kept = Receive(simulation, goblin, SlowShot, new Vec2(0.5f, 0.5f), new Vec2(10.5f, 0.5f));
        Receive(simulation, goblin, Shot, new Vec2(0.5f, 0.5f), new Vec2(0.5f, 10.5f));
        // The set of the surviving attack is remembered by reference, to tell it from an equal but
        // different one.
        HashSet<uint> hits = simulation.AttackTable[0].Hits;

        simulation.Time += 501;
        simulation.LateUpdate();

        Assert.Equal(1, simulation.AttackCount);
        Assert.Equal(kept, simulation.AttackTable[0].Id);
        // The ended attack is in the last slot, so there is nothing to swap in. Treating it like
        // the others could disturb the survivor's set.
        Assert.Same(hits, simulation.AttackTable[0].Hits);
    }

    [Fact]
    public void Clear_hands_the_hit_sets_back_and_keeps_the_grown_table()
    {
        Sim simulation = WithGoblin(NewBridge(), out uint goblin);
        List<HashSet<uint>> sets = [];
        // 150 attacks exceed the first 100 places, so the table has doubled to 200 before it is
        // cleared.
        for (int i = 0; i < 150; i++)
        {
            uint id = Receive(simulation, goblin, SlowShot, new Vec2(0.5f, 0.5f), new Vec2(10.5f, 0.5f));
            ref LiveAttack attack = ref simulation.TryGetAttack(id, out _);
            // An entry makes the set non-empty; otherwise the check after Clear would hold without
            // anything having been emptied.
            attack.Hits.Add(7);
            sets.Add(attack.Hits);
        }

        simulation.Clear();

        // Sets come back from the pool emptied.
        Assert.All(sets, set => Assert.Empty(set));
        Assert.Equal(0, simulation.AttackCount);
        Assert.Equal(200, simulation.AttackCapacity);
        // The slot must let go of its set. The pool may give that set to another attack, and two
        // owners would then mix their hits.
        Assert.Null(simulation.AttackTable[0].Hits);
        simulation.TryGetAttack(1, out bool found);
        Assert.False(found);
    }
}
