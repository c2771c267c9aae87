using System.Runtime.InteropServices;

namespace Quarn.Engine.Hosting;

/// <summary>
/// Turns SIGTERM and SIGINT into a request the frame loop reads, so the game ends on its main thread and disposes
/// what it holds instead of being torn down mid-frame. A second signal, or a shutdown that overruns its bound,
/// ends the process at once.
/// </summary>
public static partial class ProcessStop
{
    private static readonly CancellationTokenSource s_source = new();
    private static readonly List<PosixSignalRegistration> s_registrations = [];
    private static int s_signals;

    /// <summary>How long an orderly stop may take after the signal before the process is ended outright.</summary>
    public static TimeSpan Bound { get; set; } = TimeSpan.FromSeconds(1.6);

    /// <summary>The exit code of a process stopped by a signal.</summary>
    public const int SignalExitCode = 143;

    public static bool Requested => s_source.IsCancellationRequested;

    public static CancellationToken Token => s_source.Token;

    /// <summary>Registers the handlers once; later calls do nothing.</summary>
    public static void Install()
    {
        lock (s_registrations)
        {
            if (s_registrations.Count > 0 || OperatingSystem.IsBrowser())
            {
                return;
            }
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGQUIT })
            {
                try
                {
                    s_registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
                }
                catch (PlatformNotSupportedException)
                {
                    // Windows knows only some of them; the window's close button still ends the game there.
                }
            }
        }
    }

    /// <summary>Asks the loop to stop, as a signal would.</summary>
    public static void Request() => Begin();

    private static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        if (Interlocked.Increment(ref s_signals) > 1)
        {
            ExitNow(SignalExitCode);
        }
        Begin();
    }

    private static void Begin()
    {
        if (s_source.IsCancellationRequested)
        {
            return;
        }
        s_source.Cancel();
        var bound = Bound;
        var watchdog = new Thread(() =>
        {
            Thread.Sleep(bound);
            Console.Error.WriteLine("error: the orderly stop overran its time; ending now");
            ExitNow(SignalExitCode);
        })
        { IsBackground = true, Name = "stop watchdog" };
        watchdog.Start();
    }

    /// <summary>
    /// Ends the process at once with <paramref name="code"/>, without the runtime's exit handlers: a hosted service's
    /// handler waits for its host, which is what overran. Files already written stay written; SQLite's journal keeps
    /// a store whole.
    /// </summary>
    public static void ExitNow(int code)
    {
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
        }
        catch (IOException)
        {
            // Nothing to flush to.
        }
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            ImmediateExit(code);
        }
        Environment.Exit(code);
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ImmediateExit(int code);
}
