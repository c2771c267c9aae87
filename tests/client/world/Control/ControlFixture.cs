using Brindlecraft.Common.Algorithms;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Input;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.Settings;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Model.Data;
using Quarn.Model.Structs;
using Quarn.Testing;

namespace Quarn.Client.WorldView.Control;

/// <summary>
/// A headless engine with scripted devices on a manual clock, a fresh preference store and option registry, and
/// a world fed by the client's message handler whose player controls a hero on a tile grid.
/// </summary>
public sealed class ControlFixture : IDisposable
{
    public const uint HeroId = 1;
    /// <summary>
    /// Hero and Bow repeat the type numbers 100 and 110 written in Build's definitions and have to
    /// change along with them.
    /// </summary>
    public const ushort Hero = 100;
    public const ushort Bow = 110;

    private readonly HeadlessRuntime _headless;
    /// <summary>
    /// The random name gives each fixture its own folder, so no test reads preferences left by
    /// another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-control-tests", Guid.NewGuid().ToString("N"));

    public ControlFixture()
    {
        // Everything below reaches the client's services: they are this test's own.
        OwnContext.Get();
        Directory.CreateDirectory(_root);
        OwnContext.Get().Log = Log;
        OwnContext.Get().Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), Log);
        // The options are static and would carry values over from an earlier test; the reset
        // follows the change of store so that they start out on the new one.
        Options.Reset();
        _headless = new HeadlessRuntime(HeadlessRuntimeOptions.Scripted with { Log = Log });
        OwnContext.Get().Runtime = Runtime;
    }

    /// <summary>Makes the world with these managers in it, each given the world, and the content the tests share.</summary>
    public ControlFixture Build(params Manager[] managers)
    {
        World = new WorldFixture(managers);
        foreach (var manager in managers)
        {
            // The managers were made before the world and are given it here, each through the
            // property of its own type. A manager of another kind passes through unchanged.
            switch (manager)
            {
                case ControlManager control:
                    control.World = World.World;
                    break;
                case PlayerMovementManager movement:
                    movement.World = World.World;
                    break;
                case PlayerAttackManager attack:
                    attack.World = World.World;
                    break;
                case UseManager use:
                    use.World = World.World;
                    break;
            }
        }
        World.World.Simulation.Setup(World.World, 0);
        // The order of SlotTypes fixes the equipment slots, so the first item of Enter's inventory
        // is the one in the sword slot.
        World.Define("""
            {"class": "character", "Type": 100, "Name": "Hero", "SlotTypes": ["Sword", "Robe", "Ability", "Boots", "Accessory"],
             "Stats": {"MaxHealth": 100, "Dexterity": 100, "Speed": 50, "Vigor": 0, "Defense": 0, "Strength": 10},
             "Max": {"MaxHealth": 300, "Dexterity": 100, "Strength": 10, "Speed": 50}}
            """);
        // At speed 8 for 1000 ms with radius 0.5 this bow reaches 8.5 tiles, the figure that
        // distances in the attack tests are built on.
        World.Define("""
            {"class": "item", "Type": 110, "Name": "Bow", "SlotType": "Sword",
             "Attacks": [{"Type": "Projectile", "Speed": 8, "Lifetime": 1000, "MinDamage": 10, "MaxDamage": 10, "Radius": 0.5}],
             "BasicCycle": [{"Actions": [{"class": "Attack", "Index": 0}]}]}
            """);
        return this;
    }

    public ManualClock Clock => _headless.Clock;

    public RecordingLog Log { get; } = new();

    public ScriptedInput Input => _headless.Input;

    public Runtime Runtime => _headless.Runtime;

    /// <summary>
    /// Null until Build has run; Recorder, Simulation, Pushed and Enter all go through it and fail
    /// before that.
    /// </summary>
    public WorldFixture World { get; private set; } = null!;

    public Recorder Recorder => World.Recorder;

    /// <summary>
    /// Build does not connect these to any manager; a test that needs tile queries assigns them
    /// itself.
    /// </summary>
    public Tiles Tiles { get; } = new(40, 40);

    public Quarn.Model.Simulation.Simulation Simulation => World.World.Simulation;

    /// <summary>The records pushed so far of one type, oldest first.</summary>
    public List<T> Pushed<T>()
        where T : unmanaged => [.. Recorder.Pushed.OfType<T>()];

    /// <summary>The hero enters at the point under the player's control, with a random seed and the weapon equipped.</summary>
    public Entity Enter(float x, float y, ushort weapon = Bow)
    {
        // All of the hero's records arrive in one batch within one step, so no step sees a
        // controlled hero that still lacks its position or weapon.
        World.Step(() => World.Batch((HeroId, () =>
        {
            World.Deliver(new ObjectTypeData(Hero));
            World.Deliver(new PositionData(new Vec2(x, y), stopped: true));
            World.Deliver(new HealthData(100));
            // A fixed seed, so that whatever the simulation draws from it repeats from run to run.
            World.Deliver(new RandomSeedData(11));
            // Five entries for the five slot types, with only the sword slot filled.
            var equips = new Inventory(new ItemValue(weapon, 1), ItemValue.Empty, ItemValue.Empty, ItemValue.Empty, ItemValue.Empty);
            World.Deliver(new Inventory0Data(equips));
            World.Deliver(new ControlData(HeroId));
        })));
        World.Step();
        // Checked here so that a hero who did not come under control fails in the setup and not in
        // a test's own asserts.
        Assert.Equal(HeroId, Simulation.ControlledId);
        var entity = World.World.GetControlledEntity();
        Assert.NotNull(entity);
        return entity;
    }

    /// <summary>One engine frame of an eighth of a second.</summary>
    public void Frame(double seconds = 0.125) => _headless.Frame(seconds);

    public void Dispose()
    {
        // Taken out of the context before the runtime is disposed, so that nothing reaches a dead
        // runtime through it. World is null when a test never called Build.
        OwnContext.Get().Runtime = null;
        World?.Dispose();
        _headless.Dispose();
        Options.Reset();
        // A file still held open must not fail a test that has passed, so an IOException leaves
        // the folder behind; other exceptions still come through.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A device whose every value a test sets.</summary>
public sealed class ScriptedControl : IControlInput
{
    public bool Active { get; set; }

    /// <summary>
    /// Shown by default, so a test only has to set this to hide a device.
    /// </summary>
    public bool ActiveInHeirarchy { get; set; } = true;

    public bool Aiming { get; set; }

    public float Angle { get; set; }

    public float Magnitude { get; set; }

    public static ScriptedControl Moving(float angle, float magnitude = 1) => new() { Active = true, Angle = angle, Magnitude = magnitude };
}

/// <summary>A grid of walkable tiles, walls where a test puts them, and the hittables a test lists.</summary>
public sealed class Tiles(int width, int height) : IWorldQueries
{
    /// <summary>
    /// Walking and attacks have separate grids, which allows a wall that stops the hero but lets
    /// shots through.
    /// </summary>
    private readonly bool[,] _walls = new bool[width, height];
    private readonly bool[,] _blocksAttacks = new bool[width, height];

    public List<WorldObject> Hittables { get; } = [];

    /// <summary>
    /// Counts the calls of the CanWalk that takes two tiles, so a test can tell whether a line was
    /// examined at all.
    /// </summary>
    public int LineTests { get; private set; }

    public Tiles Wall(int x, int y, bool blocksAttacks = true)
    {
        _walls[x, y] = true;
        _blocksAttacks[x, y] = blocksAttacks;
        return this;
    }

    public Tiles Walls(int x0, int y0, int x1, int y1)
    {
        // Both corners are included, and a second corner below the first adds nothing. Every tile
        // also blocks attacks, by Wall's default.
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                Wall(x, y);
            }
        }
        return this;
    }

    /// <summary>
    /// The bounds come first because the array access would throw outside the grid; outside counts
    /// as not walkable.
    /// </summary>
    public bool CanWalk(int x, int y) => x >= 0 && y >= 0 && x < width && y < height && !_walls[x, y];

    public bool CanWalk(Int2 from, Int2 to)
    {
        LineTests++;
        // The first tile that cannot be walked settles the answer. A line leaving the grid fails
        // too, as CanWalk refuses tiles outside.
        foreach (var (x, y) in Bresenham.Line(from.X, from.Y, to.X, to.Y))
        {
            if (!CanWalk(x, y))
            {
                return false;
            }
        }
        return true;
    }

    public bool CanWalk(Vec2 point) => CanWalk(point.Int2.X, point.Int2.Y);

    public bool BlockAttack(Int2 from, Int2 to)
    {
        foreach (var (x, y) in Bresenham.Line(from.X, from.Y, to.X, to.Y))
        {
            // Leaving the grid blocks an attack, and testing that first keeps the array index in
            // range.
            if (x < 0 || y < 0 || x >= width || y >= height || _blocksAttacks[x, y])
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The mask is ignored: a test lists exactly the objects it wants considered.
    /// </summary>
    public IReadOnlyList<WorldObject> GetHittables(EntityMasks mask) => Hittables;
}
