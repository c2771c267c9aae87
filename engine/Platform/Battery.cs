using System.Globalization;

namespace Quarn.Engine.Platform;

/// <summary>What the battery is doing; <see cref="Unknown"/> on a machine without one, or when it cannot be read.</summary>
public enum BatteryStatus
{
    Unknown,
    Charging,
    Discharging,
    NotCharging,
    Full,
}

/// <summary>The device's battery.</summary>
public interface IBattery
{
    /// <summary>Charge from 0 to 1, or −1 when unknown.</summary>
    float Level { get; }

    BatteryStatus Status { get; }
}

/// <summary>
/// The battery as Linux reports it under <c>/sys/class/power_supply</c>: the first supply of type "Battery" gives
/// its <c>capacity</c> (percent) and <c>status</c>. Read on each ask; anything missing or odd reads as unknown.
/// </summary>
public sealed class SysfsBattery(string root = "/sys/class/power_supply") : IBattery
{
    public float Level
    {
        get
        {
            string? text = Read("capacity");
            if (text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int pct) && pct is >= 0 and <= 100)
            {
                return pct / 100f;
            }
            return -1f;
        }
    }

    public BatteryStatus Status => Read("status") switch
    {
        "Charging" => BatteryStatus.Charging,
        "Discharging" => BatteryStatus.Discharging,
        "Not charging" => BatteryStatus.NotCharging,
        "Full" => BatteryStatus.Full,
        _ => BatteryStatus.Unknown,
    };

    private string? Read(string file)
    {
        try
        {
            if (!Directory.Exists(root))
            {
                return null;
            }
            foreach (string supply in Directory.EnumerateDirectories(root).Order(StringComparer.Ordinal))
            {
                if (ReadSmall(Path.Combine(supply, "type")) == "Battery")
                {
                    return ReadSmall(Path.Combine(supply, file));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    private static string? ReadSmall(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        // Attribute files are a line; a huge one is not what we look for.
        using var reader = new StreamReader(path);
        var buffer = new char[64];
        int n = reader.ReadBlock(buffer, 0, buffer.Length);
        return new string(buffer, 0, n).Trim();
    }
}
