/*
 * Checks what the world reloads while it runs: definitions, textures and the map, along with the
 * order of steps on entering a world. MakeAsync enters a small map with one spawned ogre and one
 * rock that only the map lists, so both ways of reaching a shown object are covered. Renewed
 * builds a fresh definition library, and comparing references with it tells whether an object was
 * loaded again. The tests deliver ReloadData or call the life system directly, then read the
 * covers, events and logs that were recorded.
 */
using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Client.WorldView.Objects;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Life;

public sealed class ReloadTests
{
    private const ushort Ogre = 400;
    private const ushort Rock = 60;

    private const string OgreJson = """{"class": "enemy", "Type": 400, "Name": "Ogre"}""";
    private const string RockJson = """{"class": "object", "Type": 60, "Name": "Rock"}""";

    /// <summary>A world in a map with an ogre and a rock that the map shows.</summary>
    private static async Task<(LifeFixture F, Entity Ogre, Entity Rock)> MakeAsync()
    {
        var f = new LifeFixture();
        f.Core.Define(OgreJson);
        var rockDefinition = f.Core.Define(RockJson);
        f.World.Life.OpenData = _ => new MemoryStream(LifeTests.MapBytes(12, 8));
        await f.World.LifeSystem.NewWorldAsync(new MapInfoData("A", "a.map", new Int2(12, 8), MapFlags.None));
        var ogre = f.Spawn(2, Ogre, 3, 3);
        // The rock is taken from the pool and listed in the map without being spawned, so a reload
        // can find it only by asking the map for its objects.
        var rock = f.Core.Pools.Take(WorldObjectType.Environment)!;
        rock.Load(rockDefinition);
        f.Map.Objects.Add(rock);
        // Entering the map has already recorded events; they are dropped so that tests see only
        // their own. Disposing the returned fixture is left to the caller.
        f.Shown.Events.Clear();
        return (f, ogre, rock);
    }

    /// <summary>The definitions as the data files would now give them: new objects of the same types.</summary>
    private static ObjectDefinitionLibrary Renewed(params string[] json)
    {
        var library = new ObjectDefinitionLibrary();
        foreach (string text in json)
        {
            // Parsing makes a new definition object each time, even from unchanged text, so
            // Assert.Same can tell a renewed definition from the old one.
            library.Add(WorldFixture.Parse(text));
        }
        return library;
    }

    [Fact]
    public async Task Each_reload_runs_under_its_cover_and_data_and_textures_load_every_shown_object_again()
    {
        var (f, ogre, rock) = await MakeAsync();
        using var _ = f;
        (ReloadType Type, string Cover, string[] Steps, bool ReloadsObjects)[] cases =
        [
            (ReloadType.Data, "Reloading data...", ["reload data"], true),
            (ReloadType.Texture, "Reloading textures...", ["update data", "load libraries", "reload textures"], true),
            (ReloadType.Map, "Reloading map...", ["update data"], false),
        ];
        foreach (var (type, cover, steps, reloadsObjects) in cases)
        {
            // The cases share one world, so this is taken anew each round: it holds the
            // definitions the previous reload left behind.
            var before = (ogre.Definition, rock.Definition);
            var next = Renewed(OgreJson.Replace("\"Ogre\"", "\"Great Ogre\"", StringComparison.Ordinal), RockJson);
            if (type == ReloadType.Data)
            {
                // The definitions change only once the data reload has read them: the objects must follow after it.
                f.Shown.OnReloadData = () => f.Core.Services.Definitions = next;
            }
            else
            {
                f.Core.Services.Definitions = next;
            }
            // Counted before the delivery, because entering the map and earlier rounds may already
            // have added entries.
            int newMaps = f.Map.Calls.Count(c => c.StartsWith("new map", StringComparison.Ordinal));
            f.Shown.Events.Clear();

            f.Core.Deliver(new ReloadData(type));

            // Exactly one cover is expected per reload, which is why the list is emptied at the
            // end of each round. Its task is awaited so that the checks below see the finished
            // reload.
            var (text, task) = Assert.Single(f.Shown.Covers);
            Assert.Equal(cover, text);
            await task;
            f.Shown.Covers.Clear();
            f.Shown.OnReloadData = null;
            Assert.Equal(steps, f.Shown.Events.Where(e => e is "reload data" or "update data" or "load libraries" or "reload textures"));
            if (reloadsObjects)
            {
                Assert.Same(next.Get(Ogre), ogre.Definition);
                Assert.Same(next.Get(Rock), rock.Definition);
                Assert.Equal("Great Ogre", ogre.EntityName);
            }
            else
            {
                // The library was swapped in this round too, so unchanged definitions prove that a
                // map reload leaves the objects alone, while the extra "new map" entry shows that
                // the map itself was made again.
                Assert.Equal(before, (ogre.Definition, rock.Definition));
                Assert.Equal(newMaps + 1, f.Map.Calls.Count(c => c.StartsWith("new map", StringComparison.Ordinal)));
            }
        }

        // A value that names no reload does nothing at all.
        f.Shown.Events.Clear();
        f.Core.Deliver(new ReloadData((ReloadType)7));
        Assert.Empty(f.Shown.Covers);
        Assert.Empty(f.Shown.Events);
    }

