using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// A window killed with its connection (as a window manager's kill does) or destroyed by another client ends the game
/// as a close does: what a close keeps is kept, the exit code is a close's, and no display failure is printed.
/// </summary>
public sealed partial class WindowLossTests
{
    private static readonly TimeSpan s_bound = TimeSpan.FromSeconds(150);

    // What Xlib's own handlers print before they end the process.
    private static readonly string[] s_displayFailures = ["X Error", "X connection to", "XIO", "BadDrawable", "BadWindow", "fatal IO error"];

    public static TheoryData<string> Ways => new() { "killed", "destroyed" };

    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public async Task The_editor_s_window_lost_with_unsaved_work_keeps_it_and_ends_as_a_close(string way)
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("window-" + way);
        string marker = Path.Combine(sandbox.Folder, "painted.png");
        string script = Path.Combine(sandbox.Folder, "script.play");
        // A stroke of the pencil makes unsaved work; the long wait is where the window goes.
        await File.WriteAllTextAsync(script, $"""
            wait-text new map timeout=120
            key b
            click 640 360
            wait 0.5
            screenshot {marker}
            wait 120
            """);
        var (code, error) = await LoseWindowAsync(sandbox, way, () => File.Exists(marker), ["--editor", "--play", script, "--report", sandbox.ReportPath]);

