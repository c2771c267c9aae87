/*
 * Builds the small world that simulation tests run in: a TestBridge with a few definitions on a
 * field of grass, and a Sim set up against it. The bridge comes first, because NewSimulation hands
 * it to Setup; AddEntity then writes an entity's state straight into the simulation. Controlling
 * chains these calls and adds the switch of control, so a test gets a knight that is ready to act.
 */
using Ixen.Game.Shared;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;
using Sim = Quarn.Model.Simulation.Simulation;

namespace Quarn.Model.Tests.Simulation;

/// <summary>Definitions and set-ups shared by the simulation tests.</summary>
internal static class SimulationFixture
{
    /// <summary>
    /// These numbers must match the "Type" values in NewBridge. Types 1 to 5 are taken by the tiles
    /// that TestBridge defines itself, and Define replaces an entry whose type is already there.
    /// </summary>
    public const ushort Knight = 100;
    public const ushort Goblin = 101;
    public const ushort Villager = 102;
    public const ushort Blade = 110;
    public const ushort Dash = 111;
    public const ushort Thrower = 120;

    /// <summary>Attacks of the thrower, by index.</summary>
    public const byte Shot = 0;
    /// <summary>
    /// The attack numbers are positions in the thrower's Attacks array, so inserting an entry there
    /// shifts those after it.
    /// </summary>
    public const byte PlayerShot = 1;
    public const byte Fan = 2;
    public const byte AimedBomb = 3;
    public const byte FixedShot = 4;
    public const byte NoShot = 5;
    public const byte FixedBomb = 6;
    public const byte SlowShot = 7;

    public static TestBridge NewBridge()
    {
        TestBridge bridge = new();
        bridge.Define(
            """
            {"class": "character", "Type": 100, "Name": "Knight", "SlotTypes": ["Sword", "Robe", "Ability", "Boots", "Accessory"],
             "Stats": {"MaxHealth": 100, "Strength": 10}, "Max": {"MaxHealth": 300, "Strength": 30}}
            """,
            """{"class": "enemy", "Type": 101, "Name": "Goblin", "Stats": {"Strength": 10, "Defense": 4}}""",
            """{"class": "npc", "Type": 102, "Name": "Villager"}""",
            """{"class": "item", "Type": 110, "Name": "Blade", "SlotType": "Sword", "Ability": {"Cooldown": 400, "Charges": 2}}""",
            """{"class": "item", "Type": 111, "Name": "Dash", "SlotType": "Ability", "Ability": {"Cooldown": 1000}}""",
            """
            {"class": "object", "Type": 120, "Name": "Thrower", "Attacks": [
              {"Type": "Projectile", "Speed": 10, "Lifetime": 500, "Damage": 20},
              {"Type": "Projectile", "Speed": 10, "Lifetime": 500, "Damage": 20, "TargetPlayers": true},
              {"Type": "Projectile", "Speed": 10, "Lifetime": 500, "MinDamage": 10, "MaxDamage": 30, "Count": 3, "Gap": 10, "GapDelay": 100, "GapDirection": "Clockwise"},
              {"Type": "Bomb", "Lifetime": 500, "Damage": 20, "Delay": 400, "Origin": "Target", "Collides": false},
              {"Type": "Projectile", "Speed": 10, "Lifetime": 500, "Damage": 20, "Cancellable": false},
              {"Type": "Projectile", "Speed": 10, "Lifetime": 100000, "Damage": 20, "Collides": false, "Count": 0},
              {"Type": "Bomb", "Lifetime": 500, "Damage": 20, "Delay": 400, "Origin": "Entity", "Collides": false, "Cancellable": false},
              {"Type": "Projectile", "Speed": 1, "Lifetime": 100000, "Damage": 20, "Collides": false}
            ]}
            """);
        // Both corners are included, which gives 61 by 61 tiles. GetTile returns a default Tile
        // beyond them.
        bridge.Fill(-30, -30, 30, 30, TestBridge.Grass);
        return bridge;
    }

    public static Sim NewSimulation(TestBridge bridge, uint time = 1000, int capacity = 200)
    {
        Sim simulation = new(capacity, server: false);
        simulation.Setup(bridge, time);
        return simulation;
    }

    /// <summary>Adds an entity of <paramref name="type"/> standing at <paramref name="position"/>.</summary>
    public static ref EntityState AddEntity(this Sim simulation, uint id, ushort type, Vec2 position, bool hostile = false)
    {
        // The entity must be handled before it can be fetched by id. The fetched ref points at the
        // simulation's own state, so the writes below change the entity in place.
        simulation.HandleEntity(id);
        ref EntityState entity = ref simulation.GetEntityById(id);
        entity.ObjectType = type;
        entity.Hostile = hostile;
        entity.ServerHealth = 100;
        // Reads the simulation's time, so the entity must be added after Setup has run.
        entity.PositionInterpolator.Goto(position, simulation.Time);
        return ref entity;
    }

    /// <summary>A simulation that controls entity 1, a knight at (0.5, 0.5) with a blade and a dash equipped.</summary>
    public static Sim Controlling(TestBridge bridge)
    {
        Sim simulation = NewSimulation(bridge);
        ref EntityState knight = ref simulation.AddEntity(1, Knight, new Vec2(0.5f, 0.5f));
        // The order follows the knight's SlotTypes: the blade goes in slot 0 (Sword) and the dash
        // in slot 2 (Ability).
        knight.Equips = new Inventory(new ItemValue(Blade, 1), default, new ItemValue(Dash, 1), default, default);
        // This only requests the switch. PostHandle carries it out, so the type and equipment are
        // filled in before it.
        simulation.NextControlledId = 1;
        simulation.PostHandle();
        Assert.Equal(1u, simulation.ControlledId);
        return simulation;
    }
}
