using System.Text;
using Quarn.Model.Enums;

namespace Quarn.Content.Generation;

/// <summary>
/// The "Game" string table: UTF-8 text, one key=value per line, '#' starts a comment line, and in values "\n" is
/// a line break and "\\" a backslash. Keys are written in ordinal order so the file diffs well.
/// </summary>
public static class StringTableText
{
    /// <summary>Reads a table; a line without '=' or with an empty key is a fault, as is a key given twice.</summary>
    public static Dictionary<string, string> Parse(string text, List<string>? faults = null)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                faults?.Add($"line {i + 1}: no key=value");
                continue;
            }
            string key = line[..eq];
            if (!table.TryAdd(key, Unescape(line[(eq + 1)..])))
            {
                faults?.Add($"line {i + 1}: key \"{key}\" is given twice");
            }
        }
        return table;
    }

    public static string Write(IReadOnlyDictionary<string, string> table, string header)
    {
        var sb = new StringBuilder();
        foreach (string line in header.Split('\n'))
        {
            sb.Append("# ").Append(line).Append('\n');
        }
        foreach (string key in table.Keys.OrderBy(static k => k, StringComparer.Ordinal))
        {
            sb.Append(key).Append('=').Append(Escape(table[key])).Append('\n');
        }
        return sb.ToString();
    }

    public static string Escape(string value) => value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);

    public static string Unescape(string value)
    {
        if (!value.Contains('\\', StringComparison.Ordinal))
        {
            return value;
        }
        var sb = new StringBuilder(value.Length);
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c == '\\' && i + 1 < value.Length && value[i + 1] is 'n' or '\\')
            {
                sb.Append(value[i + 1] == 'n' ? '\n' : '\\');
                i++;
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }

    /// <summary>The enumerations whose members the interface names by key: type name, a full stop, member, all lower-cased.</summary>
    public static readonly Type[] KeyedEnums = [typeof(StatusEffects), typeof(AbilityStyle), typeof(SlotType), typeof(Rarity), typeof(SlotArchetype), typeof(TriggerEvent)];

    public static IEnumerable<(string Key, string Text)> EnumKeys()
    {
        foreach (Type t in KeyedEnums)
        {
            foreach (string name in Enum.GetNames(t))
            {
                yield return (t.Name.ToLowerInvariant() + "." + name.ToLowerInvariant(), Words(name));
            }
        }
    }

    /// <summary>"AbilityWeapon" as "Ability Weapon", "Speedy2" as "Speedy 2".</summary>
    public static string Words(string name)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            bool boundary = i > 0 && ((char.IsUpper(c) && !char.IsUpper(name[i - 1])) || (char.IsDigit(c) && !char.IsDigit(name[i - 1])));
            if (boundary)
            {
                sb.Append(' ');
            }
            sb.Append(c);
        }
        return sb.ToString();
    }
}
