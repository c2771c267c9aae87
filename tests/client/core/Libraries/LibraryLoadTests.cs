/*
 * Drives Library.LoadAsync over the files of content/data, copied into the local data store, and
 * checks what the static Library then holds. A test stores the files with StoreContentSet, starts
 * a load with a hash and hands the task to Run, which turns engine frames until the load ends.
 * Frames are needed because the load posts its texture and animation steps to the engine's main
 * thread, which here is the test thread. Library is static state shared between tests, so the
 * constructor and Dispose both reset it. FailingDevice takes the place of the library device where
 * a test counts or fails those steps.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Fixtures;
using Quarn.Engine.Platform;
using Quarn.Model.Definitions;
using Quarn.Testing;

namespace Quarn.Client.Core.Libraries;

/// <summary>Loads of the content set in content/data from the local data store, on a headless engine.</summary>
public sealed class LibraryLoadTests : CoreTestBase
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own engine.
    /// </summary>
    private readonly HeadlessRuntime _t = new();

    public LibraryLoadTests()
    {
        ClientContext.Current.Runtime = _t.Runtime;
        Library.Reset();
    }

    public override void Dispose()
    {
        // The library is reset while the runtime still exists; the base class cleans up last.
        Library.Reset();
        _t.Dispose();
        base.Dispose();
    }

    private static string ContentData()
    {
        // Climbs from the test binaries towards the root of the drive, where Parent is null and
        // the loop ends. A folder counts only if it holds objects.anim, so an empty content/data
        // on the way up is passed over.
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

    // Stores the content set's files as one bundle, as a data sync would.
    private static void StoreContentSet(params string[] leaveOut)
    {
        // File.Copy does not create folders, so the data directory has to exist first. It does not
        // overwrite either, so a second call in the same test would throw on the first file.
        Data.EnsureDataDirectory();
        var files = new List<string>();
        // The file system promises no order of names; sorting by ordinal gives the bundle the same
        // file list on any machine.
        foreach (string path in Directory.GetFiles(ContentData()).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(path);
            if (leaveOut.Contains(name))
            {
                // A file left out is missing from both the disk and the manifest, so the load
                // never learns of it. That differs from deleting a file after this call, when the
                // manifest still lists it.
                continue;
            }
            File.Copy(path, Data.GetFilePath(name));
            files.Add(name);
        }
        Data.Manifest.Bundles["content.bundle.zip"] = new DataManifest.Bundle("content.bundle.zip", "1", files);
    }

    // The test thread is the engine's main thread: run frames until the load, which posts its engine steps, ends.
    private void Run(Task task)
    {
        var clock = Stopwatch.StartNew();
        // Waiting on the task directly would hang, since its engine steps run only inside Frame.
        // The limit of 60 seconds turns a load that never ends into a failed test.
        while (!task.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            _t.Frame();
            Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted, "the load did not finish within a minute");
        // GetResult rethrows the load's own exception instead of wrapping it in an
        // AggregateException, which lets the tests ask Assert.Throws for the exact type.
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Index of the first log entry that Infos looks at. It starts at 0, and a test moves it to the
    /// end of the log to see only what the next load writes.
    /// </summary>
    private int _mark;

    /// <summary>
    /// Evaluated anew on each use, so it follows both the growing log and the current mark.
    /// </summary>
    private IEnumerable<string> Infos => Log.Entries.Skip(_mark).Where(static e => e.Level == LogLevel.Information).Select(static e => e.Message);

    [Fact]
    public void Hash_zero_on_a_fresh_install_loads_nothing()
    {
        StoreContentSet();
        // After Reset a hash of 0 counts as the one already loaded, so the stored files are not
        // read at all.
        Run(Library.LoadAsync(0));
        Assert.Contains("Libraries are unchanged", Infos);
        Assert.DoesNotContain("Loading libraries...", Infos);
        Assert.False(Library.Loaded);
        Assert.Equal(0, Library.Definitions.Count);
        Assert.Empty(Library.Texture.All());
    }

    [Fact]
    public void The_content_set_loads_and_the_same_hash_again_does_nothing()
    {
        StoreContentSet();
        Run(Library.LoadAsync(42));

        Assert.True(Library.Loaded);
        Assert.Contains("Loading libraries...", Infos);
        Assert.True(Library.Definitions.Count > 50);
        var textures = Library.Texture;
        Assert.NotNull(textures.GetMissing());
        Assert.NotNull(textures.GetMissingModel());
        Assert.True(textures.BlendCount > 0 && textures.BlendCount % 15 == 0);
        Assert.NotNull(textures.GetGroundSprite("ground", 0));
        Assert.NotNull(textures.GetCeilingSprite("ceiling", 0));
        // Every frame has its sprite, cut from the object texture.
        var frame = textures.GetMissing()!.Loops![0].Frames![0];
        Assert.Equal("objects", textures.GetSprite(frame)!.Texture.Name);
        Assert.All(Library.Texture.Textures, t => Assert.False(t.IsDestroyed));

        // Both objects are kept from the first load, so comparing references proves that the
        // second call published nothing new, not merely equal content.
        var definitions = Library.Definitions;
        _mark = Log.Entries.Count;
        Run(Library.LoadAsync(42));
        Assert.Equal(["Libraries are unchanged"], Infos);
        Assert.Same(definitions, Library.Definitions);
        Assert.Same(textures, Library.Texture);
    }

    [Fact]
    public void A_new_load_frees_the_textures_of_the_previous_one()
    {
        StoreContentSet();
        Run(Library.LoadAsync(1));
        var first = Library.Texture;
        // The copy keeps the textures at hand whatever the old library does with its own list when
        // it is freed.
        var firstTextures = first.Textures.ToList();
        Assert.NotEmpty(firstTextures);

        Run(Library.LoadAsync(2));
        Assert.NotSame(first, Library.Texture);
        Assert.All(firstTextures, t => Assert.True(t.IsDestroyed));
        Assert.All(Library.Texture.Textures, t => Assert.False(t.IsDestroyed));
    }

    [Fact]
    public void A_failed_engine_step_fails_the_load_and_the_same_hash_loads_again_later()
    {
        StoreContentSet();
        int steps = 0;
        // The counter rises before it is compared: the first step gives 1 and runs, the second
        // gives 2 and throws. The upload therefore succeeds and the step that cuts and publishes
        // the animations fails.
        Context.Libraries.Device = new FailingDevice(_t.Runtime, () => ++steps == 2);
        var failed = Assert.Throws<InvalidOperationException>(() => Run(Library.LoadAsync(7)));
        Assert.Equal("the device was lost", failed.Message);
        Assert.False(Library.Loaded);
        // Definitions were published before the textures failed; the texture library was not.
        Assert.True(Library.Definitions.Count > 0);
        Assert.Empty(Library.Texture.All());

        Context.Libraries.Device = null;
        _mark = Log.Entries.Count;
        // The hash is again 7: a failed load must not be remembered as loaded, or this call would
        // end as unchanged.
        Run(Library.LoadAsync(7));
        Assert.DoesNotContain("Libraries are unchanged", Infos);
        Assert.True(Library.Loaded);
        Assert.NotEmpty(Library.Texture.All());
    }

    [Fact]
    public void The_load_waits_for_the_main_thread_twice_however_many_files_it_has()
    {
        StoreContentSet();
        int steps = 0;
        // The callback returns false each time, so no step fails and the device only counts.
        Context.Libraries.Device = new FailingDevice(_t.Runtime, () =>
        {
            steps++;
            return false;
        });
        Run(Library.LoadAsync(9));
        Assert.True(Library.Loaded);
        // With two textures or fewer, one step per texture could also give a count of 2 and the
        // check below would prove nothing.
        Assert.True(Library.Texture.Textures.Count > 2, "the content set has more textures than engine steps");
        // Each step waits for a frame: uploading the textures, then cutting the animations and publishing.
        Assert.Equal(2, steps);
    }

    [Fact]
    public void A_file_the_store_does_not_hold_fails_the_load()
    {
        StoreContentSet();
        // The manifest still names ground.png, so the load tries to open it.
        File.Delete(Data.GetFilePath("ground.png"));
        Assert.Throws<FileNotFoundException>(() => Run(Library.LoadAsync(3)));
        Assert.False(Library.Loaded);
    }

    [Fact]
    public void Animations_without_an_object_texture_fail_the_load_with_a_clear_error()
    {
        StoreContentSet("objects.png");
        var e = Assert.Throws<InvalidDataException>(() => Run(Library.LoadAsync(4)));
        Assert.Contains("no object texture", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The3_d_environments_get_one_mesh_per_frame_sprite_when_their_model_has_a_raw_mesh()
    {
        StoreContentSet();
        // A mesh library without raw meshes: the first load finds nothing to build from, hence no
        // metadata for the model.
        ClientContext.Current.Libraries.Mesh = new MeshLibrary();
        Run(Library.LoadAsync(5));
        var models = Library.Definitions.All.OfType<Environment3dDefinition>().Where(d => !string.IsNullOrEmpty(d.Model) && d.Textures.Length > 0).ToList();
        Assert.True(models.Count >= 2);
        Assert.Null(Library.Mesh!.GetMetaData(models[0].Model));

        // The name is in upper case to show that a model finds its raw mesh whatever the case.
        var raw = new Quarn.Engine.Rendering.Mesh { Name = models[0].Model!.ToUpperInvariant() };
        raw.SetPositions([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)]);
        raw.SetIndices([0, 1, 2]);
        raw.SetUv0([new(0, 0), new(1, 0), new(0, 1)]);
        ClientContext.Current.Libraries.Mesh = new MeshLibrary { Meshes = [raw] };
        Library.Mesh.Load();
        // A hash other than 5 is needed, or the load would stop as unchanged and ignore the new
        // mesh library.
        Run(Library.LoadAsync(6));

        var sprite = Library.Texture.GetSprite(Library.Texture.Get(models[0].Textures[0])!.Loops![0].Frames![0])!;
        var mesh = Library.Mesh.Get(sprite);
        Assert.NotNull(mesh);
        Assert.Equal(sprite.Name + "-m", mesh.Name);
        Assert.NotNull(Library.Mesh.GetMetaData(models[0].Model));
        // A model with another name has no raw mesh and must stay without metadata.
        var other = models.First(m => !string.Equals(m.Model, models[0].Model, StringComparison.OrdinalIgnoreCase));
        Assert.Null(Library.Mesh.GetMetaData(other.Model));
    }

    [Fact]
    public void Object_counts_count_by_kind()
    {
        StoreContentSet();
        Run(Library.LoadAsync(8));
        var all = Library.Definitions.All;
        // The extra null must be counted too: with 100 definitions the six counts have to add up
        // to 101.
        var counts = Library.GetObjectCounts(all.Append(null));
        // Compares the exact type, so kinds derived from CharacterDefinition are not characters
        // here, while the tile check takes derived kinds as well.
        Assert.Equal(all.Count(d => d.GetType() == typeof(CharacterDefinition)), counts.Characters);
        Assert.Equal(all.Count(d => d is TileDefinition), counts.Tiles);
        Assert.True(counts.Characters > 0 && counts.Enemies > 0 && counts.Tiles > 0 && counts.Items > 0 && counts.Environments > 0);
        Assert.Equal(all.Count + 1, counts.Characters + counts.Enemies + counts.Tiles + counts.Environments + counts.Items + counts.Others);
    }

    // The engine's own steps, of which those the test picks fail as a lost device would.
    private sealed class FailingDevice(Engine.Runtime runtime, Func<bool> fails) : ILibraryDevice
    {
        public Engine.Rendering.Graphics Graphics => runtime.Graphics;

        public Task RunOnMainThread(Action action) => runtime.MainThread.InvokeAsync(() =>
        {
            if (fails())
            {
                throw new InvalidOperationException("the device was lost");
            }
            action();
        });
    }
}
