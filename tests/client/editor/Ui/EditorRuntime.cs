using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Quarn.Testing;

namespace MapEditor.Ui;

/// <summary>
/// A headless engine for the editor's screens: the client context with this engine, the shipped English string
/// table, the frame's alert and loading templates, a fixed-metric font. File work runs on the pool and comes back
/// through the frames, as in the client.
/// </summary>
internal sealed class EditorRuntime : IDisposable
{
    private readonly HeadlessRuntime _headless;

    public EditorRuntime()
    {
        _headless = new HeadlessRuntime(HeadlessRuntimeOptions.Scripted with { Seed = 5, Width = 1280, Height = 720, FirstFrame = false });
        Context = OwnContext.Get();
        Context.Runtime = Runtime;
        Context.Log = Log;
        Context.Localization = new LocalizationService(Path.Combine(RepositoryFolder, "client", "Assets", "Strings"), "en", "en");
        Style = FrontEndStyle.Create(Runtime.Graphics, new FontFamily("fixed", Font.FixedMetric(Runtime.Graphics, 10)));
        FrameTemplates.Register(Runtime, Style);
        Canvas = UiBuilder.Canvas(Runtime.Scene, "editor canvas", FrontEndStyle.ReferenceResolution, Style);
        Runtime.RunFrame();
    }

    /// <summary>The checkout the tests run from, found by its solution file.</summary>
    public static string RepositoryFolder { get; } = FindRepository();

    public ClientContext Context { get; }

    public Runtime Runtime => _headless.Runtime;

    public RecordingLog Log => _headless.Log;

    public ScriptedInput Input => _headless.Input;

    public ManualClock Clock => _headless.Clock;

    public UiStyle Style { get; }

    public UiBuilder Canvas { get; }

    public SceneObject NewObject(string name) => Runtime.Scene.CreateObject(name);

    public void Frame() => _headless.Frame(0.125);

    /// <summary>Runs what a button would run, inside a frame, so its awaits come back in the frames.</summary>
    public void InFrame(Action action)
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

    /// <summary>Steps frames (with pool work given time between them) until the condition holds.</summary>
    public void FramesUntil(Func<bool> done, string what)
    {
        ArgumentNullException.ThrowIfNull(done);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            Frame();
            Thread.Sleep(2);
        }
    }

    /// <summary>Starts the task inside a frame and steps frames until it ends; its result.</summary>
    public T Pump<T>(Func<Task<T>> start)
    {
        ArgumentNullException.ThrowIfNull(start);
        Task<T>? task = null;
        InFrame(() => task = start());
        FramesUntil(() => task!.IsCompleted, "the task");
        return task!.GetAwaiter().GetResult();
    }

    /// <summary>The open alert, once one shows.</summary>
    public AlertFrame WaitAlert()
    {
        var frames = new List<AlertFrame>();
        AlertFrame? open = null;
        FramesUntil(() =>
        {
            frames.Clear();
            Runtime.Scene.FindAll(frames);
            open = frames.FirstOrDefault(f => f is { IsActiveAndEnabled: true, Answered: false });
            return open != null;
        }, "an alert");
        return open!;
    }

    /// <summary>Presses the open alert's button with this caption.</summary>
    public void Answer(string caption)
    {
        var frame = WaitAlert();
        var button = frame.Buttons.FirstOrDefault(b => b.Label?.Text == caption);
        Assert.True(button != null, "the alert has no button " + caption + ": " + string.Join(", ", frame.Buttons.Select(b => b.Label?.Text)));
        frame.Select(button);
        Frame();
    }

    public void Dispose()
    {
        Alert.Clear();
        Loading.Clear();
        _headless.Dispose();
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quarn.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("the tests do not run inside the repository");
    }
}

/// <summary>The file dialog of a test: answers with the next path given, and counts the questions.</summary>
internal sealed class AnsweringDialog(params string[] answers) : IFileDialog
{
    private readonly Queue<string> _answers = new(answers);

    public List<string> Asked { get; } = [];

    public Task<string> OpenFileAsync(string title, string startFolder, IReadOnlyList<FileFilter> filters) => Answer(title);

    public Task<string> SaveFileAsync(string title, string startFolder, string defaultName, IReadOnlyList<FileFilter> filters) => Answer(title);

    private Task<string> Answer(string title)
    {
        Asked.Add(title);
        return Task.FromResult(_answers.Count > 0 ? _answers.Dequeue() : "");
    }
}

/// <summary>
/// Tests that open the real window run one after another: the window library holds one window per process. They
/// still run beside the headless tests, which share nothing with them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class OneEditorWindow
{
    public const string Name = "one editor window";
}
