using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Quarn.DevService.Game;

namespace Quarn.DevService.Tests;

/// <summary>
/// No class of the local service grows past 800 lines (its partial files together) or 60 declared members: a class
/// that does is holding more than one system's state and should be split.
/// </summary>
public sealed partial class ClassSizeTests
{
    private const int MaxLines = 800;
    private const int MaxMembers = 60;

    [Fact]
    public void No_service_class_has_more_than_60_members()
    {
        string[] over = [.. typeof(ServerWorld).Assembly.GetTypes()
            .Where(t => (t.IsClass || (t.IsValueType && !t.IsEnum)) && !IsGenerated(t) && !IsRecord(t))
            .Select(t => (Type: t, Count: DeclaredMembers(t)))
            .Where(c => c.Count > MaxMembers)
            .Select(c => c.Type.FullName + ": " + c.Count)];
        Assert.True(over.Length == 0, "over " + MaxMembers + " members: " + string.Join(", ", over));
    }

    [Fact]
    public void No_service_class_has_more_than_800_lines()
    {
        string root = Path.Combine(RepositoryRoot(), "devservice");
        Dictionary<string, int> lines = [];
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                || file.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                continue;
            }

            string[] text = File.ReadAllLines(file);
            foreach (string name in TopLevelTypes(text))
            {
                lines[name] = lines.GetValueOrDefault(name) + text.Length;
            }
        }

        Assert.Contains("ServerWorld", lines.Keys);
        string[] over = [.. lines.Where(l => l.Value > MaxLines).Select(l => l.Key + ": " + l.Value)];
        Assert.True(over.Length == 0, "over " + MaxLines + " lines: " + string.Join(", ", over));
    }

    /// <summary>The counter itself, on types whose declared members are known: what a class writes, not what the compiler adds.</summary>
    [Theory]
    [InlineData(typeof(Sample), 10)]
    [InlineData(typeof(SampleWithPrimary), 3)]
    [InlineData(typeof(Sample.Nested), 1)]
    public void Members_are_counted_as_declared(Type type, int expected) => Assert.Equal(expected, DeclaredMembers(type));

    [Fact]
    public void Partial_files_add_up_to_one_class()
    {
        string[] file = ["namespace X;", "", "internal sealed partial class Big : IThing", "{", "    private sealed class Inner", "    {", "    }", "}",
            "public static class Other", "{", "}"];
        Assert.Equal(["Big", "Other"], TopLevelTypes(file));
    }

    // Fields, properties, methods, events, constructors and nested types written in the class itself; accessors,
    // backing fields, lambdas and a primary constructor's captured parameters are the compiler's.
    internal static int DeclaredMembers(Type type)
    {
        const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        int count = 0;
        foreach (MemberInfo member in type.GetMembers(All))
        {
            if (member.Name.Contains('<', StringComparison.Ordinal) || member.IsDefined(typeof(CompilerGeneratedAttribute), false))
            {
                continue;
            }

            switch (member)
            {
                case MethodInfo method when method.IsSpecialName && !method.Name.StartsWith("op_", StringComparison.Ordinal):
                    continue;
                case ConstructorInfo constructor when constructor.IsStatic:
                    continue;
                case Type nested when IsGenerated(nested):
                    continue;
                default:
                    count++;
                    break;
            }
        }

        return count;
    }

    private static bool IsGenerated(Type type) => type.Name.Contains('<', StringComparison.Ordinal) || type.IsDefined(typeof(CompilerGeneratedAttribute), false);

    private static bool IsRecord(Type type) => type.GetMethod("<Clone>$") is not null
        || (type.IsValueType && type.GetMethod("PrintMembers", BindingFlags.NonPublic | BindingFlags.Instance) is not null);

    // Types declared at the file's outer level (a namespace's own), by name; partial files of one class share a name.
    internal static List<string> TopLevelTypes(string[] lines)
    {
        List<string> names = [];
        foreach (string line in lines)
        {
            Match match = TypeLine().Match(line);
            if (match.Success && !names.Contains(match.Groups[1].Value))
            {
                names.Add(match.Groups[1].Value);
            }
        }

        return names;
    }

    [GeneratedRegex(@"^(?:(?:public|internal|sealed|static|abstract|partial|readonly|file|unsafe|ref)\s+)*(?:class|struct|interface|record(?:\s+struct|\s+class)?)\s+(\w+)")]
    private static partial Regex TypeLine();

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Quarn.slnx")))
            {
                return d.FullName;
            }
        }

        throw new DirectoryNotFoundException("no Quarn.slnx above the test assembly");
    }

#pragma warning disable CS0067, CS0169, CS0649, CS0414, IDE0044, IDE0051, IDE0052, CA1822, CA1823
    // Two fields, a constant, a property, an auto-property, an event, a method, an operator, a nested class and the
    // constructor every class has: ten.
    private sealed class Sample
    {
        private const int Constant = 1;
        private int _field;
        private readonly List<int> _list = [];

        public int Auto { get; set; }

        public int Computed => _field + Constant + _list.Count;

        public event EventHandler? Happened;

        public int Twice() => Enumerable.Range(0, 2).Select(i => i * _field).Sum();

        public static Sample operator +(Sample a, Sample b) => a;

        internal sealed class Nested
        {
        }
    }

    // A primary constructor captured in methods: the constructor and the two methods count, the captured field does not.
    private sealed class SampleWithPrimary(int seed)
    {
        public int Seed() => seed;

        public int Other() => seed + 1;
    }
#pragma warning restore CS0067, CS0169, CS0649, CS0414, IDE0044, IDE0051, IDE0052, CA1822, CA1823
}
