using System.Collections.Immutable;
using System.Security.Cryptography;
using System.Text;

namespace Quarn.Client.Core.Settings;

/// <summary>
/// A stable identifier of this device for the web service's client-id header. It is derived from the system's
/// machine id through a one-way hash with the product's name, so the machine id itself never leaves the device.
/// A system without one gets a random id kept in the preferences.
/// </summary>
public static class DeviceId
{
    internal const string FallbackKey = "device_id";

    private static readonly ImmutableArray<string> s_machineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];
    /// <summary>32 lower-case hexadecimal digits; the same on every run of this device.</summary>
    public static string Value => ClientContext.Current.Device.Id;

    internal static string Derive()
    {
        foreach (string file in s_machineIdFiles)
        {
            try
            {
                string id = File.Exists(file) ? File.ReadAllText(file).Trim() : "";
                if (id.Length > 0 && id.Length <= 256)
                {
                    byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes("quarn-client:" + id));
                    return Convert.ToHexStringLower(hash.AsSpan(0, 16));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Try the next place, then fall back to a stored random id.
            }
        }
        var store = Prefs.Store;
        string stored = store.GetString(FallbackKey);
        if (stored.Length == 32)
        {
            return stored;
        }
        string fresh = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        store.SetString(FallbackKey, fresh);
        store.Save();
        return fresh;
    }
}
