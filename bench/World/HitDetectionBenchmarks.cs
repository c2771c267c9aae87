/*
 * Times client-side hit testing through the world's attack system and through direct calls to the
 * model's hit function. Setup places targets and attacks at points it also keeps in arrays, so
 * BareHits can loop over the same geometry without touching the world's objects. WorldHitStep
 * refreshes the network time, clears the cached hittables and updates the attacks. The comparison
 * holds only while every attack stays alive, which Setup checks after its warm-up.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Model;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;
using ClientWorld = Quarn.Client.WorldView.World;

namespace Quarn.Bench.World;

/// <summary>
/// One network step of the world's client-side attacks: 100 live attacks each hit-tested against 50 hittable
/// objects, every pair first walking the tile line between them for a wall; against the model's bare hit test
/// over the same 5,000 pairs in the same run. The targets stand out of reach, so no hit ends an attack and every
/// step does the whole work. Neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class HitDetectionBenchmarks
{
    /// <summary>
    /// The layout limits this number: attacks stand 20 to a row with rows 1.5 apart from y = 10, so
    /// about 400 of them would reach the first target row at y = 40.
    /// </summary>
    private const int Attacks = 100;
    private const int Targets = 50;

    private Runtime _runtime = null!;
    private ClientWorld _world = null!;
    private AttackDescriptor _descriptor = null!;
    private Vec2[] _attackPoints = null!;
    private Vec2[] _targetPoints = null!;
    private float _targetSize;
    private float _targetRadius;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Log = NullLoggerFactory.Instance, Random = new SeededRandom(3) });
        _runtime.RenderEnabled = false;
        var definitions = new ObjectDefinitionLibrary();
        // Registers the definition and also returns it, because Setup needs the wand's attack and
        // the dummy's size directly.
        ObjectDefinition Define(string json)
        {
            var d = ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()))!;
            definitions.Add(d);
            return d;
        }
        var wand = Define("""
            {"class": "item", "Type": 110, "Name": "Wand", "SlotType": "Sword",
             "Attacks": [{"Type": "Aoe", "Lifetime": 100000000, "Speed": 0, "Radius": 1, "Collides": false, "Cancellable": false, "TargetPlayers": false}]}
            """);
        var dummy = Define("""{"class": "object", "Type": 9000, "Name": "Dummy", "Size": 1, "Radius": 0.5}""");
        _world = new ClientWorld(new WorldServices
        {
            Clock = new SettableWorldClock(),
            Map = new OpenMap(),
            Definitions = definitions,
            DamageTotal = false,
            Log = NullLogger.Instance,
        });
        // The same descriptor goes into the world's attacks and the bare calls, so both test the
        // same shape.
        _descriptor = wand.GetAttackDescriptor(0)!;
        _targetSize = dummy.Size;
        _targetRadius = dummy.Radius;

        _targetPoints = new Vec2[Targets];
        for (int i = 0; i < Targets; i++)
        {
            var target = _runtime.Scene.CreateObject("target").Add<Dummy>();
            target.Load(dummy);
            target.AddToWorld(_world);
            // Five rows of ten, from (10, 40) to (32.5, 50). The last attack row is at y = 16,
            // which leaves a gap of 24 against an attack radius of 1 and a target radius of 0.5.
            _targetPoints[i] = new Vec2(10 + (i % 10) * 2.5f, 40 + (i / 10) * 2.5f);
            target.SetPosition(_targetPoints[i]);
            target.IdentityMask = EntityMasks.Npc;
            _world.AttackSystem.AddHittable(target);
        }
        _attackPoints = new Vec2[Attacks];
        for (int i = 0; i < Attacks; i++)
        {
            // Integer division picks the row: attack 0 is at (5, 10), attack 19 at (33.5, 10) and
            // attack 20 at (5, 11.5).
            _attackPoints[i] = new Vec2(5 + (i % 20) * 1.5f, 10 + (i / 20) * 1.5f);
            _world.AttackSystem.CreateAttack(new AttackStart(EntityMasks.Npc, 0, 0, wand, _descriptor, _attackPoints[i],
                _attackPoints[i] + new Vec2(1, 0), _attackPoints[i], 10, 0, AttackFlags.None));
        }
        for (int i = 0; i < 20; i++)
        {
            WorldHitStep();
            BareHits();
        }
        // A lost attack would leave WorldHitStep with fewer pairs than BareHits, so the run fails
        // here instead of reporting a skewed ratio.
        if (_world.AttackSystem.Attacks.Length != Attacks)
        {
            throw new InvalidOperationException("An attack ended during the warm-up");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public int BareHits()
    {
        // The count is returned to keep the JIT from removing the loops; with this layout it stays
        // at 0.
        int hits = 0;
        uint time = _world.NetworkTime;
        for (int a = 0; a < Attacks; a++)
        {
            Vec2 at = _attackPoints[a];
            for (int t = 0; t < Targets; t++)
            {
                if (Combat.Hit(time, 0, _targetPoints[t], 0, _targetSize, _targetRadius, at, at, 0, 0, _descriptor, StatusEffects.None, false))
                {
                    hits++;
                }
            }
        }
        return hits;
    }

    [Benchmark]
    public void WorldHitStep()
    {
        _world.NetworkTimeUpdate();
        // Must come before UpdateAttacks, so that each step pays for gathering the hittables
        // again.
        _world.AttackSystem.ClearHittableCache();
        _world.AttackSystem.UpdateAttacks(hitTest: true);
    }

    private sealed class Dummy : WorldObject
    {
        public override WorldObjectType Type => WorldObjectType.Environment;
    }

    /// <summary>An open field: every tile is walked over and none stops an attack.</summary>
    private sealed class OpenMap : NullWorldMap
    {
        /// <summary>
        /// Returns true with a default tile, so every coordinate counts as present, negative ones
        /// included, and the map needs no storage.
        /// </summary>
        public override bool TryGetTile(int x, int y, out Tile tile)
        {
            tile = default;
            return true;
        }

        public override bool CanWalk(int x, int y) => true;
    }
}
