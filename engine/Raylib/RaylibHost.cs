using Quarn.Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quarn.Engine.Raylib;

/// <summary>The desktop window over raylib: opens it, runs frames, writes the screenshot.</summary>
public static class RaylibHost
{
    /// <summary>Runs the frame loop; returns the process exit code.</summary>
    public static int Run(HostOptions options, Action<IFrameCanvas, long> frame)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.VSyncHint);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("error: could not open a window (is a display available?)");
            return 3;
        }
        try
        {
            int rate = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
            RL.SetTargetFPS(rate > 0 ? rate : 60);
            var canvas = new Canvas(options.Width, options.Height);
            long count = 0;
            while (!RL.WindowShouldClose())
            {
                RL.BeginDrawing();
                frame(canvas, count);
                count++;
                bool last = options.MaxFrames > 0 && count >= options.MaxFrames;
                if (last && options.ScreenshotPath != null)
                {
                    // Read the back buffer before it is swapped away.
                    Rlgl.DrawRenderBatchActive();
                    if (!WriteScreen(options.ScreenshotPath))
                    {
                        RL.EndDrawing();
                        return 4;
                    }
                }
                RL.EndDrawing();
                if (last)
                {
                    break;
                }
            }
            return 0;
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private static bool WriteScreen(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        Image image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full))
            {
                Console.Error.WriteLine($"error: could not write screenshot {full}");
                return false;
            }
            return true;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private sealed class Canvas(int width, int height) : IFrameCanvas
    {
        public int Width => width;
        public int Height => height;

        public void Clear(Rgba c) => RL.ClearBackground(new Color(c.R, c.G, c.B, c.A));

        public void DrawText(string text, int x, int y, int size, Rgba c) =>
            RL.DrawText(text, x, y, size, new Color(c.R, c.G, c.B, c.A));
    }
}
