using System.Reflection;

namespace Quarn.Engine.Platform;

/// <summary>Product name, version and the folders the application keeps its files in.</summary>
public sealed class AppInfo
{
    public AppInfo(string productName, string version)
    {
        if (string.IsNullOrWhiteSpace(productName) || productName.IndexOfAny(['/', '\\']) >= 0 || productName is "." or "..")
        {
            throw new ArgumentException("the product name must be a plain folder name", nameof(productName));
        }
        ProductName = productName;
        Version = version;
    }

    public string ProductName { get; }

    public string Version { get; }

    /// <summary>From an assembly's informational version (without a source-control suffix).</summary>
    public static AppInfo FromAssembly(string productName, Assembly assembly)
    {
        string? v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                    ?? assembly.GetName().Version?.ToString();
        v ??= "0.0.0";
        int plus = v.IndexOf('+');
        return new AppInfo(productName, plus >= 0 ? v[..plus] : v);
    }

    /// <summary>Where settings live: <c>$XDG_CONFIG_HOME/product</c>, else <c>~/.config/product</c>.</summary>
    public string ConfigFolder => Path.Combine(XdgFolder("XDG_CONFIG_HOME", ".config"), ProductName);

    /// <summary>Where data that outlives runs lives: <c>$XDG_DATA_HOME/product</c>, else <c>~/.local/share/product</c>.</summary>
    public string DataFolder => Path.Combine(XdgFolder("XDG_DATA_HOME", Path.Combine(".local", "share")), ProductName);

    private static string XdgFolder(string variable, string fallback)
    {
        string? value = Environment.GetEnvironmentVariable(variable);
        // The base directory rules ignore relative paths.
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
        {
            return value;
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
    }
}
