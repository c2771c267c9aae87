/*
 * Builds small test worlds and feeds simulations server records as plain objects, with no byte
 * layout involved. NewBridge supplies definitions and ground, NewSimulation binds a client-side
 * simulation to them, and Controlling plays a first batch that puts one hero under control. Batch
 * selects an entity, passes its records to Feed and ends with PostHandle, which is when a
 * requested control change takes effect. A record applies to the entity selected last, so the
 * order of groups and of records within them matters.
 */
using Ixen.Game.Shared;
using Quarn.Model.Data;

namespace Quarn.Model.Tests.Simulation;

using Simulation = Quarn.Model.Simulation.Simulation;

/// <summary>
/// Server batches for tests: a batch is a list of (entity id, records) groups, fed through the simulation's
/// handlers in order and closed with <see cref="Simulation.PostHandle"/>, as the client's message handler does.
/// </summary>
internal static class ServerFeed
{
    /// <summary>A character of level 0 whose maximum health is 100 + 10 per level.</summary>
    public const ushort Hero = 100;

    /// <summary>An enemy of level 7.</summary>
    public const ushort Goblin = 101;

    /// <summary>A bank keeper to talk to.</summary>
    public const ushort Banker = 102;

    /// <summary>
    /// The type numbers in the JSON repeat the constants above and must be changed together with
    /// them. "Max" holds the values reached at level 20: at level 5 the hero has 100 + (300 − 100)
    /// × 5 / 20 = 150 maximum health, while Strength is 10 in both tables and so stays flat.
    /// </summary>
    public static readonly string[] Definitions =
    [
        """
        {"class": "character", "Type": 100, "Name": "Hero", "SlotTypes": ["Sword", "Robe", "Ability", "Boots", "Accessory"],
         "Stats": {"MaxHealth": 100, "Dexterity": 100, "Speed": 0, "Vigor": 0, "Defense": 0, "Strength": 10},
         "Max": {"MaxHealth": 300, "Dexterity": 100, "Strength": 10}}
        """,
        """{"class": "enemy", "Type": 101, "Name": "Goblin", "Level": 7, "Stats": {"MaxHealth": 50}}""",
        """{"class": "npc", "Type": 102, "Name": "Banker", "InteractType": "Bank"}""",
    ];

    /// <summary>
    /// Each call makes a new bridge, so a test can define more objects on it without affecting
    /// other tests.
    /// </summary>
    public static TestBridge NewBridge()
    {
        var bridge = new TestBridge();
        bridge.Define(Definitions);
        bridge.Fill(-20, -20, 20, 20, TestBridge.Grass);
        return bridge;
    }

    public static Simulation NewSimulation(TestBridge bridge, uint time = 1000)
    {
        var simulation = new Simulation(200, server: false);
        // Setup has to come before the first batch: it supplies the bridge that definitions are
        // looked up in, and sets the current, last received and next attack times to the given
        // time.
        simulation.Setup(bridge, time);
        return simulation;
    }

    /// <summary>A simulation at time 1000 that controls entity 1, a hero at (0.5, 0.5) with 100 health.</summary>
    public static Simulation Controlling(TestBridge bridge, uint id = 1)
    {
        Simulation simulation = NewSimulation(bridge);
        // The object type is needed for control to start: PostHandle keeps a control request
        // waiting while the entity's type has no definition.
        simulation.Batch(
            (id, [new ObjectTypeData(Hero), new PositionData(new Vec2(0.5f, 0.5f), true), new HealthData(100), new ControlData(id)]));
        // Stops a test at its preparation if control was not taken, rather than at some later and
        // less clear assertion.
        Assert.Equal(id, simulation.ControlledId);
        return simulation;
    }

    /// <summary>One server batch: each entity's records after its <see cref="Simulation.HandleEntity"/>, then <see cref="Simulation.PostHandle"/>.</summary>
    public static void Batch(this Simulation simulation, params (uint Id, object[] Records)[] groups)
    {
        // With no groups the loop is skipped and only PostHandle runs, which still counts as a
        // received batch.
        foreach ((uint id, object[] records) in groups)
        {
            simulation.HandleEntity(id);
            foreach (object record in records)
            {
                simulation.Feed(record);
            }
        }

        simulation.PostHandle();
    }

    /// <summary>Passes one record to the handler of its type.</summary>
    public static uint Feed(this Simulation simulation, object record)
    {
        // The handlers are overloads chosen by static type, so a record held as object needs this
        // switch, and a new record type needs a new case. A struct record is unboxed into r, so a
        // handler's change through the ref stays in that copy.
        switch (record)
        {
            case AttackOutputData r: return simulation.HandleData(ref r);
            case BlessingsData r: simulation.HandleData(ref r); break;
            case ConsumedData r: simulation.HandleData(ref r); break;
            case ControlData r: simulation.HandleData(ref r); break;
            case DeathData r: simulation.HandleData(ref r); break;
            case KilledEnemyData r: simulation.HandleData(ref r); break;
            case ServerDamageData r: simulation.HandleData(ref r); break;
            case ServerHealData r: simulation.HandleData(ref r); break;
            case DamageData r: simulation.HandleData(ref r); break;
            case DeadData r: simulation.HandleData(ref r); break;
            case ForceData r: simulation.HandleData(ref r); break;
            case ForceSpeedData r: simulation.HandleData(ref r); break;
            case GotoData r: simulation.HandleData(ref r); break;
            case HealData r: simulation.HandleData(ref r); break;
            case HealthData r: simulation.HandleData(ref r); break;
            case HonorData r: simulation.HandleData(ref r); break;
            case Inventory0Data r: simulation.HandleData(ref r); break;
            case Inventory1Data r: simulation.HandleData(ref r); break;
            case Inventory2Data r: simulation.HandleData(ref r); break;
            case Inventory3Data r: simulation.HandleData(ref r); break;
            case LevelData r: simulation.HandleData(ref r); break;
            case ObjectTypeData r: simulation.HandleData(ref r); break;
            case PositionData r: simulation.HandleData(ref r); break;
            case RandomSeedData r: simulation.HandleData(ref r); break;
            case ServerStatusEffectsData r: simulation.HandleData(ref r); break;
            case StatusEffectsData r: simulation.HandleData(ref r); break;
            case TrueDamageData r: simulation.HandleData(ref r); break;
            default: throw new ArgumentException("No handler for " + record.GetType().Name, nameof(record));
        }

        // Only an attack record yields an id; 0 here means the record was handled and starts no
        // attack to report.
        return 0;
    }
}
