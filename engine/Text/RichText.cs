using System.Buffers;
using System.Globalization;

namespace Quarn.Engine.Text;

/// <summary>What an item of laid-out rich text is.</summary>
public enum TextItemKind
{
    Glyph,
    Sprite,

    /// <summary>Extra horizontal room (<c>&lt;space=n&gt;</c>).</summary>
    Space,

    /// <summary>Moves the pen to a place from the line's start (<c>&lt;pos=n&gt;</c>).</summary>
    Pos,
    LineBreak,
}

/// <summary>One parsed piece of rich text with the style in force.</summary>
public readonly record struct TextItem(TextItemKind Kind, char Char, float Size, Rgba Color, bool Strike, int Link, string? SpriteName, float Value);

/// <summary>
/// Reads the label markup: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c>, <c>&lt;color="name"&gt;</c>,
/// <c>&lt;/color&gt;</c>, <c>&lt;size=n&gt;</c>, <c>&lt;size=n%&gt;</c>, <c>&lt;/size&gt;</c>, <c>&lt;s&gt;</c>, <c>&lt;/s&gt;</c>,
/// <c>&lt;pos=n&gt;</c>, <c>&lt;space=n&gt;</c>, <c>&lt;sprite name="…"&gt;</c>, <c>&lt;link=…&gt;</c>, <c>&lt;/link&gt;</c>, and
/// line breaks. A tag it does not know (or cannot read) is shown as text. <c>&amp;lt;</c> and <c>&amp;amp;</c> stand
/// for '&lt;' and '&amp;', which is how <see cref="Escape"/> keeps player text from being read as markup.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Rgba> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = new(255, 255, 255),
        ["black"] = new(0, 0, 0),
        ["red"] = new(255, 0, 0),
        ["green"] = new(0, 255, 0),
        ["blue"] = new(0, 0, 255),
        ["yellow"] = new(255, 235, 4),
        ["orange"] = new(255, 128, 0),
        ["purple"] = new(160, 32, 240),
        ["grey"] = new(128, 128, 128),
        ["gray"] = new(128, 128, 128),
        ["lightblue"] = new(173, 216, 230),
    };

    private static readonly Dictionary<string, Rgba>.AlternateLookup<ReadOnlySpan<char>> s_namedLookup = s_named.GetAlternateLookup<ReadOnlySpan<char>>();

    private static readonly SearchValues<char> s_markup = SearchValues.Create("<&");

    /// <summary>
    /// Makes text safe to put in a label: no tag in it will be read as markup. Text with nothing to escape comes
    /// back as it is; otherwise the escaped copy is the one string made.
    /// </summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int first = text.AsSpan().IndexOfAny(s_markup);
        if (first < 0)
        {
            return text;
        }
        int length = text.Length;
        foreach (char c in text.AsSpan(first))
        {
            // "&lt;" and "&amp;" stand for one character each.
            length += c == '<' ? 3 : c == '&' ? 4 : 0;
        }
        return string.Create(length, (text, first), static (dst, state) =>
        {
            var (src, at) = state;
            src.AsSpan(0, at).CopyTo(dst);
            int d = at;
            foreach (char c in src.AsSpan(at))
            {
                var entity = c switch
                {
                    '<' => "&lt;",
                    '&' => "&amp;",
                    _ => null,
                };
                if (entity == null)
                {
                    dst[d++] = c;
                }
                else
                {
                    entity.CopyTo(dst[d..]);
                    d += entity.Length;
                }
            }
        });
    }

    /// <summary>Parses <paramref name="text"/> into items; link ids are collected in <paramref name="links"/>.</summary>
    public static void Parse(string text, float baseSize, Rgba baseColor, List<TextItem> items, List<string> links) =>
        Parse(text.AsSpan(), baseSize, baseColor, items, links);

    /// <summary>
    /// Parses <paramref name="text"/> into items; link ids are collected in <paramref name="links"/>. Tags are read
    /// as spans and the style stacks are kept between calls, so text that changes every frame (timers, health)
    /// parses without allocating; sprite names and link ids are strings made once per distinct name.
    /// </summary>
    public static void Parse(ReadOnlySpan<char> text, float baseSize, Rgba baseColor, List<TextItem> items, List<string> links)
    {
        items.Clear();
        links.Clear();
        var state = s_state ??= new ParseState();
        state.Colors.Clear();
        state.Sizes.Clear();
        state.Links.Clear();
        Rgba color = baseColor;
        float size = baseSize;
        bool strike = false;
        int link = -1;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '&')
            {
                if (text[i..].StartsWith("&lt;", StringComparison.Ordinal))
                {
                    items.Add(new TextItem(TextItemKind.Glyph, '<', size, color, strike, link, null, 0));
                    i += 4;
                    continue;
                }
                if (text[i..].StartsWith("&amp;", StringComparison.Ordinal))
                {
                    items.Add(new TextItem(TextItemKind.Glyph, '&', size, color, strike, link, null, 0));
                    i += 5;
                    continue;
                }
            }
            if (c == '<')
            {
                int end = text[(i + 1)..].IndexOf('>');
                if (end >= 0)
                {
                    var tag = text.Slice(i + 1, end);
                    if (ApplyTag(tag, baseSize, ref color, ref size, ref strike, ref link, state, links, items, baseColor))
                    {
                        i += end + 2;
                        continue;
                    }
                }
            }
            if (c == '\r')
            {
                i++;
                continue;
            }
            items.Add(c == '\n'
                ? new TextItem(TextItemKind.LineBreak, '\n', size, color, strike, link, null, 0)
                : new TextItem(TextItemKind.Glyph, c, size, color, strike, link, null, 0));
            i++;
        }
    }

    [ThreadStatic]
    private static ParseState? s_state;

    /// <summary>The style stacks and the names already made into strings, kept per thread.</summary>
    private sealed class ParseState
    {
        public readonly List<Rgba> Colors = [];
        public readonly List<float> Sizes = [];
        public readonly List<int> Links = [];
        private readonly HashSet<string> _names = new(StringComparer.Ordinal);

        /// <summary>The one string of a name (a sprite or a link id), made the first time it is seen.</summary>
        public string Name(ReadOnlySpan<char> name)
        {
            var lookup = _names.GetAlternateLookup<ReadOnlySpan<char>>();
            if (lookup.TryGetValue(name, out var s))
            {
                return s;
            }
            s = name.ToString();
            // Player text could name endless links: only a bounded set is remembered.
            if (_names.Count < 4096)
            {
                _names.Add(s);
            }
            return s;
        }
    }

    private static T Pop<T>(List<T> stack, T empty)
    {
        if (stack.Count == 0)
        {
            return empty;
        }
        T v = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        return v;
    }

    private static bool ApplyTag(ReadOnlySpan<char> tag, float baseSize, ref Rgba color, ref float size, ref bool strike, ref int link,
        ParseState state, List<string> links, List<TextItem> items, Rgba baseColor)
    {
        switch (tag)
        {
            case "/color":
                color = Pop(state.Colors, baseColor);
                return true;
            case "/size":
                size = Pop(state.Sizes, baseSize);
                return true;
            case "s":
                strike = true;
                return true;
            case "/s":
                strike = false;
                return true;
            case "/link":
                link = Pop(state.Links, -1);
                return true;
            case "br":
                items.Add(new TextItem(TextItemKind.LineBreak, '\n', size, color, strike, link, null, 0));
                return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            if (!TryColor(Unquote(tag[6..]), out var parsed))
            {
                return false;
            }
            state.Colors.Add(color);
            color = parsed;
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.Ordinal))
        {
            var v = tag[5..];
            bool percent = v.EndsWith('%');
            if (!TryNumber(percent ? v[..^1] : v, out float n) || n < 0)
            {
                return false;
            }
            state.Sizes.Add(size);
            size = percent ? baseSize * n / 100f : n;
            return true;
        }
        if (tag.StartsWith("pos=", StringComparison.Ordinal) || tag.StartsWith("space=", StringComparison.Ordinal))
        {
            bool pos = tag[0] == 'p';
            var v = tag[(pos ? 4 : 6)..];
            float scale = 1f;
            if (v.EndsWith("em", StringComparison.Ordinal))
            {
                scale = size;
                v = v[..^2];
            }
            else if (v.EndsWith("px", StringComparison.Ordinal))
            {
                v = v[..^2];
            }
            if (!TryNumber(v, out float n))
            {
                return false;
            }
            items.Add(new TextItem(pos ? TextItemKind.Pos : TextItemKind.Space, ' ', size, color, strike, link, null, n * scale));
            return true;
        }
        if (tag.StartsWith("sprite ", StringComparison.Ordinal))
        {
            var rest = tag[7..].Trim();
            if (!rest.StartsWith("name=", StringComparison.Ordinal))
            {
                return false;
            }
            var name = Unquote(rest[5..]);
            if (name.Length == 0)
            {
                return false;
            }
            items.Add(new TextItem(TextItemKind.Sprite, ' ', size, color, strike, link, state.Name(name), 0));
            return true;
        }
        if (tag.StartsWith("link=", StringComparison.Ordinal))
        {
            state.Links.Add(link);
            links.Add(state.Name(Unquote(tag[5..])));
            link = links.Count - 1;
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && ((v[0] == '"' && v[^1] == '"') || (v[0] == '\'' && v[^1] == '\'')) ? v[1..^1] : v;

    private static bool TryNumber(ReadOnlySpan<char> s, out float n) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out n) && float.IsFinite(n);

    /// <summary>Reads "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryColor(string v, out Rgba color) => TryColor(v.AsSpan(), out color);

    /// <summary>Reads "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryColor(ReadOnlySpan<char> v, out Rgba color)
    {
        color = default;
        if (v.StartsWith('#'))
        {
            if ((v.Length != 7 && v.Length != 9) || !uint.TryParse(v[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint hex))
            {
                return false;
            }
            color = v.Length == 7
                ? new Rgba((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex)
                : new Rgba((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);
            return true;
        }
        return s_namedLookup.TryGetValue(v, out color);
    }
}
