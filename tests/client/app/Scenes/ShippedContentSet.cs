using System.Diagnostics;
using Quarn.Client.Core.DataStore;
using Data = Quarn.Client.Core.DataStore.Data;

namespace Quarn.Client.Tests.Scenes;

/// <summary>The content set the local service serves, as the scene tests load it from disk.</summary>
internal static class ShippedContentSet
{
    /// <summary>The repository's content/data folder, found above the test assembly.</summary>
    public static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "data");
            if (File.Exists(Path.Combine(candidate, "hub.map")) && File.Exists(Path.Combine(candidate, "wilds.map")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/data was not found above the test assembly");
    }

    /// <summary>The content set's files as one bundle in the data folder, as a data sync would leave them.</summary>
    public static void Store()
    {
        Data.EnsureDataDirectory();
        var files = new List<string>();
        foreach (string path in Directory.GetFiles(Folder()).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(path);
            File.Copy(path, Data.GetFilePath(name), overwrite: true);
            files.Add(name);
        }
        Data.Manifest.Bundles["content.bundle.zip"] = new DataManifest.Bundle("content.bundle.zip", "1", files);
    }

    /// <summary>
    /// The test thread is the engine's main thread: frames run until the task, which posts its engine steps, ends
    /// (a minute at most).
    /// </summary>
    public static void FrameUntilDone(ShippedGameScene scene, Task task)
    {
        var watch = Stopwatch.StartNew();
        while (!task.IsCompleted && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            scene.Frame();
            Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted, "the content set did not load within a minute");
        task.GetAwaiter().GetResult();
    }
}
