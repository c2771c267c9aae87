/*
 * Runs the content generator and compares its output with the committed files, and then with a
 * second run of itself. The first test writes a build to a temporary folder and compares file
 * hashes, while the second compares two builds in memory. Both need the generator to be
 * deterministic: if the second test fails, the first can fail even for a freshly generated set.
 */
using System.Security.Cryptography;
using Quarn.Content.Generation;
using Quarn.Content.Tests.Support;

namespace Quarn.Content.Tests;

/// <summary>The committed set is exactly what the generator makes: a stale set (someone changed the generator and did not regenerate) fails here.</summary>
public sealed class SetIsCurrentTests
{
    /// <summary>
    /// Keys are paths relative to the folder, with forward slashes, so two different roots can be
    /// compared and messages read the same on each platform.
    /// </summary>
    private static Dictionary<string, string> Hashes(string folder)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            map[Path.GetRelativePath(folder, f).Replace('\\', '/')] = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)));
        }
        return map;
    }

    [Fact]
    public void Regenerating_gives_the_committed_bytes()
    {
        // The random part of the name keeps test runs going on at the same time out of each
        // other's folder.
        string root = Path.Combine(Path.GetTempPath(), "quarn-regen-" + Guid.NewGuid().ToString("N"));
        try
        {
            ContentGenerator.Write(ContentGenerator.Build(Repository.ContentSources), root);
            foreach (string folder in new[] { ContentGenerator.DataFolder, ContentGenerator.AssetsFolder })
            {
                Dictionary<string, string> made = Hashes(Path.Combine(root, folder));
                Dictionary<string, string> committed = Hashes(Path.Combine(Repository.Root, folder));
                // Catches files the committed set lacks as well as files whose bytes differ; the
                // next line finds the reverse, committed files that the generator did not make. A
                // renamed file therefore shows up in both lists.
                var stale = made.Where(p => !committed.TryGetValue(p.Key, out string? h) || h != p.Value).Select(static p => p.Key).ToList();
                var extra = committed.Keys.Where(k => !made.ContainsKey(k)).ToList();
                Assert.True(stale.Count == 0 && extra.Count == 0,
                    $"{folder} is not what the generator makes; run `dotnet run --project content -- generate`. Differs: {string.Join(", ", stale)}; not made: {string.Join(", ", extra)}");
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Two_builds_are_the_same_bytes()
    {
        ContentGenerator.Output a = ContentGenerator.Build(Repository.ContentSources);
        ContentGenerator.Output b = ContentGenerator.Build(Repository.ContentSources);
        // Comparing the keys first means the lookups below find each entry, and that a file
        // present only in the second build is noticed.
        Assert.Equal(a.Data.Keys, b.Data.Keys);
        Assert.Equal(a.Assets.Keys, b.Assets.Keys);
        Assert.All(a.Data, p => Assert.True(p.Value.AsSpan().SequenceEqual(b.Data[p.Key]), p.Key));
        Assert.All(a.Assets, p => Assert.True(p.Value.AsSpan().SequenceEqual(b.Assets[p.Key]), p.Key));
    }
}
