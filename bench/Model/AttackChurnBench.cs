using BenchmarkDotNet.Attributes;
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Simulation;
using Quarn.Model.Structs;

namespace Quarn.Bench.Model;

/// <summary>
/// A fight in which attacks start and end at every network step: 20 archers around the controlled knight each
/// report two short-lived shots per step, one flying at the knight (it hits, is applied and removed) and one
/// flying away (it expires); the knight stands on a ground that fires its own short shot and heals it at every
/// step. Once the table has reached its working size, creating and ending attacks must allocate nothing. The
/// baseline is the same step with the archers' positions only, so the ratio shows what the attacks add.
/// </summary>
[MemoryDiagnoser]
public class AttackChurnBench
{
    private const int Archers = 20;
    private const uint Knight = 1;
    private const ushort KnightType = 100;
    private const ushort ArcherType = 101;
    private const ushort ArrowType = 120;
    private const ushort Altar = 2;

    private readonly PositionData[] _positions = new PositionData[Archers];
    private readonly AttackOutputData[] _atKnight = new AttackOutputData[Archers];
    private readonly AttackOutputData[] _away = new AttackOutputData[Archers];
    private Simulation _fighting = null!;
    private Simulation _quiet = null!;
    private uint _fightingTime;
    private uint _quietTime;

    [GlobalSetup]
    public void Setup()
    {
        var bridge = new BenchBridge(64, Altar,
            """
                {"class": "ground", "Type": 2, "Name": "Altar", "TickRate": 50,
                 "Attacks": [{"Type": "Projectile", "MinDamage": 3, "MaxDamage": 3, "Lifetime": 100, "Speed": 10}],
                 "Actions": [{"class": "Attack", "ReferenceType": 2, "Index": 0, "MinRange": 1, "MaxRange": 1},
                             {"class": "Heal", "Amount": 1000}]}
                """,
            """{"class": "character", "Type": 100, "Name": "Knight", "Stats": {"MaxHealth": 100, "Strength": 10}}""",
            """{"class": "enemy", "Type": 101, "Name": "Archer", "Stats": {"MaxHealth": 50}}""",
            """
                {"class": "object", "Type": 120, "Name": "Arrow",
                 "Attacks": [{"Type": "Projectile", "Speed": 20, "Radius": 0.4, "Lifetime": 150, "Damage": 1}]}
                """);
        Vec2 knight = new(32.5f, 32.5f);
        for (int i = 0; i < Archers; i++)
        {
            float angle = MathF.Tau * i / Archers;
            Vec2 at = knight + (new Vec2(MathF.Cos(angle), MathF.Sin(angle)) * 2f);
            _positions[i] = new PositionData(at, true);
            _atKnight[i] = new AttackOutputData(1, at, knight, ArrowType, 0, AttackFlags.None);
            _away[i] = new AttackOutputData(1, at, at + (at - knight), ArrowType, 0, AttackFlags.None);
        }

        _fightingTime = 1000;
        _quietTime = 1000;
        _fighting = Build(bridge, _fightingTime, knight);
        _quiet = Build(bridge, _quietTime, knight);

        // The table grows to its working size and the hit-set pool fills.
        int hits = 0;
        int sent = 0;
        for (int i = 0; i < 40; i++)
        {
            FightingStep();
            QuietStep();
            hits += _fighting.Controlled.Damage;
            sent += _fighting.SentAttacks.Count;
        }

        int working = _fighting.AttackCount;
        FightingStep();
        if (hits == 0 || sent == 0 || working == 0 || _fighting.AttackCount != working || _fighting.AttackCapacity > 400)
        {
            throw new InvalidOperationException(
                $"The bench fight did not settle: hits {hits}, sent {sent}, attacks {working} then {_fighting.AttackCount}.");
        }
    }

    [Benchmark(Baseline = true)]
    public int QuietStep() => Step(_quiet, ref _quietTime, fight: false);

    [Benchmark]
    public int FightingStep() => Step(_fighting, ref _fightingTime, fight: true);

    private static Simulation Build(BenchBridge bridge, uint time, Vec2 knight)
    {
        var simulation = new Simulation(200, server: false);
        simulation.Setup(bridge, time);
        simulation.HandleEntity(Knight);
        var seed = new RandomSeedData(11);
        simulation.HandleData(ref seed);
        var knightType = new ObjectTypeData(KnightType);
        simulation.HandleData(ref knightType);
        var place = new PositionData(knight, true);
        simulation.HandleData(ref place);
        var health = new HealthData(100);
        simulation.HandleData(ref health);
        var control = new ControlData(Knight);
        simulation.HandleData(ref control);
        var archerType = new ObjectTypeData(ArcherType);
        for (uint id = 2; id < 2 + Archers; id++)
        {
            simulation.HandleEntity(id);
            simulation.HandleData(ref archerType);
        }

        simulation.PostHandle();
        simulation.LateUpdate();
        return simulation;
    }

    private int Step(Simulation simulation, ref uint time, bool fight)
    {
        time += 50;
        simulation.Update(time);
        for (int i = 0; i < Archers; i++)
        {
            simulation.HandleEntity((uint)(i + 2));
            simulation.HandleData(ref _positions[i]);
            if (fight)
            {
                simulation.HandleData(ref _atKnight[i]);
                simulation.HandleData(ref _away[i]);
            }
        }

        simulation.PostHandle();
        simulation.LateUpdate();
        return simulation.AttackCount;
    }
}
