/*
 * Connects the runtime to its input, audio, graphics and user-interface services. The constructor
 * calls InitServices last because it reads Logging and Platform, and a backend left null in the
 * options gets a headless default. RunFrame then calls the per-frame methods, each at its own
 * point in the frame.
 */
using Microsoft.Extensions.Logging;
using Quarn.Engine.Audio;
using Quarn.Engine.Headless;
using Quarn.Engine.Input;
using Quarn.Engine.Rendering;

namespace Quarn.Engine;

public sealed partial class Runtime
{
    /// <summary>This frame's keyboard, mouse, touch and gamepad state.</summary>
    public InputState Input { get; private set; } = null!;

    public AudioSystem Audio { get; private set; } = null!;

    public Graphics Graphics { get; private set; } = null!;

    /// <summary>Canvases, pointer and keyboard routing, the current selection.</summary>
    public UI.UiSystem Ui { get; private set; } = null!;

    /// <summary>False skips drawing (a runtime used for logic alone).</summary>
    public bool RenderEnabled { get; set; } = true;

    private void InitServices(RuntimeOptions options)
    {
        Input = new InputState(options.Input ?? new NoInput());
        Audio = new AudioSystem(options.Audio ?? new NullAudioBackend(), Logging.CreateLogger<AudioSystem>());
        Graphics = new Graphics(options.Graphics ?? new RecordingBackend(), Platform, Logging.CreateLogger<Graphics>());
        // Built last: it receives the runtime itself, whose other services are set by then.
        Ui = new UI.UiSystem(this);
    }

    private void PollInput()
    {
        Input.Poll();
        // Follows the poll, so the cursor gets this frame's mouse position and not the previous
        // one.
        Graphics.Cursor.Position = Input.MousePosition;
    }

    private void ProcessUi() => Ui.Process();

    private void UpdateAudio() => Audio.Update(Time.UnscaledDelta);

    private void Render()
    {
        if (RenderEnabled)
        {
            Graphics.Render();
        }
    }

    /// <summary>
    /// Dispose calls this before it closes an owned log, so the services can still log here.
    /// </summary>
    private void DisposeServices()
    {
        Audio.Dispose();
        Graphics.Dispose();
    }
}

public sealed partial class RuntimeOptions
{
    public IInputSource? Input { get; init; }

    public IAudioBackend? Audio { get; init; }

    public IRenderBackend? Graphics { get; init; }
}
