using Microsoft.Extensions.Logging;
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

    /// <summary>How long the service may take to stop when the client ends, before it is left to the process's end.</summary>
    public static readonly TimeSpan ServiceStopBound = TimeSpan.FromSeconds(1.2);

    /// <summary>How long a service still starting when the client ends may take before the process ends without it.</summary>
    private static readonly TimeSpan s_serviceStartBound = TimeSpan.FromSeconds(10);

    public static int Main(string[] args)
    {
        if (ClientSwitches.Switches().Read(args, new ClientSwitches(), Console.Out, Console.Error, out ClientSwitches switches) is int refused)
        {
            return refused;
        }
        ProcessStop.Install();
        StartupTimingDriver? timing = switches.StartupTiming ? new StartupTimingDriver() : null;
        timing?.Mark("main");
        if (Host(switches, timing) is not { } options)
        {
            return 2;
        }
        // Starting the service takes a while and raylib ends the process without a display: look first.
        if (Engine.Raylib.RaylibHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine("error: " + problem);
            return 3;
        }
        return RunWithService(options, switches, timing);
    }

    /// <summary>
    /// The host's options with the frame driver the switches ask for: the start-up timing, or a script, a report or a
    /// count of world frames. Null (said on the console) when the play script cannot be read or is refused.
    /// </summary>
    private static HostOptions? Host(ClientSwitches switches, StartupTimingDriver? timing)
    {
        HostOptions options = switches.Host();
        if (timing != null)
        {
            return options.With(timing);
        }
        if (!switches.Driven)
        {
            return options;
        }
        IReadOnlyList<PlayStep>? steps;
        try
        {
            // The whole script is read before anything starts, so a bad line costs no start-up.
            steps = switches.PlayFile is { } playFile ? PlayScript.Parse(File.ReadAllText(playFile)) : null;
        }
        catch (PlayScriptException e)
        {
            Console.Error.WriteLine($"error: the play script is refused at {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: the play script could not be read ({e.Message})");
            return null;
        }
        return options.With(new PlayDriver(steps, switches.ReportFile, options.FramesAfterWorld, options.FramesAfterWorld > 0 ? options.ScreenshotPath : null));
    }

    /// <summary>Starts the web service the switches choose beside the window, runs the client and stops the service within its bounds.</summary>
    private static int RunWithService(HostOptions options, ClientSwitches switches, StartupTimingDriver? timing)
    {
        using var log = OpenLog();
        ILoggerFactory runLog = timing?.Marking(log) ?? log;
        // The pictures decode and the service starts on workers while the main thread opens the window and starts
        // the client. The service's address is known as soon as its socket is bound, and the client's first calls
        // wait in that socket's queue until it answers.
        Task<Core.Libraries.ShippedPngs> decoding = Task.Run(Scenes.ShippedAssets.DecodeEarly);
        string stateFolder = WebServiceChoice.LocalStateFolder(AppInfo.FromAssembly("Quarn", typeof(Program).Assembly));
        Task<WebServiceStart> beginning = Task.Run(() => WebServiceChoice.Begin(switches.ServiceUrl, stateFolder, null, runLog.CreateLogger<WebServiceChoice>(), switches.World, switches.ServerFull));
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

        int code = ProcessStop.Requested ? ProcessStop.SignalExitCode : Run(options, switches, runLog, ServiceUrl, decoding);
        code = refused ?? code;
        // A window that did not open leaves the service starting: it is stopped all the same.
        if (!starting.IsCompleted && !((IAsyncResult)starting).AsyncWaitHandle.WaitOne(s_serviceStartBound))
        {
            log.Error($"The local service did not start within {s_serviceStartBound.TotalSeconds:0} s; ending without it.");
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

    /// <summary>
    /// Runs the engine with the client's scenes against the web service <paramref name="serviceUrl"/> gives once the
    /// window is open (the one given, or the local service started meanwhile); without one the run ends at once.
    /// </summary>
    private static int Run(HostOptions options, ClientSwitches switches, ILoggerFactory log, Func<Runtime, string?> serviceUrl, Task<Core.Libraries.ShippedPngs> earlyPngs)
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
            if (switches.Handheld)
            {
                runtime.Platform.DeviceType = DeviceType.Handheld;
            }
            var context = ClientScenes.Register(runtime, url, debugPlay: switches.Characters ? CharacterMenuEntry.DebugPlay : null, editorFile: switches.EditorFile, earlyPngs: Decoded(earlyPngs));
            // The splash opens a start at the menus; a start elsewhere never shows it later.
            context.Session.IntroShown = switches.NoIntro || switches.Start != ClientStart.Menu;
            Core.ClientContext.Start(context);
            // While the road signs in and syncs, a worker readies what the game connection will need.
            _ = Core.Game.QuarnClientMessageHandler.WarmUpAsync();
            if (switches.Start == ClientStart.Menu)
            {
                // The menus' road ends at the character-slot menu.
                CharacterMenuEntry.TakeRoad();
                SceneNav.GotoMenu();
            }
            else if (switches.Start == ClientStart.Editor)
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
