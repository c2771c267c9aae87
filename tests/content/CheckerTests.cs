/*
 * Runs ContentChecker.CheckRoot on the committed set, on copies with something broken, and on a
 * folder that does not exist. Broken_copy_is_reported takes its rows from Breakages: the first
 * string picks the switch case that does the damage, the second is text that a returned fault must
 * contain. Text files are changed through Edit and Once, maps through RewriteMap, and other files
 * are deleted or overwritten directly. The text edits search for exact strings, so they depend on
 * the values, order and line layout of the committed files.
 */
using System.Text;
using Quarn.Content.Checking;
using Quarn.Content.Generation;
using Quarn.Content.Tests.Support;

namespace Quarn.Content.Tests;

/// <summary>The checker passes the committed set and names the fault in each broken copy of it.</summary>
public sealed class CheckerTests
{
    [Fact]
    public void Committed_set_has_no_faults()
    {
        // The list also carries entries that begin with "warning:", so the committed set must be
        // free of those too.
        IReadOnlyList<string> faults = ContentChecker.CheckRoot(Repository.Root);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static void Edit(string path, Func<string, string> change)
    {
        string before = File.ReadAllText(path, Encoding.UTF8);
        string after = change(before);
        // An edit that changed nothing would leave an unbroken copy, so it fails here and not
        // later as a missing fault.
        Assert.NotEqual(before, after);
        File.WriteAllText(path, after, new UTF8Encoding(false));
    }

    /// <summary>
    /// Replaces the first match and leaves later ones alone, so the order of entries in the file
    /// decides which one is broken. Text that is not found fails with its own message before
    /// anything is written.
    /// </summary>
    private static string Once(string text, string from, string to)
    {
        int i = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(i >= 0, $"\"{from}\" is not in the file");
        return string.Concat(text.AsSpan(0, i), to, text.AsSpan(i + from.Length));
    }

    /// <summary>A way to break the set, and a piece of the fault the checker must report.</summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "missing texture", "names the texture \"enemy-missing\"" },
        { "missing object atlas", "one object texture" },
        { "duplicate id", "is also used by" },
        { "duplicate name", "the name \"Grey Wolf\" is also used by" },
        { "unknown class", "warning: Skipped a definition of unknown class" },
        { "unknown game action", "game action of an unknown class" },
        { "truncated map", "hub.map: does not read as a map" },
        { "map object without definition", "which is not defined" },
        { "label without text", "has no description override" },
        { "missing string key", "the key \"menu.okay\" has no text" },
        { "missing name key", "the key \"name.Green Slime\" has no text" },
        { "missing sound file", "names \"Sfx/drop.wav\", which is not in the assets folder" },
        { "missing sound label", "names the sound \"enemy-hit\"" },
        { "frame outside atlas", "outside the 512x512 object texture" },
        { "tile index outside sheet", "outside the 512 tiles of \"ground\"" },
        { "missing rig", "the animation switch \"rig-Bow\" is missing" },
        { "ground sheet off the chunk grid", "a tile sheet must be whole 128-pixel chunks" },
        { "missing named type", "type 40962 (0xA002) is named by the game but has no definition" },
        { "missing effect", "the effect \"river-down\" of the effect table is missing" },
        { "unknown area music", "plays the music \"silence\"" },
        { "manifest of the wrong shape", "the library \"sfx\" is missing" },
        { "hole in the ground", "hub.map: 1 cells of the map have no ground" },
        { "frame of no time", "with a frame that lasts no time" },
        { "misspelt member", "\"Worn Sword\": the member \"SlotTyp\" is read by nothing" },
        { "misspelt animation member", "the member \"Loops[0].Frames[0].Widht\" is read by nothing" },
        { "fan angle in spread", "\"Web Spider\" attack fires 3 shots with their fan angle in \"Spread\"" },
        { "missing bar picture", "the sprite \"world-ui-healthbar-fill\" is missing" },
        { "strong enemy by the door", "wilds.map: the spawn zone at (36, 16) lies 10 tiles from the spawn point, in the level-3 band, but spawns \"Green Slime\" of level 11, more than 3 levels above it" },
        { "strong enemy moved in", "wilds.map: the spawn zone at (36, 16) lies 10 tiles from the spawn point, in the level-3 band, but spawns \"Wild Boar\" of level 11" },
        { "spawn zones without a spawn point", "wilds.map: has spawn zones but no spawn point to measure their level bands from" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Broken_copy_is_reported(string breakage, string fault)
    {
        using var copy = new SetCopy();
        string data = copy.Data, assets = copy.Assets;
        switch (breakage)
        {
            case "missing texture":
                Edit(Path.Combine(data, "enemies.json"), t => Once(t, "\"enemy-green-slime\"", "\"enemy-missing\""));
                break;
            case "missing object atlas":
                File.Delete(Path.Combine(data, DataSet.AtlasFile));
                break;
            case "duplicate id":
                Edit(Path.Combine(data, "enemies.json"), t => Once(t, "\"Type\": 1537", "\"Type\": 1536"));
                break;
            case "duplicate name":
                Edit(Path.Combine(data, "enemies.json"), t => Once(t, "\"Name\": \"Wild Boar\"", "\"Name\": \"Grey Wolf\""));
                break;
            case "unknown class":
                // An unknown class does not stop the check: the definition is skipped and a
                // warning joins the fault list.
                Edit(Path.Combine(data, "enemies.json"), t => Once(t, "\"class\": \"enemy\"", "\"class\": \"enemyy\""));
                break;
            case "unknown game action":
                Edit(Path.Combine(data, "enemies.json"), t => Once(t, "\"class\": \"StatusEffect\"", "\"class\": \"Teleport\""));
                break;
            case "truncated map":
                byte[] map = File.ReadAllBytes(Path.Combine(data, "hub.map"));
                // Half of the file is kept, so it still opens and the fault must come from reading
                // it as a map.
                File.WriteAllBytes(Path.Combine(data, "hub.map"), map[..(map.Length / 2)]);
                break;
            case "map object without definition":
                // The definition moves to another number while a map still points to 4630. The
                // comma in the search text stops a longer number such as 46301 from matching.
                Edit(Path.Combine(data, "environment.json"), t => Once(t, "\"Type\": 4630,", "\"Type\": 65000,"));
                break;
            case "label without text":
                // The slice throws on an override chunk with fewer than two entries, so the hub
                // map must keep at least two in each.
                RewriteMap(Path.Combine(data, "hub.map"), static file =>
                {
                    foreach (var chunk in file.Chunks!.OfType<Model.Files.Map.Chunks.OverrideChunk>())
                    {
                        chunk.Overrides = chunk.Overrides[2..];   // the waystone's text, then the village's large label
                    }
                });
                break;
            case "missing string key":
                // The newline is part of the match, so the whole line goes. The file must
                // therefore use bare line feeds: with CRLF, Once would not find the text.
                Edit(Path.Combine(assets, "Strings", "en", "Game.txt"), t => Once(t, "menu.okay=Okay\n", ""));
                break;
            case "missing name key":
                Edit(Path.Combine(assets, "Strings", "en", "Game.txt"), t => Once(t, "name.Green Slime=Green Slime\n", ""));
                break;
            case "missing sound file":
                File.Delete(Path.Combine(assets, "Sfx", "drop.wav"));
                break;
            case "missing sound label":
                Edit(Path.Combine(assets, AssetSet.Manifest), t => Once(t, "\"label\": \"enemy-hit\"", "\"label\": \"enemy-hurt\""));
                break;
            case "frame outside atlas":
                // A frame that starts at 509 and is wider than 3 pixels runs past the 512-pixel
                // edge.
                Edit(Path.Combine(data, "objects.anim"), t => Once(t, "\"X\": 0,", "\"X\": 509,"));
                break;
            case "tile index outside sheet":
                // Valid indexes are 0 to 511. The search text spans a line break and eight spaces,
                // so reformatting grounds.json breaks this edit.
                Edit(Path.Combine(data, "grounds.json"), t => Once(t, "\"Index\": [\n        0,", "\"Index\": [\n        900,"));
                break;
            case "missing rig":
                Edit(Path.Combine(data, "rigs.anim"), t => Once(t, "\"Name\": \"rig-Bow\"", "\"Name\": \"rig-Longbow\""));
                break;
            case "ground sheet off the chunk grid":
                // The width breaks the chunk rule, as 200 = 128 + 72; the height is exactly one
                // chunk.
                var canvas = new PixelCanvas(200, 128);
                File.WriteAllBytes(Path.Combine(data, DataSet.GroundFile), IndexedPng.Encode(canvas));
                break;
            case "missing named type":
                Edit(Path.Combine(data, "blessings.json"), t => Once(t, "\"Type\": 40962", "\"Type\": 40970"));
                break;
            case "missing effect":
                Edit(Path.Combine(assets, AssetSet.Manifest), t => Once(t, "\"name\": \"river-down\"", "\"name\": \"river-dawn\""));
                break;
            case "unknown area music":
                RewriteMap(Path.Combine(data, "wilds.map"), static file =>
                {
                    file.Chunks!.OfType<Model.Files.Map.Chunks.AreaZoneChunk>().First().Music = "silence";
                });
                break;
            case "manifest of the wrong shape":
                // Puts a number where the library object was and moves the old object under
                // "unused", so the file stays valid JSON and the fault concerns its shape, not its
                // syntax.
                Edit(Path.Combine(assets, AssetSet.Manifest), t => Once(t, "\"sfx\": {", "\"sfx\": 7, \"unused\": {"));
                break;
            case "hole in the ground":
                RewriteMap(Path.Combine(data, "hub.map"), static file =>
                {
                    // Clearing one cell gives the expected count of 1, so this cell must have had
                    // ground before.
                    file.Chunks!.OfType<Model.Files.Map.Chunks.TileChunk>().First().Tiles[5] = 0;
                });
                break;
            case "frame of no time":
                Edit(Path.Combine(data, "objects.anim"), t => Once(t, "\"Duration\": 900\n", "\"Duration\": 0\n"));
                break;
            case "misspelt member":
                Edit(Path.Combine(data, "items.json"), t => Once(t, "\"SlotType\": \"Sword\"", "\"SlotTyp\": \"Sword\""));
                break;
            case "fan angle in spread":
                Edit(Path.Combine(data, "enemies.json"), t => Once(t, "\"Gap\": 20", "\"Spread\": 20"));
                break;
            // The band's level is 3 and up to 3 more is allowed, so level 6 would pass and 11 does
            // not.
            case "strong enemy by the door":
                // The slimes of the fields beyond the arrival made as strong as the meadow's boars.
                Edit(Path.Combine(data, "enemies.json"), t => Once(t, "\"Level\": 1,", "\"Level\": 11,"));
                break;
            case "strong enemy moved in":
                RewriteMap(Path.Combine(data, "wilds.map"), static file =>
                {
                    // Here the enemy definitions stay as they are and one zone gains type 0x0605,
                    // which the expected fault names as "Wild Boar". Single requires the map to
                    // hold exactly one spawn zone chunk.
                    var zones = file.Chunks!.OfType<Model.Files.Map.Chunks.SpawnZoneChunk>().Single().SpawnZones;
                    var first = zones[0].SpawnZone;
                    first.EntityTypes = [.. first.EntityTypes!, 0x0605];
                    // The zone goes back with its old coordinates, because the expected fault
                    // places it at (36, 16).
                    zones[0] = new Model.Structs.CoordSpawnZone(zones[0].Coordinates, first);
                });
                break;
            case "spawn zones without a spawn point":
                RewriteMap(Path.Combine(data, "wilds.map"), static file =>
                {
                    foreach (var chunk in file.Chunks!.OfType<Model.Files.Map.Chunks.RegionChunk>())
                    {
                        // Other regions stay, so the spawn zones remain but have nothing to
                        // measure their distance from.
                        chunk.Regions = [.. chunk.Regions.Where(static r => r.RegionType != Model.Enums.RegionType.Spawn)];
                    }
                });
                break;
            case "missing bar picture":
                Edit(Path.Combine(assets, "libraries.json"), t => Once(t, "\"world-ui-healthbar-fill\"", "\"world-ui-healthbar-gone\""));
                break;
            case "misspelt animation member":
                // The first match must lie in the first frame of the first loop, as the expected
                // fault gives the path Loops[0].Frames[0].
                Edit(Path.Combine(data, "objects.anim"), t => Once(t, "\"Width\": 8,", "\"Widht\": 8,"));
                break;
            default:
                // A row in Breakages without a case here fails by name instead of checking an
                // unbroken copy.
                throw new ArgumentException(breakage);
        }
        IReadOnlyList<string> faults = ContentChecker.CheckRoot(copy.Root);
        // One matching fault is enough, since a breakage may cause others; on failure the message
        // lists them all.
        Assert.True(faults.Any(f => f.Contains(fault, StringComparison.Ordinal)), $"{breakage}: no fault with \"{fault}\" among:\n{string.Join("\n", faults)}");
    }

    private static void RewriteMap(string path, Action<Model.Files.Map.MapFile> change)
    {
        Model.Files.Map.MapFile file;
        // The reader must be closed before File.Create opens the same path and empties it, so the
        // map is read into memory first and then changed in place.
        using (FileStream read = File.OpenRead(path))
        {
            file = Model.Files.Map.MapFile.Read(read);
        }
        change(file);
        using FileStream write = File.Create(path);
        Model.Files.Map.MapFile.Write(file, write);
    }

    [Fact]
    public void Missing_folders_are_faults_not_crashes()
    {
        // The random name keeps the folder from existing, and nothing here creates it. CheckRoot
        // must return a fault for that and not throw.
        string root = Path.Combine(Path.GetTempPath(), "quarn-empty-" + Guid.NewGuid().ToString("N"));
        IReadOnlyList<string> faults = ContentChecker.CheckRoot(root);
        Assert.Contains(faults, static f => f.Contains("the data folder is missing", StringComparison.Ordinal));
    }
}
