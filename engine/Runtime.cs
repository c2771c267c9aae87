using Microsoft.Extensions.Logging;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.Threading;
using Quarn.Engine.Timing;

namespace Quarn.Engine;

/// <summary>
/// The engine: it owns the scenes, the clock, the input, audio and graphics services, and runs frames.
/// One frame is: poll input, start new behaviors, user-interface events, fixed steps (50 ms each, accumulated), update, main-thread
/// continuations, late update, render, end of frame (deferred destroys, then a pending scene load).
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private readonly List<Behavior> _pass = [];
    private readonly List<Behavior> _pendingStart = [];
    private readonly List<Behavior> _startNow = [];
    private readonly List<SceneObject> _destroyObjects = [];
    private readonly List<Behavior> _destroyBehaviors = [];
    private long _sequence;
    private readonly bool _ownsLog;
    private bool _quitting;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        _ownsLog = options.Log == null;
        Logging = options.Log ?? new ConsoleFileLog();
        Log = Logging.CreateLogger<Runtime>();
        Clock = options.Clock ?? new StopwatchClock();
        Random = options.Random ?? new SeededRandom((ulong)Environment.TickCount64);
        Time = new FrameTime(Clock);
        MainThread = new MainThread(Logging.CreateLogger<MainThread>(), () => Time.UnscaledTime, () => Time.Time, () => Time.FrameCount);
        Scenes = new SceneDirector(this);
        Platform = options.Platform ?? new HeadlessPlatform();
        InitServices(options);
    }

    /// <summary>Makes a logger of a category: the engine's services and the game's classes each take their own.</summary>
    public ILoggerFactory Logging { get; }

    /// <summary>The runtime's own logger, also the one behaviors write to.</summary>
    public ILogger Log { get; }

    public IClock Clock { get; }

    public FrameTime Time { get; }

    public IRandomSource Random { get; set; }

    public MainThread MainThread { get; }

    public SceneDirector Scenes { get; }

    /// <summary>The window and device around the runtime.</summary>
    public IPlatform Platform { get; }

    /// <summary>The active scene.</summary>
    public Scene Scene => Scenes.Active;

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public bool QuitRequested => _quitting;

    internal long NextSequence() => ++_sequence;

    /// <summary>Runs one frame.</summary>
    public void RunFrame()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try
        {
            Time.BeginFrame();
            PollInput();
            RunStarts();
            ProcessUi();
            int steps = Time.TakeFixedSteps();
            for (int i = 0; i < steps; i++)
            {
                RunPass(Hooks.FixedStep, static b => b.CallFixedStep());
            }
            RunPass(Hooks.Update, static b => b.CallUpdate());
            UpdateAudio();
            MainThread.Pump();
            RunPass(Hooks.LateUpdate, static b => b.CallLateUpdate());
            RunFollows();
            Render();
            EndOfFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Behaviours looked at by the start passes so far; a pass costs what is waiting to start, not what exists.</summary>
    internal long StartVisits { get; private set; }

    /// <summary>Called when a behaviour that never started becomes live; it waits for the next start pass.</summary>
    internal void QueueStart(Behavior b)
    {
        if (!b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStart.Add(b);
        }
    }

    /// <summary>
    /// Starts the behaviours that became live since the last pass and still are, in the order they were added.
    /// One disabled again leaves the queue and comes back when it is next enabled.
    /// </summary>
    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        _startNow.Clear();
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            StartVisits++;
            b.StartQueued = false;
            if (!b.Destroyed && !b.Started && b.LiveEnabled)
            {
                _startNow.Add(b);
            }
        }
        _pendingStart.Clear();
        SortBySequence(_startNow);
        for (int i = 0; i < _startNow.Count; i++)
        {
            var b = _startNow[i];
            b.Started = true;
            if ((b.Overrides & Hooks.Start) != 0 && b.LiveEnabled)
            {
                SafeCall(b, static x => x.CallStart());
            }
        }
        _startNow.Clear();
    }

    // The queue fills in enabling order; starts keep adding order. Mostly sorted already, so insertion sort.
    private static void SortBySequence(List<Behavior> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var b = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Sequence > b.Sequence)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = b;
        }
    }

    private void RunPass(Hooks hook, Action<Behavior> call)
    {
        _pass.Clear();
        Scenes.Active.CollectLive(_pass, hook);
        for (int i = 0; i < _pass.Count; i++)
        {
            var b = _pass[i];
            // Behaviors disabled earlier in this pass, or added without a start yet, sit this one out.
            if (b.LiveEnabled && b.Started)
            {
                SafeCall(b, call);
            }
        }
        _pass.Clear();
    }

    internal void SafeCall(Behavior b, Action<Behavior> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name} on '{b.Object?.Name}' failed: {e}");
        }
    }

    internal void DeferDestroy(SceneObject obj)
    {
        if (!obj.IsDestroyed && !obj.DestroyPending)
        {
            obj.DestroyPending = true;
            _destroyObjects.Add(obj);
        }
    }

    internal void DeferDestroy(Behavior b)
    {
        if (!b.Destroyed && !b.DestroyPending)
        {
            b.DestroyPending = true;
            _destroyBehaviors.Add(b);
        }
    }

    private void EndOfFrame()
    {
        for (int i = 0; i < _destroyBehaviors.Count; i++)
        {
            var b = _destroyBehaviors[i];
            b.Object?.RemoveBehaviorNow(b);
        }
        _destroyBehaviors.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++)
        {
            _destroyObjects[i].DestroyNow();
        }
        _destroyObjects.Clear();
        Scenes.ApplyPending();
    }

    /// <summary>Tells every behavior that the window gained or lost focus.</summary>
    public void NotifyFocus(bool focused) => Broadcast(focused ? static b => b.CallFocusChanged(true) : static b => b.CallFocusChanged(false));

    /// <summary>Asks the runtime to stop: behaviors hear quit once, and the host ends its loop.</summary>
    public void Quit()
    {
        if (_quitting)
        {
            return;
        }
        _quitting = true;
        Broadcast(static b => b.CallQuit());
    }

    private void Broadcast(Action<Behavior> hook)
    {
        _pass.Clear();
        Scenes.Active.CollectAlive(_pass);
        for (int i = 0; i < _pass.Count; i++)
        {
            SafeCall(_pass[i], hook);
        }
        _pass.Clear();
    }

    public void Dispose()
    {
        DisposeServices();
        // A log handed in belongs to the caller.
        if (_ownsLog)
        {
            Logging.Dispose();
        }
    }
}
