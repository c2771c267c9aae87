using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quarn.Engine.Raylib;

/// <summary>
/// Notes when the window's X connection or the window itself is lost, so the game ends as on a close instead of
/// being ended by Xlib. Xlib's own handlers print the failure and end the process with 1 from inside whatever call
/// met it: a window killed with its client (a window manager's kill, the server going away) breaks the connection,
/// and a window destroyed by another client fails the next request that names it. Ours mark the loss and return;
/// the frame loop reads <see cref="Lost"/> and ends, and nothing more is asked of a broken connection.
/// </summary>
internal static unsafe partial class XWindowLoss
{
    // The core protocol's error codes for a window or drawable that does not exist.
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static volatile bool s_lost;
    private static volatile bool s_broken;
    private static Action<string>? s_report;
    private static int s_reported;

    /// <summary>True once the window or its connection is gone.</summary>
    public static bool Lost => s_lost;

    /// <summary>True when the connection itself broke: the display must not be asked anything more.</summary>
    public static bool ConnectionBroken => s_broken;

    /// <summary>
    /// Puts our handlers in Xlib's place for the display of the current GL context (the window's). Does nothing off
    /// X or where this Xlib cannot let a broken connection return (before version 1.7), which keeps its own ending.
    /// </summary>
    public static bool Watch(Action<string> report)
    {
        // Each window has a display connection of its own, and a loss of the last one is no loss of this one.
        s_report = report;
        s_lost = false;
        s_broken = false;
        s_reported = 0;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11) || !NativeLibrary.TryLoad("libGL.so.1", out nint gl))
        {
            return false;
        }
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out nint currentDisplay)
            || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out nint setIoHandler)
            || !NativeLibrary.TryGetExport(x11, "XSetIOErrorExitHandler", out nint setExitHandler)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out nint setErrorHandler))
        {
            return false;
        }
        nint display = ((delegate* unmanaged[Cdecl]<nint>)currentDisplay)();
        if (display == 0)
        {
            return false;
        }
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)setIoHandler)(&OnBroken);
        ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, nint, void>, nint, void>)setExitHandler)(display, &OnBrokenReturn, 0);
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, ErrorEvent*, int>, nint>)setErrorHandler)(&OnError);
        return true;
    }

    /// <summary>Where refused requests are reported from now on.</summary>
    public static void ReportTo(Action<string> report) => s_report = report;

    private static void MarkLost(bool broken)
    {
        if (broken)
        {
            s_broken = true;
        }
        if (!s_lost)
        {
            s_lost = true;
            // The window layer reports every failed call after this; none of it is news.
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        }
    }

    // Called first when the connection breaks; the exit handler comes next.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnBroken(nint display)
    {
        MarkLost(broken: true);
        return 0;
    }

    // In place of Xlib's exit: returning leaves the connection marked broken, and its calls return at once.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnBrokenReturn(nint display, nint data) => MarkLost(broken: true);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, ErrorEvent* error)
    {
        byte code = error->ErrorCode;
        if (code is BadWindow or BadDrawable)
        {
            MarkLost(broken: false);
        }
        else if (!s_lost && Interlocked.Increment(ref s_reported) <= 5)
        {
            // Anything else is a request that failed; the game goes on. Once the window is gone, every request on it fails.
            try
            {
                s_report?.Invoke($"the display refused a request (error {code}, request {error->RequestCode}.{error->MinorCode})");
            }
            catch (Exception)
            {
                // Nothing may leave a callback from native code.
            }
        }
        return 0;
    }

    /// <summary>The leading fields of Xlib's error event (pointer-sized fields follow the machine).</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }
}
