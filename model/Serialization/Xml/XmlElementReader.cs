using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Quarn.Model.Serialization.Xml;

/// <summary>
/// Reads one element whole into a tree, as <see cref="XNode.ReadFrom"/> does, but refuses nesting deeper than
/// <see cref="MaxDepth"/> as soon as it starts. Each element is attached while its parent is at most
/// <see cref="MaxDepth"/> deep, so reading stays linear in the size of the element.
/// </summary>
internal static class XmlElementReader
{
    /// <summary>Levels of elements one node may hold, itself included; the JSON reader allows as many.</summary>
    public const int MaxDepth = 64;

    /// <summary>Reads the element the reader is on; leaves the reader on the node after its end.</summary>
    public static XElement Read(XmlReader reader)
    {
        XElement root = Start(reader);
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return root;
        }

        XElement current = root;
        int depth = 1;
        while (reader.Read())
        {
            if (reader.NodeType == XmlNodeType.EndElement && depth == 1)
            {
                reader.Read();
                return root;
            }

            string? text = reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace
                or XmlNodeType.SignificantWhitespace or XmlNodeType.Comment or XmlNodeType.ProcessingInstruction
                ? reader.Value
                : null;
            Step(reader, text, ref current, ref depth);
        }

        throw Unfinished(reader);
    }

    /// <inheritdoc cref="Read(XmlReader)"/>
    public static async Task<XElement> ReadAsync(XmlReader reader, CancellationToken cancellationToken)
    {
        XElement root = Start(reader);
        if (reader.IsEmptyElement)
        {
            await reader.ReadAsync().ConfigureAwait(false);
            return root;
        }

        XElement current = root;
        int depth = 1;
        while (await reader.ReadAsync().ConfigureAwait(false))
        {
            cancellationToken.ThrowIfCancellationRequested();
            if (reader.NodeType == XmlNodeType.EndElement && depth == 1)
            {
                await reader.ReadAsync().ConfigureAwait(false);
                return root;
            }

            string? text = reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace
                or XmlNodeType.SignificantWhitespace or XmlNodeType.Comment or XmlNodeType.ProcessingInstruction
                ? await reader.GetValueAsync().ConfigureAwait(false)
                : null;
            Step(reader, text, ref current, ref depth);
        }

        throw Unfinished(reader);
    }

    private static void Step(XmlReader reader, string? text, ref XElement current, ref int depth)
    {
        switch (reader.NodeType)
        {
            case XmlNodeType.Element:
                if (depth >= MaxDepth)
                {
                    throw Error(reader, string.Format(CultureInfo.InvariantCulture, "Elements nest deeper than {0} levels", MaxDepth));
                }

                XElement child = Start(reader);
                current.Add(child);
                if (!reader.IsEmptyElement)
                {
                    current = child;
                    depth++;
                }

                break;
            case XmlNodeType.EndElement:
                current = current.Parent!;
                depth--;
                break;
            case XmlNodeType.Text:
            case XmlNodeType.Whitespace:
            case XmlNodeType.SignificantWhitespace:
                current.Add(new XText(text!));
                break;
            case XmlNodeType.CDATA:
                current.Add(new XCData(text!));
                break;
            case XmlNodeType.Comment:
                current.Add(new XComment(text!));
                break;
            case XmlNodeType.ProcessingInstruction:
                current.Add(new XProcessingInstruction(reader.Name, text!));
                break;
            default:
                // Entity ends and the like carry nothing of their own: document type declarations are refused.
                break;
        }
    }

    private static XElement Start(XmlReader reader)
    {
        var element = new XElement(XName.Get(reader.LocalName, reader.NamespaceURI));
        if (reader.MoveToFirstAttribute())
        {
            do
            {
                // Unprefixed attributes are in no namespace, whatever the element's default one.
                string ns = reader.Prefix.Length == 0 ? string.Empty : reader.NamespaceURI;
                element.Add(new XAttribute(XName.Get(reader.LocalName, ns), reader.Value));
            }
            while (reader.MoveToNextAttribute());
            reader.MoveToElement();
        }

        return element;
    }

    private static XmlException Unfinished(XmlReader reader) => Error(reader, "The element ends before its end tag");

    private static XmlException Error(XmlReader reader, string message) =>
        reader is IXmlLineInfo { } info && info.HasLineInfo()
            ? new XmlException(message, null, info.LineNumber, info.LinePosition)
            : new XmlException(message);
}
