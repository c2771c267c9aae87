using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Tests.Serialization;

namespace Quarn.Model.Tests.GameActions;

/// <summary>The same content in both document forms, so each reading test runs on JSON and on XML.</summary>
internal static class Forms
{
    public static readonly TheoryData<string> Both = new() { "json", "xml" };

    public static IDataNode Node(string form, string json, string xml)
        => form == "json" ? NodeFixtures.Json(json) : NodeFixtures.Xml(xml);

    public static T Parse<T>(string form, string json, string xml) where T : IParsable, new()
    {
        var value = new T();
        value.Parse(Node(form, json, xml));
        return value;
    }
}
