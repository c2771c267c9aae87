using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Brindlecraft.Common.CommandLine;

/// <summary>Reads a switch's value from its text; false refuses it.</summary>
public delegate bool ValueReader<TValue>(string text, [MaybeNullWhen(false)] out TValue value);

/// <summary>How a switch's value is read, and what the error says it needs (as in "--port needs <c>Need</c>").</summary>
public sealed class SwitchValue<TValue>(string need, ValueReader<TValue> read)
{
    /// <summary>What a value must be, said after the switch's name: "a whole number from 1 to 10".</summary>
    public string Need { get; } = need;

    public bool TryRead(string text, [MaybeNullWhen(false)] out TValue value) => read(text, out value);
}

/// <summary>The values switches commonly take.</summary>
public static class SwitchValues
{
    /// <summary>Any text that is not blank.</summary>
    public static SwitchValue<string> Text(string need) => new(need, static (string text, [MaybeNullWhen(false)] out string value) =>
    {
        value = string.IsNullOrWhiteSpace(text) ? null : text;
        return value != null;
    });

    /// <summary>A whole number written in plain digits, from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static SwitchValue<int> Whole(int min, int max, string? need = null) => new(
        need ?? (max == int.MaxValue
            ? "a whole number of at least " + min.ToString(CultureInfo.InvariantCulture)
            : "a whole number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture)),
        (string text, out int value) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max);

    /// <summary>A size such as 800x600: two whole numbers from 1 to <paramref name="max"/> joined by an x.</summary>
    public static SwitchValue<(int Width, int Height)> Size(int max) => new(
        "a size such as 800x600",
        (string text, out (int Width, int Height) value) =>
        {
            value = default;
            int x = text.IndexOf('x', StringComparison.Ordinal);
            if (x <= 0
                || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int width) || width < 1 || width > max
                || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int height) || height < 1 || height > max)
            {
                return false;
            }
            value = (width, height);
            return true;
        });

    /// <summary>An absolute http or https address, written back with a trailing slash so paths can be joined to it.</summary>
    public static SwitchValue<string> HttpUrl(string need) => new(need, static (string text, [MaybeNullWhen(false)] out string value) =>
    {
        value = BaseUrl(text);
        return value != null;
    });

    /// <summary><paramref name="text"/> as an absolute http or https base address ending in a slash, or null.</summary>
    public static string? BaseUrl(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }
        string absolute = uri.AbsoluteUri;
        return absolute.EndsWith('/') ? absolute : absolute + "/";
    }
}
