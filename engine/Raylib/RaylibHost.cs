using Microsoft.Extensions.Logging;
using Quarn.Engine.Audio;
using Quarn.Engine.Hosting;
using Quarn.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quarn.Engine.Raylib;

/// <summary>The desktop window over raylib: opens it, builds a runtime on it, runs frames, writes the screenshot.</summary>
public static class RaylibHost
{
    /// <summary>
    /// Runs the frame loop until the window closes, the runtime quits or the frame count is reached;
    /// returns the process exit code (0 fine, 3 no window, 4 screenshot not written).
    /// </summary>
    public static int Run(HostOptions options, Action<Runtime> setup, ILoggerFactory? log = null)
    {
        if (DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine("error: " + problem);
            return 3;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        bool opened;
        using (var turn = DisplayTurn.Take())
        {
            // The display may have gone since it was looked at; raylib would crash on it.
            if (turn.Display != null && !XDisplayOpens(turn.Display))
            {
                Console.Error.WriteLine($"error: could not connect to the X display '{turn.Display}' (is the X server running, and does its authority let this user in?)");
                return 3;
            }
            opened = RaylibWindow.Open(options.Width, options.Height, options.Title);
        }
        if (!opened)
        {
            Console.Error.WriteLine("error: could not open a window (is a display available?)");
            return 3;
        }
        // A window killed or destroyed from outside ends the loop as a close does, not the process from inside Xlib.
        XWindowLoss.Watch(Console.Error.WriteLine);
        // Escape belongs to the game's menus.
        RL.SetExitKey(KeyboardKey.Null);
        IAudioBackend? audio = options.Audio ? RaylibAudioBackend.TryOpen() : null;
        var platform = new RaylibPlatform(PlatformServices.Local(options.DataFolder ?? new AppInfo("Quarn", "0").DataFolder));
        var graphics = new RaylibRenderBackend();
        var runtime = new Runtime(new RuntimeOptions
        {
            Platform = platform,
            Graphics = graphics,
            Input = options.Driver is { } d ? d.WrapInput(new RaylibInput(platform)) : new RaylibInput(platform),
            Audio = audio,
            Log = log,
            Clock = options.Clock,
        });
        XWindowLoss.ReportTo(runtime.Log.Warning);
        try
        {
            platform.TargetFrameRate = platform.RefreshRate;
            setup(runtime);
            bool focused = platform.IsFocused;
            long count = 0;
            var driver = options.Driver;
            var reason = HostStopReason.Finished;
            var idle = new IdleFrames(runtime);
            var window = WindowLook.Take(focused);
            while (!runtime.QuitRequested)
            {
                if (ProcessStop.Requested)
                {
                    reason = HostStopReason.Signal;
                    break;
                }
                if (XWindowLoss.Lost)
                {
                    runtime.Log.Info("The window is gone (destroyed or its display connection closed); the game ends as on a close.");
                    reason = HostStopReason.WindowClosed;
                    break;
                }
                if (RL.WindowShouldClose())
                {
                    reason = HostStopReason.WindowClosed;
                    break;
                }
                if (idle.MayIdle(hostBusy: WindowLook.Take(platform.IsFocused) != window || (driver != null && driver.IdleFor <= TimeSpan.Zero)))
                {
                    // Nothing to draw: wait about a frame, then gather the devices' events for the next look.
                    Thread.Sleep(IdlePollMilliseconds(platform.TargetFrameRate));
                    RL.PollInputEvents();
                    continue;
                }
                count++;
                bool last = options.MaxFrames > 0 && count >= options.MaxFrames;
                if (last && options.ScreenshotPath != null)
                {
                    graphics.RequestScreenshot(options.ScreenshotPath);
                }
                if (driver?.BeforeFrame(runtime) is { } shot)
                {
                    graphics.RequestScreenshot(shot);
                }
                runtime.RunFrame();
                driver?.AfterFrame(runtime, graphics.ScreenshotFailed);
                platform.KeepCursorInside();
                if (platform.IsFocused != focused)
                {
                    focused = !focused;
                    runtime.NotifyFocus(focused);
                }
                window = WindowLook.Take(focused);
                if (last)
                {
                    break;
                }
            }
            driver?.Ended(runtime, reason);
            runtime.Quit();
            if (driver?.ExitCode is { } driven)
            {
                return driven;
            }
            if (reason == HostStopReason.Signal)
            {
                return ProcessStop.SignalExitCode;
            }
            int code = options.ExitCode(count, graphics.ScreenshotFailed);
            if (code != 0 && !graphics.ScreenshotFailed)
            {
                runtime.Log.Error($"the window closed after {count} of {options.MaxFrames} frames: no screenshot was written");
            }
            return code;
        }
        finally
        {
            runtime.Dispose();
            // A broken connection takes the window with it; closing would only ask the dead connection again.
            if (!XWindowLoss.ConnectionBroken)
            {
                RL.CloseWindow();
            }
        }
    }

    /// <summary>How long an idle host waits between looks at the devices: one frame at the rate asked, within 4 to 50 ms.</summary>
    internal static int IdlePollMilliseconds(int framesPerSecond) => framesPerSecond <= 0 ? 16 : Math.Clamp(1000 / framesPerSecond, 4, 50);

    /// <summary>What of the window, when changed, needs a frame drawn: its size, focus and minimised state.</summary>
    private readonly record struct WindowLook(int Width, int Height, bool Focused, bool Minimized)
    {
        public static WindowLook Take(bool focused) => new(RL.GetScreenWidth(), RL.GetScreenHeight(), focused, RL.IsWindowMinimized());
    }

    /// <summary>
    /// Why no window can open here, or null when one may: raylib crashes the process when it finds no display,
    /// so the display is looked for first (an X connection is tried when DISPLAY names one).
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            // The window is opened through X; a Wayland session serves it through its X server, which sets DISPLAY.
            return string.IsNullOrEmpty(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under xvfb-run on a machine without one)"
                : "no X display: WAYLAND_DISPLAY is set but DISPLAY is not (the window needs an X server, such as Xwayland)";
        }
        using var turn = DisplayTurn.Take();
        return XDisplayOpens(x) ? null : $"could not connect to the X display '{x}' (is the X server running, and does its authority let this user in?)";
    }

    /// <summary>Tries a few times: an X server refuses some connections when many arrive at once.</summary>
    private static bool XDisplayOpens(string name)
    {
        for (int attempt = 0; attempt < 6; attempt++)
        {
            if (attempt > 0)
            {
                Thread.Sleep(50 * attempt);
            }
            if (TryXDisplay(name))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Whether the X server of <paramref name="display"/> lets this client in: its connection set-up is tried with
    /// the user's cookie, not Xlib, which must not be used before the window layer sets it up for threads.
    /// </summary>
    private static bool TryXDisplay(string display)
    {
        if (!TryParseDisplay(display, out string host, out int number))
        {
            // A form this does not know; let the window layer try it.
            return true;
        }
        return XConnectionCheck.Ask(host, number, XConnectionCheck.AuthorityFile()) == XConnectionCheck.Answer.Accepted;
    }

    /// <summary>Reads "[host]:number[.screen]".</summary>
    internal static bool TryParseDisplay(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return false;
        }
        host = display[..colon];
        var rest = display.AsSpan(colon + 1);
        int dot = rest.IndexOf('.');
        if (dot >= 0)
        {
            rest = rest[..dot];
        }
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);
    }

    /// <summary>
    /// One window opening at a time per X display among this machine's game processes: the X server drops some of
    /// the connections that arrive together, and raylib crashes on a dropped one.
    /// </summary>
    private sealed class DisplayTurn : IDisposable
    {
        private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(20);
        private readonly FileStream? _lock;

        private DisplayTurn(string? display, FileStream? held)
        {
            Display = display;
            _lock = held;
        }

        public string? Display { get; }

        public static DisplayTurn Take()
        {
            string? display = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? Environment.GetEnvironmentVariable("DISPLAY") : null;
            if (string.IsNullOrEmpty(display))
            {
                return new DisplayTurn(null, null);
            }
            var name = new System.Text.StringBuilder("quarn-display-");
            foreach (char c in display)
            {
                name.Append(char.IsAsciiLetterOrDigit(c) ? c : '_');
            }
            string path = Path.Combine(Path.GetTempPath(), name.Append(".lock").ToString());
            var until = DateTime.UtcNow + s_patience;
            while (true)
            {
                try
                {
                    return new DisplayTurn(display, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
                }
                catch (IOException) when (DateTime.UtcNow < until)
                {
                    Thread.Sleep(20);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Without the lock the window still opens, only without the guard.
                    return new DisplayTurn(display, null);
                }
            }
        }

        public void Dispose() => _lock?.Dispose();
    }
}
