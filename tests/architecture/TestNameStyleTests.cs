/*
 * Reads the C# sources under the tests folder as text, so tests are checked without loading their
 * assemblies. TestNames goes through a file line by line and collects the method name that follows
 * each test attribute, and IsSentence rejects a name with a hump in it. The other tests here try
 * both helpers on fixed input, since a wrong pattern could let the scan of the tree pass.
 */
using System.Text.RegularExpressions;

namespace Quarn.Architecture.Tests;

/// <summary>
/// Every test reads as a sentence: its words joined by underscores, the first capitalised, the rest lower case but for
/// acronyms written whole (`A_GET_without_a_token_is_refused`), never humped words (`Login_RefusesABadPassword`).
/// </summary>
public sealed partial class TestNameStyleTests
{
    [Fact]
    public void Every_test_in_the_tree_is_named_as_a_sentence()
    {
        string root = Path.Combine(RepositoryRoot.Path, "tests");
        var humped = new List<string>();
        int seen = 0;
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                continue;
            }
            foreach (string name in TestNames(File.ReadAllText(file)))
            {
                seen++;
                if (!IsSentence(name))
                {
                    humped.Add($"{Path.GetRelativePath(root, file)}: {name}");
                }
            }
        }
        // Without this floor, a scan that matched no files or no attributes would leave humped
        // empty and pass.
        Assert.True(seen > 1000, $"only {seen} tests found: the scan no longer sees the tree's tests");
        Assert.True(humped.Count == 0, $"{humped.Count} tests are not named as sentences:\n" + string.Join("\n", humped));
    }

    [Theory]
    [InlineData("Ten_slimes_fall_within_twenty_seconds", true)]
    [InlineData("A_GET_without_a_token_is_refused", true)]
    [InlineData("Int2_adds_by_component", true)]
    [InlineData("Login_RefusesABadPassword", false)]
    [InlineData("SignalInTheWorld_EndsTheClient", false)]
    [InlineData("DamageTaken", false)]
    public void A_name_is_a_sentence_only_without_humped_words(string name, bool sentence) =>
        Assert.Equal(sentence, IsSentence(name));

    [Fact]
    public void The_scan_finds_tests_of_every_attribute_and_signature()
    {
        const string Source = """
            [Fact]
            public void First_one() { }
            [Theory]
            [InlineData(1)]
            public async Task Second_one(int x) { }
            [SkippableFact]
            public void Third_one() { }
            public void Not_a_test() { }
            """;
        Assert.Equal(["First_one", "Second_one", "Third_one"], TestNames(Source));
    }

    internal static bool IsSentence(string name) => !Humped().IsMatch(name);

    internal static List<string> TestNames(string source)
    {
        var names = new List<string>();
        bool pending = false;
        foreach (string raw in source.Split('\n'))
        {
            string line = raw.Trim();
            if (TestAttribute().IsMatch(line))
            {
                pending = true;
                continue;
            }
            // Blank lines and further attributes, such as InlineData, keep the search open between
            // the test attribute and its method.
            if (!pending || line.Length == 0 || line.StartsWith('['))
            {
                continue;
            }
            if (Declaration().Match(line) is { Success: true } m)
            {
                names.Add(m.Groups[1].Value);
            }
            // The first other line ends the search, matched or not, so an attribute cannot claim a
            // later method such as Not_a_test.
            pending = false;
        }
        return names;
    }

    /// <summary>
    /// A hump is a lower-case letter or digit directly before a capital: DamageTaken has one at
    /// "eT", while A_GET and Int2_adds have none, because an underscore or another capital comes
    /// between.
    /// </summary>
    [GeneratedRegex(@"[a-z0-9][A-Z]")]
    private static partial Regex Humped();

    [GeneratedRegex(@"^\[(\w*Fact|\w*Theory)\b")]
    private static partial Regex TestAttribute();

    /// <summary>
    /// Group 1 is the method name; only public methods returning void or plain Task match.
    /// </summary>
    [GeneratedRegex(@"public (?:async )?(?:void|Task) (\w+)\(")]
    private static partial Regex Declaration();
}
