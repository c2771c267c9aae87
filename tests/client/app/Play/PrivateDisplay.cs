using System.Diagnostics;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// A virtual display of a test's own, for a client whose frames are counted: on the shared display other tests'
/// windows open, close and take the focus, and each of those is a reason for a window to draw.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;

    private PrivateDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display's name, as DISPLAY takes it.</summary>
    public string Name { get; }

    /// <summary>The client's environment on this display.</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?> { ["DISPLAY"] = Name };

    /// <summary>Starts a server on the first free display number and waits, within a bound, until it takes clients.</summary>
    public static PrivateDisplay Start()
    {
        var info = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server picks a free number and writes it once it listens.
        foreach (string a in (string[])["-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp"])
        {
            info.ArgumentList.Add(a);
        }
        var server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number))
        {
            server.Kill();
            server.WaitForExit();
            throw new InvalidOperationException("Xvfb named no display within 20 s");
        }
        return new PrivateDisplay(server, ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }
}
