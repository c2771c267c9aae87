using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Quarn.Engine.Raylib;

/// <summary>
/// Opens raylib's window. An X server now and then refuses a connection (about one in two hundred on a virtual
/// one, more when many clients hold it), and the window layer then crashes the process instead of failing: each try
/// first asks the server whether it takes a client, holding that connection while the window opens (a server left
/// with no client resets, refusing whoever connects meanwhile), and is given a few more when it does not.
/// </summary>
public static class RaylibWindow
{
    private const int Attempts = 8;

    private static readonly Lock s_gate = new();
    private static bool s_pinned;

    /// <summary>Opens the window, trying again when the display refuses; false when no try opened it.</summary>
    public static bool Open(int width, int height, string title)
    {
        KeepGlLoaded();
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            if (attempt > 0)
            {
                Thread.Sleep(100 * attempt);
            }
            // Held until the window's own connection is made, so the server cannot reset under it.
            using var probe = XConnectionCheck.HoldDisplay();
            if (!probe.Accepted)
            {
                continue;
            }
            RL.InitWindow(width, height, title);
            if (RL.IsWindowReady())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Keeps the system's GL library loaded for the life of the process. Closing a window unloads it, and a failed
    /// start or the next window may still call through raylib's pointers into the old place: the process crashed
    /// opening a later window.
    /// </summary>
    private static void KeepGlLoaded()
    {
        lock (s_gate)
        {
            if (s_pinned || !OperatingSystem.IsLinux())
            {
                return;
            }
            s_pinned = true;
            // The handle is never freed: holding the load is the point.
            _ = NativeLibrary.TryLoad("libGL.so.1", out _);
        }
    }
}
