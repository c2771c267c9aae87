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

    /// <summary>What <c>--help</c> prints.</summary>
    public const string Usage = """
        usage: quarn [switches]
          --frames N               render N frames from the start, then exit
          --frames-after-world N   render N frames once the world is entered, then exit
          --screenshot FILE        write the last frame as PNG (with --frames or --frames-after-world)
          --window WxH             open the window at this size (1280x720 by default)
          --play FILE              play a script of steps in the client (see docs/scripted-play.md)
          --report FILE            write the client's state as JSON at exit
          --service URL            use this web service instead of starting the local one
          --world NAME             the world the local game server puts characters in first
          --debug-play             go straight into the world by the debug road (a guest, a first character)
          --characters             sign in by the debug road, then choose, create or buy characters in the slot menu
          --menu                   start at the menus also with --play, --frames-after-world or --startup-timing
          --editor [FILE]          start in the map editor, with FILE (a .map file) open
          --handheld               run as a handheld device (touch controls, handheld layouts)
          --no-intro               start the menus at the data sync, without the splash
          --server-full            the local service refuses game connections as full (to see the alert)
          --startup-timing         time the start up to the first world frame, print the figures and exit
          --help                   print this and exit
        """;

    /// <summary>How long the service may take to stop when the client ends, before it is left to the process's end.</summary>
    public static readonly TimeSpan ServiceStopBound = TimeSpan.FromSeconds(1.2);

    /// <summary>How long a service still starting when the client ends may take before the process ends without it.</summary>
    private static readonly TimeSpan ServiceStartBound = TimeSpan.FromSeconds(10);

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
        // The menus, or straight into the world by the debug road.
        bool startAtMenu;
        // Sign in by the debug road, then take the character-slot menu (also for scripted runs).
        bool characters;
        // Run as a handheld device (touch controls, handheld layouts) on any machine.
        bool handheld;
        bool noIntro;
        // The map editor instead of the menus or the world, with the file to open in it.
        bool editor;
        string? editorFile;
        StartupTimingDriver? timing = null;
        try
        {
            options = HostOptions.Parse(args, out var rest);
            serviceUrl = WebServiceChoice.TakeSwitch(rest);
            startWorld = WebServiceChoice.TakeWorldSwitch(rest);
            string? playFile = TakeValue(rest, "--play");
            string? reportFile = TakeValue(rest, "--report");
            serverFull = WebServiceChoice.TakeServerFullSwitch(rest);
            bool menuAsked = rest.Remove("--menu");
            bool debugPlay = rest.Remove("--debug-play");
            characters = rest.Remove("--characters");
            handheld = rest.Remove("--handheld");
            noIntro = rest.Remove("--no-intro");
            (editor, editorFile) = TakeOptionalValue(rest, "--editor");
            if (rest.Remove("--startup-timing"))
            {
                timing = new StartupTimingDriver();
                timing.Mark("main");
            }
            if (rest.Count > 0)
            {
                Console.Error.WriteLine($"error: unknown argument '{rest[0]}'");
                Console.Error.Write(Usage);
                return 2;
            }
            if ((menuAsked ? 1 : 0) + (debugPlay ? 1 : 0) + (characters ? 1 : 0) + (editor ? 1 : 0) > 1)
            {
                throw new ArgumentException("--menu, --debug-play, --characters and --editor choose different starts");
            }
            if (editor && (options.FramesAfterWorld > 0 || timing != null))
            {
                throw new ArgumentException("--editor enters no world to count frames in or to time");
            }
            // Scripted, world-counting and timed runs are about the world: they keep the debug road unless --menu says otherwise.
            startAtMenu = menuAsked || (!editor && !debugPlay && !characters && playFile == null && options.FramesAfterWorld <= 0 && timing == null);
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
            if (timing != null)
            {
                if (driver != null)
                {
                    throw new ArgumentException("--startup-timing plays no script and counts no frames of its own");
                }
                options = options.With(timing, audio: false);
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
        ILog runLog = timing?.Marking(log) ?? log;
        // The pictures decode and the service starts on workers while the main thread opens the window and starts
        // the client. The service's address is known as soon as its socket is bound, and the client's first calls
        // wait in that socket's queue until it answers.
        Task<Core.Libraries.ShippedPngs> decoding = Task.Run(Scenes.ShippedAssets.DecodeEarly);
        string stateFolder = WebServiceChoice.LocalStateFolder(AppInfo.FromAssembly("Quarn", typeof(Program).Assembly));
        Task<WebServiceStart> beginning = Task.Run(() => WebServiceChoice.Begin(serviceUrl, stateFolder, null, runLog.Info, startWorld, serverFull));
        Task<WebServiceChoice> starting = StartedAsync(beginning);
        timing?.Mark("service begun");
        if (timing != null)
        {
            _ = starting.ContinueWith(t =>
            {
                timing.Mark("local service ready");
                if (t.IsCompletedSuccessfully)
                {
                    _ = t.Result.GameServerStart.ContinueWith(_ => timing.Mark("game server ready"), TaskScheduler.Default);
                }
            }, TaskScheduler.Default);
        }
        int? refused = null;
        void Refuse(Exception failure)
        {
            switch (failure)
            {
                case ArgumentException e:
                    Console.Error.WriteLine($"error: {e.Message}");
                    refused = 2;
                    break;
                case IOException or UnauthorizedAccessException or InvalidOperationException or System.Data.Common.DbException:
                    log.Error("The local web service could not start: " + failure.Message);
                    Console.Error.WriteLine("error: the local web service could not start (" + failure.Message + "); give another with --service URL");
                    refused = 3;
                    break;
                default:
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
                    break;
            }
        }
        string? ServiceUrl(Runtime runtime)
        {
            timing?.Mark("window open");
            string? earlyUrl = null;
            try
            {
                earlyUrl = beginning.GetAwaiter().GetResult().BaseUrl;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The service's task carries the same failure: it is refused below.
            }
            if (earlyUrl == null || starting.IsFaulted)
            {
                try
                {
                    return starting.GetAwaiter().GetResult().BaseUrl;
                }
                catch (Exception e)
                {
                    Refuse(e);
                    return null;
                }
            }
            // A start that fails later ends the run as one that failed before the window opened.
            _ = starting.ContinueWith(t => runtime.MainThread.Post(() =>
            {
                Refuse(t.Exception!.GetBaseException());
                runtime.Quit();
            }), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            return earlyUrl;
        }

        var first = editor ? Start.Editor : startAtMenu ? Start.Menu : Start.World;
        int code = ProcessStop.Requested ? ProcessStop.SignalExitCode : Run(options, runLog, ServiceUrl, first, handheld, characters, noIntro, editorFile, decoding);
        code = refused ?? code;
        // A window that did not open leaves the service starting: it is stopped all the same.
        if (!starting.IsCompleted && !((IAsyncResult)starting).AsyncWaitHandle.WaitOne(ServiceStartBound))
        {
            log.Error($"The local service did not start within {ServiceStartBound.TotalSeconds:0} s; ending without it.");
            log.Dispose();
            ProcessStop.ExitNow(code);
        }
        if (starting.IsCompletedSuccessfully && !StopService(starting.Result, log))
        {
            log.Dispose();
            ProcessStop.ExitNow(code);
        }
        return code;
    }

    /// <summary>The service once started, from its start begun on a worker (whose failure it carries).</summary>
    private static async Task<WebServiceChoice> StartedAsync(Task<WebServiceStart> beginning)
    {
        WebServiceStart start = await beginning.ConfigureAwait(false);
        return await start.Ready.ConfigureAwait(false);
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

    /// <summary>Where the run starts.</summary>
    private enum Start
    {
        Menu,
        World,
        Editor,
    }

    /// <summary>Takes the switch <paramref name="name"/> and the value after it, when one follows that is not a switch, out of the arguments.</summary>
    private static (bool Present, string? Value) TakeOptionalValue(List<string> rest, string name)
    {
        int at = rest.IndexOf(name);
        if (at < 0)
        {
            return (false, null);
        }
        string? value = at + 1 < rest.Count && rest[at + 1].Length > 0 && !rest[at + 1].StartsWith("--", StringComparison.Ordinal) ? rest[at + 1] : null;
        rest.RemoveRange(at, value == null ? 1 : 2);
        return (true, value);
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

    /// <summary>
    /// Runs the engine with the client's scenes against the web service <paramref name="serviceUrl"/> gives once the
    /// window is open (the one given, or the local service started meanwhile); without one the run ends at once.
    /// </summary>
    private static int Run(HostOptions options, ILog log, Func<Runtime, string?> serviceUrl, Start start, bool handheld, bool characters, bool noIntro, string? editorFile,
        Task<Core.Libraries.ShippedPngs> earlyPngs)
    {
        return RaylibHost.Run(options, runtime =>
        {
            if (serviceUrl(runtime) is not { } url)
            {
                runtime.Quit();
                return;
            }
            runtime.Graphics.ScreenClearColor = Background;
            Core.Debug.MemoryProbeLog.StartFromEnvironment(runtime);
            if (handheld)
            {
                runtime.Platform.DeviceType = DeviceType.Handheld;
            }
            var context = ClientScenes.Register(runtime, url, debugPlay: characters ? CharacterMenuEntry.DebugPlay : null, editorFile: editorFile, earlyPngs: Decoded(earlyPngs));
            // The splash opens a start at the menus; a start elsewhere never shows it later.
            context.Session.IntroShown = noIntro || start != Start.Menu;
            Core.ClientContext.Start(context);
            // While the road signs in and syncs, a worker readies what the game connection will need.
            _ = Core.Game.QuarnClientMessageHandler.WarmUpAsync();
            if (start == Start.Menu)
            {
                // The menus' road ends at the character-slot menu.
                CharacterMenuEntry.TakeRoad();
                SceneNav.GotoMenu();
            }
            else if (start == Start.Editor)
            {
                // The editor's Menu button leads to the menus' road.
                CharacterMenuEntry.TakeRoad();
                SceneNav.GotoMapEditor();
            }
            else
            {
                SceneNav.GotoDebugPlay();
            }
        }, log);
    }

    /// <summary>The pictures decoding early; none when the Assets folder could not be listed (the load then reads it and says why).</summary>
    private static Core.Libraries.ShippedPngs? Decoded(Task<Core.Libraries.ShippedPngs> decoding)
    {
        try
        {
            return decoding.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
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
