/*
 * Runs the simulation through repeatable random sessions and fails when a call throws. The theory
 * builds a bridge and a simulation for each seed, then calls Operate again and again; Operate
 * picks a step, a command or an entity call, or passes on to Feed, which sends one server record.
 * All choices come from one Random, so a seed replays its session, and adding or removing a single
 * draw changes everything after it. Results and messages are ignored, as refusals are expected
 * here.
 */
using System.Runtime.InteropServices;
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using Sim = Quarn.Model.Simulation.Simulation;

namespace Quarn.Model.Tests.Simulation;

/// <summary>
/// Seeded random sessions: steps, entity groups, removals, world changes, every server record the simulation
/// handles (with random bytes, unknown ids and types, NaN and far positions) and the player's commands, in any
/// order. Whatever the server sends and whatever the player does, no call throws.
/// </summary>
public sealed class RandomSessionTests
{
    /// <summary>
    /// Counted per seed: 24 seeds give 72,000 operations in a full run, so raising this lengthens
    /// the test 24 times over.
    /// </summary>
    private const int Operations = 3000;

    // Known characters, enemies, items and the spiked ground, with unknown and empty types among them.
    private static readonly ushort[] s_types = [0, 100, 101, 102, 110, 111, 120, 124, 300, 4242];

    /// <summary>
    /// Fixed seeds make each session a test case of its own, so a failing one can be run again
    /// alone with the same choices.
    /// </summary>
    public static TheoryData<int> Seeds()
    {
        TheoryData<int> seeds = [];
        for (int seed = 1; seed <= 24; seed++)
        {
            seeds.Add(seed);
        }

        return seeds;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void No_server_record_or_command_in_any_order_throws(int seed)
    {
        TestBridge bridge = SimulationFixture.NewBridge();
        // These definitions let one operation set off others: the ground attacks, applies effects
        // on hit and delays a heal, while the charm absorbs, blocks, reflects and answers events
        // with an attack of its own.
        bridge.Define(
            """
            {"class": "ground", "Type": 124, "Name": "Spikes", "TickRate": 100,
             "Attacks": [{"Type": "Projectile", "MinDamage": 3, "MaxDamage": 3, "Lifetime": 500, "Speed": 10, "TargetPlayers": true,
                          "OnHit": [{"class": "DamageOverTime", "Damage": 2, "Ticks": 3, "TickRate": 100}, {"class": "Move", "Duration": 200, "MinRange": 1, "MaxRange": 2}]}],
             "Actions": [{"class": "Attack", "ReferenceType": 124, "Index": 0, "MinRange": 0, "MaxRange": 5},
                         {"class": "Delayed", "Duration": 100, "Actions": [{"class": "Heal", "Amount": 5}]}]}
            """,
            ActionFixture.CharmWith(
                """{"class": "AttackAbsorb", "Chance": 300}""",
                """{"class": "BlockChance", "Chance": 300}""",
                """{"class": "AttackReflect", "Percent": 500}""",
                """{"class": "Trigger", "Events": ["Block", "Dot", "Jump", "Land", "KilledEnemy"], "Actions": [{"class": "Attack", "ReferenceType": 120, "Index": 1, "MinRange": 1, "MaxRange": 3}]}"""));
        // Ordinary random points run from -4 to 4 on each axis, so positions fall both on the
        // spikes and outside the filled area.
        bridge.Fill(-3, -3, 3, 3, 124);
        var random = new Random(seed);
        Sim simulation = SimulationFixture.NewSimulation(bridge);
        uint time = 1000;
        // Each entry is added before its call is made, so when something throws, the last line
        // names the operation that did it.
        List<string> trail = [];
        try
        {
            for (int i = 0; i < Operations; i++)
            {
                Operate(simulation, bridge, random, ref time, trail);
            }
        }
        catch (Exception e)
        {
            // Only the last 30 operations are printed, which keeps the message readable; the seed
            // in the test case gives back the full session.
            Assert.Fail(e + "\nLast operations:\n" + string.Join("\n", trail.TakeLast(30)));
        }
    }

    /// <summary>
    /// The clock is passed by reference because it must carry on from one operation to the next. It
    /// only stands still or moves on by 50, never back.
    /// </summary>
    private static void Operate(Sim simulation, TestBridge bridge, Random random, ref uint time, List<string> trail)
    {
        int op = random.Next(100);
        // Drawn from 0 to 5 so that the same few ids keep coming back: entities are updated,
        // removed and addressed again after removal. It is drawn for every operation, even those
        // that do not use it.
        uint id = (uint)random.Next(0, 6);
        // The limits are cumulative shares of 100: Update gets 8, HandleEntity 18 - 8 = 10, and
        // the records in the default branch the remaining 58. Moving one limit also changes the
        // share of the case after it.
        switch (op)
        {
            case < 8:
                // Now and then two steps at the same time.
                time += random.Next(10) == 0 ? 0u : 50u;
                trail.Add("Update " + time);
                simulation.Update(time);
                break;
            case < 18:
                trail.Add("HandleEntity " + id);
                // Feed passes no entity id to HandleData, and nothing here forces this call to
                // come first, so records can also arrive before any entity was named or just after
                // one was removed.
                simulation.HandleEntity(id);
                break;
            case < 20:
                trail.Add("HandleRemove " + id);
                simulation.HandleRemove(id);
                break;
            case < 21:
                uint world = (uint)random.Next(2);
                trail.Add("HandleWorld " + world);
                simulation.HandleWorld(world);
                // Setup follows each world change at once and gets the running time, so the new
                // world continues on the same clock.
                simulation.Setup(bridge, time);
                break;
            case < 26:
                trail.Add("PostHandle");
                simulation.PostHandle();
                break;
            case < 31:
                trail.Add("LateUpdate");
                simulation.LateUpdate();
                break;
            case < 34:
                trail.Add("Attack");
                simulation.Attack(Point(random), out _);
                break;
            case < 37:
                // The upper bound is exclusive, so slots run from -1 to 5, one beyond each end of
                // the valid 0 to 4.
                int slot = random.Next(-1, 6);
                trail.Add("Use " + slot);
                simulation.Use(slot, Point(random), out _);
                break;
            case < 39:
                trail.Add("Move");
                simulation.Move(new MoveIntent((byte)random.Next(16), (byte)random.Next(8)));
                break;
            case < 42:
                uint attack = (uint)random.Next(0, 30);
                trail.Add("HitStart and HitId " + attack + " " + id);
                simulation.HitStart(attack, out _);
                // HitId is called whatever HitStart returned, so hits for unknown attacks are
                // tried as well.
                simulation.HitId(attack, id, out _, out _);
                break;
            default:
                // Kinds run from 0 to 26 and must match the cases in Feed. A new record needs a
                // higher bound here as well as its own case, or it is never sent.
                int kind = random.Next(27);
                trail.Add("Record " + kind);
                Feed(simulation, random, kind);
                break;
        }
    }

    /// <summary>
    /// One point in 20 holds NaN and one holds infinity. NaN makes every ordered comparison false,
    /// and -3e9 does not fit in an int, so both try code that compares positions or turns them into
    /// tile numbers.
    /// </summary>
    private static Vec2 Point(Random random) => random.Next(20) switch
    {
        0 => new Vec2(float.NaN, 1e9f),
        1 => new Vec2(float.PositiveInfinity, -3e9f),
        _ => new Vec2((float)((random.NextDouble() * 8) - 4), (float)((random.NextDouble() * 8) - 4)),
    };

    private static ushort Type(Random random) => s_types[random.Next(s_types.Length)];

    /// <summary>
    /// Fills the value in place through a span over its own memory, so any bit pattern can occur,
    /// including numbers no enum names. The unmanaged constraint is needed because random bytes
    /// must not overwrite object references.
    /// </summary>
    private static T Bytes<T>(Random random) where T : unmanaged
    {
        T value = default;
        random.NextBytes(MemoryMarshal.AsBytes(MemoryMarshal.CreateSpan(ref value, 1)));
        return value;
    }

    /// <summary>
    /// Records with ids, types or positions are mostly built by hand, since a fully random 32-bit
    /// id would almost never hit one of the six in use and the handler would stop at the lookup.
    /// The others are filled with raw bytes. Each sits in a local because HandleData takes it by
    /// reference, and its type picks the overload.
    /// </summary>
    private static void Feed(Sim simulation, Random random, int kind)
    {
        switch (kind)
        {
            case 0:
                // The attack index runs to 9, while the spiked ground defines only index 0, so
                // missing attacks are asked for too.
                var attack = new AttackOutputData(
                    (ushort)random.Next(100), Point(random), Point(random), Type(random), (byte)random.Next(10), (AttackFlags)random.Next(8));
                simulation.HandleData(ref attack);
                break;
            case 1:
                var blessings = Bytes<BlessingsData>(random);
                simulation.HandleData(ref blessings);
                break;
            case 2:
                // Control can move to any of the six ids, including one that was removed or never
                // added.
                var control = new ControlData((uint)random.Next(0, 6));
                simulation.HandleData(ref control);
                break;
            case 3:
                var consumed = new ConsumedData(Point(random), Type(random));
                simulation.HandleData(ref consumed);
                break;
            case 4:
                var damage = Bytes<DamageData>(random);
                simulation.HandleData(ref damage);
                break;
            case 5:
                var dead = Bytes<DeadData>(random);
                simulation.HandleData(ref dead);
                break;
            case 6:
                var death = Bytes<DeathData>(random);
                simulation.HandleData(ref death);
                break;
            case 7:
                var force = Bytes<ForceData>(random);
                simulation.HandleData(ref force);
                break;
            case 8:
                var forceSpeed = Bytes<ForceSpeedData>(random);
                simulation.HandleData(ref forceSpeed);
                break;
            case 9:
                var go = new GotoData(Point(random));
                simulation.HandleData(ref go);
                break;
            case 10:
                var heal = Bytes<HealData>(random);
                simulation.HandleData(ref heal);
                break;
            case 11:
                // From -50 to 199, so zero and negative health arrive as well.
                var health = new HealthData(random.Next(-50, 200));
                simulation.HandleData(ref health);
                break;
            case 12:
                var honor = Bytes<HonorData>(random);
                simulation.HandleData(ref honor);
                break;
            case 13:
                // Raw bytes rarely name a defined item, so half of the records draw from s_types
                // instead, which lets attacks and abilities find real equipment.
                Inventory0Data equips = random.Next(2) == 0
                    ? Bytes<Inventory0Data>(random)
                    : new Inventory0Data(new Inventory(
                        new ItemValue(Type(random), 1), new ItemValue(Type(random), 1), new ItemValue(Type(random), 1),
                        new ItemValue(Type(random), 1), new ItemValue(Type(random), 1)));
                simulation.HandleData(ref equips);
                break;
            case 14:
                var inventory1 = Bytes<Inventory1Data>(random);
                simulation.HandleData(ref inventory1);
                break;
            case 15:
                var inventory2 = Bytes<Inventory2Data>(random);
                simulation.HandleData(ref inventory2);
                break;
            case 16:
                var inventory3 = Bytes<Inventory3Data>(random);
                simulation.HandleData(ref inventory3);
                break;
            case 17:
                // Uses the same small id range as the entities, so the killed enemy may be
                // present, gone or the controlled character.
                var killed = new KilledEnemyData((uint)random.Next(0, 6));
                simulation.HandleData(ref killed);
                break;
            case 18:
                var level = Bytes<LevelData>(random);
                simulation.HandleData(ref level);
                break;
            case 19:
                var objectType = new ObjectTypeData(Type(random));
                simulation.HandleData(ref objectType);
                break;
            case 20:
                var position = new PositionData(Point(random), random.Next(2) == 0);
                simulation.HandleData(ref position);
                break;
            case 21:
                // Attack refuses until a seed has arrived, so this record decides from when on
                // attacks can get further in a session.
                var seed = Bytes<RandomSeedData>(random);
                simulation.HandleData(ref seed);
                break;
            case 22:
                var effects = Bytes<StatusEffectsData>(random);
                simulation.HandleData(ref effects);
                break;
            case 23:
                var serverDamage = Bytes<ServerDamageData>(random);
                simulation.HandleData(ref serverDamage);
                break;
            case 24:
                var serverHeal = Bytes<ServerHealData>(random);
                simulation.HandleData(ref serverHeal);
                break;
            case 25:
                var serverEffects = Bytes<ServerStatusEffectsData>(random);
                simulation.HandleData(ref serverEffects);
                break;
            // Reached only by kind 26. A case added later has to stand before it with a number of
            // its own, or its kind ends up here.
            default:
                var trueDamage = Bytes<TrueDamageData>(random);
                simulation.HandleData(ref trueDamage);
                break;
        }
    }
}
