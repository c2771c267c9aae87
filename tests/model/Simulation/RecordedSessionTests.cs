using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Model.Tests.Simulation;

using Simulation = Quarn.Model.Simulation.Simulation;

/// <summary>
/// One longer session in the game's wire layout, step by step as the client plays it: a world fills, the hero is
/// named and equipped, an archer and the hero exchange shots, the archer's shot burns the hero over time, the
/// archer dies and leaves, the hero dies, and a new world clears everything. The state is checked after each batch.
/// </summary>
public sealed class RecordedSessionTests
{
    private const uint Hero = 1;
    private const uint Archer = 2;
    private const ushort ArcherType = 252;
    private const ushort Bow = 253;
    private const ushort Ring = 254;

    private static readonly string[] s_content =
    [
        """
        {"class": "item", "Type": 253, "Name": "Bow", "SlotType": "Sword",
         "Attacks": [{"Type": "Projectile", "MinDamage": 10, "MaxDamage": 10, "Lifetime": 1000, "Speed": 10}],
         "BasicCycle": [{"Actions": [{"class": "Attack", "Index": 0, "MinRange": 0, "MaxRange": 8}]}]}
        """,
        """
        {"class": "item", "Type": 254, "Name": "Ring", "SlotType": "Accessory", "Stats": {"MaxHealth": 40},
         "Modifiers": [{"class": "AttackReflect", "Percent": 500}]}
        """,
        """
        {"class": "enemy", "Type": 252, "Name": "Archer",
         "Attacks": [{"Type": "Projectile", "MinDamage": 12, "MaxDamage": 12, "Lifetime": 2000, "Speed": 10,
                      "OnHit": [{"class": "DamageOverTime", "Damage": 3, "Ticks": 2, "TickRate": 500, "StatusEffect": "Burning", "Duration": 1000}]}]}
        """,
    ];

    [Fact]
    public void A_fight_from_entering_the_world_to_the_hero_s_death()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        bridge.Define(s_content);
        Simulation simulation = ServerFeed.NewSimulation(bridge);
        Vec2 start = new(0.5f, 0.5f);
        Vec2 archerAt = new(4.5f, 0.5f);

        // 1050: the world, the hero with its equipment and the seed, the archer; control switches at the batch's end.
        var equips = new Inventory(new ItemValue(Bow, 1), default, default, default, new ItemValue(Ring, 1));
        new ServerRecording()
            .Step(1050).World(3)
            .Entity(Hero).Record(new ObjectTypeData(ServerFeed.Hero)).Record(new PositionData(start, true)).Record(new HealthData(100))
            .Record(new Inventory0Data(equips)).Record(new RandomSeedData(5)).Record(new ControlData(Hero))
            .Entity(Archer).Record(new ObjectTypeData(ArcherType)).Record(new PositionData(archerAt, true))
            .PostHandle().LateUpdate()
            .PlayInto(simulation);

        Assert.Equal((3u, Hero, 2), (simulation.WorldId, simulation.ControlledId, simulation.EntityCount));
        Assert.Equal((100, 140), (simulation.Controlled.Health, simulation.GetStatFunctional(Hero, StatType.MaxHealth)));
        Assert.Equal(500, simulation.Controlled.AttackReflectPercent);
        Assert.Equal(new Appearance(Bow, 0, 0), simulation.ControlledEntity.Appearance);
        Assert.True(simulation.GetEntityById(Archer).Hostile);
        Assert.Empty(bridge.Logs);

        // 1100: the archer shoots at the hero; the hero shoots back.
        List<uint> received = new ServerRecording()
            .Step(1100)
            .Entity(Archer).Record(new AttackOutputData(12, archerAt, start, ArcherType, 0, AttackFlags.None))
            .PostHandle()
            .PlayInto(simulation);
        Assert.True(simulation.Attack(archerAt, out string output), output);
        simulation.LateUpdate();

        (uint sentId, AttackOutputData sent) = Assert.Single(simulation.SentAttacks);
        Assert.Equal((Bow, (byte)0, archerAt), (sent.AttackReference, sent.AttackIndex, sent.TargetCoordinates));
        Assert.NotEqual(0u, Assert.Single(received));
        Assert.Equal(2, simulation.AttackCount);

        // The following steps carry nothing but positions; the presentation asks about the hero's shot each step,
        // and both shots land after about 4 tiles of flight.
        bool archerHit = false;
        uint time = 1100;
        while (simulation.Controlled.Damage == 0 && time < 2000)
        {
            time += 50;
            new ServerRecording().Step(time).Entity(Archer).Record(new PositionData(archerAt, true)).PostHandle().LateUpdate().PlayInto(simulation);
            Assert.Empty(simulation.SentAttacks);
            archerHit |= simulation.HitId(sentId, Archer, out _, out _);
        }

