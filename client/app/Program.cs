using Quarn.Client.Core.Loading;
using Quarn.Client.Scenes;
using Quarn.Client.Service;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Platform;
using Quarn.Engine.Raylib;

namespace Quarn.Client;

public static class Program
{
    /// <summary>The colour the window is cleared to; the window test reads it back.</summary>
    public static readonly Rgba Background = new(20, 24, 36);

    /// <summary>The web service's base URL for this run: the one given, or the local service started here.</summary>
    public static string? ServiceUrl { get; private set; }

    /// <summary>Start at the menu scene instead of going straight into the world through the debug road.</summary>
    public static bool StartAtMenu { get; private set; }

    /// <summary>Run as a handheld device (touch controls, handheld layouts) on any machine.</summary>
    public static bool Handheld { get; private set; }

    public static int Main(string[] args)
    {
        HostOptions options;
        string? serviceUrl;
        string? startWorld;
        try
        {
            options = HostOptions.Parse(args, out var rest);
            serviceUrl = WebServiceChoice.TakeSwitch(rest);
            startWorld = WebServiceChoice.TakeWorldSwitch(rest);
            StartAtMenu = rest.Remove("--menu");
            Handheld = rest.Remove("--handheld");
            if (rest.Count > 0)
            {
                Console.Error.WriteLine($"error: unknown argument '{rest[0]}'");
                Console.Error.WriteLine("usage: quarn [--frames N] [--screenshot FILE] [--service URL] [--world NAME] [--menu] [--handheld]");
                return 2;
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 2;
        }

        using var log = OpenLog();
        WebServiceChoice service;
        try
        {
            // No event loop runs yet, so waiting here for the service to come up blocks nothing.
            service = WebServiceChoice.ResolveAsync(serviceUrl, WebServiceChoice.LocalStateFolder(AppInfo.FromAssembly("Quarn", typeof(Program).Assembly)), null, log.Info, startWorld).GetAwaiter().GetResult();
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.Data.Common.DbException)
        {
            log.Error("The local web service could not start: " + e.Message);
            Console.Error.WriteLine("error: the local web service could not start (" + e.Message + "); give another with --service URL");
            return 3;
        }

        ServiceUrl = service.BaseUrl;
        try
        {
            return Run(options, log);
        }
        finally
        {
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static int Run(HostOptions options, ConsoleFileLog log)
    {
        return RaylibHost.Run(options, static runtime =>
        {
            runtime.Graphics.ScreenClearColor = Background;
            if (Handheld)
            {
                runtime.Platform.DeviceType = DeviceType.Handheld;
            }
            ClientScenes.Register(runtime, ServiceUrl);
            if (StartAtMenu)
            {
                SceneNav.GotoMenu();
            }
            else
            {
                SceneNav.GotoDebugPlay();
            }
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
