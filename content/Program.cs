using Quarn.Content.Checking;
using Quarn.Content.Generation;

namespace Quarn.Content;

/// <summary>
/// "generate" rewrites the committed content set (content/data and client/Assets) from the generator;
/// "check [folder]" checks the set under a repository root (default: this repository) and exits 1 with the faults.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string command = args.Length > 0 ? args[0] : "";
        switch (command)
        {
            case "generate":
            {
                string root = args.Length > 1 ? Path.GetFullPath(args[1]) : RepositoryRoot();
                ContentGenerator.Output output = ContentGenerator.Build(Path.Combine(RepositoryRoot(), "content"));
                ContentGenerator.Write(output, root);
                Console.WriteLine($"wrote {output.Data.Count} data files and {output.Assets.Count} asset files under {root}");
                return 0;
            }
            case "check":
            {
                string root = args.Length > 1 ? Path.GetFullPath(args[1]) : RepositoryRoot();
                IReadOnlyList<string> faults = ContentChecker.CheckRoot(root);
                foreach (string f in faults)
                {
                    Console.Error.WriteLine(f);
                }
                Console.WriteLine(faults.Count == 0 ? $"content set under {root}: no faults" : $"content set under {root}: {faults.Count} faults");
                return faults.Count == 0 ? 0 : 1;
            }
            default:
                Console.Error.WriteLine("usage: quarn-content generate [root] | check [root]");
                return 2;
        }
    }

    /// <summary>The repository this tool was built from: the nearest folder up from here holding Quarn.slnx.</summary>
    internal static string RepositoryRoot()
    {
        foreach (string start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Quarn.slnx")))
                {
                    return d.FullName;
                }
            }
        }
        throw new DirectoryNotFoundException("no Quarn.slnx above the current folder or the tool");
    }
}
