namespace Brindlecraft.Common.Providers;

/// <summary>
/// Guards names that come from callers and end up in file paths: a name must stay one plain entry of its
/// folder, so it may not be rooted, hold a separator or "..", or be empty.
/// </summary>
internal static class SafeNames
{
    private static readonly char[] s_separators = ['/', '\\', Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar, Path.VolumeSeparatorChar];

    public static void Check(string? name, string parameterName)
    {
        ArgumentNullException.ThrowIfNull(name, parameterName);
        // "." names the folder itself, not an entry of it.
        if (name.Length == 0
            || name == "."
            || Path.IsPathRooted(name)
            || name.Contains("..", StringComparison.Ordinal)
            || name.IndexOfAny(s_separators) >= 0
            || name.Contains('\0'))
        {
            throw new ArgumentException($"'{name}' is not a plain file name: it must not be empty or \".\", rooted, or hold separators or \"..\".", parameterName);
        }
    }
}
