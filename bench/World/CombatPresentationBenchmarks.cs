/*
 * Setup creates one world on a headless runtime, fills it with 200 entities through a message
 * batch, and spawns the projectiles and bombs from prepared attacks. The three benchmarks share
 * that state and nest: the bare one runs Step and Frame, the fight puts attack churn and overlay
 * updates between the two, and the last adds an interface refresh afterwards. The arrays of
 * attacks and representations run in parallel, index for index, and two cursors walk them so that
 * each fight replaces the next tenth. Since state carries over between calls, Setup warms up all
 * three paths together.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Bench.Client;
using Quarn.Client.Core;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Game;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Indicators;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Overlays;
using Quarn.Client.WorldView.Representations;
using Quarn.Client.WorldView.Seams;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Model.Classes;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Simulation.Components;
using ClientWorld = Quarn.Client.WorldView.World;

namespace Quarn.Bench.World;

/// <summary>
/// A fight's presentation in steady state: 500 enemy projectiles and 100 bombs with their warning indicators, a
/// tenth of them expiring and spawning again every step (each bomb bursting its effect), and the overlays of 200
/// entities following their state, against the bare world step and frame of the same 200 entities in the same
/// run. Neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class CombatPresentationBenchmarks
{
    private const int Entities = 200;
    private const int Projectiles = 500;
    private const int Bombs = 100;
    /// <summary>
    /// A tenth of the projectiles, so a full turn of the array takes ten fights, or half a second
    /// of clock time at 0.05 s a frame. Projectiles should stay a multiple of it to keep the
    /// batches even.
    /// </summary>
    private const int ChurnProjectiles = 50;
    private const int ChurnBombs = 10;
    /// <summary>
    /// Must equal the Type in the owner's JSON in Setup; the batch announces its entities with this
    /// number.
    /// </summary>
    private const ushort Type = 200;

    private readonly Attack[] _projectileAttacks = new Attack[Projectiles];
    private readonly Attack[] _bombAttacks = new Attack[Bombs];
    /// <summary>
    /// Same index as _projectileAttacks. An entry is null when the factory gave no object, and the
    /// churn then only tries to spawn again.
    /// </summary>
    private readonly AttackRepresentation?[] _projectiles = new AttackRepresentation?[Projectiles];
    private readonly AttackRepresentation?[] _bombs = new AttackRepresentation?[Bombs];
    private readonly EntityGui[] _guis = new EntityGui[Entities];
    private Runtime _runtime = null!;
    private ManualClock _clock = null!;
    private ClientWorld _world = null!;
    private QuarnClientMessageHandler _handler = null!;
    /// <summary>
    /// Index of the next projectile to replace; it is kept between calls, so successive fights move
    /// on through the array.
    /// </summary>
    private int _nextProjectile;
    private int _nextBomb;
    private readonly PositionBatch _batch = new(Entities, Type);
    private UIManager _ui = null!;
    private Background _background = null!;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        // The manual clock moves only when Frame advances it, and the fixed seed gives the same
        // random sequence in every run.
        _runtime = new Runtime(new RuntimeOptions { Clock = _clock, Log = NullLoggerFactory.Instance, Random = new SeededRandom(3) });
        // Frames run without rendering, so the times cover the update work and not the drawing.
        _runtime.RenderEnabled = false;
        BenchRuntime.UseContext();
        ClientContext.Current.Runtime = _runtime;
        _runtime.RunFrame();
        var definitions = new ObjectDefinitionLibrary();
        var owner = ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(
            """{"class": "enemy", "Type": 200, "Name": "Goblin"}""").RootElement.Clone()))!;
        // Added before the world receives any entity, so the announced type 200 already has a
        // definition.
        definitions.Add(owner);
        _world = new ClientWorld(new WorldServices
        {
            Clock = new EngineWorldClock(_runtime),
            Pools = new BenchEntityPools(_runtime.Scene),
            Definitions = definitions,
            DamageTotal = false,
            Log = NullLogger.Instance,
        });
        _handler = new QuarnClientMessageHandler(_world);
        // One object stands in for every display, slot and stat, so the refresh makes its calls
        // while the receiving side costs next to nothing.
        var sink = new UiSink();
        _ui = new UIManager(_world) { Blessings = sink, Bosses = sink, Experience = sink, SlotController = sink };
        for (int i = 0; i < UIManager.SlotCount; i++)
        {
            _ui.Slots.Add(sink);
        }
        foreach (var stat in UIManager.StatOrder)
        {
            _ui.Stats[stat] = sink;
        }
        _background = _runtime.Scene.CreateObject("background").Add<Background>();
        _background.Renderer.Texture = _runtime.Graphics.CreateTexture(16, 16, Quarn.Engine.Rendering.TextureFormat.Rgba32, new byte[16 * 16 * 4], "background");

        // Registered before the first Spawn, which asks the factory for objects by type. The
        // indicators, shadow, name, health bar and status row are listed beside the two attack
        // kinds because the presentation is made up of them as well.
        foreach (var template in new[]
        {
            ObjectTemplate.Of<Projectile>("projectile"), ObjectTemplate.Of<Bomb>("bomb"), ObjectTemplate.Of<LineIndicator>("line"),
            ObjectTemplate.Of<CircleIndicator>("circle"), ObjectTemplate.Of<Quarn.Client.WorldView.Representations.ShadowSprite>("shadow"), ObjectTemplate.Of<Name>("name"),
            ObjectTemplate.Of<HealthBar>("health bar"), ObjectTemplate.Of<StatusEffectsGui>("status row"),
        })
        {
            ObjectFactory.AddPrefab(template);
        }
        // Needs its own factory function because the particle system has to be configured. The
        // effect does not loop and lasts 0.2 s, which is four frames of this benchmark's clock.
        ObjectFactory.AddPrefab(new ObjectTemplate("bomb effect", typeof(BombEffect), () =>
        {
            var obj = _runtime.Scene.CreateObject("bomb effect");
            var ps = obj.Add<Quarn.Engine.Particles.ParticleSystem>();
            ps.Looping = false;
            ps.Duration = 0.2f;
            ps.StartLifetime = 0.2f;
            ps.RateOverTime = 0;
            obj.Add<BombEffect>();
            return obj;
        }));
        Quarn.Client.Core.PlayerOptions.Options.GetOption(Quarn.Client.Core.PlayerOptions.OptionType.ChatFilter).Set(false);

        var shot = new AttackDescriptor { Type = AttackType.Projectile, Speed = 8, Lifetime = 3000, Radius = 0.3f, Textures = ["shot"] };
        var bomb = new AttackDescriptor { Type = AttackType.Bomb, Radius = 1.5f, Lifetime = 200, Textures = ["bomb"], Effect = "" };
        // Lays the projectiles out on a grid 40 wide, each aimed 5 units to the right: number 45
        // starts at (5, 1) and aims at (10, 1). The division is an integer one, which gives the
        // row.
        for (int i = 0; i < Projectiles; i++)
        {
            _projectileAttacks[i] = new Attack(EntityMasks.Controlled, new LiveAttack((uint)i, 1, new Vec2(i % 40, i / 40), new Vec2((i % 40) + 5, i / 40), default, 10, shot, owner, 0, 600, 0, true, default), null, default);
        }
        // The same on a grid 10 wide with targets 3 units away: bomb 23 starts at (3, 2) and aims
        // at (6, 2).
        for (int i = 0; i < Bombs; i++)
        {
            _bombAttacks[i] = new Attack(EntityMasks.Controlled, new LiveAttack((uint)i, 1, new Vec2(i % 10, i / 10), new Vec2((i % 10) + 3, i / 10), default, 10, bomb, owner, 0, 800, 0, true, default), null, default);
        }

        // The first pass makes the entities; the warm-up fills every pool and cache; the measured passes find all in place.
        _batch.Send(_handler, create: true);
        // Entity ids start at 1 and the array at 0, hence the shift. The lookup relies on the
        // batch just sent having created every id.
        for (uint id = 1; id <= Entities; id++)
        {
            var entity = _world.GetEntity(id)!;
            _guis[id - 1] = new EntityGui(entity);
            _guis[id - 1].SetLevel(3);
        }
        for (int i = 0; i < Projectiles; i++)
        {
            _projectiles[i] = Spawn<Projectile>(_projectileAttacks[i]);
        }
        for (int i = 0; i < Bombs; i++)
        {
            _bombs[i] = Spawn<Bomb>(_bombAttacks[i]);
        }
        // All three paths run, because each benchmark starts from pools and caches the others may
        // also have used. The 400 fights turn both arrays over 40 times.
        for (int i = 0; i < 200; i++)
        {
            BareStepAndFrame();
            FightStepAndFrame();
            FightWithInterfaceRefresh();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The runtime is disposed first and only then removed from the shared context.
        _runtime.Dispose();
        ClientContext.Current.Runtime = null;
    }

    /// <summary>The world's step with 200 entities taking positions, and the frame after it.</summary>
    [Benchmark(Baseline = true)]
    public void BareStepAndFrame()
    {
        Step();
        Frame();
    }

    /// <summary>The same, with the fight's representations churning and the overlays following every entity.</summary>
    [Benchmark]
    public void FightStepAndFrame()
    {
        Fight();
    }

    /// <summary>The fight, then the interface's refresh of every slot, stat and panel and the background's view.</summary>
    [Benchmark]
    public void FightWithInterfaceRefresh()
    {
        Fight();
        _ui.FrameRefresh();
        // The view follows the network time, so the background gets a changed position instead of
        // the same one again.
        _background.SetViewport(new System.Numerics.Vector2(_world.NetworkTime * 0.001f, 3), 8, 1920, 1080, _world.NetworkTime * 0.001f);
    }

    /// <summary>
    /// The order matters: the step brings the network time that Restart stamps on new attacks, and
    /// the frame comes last so that it processes the fresh spawns and overlay changes.
    /// </summary>
    private void Fight()
    {
        Step();
        for (int k = 0; k < ChurnProjectiles; k++)
        {
            // The cursor wraps at the end: a fight starting at 450 replaces 450 to 499 and leaves
            // the cursor at 0.
            int i = _nextProjectile;
            _nextProjectile = (i + 1) % Projectiles;
            // Expiring before spawning lets the new projectile take the place of the old one, so
            // the number alive stays level instead of growing.
            _projectiles[i]?.Expire();
            _projectiles[i] = Spawn<Projectile>(Restart(ref _projectileAttacks[i]));
        }
        for (int k = 0; k < ChurnBombs; k++)
        {
            int i = _nextBomb;
            _nextBomb = (i + 1) % Bombs;
            // Works as for the projectiles, with 10 of 100 replaced per fight; both kinds
            // therefore come round after the same ten fights.
            _bombs[i]?.Expire();
            _bombs[i] = Spawn<Bomb>(Restart(ref _bombAttacks[i]));
        }
        var simulation = _world.Simulation;
        for (int i = 0; i < Entities; i++)
        {
            // Taken by reference, so the health written next lands in the simulation's own state
            // and not in a copy.
            ref var state = ref simulation.GetEntityById((uint)(i + 1));
            // Depends only on the index, giving 50 to 99: entity index 73 gets 73, and the same
            // again on every fight.
            state.ServerHealth = 50 + (i % 50);
            _guis[i].Update(ref state);
        }
        Frame();
    }

    // A new copy of the attack starting now: its warning fills again from empty.
    private ref Attack Restart(ref Attack attack)
    {
        // Keeps hold of the old live attack while its values are read into the new one, in which
        // only the time differs.
        var live = attack.LiveAttack;
        attack.LiveAttack = new LiveAttack(live.Id, live.OwnerId, live.Coordinates, live.TargetCoordinates, live.EntityCoordinates, live.Damage,
            live.AttackDescriptor, live.AttackDescriptorOwner, _world.NetworkTime, live.Delay, live.Height, live.Received, live.Flags);
        // Released only after the replacement has been built from it. Skipping this would leave
        // one undisposed live attack per restart, 60 for each fight.
        live.Dispose();
        return ref attack;
    }

    /// <summary>
    /// Gets a representation from the factory and sets it up for the attack, or returns null if the
    /// factory has none. Callers store the result as it is, so the null is dealt with at the next
    /// churn.
    /// </summary>
    private T? Spawn<T>(in Attack attack)
        where T : AttackRepresentation
    {
        var representation = ObjectFactory.TryGet(out T? r) ? r : null;
        representation?.Setup(attack, _world, false, 1, true);
        return representation;
    }

    /// <summary>
    /// Runs one network step in the order the world is driven here: time first, then the update,
    /// the incoming positions, and the late update after them. The batch does not announce types
    /// again, since Setup's first pass has already created the entities.
    /// </summary>
    private void Step()
    {
        _world.NetworkTimeUpdate();
        _world.NetworkUpdate();
        _batch.Send(_handler, create: false);
        _world.NetworkLateUpdate();
    }

    private void Frame()
    {
        // Advanced before the frame runs, so each frame sees 0.05 s pass; without it time would
        // stand still and effects would not run out.
        _clock.Advance(0.05);
        _runtime.RunFrame();
        _world.FrameUpdate();
    }

    /// <summary>Displays that keep what they are given, as the HUD's would.</summary>
    private sealed class UiSink : ISlotDisplay, IStatDisplay, IBossDisplay, IBlessingDisplay, IExperienceDisplay, ISlotController
    {
        /// <summary>
        /// Each setter adds something from its arguments here, so the values passed are really
        /// read; the total itself has no meaning.
        /// </summary>
        public long Sum { get; private set; }

        public void SetOwner(uint entityId, int index) => Sum += entityId + index;

        public void SetClass(ushort classType, ushort threadType) => Sum += classType;

        public void SetItem(Quarn.Model.Structs.ItemValue item, bool playSfx) => Sum += item.Type;

        public void Reload()
        {
        }

        public void SetStat(int value, int increase, bool multiplied) => Sum += value + increase;

        public void SetBosses(IReadOnlyList<Entity> bosses) => Sum += bosses.Count;

        public void SetShown(bool shown) => Sum += shown ? 1 : 0;

        public void SetBlessings(in BlessingsData data, bool popOnChange) => Sum += data.SlotCount;

        public void SetExperience(int level, ulong experience, ulong honor, in BlessingsData blessings) => Sum += level;

        public void UpdateCooldown(int index, float progress, int charges, int maxCharges) => Sum += charges;

        public void Clear()
        {
        }

        public void SetEquippedArmor(int slot)
        {
        }

        public void SetEquippedWeapon(int slot)
        {
        }
    }
}
