using Quarn.Client.Core.Loading;
using Quarn.Client.Play;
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

    /// <summary>What <c>--help</c> prints.</summary>
    public const string Usage = """
        usage: quarn [switches]
          --frames N               render N frames from the start, then exit
          --frames-after-world N   render N frames once the world is entered, then exit
          --screenshot FILE        write the last frame as PNG (with --frames or --frames-after-world)
          --play FILE              play a script of steps in the client (see the README's "Scripted play")
          --report FILE            write the client's state as JSON at exit
          --service URL            use this web service instead of starting the local one
          --world NAME             the world the local game server puts characters in first
          --menu                   start at the menu instead of going into the world
          --handheld               run as a handheld device (touch controls, handheld layouts)
          --server-full            the local service refuses game connections as full (to see the alert)
          --help                   print this and exit
        """;

    /// <summary>How long the service may take to stop when the client ends, before it is left to the process's end.</summary>
    public static readonly TimeSpan ServiceStopBound = TimeSpan.FromSeconds(1.2);

    public static int Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.Out.Write(Usage);
            Console.Out.WriteLine();
            return 0;
        }
        ProcessStop.Install();
        HostOptions options;
        string? serviceUrl;
        string? startWorld;
        PlayDriver? driver = null;
        bool serverFull;
        try
        {
            options = HostOptions.Parse(args, out var rest);
            serviceUrl = WebServiceChoice.TakeSwitch(rest);
            startWorld = WebServiceChoice.TakeWorldSwitch(rest);
            string? playFile = TakeValue(rest, "--play");
            string? reportFile = TakeValue(rest, "--report");
            serverFull = WebServiceChoice.TakeServerFullSwitch(rest);
            StartAtMenu = rest.Remove("--menu");
            Handheld = rest.Remove("--handheld");
            if (rest.Count > 0)
            {
                Console.Error.WriteLine($"error: unknown argument '{rest[0]}'");
                Console.Error.Write(Usage);
                return 2;
            }
            IReadOnlyList<PlayStep>? steps = null;
            if (playFile != null)
            {
                // The whole script is read before anything starts, so a bad line costs no start-up.
                steps = PlayScript.Parse(File.ReadAllText(playFile));
            }
            if (playFile != null || reportFile != null || options.FramesAfterWorld > 0)
            {
                driver = new PlayDriver(steps, reportFile, options.FramesAfterWorld, options.FramesAfterWorld > 0 ? options.ScreenshotPath : null);
                // Scripted runs play without sound unless they ask for nothing else.
                options = options.With(driver, audio: options.Audio && playFile == null);
            }
        }
        catch (PlayScriptException e)
        {
            Console.Error.WriteLine($"error: the play script is refused at {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: the play script could not be read ({e.Message})");
            return 2;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 2;
        }

        // Starting the service takes a while and raylib ends the process without a display: look first.
        if (Engine.Raylib.RaylibHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine("error: " + problem);
            return 3;
        }

        using var log = OpenLog();
        WebServiceChoice service;
        try
        {
            // No event loop runs yet, so waiting here for the service to come up blocks nothing.
            service = WebServiceChoice.ResolveAsync(serviceUrl, WebServiceChoice.LocalStateFolder(AppInfo.FromAssembly("Quarn", typeof(Program).Assembly)), null, log.Info, startWorld, serverFull).GetAwaiter().GetResult();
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
        int code = ProcessStop.Requested ? ProcessStop.SignalExitCode : Run(options, log);
        if (!StopService(service, log))
        {
            log.Dispose();
            ProcessStop.ExitNow(code);
        }
        return code;
    }

    /// <summary>
    /// Stops the service within its bound; what it stores is written as it goes, so one that overruns loses nothing.
    /// Returns false when it overran: the process then ends at once, as the runtime's exit would wait for it.
    /// </summary>
    private static bool StopService(WebServiceChoice service, ConsoleFileLog log)
    {
        try
        {
            if (!service.DisposeAsync().AsTask().Wait(ServiceStopBound))
            {
                log.Error($"The local service did not stop within {ServiceStopBound.TotalSeconds:0.#} s; ending without it.");
                return false;
            }
        }
        catch (AggregateException e)
        {
            log.Error("The local service failed while stopping: " + e.InnerException?.Message);
        }
        return true;
    }

    /// <summary>Takes <paramref name="name"/> and the value after it out of the arguments.</summary>
    private static string? TakeValue(List<string> rest, string name)
    {
        int at = rest.IndexOf(name);
        if (at < 0)
        {
            return null;
        }
        if (at + 1 >= rest.Count || rest[at + 1].Length == 0 || rest[at + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{name} needs a file name");
        }
        string value = rest[at + 1];
        rest.RemoveRange(at, 2);
        return value;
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
