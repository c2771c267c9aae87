using Quarn.Client.Core.Libraries;
using Quarn.Bench.App;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ixen.Game.Shared;
using Quarn.Client.Core.Tweens;
using Quarn.Client.Ui.Hud;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Client.Ui.Hud.Bosses;
using Quarn.Client.Ui.Hud.Minimap;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Model.Data;

namespace Quarn.Bench.Client;

/// <summary>
/// A HUD frame with the map open over 40 moving markers and far travel locations (with the pointer over the map,
/// so the nearest-marker search runs), three of four bosses updated in their panels, and the blessing strand handed
/// its unchanged record, on a canvas added to a frame of the headless game scene; against the same game frame with
/// the same canvas left empty, so the ratio is what the panels add to a real frame. Steady state should allocate
/// nothing.
/// </summary>
[MemoryDiagnoser]
public class HudPanelsFrameBench
{
    /// <summary>
    /// The process id keeps two benchmark processes running at once from sharing a folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-bench-hud-" + Environment.ProcessId);
    private Runtime _empty = null!;
    private ManualClock _emptyClock = null!;
    private Runtime _busy = null!;
    private ManualClock _busyClock = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchGameScene.UseContext(_root);
        (_empty, _emptyClock) = BenchGameScene.Make(new ScriptedInput());
        // The baseline gets a canvas too, so the cost of having one falls on both sides of the
        // ratio.
        BenchRuntime.Canvas(_empty, "hud");

        (_busy, _busyClock) = BenchGameScene.Make(new ScriptedInput().MoveMouse(640, 360));
        Animate.Attach(_busy);
        var canvas = BenchRuntime.Canvas(_busy, "hud");
        var sheet = _busy.Graphics.CreateTexture(16, 16, TextureFormat.Rgba32);
        var sprite = new Sprite(sheet, new RectF(0, 0, 8, 8), new Vector2(0.5f, 0.5f));

        var world = new MarkerWorld(sprite);
        var texture = _busy.Scene.CreateObject("map texture").Add<MinimapTexture>();
        texture.NewWorld(new MapInfoData("hub", "hub", new Int2(200, 200), default));
        var menus = MinimapMenusBuilder.Build(canvas, new MinimapSeams(texture, world, new NoTooltips()));
        menus.Map.NewWorld();
        menus.MapMenu.Show();

        var bosses = BossPanelsBuilder.Build(canvas, world, new NoSounds());
        var strand = BlessingStrandBuilder.Build(canvas, new Strands(sprite), position: new Vector2(8, 8));
        // The Feed is added last because it needs the built panels; its properties are filled by
        // the initializer before Add, so OnUpdate cannot meet the null placeholders.
        canvas.Object.Add(new Feed { World = world, Bosses = bosses.Bosses, Strand = strand, Map = menus.Map });
        // Warm-up goes through the two measured methods, so first-use work and the growth of lists
        // and pools happen here and not in the figures. Both runtimes get the same 60 frames.
        for (int i = 0; i < 60; i++)
        {
            PanelsFrame();
            GameFrame();
        }
        // The frame measured must be the one described: every marker shown and three boss panels in use.
        if (menus.Map.Markers.Count != 40 + 3 || bosses.Bosses.PanelsInUse != 3 || strand.BlessingsInUse != 3)
        {
            // Throwing here stops the run: a panel that silently stayed empty would otherwise give
            // a good-looking ratio for work that was not done. The 43 markers are the 40 entities
            // plus the three travel locations.
            throw new InvalidOperationException(
                $"the HUD frame is not set up: {menus.Map.Markers.Count} markers, {bosses.Bosses.PanelsInUse} boss panels, {strand.BlessingsInUse} icons");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _busy.Dispose();
        _empty.Dispose();
    }

    [Benchmark(Baseline = true)]
    public long GameFrame() => BenchGameScene.Frame(_empty, _emptyClock);

    [Benchmark]
    public long PanelsFrame() => BenchGameScene.Frame(_busy, _busyClock);

    /// <summary>What the UI manager does each frame: the bosses and the strand's record; the entities move.</summary>
    private sealed class Feed : Behavior
    {
        /// <summary>
        /// One record kept for the whole run, so handing it over allocates nothing and its content
        /// never differs from the frame before.
        /// </summary>
        private readonly BlessingsData _blessings = new(5, [40960, 40961, 40962, 0, 40963], [1, 2, 1, 0, 3]);

        public MarkerWorld World { get; set; } = null!;

        public BossUI Bosses { get; set; } = null!;

        public BlessingStrand Strand { get; set; } = null!;

        public MapMinimap Map { get; set; } = null!;

        protected override void OnUpdate()
        {
            // The world moves first, so the bosses and the map focus passed on below carry this
            // frame's health and positions.
            World.Step(Runtime.Time.FrameCount);
            Bosses.SetBosses(World.Bosses);
            Strand.SetBlessings(_blessings, popOnChange: true);
            Map.SetFocus(World.Controlled.Position);
        }
    }

