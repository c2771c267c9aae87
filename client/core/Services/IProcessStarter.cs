using System.Diagnostics;

namespace Quarn.Client.Core.Services;

/// <summary>Starts another program; says whether it started.</summary>
public interface IProcessStarter
{
    bool Start(ProcessStartInfo info);
}

/// <summary>Starts programs on this machine and lets them run on their own.</summary>
public sealed class SystemProcessStarter : IProcessStarter
{
    public static SystemProcessStarter Instance { get; } = new();

    public bool Start(ProcessStartInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        using var process = Process.Start(info);
        return process != null;
    }
}
