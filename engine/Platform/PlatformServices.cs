namespace Quarn.Engine.Platform;

/// <summary>The device services a platform hands out beside its window: battery, installation id, ping, file dialogs.</summary>
public sealed class PlatformServices
{
    public required IBattery Battery { get; init; }

    /// <summary>Gives the installation's id on first ask.</summary>
    public required Func<string> DeviceId { get; init; }

    public required IPinger Pinger { get; init; }

    public required IFileDialogs FileDialogs { get; init; }

    /// <summary>The machine's own: sysfs battery, an id stored in <paramref name="dataFolder"/>, ICMP ping, zenity dialogs.</summary>
    public static PlatformServices Local(string dataFolder)
    {
        var id = new StoredDeviceId(dataFolder);
        return new PlatformServices
        {
            Battery = new SysfsBattery(),
            DeviceId = () => id.Value,
            Pinger = new IcmpPinger(),
            FileDialogs = new ZenityFileDialogs(dataFolder),
        };
    }

    /// <summary>Memory the runtime may use, in bytes: the machine's, or a container's limit when lower.</summary>
    public static long RuntimeMemoryBytes => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
}
