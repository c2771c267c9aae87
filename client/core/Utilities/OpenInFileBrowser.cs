using System.Diagnostics;
using System.Runtime.InteropServices;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core.Utilities;

/// <summary>Shows a file in the desktop's file browser: its folder opened, or the file selected where the system can.</summary>
public static class OpenInFileBrowser
{
    /// <summary>Starts a program through the current context's starter; returns whether it started.</summary>
    public static bool Start(ProcessStartInfo info) => ClientContext.Current.ProcessStarter.Start(info);

    public static bool IsInWinOS => RuntimeInformation.OSDescription.Contains("Windows", StringComparison.Ordinal);

    public static bool IsInMacOS =>
        RuntimeInformation.OSDescription.Contains("Mac OS", StringComparison.Ordinal) || RuntimeInformation.IsOSPlatform(OSPlatform.OSX);

    public static void Open(string path)
    {
        if (IsInMacOS)
        {
            OpenInMac(path);
        }
        else
        {
            // Linux and Windows builds open the containing folder; "open" on Linux is another program entirely.
            OpenInWin(path);
        }
    }

    /// <summary>Opens the folder that holds the path (or the path itself when it is a folder) with the desktop's handler.</summary>
    public static void OpenInWin(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return;
        }
        string full = Path.GetFullPath(path);
        string folder = Directory.Exists(full) ? full : Path.GetDirectoryName(full) ?? full;
        new Shell(ClientServices.Log, Start).OpenFolder(folder);
    }

    /// <summary>Runs "open" with the path as one argument: a folder is opened, a file shown selected ("-R").</summary>
    public static void OpenInMac(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return;
        }
        string slashed = path.Replace('\\', '/');
        var info = new ProcessStartInfo("open") { UseShellExecute = false };
        if (!Directory.Exists(slashed))
        {
            info.ArgumentList.Add("-R");
        }
        // Passed straight to the program, so no quotes: they would become part of the name.
        info.ArgumentList.Add(Path.GetFullPath(slashed));
        try
        {
            Start(info);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or PlatformNotSupportedException)
        {
            ClientServices.Log.Warning($"open failed: {e.Message}");
        }
    }
}