        uint hitTime = time;
        Assert.True(archerHit);
        Assert.Equal((12, 88), (simulation.Controlled.Damage, simulation.Controlled.Health));
        Assert.Equal(new Damager(Archer, ArcherType), simulation.Controlled.LastDamager);
        Assert.Equal([(Archer, (ushort)6)], simulation.AdditionalDamage);
        Assert.True(simulation.Controlled.StatusEffects.ClientStatusEffects.Has(StatusEffects.Burning));
        Assert.Equal(1, simulation.DamageOverTimeContexts.Count);
        // The archer's shot ended on the hero; the hero's flies on until it expires but hits the archer only once.
        Assert.Equal(sentId, simulation.AttackTable[Assert.Single(Enumerable.Range(0, simulation.AttackCount))].Id);
        Assert.False(simulation.HitId(sentId, Archer, out _, out output));
        Assert.Equal("Hit entity already hit", output);

        // The next step: the reflected damage was reported once; the server confirms the hero's hit on the archer.
        new ServerRecording().Step(hitTime + 50).Entity(Archer).Record(new DamageData(10)).Record(new HealthData(40)).PostHandle().LateUpdate()
            .PlayInto(simulation);
        Assert.Empty(simulation.AdditionalDamage);
        Assert.Equal((0, 88), (simulation.Controlled.Damage, simulation.Controlled.Health));
        Assert.Equal((10, 40), (simulation.GetEntityById(Archer).ServerDamage, simulation.GetEntityById(Archer).ServerHealth));

        // The burn ticks 500 and 1000 ms after the hit, as true damage, and then ends.
        Dictionary<uint, int> ticks = [];
        for (time = hitTime + 100; time <= hitTime + 1100; time += 50)
        {
            new ServerRecording().Step(time).PostHandle().LateUpdate().PlayInto(simulation);
            if (simulation.Controlled.TrueDamage != 0)
            {
                ticks[time] = simulation.Controlled.TrueDamage;
            }
        }

        Assert.Equal(new Dictionary<uint, int> { [hitTime + 500] = 3, [hitTime + 1000] = 3 }, ticks);
        Assert.Equal(82, simulation.Controlled.Health);
        Assert.Equal(0, simulation.DamageOverTimeContexts.Count);
        Assert.False(simulation.Controlled.StatusEffects.ClientStatusEffects.Has(StatusEffects.Burning));

        // The archer fires once more, then dies and leaves: its shot, already live, flies on without it.
        time += 50;
        new ServerRecording().Step(time)
            .Entity(Archer).Record(new AttackOutputData(12, archerAt, start, ArcherType, 0, AttackFlags.None))
            .PostHandle().LateUpdate()
            .PlayInto(simulation);
        Assert.Equal(1, simulation.AttackCount);
        Assert.True(simulation.AttackTable[0].Live);

        time += 50;
        new ServerRecording().Step(time)
            .Entity(Archer).Record(new DeadData(0, false))
            .Entity(Hero).Record(new KilledEnemyData(Archer))
            .Remove(Archer)
            .PostHandle().LateUpdate()
            .PlayInto(simulation);
        Assert.Equal((1, 1), (simulation.EntityCount, simulation.AttackCount));
        simulation.TryGetEntityById(Archer, out bool archerFound);
        Assert.False(archerFound);

        // The server kills the hero: its health is held at 1 above half health, then it is dead.
        time += 50;
        new ServerRecording().Step(time)
            .Entity(Hero).Record(new ServerDamageData(500)).Record(new DeathData(ArcherType, "Archer", 0, 0, DeathType.LoseItems, 0, 0, 0))
            .Record(new DeadData(0, false))
            .PostHandle().LateUpdate()
            .PlayInto(simulation);
        Assert.Equal((1, 81), (simulation.Controlled.Health, simulation.Controlled.TrueDamage));
        Assert.True(simulation.Private.Dead);
        Assert.True(simulation.IsDead());

        time += 50;
        new ServerRecording().Step(time).PostHandle().PlayInto(simulation);
        Assert.False(simulation.Attack(archerAt, out output));
        Assert.Equal("Controlled entity is dead", output);
        simulation.LateUpdate();
        Assert.Equal(0, simulation.Controlled.Health);
        Assert.True(simulation.Controlled.Stopped);

        // The last shot crosses the dead hero's position and flies on: a dead character is never hit.
        for (int i = 0; i < 8; i++)
        {
            time += 50;
            new ServerRecording().Step(time).PostHandle().LateUpdate().PlayInto(simulation);
            Assert.Equal((0, 0, 0), (simulation.Controlled.Damage, simulation.Controlled.TrueDamage, simulation.Controlled.Health));
        }

        Assert.Equal(1, simulation.AttackCount);
        ref LiveAttack last = ref simulation.AttackTable[0];
        Assert.True(last.GetCoordinates(last.GetTimeDelta(time)).X < start.X);

        // A new world forgets it all.
        new ServerRecording().Step(time + 50).World(4).PostHandle().LateUpdate().PlayInto(simulation);
        Assert.Equal((4u, 0u, 0, 0), (simulation.WorldId, simulation.ControlledId, simulation.EntityCount, simulation.AttackCount));
        Assert.False(simulation.Private.Dead);
        Assert.Empty(simulation.SentAttacks);
        Assert.Empty(bridge.Logs);
    }
}
