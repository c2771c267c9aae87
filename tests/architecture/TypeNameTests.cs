using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quarn.Architecture.Tests;

/// <summary>
/// A type's name says which concept it is: two product types of one name force every caller that sees both to
/// alias one or spell it in full, and a namespace named as a type declared in it (Tiles.Map.Map) does the same
/// to every caller outside it.
/// </summary>
public sealed class TypeNameTests
{
    private static readonly string[] s_productAssemblies =
    [
        "Brindlecraft.Common", "Brindlecraft.Common.Api", "Brindlecraft.Common.Capture", "Ixen.Game", "Quarn.Engine", "Quarn.Model",
        "Quarn.DevService", "quarn-content", "Quarn.Client.Core", "Quarn.Client.Ui", "Quarn.Client.WorldView", "Quarn.Client.Editor", "quarn",
    ];

    // Each name two product types keep, with why neither can take another.
    private static readonly Dictionary<string, string> s_sharedNames = new(StringComparer.Ordinal)
    {
        ["Program"] = "each executable's entry point, in the root namespace of its own assembly",
        ["WorldChat"] = "the client's chat of the world it shows and the local game server's chat of the world it runs: two processes, never one caller",
        ["ChatFilter"] = "the client's blocked-word filter and the local game server's: two processes, never one caller",
    };

    // Pairs found when the check came in and not yet named apart: the list only shrinks, so no new pair joins them.
    private static readonly Dictionary<string, string> s_toRename = new(StringComparer.Ordinal)
    {
        ["Data"] = "the network kit's type-id allocation state against the client's stored-data files",
        ["IPinger"] = "the client's echo-request seam against the engine's round-trip measure",
        ["IcmpPinger"] = "the client's echo-request pinger against the engine's",
    };

    // Namespaces named as a type of theirs, not yet renamed; the list only shrinks.
    private static readonly Dictionary<string, string> s_namespacesToRename = new(StringComparer.Ordinal)
    {
        ["Quarn.Model.Simulation.Simulation"] = "the step's entry type and its namespace; every reader aliases it",
    };

    public static TheoryData<string> Assemblies() => [.. s_productAssemblies];

    [Fact]
    public void No_type_name_is_declared_twice_across_the_product()
    {
        var twice = Duplicates(s_productAssemblies.Select(Assembly.Load))
            .Where(d => !s_sharedNames.ContainsKey(d.Key) && !s_toRename.ContainsKey(d.Key))
            .Select(d => d.Key + ": " + string.Join(", ", d.Value))
            .ToList();
        Assert.True(twice.Count == 0, $"{twice.Count} type names declared more than once; name each for what it is:\n" + string.Join("\n", twice));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_namespace_is_named_as_a_type_it_declares(string assembly)
    {
        var clashes = NamespaceClashes(Assembly.Load(assembly)).Where(c => !s_namespacesToRename.ContainsKey(c)).ToList();
        Assert.True(clashes.Count == 0, "namespaces whose last part names a type declared in them:\n" + string.Join("\n", clashes));
    }

    [Fact]
    public void Every_listed_name_is_still_shared_and_says_why()
    {
        var shared = Duplicates(s_productAssemblies.Select(Assembly.Load)).Keys.ToHashSet(StringComparer.Ordinal);
        Assert.All(s_sharedNames.Concat(s_toRename), entry =>
        {
            Assert.True(shared.Contains(entry.Key), $"{entry.Key} is listed but declared once; drop it from the list");
            Assert.False(string.IsNullOrWhiteSpace(entry.Value), $"{entry.Key} is listed without a reason");
        });
        var clashes = s_productAssemblies.SelectMany(a => NamespaceClashes(Assembly.Load(a))).ToHashSet(StringComparer.Ordinal);
        Assert.All(s_namespacesToRename, entry =>
            Assert.True(clashes.Contains(entry.Key), $"{entry.Key} is listed but no longer named as its namespace; drop it from the list"));
    }

    [Fact]
    public void Planted_clashes_are_found_and_nested_or_generated_types_are_not()
    {
        var duplicates = Duplicates([typeof(TypeNameTests).Assembly]);
        Assert.Equal(
            ["Quarn.Architecture.Tests.NameClashes.Echo.Echo", "Quarn.Architecture.Tests.NameClashes.Twice.Echo"],
            duplicates["Echo"]);
        // Nested types are named through their outer type, and Pair<,> is not Pair.
        Assert.Equal(["Echo"], duplicates.Keys);
        Assert.Equal(["Quarn.Architecture.Tests.NameClashes.Echo.Echo"], NamespaceClashes(typeof(TypeNameTests).Assembly));
    }

    private static Dictionary<string, List<string>> Duplicates(IEnumerable<Assembly> assemblies) =>
        assemblies.SelectMany(TopLevelTypes)
            .GroupBy(Name, StringComparer.Ordinal)
            .Where(g => g.Count() > 1)
            .ToDictionary(g => g.Key, g => g.Select(t => t.FullName ?? t.Name).Order(StringComparer.Ordinal).ToList(), StringComparer.Ordinal);

    private static IEnumerable<string> NamespaceClashes(Assembly assembly) =>
        TopLevelTypes(assembly)
            .Where(t => t.Namespace != null && string.Equals(t.Namespace.Split('.')[^1], Name(t), StringComparison.OrdinalIgnoreCase))
            .Select(t => t.FullName ?? t.Name)
            .Order(StringComparer.Ordinal);

    private static IEnumerable<Type> TopLevelTypes(Assembly assembly) =>
        assembly.GetTypes().Where(static t => !t.IsNested && !t.IsDefined(typeof(CompilerGeneratedAttribute), false)
            && !t.Name.Contains('<', StringComparison.Ordinal) && t.Namespace != null);

    // The name as a caller writes it, with its type parameters: Pair<TFirst, TSecond> beside Pair is the usual generic pair.
    private static string Name(Type type)
    {
        int tick = type.Name.IndexOf('`', StringComparison.Ordinal);
        return tick < 0 ? type.Name : type.Name[..tick] + "<" + new string(',', int.Parse(type.Name[(tick + 1)..], System.Globalization.CultureInfo.InvariantCulture) - 1) + ">";
    }
}
