using System.Xml.Linq;

namespace Quarn.Architecture.Tests;

/// <summary>
/// Dependencies point one way: common ← netkit ← model ← api ← client, engine ← capture, engine ← client; inside
/// the client, core ← ui and core ← world side by side, and the app over them all.
/// Every project of the tree is read from its file, so a new project is checked the day it lands.
/// </summary>
public sealed class ProjectGraphTests
{
    // What each product project may reference, by folder. Bench and test projects may reference any product project.
    private static readonly Dictionary<string, string[]> s_allowed = new(StringComparer.Ordinal)
    {
        ["common"] = [],
        ["netkit"] = ["common"],
        ["model"] = ["common", "netkit"],
        ["api"] = ["common", "netkit", "model"],
        ["engine"] = [],
        ["capture"] = ["common", "engine"],
        ["client/core"] = ["common", "netkit", "model", "api", "engine", "capture"],
        ["client/ui"] = ["common", "netkit", "model", "api", "engine", "capture", "client/core"],
        ["client/world"] = ["common", "netkit", "model", "api", "engine", "capture", "client/core"],
        // The map editor sits over the client's layers; only the executable reaches it.
        ["client/editor"] = ["common", "netkit", "model", "api", "engine", "capture", "client/core", "client/ui", "client/world"],
        // The executable may also start the local development service on this machine.
        ["client/app"] = ["common", "netkit", "model", "api", "engine", "capture", "client/core", "client/ui", "client/world", "client/editor", "devservice"],
        ["devservice"] = ["common", "netkit", "model", "api"],
        // The content checker reads its PNG assets with the engine's decoder.
        ["content"] = ["common", "netkit", "model", "engine"],
    };

    // The test-support projects: what each may reference. Test projects may reference them; product projects never.
    private static readonly Dictionary<string, string[]> s_support = new(StringComparer.Ordinal)
    {
        ["tests/support"] = ["engine"],
        ["tests/support/client"] = ["client/core", "tests/support"],
        ["tests/support/ui"] = ["client/ui"],
        ["tests/support/game"] = ["devservice"],
    };

    public static TheoryData<string> Projects()
    {
        var data = new TheoryData<string>();
        foreach (string project in AllProjects())
        {
            data.Add(project);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void A_project_references_only_what_the_dependency_rule_allows(string project)
    {
        string folder = FolderOf(project);
        var referenced = References(project).Select(FolderOf).ToList();
        if (s_support.TryGetValue(folder, out string[]? supportAllowed))
        {
            var beyond = referenced.Where(r => !supportAllowed.Contains(r)).ToList();
            Assert.True(beyond.Count == 0, $"{project} is test support and references {string.Join(", ", beyond)}");
            return;
        }

        if (IsBenchOrTest(folder))
        {
            Assert.All(referenced, r => Assert.False(IsBenchOrTest(r) && !s_support.ContainsKey(r), $"{project} references the bench or test project {r}"));
            return;
        }

        Assert.True(s_allowed.TryGetValue(folder, out string[]? allowed), $"{project}: a product project the dependency rule does not place; add it to the table and the readme");
        var forbidden = referenced.Where(r => !allowed!.Contains(r)).ToList();
        Assert.True(forbidden.Count == 0, $"{project} references {string.Join(", ", forbidden)}, which the dependency rule forbids");
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void Only_the_engine_references_raylib(string project)
    {
        bool raylib = XDocument.Load(Path.Combine(RepositoryRoot.Path, project)).Descendants()
            .Where(e => e.Name.LocalName is "PackageReference" or "Reference")
            .Any(e => ((string?)e.Attribute("Include") ?? "").StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(FolderOf(project) == "engine", raylib);
    }

    [Fact]
    public void The_graph_is_read_from_every_project_and_the_table_is_checked_against_a_forbidden_edge()
    {
        var projects = AllProjects().Select(FolderOf).ToHashSet(StringComparer.Ordinal);
        Assert.Superset(new HashSet<string>(["common", "netkit", "model", "engine", "client/app"], StringComparer.Ordinal), projects);
        // The table itself says no to the edges the rule forbids.
        Assert.DoesNotContain("model", s_allowed["netkit"]);
        Assert.DoesNotContain("engine", s_allowed["common"]);
        Assert.DoesNotContain("engine", s_allowed["model"]);
        Assert.DoesNotContain("client/core", s_allowed["model"]);
        // The world view and the UI are siblings over the client core: neither reaches the other.
        Assert.DoesNotContain("client/ui", s_allowed["client/world"]);
        Assert.DoesNotContain("client/world", s_allowed["client/ui"]);
        // Nothing under the executable reaches the editor.
        Assert.All(s_allowed.Where(p => p.Key != "client/app"), p => Assert.DoesNotContain("client/editor", p.Value));
    }

    private static IEnumerable<string> AllProjects()
    {
        string root = RepositoryRoot.Path;
        string artifacts = Path.Combine(root, "artifacts") + Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(root, "*.csproj", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(artifacts, StringComparison.Ordinal) && !p.Contains("/bin/", StringComparison.Ordinal) && !p.Contains("/obj/", StringComparison.Ordinal))
            .Select(p => Path.GetRelativePath(root, p).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
    }

    private static IEnumerable<string> References(string project)
    {
        string dir = Path.GetDirectoryName(Path.Combine(RepositoryRoot.Path, project))!;
        return XDocument.Load(Path.Combine(RepositoryRoot.Path, project)).Descendants()
            .Where(e => e.Name.LocalName == "ProjectReference")
            .Select(e => Path.GetRelativePath(RepositoryRoot.Path, Path.GetFullPath(Path.Combine(dir, (string)e.Attribute("Include")!))).Replace('\\', '/'));
    }

    // The folder that names a project: its directory below the root ("client/core", "tests/model").
    private static string FolderOf(string project) => Path.GetDirectoryName(project)!.Replace('\\', '/');

    private static bool IsBenchOrTest(string folder) =>
        folder == "bench" || folder == "tests" || folder.StartsWith("bench/", StringComparison.Ordinal) || folder.StartsWith("tests/", StringComparison.Ordinal);
}
