using System.Numerics;
using Quarn.Client.Core;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Text;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Support;

/// <summary>
/// A headless engine on a 1280 × 720 screen (twice the front end's reference size) with a manual clock, a
/// fixed-metric font and the frame's templates registered, for scene scripts stepped frame by frame.
/// </summary>
internal sealed class UiRuntime : IDisposable
{
    public UiRuntime()
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = Clock,
            Log = Log,
            Input = Input,
            Random = new SeededRandom(11),
            Platform = new HeadlessPlatform { ScreenWidth = 1280, ScreenHeight = 720 },
        });
        Runtime.RenderEnabled = false;
        Runtime.Time.MaxDeltaSeconds = 3600;
        ClientServices.Log = Log;
        Style = FrontEndStyle.Create(Runtime.Graphics, new FontFamily("fixed", Font.FixedMetric(Runtime.Graphics, 10)));
        FrameTemplates.Register(Runtime, Style);
        Canvas = UiBuilder.Canvas(Runtime.Scene, "menu canvas", FrontEndStyle.ReferenceResolution, Style);
        Runtime.RunFrame();
    }

    public ManualClock Clock { get; } = new();

    public MemoryLog Log { get; } = new();

    public ScriptedInput Input { get; } = new();

    public Runtime Runtime { get; }

    public UiStyle Style { get; }

    public UiBuilder Canvas { get; }

    public void Frame(double seconds = 0.125)
    {
        Clock.Advance(seconds);
        Runtime.RunFrame();
    }

    public void Frames(int n, double seconds = 0.125)
    {
        for (int i = 0; i < n; i++)
        {
            Frame(seconds);
        }
    }

    /// <summary>Presses a key for one frame and releases it in the next.</summary>
    public void Tap(KeyCode key)
    {
        Input.Hold(key);
        Frame();
        Input.Release(key);
        Frame();
    }

    public void Pad(GamepadButtons buttons = GamepadButtons.None, Vector2 stick = default) =>
        Input.Gamepad = new GamepadSnapshot { Connected = true, Buttons = buttons, LeftStick = stick };

    public void Dispose()
    {
        Alert.Clear();
        Loading.Clear();
        Core.Seams.FrontEnd.Current = null!;
        Menu.IsKeyCaptureActive = static () => false;
        ClientServices.Log = new MemoryLog();
        Runtime.Dispose();
    }
}

/// <summary>Tests that use the frame's static entry points run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameState
{
    public const string Name = "frame state";
}
