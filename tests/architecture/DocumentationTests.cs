/*
 * Loads each of two assemblies, gathers from the XML documentation file beside it the member ids
 * that have a summary, and fails with a list of the exported types whose id is not among them.
 */
using System.Reflection;
using System.Xml.Linq;
using Ixen.Game.Shared;
using Quarn.Engine.Scenes;

namespace Quarn.Architecture.Tests;

/// <summary>Every public type of the engine and the network kit says what it is in a summary.</summary>
public sealed class DocumentationTests
{
    public static TheoryData<string> Assemblies() => new() { typeof(Vec2).Assembly.GetName().Name!, typeof(Scene).Assembly.GetName().Name! };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_public_type_has_a_summary(string assemblyName)
    {
        Assembly assembly = Assembly.Load(assemblyName);
        string docs = Path.ChangeExtension(assembly.Location, ".xml");
        Assert.True(File.Exists(docs), "no documentation file beside " + assembly.Location);
        // An inheritdoc element counts as well, but a summary holding only white space does not.
        var documented = XDocument.Load(docs).Descendants("member")
            .Where(m => !string.IsNullOrWhiteSpace((string?)m.Element("summary")) || m.Element("inheritdoc") is not null)
            .Select(m => (string)m.Attribute("name")!)
            .ToHashSet(StringComparer.Ordinal);

        // Documentation ids join a nested type to its outer one with a dot where FullName has a
        // plus, so Outer+Inner is looked up as T:Outer.Inner.
        var missing = assembly.GetExportedTypes()
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .Select(t => "T:" + t.FullName!.Replace('+', '.'))
            .Where(id => !documented.Contains(id))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} public types of {assemblyName} have no summary:\n" + string.Join("\n", missing));
    }
}
