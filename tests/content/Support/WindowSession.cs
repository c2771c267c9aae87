using System.Collections.Concurrent;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Raylib;
using Quarn.Engine.Timing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quarn.Content.Tests.Support;

/// <summary>
/// Window tests need a display: skipped with a clear message without one, but a failure when CI=true.
/// </summary>
public static class Display
{
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static bool Present =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static void Require(bool available, string why)
    {
        if (available)
        {
            return;
        }
        string message = $"no display could be opened ({why}); run the tests under xvfb-run -a";
        if (InCi)
        {
            Assert.Fail(message);
        }
        Skip.If(true, message);
    }
}

/// <summary>
/// One hidden raylib window for all window tests, with its GL context on one dedicated thread: every test
/// body runs there through <see cref="Run"/>.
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
            var clock = new ManualClock();
            var platform = new HeadlessPlatform { ScreenWidth = RL.GetScreenWidth(), ScreenHeight = RL.GetScreenHeight() };
            var runtime = new Runtime(new RuntimeOptions
            {
                Graphics = new RaylibRenderBackend(),
                Platform = platform,
                Clock = clock,
                Log = new MemoryLog(),
            });
            try
            {
                body(runtime, clock);
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
            finally
            {
                runtime.Dispose();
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
            RL.InitWindow(320, 240, "content tests");
            if (!RL.IsWindowReady())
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

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowSession>
{
    public const string Name = "window";
}
