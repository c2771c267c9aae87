namespace Quarn.Client.Core.Settings;

/// <summary>What one client knows of its device: the id it gives the web service and the memory it may count on.</summary>
public sealed class DeviceSettings
{
    private string? _id;
    private int? _systemMegabytes;

    /// <summary>The device's identifier: derived from the machine id on first use, else a stored random one.</summary>
    public string Id
    {
        get => _id ??= DeviceId.Derive();
        set => _id = value;
    }

    /// <summary>The graphics memory in megabytes, when the platform tells it.</summary>
    public int? GraphicsMegabytes { get; set; }

    /// <summary>The memory the process may use, in megabytes.</summary>
    public int SystemMegabytes
    {
        get => _systemMegabytes ??= (int)Math.Min(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes >> 20, int.MaxValue);
        set => _systemMegabytes = value;
    }
}
