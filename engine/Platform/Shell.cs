using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Quarn.Engine.Platform;

/// <summary>Opens web pages and folders with the desktop's own handler (xdg-open), never through a shell.</summary>
public sealed class Shell
{
    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly ILogger _log;

    public Shell(ILogger log, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _start = start ?? DefaultStart;
    }

    /// <summary>Opens an http, https or mailto address; anything else is refused.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            _log.Warning("refused to open an address that is not http, https or mailto");
            return false;
        }
        return Launch(uri.AbsoluteUri);
    }

    /// <summary>Opens an existing folder in the file manager.</summary>
    public bool OpenFolder(string path)
    {
        string full = Path.GetFullPath(path);
        if (!Directory.Exists(full))
        {
            _log.Warning($"cannot open folder {full}: it does not exist");
            return false;
        }
        return Launch(full);
    }

    private bool Launch(string target)
    {
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        // One argument, never parsed by a shell; a leading dash cannot happen (absolute URI or rooted path).
        info.ArgumentList.Add(target);
        try
        {
            return _start(info);
        }
        catch (Exception e)
        {
            _log.Warning($"xdg-open failed: {e.Message}");
            return false;
        }
    }

    private static bool DefaultStart(ProcessStartInfo info)
    {
        using var p = Process.Start(info);
        return p != null;
    }
}
