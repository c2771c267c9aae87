using Quarn.Engine;

namespace Quarn.Client.Ui.Frame;

/// <summary>Shows alerts from pooled frames; a template must be registered with <see cref="UseTemplate"/> first.</summary>
public static class Alert
{
    /// <summary>How many opened alerts <see cref="Opened"/> keeps, the oldest going first.</summary>
    public const int OpenedCapacity = 64;

    private static UiState State => UiState.Current;
    /// <summary>"Title: message" of the alerts opened in this process, oldest first, for reports of what the player was told.</summary>
    public static IReadOnlyCollection<string> Opened => State.OpenedAlerts;

    /// <summary>Registers how alert frames are made (for one engine; a new engine needs a new registration).</summary>
    public static void UseTemplate(Runtime runtime, Func<AlertFrame> template)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(template);
        var state = State;
        state.AlertRuntime = runtime;
        state.AlertPool = new FramePool<AlertFrame>(template);
    }

    /// <summary>Forgets the template (tests, and engines that go away).</summary>
    public static void Clear()
    {
        var state = State;
        state.AlertPool = null;
        state.AlertRuntime = null;
        state.OpenedAlerts.Clear();
        state.ShownAlerts.Clear();
        state.AlertKeyFrame = -1;
    }

    public static bool HasTemplate => State.AlertPool != null;

    /// <summary>An alert frame is on screen (also while it closes).</summary>
    public static bool Showing
    {
        get
        {
            var shown = State.ShownAlerts;
            for (int i = shown.Count - 1; i >= 0; i--)
            {
                if (shown[i] is not { IsDestroyed: false, IsActiveAndEnabled: true })
                {
                    // Lost with a scene change or a destroyed engine.
                    shown.RemoveAt(i);
                }
            }
            return shown.Count > 0;
        }
    }

    /// <summary>How many alert frames are on screen (more than one only when code opens one over another).</summary>
    public static int ShowingCount => Showing ? State.ShownAlerts.Count : 0;

    /// <summary>
    /// Whether the keyboard belongs to an alert now: one is on screen, or one took this frame's key as its answer.
    /// Menus under it leave Enter, Tab, Escape and their own keys alone.
    /// </summary>
    public static bool HoldsKeys
    {
        get
        {
            if (Showing)
            {
                return true;
            }
            var runtime = State.AlertRuntime;
            return runtime != null && State.AlertKeyFrame == runtime.Time.FrameCount;
        }
    }

    public static AlertFrame Show(string title, string message) => Show(title, message, GetDefaultButtons(), AlertInputDescriptor.Disabled);

    /// <summary>Opens an alert; title, message and captions are shown as plain text unless <paramref name="markup"/>.</summary>
    public static AlertFrame Show(string title, string message, AlertButtonDescriptor[] buttons, AlertInputDescriptor input, bool markup = false)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        var pool = State.AlertPool ?? throw new InvalidOperationException("no alert template is registered");
        // Every alert is answerable: an empty button list gets the default one.
        if (buttons.Length == 0)
        {
            buttons = GetDefaultButtons();
        }
        var frame = pool.Get();
        frame.Pool = pool;
        frame.Setup(title, message, buttons, input, markup);
        var opened = State.OpenedAlerts;
        if (opened.Count == OpenedCapacity)
        {
            opened.Dequeue();
        }
        opened.Enqueue(title + ": " + message);
        return frame;
    }

    /// <summary>One normal "okay" button (a new array on each call).</summary>
    public static AlertButtonDescriptor[] GetDefaultButtons() => [new(AlertButtonType.Normal, FrameText.Get(FrameText.Okay))];
}
