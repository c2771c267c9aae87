using System.Globalization;
using System.Xml.Linq;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Serialization.Xml;

/// <summary>
/// A data node over an XML element or attribute. Names are matched by their local part ignoring letter case;
/// floats and decimals are read in the culture of the calling thread, or in the culture the node was given (which
/// its children keep), so a loader can read numbers in the invariant culture without touching the thread.
/// </summary>
public sealed class XmlDataNode : DataNodeBase
{
    private readonly XObject _xml;
    private readonly IFormatProvider? _culture;

    public XmlDataNode(XElement element, IFormatProvider? culture = null)
    {
        ArgumentNullException.ThrowIfNull(element);
        _xml = element;
        _culture = culture;
    }

    public XmlDataNode(XAttribute attribute, IFormatProvider? culture = null)
    {
        ArgumentNullException.ThrowIfNull(attribute);
        _xml = attribute;
        _culture = culture;
    }

    private XmlDataNode(XObject xml, IFormatProvider? culture)
    {
        _xml = xml;
        _culture = culture;
    }

    /// <summary>The culture floats and decimals are read in; null for the calling thread's.</summary>
    public IFormatProvider? Culture => _culture;

    private IFormatProvider NumberCulture => _culture ?? CultureInfo.CurrentCulture;

    /// <summary>The same element or attribute read in <paramref name="culture"/>.</summary>
    public XmlDataNode WithCulture(IFormatProvider? culture) => new(_xml, culture);

    /// <summary>The element or attribute this node reads.</summary>
    public XObject Xml => _xml;

    private XElement? Element => _xml as XElement;

    public override bool HasValues => Element?.HasElements == true;

    public override string? Type => Element is { } element ? Value("class") ?? element.Name.LocalName : null;

    /// <summary>The first child element so named, else the first attribute so named.</summary>
    public override IDataNode? Node(string name)
    {
        if (Element is not { } element)
        {
            return null;
        }

        foreach (XElement child in element.Elements())
        {
            if (NameMatches(child.Name, name))
            {
                return new XmlDataNode(child, _culture);
            }
        }

        foreach (XAttribute attribute in element.Attributes())
        {
            if (NameMatches(attribute.Name, name))
            {
                return new XmlDataNode(attribute, _culture);
            }
        }

        return null;
    }

    /// <summary>Every child element so named; no plural forms, no attributes.</summary>
    public override IEnumerable<IDataNode> Nodes(string name)
    {
        if (Element is not { } element)
        {
            yield break;
        }

        foreach (XElement child in element.Elements())
        {
            if (NameMatches(child.Name, name))
            {
                yield return new XmlDataNode(child, _culture);
            }
        }
    }

    /// <summary>All text inside an element (descendants included), or an attribute's value.</summary>
    public override string? Value() => _xml switch
    {
        XElement element => element.Value,
        XAttribute attribute => attribute.Value,
        _ => null,
    };

    /// <summary>Always the full form, even for an element without children.</summary>
    public override T Value<T>()
    {
        var value = new T();
        value.Parse(this);
        return value;
    }

    /// <summary>A missing key gives a freshly made value, not none.</summary>
    protected override T? MissingValue<T>() where T : default => new T();

    /// <summary>A present flag is true unless its text is "false"; always present.</summary>
    public override bool? ValueBool() => !ValueText.TryParseBool(Value(), out bool value) || value;

    public override float? ValueFloat()
        => ValueText.TryParseFloat(Value(), NumberCulture, out float value) ? value : null;

    public override double? ValueDouble()
        => ValueText.TryParseFloat(Value(), NumberCulture, out double value) ? value : null;

    public override decimal? ValueDecimal()
        => ValueText.TryParseNumber(Value(), NumberCulture, out decimal value) ? value : null;

    public override string ToString() => _xml.ToString() ?? string.Empty;

    // Ordinal: a culture-aware compare skips characters that are legal in names (such as U+0640) and would match
    // names that differ.
    private static bool NameMatches(XName xmlName, string name)
        => string.Equals(xmlName.LocalName, name, StringComparison.OrdinalIgnoreCase);
}
