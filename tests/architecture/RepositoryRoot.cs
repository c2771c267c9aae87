namespace Quarn.Architecture.Tests;

/// <summary>The checkout the tests run from: the first folder above the test assembly that holds the solution.</summary>
internal static class RepositoryRoot
{
    public static string Path { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Quarn.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("No Quarn.slnx above " + AppContext.BaseDirectory);
    }
}
