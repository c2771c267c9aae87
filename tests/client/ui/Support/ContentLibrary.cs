/*
 * Fills a test's own data folder with the content set and loads the client libraries from it. Load
 * points the context at that folder, copies and lists the files, then steps frames until the load
 * task ends.
 */
using System.Diagnostics;
using Quarn.Client.Core.DataStore;
using CoreLibrary = Quarn.Client.Core.Libraries.Library;

namespace Quarn.Client.Ui.Tests.Support;

/// <summary>Loads the content set's own data files into a test's client context, as the data sync would.</summary>
internal static class ContentLibrary
{
    /// <summary>Copies content/data under <paramref name="root"/> and loads the libraries from it, stepping frames meanwhile.</summary>
    public static void Load(UiRuntime t, string root)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.Context.Runtime = t.Runtime;
        t.Context.Data.ApplicationDataFolder = root;
        Data.EnsureDataDirectory();
        var files = new List<string>();
        // Ordinal order gives the same file list whatever the culture or file system.
        foreach (string path in Directory.GetFiles(DataFolder()).Order(StringComparer.Ordinal))
        {
            // The copy does not overwrite, so a target that already exists makes the load throw.
            File.Copy(path, Data.GetFilePath(Path.GetFileName(path)));
            files.Add(Path.GetFileName(path));
        }
        Data.Manifest.Bundles["content.bundle.zip"] = new DataManifest.Bundle("content.bundle.zip", "1", files);
        var load = CoreLibrary.LoadAsync(42);
        var clock = Stopwatch.StartNew();
        while (!load.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            t.Frame();
            Thread.Sleep(1);
        }
        // Throws a failed load's own exception here, in the test that asked for it.
        load.GetAwaiter().GetResult();
    }

    public static string DataFolder()
    {
        // Climbs from the test assembly's folder to the root; objects.anim must be there, so
        // another content/data folder without it is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "data");
            if (File.Exists(Path.Combine(candidate, "objects.anim")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/data was not found above the test assembly");
    }
}
