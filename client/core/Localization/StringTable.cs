using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core.Localization;

/// <summary>
/// One string table of one locale, read from a text file: UTF-8, one "key=value" per line, lines starting with
/// "#" are comments, blank lines are skipped; in values "\n" is a line break and "\\" a backslash.
/// </summary>
public sealed class StringTable
{
    /// <summary>A table file larger than this is not ours and is not read.</summary>
    public const long MaxFileBytes = 8L << 20;

    private readonly Dictionary<string, string> _entries;

    private StringTable(Dictionary<string, string> entries) => _entries = entries;

    public static StringTable Empty { get; } = new(new Dictionary<string, string>(StringComparer.Ordinal));

    public int Count => _entries.Count;

    public bool TryGetValue(string key, out string value)
    {
        if (_entries.TryGetValue(key, out string? found))
        {
            value = found;
            return true;
        }
        value = "";
        return false;
    }

    /// <summary>Reads a table file; a file that is missing, too large or unreadable gives an empty table and a warning.</summary>
    public static StringTable Load(string path, ILogger log)
    {
        try
        {
            if (!File.Exists(path))
            {
                return Empty;
            }
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                log.Warning(string.Create(CultureInfo.InvariantCulture, $"the string table {path} is {length} bytes, more than {MaxFileBytes}, and was not read"));
                return Empty;
            }
            return Parse(File.ReadAllText(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true)), path, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            log.Warning($"the string table {path} could not be read: {e.Message}");
            return Empty;
        }
    }

    /// <summary>Reads the text of a table; <paramref name="source"/> names it in warnings.</summary>
    public static StringTable Parse(string text, string source, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(text);
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        int lineNumber = 0;
        foreach (var range in text.AsSpan().Split('\n'))
        {
            lineNumber++;
            var line = text.AsSpan()[range];
            if (line.EndsWith("\r"))
            {
                line = line[..^1];
            }
            if (lineNumber == 1 && line.StartsWith("\uFEFF"))
            {
                line = line[1..];
            }
            var trimmed = line.TrimStart();
            if (trimmed.IsEmpty || trimmed[0] == '#')
            {
                continue;
            }
            int equals = line.IndexOf('=');
            if (equals < 0)
            {
                log.Warning(string.Create(CultureInfo.InvariantCulture, $"{source}:{lineNumber}: a line without '=' was skipped"));
                continue;
            }
            string key = line[..equals].Trim().ToString();
            if (key.Length == 0)
            {
                log.Warning(string.Create(CultureInfo.InvariantCulture, $"{source}:{lineNumber}: a line without a key was skipped"));
                continue;
            }
            if (!entries.TryAdd(key, Unescape(line[(equals + 1)..])))
            {
                entries[key] = Unescape(line[(equals + 1)..]);
                log.Warning(string.Create(CultureInfo.InvariantCulture, $"{source}:{lineNumber}: the key '{key}' is given again; the later text is kept"));
            }
        }
        return new StringTable(entries);
    }

    /// <summary>"\n" becomes a line break and "\\" a backslash; any other backslash stays as it is.</summary>
    private static string Unescape(ReadOnlySpan<char> value)
    {
        if (value.IndexOf('\\') < 0)
        {
            return value.ToString();
        }
        var text = new StringBuilder(value.Length);
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c == '\\' && i + 1 < value.Length && value[i + 1] is 'n' or '\\')
            {
                text.Append(value[i + 1] == 'n' ? '\n' : '\\');
                i++;
            }
            else
            {
                text.Append(c);
            }
        }
        return text.ToString();
    }
}
