using Quarn.Client.Demo;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Platform;
using Quarn.Engine.Raylib;

namespace Quarn.Client;

public static class Program
{
    /// <summary>The colour the window is cleared to; the window test reads it back.</summary>
    public static readonly Rgba Background = new(20, 24, 36);

    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args, out var rest);
            if (rest.Count > 0)
            {
                Console.Error.WriteLine($"error: unknown argument '{rest[0]}'");
                Console.Error.WriteLine("usage: quarn [--frames N] [--screenshot FILE]");
                return 2;
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 2;
        }

        using var log = OpenLog();
        return RaylibHost.Run(options, static runtime =>
        {
            runtime.Graphics.ScreenClearColor = Background;
            DemoMenu.Register(runtime);
            runtime.Scenes.Load(DemoMenu.SceneName);
        }, log);
    }

    /// <summary>The log goes to the console and to quarn.log in the data folder (the console alone when that cannot be written).</summary>
    private static ConsoleFileLog OpenLog()
    {
        var app = AppInfo.FromAssembly("Quarn", typeof(Program).Assembly);
        try
        {
            return new ConsoleFileLog(Path.Combine(app.DataFolder, "quarn.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: no log file ({e.Message})");
            return new ConsoleFileLog();
        }
    }
}
