using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quarn.Bench.App;

/// <summary>
/// The baseline of the client's start: raylib opening its window and drawing one cleared frame, with nothing of
/// the game, timed from the process's start as the client's <c>--startup-timing</c> times its own first frame.
/// </summary>
public static class RawWindowStart
{
    public const string Switch = "--raw-window";

    public static int Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double Since() => (DateTime.UtcNow - processStart).TotalMilliseconds;
        double main = Since();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("no display: run under xvfb-run -a");
            return 3;
        }
        // The client's window flags, so both ask the same of the display.
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        RL.InitWindow(1280, 720, "raw window");
        if (!RL.IsWindowReady())
        {
            output.WriteLine("no window");
            return 3;
        }
        double first = Since();
        RL.BeginDrawing();
        RL.ClearBackground(new Color(20, 24, 36, 255));
        RL.EndDrawing();
        double shown = Since();
        RL.CloseWindow();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"raw window: main {main:0} ms, first frame {first:0} ms, first frame shown {shown:0} ms"));
        return 0;
    }
}