        AssertNoDisplayFailure(error);
        // A script cut short by the window's close fails its run, as a close by the window's button does.
        Assert.True(code == 5, $"exit {code}\n{error}");
        string report = await File.ReadAllTextAsync(sandbox.ReportPath);
        Assert.Contains("the window was closed before the script ended", report, StringComparison.Ordinal);
        // The close kept the stroke as a copy of the unsaved map.
        string copies = Path.Combine(sandbox.ClientData, "MapEditor", "Copies");
        string[] kept = Directory.Exists(copies) ? Directory.GetFiles(copies, "*.map") : [];
        Assert.True(kept.Length == 1, "kept copies: " + string.Join(", ", kept) + "\n" + error);
        Assert.True(new FileInfo(kept[0]).Length > 0);
    }

    [SkippableFact]
    public async Task The_menus_window_killed_ends_the_client_with_a_close_s_code()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("window-menus");
        string log = Path.Combine(sandbox.ClientData, "quarn.log");
        // The menus are up once the start's data sync is done.
        var (code, error) = await LoseWindowAsync(sandbox, "killed", () => Read(log).Contains("Start-up data sync finished.", StringComparison.Ordinal), ["--menu"]);
        AssertNoDisplayFailure(error);
        Assert.True(code == 0, $"exit {code}\n{error}");
        Assert.Contains("The window is gone", Read(log), StringComparison.Ordinal);
    }

    private static void AssertNoDisplayFailure(string error)
    {
        foreach (string failure in s_displayFailures)
        {
            Assert.False(error.Contains(failure, StringComparison.Ordinal), $"the client printed '{failure}':\n{error}");
        }
    }

    private static string Read(string file)
    {
        if (!File.Exists(file))
        {
            return "";
        }
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Starts the client, waits for its window and for <paramref name="ready"/>, takes the window away and waits for the end.</summary>
    private static async Task<(int Code, string Error)> LoseWindowAsync(PlaySandbox sandbox, string way, Func<bool> ready, string[] args)
    {
        using var process = PlayHarness.Start(sandbox, args);
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        try
        {
            var until = DateTime.UtcNow + s_bound;
            nuint window = 0;
            while (!process.HasExited && DateTime.UtcNow < until && (window == 0 || !ready()))
            {
                await Task.Delay(100);
                if (window == 0)
                {
                    window = X11.WindowOf(process.Id);
                }
            }
            Assert.True(window != 0 && ready(),
                "the client's window was not ready" + (X11.Unreachable > 0 ? $" (the display turned the test away {X11.Unreachable} times)" : "") + ": " + (process.HasExited ? $"exit {process.ExitCode}\n{await stderr}\n{await stdout}" : "still running"));
            X11.Take(window, kill: way == "killed");
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the client was still running 30 s after its window went");
            return (process.ExitCode, await stderr);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }
    }

    /// <summary>Another client of the test's display: finds a process's window and kills or destroys it.</summary>
    private static unsafe partial class X11
    {
        private const string Lib = "libX11.so.6";

        private static int s_quiet;

        /// <summary>How often the display turned the test's connection away, for a failure's message.</summary>
        public static int Unreachable { get; private set; }

        public static nuint WindowOf(int pid)
        {
            Quiet();
            nint display = XOpenDisplay(0);
            if (display == 0)
            {
                // A display serving many clients at once now and then turns a connection away: looked for again.
                Unreachable++;
                return 0;
            }
            try
            {
                nuint atom = XInternAtom(display, "_NET_WM_PID", 1);
                return atom == 0 ? 0 : Find(display, XDefaultRootWindow(display), atom, pid);
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }

        public static void Take(nuint window, bool kill)
        {
            Quiet();
            nint display = XOpenDisplay(0);
            for (var until = DateTime.UtcNow + TimeSpan.FromSeconds(10); display == 0 && DateTime.UtcNow < until; display = XOpenDisplay(0))
            {
                Unreachable++;
                Thread.Sleep(100);
            }
            Assert.True(display != 0, $"the test could not reach the display in 10 s ({Unreachable} tries turned away)");
            // Killing ends the window's connection; destroying leaves the connection and takes the window alone.
            _ = kill ? XKillClient(display, window) : XDestroyWindow(display, window);
            _ = XSync(display, 0);
            _ = XCloseDisplay(display);
        }

        /// <summary>
        /// Other tests' clients open and close windows on the same display while the tree is walked, so a request can
        /// name a window already gone; Xlib's own handler would then end the whole test process. Refused requests
        /// answer as failures instead (every caller reads their results).
        /// </summary>
        private static void Quiet()
        {
            if (Interlocked.Exchange(ref s_quiet, 1) == 0)
            {
                _ = XSetErrorHandler(&Refused);
            }
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
        private static int Refused(nint display, nint error) => 0;

        [LibraryImport(Lib)]
        private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

        private static nuint Find(nint display, nuint window, nuint atom, int pid)
        {
            if (XGetWindowProperty(display, window, atom, 0, 1, 0, 0, out _, out int format, out nuint count, out _, out nint data) == 0 && data != 0)
            {
                bool match = format == 32 && count == 1 && Marshal.ReadIntPtr(data) == pid;
                _ = XFree(data);
                if (match)
                {
                    return window;
                }
            }
            if (XQueryTree(display, window, out _, out _, out nint children, out uint n) == 0)
            {
                return 0;
            }
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var child = (nuint)(nint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    if (Find(display, child, atom, pid) is var found && found != 0)
                    {
                        return found;
                    }
                }
                return 0;
            }
            finally
            {
                if (children != 0)
                {
                    _ = XFree(children);
                }
            }
        }

        [LibraryImport(Lib)]
        private static partial nint XOpenDisplay(nint name);

        [LibraryImport(Lib)]
        private static partial int XCloseDisplay(nint display);

        [LibraryImport(Lib)]
        private static partial nuint XDefaultRootWindow(nint display);

        [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
        private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

        [LibraryImport(Lib)]
        private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

        [LibraryImport(Lib)]
        private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
            out nuint actualType, out int actualFormat, out nuint count, out nuint bytesAfter, out nint data);

        [LibraryImport(Lib)]
        private static partial int XFree(nint data);

        [LibraryImport(Lib)]
        private static partial int XKillClient(nint display, nuint resource);

        [LibraryImport(Lib)]
        private static partial int XDestroyWindow(nint display, nuint window);

        [LibraryImport(Lib)]
        private static partial int XSync(nint display, int discard);
    }
}