    [Fact]
    public async Task An_object_whose_type_the_new_data_lacks_keeps_its_definition_and_a_failed_reload_is_logged()
    {
        var (f, ogre, rock) = await MakeAsync();
        using var _ = f;
        var old = ogre.Definition;
        // The new library knows the rock but not the ogre. The missing type must be logged and
        // skipped without keeping the rock from being renewed.
        f.Core.Services.Definitions = Renewed(RockJson);
        f.World.LifeSystem.ReloadObjects();
        Assert.Same(old, ogre.Definition);
        Assert.Contains(f.Core.Recorder.Logs, l => l.StartsWith("No definition for object type 400 after reloading", StringComparison.Ordinal));
        Assert.Same(f.Core.Services.Definitions.Get(Rock), rock.Definition);

        // Under a cover the cover reports the failure; without one the world logs it. Nothing is reloaded either way.
        var shown = rock.Definition;
        // Both types are available again, so any object that did get reloaded after the failure
        // would show a different definition at the end.
        f.Core.Services.Definitions = Renewed(OgreJson, RockJson);
        f.Shown.AssetFailure = new IOException("the service is down");
        f.Core.Deliver(new ReloadData(ReloadType.Data));
        var (_, task) = Assert.Single(f.Shown.Covers);
        // The recorder hands back an already failed task, so the state can be checked at once;
        // awaiting it would throw into the test.
        Assert.True(task.IsFaulted);

        f.Shown.CoversAvailable = false;
        // The recorder fails one step per setting and the data reload has used that up, so it is
        // set again for the texture reload.
        f.Shown.AssetFailure = new IOException("the service is down");
        f.Core.Deliver(new ReloadData(ReloadType.Texture));
        Assert.Contains(f.Core.Recorder.Logs, l => l == "Failed reloading textures: the service is down");
        Assert.Same(shown, rock.Definition);
        Assert.Same(old, ogre.Definition);
    }

    [Fact]
    public async Task A_map_reload_that_a_new_world_entry_overtakes_leaves_the_new_map_alone()
    {
        var (f, _, _) = await MakeAsync();
        using var __ = f;
        var update = new TaskCompletionSource();
        var assets = new GatedUpdate(f.Shown, update.Task);
        // The replacement must be in place before the reload starts, so that the reload stops at
        // its data update.
        f.World.Life.Assets = assets;
        var reload = f.World.LifeSystem.ReloadMapAsync();
        // This entry needs no map file and completes while the reload is still held. It must not
        // wait for the data update itself, since the gate opens only on the next line.
        await f.World.LifeSystem.NewWorldAsync(new MapInfoData("B", "", new Int2(5, 5), MapFlags.None));
        update.SetResult();
        await reload;
        // Had the overtaken reload gone on, a later entry for the 12 by 8 map would stand last.
        Assert.Equal("new map 5x5", f.Map.Calls.Last(c => c.StartsWith("new map", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_world_entry_takes_its_map_pools_and_clears_the_background_before_the_map_file_applies_and_says_so_once_done()
    {
        using var f = new LifeFixture();
        f.World.Life.OpenData = _ => new MemoryStream(LifeTests.MapBytes(12, 8));
        // This hook takes the place of the real step, so the file's content is not applied here
        // and only the moment of the call is recorded.
        f.World.LifeSystem.ApplyMapFile = (_, _) => f.Shown.Events.Add("map file applied");
        // Read afresh on each call and narrowed to the four steps whose order matters, so other
        // events cannot disturb the comparison.
        string[] Steps() => [.. f.Shown.Events.Where(e => e.StartsWith("pools", StringComparison.Ordinal) || e.StartsWith("background", StringComparison.Ordinal) || e == "map file applied" || e == "world entered")];

        await f.World.LifeSystem.NewWorldAsync(new MapInfoData("Isle", "island-1.map", new Int2(12, 8), MapFlags.None));
        Assert.Equal(["pools island-1.map", "background ", "map file applied", "world entered"], Steps());

        // Without a map file the default pools are taken, and still no background.
        f.Shown.Events.Clear();
        await f.World.LifeSystem.NewWorldAsync(new MapInfoData("Hub", "", new Int2(20, 10), MapFlags.None));
        Assert.Equal(["pools ", "background ", "world entered"], Steps());

        // An entry that fails has entered nothing.
        f.Shown.Events.Clear();
        // No stream means the named map cannot be opened. Only the final step is ruled out below;
        // earlier ones may still have been recorded.
        f.World.Life.OpenData = _ => null;
        Assert.Null(await f.World.LifeSystem.NewWorldAsync(new MapInfoData("Gone", "gone.map", new Int2(10, 10), MapFlags.None)));
        Assert.DoesNotContain("world entered", f.Shown.Events);
    }

    /// <summary>The recorder's assets, with a data update that waits for a gate.</summary>
    private sealed class GatedUpdate(Shown inner, Task gate) : Seams.IWorldAssets
    {
        public async Task UpdateDataAsync()
        {
            // The inner call comes after the wait, so "update data" is recorded only once the gate
            // is open. The other members pass straight through and are not held.
            await gate;
            await inner.UpdateDataAsync();
        }

        public Task ReloadDataAsync() => inner.ReloadDataAsync();

        public Task LoadLibrariesAsync() => inner.LoadLibrariesAsync();

        public void SetPoolConfiguration(string mapName) => inner.SetPoolConfiguration(mapName);

        public void SetBackground(string key) => inner.SetBackground(key);
    }
}
