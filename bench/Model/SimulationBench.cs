using BenchmarkDotNet.Attributes;
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Bench.Model;

/// <summary>
/// One network step of the client simulation with 200 entities and 400 live attacks: <c>Update</c>, a position
/// record for each of the 200 entities, <c>PostHandle</c>, <c>LateUpdate</c>. Steady state must allocate nothing.
/// The baseline does the step's bare bookkeeping over the same counts: an id look-up and a position write per
/// entity, an owner look-up and a position read per attack.
/// </summary>
[MemoryDiagnoser]
public class SimulationBench
{
    private const int Entities = 200;
    private const int Attacks = 400;
    private const ushort Knight = 100;
    private const ushort Goblin = 101;
    private const ushort Thrower = 120;
    private const uint ControlledId = 1;

    private readonly PositionData[] _positions = new PositionData[Entities];
    private readonly Dictionary<uint, int> _baselineIndices = [];
    private readonly Vec2[] _baselineEntities = new Vec2[Entities];
    private readonly (uint Owner, Vec2 Position)[] _baselineAttacks = new (uint, Vec2)[Attacks];
    private Simulation _simulation = null!;
    private uint _time;

    [GlobalSetup]
    public void Setup()
    {
        BenchBridge bridge = new BenchBridge(64, 1,
            """{"class": "ground", "Type": 1, "Name": "Grass"}""",
            """{"class": "character", "Type": 100, "Name": "Knight", "Stats": {"MaxHealth": 100, "Strength": 10}}""",
            """{"class": "enemy", "Type": 101, "Name": "Goblin", "Stats": {"MaxHealth": 50}}""",
            """
                {"class": "object", "Type": 120, "Name": "Thrower", "Attacks": [
                  {"Type": "Projectile", "Speed": 0, "Radius": 0.4, "Lifetime": 4294967295, "Damage": 20, "TargetPlayers": true}
                ]}
                """);
        _simulation = new Simulation(200, server: false);
        _time = 1000;
        _simulation.Setup(bridge, _time);
        _simulation.SeedRandom(11);

        // The controlled knight stands in the middle; the goblins in a block to its south-west, their shots
        // resting far enough away that none of them reaches the knight.
        for (uint id = 1; id <= Entities; id++)
        {
            _simulation.HandleEntity(id);
            ref EntityState entity = ref _simulation.GetEntityById(id);
            bool knight = id == ControlledId;
            entity.ObjectType = knight ? Knight : Goblin;
            entity.Hostile = !knight;
            entity.ServerHealth = 100;
            Vec2 position = knight ? new Vec2(40.5f, 40.5f) : new Vec2(4.5f + (id % 20), 4.5f + (id / 20));
            entity.PositionInterpolator.Goto(position, _time);
            _positions[id - 1] = new PositionData(position + new Vec2(0.1f, 0f), false);
        }

        _simulation.NextControlledId = ControlledId;
        _simulation.PostHandle();

        for (int i = 0; i < Attacks; i++)
        {
            uint owner = (uint)(2 + (i % (Entities - 1)));
            ref EntityState shooter = ref _simulation.GetEntityById(owner);
            Vec2 from = shooter.PositionInterpolator.GetCoordinates(_time);
            AttackOutputData data = new(20, from, from + new Vec2(1f, 0f), Thrower, 0, AttackFlags.None);
            if (_simulation.ReceivedAttack(ref shooter, in data) == 0)
            {
                throw new InvalidOperationException("The bench attack was not played.");
            }

            _baselineAttacks[i] = (owner, from);
        }

        for (int i = 0; i < Entities; i++)
        {
            _baselineIndices[(uint)(i + 1)] = i;
        }

        // A first step makes every attack live and warms the lists and maps.
        SimulationStep();
        if (_simulation.AttackCount != Attacks || _simulation.EntityCount != Entities || _simulation.ControlledId != ControlledId)
        {
            throw new InvalidOperationException("The bench world did not settle.");
        }
    }

    [Benchmark(Baseline = true)]
    public float Bookkeeping()
    {
        for (int i = 0; i < _positions.Length; i++)
        {
            int index = _baselineIndices[(uint)(i + 1)];
            _baselineEntities[index] = _positions[i].Coordinates;
        }

        float sum = 0f;
        for (int i = 0; i < _baselineAttacks.Length; i++)
        {
            (uint owner, Vec2 position) = _baselineAttacks[i];
            sum += _baselineEntities[_baselineIndices[owner]].X - position.X;
        }

        return sum;
    }

    [Benchmark]
    public int SimulationStep()
    {
        _time += 50;
        _simulation.Update(_time);
        for (int i = 0; i < _positions.Length; i++)
        {
            _simulation.HandleEntity((uint)(i + 1));
            _simulation.HandleData(ref _positions[i]);
        }

        _simulation.PostHandle();
        _simulation.LateUpdate();
        return _simulation.AttackCount;
    }
}
