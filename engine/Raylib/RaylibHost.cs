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
    public static int Run(HostOptions options, Action<Runtime> setup, ILog? log = null)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("error: could not open a window (is a display available?)");
            return 3;
        }
        // Escape belongs to the game's menus.
        RL.SetExitKey(KeyboardKey.Null);
        IAudioBackend? audio = options.Audio ? RaylibAudioBackend.TryOpen() : null;
        var platform = new RaylibPlatform(PlatformServices.Local(options.DataFolder ?? new AppInfo("Quarn", "0").DataFolder));
        var graphics = new RaylibRenderBackend();
        var runtime = new Runtime(new RuntimeOptions
        {
            Platform = platform,
            Graphics = graphics,
            Input = new RaylibInput(platform),
            Audio = audio,
            Log = log,
            Clock = options.Clock,
        });
        try
        {
            platform.TargetFrameRate = platform.RefreshRate;
            setup(runtime);
            bool focused = platform.IsFocused;
            long count = 0;
            while (!RL.WindowShouldClose() && !runtime.QuitRequested)
            {
                count++;
                bool last = options.MaxFrames > 0 && count >= options.MaxFrames;
                if (last && options.ScreenshotPath != null)
                {
                    graphics.RequestScreenshot(options.ScreenshotPath);
                }
                runtime.RunFrame();
                platform.KeepCursorInside();
                if (platform.IsFocused != focused)
                {
                    focused = !focused;
                    runtime.NotifyFocus(focused);
                }
                if (last)
                {
                    break;
                }
            }
            runtime.Quit();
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
            RL.CloseWindow();
        }
    }
}
