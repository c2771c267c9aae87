namespace Quarn.Client.Core.DataStore;

/// <summary>
/// The rule for every outside name that becomes a file name in the data folder (data keys, stored file names,
/// names inside archives): a plain name, never a path.
/// </summary>
public static class DataNames
{
    /// <summary>True for a name that stays inside its folder when joined to it.</summary>
    public static bool IsPlain(string? name) =>
        !string.IsNullOrEmpty(name)
        && name is not ("." or "..")
        && name.AsSpan().IndexOfAny('/', '\\', '\0') < 0
        && !Path.IsPathRooted(name);

    /// <summary>Refuses a name that is not plain with an invalid-argument error.</summary>
    public static string Check(string? name, string paramName = "name")
    {
        if (!IsPlain(name))
        {
            throw new ArgumentException($"'{Printable(name)}' is not a plain file name", paramName);
        }
        return name!;
    }

    /// <summary>The name as it may appear in a log line: control characters shown as escapes, long names cut.</summary>
    public static string Printable(string? name)
    {
        if (name == null)
        {
            return "(none)";
        }
        var text = new System.Text.StringBuilder(Math.Min(name.Length, 200));
        foreach (char c in name.Length > 200 ? name.AsSpan(0, 200) : name.AsSpan())
        {
            if (char.IsControl(c))
            {
                text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append(c);
            }
        }
        if (name.Length > 200)
        {
            text.Append('…');
        }
        return text.ToString();
    }
}
