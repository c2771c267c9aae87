/*
 * Walks a JSON asset manifest one value at a time, pairing each element with the path that led to
 * it. A caller starts from a root node, steps down through the indexer, Optional, Items or
 * Members, which extend the path, and ends with a typed reader such as Int or Color. Kinds are
 * checked before values are read, so bad input surfaces as an AssetManifestException carrying the
 * path. The nodes are views into the parsed JsonDocument, which must stay undisposed while they
 * are read.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Quarn.Client.Core.Libraries;

/// <summary>One value of the asset manifest with its path, so every fault names the entry it is in.</summary>
internal readonly struct ManifestNode
{
    public ManifestNode(JsonElement element, string path)
    {
        Element = element;
        Path = path;
    }

    public JsonElement Element { get; }

    public string Path { get; }

    public AssetManifestException Error(string message, Exception? inner = null) => new(Path, message, inner);

    /// <summary>
    /// The empty root path adds no leading dot: "a" under the root gives "a", and "b" under that
    /// gives "a.b".
    /// </summary>
    private string Child(string member) => Path.Length == 0 ? member : string.Concat(Path, ".", member);

    /// <summary>A member that must be there and not null.</summary>
    public ManifestNode this[string member]
    {
        get
        {
            var node = Optional(member);
            // Optional returns null for both an absent member and a JSON null, so both fail here,
            // under the child's path rather than the parent's.
            return node ?? throw new AssetManifestException(Child(member), "is missing");
        }
    }

    /// <summary>A member that may be absent or null.</summary>
    public ManifestNode? Optional(string member)
    {
        // TryGetProperty throws its own exception on a non-object, without a path, so the kind is
        // tested first.
        RequireKind(JsonValueKind.Object, "an object");
        return Element.TryGetProperty(member, out var value) && value.ValueKind != JsonValueKind.Null
            ? new ManifestNode(value, Child(member))
            : null;
    }

    public List<ManifestNode> Items()
    {
        RequireKind(JsonValueKind.Array, "a list");
        var items = new List<ManifestNode>(Element.GetArrayLength());
        int i = 0;
        foreach (var item in Element.EnumerateArray())
        {
            // The third item of "a" gets the path "a[2]".
            items.Add(new ManifestNode(item, string.Concat(Path, "[", i.ToString(CultureInfo.InvariantCulture), "]")));
            i++;
        }
        return items;
    }

    public List<(string Name, ManifestNode Value)> Members()
    {
        RequireKind(JsonValueKind.Object, "an object");
        var members = new List<(string, ManifestNode)>();
        // Keeps document order and, unlike Optional, passes on members whose value is null.
        foreach (var p in Element.EnumerateObject())
        {
            members.Add((p.Name, new ManifestNode(p.Value, Child(p.Name))));
        }
        return members;
    }

    public string String()
    {
        RequireKind(JsonValueKind.String, "a text");
        // GetString returns null only for a JSON null, which the kind check has already refused.
        return Element.GetString()!;
    }

    /// <summary>A text that names something, so it must not be empty.</summary>
    public string Name()
    {
        string s = String();
        return s.Length > 0 ? s : throw Error("is empty");
    }

    public int Int()
    {
        RequireKind(JsonValueKind.Number, "a whole number");
        // Both 2.5 and 3000000000 are JSON numbers but fail here.
        return Element.TryGetInt32(out int v) ? v : throw Error("is not a whole number in range");
    }

    public float Float()
    {
        RequireKind(JsonValueKind.Number, "a number");
        double d = Element.GetDouble();
        // The range is tested as a double because narrowing 1e39 would silently give infinity.
        return double.IsFinite(d) && Math.Abs(d) <= float.MaxValue ? (float)d : throw Error("is out of range");
    }

    public bool Bool()
    {
        return Element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error("is not true or false"),
        };
    }

    public Vector2 Vector2()
    {
        var items = Numbers(2);
        return new Vector2(items[0], items[1]);
    }

    /// <summary>Red, green, blue and alpha, each 0 to 1.</summary>
    public Vector4 Color()
    {
        var c = Numbers(4);
        foreach (float v in c)
        {
            if (v is < 0f or > 1f)
            {
                throw Error("has a colour channel outside 0 to 1");
            }
        }
        return new Vector4(c[0], c[1], c[2], c[3]);
    }

    /// <summary>An enumerator given by its exact name.</summary>
    public T Enum<T>()
        where T : struct, Enum
    {
        string name = String();
        // TryParse also reads numbers, so "1" could pass as a defined value; the first-character
        // tests refuse it. They run only after a successful parse, so an empty name never reaches
        // name[0].
        return System.Enum.TryParse<T>(name, ignoreCase: false, out var value) && System.Enum.IsDefined(value)
               && !char.IsAsciiDigit(name[0]) && name[0] != '-'
            ? value
            : throw Error(string.Concat("'", name, "' is not a ", typeof(T).Name));
    }

    private float[] Numbers(int count)
    {
        var items = Items();
        // A wrong count is reported against the list, but a bad number against its own item, such
        // as "a[1]".
        if (items.Count != count)
        {
            throw Error(string.Concat("needs ", count.ToString(CultureInfo.InvariantCulture), " numbers"));
        }
        var values = new float[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = items[i].Float();
        }
        return values;
    }

    private void RequireKind(JsonValueKind kind, string what)
    {
        if (Element.ValueKind != kind)
        {
            throw Error(string.Concat("is not ", what));
        }
    }
}
