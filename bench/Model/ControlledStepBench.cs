using BenchmarkDotNet.Attributes;
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Simulation;
using Quarn.Model.Structs;

namespace Quarn.Bench.Model;

/// <summary>
/// The controlled character's part of a network step and the server records of a busy batch: the character
/// walks to and fro over a ground that burns it every 100 ms while a low-health trigger heals it at every step;
/// the batch carries health, status effects, position and level for it and position, health and damage for 50
/// other entities. Steady state must allocate nothing. The baseline is the same step with nobody controlled,
/// so the ratio shows what the controlled character and its records add.
/// </summary>
[MemoryDiagnoser]
public class ControlledStepBench
{
    private const int Others = 50;
    private const uint Hero = 1;
    private const ushort HeroType = 100;
    private const ushort Charm = 130;

    private Simulation _controlled = null!;
    private Simulation _uncontrolled = null!;
    private uint _controlledTime;
    private uint _uncontrolledTime;
    private int _steps;

    [GlobalSetup]
    public void Setup()
    {
        var bridge = new BenchBridge(64, 1,
            """{"class": "ground", "Type": 1, "Name": "Lava", "TickRate": 100, "Actions": [{"class": "Hurt", "Damage": 1}]}""",
            """
                {"class": "character", "Type": 100, "Name": "Hero", "SlotTypes": ["Sword", "Robe", "Ability", "Boots", "Accessory"],
                 "Stats": {"MaxHealth": 100, "Vigor": 40}}
                """,
            """
                {"class": "item", "Type": 130, "Name": "Charm", "SlotType": "Accessory", "Modifiers": [
                  {"class": "LowHealth", "Percentage": 100, "Actions": [{"class": "Heal", "Amount": 1}]},
                  {"class": "AvoidDamage", "Duration": 0, "Constant": true, "Actions": [{"class": "StatusEffect", "Type": "Speedy", "Duration": 50}]}
                ]}
                """);
        _controlledTime = 1000;
        _uncontrolledTime = 1000;
        _controlled = Build(bridge, _controlledTime, control: true);
        _uncontrolled = Build(bridge, _uncontrolledTime, control: false);

        // Warm the lists, maps and the trigger table.
        for (int i = 0; i < 40; i++)
        {
            ControlledStep();
            UncontrolledStep();
        }

        if (_controlled.ControlledId != Hero || _controlled.Controlled.Health <= 0 || _controlled.Controlled.LastGroundDamageTime == 0)
        {
            throw new InvalidOperationException("The bench character is not walking on the burning ground.");
        }
    }

    [Benchmark(Baseline = true)]
    public int UncontrolledStep() => Step(_uncontrolled, ref _uncontrolledTime);

    [Benchmark]
    public int ControlledStep()
    {
        // Ten steps east, ten steps west.
        _controlled.Move(new MoveIntent((_steps++ / 10 % 2) == 0 ? (byte)0 : (byte)8, 7));
        return Step(_controlled, ref _controlledTime);
    }

    private static int Step(Simulation simulation, ref uint time)
    {
        time += 50;
        simulation.Update(time);

        simulation.HandleEntity(Hero);
        var health = new HealthData(100);
        simulation.HandleData(ref health);
        var effects = new StatusEffectsData(StatusEffects.None);
        simulation.HandleData(ref effects);
        var position = new PositionData(simulation.Controlled.Move.Coordinates, false);
        simulation.HandleData(ref position);
        var level = new LevelData(3);
        simulation.HandleData(ref level);

        for (uint id = 2; id < 2 + Others; id++)
        {
            simulation.HandleEntity(id);
            var at = new PositionData(new Vec2(10.5f + (id % 10), 10.5f + (id / 10)), false);
            simulation.HandleData(ref at);
            var other = new HealthData(50);
            simulation.HandleData(ref other);
            var damage = new DamageData(1);
            simulation.HandleData(ref damage);
            simulation.GetEntityById(id).ServerDamage = 0;
        }

        simulation.PostHandle();
        simulation.LateUpdate();
        return simulation.Controlled.Health;
    }

    private static Simulation Build(BenchBridge bridge, uint time, bool control)
    {
        var simulation = new Simulation(200, server: false);
        simulation.Setup(bridge, time);
        simulation.HandleEntity(Hero);
        var type = new ObjectTypeData(HeroType);
        simulation.HandleData(ref type);
        var position = new PositionData(new Vec2(32.5f, 32.5f), true);
        simulation.HandleData(ref position);
        var health = new HealthData(100);
        simulation.HandleData(ref health);
        var equips = new Inventory0Data(new Inventory(default, default, default, default, new ItemValue(Charm, 1)));
        simulation.HandleData(ref equips);
        if (control)
        {
            var controlData = new ControlData(Hero);
            simulation.HandleData(ref controlData);
        }

        simulation.PostHandle();
        simulation.LateUpdate();
        return simulation;
    }
}
