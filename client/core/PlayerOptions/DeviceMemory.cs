namespace Quarn.Client.Core.PlayerOptions;

/// <summary>
/// The device's memory sizes in megabytes, for the defaults that depend on them. The system's memory is read from
/// the runtime; graphics memory is not reported on every platform, and while it is unknown it counts as small.
/// </summary>
public static class DeviceMemory
{
    /// <summary>Graphics memory in megabytes, or null when the platform does not say.</summary>
    public static int? GraphicsMegabytes => ClientContext.Current.Device.GraphicsMegabytes;

    public static int SystemMegabytes => ClientContext.Current.Device.SystemMegabytes;
}
