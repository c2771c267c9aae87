/*
 * Reflects over World and scans the source text under client/world to hold the world's public
 * surface to fixed rules. PublicMembers counts for the limit test, and the nested Sample type
 * checks that count against a known answer. Two more tests search for a process-wide world, one
 * among World's own statics and one line by line in the source. The pattern behind the source scan
 * is shared with a theory that feeds it sample lines, so both its hits and its misses are pinned.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Quarn.Client.WorldView;

namespace Quarn.Architecture.Tests;

/// <summary>
/// The world is the root of its systems, not a second door to each of them: callers reach attacks, chat,
/// interaction, life and the camera through the world's properties, and entities are told their world rather than
/// looking up a current one.
/// </summary>
public sealed partial class WorldSurfaceTests
{
    private const int MostPublicMembers = 60;

    [Fact]
    public void World_keeps_at_most_sixty_public_members()
    {
        var members = PublicMembers(typeof(World));
        Assert.True(members.Count <= MostPublicMembers,
            $"World has {members.Count} public members, more than {MostPublicMembers}; reach the system instead of forwarding to it:\n"
            + string.Join("\n", members));
    }

    [Fact]
    public void The_count_sees_overloads_constants_and_statics_but_not_accessors_or_explicit_implementations()
    {
        // Two overloads, a constant, a static and a property with both accessors are five; the explicit
        // implementation is not public.
        Assert.Equal(["Const", "Make", "Run", "Run", "Value"], PublicMembers(typeof(Sample)).Select(m => m.Split(' ')[1]).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void World_hands_out_no_current_world()
    {
        // Non-public statics are searched too, so even a private static field typed as World, or
        // as a type derived from it, fails the test.
        const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = typeof(World).GetProperties(Statics).Where(static p => typeof(World).IsAssignableFrom(p.PropertyType)).Select(static p => p.Name)
            .Concat(typeof(World).GetFields(Statics).Where(static f => typeof(World).IsAssignableFrom(f.FieldType)).Select(static f => f.Name))
            .ToList();
        Assert.True(found.Count == 0, "World hands out a process-wide world: " + string.Join(", ", found));
    }

    [Fact]
    public void No_world_view_code_looks_up_the_current_world()
    {
        string root = Path.Combine(RepositoryRoot.Path, "client", "world");
        // World.cs and any World.*.cs are skipped by file name, so only the world's own source may
        // mention the pattern. The index is raised by one to report one-based line numbers.
        var reads = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(static f => !Path.GetFileName(f).StartsWith("World.", StringComparison.Ordinal))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, line, i)))
            .Where(static x => CurrentWorldRead().IsMatch(x.line))
            .Select(x => Path.GetRelativePath(RepositoryRoot.Path, x.f) + ":" + (x.i + 1) + ": " + x.line.Trim())
            .ToList();
        Assert.True(reads.Count == 0, "Entities and systems get their world when they are made or added, not from the context:\n" + string.Join("\n", reads));
    }

    [Theory]
    [InlineData("var w = World.Instance;", true)]
    [InlineData("global::Quarn.Client.WorldView.World.Instance?.Services", true)]
    [InlineData("ClientContext.Current.Layers.World as World", true)]
    [InlineData("private ITooltipWorld _world = NoTooltipWorld.Instance;", false)]
    [InlineData("World?.Services ?? s_noServices", false)]
    public void The_source_check_tells_a_current_world_read_from_other_instances(string line, bool read) =>
        Assert.Equal(read, CurrentWorldRead().IsMatch(line));

    /// <summary>
    /// Inherited members do not count. Accessors and operators are special-name methods and drop
    /// out with the constructors, so a property is one entry however many accessors it has, while a
    /// public nested type would count.
    /// </summary>
    private static List<string> PublicMembers(Type type) =>
        type.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Where(static m => m is not MethodInfo { IsSpecialName: true } && m is not ConstructorInfo)
            .Select(static m => m.MemberType + " " + m.Name)
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// The leading word boundary spares NoTooltipWorld.Instance, where the W follows another
    /// letter.
    /// </summary>
    [GeneratedRegex(@"\bWorld\.Instance\b|\bLayers\.World\b")]
    private static partial Regex CurrentWorldRead();

    private interface ISample
    {
        void Hidden();
    }

    private sealed class Sample : ISample
    {
        public const int Const = 1;

        public int Value { get; set; }

        public static Sample Make() => new();

        public void Run()
        {
        }

        public void Run(int times) => Value += times;

        void ISample.Hidden() => Value = 0;
    }
}
