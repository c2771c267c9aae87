using Quarn.Bench.App;
using Quarn.Client.Core;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;

namespace Quarn.Bench.Client;

/// <summary>
/// A front-end frame with an open menu (fields, error label), an unanswered alert over a loading cover, and the
/// blink, drift, size-wave and sprite animations running, on a canvas added to a frame of the headless game scene
/// (the front end draws over the game scene's menu world); against the same game frame with the canvas left empty,
/// so the ratio is what the front end's open menus add to a real frame. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrontEndFrameBench
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-bench-front-" + Environment.ProcessId);
    private Runtime _empty = null!;
    private ManualClock _emptyClock = null!;
    private Runtime _busy = null!;
    private ManualClock _busyClock = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchGameScene.UseContext(_root);
        (_empty, _emptyClock) = BenchGameScene.Make();
        BenchRuntime.Canvas(_empty, "menu canvas");

        (_busy, _busyClock) = BenchGameScene.Make();
        var style = BenchRuntime.Style(_busy);
        FrameTemplates.Register(_busy, style);
        var texture = _busy.Graphics.CreateTexture(32, 8, TextureFormat.Rgba32);
        var sprites = Enumerable.Range(0, 4).Select(i => new Sprite(texture, new RectF(i * 8, 0, 8, 8))).ToArray();
        var canvas = UiBuilder.Canvas(_busy.Scene, "menu canvas", FrontEndStyle.ReferenceResolution, style);
        Menu? menu = null;
        var fields = new List<Selectable>();
        canvas.Child("menu", m => m.Center(300, 200).Panel()
            .Child("name", f => f.Center(120, 18).InputField("Name").Do(o => fields.Add(o.Get<InputField>()!)))
            .Child("go", b => b.Center(60, 18).Position(0, -30).Button("Go", static () => { }).Do(o => fields.Add(o.Get<Button>()!)))
            .Child("blink", b => b.Center(8, 8).Image(null).Do(o => o.Add<Blink>()))
            .Child("wave", b => b.Center(8, 8).Image(null).Do(o => o.Add<SizeWave>().Amplitude = 0.2f))
            .Child("drift", b => b.Stretch().Do(o => o.Add<Float>()))
            .Child("anim", b => b.Center(8, 8).Do(o => o.Add<SpriteAnimation>().Sprites = sprites))
            .Do(o => menu = o.Add<Menu>()));
        menu!.Fields = [.. fields];
        menu.EscapeToClose = true;
        menu.CloseOnClickOutside = true;
        Menu.SelectObject(fields[0].Object);
        Loading.Show(new TaskCompletionSource().Task).SetText("Loading the realm");
        Alert.Show("Leave?", "Your party will be told.", [new(AlertButtonType.Normal, "Stay"), new(AlertButtonType.Red, "Leave")], AlertInputDescriptor.Disabled);
        for (int i = 0; i < 30; i++)
        {
            BusyFrame();
            GameFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Alert.Clear();
        Loading.Clear();
        _busy.Dispose();
        _empty.Dispose();
    }

    [Benchmark(Baseline = true)]
    public long GameFrame() => BenchGameScene.Frame(_empty, _emptyClock);

    [Benchmark]
    public long BusyFrame() => BenchGameScene.Frame(_busy, _busyClock);
}
