/*
 * Finds the repository root by walking up from the test assembly, derives the content folders from
 * it, and makes disposable copies of the set. SetCopy repeats the same relative paths under a
 * temporary root, so code that is given that root finds the layout it would find in the
 * repository.
 */
namespace Quarn.Content.Tests.Support;

/// <summary>The repository the tests were built from, and throw-away copies of its content set.</summary>
public static class Repository
{
    /// <summary>
    /// Worked out once, when the type is first used. A failed search therefore reaches the test
    /// wrapped in a TypeInitializationException.
    /// </summary>
    public static string Root { get; } = Find();

    /// <summary>
    /// The nearest folder upwards that holds the solution file wins; the loop ends when the drive's
    /// root has no parent.
    /// </summary>
    private static string Find()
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

    public static string Data => Path.Combine(Root, "content", "data");

    public static string Assets => Path.Combine(Root, "client", "Assets");

    public static string ContentSources => Path.Combine(Root, "content");
}

/// <summary>A temporary repository-shaped folder holding a copy of the committed set; deleted on dispose.</summary>
public sealed class SetCopy : IDisposable
{
    public SetCopy()
    {
        // Must be set before the copying starts, because Data and Assets are built from it.
        Root = Path.Combine(Path.GetTempPath(), "quarn-content-" + Guid.NewGuid().ToString("N"));
        Copy(Repository.Data, Data);
        Copy(Repository.Assets, Assets);
    }

    public string Root { get; }

    public string Data => Path.Combine(Root, "content", "data");

    public string Assets => Path.Combine(Root, "client", "Assets");

    private static void Copy(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            // Creates missing parent folders and does nothing if they exist. Only files are
            // walked, so empty folders are not copied.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// A second call does no harm: the missing folder raises DirectoryNotFoundException, which is
    /// an IOException and is caught.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }
}
