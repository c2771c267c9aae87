using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Serialization.Json;

/// <summary>A data node over one value of a parsed JSON tree; the tree is shared by every node made from it.</summary>
public sealed class JsonDataNode : DataNodeBase
{
    private readonly JsonElement _json;

    public JsonDataNode(JsonElement json)
    {
        _json = json;
    }

    /// <summary>The JSON value this node reads.</summary>
    public JsonElement Json => _json;

    public override bool HasValues => _json.ValueKind switch
    {
        JsonValueKind.Object => HasAnyProperty(_json),
        JsonValueKind.Array => _json.GetArrayLength() > 0,
        _ => false,
    };

    public override string? Type => SubObject("class") is { } type ? TextOf(type) : null;

    public override IDataNode? Node(string name) => SubObject(name) is { } child ? new JsonDataNode(child) : null;

    public override IEnumerable<IDataNode> Nodes(string name)
    {
        // Lazy: the lookup runs when the first element is asked for, again for each enumeration.
        JsonElement? list = FindList(name);
        if (list is not { } found)
        {
            yield break;
        }

        if (found.ValueKind != JsonValueKind.Array)
        {
            yield return new JsonDataNode(found);
            yield break;
        }

        foreach (JsonElement element in found.EnumerateArray())
        {
            yield return new JsonDataNode(element);
        }
    }

    public override string? Value() => TextOf(_json);

    public override T Value<T>()
    {
        var value = new T();
        if (HasValues)
        {
            value.Parse(this);
        }
        else
        {
            value.FromValue(this);
        }

        return value;
    }

    /// <summary>No object for a class, all fields 0 for a structure.</summary>
    protected override T? MissingValue<T>() where T : default => default;

    public override bool? ValueBool() => ValueText.TryParseBool(Value(), out bool value) ? value : null;

    public override float? ValueFloat()
        => ValueText.TryParseNumber(Value(), CultureInfo.InvariantCulture, out float value) ? value : null;

    public override double? ValueDouble()
        => ValueText.TryParseNumber(Value(), CultureInfo.InvariantCulture, out double value) ? value : null;

    public override decimal? ValueDecimal()
        => ValueText.TryParseNumber(Value(), CultureInfo.InvariantCulture, out decimal value) ? value : null;

    public override int? ValueInt()
    {
        // Plain integer numbers skip the text: same answer, no string.
        if (_json.ValueKind == JsonValueKind.Number && _json.TryGetInt32(out int value))
        {
            return value;
        }

        return base.ValueInt();
    }

    public override uint? ValueUInt()
    {
        if (_json.ValueKind == JsonValueKind.Number && _json.TryGetUInt32(out uint value))
        {
            return value;
        }

        return base.ValueUInt();
    }

    public override ushort? ValueUShort()
    {
        if (_json.ValueKind == JsonValueKind.Number && _json.TryGetUInt16(out ushort value))
        {
            return value;
        }

        return base.ValueUShort();
    }

    public override string ToString() => _json.ValueKind == JsonValueKind.Undefined ? string.Empty : _json.GetRawText();

    /// <summary>
    /// The text of a JSON value: a string as is, an integer as its digits, any other number as a double in the
    /// invariant general format (at most 15 digits), booleans as "True"/"False"; null and objects have none.
    /// </summary>
    internal static string? TextOf(JsonElement json)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.String:
                return json.GetString();
            case JsonValueKind.Number:
                return NumberText(json);
            case JsonValueKind.True:
                return bool.TrueString;
            case JsonValueKind.False:
                return bool.FalseString;
            case JsonValueKind.Array:
                throw new InvalidCastException("A JSON array has no text value.");
            default:
                return null;
        }
    }

    private static string? NumberText(JsonElement json)
    {
        string raw = json.GetRawText();
        if (raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0)
        {
            return raw;
        }

        // A number beyond the double range has no text, so it reads as absent.
        return json.TryGetDouble(out double value) && double.IsFinite(value)
            ? value.ToString("G15", CultureInfo.InvariantCulture)
            : null;
    }

    private static bool HasAnyProperty(JsonElement json)
    {
        using JsonElement.ObjectEnumerator properties = json.EnumerateObject();
        return properties.MoveNext();
    }

    /// <summary>
    /// The key written exactly so (the later of duplicates), else the first key equal to it ignoring letter case.
    /// One pass over the raw UTF-8 keys, without making strings; keys with escapes or non-ASCII letters are
    /// compared as text.
    /// </summary>
    private JsonElement? SubObject(ReadOnlySpan<char> name)
    {
        if (_json.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        bool asciiName = Ascii.IsValid(name);
        JsonElement? exact = null;
        JsonElement? ignoringCase = null;
        foreach (JsonProperty property in _json.EnumerateObject())
        {
            ReadOnlySpan<byte> raw = JsonMarshal.GetRawUtf8PropertyName(property);
            if (asciiName && raw.IndexOf((byte)'\\') < 0 && Ascii.IsValid(raw))
            {
                if (raw.Length != name.Length)
                {
                    continue;
                }

                if (Ascii.Equals(raw, name))
                {
                    exact = property.Value;
                }
                else if (ignoringCase is null && Ascii.EqualsIgnoreCase(raw, name))
                {
                    ignoringCase = property.Value;
                }
            }
            else if (property.NameEquals(name))
            {
                exact = property.Value;
            }
            else if (ignoringCase is null && name.Equals(property.Name, StringComparison.OrdinalIgnoreCase))
            {
                ignoringCase = property.Value;
            }
        }

        return exact ?? ignoringCase;
    }

    /// <summary>A list key may be singular or plural: name without trailing "s", name, name + "s", name + "es".</summary>
    private JsonElement? FindList(string name)
    {
        if (_json.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        ReadOnlySpan<char> singular = name.AsSpan().TrimEnd('s');
        if (SubObject(singular) is { } found)
        {
            return found;
        }

        if (singular.Length != name.Length && SubObject(name) is { } named)
        {
            return named;
        }

        // Keys are short; longer names take the allocating path.
        Span<char> plural = stackalloc char[64];
        if (name.Length + 2 > plural.Length)
        {
            return SubObject(name + "s") ?? SubObject(name + "es");
        }

        name.AsSpan().CopyTo(plural);
        plural[name.Length] = 's';
        if (SubObject(plural[..(name.Length + 1)]) is { } withS)
        {
            return withS;
        }

        plural[name.Length] = 'e';
        plural[name.Length + 1] = 's';
        return SubObject(plural[..(name.Length + 2)]);
    }
}
