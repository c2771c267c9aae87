/*
 * Turns objects into XML text and response text back into objects through XmlSerializer, picked by
 * the value's runtime type when writing and by the caller's T when reading. Null or blank input
 * gives null or default without reaching the serializer.
 */
using System.Xml;
using System.Xml.Serialization;
using Brindlecraft.Common.Http.Abstract;

namespace Brindlecraft.Common.Http;

/// <summary>XML bodies, registered after JSON; the web service itself answers in JSON.</summary>
public sealed class XmlBodySerializer : IBodySerializer
{
    private static readonly string[] s_accepted = ["application/xml", "text/xml"];

    public DataFormat DataFormat => DataFormat.Xml;

    public string ContentType => "application/xml";

    public IReadOnlyList<string> AcceptedContentTypes => s_accepted;

    /// <summary>
    /// A suffix test, so "application/soap+xml" is accepted beyond the listed types, while
    /// "text/xml; charset=utf-8" is not: pass the media type without parameters.
    /// </summary>
    public bool SupportsContentType(string mediaType) =>
        mediaType.EndsWith("xml", StringComparison.OrdinalIgnoreCase);

    public string? Serialize(object? value)
    {
        if (value is null)
        {
            return null;
        }

        var serializer = new XmlSerializer(value.GetType());
        using var writer = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        serializer.Serialize(writer, value);
        return writer.ToString();
    }

    public T? Deserialize<T>(ServiceHttpResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        if (string.IsNullOrWhiteSpace(response.Content))
        {
            return default;
        }

        var serializer = new XmlSerializer(typeof(T));
        // A body with a DOCTYPE makes the read throw, and the null resolver keeps external
        // resources from being loaded.
        using var reader = XmlReader.Create(new StringReader(response.Content), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        return (T?)serializer.Deserialize(reader);
    }
}
