using System.Xml;
using System.Xml.Linq;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Serialization.Xml;

/// <summary>
/// Reads the content elements of an XML document: every element that follows the start of the element "objects",
/// each read whole into its own tree. Document type declarations and elements nested deeper than 64 levels are
/// refused. The caller's stream is left open.
/// </summary>
public static class XmlDataSerializer
{
    private const string ObjectsElement = "objects";

    /// <summary>Lazy: nothing is read before the first node is asked for, and one element is held at a time.</summary>
    /// <param name="stream">The document; left open.</param>
    /// <param name="culture">The culture the nodes read floats and decimals in; null for the reading thread's.</param>
    public static IEnumerable<IDataNode> GetNodes(Stream stream, IFormatProvider? culture = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return Read(stream, culture);
    }

    /// <summary>The complete list of nodes; a malformed document fails the task and gives no partial list.</summary>
    public static Task<List<IDataNode>> GetNodesAsync(Stream stream, CancellationToken cancellationToken = default)
        => GetNodesAsync(stream, null, cancellationToken);

    /// <inheritdoc cref="GetNodesAsync(Stream, CancellationToken)"/>
    /// <param name="stream">The document; left open.</param>
    /// <param name="culture">The culture the nodes read floats and decimals in; null for the reading thread's.</param>
    /// <param name="cancellationToken">Ends the reading with a cancelled task.</param>
    public static async Task<List<IDataNode>> GetNodesAsync(Stream stream, IFormatProvider? culture, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var nodes = new List<IDataNode>();
        using XmlReader reader = XmlReader.Create(stream, Settings(async: true));
        if (!await SeekObjectsAsync(reader).ConfigureAwait(false))
        {
            return nodes;
        }

        bool advance = true;
        while (true)
        {
            cancellationToken.ThrowIfCancellationRequested();
            if (advance && !await reader.ReadAsync().ConfigureAwait(false))
            {
                return nodes;
            }

            if (reader.NodeType != XmlNodeType.Element)
            {
                advance = true;
                continue;
            }

            // Reading the element whole leaves the reader on the node after it.
            XElement element = await XmlElementReader.ReadAsync(reader, cancellationToken).ConfigureAwait(false);
            advance = false;
            nodes.Add(new XmlDataNode(element, culture));
        }
    }

    private static IEnumerable<IDataNode> Read(Stream stream, IFormatProvider? culture)
    {
        using XmlReader reader = XmlReader.Create(stream, Settings(async: false));
        if (!SeekObjects(reader))
        {
            yield break;
        }

        bool advance = true;
        while (true)
        {
            if (advance && !reader.Read())
            {
                yield break;
            }

            if (reader.NodeType != XmlNodeType.Element)
            {
                advance = true;
                continue;
            }

            XElement element = XmlElementReader.Read(reader);
            advance = false;
            yield return new XmlDataNode(element, culture);
        }
    }

    private static bool SeekObjects(XmlReader reader)
    {
        while (reader.Read())
        {
            if (IsObjects(reader))
            {
                return true;
            }
        }

        return false;
    }

    private static async Task<bool> SeekObjectsAsync(XmlReader reader)
    {
        while (await reader.ReadAsync().ConfigureAwait(false))
        {
            if (IsObjects(reader))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsObjects(XmlReader reader)
        => reader.NodeType == XmlNodeType.Element && string.Equals(reader.Name, ObjectsElement, StringComparison.OrdinalIgnoreCase);

    private static XmlReaderSettings Settings(bool async) => new()
    {
        Async = async,
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        // The stream belongs to whoever opened it.
        CloseInput = false,
    };
}
