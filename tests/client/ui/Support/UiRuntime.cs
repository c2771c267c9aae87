using System.Numerics;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Text;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Quarn.Testing;

namespace Quarn.Client.Ui.Tests.Support;

/// <summary>
/// A headless engine on a 1280 × 720 screen (twice the front end's reference size) with a manual clock, a
/// fixed-metric font and the frame's templates registered, for scene scripts stepped frame by frame.
/// </summary>
internal sealed class UiRuntime : IDisposable
{
    private readonly HeadlessRuntime _headless;

    public UiRuntime()
    {
        _headless = new HeadlessRuntime(HeadlessRuntimeOptions.Scripted with
        {
            Seed = 11,
            Width = 1280,
            Height = 720,
            FirstFrame = false,
        });
        Context = OwnContext.Get();
        Context.Log = Log;
        Style = FrontEndStyle.Create(Runtime.Graphics, new FontFamily("fixed", Font.FixedMetric(Runtime.Graphics, 10)));
        FrameTemplates.Register(Runtime, Style);
        Canvas = UiBuilder.Canvas(Runtime.Scene, "menu canvas", FrontEndStyle.ReferenceResolution, Style);
        Runtime.RunFrame();
    }

    /// <summary>The test's client context, current in the test's flow.</summary>
    public ClientContext Context { get; }

    public ManualClock Clock => _headless.Clock;

    public RecordingLog Log => _headless.Log;

    public ScriptedInput Input => _headless.Input;

    public Runtime Runtime => _headless.Runtime;

    public UiStyle Style { get; }

    public UiBuilder Canvas { get; }

    public void Frame(double seconds = 0.125) => _headless.Frame(seconds);

    /// <summary>
    /// Runs <paramref name="action"/> as a frame would, with the engine's main-thread context current, so the awaits
    /// of what it starts resume in the frames and not on pool threads beside them.
    /// </summary>
    public void AsInFrame(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.MainThread.Context);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public void Frames(int n, double seconds = 0.125) => _headless.Frames(n, seconds);

    /// <summary>Presses a key for one frame and releases it in the next.</summary>
    public void Tap(KeyCode key)
    {
        Input.Hold(key);
        Frame();
        Input.Release(key);
        Frame();
    }

    /// <summary>The alerts shown and not yet answered, oldest first.</summary>
    public List<AlertFrame> OpenAlerts() => [.. UiState.Current.ShownAlerts.Where(static f => f.IsActiveAndEnabled && !f.Answered)];

    /// <summary>Presses button <paramref name="index"/> of the newest alert waiting for an answer, then runs a frame.</summary>
    public void Answer(int index)
    {
        var open = OpenAlerts();
        Assert.NotEmpty(open);
        // As a click in a frame would: the awaits after the answer resume in the frames.
        AsInFrame(() => open[^1].Select(open[^1].Buttons[index]));
        Frame();
    }

    public void Pad(GamepadButtons buttons = GamepadButtons.None, Vector2 stick = default) =>
        Input.Gamepad = new GamepadSnapshot { Connected = true, Buttons = buttons, LeftStick = stick };

    public void Dispose()
    {
        Alert.Clear();
        Loading.Clear();
        _headless.Dispose();
    }
}

/// <summary>
/// Tests that open the real window run one after another: the window library holds one window per process. They
/// still run beside the headless tests, which share nothing with them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class OneWindow
{
    public const string Name = "one window";
}
