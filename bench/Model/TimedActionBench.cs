using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Ixen.Game.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.GameActions;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Bench.Model;

/// <summary>
/// Game actions of the controlled character over network steps. Each step runs the delayed heal and the
/// damage-over-time tick scheduled in the step before (the tick fires a trigger that heals), then executes the
/// list again: a delayed heal, a damage over time, a status effect and a cooldown refill. The tables stay at a
/// steady size, and steady state must allocate nothing. The baseline is the same step without the actions.
/// </summary>
[MemoryDiagnoser]
public class TimedActionBench
{
    private const ushort Knight = 100;
    private const ushort Charm = 300;

    private Simulation _plain = null!;
    private Simulation _acting = null!;
    private GameAction?[] _actions = null!;
    private ObjectDefinition _sender = null!;
    private uint _time;

    [GlobalSetup]
    public void Setup()
    {
        BenchBridge bridge = new BenchBridge(16, 1,
            """{"class": "ground", "Type": 1, "Name": "Grass"}""",
            """{"class": "character", "Type": 100, "Name": "Knight", "Stats": {"MaxHealth": 100}}""",
            """
                {"class": "item", "Type": 300, "Name": "Charm", "SlotType": "Accessory", "Modifiers": [
                  {"class": "Trigger", "Events": ["Dot"], "Actions": [{"class": "Heal", "Amount": 1}]}]}
                """);
        _time = 1000;
        _plain = Control(bridge, _time);
        _acting = Control(bridge, _time);
        _sender = bridge.GetDefinition(Charm)!;
        _actions =
        [
            Action("""{"class": "Delayed", "Duration": 50, "Actions": [{"class": "Heal", "Amount": 2}]}"""),
            Action("""{"class": "DamageOverTime", "Damage": 1, "Ticks": 1, "TickRate": 50}"""),
            Action("""{"class": "StatusEffect", "Type": "Speedy", "Duration": 100}"""),
            Action("""{"class": "ReduceCooldowns", "Duration": 50}"""),
        ];

        // Warm the step and check that the tables really fill and drain from step to step.
        for (int i = 0; i < 4; i++)
        {
            ActionStep();
            PlainStep();
        }

        if (_acting.DelayedContexts.Count != 1 || _acting.DamageOverTimeContexts.Count != 1 || _acting.Controlled.Heal == 0)
        {
            throw new InvalidOperationException("The bench actions did not run.");
        }
    }

    [Benchmark(Baseline = true)]
    public int PlainStep()
    {
        _plain.Update(_plain.Time + 50);
        _plain.LateUpdate();
        return _plain.Controlled.Health;
    }

    [Benchmark]
    public int ActionStep()
    {
        _time += 50;
        _acting.Update(_time);
        Vec2 at = _acting.Controlled.Move.Coordinates;
        _acting.Execute(_actions, at, at, _sender, false, 1f, AttackFlags.None, 1f);
        _acting.LateUpdate();
        return _acting.Controlled.Health;
    }

    private static Simulation Control(BenchBridge bridge, uint time)
    {
        Simulation simulation = new(200, server: false);
        simulation.Setup(bridge, time);
        simulation.SeedRandom(3);
        simulation.HandleEntity(1);
        ref EntityState entity = ref simulation.GetEntityById(1);
        entity.ObjectType = Knight;
        entity.ServerHealth = 100;
        entity.Equips = new Inventory(default, default, default, default, new ItemValue(Charm, 1));
        entity.PositionInterpolator.Goto(new Vec2(8.5f, 8.5f), time);
        simulation.NextControlledId = 1;
        simulation.PostHandle();
        if (simulation.ControlledId != 1)
        {
            throw new InvalidOperationException("The bench knight is not controlled.");
        }

        return simulation;
    }

    private static GameAction Action(string json)
    {
        using JsonDocument document = JsonDocument.Parse(json);
        return GameActionSerializer.Parse(new JsonDataNode(document.RootElement.Clone()))
            ?? throw new InvalidOperationException("Unreadable bench action " + json);
    }
}