    /// <summary>
    /// One class plays both marker and boss, so the map and the boss panels read the same objects.
    /// Only position and health change after construction; the rest is fixed.
    /// </summary>
    private sealed class Entity : IMarkerEntity, IBossEntity
    {
        public uint Id { get; init; }

        public Vector2 Position { get; set; }

        public bool IsDead => false;

        public bool OnScreen => true;

        public object? Definition { get; init; }

        public bool IsBoss { get; init; }

        public Sprite? LargePortrait => null;

        public MarkerEntityKind Kind { get; init; }

        public bool IsInactive => false;

        public Sprite? PortraitSprite { get; init; }

        public Sprite? CurrentSprite { get; init; }

        public string Name { get; init; } = "";

        public int Health { get; set; }

        public int MaxHealth => 1000;

        public int Armor => 40;

        public int MaxArmor => 100;

        public bool IsEnemy => true;

        public bool CannotBeHurt => false;
    }

    private sealed class MarkerWorld : IMarkerWorld, IBossWorld
    {
        private readonly Entity[] _entities;
        /// <summary>
        /// Tiles near the edges of the 200 by 200 map, far from the entities, which stand around
        /// (100, 100).
        /// </summary>
        private readonly (ushort Type, Int2 Tile)[] _locations = [(900, new Int2(10, 10)), (901, new Int2(190, 20)), (902, new Int2(100, 190))];
        private readonly Sprite _sprite;

        public MarkerWorld(Sprite sprite)
        {
            _sprite = sprite;
            _entities = new Entity[40];
            for (int i = 0; i < _entities.Length; i++)
            {
                // Indices 30 to 33 are the four bosses; the other 36 entities are characters.
                bool boss = i is >= 30 and < 34;
                _entities[i] = new Entity
                {
                    Id = (uint)(i + 1),
                    Kind = boss ? MarkerEntityKind.Enemy : MarkerEntityKind.Character,
                    IsBoss = boss,
                    CurrentSprite = sprite,
                    PortraitSprite = i % 2 == 0 ? sprite : null,
                    Definition = boss ? sprite : null,
                    Name = "boss " + i,
                    Position = new Vector2(100 + (i % 8), 100 + (i / 8)),
                };
            }
            // A range on an array makes a new array, so it is taken once here and not per frame.
            // It holds the same Entity objects, so changes made by Step show through it.
            Bosses = _entities[30..34];
        }

        public Entity[] Bosses { get; }

        public Entity Controlled => _entities[0];

        /// <summary>
        /// The two interfaces each ask for a nullable IHudEntity, while Feed needs the concrete
        /// type for its Position; hence the explicit versions beside the public property. All three
        /// give entity 0.
        /// </summary>
        IHudEntity? IMarkerWorld.Controlled => _entities[0];

        IHudEntity? IHudWorld.Controlled => _entities[0];

        /// <summary>
        /// Derives everything from the frame number, so a run repeats exactly. X slides 0.99 to the
        /// right over 100 frames and then snaps back, while Y stays. Entity 13 at frame 250 stands
        /// at x = 100 + 5 + 0.5 = 105.5 with health 250. Health runs from 0 to 999, so it changes
        /// every frame and stays below MaxHealth.
        /// </summary>
        public void Step(long frame)
        {
            for (int i = 0; i < _entities.Length; i++)
            {
                var e = _entities[i];
                e.Position = new Vector2(100 + (i % 8) + (0.01f * (frame % 100)), e.Position.Y);
                e.Health = (int)(frame % 1000);
            }
        }

        /// <summary>
        /// Appends without clearing, so the caller must pass an emptied list or get duplicates.
        /// Filling the caller's list lets its storage be reused from frame to frame.
        /// </summary>
        public void GetEntities(List<IMarkerEntity> into)
        {
            for (int i = 0; i < _entities.Length; i++)
            {
                into.Add(_entities[i]);
            }
        }

        public void GetDiscoveredTravelLocations(List<(ushort Type, Int2 Tile)> into)
        {
            for (int i = 0; i < _locations.Length; i++)
            {
                into.Add(_locations[i]);
            }
        }

        public Sprite? GetDisplaySprite(ushort type) => _sprite;

        public void Push(in TravelData travel)
        {
        }

        public bool CanInteract(uint entityId) => true;

        public IHudEntity? GetEntity(uint id) => null;

        public int GetRewardShare(uint entityId) => 25;
    }

    private sealed class Strands(Sprite sprite) : IBlessingSprites
    {
        /// <summary>
        /// One theme answers for every blessing type, so a look-up costs next to nothing and the
        /// strand's own work is what gets timed.
        /// </summary>
        private readonly BlessingTheme _theme = new(40960, sprite, sprite, sprite, sprite, sprite, sprite);

        public BlessingTheme GetTheme(ushort type) => _theme;

        public Sprite? GetIconSprite(ushort type, int count, int index) => sprite;
    }

    private sealed class NoTooltips : ICharacterTooltips
    {
        public void Show(IMarkerEntity character, Vector2 screenPosition)
        {
        }

        public void Clear()
        {
        }
    }

    private sealed class NoSounds : IHudSounds
    {
        public void Play(string name)
        {
        }
    }
}
