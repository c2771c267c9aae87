/*
 * Setup makes two headless game scenes with rendering on, builds the HUD into one and leaves the
 * other as the baseline. HudFrame feeds the HUD parts their input and then runs a frame of that
 * scene, so each frame processes input given just before it. The nested Bench types are fixed
 * in-memory answers to the interfaces the HUD reads from. Both scenes share one client context and
 * one temporary directory, which Cleanup releases after the last measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ixen.Game.Shared;
using Quarn.Bench.App;
using Quarn.Client.Core;
using Quarn.Client.Core.Settings;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Hud;
using Quarn.Client.Ui.Hud.Layout;
using Quarn.Client.Ui.Hud.Minimap;
using Quarn.Client.Ui.Hud.Navigation;
using Quarn.Engine;
using Quarn.Engine.Headless;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Text;
using Quarn.Engine.Timing;
using Quarn.Model.Data;
using Quarn.Model.Structs;

namespace Quarn.Bench.Ui;

/// <summary>
/// The HUD's steady frame: the experience fed again unchanged, a discovered tile painted and the map texture
/// uploaded, the character moving within its tile (compass, coordinates, minimap window and labels), and the
/// context pop-up open, the corner minimap marking the character and the target; built into a frame of the
/// headless game scene, beside the same game frame without them, so the ratio is what this HUD work adds to a real
/// frame. Both must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HudBenchmarks
{
    /// <summary>
    /// Passed as OperationsPerInvoke too, so the reported time and allocation are per frame and not
    /// per call of 600 frames. The loops and the attributes must keep using the same number.
    /// </summary>
    private const int Frames = 600;
    private Runtime _hud = null!;
    private Runtime _empty = null!;
    private ManualClock _hudClock = null!;
    private ManualClock _emptyClock = null!;
    private HudParts _parts = null!;
    private BenchEntity _player = null!;
    private string _root = null!;
    private int _frame;

    private sealed class BenchEntity : IHudEntity
    {
        public uint Id { get; init; }

        public Vector2 Position { get; set; }

        public bool IsDead => false;

        public bool OnScreen => false;

        public object? Definition { get; } = new();

        public bool IsBoss => false;

        public Sprite? LargePortrait => null;
    }

    private sealed class BenchWorld(BenchEntity player, BenchEntity target) : IHudWorld
    {
        public IHudEntity? Controlled => player;

        /// <summary>
        /// Only the target resolves; another id, the player's included, gives null. The compass is
        /// therefore pointed at id 9, the target's.
        /// </summary>
        public IHudEntity? GetEntity(uint id) => id == target.Id ? target : null;
    }

    private sealed class BenchColors : IMinimapColors
    {
        public bool TryGetColor(ushort type, int x, int y, out MinimapColor color)
        {
            // The low byte of the tile type becomes the red channel, so tiles of different types
            // paint different colours: type 250 gives (250, 120, 40).
            color = new MinimapColor(new Rgba((byte)type, 120, 40), 0, false);
            return true;
        }
    }

    private sealed class BenchLabels : IMapLabels
    {
        private readonly MapLabel[] _labels =
        [
            new(8521, "Harbour", 12, 34), new(1, "Well", 40, 20), new(1, "Gate", 60, 10), new(1, "Mill", 70, 40),
        ];

        public int Count => _labels.Length;

        public MapLabel this[int index] => _labels[index];
    }

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("quarn-hud-bench-").FullName;
        // The context is set up on the temporary directory before either scene is made.
        BenchGameScene.UseContext(_root);
        (_empty, _emptyClock) = BenchGameScene.Make(render: true);
        (_hud, _hudClock) = BenchGameScene.Make(render: true);
        var style = FrontEndStyle.Create(_hud.Graphics, new FontFamily("fixed", Font.FixedMetric(_hud.Graphics, 10)));
        _parts = HudLayout.Build(_hud.Scene, style);
        _player = new BenchEntity { Id = 1, Position = new Vector2(30.2f, 20.2f) };
        var world = new BenchWorld(_player, new BenchEntity { Id = 9, Position = new Vector2(60, 40) });
        _parts.Compass.World = world;
        _parts.Compass.EntityId = 9;
        _parts.Coordinates.World = world;
        _parts.Minimap.World = world;
        _parts.MapTexture.Colors = new BenchColors();
        _parts.MapTexture.NewWorld(new MapInfoData("bench", "bench", new Int2(100, 50), default), new Int2(100, 50));
        _parts.Minimap.NewWorld();
        _parts.MinimapLabels.Source = new BenchLabels();
        // The returned task is dropped and no option is ever picked here, which leaves the pop-up
        // open during the measured frames.
        _ = _parts.Context.GetOptionAsync(200, 200, "Member", ["Trade", "Teleport", "Kick"]);
        // Runs both scenes through the same code the benchmarks use, so first-time work is done
        // before measuring.
        for (int i = 0; i < 30; i++)
        {
            HudFrame();
            BenchGameScene.Frame(_empty, _emptyClock);
        }
    }

    private void HudFrame()
    {
        int f = _frame++;
        _parts.Experience.SetExperience(5, 300, 0, default);
        // Orbs are fed only while their level is not yet 5, whereas the experience part above gets
        // the same values each frame.
        if (_parts.Orbs.Level != 5)
        {
            _parts.Orbs.SetExperience(5, 300, 0);
        }
        // Walks the 100 by 50 map row by row: frame 250 paints column 50 of row 2 with type 250.
        // After 5,000 frames the walk starts over, and tile (0, 0) then gets type 136 where it had
        // 0, so repainting still changes the colour.
        _parts.MapTexture.SetTile(new CoordTile(new Int2(f % 100, (f / 100) % 50), new Tile((ushort)(f & 255), 0, 0, 0)));
        // Within one tile, so the coordinates read the same and only positions change.
        _player.Position = new Vector2(30.2f + (0.01f * (f & 31)), 20.2f);
        // Must follow the position change, so the minimap centres on this frame's place; x runs
        // from 30.2 to 30.51 and then jumps back.
        _parts.Minimap.SetFocus(_player.Position);
        BenchGameScene.Frame(_hud, _hudClock);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void GameFrames()
    {
        for (int i = 0; i < Frames; i++)
        {
            BenchGameScene.Frame(_empty, _emptyClock);
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void HudFrames()
    {
        for (int i = 0; i < Frames; i++)
        {
            HudFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Clears the shared context's reference before the runtimes go, so it does not keep
        // pointing at a disposed one.
        ClientContext.Current.Runtime = null;
        _hud.Dispose();
        _empty.Dispose();
        // Comes after both runtimes are disposed, since the scenes were set up on this directory.
        Directory.Delete(_root, recursive: true);
    }
}
