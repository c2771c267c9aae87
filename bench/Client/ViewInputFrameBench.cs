using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarn.Bench.App;
using Quarn.Client.Core;
using Quarn.Client.Core.Cameras;
using Quarn.Client.Core.Input;
using Quarn.Client.Core.Lighting;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;

namespace Quarn.Bench.Client;

/// <summary>
/// One frame of the view's per-frame work: the keyboard, gamepad and mouse inputs, the world camera's scale and
/// projection, the light camera's checks, a flickering light and a darkness texture with a changed cell uploaded in
/// place, added to a frame of the headless game scene; against the same game frame without them, so the ratio is
/// what the view's work adds to a real frame. Neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class ViewInputFrameBench
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-bench-view-" + Environment.ProcessId);
    private Runtime _empty = null!;
    private Runtime _view = null!;
    private ManualClock _emptyClock = null!;
    private ManualClock _viewClock = null!;
    private DarknessTexture _darkness = null!;
    private int _cell;

    private sealed class World : IInputWorld
    {
        public bool IsMenu => false;

        public WorldCamera? WorldCamera { get; set; }

        public bool TryGetControlledEntity(out Vector2 modelPosition, out Vector2 drawnPosition)
        {
            modelPosition = drawnPosition = new Vector2(1, 2);
            return true;
        }
    }

    private sealed class DarknessFrame : Behavior
    {
        public DarknessTexture? Darkness { get; set; }

        public int Cell { get; set; }

        protected override void OnUpdate()
        {
            Darkness!.SetDarkness(Cell++ & 63, 3, 100);
            Darkness.SetRect(new RectF(-32, -32, 64, 64));
            Darkness.Update();
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        BenchGameScene.UseContext(_root);
        (_empty, _emptyClock) = BenchGameScene.Make(Input());
        (_view, _viewClock) = BenchGameScene.Make(Input());
        var scene = _view.Scene;
        var camObj = scene.CreateObject("world camera");
        camObj.Add<Camera>();
        var camera = camObj.Add<WorldCamera>();
        camera.SnapPosition = true;
        var world = new World { WorldCamera = camera };
        scene.CreateObject("move").Add<PcMoveInput>().World = world;
        scene.CreateObject("attack").Add<PcAttackInput>().World = world;
        scene.CreateObject("pad").Add<ControllerInput>();
        scene.CreateObject("right pad").Add<ControllerInput>().Right = true;
        var lightObj = scene.CreateObject("light camera");
        lightObj.Add<Camera>();
        lightObj.Add<LightCamera>();
        var torch = scene.CreateObject("torch");
        torch.Add<SpriteRenderer>();
        torch.Add<LightFlicker>();
        _darkness = new DarknessTexture();
        _darkness.Reset(64, 64);
        scene.CreateObject("map").Add<DarknessFrame>().Darkness = _darkness;
        for (int i = 0; i < 8; i++)
        {
            GameFrame();
            ViewFrame();
        }
    }

    private static ScriptedInput Input()
    {
        var input = new ScriptedInput();
        input.Hold(KeyCode.D).Hold(KeyCode.W).MoveMouse(700, 300);
        input.Gamepad = new GamepadSnapshot { Connected = true, LeftStick = new Vector2(0.5f, -0.5f), RightTrigger = 0.5f };
        return input;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ClientContext.Current.Runtime = null;
        _empty.Dispose();
        _view.Dispose();
    }

    [Benchmark(Baseline = true)]
    public long GameFrame() => BenchGameScene.Frame(_empty, _emptyClock);

    [Benchmark]
    public long ViewFrame()
    {
        _cell++;
        return BenchGameScene.Frame(_view, _viewClock) + _cell;
    }
}
