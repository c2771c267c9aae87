using System.Text.Json;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.Json;

namespace Quarn.Content.Checking;

/// <summary>
/// Finds members of a JSON entry that no reader asks for: a misspelt or misplaced member is silently ignored by the
/// model (its default stays), so the checker reads each entry once more through nodes that note every name asked,
/// and reports what was never asked.
/// </summary>
internal sealed class MemberWatch
{
    private readonly Dictionary<string, HashSet<string>> _asked = new(StringComparer.Ordinal);

    public IDataNode Watch(JsonDataNode node) => new Watched(node, this, "");

    private void Ask(string path, string name)
    {
        if (!_asked.TryGetValue(path, out HashSet<string>? names))
        {
            names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            _asked.Add(path, names);
        }
        names.Add(name);
    }

    private bool WasAsked(string path, string member)
    {
        if (!_asked.TryGetValue(path, out HashSet<string>? names))
        {
            return false;
        }
        // Lists are found under the name, without a trailing "s", or with "s" or "es" added.
        foreach (string n in names)
        {
            if (member.Equals(n, StringComparison.OrdinalIgnoreCase) || member.Equals(n.TrimEnd('s'), StringComparison.OrdinalIgnoreCase)
                || member.Equals(n + "s", StringComparison.OrdinalIgnoreCase) || member.Equals(n + "es", StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The members of the entry (and of the objects inside it that were read) that nothing asked for.</summary>
    public IEnumerable<string> Unread(JsonElement entry) => Unread(entry, "", "");

    /// <param name="element">The element whose members are looked at.</param>
    /// <param name="path">The key the watched nodes filed the element under.</param>
    /// <param name="shown">The same place spelt as the file spells it, for the report.</param>
    private IEnumerable<string> Unread(JsonElement element, string path, string shown)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (JsonElement item in element.EnumerateArray())
            {
                string index = "[" + i++ + "]";
                foreach (string u in Unread(item, path + index, shown + index))
                {
                    yield return u;
                }
            }
            yield break;
        }
        if (element.ValueKind != JsonValueKind.Object || !_asked.ContainsKey(path))
        {
            yield break;
        }
        foreach (JsonProperty p in element.EnumerateObject())
        {
            if (!WasAsked(path, p.Name))
            {
                yield return shown.Length == 0 ? p.Name : shown + "." + p.Name;
                continue;
            }
            foreach (string u in Unread(p.Value, KeyOf(path, p.Name), shown.Length == 0 ? p.Name : shown + "." + p.Name))
            {
                yield return u;
            }
        }
    }

    /// <summary>Children are filed under the name asked, so singular and plural spellings of a list meet.</summary>
    private string KeyOf(string path, string member)
    {
        if (_asked.TryGetValue(path, out HashSet<string>? names))
        {
            foreach (string n in names)
            {
                if (member.Equals(n, StringComparison.OrdinalIgnoreCase) || member.Equals(n.TrimEnd('s'), StringComparison.OrdinalIgnoreCase)
                    || member.Equals(n + "s", StringComparison.OrdinalIgnoreCase) || member.Equals(n + "es", StringComparison.OrdinalIgnoreCase))
                {
                    return path + "." + n.ToLowerInvariant();
                }
            }
        }
        return path + "." + member.ToLowerInvariant();
    }

    private sealed class Watched(JsonDataNode inner, MemberWatch watch, string path) : DataNodeBase
    {
        public override bool HasValues => inner.HasValues;

        public override string? Type
        {
            get
            {
                watch.Ask(path, "class");
                return inner.Type;
            }
        }

        public override IDataNode? Node(string name)
        {
            watch.Ask(path, name);
            return inner.Node(name) is JsonDataNode child ? new Watched(child, watch, path + "." + name.ToLowerInvariant()) : null;
        }

        public override IEnumerable<IDataNode> Nodes(string name)
        {
            watch.Ask(path, name);
            int i = 0;
            bool single = inner.Node(name) is JsonDataNode { Json.ValueKind: not JsonValueKind.Array };
            foreach (IDataNode child in inner.Nodes(name))
            {
                string at = path + "." + name.ToLowerInvariant() + (single ? "" : "[" + i++ + "]");
                yield return child is JsonDataNode json ? new Watched(json, watch, at) : child;
            }
        }

        public override string? Value() => inner.Value();

        public override T Value<T>()
        {
            var value = new T();
            if (HasValues)
            {
                value.Parse(this);
            }
            else
            {
                value.FromValue(inner);
            }
            return value;
        }

        protected override T? MissingValue<T>() where T : default => default;

        public override bool? ValueBool() => inner.ValueBool();

        public override float? ValueFloat() => inner.ValueFloat();

        public override double? ValueDouble() => inner.ValueDouble();

        public override decimal? ValueDecimal() => inner.ValueDecimal();
    }
}
