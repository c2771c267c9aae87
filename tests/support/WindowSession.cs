using System.Collections.Concurrent;
using Quarn.Engine;
using Quarn.Engine.Raylib;
using Quarn.Engine.Timing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quarn.Testing;

/// <summary>
/// One hidden raylib window for all window tests of a test assembly, with its GL context on one dedicated
/// thread: every test body runs there through <see cref="Run"/>. A test assembly shares it through a
/// collection fixture of its own.
/// </summary>
public sealed class WindowSession : IDisposable
{
    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private readonly TaskCompletionSource<string?> _opened = new();
    public WindowSession()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "gl" };
        if (Display.Present)
        {
            _thread.Start();
            Failure = _opened.Task.Result;
        }
        else
        {
            Failure = "DISPLAY is not set";
        }
    }

    /// <summary>Why no window could be opened, or null.</summary>
    public string? Failure { get; }

    /// <summary>Skips (or fails in CI) when there is no window.</summary>
    public void Require() => Display.Require(Failure == null, Failure ?? "");

    /// <summary>Runs a test body on the GL thread with a fresh runtime over the window.</summary>
    public void Run(Action<Runtime, ManualClock> body)
    {
        Require();
        var done = new TaskCompletionSource();
        _work.Add(() =>
        {
            var headless = new HeadlessRuntime(new HeadlessRuntimeOptions
            {
                Graphics = new RaylibRenderBackend(),
                Width = RL.GetScreenWidth(),
                Height = RL.GetScreenHeight(),
                Seed = null,
                Render = true,
                MaxDeltaSeconds = null,
                FirstFrame = false,
            });
            try
            {
                body(headless.Runtime, headless.Clock);
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
            finally
            {
                headless.Dispose();
            }
        });
        done.Task.GetAwaiter().GetResult();
    }

    private void Loop()
    {
        try
        {
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            RL.SetConfigFlags(ConfigFlags.HiddenWindow);
            if (!RaylibWindow.Open(320, 240, "window tests"))
            {
                _opened.SetResult("raylib could not open a window");
                return;
            }
            _opened.SetResult(null);
        }
        catch (Exception e)
        {
            _opened.TrySetResult($"opening a window failed: {e.Message}");
            return;
        }
        foreach (var item in _work.GetConsumingEnumerable())
        {
            item();
        }
        RL.CloseWindow();
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        if (_thread.IsAlive)
        {
            _thread.Join(TimeSpan.FromSeconds(10));
        }
    }
}
