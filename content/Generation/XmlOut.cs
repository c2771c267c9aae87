/*
 * Turns JSON definitions into one UTF-8 XML document under a single "objects" root. Bytes names
 * each entry's element after its class and hands it to WriteObject, which passes the members to
 * WriteValue; that calls WriteObject again for nested objects and itself for list items. Output
 * follows the order of the entries and of their members.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Xml;

namespace Quarn.Content.Generation;

/// <summary>
/// Definitions as XML, the form the model's XML reader takes: an entry is an element named by its class, a list is
/// one repeated child element per item, a "class" member is an attribute.
/// </summary>
internal static class XmlOut
{
    /// <summary>
    /// Each entry needs a non-empty string "class"; without one this throws instead of skipping the
    /// entry.
    /// </summary>
    public static byte[] Bytes(IEnumerable<JsonObject> entries)
    {
        // No byte order mark and a fixed line break, so the bytes don't vary with the platform.
        var settings = new XmlWriterSettings { Indent = true, IndentChars = "  ", NewLineChars = "\n", Encoding = new UTF8Encoding(false), OmitXmlDeclaration = false };
        using var stream = new MemoryStream();
        using (var w = XmlWriter.Create(stream, settings))
        {
            w.WriteStartElement("objects");
            foreach (JsonObject entry in entries)
            {
                string cls = entry["class"]!.GetValue<string>();
                // Only the first letter is raised: "itemSet" becomes "ItemSet". The element name
                // already carries the class, so no attribute is written.
                WriteObject(w, char.ToUpperInvariant(cls[0]) + cls[1..], entry, withClass: false);
            }
            w.WriteEndElement();
        }
        // Comes after the writer's disposal, which flushes the closing tag into the stream.
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private static void WriteObject(XmlWriter w, string name, JsonObject o, bool withClass)
    {
        w.WriteStartElement(name);
        // Attributes must precede child elements, so the class is written first wherever it stands
        // in the object.
        if (withClass && o["class"] is JsonValue cls)
        {
            w.WriteAttributeString("class", cls.GetValue<string>());
        }
        foreach (KeyValuePair<string, JsonNode?> p in o)
        {
            if (p.Key == "class")
            {
                continue;
            }
            WriteValue(w, p.Key, p.Value);
        }
        w.WriteEndElement();
    }

    private static void WriteValue(XmlWriter w, string name, JsonNode? value)
    {
        // A null matches no case, so a null member or list item leaves no element at all.
        switch (value)
        {
            case JsonObject o:
                WriteObject(w, name, o, withClass: true);
                break;
            case JsonArray a:
                // Items reuse the list's name: "drops": [1, 2] gives two "drops" elements, an
                // empty list gives none, and a nested list is flattened.
                foreach (JsonNode? item in a)
                {
                    WriteValue(w, name, item);
                }
                break;
            case JsonValue v:
                w.WriteElementString(name, v.GetValueKind() switch
                {
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.String => v.GetValue<string>(),
                    _ => v.ToJsonString(),
                });
                break;
        }
    }
}
