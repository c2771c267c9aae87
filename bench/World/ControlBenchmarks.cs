/*
 * Times one step of player control in two ways over the same headless world. Setup builds the
 * managers around one fake input and one wall grid, fills the world by passing data through its
 * message handler, then warms up both paths. Each benchmark calls Step first and LateUpdate last.
 * In between, ControlStep lets the two managers turn the input into a move and an attack, while
 * BareSimulation hands both straight to the simulation. They share the world, the time and the
 * turn counter, so a change to Step or NextAngle reaches both.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Brindlecraft.Common.Algorithms;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Bench.Client;
using Quarn.Client.Core;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Input;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.Settings;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;
using ClientWorld = Quarn.Client.WorldView.World;

namespace Quarn.Bench.World;

/// <summary>
/// One network step of the movement and attack managers, with the player walking diagonally into a wall (the
/// blocked move and its four slide tests) and holding the attack among 200 hittable enemies, each behind a
/// blocking-line test, against the simulation's bare <c>Move</c> and <c>Attack</c> for the same step. Both run the
/// simulation's step around the work; neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class ControlBenchmarks
{
    private const int Enemies = 200;
    /// <summary>
    /// Must stay above Enemies: Enter gives the enemies ids 1 to 200, and the hero's id may not
    /// collide with one of them.
    /// </summary>
    private const uint HeroId = 1000;

    private readonly Input _input = new();
    /// <summary>
    /// Both managers query this one grid, so a wall set here stops walks and shots alike.
    /// </summary>
    private readonly Grid _grid = new(64, 64);
    private string _root = null!;
    private Runtime _runtime = null!;
    private ClientWorld _world = null!;
    private ControlManager _control = null!;
    private PlayerMovementManager _movement = null!;
    private PlayerAttackManager _attack = null!;
    private uint _time;
    private byte _turn;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "quarn-control-bench", Guid.NewGuid().ToString("N"));
        BenchRuntime.UseContext(_root);
        _runtime = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Log = NullLoggerFactory.Instance, Random = new SeededRandom(3) });
        _runtime.RenderEnabled = false;
        ClientContext.Current.Runtime = _runtime;
        Options.GetOption(OptionType.AttackTargeting).Set(nameof(AttackTargetingStyle.Strongest));
        var definitions = new ObjectDefinitionLibrary();
        // The Type numbers are the link to Enter, which spawns objects of type 200 and 100 and
        // puts item 110 in the hero's first slot; change them in both places.
        foreach (string json in new[]
        {
            """
            {"class": "character", "Type": 100, "Name": "Hero", "SlotTypes": ["Sword", "Robe", "Ability", "Boots", "Accessory"],
             "Stats": {"MaxHealth": 100, "Dexterity": 100, "Speed": 50}, "Max": {"MaxHealth": 300, "Dexterity": 100, "Speed": 50}}
            """,
            """
            {"class": "item", "Type": 110, "Name": "Bow", "SlotType": "Sword",
             "Attacks": [{"Type": "Projectile", "Speed": 8, "Lifetime": 1000, "MinDamage": 10, "MaxDamage": 10, "Radius": 0.5}],
             "BasicCycle": [{"Actions": [{"class": "Attack", "Index": 0}]}]}
            """,
            """{"class": "enemy", "Type": 200, "Name": "Goblin", "Stats": {"MaxHealth": 50}}""",
        })
        {
            // Clone detaches the element from its JsonDocument, so the parsed node does not depend
            // on the document's lifetime.
            definitions.Add(ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()))!);
        }
        // The thread check is answered with true here and in both managers below, so they accept
        // whichever thread the benchmark host calls from.
        _control = new ControlManager(null, [_input], [_input]) { IsMainThread = static () => true };
        _movement = new PlayerMovementManager(null, _control) { Queries = _grid, IsMainThread = static () => true };
        _attack = new PlayerAttackManager(null, _control) { Queries = _grid, IsMainThread = static () => true };
        _world = new ClientWorld(new WorldServices
        {
            Pools = new BenchEntityPools(_runtime.Scene),
            Definitions = definitions,
            Outgoing = new Sink(),
            DamageTotal = false,
            Log = NullLogger.Instance,
        });
        // The managers are built before the world exists, so they get it here, ahead of Enter and
        // the first step.
        _control.World = _movement.World = _attack.World = _world;
        _world.Simulation.Setup(_world, 0);
        Enter();
        // A wall above the hero's row: the up-right walk is blocked and slides right. Every fourth enemy stands
        // behind a wall of its own, the others in the open, all within the bow's reach.
        _grid.Walls(0, 33, 63, 33);
        for (int i = 0; i < Enemies; i++)
        {
            if (i % 4 == 0)
            {
                _grid.Wall(12 + (i % 40), 20);
            }
        }
        _input.Active = true;
        _input.Magnitude = 1;
        // Both methods draw from the same turn counter, so in this loop ControlStep always gets
        // angle 2 and BareSimulation angle 3. Run on its own, each one alternates between the two.
        for (int i = 0; i < 64; i++)
        {
            ControlStep();
            BareSimulation();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _control.Dispose();
        _movement.Dispose();
        // The context and the options are static state that outlives this object, so the runtime
        // and the targeting style set in Setup are taken back here.
        ClientContext.Current.Runtime = null;
        _runtime.Dispose();
        Options.Reset();
        // Preferences are written only when something is saved, so the folder may never have been made.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// The result is returned so that the JIT cannot drop the work as unused; ControlStep returns
    /// its move for the same reason.
    /// </summary>
    [Benchmark(Baseline = true)]
    public bool BareSimulation()
    {
        var simulation = _world.Simulation;
        Step(simulation);
        simulation.Move(new MoveIntent(NextAngle(), 7));
        // Aims one unit to the right of wherever the hero stands after the move.
        bool attacked = simulation.Attack(simulation.Controlled.Move.Coordinates + new Vec2(1, 0), out _);
        simulation.LateUpdate();
        return attacked;
    }

    [Benchmark]
    public MoveIntent ControlStep()
    {
        var simulation = _world.Simulation;
        Step(simulation);
        // Between up-right and up: both blocked by the wall, so every step slides.
        _input.Angle = NextAngle() == 2 ? 0.7853982f : 1.1780972f;
        // Runs after the new angle is set and before LateUpdate, so the move belongs to this step.
        _movement.NetworkInputUpdate();
        _attack.NetworkInputUpdate();
        simulation.LateUpdate();
        return _movement.CurrentMove;
    }

    /// <summary>
    /// Opens a step for both benchmarks. The position is put back after Update and before any move,
    /// so each step starts from the same spot, 0.4 below the wall row at y = 33.
    /// </summary>
    private void Step(Quarn.Model.Simulation.Simulation simulation)
    {
        _time += 50;
        simulation.Update(_time);
        // The map answers no tile, so the simulation would drop the walk: the hero stays where the bench put it.
        simulation.Controlled.Move.Coordinates = new Vec2(20.5f, 32.6f);
    }

    /// <summary>
    /// Alternates 2 and 3, starting with 2. ControlStep maps them to π/4 and 3π/8 radians, which is
    /// the value times π/8, so both benchmarks walk in the same directions.
    /// </summary>
    private byte NextAngle() => _turn++ % 2 == 0 ? (byte)2 : (byte)3;

    /// <summary>
    /// Data carries no entity id, so each HandleEntity must come right before the deliveries meant
    /// for that entity. The three network updates at the end run before GetEntity is asked for the
    /// enemies.
    /// </summary>
    private void Enter()
    {
        var handler = new QuarnClientMessageHandler(_world);
        handler.HandleWorld(1);
        for (uint id = 1; id <= Enemies; id++)
        {
            handler.HandleEntity(id);
            Deliver(handler, new ObjectTypeData(200));
            // Lays the enemies out in five rows of 40: id 1 stands at (12.5, 14.5), id 40 at
            // (28.1, 14.5) and id 41 starts the next row at (12.5, 15).
            Deliver(handler, new PositionData(new Vec2(12.5f + ((id - 1) % 40) * 0.4f, 14.5f + ((id - 1) / 40) * 0.5f), stopped: true));
        }
        handler.HandleEntity(HeroId);
        Deliver(handler, new ObjectTypeData(100));
        Deliver(handler, new PositionData(new Vec2(20.5f, 32.6f), stopped: true));
        Deliver(handler, new HealthData(100));
        Deliver(handler, new RandomSeedData(5));
        Deliver(handler, new Inventory0Data(new Inventory(new ItemValue(110, 1), ItemValue.Empty, ItemValue.Empty, ItemValue.Empty, ItemValue.Empty)));
        Deliver(handler, new ControlData(HeroId));
        handler.PostHandle();
        _world.NetworkTimeUpdate();
        _world.NetworkUpdate();
        _world.NetworkLateUpdate();
        for (uint id = 1; id <= Enemies; id++)
        {
            _grid.Hittables.Add(_world.GetEntity(id)!);
        }
    }

    /// <summary>
    /// The cast through object leaves the check to run time: a T the handler has no IDataHandler
    /// for throws InvalidCastException.
    /// </summary>
    private static void Deliver<T>(QuarnClientMessageHandler handler, T data)
        where T : unmanaged => ((IDataHandler<T>)(object)handler).HandleData(ref data);

    private sealed class Input : IControlInput
    {
        public bool Active { get; set; }

        public bool ActiveInHeirarchy => true;

        public bool Aiming => false;

        public float Angle { get; set; }

        public float Magnitude { get; set; }
    }

    private sealed class Sink : IWorldOutgoing
    {
        public int Count { get; private set; }

        /// <summary>
        /// Drops the data and only counts it; the generic parameter avoids boxing, so sending adds
        /// no allocation to the figures.
        /// </summary>
        public void Push<T>(T data)
            where T : unmanaged => Count++;
    }

    /// <summary>Walkable tiles with walls, answering lines by walking their cells.</summary>
    private sealed class Grid(int width, int height) : IWorldQueries
    {
        private readonly bool[,] _walls = new bool[width, height];

        public List<WorldObject> Hittables { get; } = [];

        public void Wall(int x, int y) => _walls[x, y] = true;

        /// <summary>
        /// Both ends are inclusive, so (0, 33, 63, 33) marks 64 cells. Nothing is clipped: a cell
        /// outside the grid throws.
        /// </summary>
        public void Walls(int x0, int y0, int x1, int y1)
        {
            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    _walls[x, y] = true;
                }
            }
        }

        /// <summary>
        /// Stops at the first closed cell, so a blocked line costs less than an open one.
        /// </summary>
        public bool CanWalk(Int2 from, Int2 to)
        {
            foreach (var (x, y) in Bresenham.Line(from.X, from.Y, to.X, to.Y))
            {
                if (!Open(x, y))
                {
                    return false;
                }
            }
            return true;
        }

        public bool CanWalk(Vec2 point) => Open(point.Int2.X, point.Int2.Y);

        public bool BlockAttack(Int2 from, Int2 to) => !CanWalk(from, to);

        /// <summary>
        /// Ignores the mask and hands out the same list each time, so a query costs no filtering
        /// and no allocation.
        /// </summary>
        public IReadOnlyList<WorldObject> GetHittables(EntityMasks mask) => Hittables;

        /// <summary>
        /// A negative coordinate becomes a huge uint (-1 gives 4294967295) and fails the same
        /// comparison as one that is too large. Cells off the grid thus count as closed, and the
        /// array is read only after both checks pass.
        /// </summary>
        private bool Open(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height && !_walls[x, y];
    }
}
