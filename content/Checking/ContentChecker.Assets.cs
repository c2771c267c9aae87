/*
 * Checks the asset manifest, the map files, the chat word lists and the string table, and reports
 * problems through Fault with the path concerned, going on where it can. CheckManifest collects
 * the names of sprites, sounds, music, effects, lights, meshes and backgrounds in sets as it goes.
 * Its own later steps and CheckMaps look names up in those sets, so CheckManifest must run before
 * CheckMaps. CheckMaps goes through the chunks of each map and passes the spawn data to
 * CheckBands. CheckMaps and CheckStrings also rely on _definitions being filled.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ixen.Game.Shared;
using Quarn.Content.Generation;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;
using Quarn.Model.Structs.Overrides;

namespace Quarn.Content.Checking;

public sealed partial class ContentChecker
{
    // The music sets the game asks for by label.
    private static readonly string[] s_requiredMusicSets = ["death", "menu"];

    /// <summary>Sound labels the game plays by name.</summary>
    public static readonly string[] RequiredSounds =
    [
        "armor-break", "armor-hit", "armor-regen", "block", "button-click", "button-hover", "coin-burst", "critical-strike",
        "currency-spend", "drop", "level-stored", "quest-complete", "quest-start", "slot-item", "ui-error", "ui-success",
        "ability-ready-1", "ability-ready-2", "ability-ready-3", "ability-ready-4", "ability-ready-5",
    ];

    /// <summary>Sprite names the game asks the sprite library for.</summary>
    public static IEnumerable<string> RequiredSprites()
    {
        foreach (string s in AssetSet.StatusSpriteNames().Concat(AssetSet.RichTextIcons).Concat(AssetSet.WorldUiSprites).Concat(AssetSet.OverlaySprites))
        {
            yield return s;
        }
        // Each prestige level from 1 to 9 needs two sprites: p = 3 yields "prestige-3" and
        // "world-ui-prestige-3".
        for (int p = 1; p <= 9; p++)
        {
            yield return "prestige-" + p.ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return "world-ui-prestige-" + p.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        yield return "gold-0";
    }

    private JsonObject? _manifest;

    /// <summary>
    /// The order of the sections matters: sprite references are looked up in _sprites and effect
    /// sounds in _sfx, so each set must be complete before the section that reads it.
    /// </summary>
    private void CheckManifest()
    {
        string path = Path.Combine(_assets, AssetSet.Manifest);
        try
        {
            // Valid JSON of another kind, such as an array, becomes null through the cast and is
            // reported after the try block. A missing file throws an IOException and ends in the
            // catch.
            _manifest = JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8)) as JsonObject;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            Fault(path, "does not read as JSON: " + e.Message);
            // Without the object nothing below can be checked. The name sets then get nothing from
            // this method, so CheckMaps can go on to report music and backgrounds as lacking.
            return;
        }
        if (_manifest is null)
        {
            Fault(path, "is not a JSON object");
            return;
        }
        // A missing library is reported but does not end the check. The sections below read it
        // with null-conditional access and treat it as an empty list, so the other libraries are
        // still covered.
        foreach (string library in new[] { "sprites", "indicators", "cursors", "backgrounds", "colors", "fonts", "materials", "meshes", "lights", "mapObjects", "objects", "effects", "sfx", "music" })
        {
            if (_manifest[library] is not JsonObject)
            {
                Fault(path, $"the library \"{library}\" is missing");
            }
        }

        // Holds picture sizes under the file name as the manifest writes it, because the sprite
        // check below looks them up by the sprite's "texture" text.
        var pictures = new Dictionary<string, (int Width, int Height)>(StringComparer.Ordinal);
        foreach (string file in AssetSet.NamedFiles(_manifest).Distinct())
        {
            string full = Path.Combine(_assets, file);
            // An absolute path or one with a ".." segment counts as missing even if a file exists
            // there, since assets must lie under the assets folder.
            bool unsafePath = Path.IsPathRooted(file) || file.Split('/').Contains("..");
            if (unsafePath || !File.Exists(full))
            {
                Fault(path, $"names \"{file}\", which is not in the assets folder");
                continue;
            }
            if (file.EndsWith(".png", StringComparison.Ordinal) && Picture(full) is { } size)
            {
                // A picture for which Picture gives no size is left out, and sprites on it then
                // skip the bounds check.
                pictures[file] = size;
            }
            else if (file.EndsWith(".wav", StringComparison.Ordinal) && !IsWav(full))
            {
                Fault(full, "is not a PCM WAV file");
            }
            else if ((file.EndsWith(".fs", StringComparison.Ordinal) || file.EndsWith(".vs", StringComparison.Ordinal)) && !File.ReadAllText(full).StartsWith("#version 330", StringComparison.Ordinal))
            {
                // The text must open with the version line: a comment or a blank line above it
                // leads here too.
                Fault(full, "is not a GLSL 330 shader");
            }
        }

        // Sprites: unique names inside their textures, and every name the game asks for.
        foreach (string lib in new[] { "sprites", "indicators" })
        {
            // Both libraries feed the one set _sprites, so a name used in "sprites" and again in
            // "indicators" is a duplicate. A library without the list is passed over.
            if (_manifest[lib]?["sprites"] is not JsonArray list)
            {
                continue;
            }
            foreach (JsonNode? s in list)
            {
                // Entries without a name share one fallback value, so the second of them is
                // reported as given twice. The sound, music, effect, light, mesh and background
                // sections treat a missing name the same way.
                string name = s?["name"]?.GetValue<string>() ?? "";
                if (!_sprites.Add(name))
                {
                    Fault(path, $"the sprite \"{name}\" is given twice");
                }
                string tex = s?["texture"]?.GetValue<string>() ?? "";
                if (pictures.TryGetValue(tex, out var size))
                {
                    int x = s!["x"]!.GetValue<int>(), y = s["y"]!.GetValue<int>(), w = s["width"]!.GetValue<int>(), h = s["height"]!.GetValue<int>();
                    // The right and bottom edges may touch the texture's edge: on a texture 128
                    // wide, x = 96 with width 32 ends at 128 and fits, while x = 97 ends at 129
                    // and is a fault.
                    if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > size.Width || y + h > size.Height)
                    {
                        Fault(path, $"the sprite \"{name}\" lies outside its texture \"{tex}\"");
                    }
                }
            }
        }
        // Runs after both libraries are read, since a required sprite may come from either of
        // them.
        foreach (string name in RequiredSprites())
        {
            if (!_sprites.Contains(name))
            {
                Fault(path, $"the sprite \"{name}\" is missing");
            }
        }
        foreach (string listName in new[] { "circleSprites", "circleOutlineSprites", "projectileSprites" })
        {
            SpriteList(path, _manifest["indicators"]?[listName], listName, required: true);
        }
        foreach (JsonNode? r in _manifest["sprites"]?["regionSprites"] as JsonArray ?? [])
        {
            SpriteRef(path, r?["sprite"]);
        }
        // Works together with the uniqueness check on "type" below: as many entries as there are
        // region types, with no type repeated, leaves one sprite for each, provided the entries
        // name real types. A missing list gives a null count, which differs too and is reported.
        if ((_manifest["sprites"]?["regionSprites"] as JsonArray)?.Count != Enum.GetValues<RegionType>().Length)
        {
            Fault(path, "every region type needs one region sprite");
        }
        Unique(path, "blessing theme", _manifest["sprites"]?["blessingThemes"], "type");
        Unique(path, "region sprite", _manifest["sprites"]?["regionSprites"], "type");
        // The pattern "null or 0" treats a missing list and an empty one alike; the loop layers of
        // the music sets are tested the same way.
        if ((_manifest["cursors"]?["cursors"] as JsonArray)?.Count is null or 0)
        {
            Fault(path, "the cursor list is empty");
        }

        // Sounds: unique labels and server ids, every label the game plays.
        foreach (JsonNode? group in _manifest["sfx"]?["sfxGroups"] as JsonArray ?? [])
        {
            foreach (JsonNode? clip in group?["sfx"] as JsonArray ?? [])
            {
                string label = clip?["label"]?.GetValue<string>() ?? "";
                // The set spans the groups, so the same label in two different groups is a
                // duplicate.
                if (!_sfx.Add(label))
                {
                    Fault(path, $"the sound label \"{label}\" is given twice");
                }
            }
        }
        // Clips of all groups are put into one array so that an id repeated across groups is
        // found. A missing or zero serverId is left out, so many clips may go without one. The
        // clones are needed because a JsonNode can have only one parent, and adding a clip that
        // still belongs to the manifest would throw.
        Unique(path, "sound server id", new JsonArray([.. (_manifest["sfx"]?["sfxGroups"] as JsonArray ?? []).SelectMany(static g => g?["sfx"] as JsonArray ?? []).Where(static c => c?["serverId"]?.GetValue<uint>() is > 0).Select(static c => c!.DeepClone())]), "serverId");
        foreach (string label in RequiredSounds.Where(l => !_sfx.Contains(l)))
        {
            Fault(path, $"the sound \"{label}\" is missing");
        }

        foreach (JsonNode? set in _manifest["music"]?["musicSets"] as JsonArray ?? [])
        {
            if (!_music.Add(set?["label"]?.GetValue<string>() ?? ""))
            {
                Fault(path, $"the music set \"{set?["label"]}\" is given twice");
            }
            // Reported apart from the duplicate check, so one set can raise both faults.
            if ((set?["loopLayers"] as JsonArray)?.Count is null or 0)
            {
                Fault(path, $"the music set \"{set?["label"]}\" has no loop layer");
            }
        }
        foreach (string label in s_requiredMusicSets.Where(l => !_music.Contains(l)))
        {
            Fault(path, $"the music set \"{label}\" is missing");
        }

        // Maps each effect name to the kind it must have. Names repeated in the effect table would
        // make ToDictionary throw, so the table itself has to be unique.
        var table = AssetSet.EffectTable().ToDictionary(static e => e.Name, static e => e.Kind, StringComparer.Ordinal);
        foreach (JsonNode? effect in _manifest["effects"]?["effects"] as JsonArray ?? [])
        {
            string name = effect?["name"]?.GetValue<string>() ?? "";
            if (!_effects.Add(name))
            {
                Fault(path, $"the effect \"{name}\" is given twice");
            }
            string sfx = effect?["sfx"]?.GetValue<string>() ?? "";
            // An empty sound name is accepted as an effect without sound. The lookup needs _sfx
            // complete, which is why the sounds are read before the effects.
            if (sfx.Length > 0 && !_sfx.Contains(sfx))
            {
                Fault(path, $"the effect \"{name}\" plays the sound \"{sfx}\", which the sound effect library lacks");
            }
            // Only effects named in the table have their kind compared; the manifest may hold
            // further effects of whatever kind. The loop after this one covers the other
            // direction, table names that the manifest lacks.
            if (table.TryGetValue(name, out string? kind) && effect?["kind"]?.GetValue<string>() != kind)
            {
                Fault(path, $"the effect \"{name}\" must be a {kind}");
            }
        }
        foreach (string name in table.Keys.Where(n => !_effects.Contains(n)))
        {
            Fault(path, $"the effect \"{name}\" of the effect table is missing");
        }
        foreach (JsonNode? light in _manifest["lights"]?["lights"] as JsonArray ?? [])
        {
            // Names are compared in lower case with hyphens for spaces, so "Red Lamp" and
            // "red-lamp" both become "red-lamp" and collide. Lookups in _lights must use the same
            // form.
            string key = (light?["name"]?.GetValue<string>() ?? "").ToLowerInvariant().Replace(' ', '-');
            if (!_lights.Add(key))
            {
                Fault(path, $"the light \"{key}\" is given twice");
            }
        }
        foreach (JsonNode? mesh in _manifest["meshes"]?["meshes"] as JsonArray ?? [])
        {
            if (!_meshes.Add(mesh?["name"]?.GetValue<string>() ?? ""))
            {
                Fault(path, $"the mesh \"{mesh?["name"]}\" is given twice");
            }
        }
        foreach (JsonNode? b in _manifest["backgrounds"]?["backgrounds"] as JsonArray ?? [])
        {
            if (!_backgrounds.Add(b?["key"]?.GetValue<string>() ?? ""))
            {
                Fault(path, $"the background \"{b?["key"]}\" is given twice");
            }
        }
        foreach (string pair in new[] { "Scroll", "ScrollOutline", "Main", "MainOutline" })
        {
            string font = _manifest["fonts"]?[pair]?["font"]?.GetValue<string>() ?? "";
            string? material = _manifest["fonts"]?[pair]?["material"]?.GetValue<string>();
            // The prefix decides where the font is sought: with it, the rest of the name is given
            // to the engine; without it, the text is a path below the assets folder.
            bool found = font.StartsWith(AssetSet.EnginePrefix, StringComparison.Ordinal)
                ? EngineFontExists(font[AssetSet.EnginePrefix.Length..])
                : File.Exists(Path.Combine(_assets, font));
            if (!found)
            {
                Fault(path, $"the font pair {pair} names the font \"{font}\", which neither the engine nor the assets folder has");
            }
            // A font pair may leave its material out. A given one is compared with the "name"
            // value inside each material entry, not with the property name the entry is stored
            // under.
            bool materialFound = material is null || (_manifest["materials"] as JsonObject ?? []).Any(m => m.Value is JsonObject o && o["name"]?.GetValue<string>() == material);
            if (!materialFound)
            {
                Fault(path, $"the font pair {pair} names the material \"{material}\", which the materials library lacks");
            }
        }
        foreach (string m in new[] { "BlendMaterial", "CeilingMaterial", "DarknessMaterial", "GroundMaterial", "Map3dMaterial", "Map3dGroundMaterial", "BackgroundMaterial", "BackgroundDetailsMaterial", "DiscoveryMaterial", "ObjectMaterial", "ObjectFlatMaterial", "SilhouetteUIMaterial", "ObjectUIMaterial" })
        {
            // Here the property name is the key, unlike in the font check above. An entry without
            // a "fragment" value is reported as missing, even if the rest of it is there.
            if (_manifest["materials"]?[m]?["fragment"] is null)
            {
                Fault(path, $"the material \"{m}\" is missing");
            }
        }
    }

    /// <summary>
    /// Finds out by reading the font: an empty result or a FileNotFoundException means no, and
    /// other exceptions go on to the caller.
    /// </summary>
    private static bool EngineFontExists(string name)
    {
        try
        {
            return Engine.Text.EngineFonts.Read(name).Length > 0;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Gives a right answer only after the sprite lists have been read into _sprites; called
    /// earlier, it would report names that come later in the manifest.
    /// </summary>
    private void SpriteRef(string path, JsonNode? name)
    {
        string n = name?.GetValue<string>() ?? "";
        if (!_sprites.Contains(n))
        {
            Fault(path, $"names the sprite \"{n}\", which no sprite list has");
        }
    }

    private void SpriteList(string path, JsonNode? list, string what, bool required)
    {
        if (list is not JsonArray a || a.Count == 0)
        {
            // With required false, a missing or empty list passes without a fault; the names in a
            // filled list are checked either way.
            if (required)
            {
                Fault(path, $"the list \"{what}\" is empty");
            }
            return;
        }
        foreach (JsonNode? n in a)
        {
            SpriteRef(path, n);
        }
    }

    /// <summary>
    /// Reports each repeat of a value under the given key; three equal entries raise two faults. A
    /// missing list has nothing to compare and passes.
    /// </summary>
    private void Unique(string path, string what, JsonNode? list, string key)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonNode? e in list as JsonArray ?? [])
        {
            // Compares the JSON text of the value, so one helper serves numbers and strings alike,
            // but the number 1 and the string "1" count as different. Strings appear in the fault
            // with their quotes.
            string v = e?[key]?.ToJsonString() ?? "";
            if (!seen.Add(v))
            {
                Fault(path, $"the {what} {v} is given twice");
            }
        }
    }

    /// <summary>
    /// Looks at the first 36 bytes only: "RIFF" at 0, "WAVE" at 8, "fmt " at 12, and the format tag
    /// at 20, where 1 means PCM. The format chunk must come straight after "WAVE", so a file with
    /// another chunk in between is refused, as is one shorter than 36 bytes.
    /// </summary>
    private static bool IsWav(string path)
    {
        Span<byte> head = stackalloc byte[36];
        using FileStream f = File.OpenRead(path);
        return f.Read(head) == 36 && head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8) && head[12..16].SequenceEqual("fmt "u8) && head[20] == 1;
    }

    // ---- Maps ----------------------------------------------------------------------------------------------------

    private void CheckMaps()
    {
        int maps = 0;
        foreach (string path in DataFiles(".map"))
        {
            // Counted before reading, so a map that fails to read still counts towards the minimum
            // of two and raises one fault instead of two.
            maps++;
            MapFile map;
            try
            {
                using FileStream stream = File.OpenRead(path);
                map = MapFile.Read(stream);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or ArgumentException or OverflowException)
            {
                Fault(path, "does not read as a map: " + e.Message);
                continue;
            }
            MapHeader header = map.Header!;
            if (header.FileCode != MapFile.FileCode)
            {
                Fault(path, $"the file code is 0x{header.FileCode:X}, not a map's");
            }
            Int2 origin = header.ContentCoords, size = header.ContentSize;
            // The grid below is allocated from this size, and the cell checks mean nothing without
            // it, so the rest of the map is skipped.
            if (size.X <= 0 || size.Y <= 0)
            {
                Fault(path, "the content has no size");
                continue;
            }
            // The far edge is excluded: origin 8 with size 4 accepts 8 to 11. The parameters are
            // long so that callers can pass sums that would overflow an int.
            bool Inside(long x, long y) => x >= origin.X && y >= origin.Y && x < origin.X + size.X && y < origin.Y + size.Y;
            var grounded = new bool[size.X, size.Y];
            // Labels and descriptions are gathered over the whole map and compared after the loop,
            // because the chunk with the overrides may come before or after the one with the
            // objects.
            var labels = new HashSet<Int2>();
            var descriptions = new HashSet<Int2>();
            bool hasGround = false, hasInfo = false;
            var spawnPoints = new List<Int2>();
            var spawnZones = new List<CoordSpawnZone>();
            foreach (MapChunk chunk in map.Chunks!)
            {
                switch (chunk)
                {
                    case RectangleChunk r:
                        // Two opposite corners are enough for a rectangle. The last cell is at
                        // start plus length minus 1, so a 1x1 chunk tests the same cell twice.
                        if (!Inside(r.X, r.Y) || !Inside((long)r.X + r.Width - 1, (long)r.Y + r.Height - 1))
                        {
                            Fault(path, $"a {chunk.ChunkType} chunk at ({r.X}, {r.Y}) of {r.Width}x{r.Height} reaches outside the map");
                        }
                        ushort[] values = r switch { TileChunk t => t.Tiles, CeilingChunk c => c.Tiles, ObjectChunk o => o.Objects, _ => [] };
                        // A DarknessChunk is exempt because the switch above takes no values from
                        // it, and its empty array would otherwise differ from the cell count.
                        if (r is not DarknessChunk && values.Length != r.CellCount)
                        {
                            Fault(path, $"a {chunk.ChunkType} chunk holds {values.Length} values for {r.CellCount} cells");
                        }
                        // Set by the mere presence of a tile chunk. One filled with zeros
                        // therefore shows up in the hole count after the loop and not as a map
                        // without ground.
                        hasGround |= r is TileChunk;
                        for (int i = 0; i < values.Length; i++)
                        {
                            ushort v = values[i];
                            // Zero marks an empty cell: there is no type to look up, and in a tile
                            // chunk the cell stays without ground.
                            if (v == 0)
                            {
                                continue;
                            }
                            ObjectDefinition? d = _definitions.Get(v);
                            bool fits = r switch
                            {
                                TileChunk => d is GroundDefinition,
                                CeilingChunk => d is CeilingDefinition,
                                _ => d is not null and not TileDefinition,
                            };
                            if (!fits)
                            {
                                Fault(path, $"a {chunk.ChunkType} chunk holds type {v} (0x{v:X4}), which is {(d is null ? "not defined" : "a " + d.GetType().Name)}");
                                // Leaves only the loop over the values, so a chunk raises at most
                                // one type fault. Cells after the bad one are not marked as
                                // ground, so a fault about holes can follow from the same mistake.
                                break;
                            }
                            if (r is TileChunk && Inside(r.X + (i % r.Width), r.Y + (i / r.Width)))
                            {
                                // Values are stored row by row. In a chunk at (10, 20) with width
                                // 4, index 6 is column 2 of row 1, so the map cell is (12, 21);
                                // with the origin at (8, 16) that is grounded[4, 5]. The test
                                // above keeps cells outside the map from indexing past the array.
                                grounded[r.X + (i % r.Width) - origin.X, r.Y + (i / r.Width) - origin.Y] = true;
                            }
                            // Objects of these two types show a text taken from a description
                            // override, so their cells are remembered for the comparison after the
                            // loop.
                            if (r is ObjectChunk && v is 8521 or 8522)
                            {
                                labels.Add(new Int2((int)r.X + (i % (int)r.Width), (int)r.Y + (i / (int)r.Width)));
                            }
                        }
                        break;
                    case OverrideChunk o:
                        foreach (var entry in o.Overrides)
                        {
                            if (!Inside(entry.Coordinates.X, entry.Coordinates.Y))
                            {
                                Fault(path, $"an override at {entry.Coordinates} lies outside the map");
                            }
                            if (entry.Override is DescriptionOverride)
                            {
                                descriptions.Add(entry.Coordinates);
                            }
                        }
                        break;
                    case AreaZoneChunk a:
                        if (a.Music.Length > 0 && !_music.Contains(a.Music))
                        {
                            Fault(path, $"the area \"{a.Label}\" plays the music \"{a.Music}\", which the music library lacks");
                        }
                        if (a.Points.Length == 0)
                        {
                            Fault(path, $"the area \"{a.Label}\" has no points");
                        }
                        break;
                    case ZoneChunk z:
                        if (z.Label.StartsWith("camera-", StringComparison.Ordinal) && z.Points.Length == 0)
                        {
                            Fault(path, $"the camera zone \"{z.Label}\" has no points");
                        }
                        break;
                    case MapInfoChunk info:
                        hasInfo = true;
                        if (!_backgrounds.Contains(info.Background))
                        {
                            Fault(path, $"the background \"{info.Background}\" is not in the backgrounds library");
                        }
                        break;
                    case RegionChunk regions:
                        // Only collected here: the level bands need all spawn points and all spawn
                        // zones, whichever chunk comes first.
                        spawnPoints.AddRange(regions.Regions.Where(static r => r.RegionType == RegionType.Spawn).Select(static r => r.Coordinates));
                        break;
                    case SpawnZoneChunk s:
                        foreach (var zone in s.SpawnZones)
                        {
                            spawnZones.Add(zone);
                            foreach (ushort t in zone.SpawnZone.EntityTypes ?? [])
                            {
                                if (_definitions.Get(t) is not EnemyDefinition)
                                {
                                    Fault(path, $"a spawn zone spawns type {t}, which is no enemy");
                                }
                            }
                        }
                        break;
                    case UnknownChunk u:
                        Fault(path, $"a chunk of unknown kind {(int)u.ChunkType}");
                        break;
                }
            }
            CheckBands(path, spawnPoints, spawnZones);
            foreach (Int2 p in labels.Where(p => !descriptions.Contains(p)))
            {
                Fault(path, $"the label at {p} has no description override, so the map shows no text");
            }
            int holes = grounded.Cast<bool>().Count(static g => !g);
            // A map with no tile chunk gets one plain fault in place of a hole count equal to its
            // whole area.
            if (!hasGround)
            {
                Fault(path, "has no ground");
            }
            else if (holes > 0)
            {
                Fault(path, $"{holes} cells of the map have no ground");
            }
            if (!hasInfo)
            {
                Fault(path, "has no map information chunk");
            }
        }
        if (maps < 2)
        {
            Fault(_data, $"{maps} maps; the set needs a hub and the wilds");
        }
    }

    /// <summary>Every enemy of a zone stays within reach of the zone's level band, so no strong enemy waits by the door.</summary>
    private void CheckBands(string path, List<Int2> spawnPoints, List<CoordSpawnZone> zones)
    {
        if (zones.Count == 0)
        {
            return;
        }
        // Distances are measured from spawn points, so without one no band can be worked out; this
        // is reported once for the map, not for each zone.
        if (spawnPoints.Count == 0)
        {
            Fault(path, "has spawn zones but no spawn point to measure their level bands from");
            return;
        }
        foreach (CoordSpawnZone zone in zones)
        {
            float distance = LevelBands.Distance(zone.Coordinates, zone.SpawnZone.Size, spawnPoints);
            int band = LevelBands.Band(distance);
            // Distinct keeps a type listed several times in a zone from raising the same fault
            // again.
            foreach (ushort t in (zone.SpawnZone.EntityTypes ?? []).Distinct())
            {
                // Types that are no enemies are passed over here, because CheckMaps has already
                // reported them while reading the spawn zone chunk.
                if (_definitions.Get(t) is EnemyDefinition enemy && enemy.Level > LevelBands.MostLevel(band))
                {
                    Fault(path, $"the spawn zone at {zone.Coordinates} lies {distance:0} tiles from the spawn point, in the level-{band} band, "
                        + $"but spawns \"{enemy.Name}\" of level {enemy.Level}, more than {LevelBands.MostLevelsAbove} levels above it");
                }
            }
        }
    }

    /// <summary>
    /// Both lists are comma-separated with no spaces around the words: "a,,b" fails for its empty
    /// word and "a, b" for the space. An empty file fails too, since splitting it gives one empty
    /// word, and so does a line break at the end, which clings to the last word.
    /// </summary>
    private void CheckChatLists()
    {
        foreach (string name in new[] { "chat-block.txt", "chat-allow.txt" })
        {
            string path = Path.Combine(_data, name);
            if (!File.Exists(path))
            {
                Fault(path, "is missing");
            }
            else if (File.ReadAllText(path).Split(',').Any(static w => w.Trim().Length == 0 || w != w.Trim()))
            {
                Fault(path, "has an empty word or one with spaces around it");
            }
        }
    }

    // ---- Strings -------------------------------------------------------------------------------------------------

    public static IEnumerable<string> RequiredKeyList()
    {
        using Stream s = typeof(ContentChecker).Assembly.GetManifestResourceStream("Quarn.Content.required-keys.txt")
            ?? throw new InvalidOperationException("the required key list is not built into the checker");
        using var reader = new StreamReader(s, Encoding.UTF8);
        var keys = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            // Blank lines and lines with "#" as their first character are not keys; a "#" further
            // in belongs to the key.
            if (line.Length > 0 && line[0] != '#')
            {
                keys.Add(line.Trim());
            }
        }
        return keys;
    }

    private void CheckStrings()
    {
        string path = Path.Combine(_assets, ContentGenerator.StringTablePath);
        if (!File.Exists(path))
        {
            Fault(path, "the string table is missing");
            return;
        }
        var faults = new List<string>();
        // The parser puts its complaints into the list and still returns a table, so malformed
        // text and missing keys are reported in the same run.
        Dictionary<string, string> table = StringTableText.Parse(File.ReadAllText(path, Encoding.UTF8), faults);
        foreach (string f in faults)
        {
            Fault(path, f);
        }
        // The required keys come from three sources: the list built into the assembly, the keys
        // for enums and options, and the keys of the definitions. A new definition therefore needs
        // its texts in the table without any change here.
        var required = new List<string>(RequiredKeyList());
        required.AddRange(StringTableText.EnumKeys().Concat(OptionKeys.All()).Select(static k => k.Key));
        foreach (ObjectDefinition d in _definitions.All)
        {
            required.Add(d.NameKey);
            // A definition without a description needs no text for it, so its key is not asked
            // for.
            if (d.Description.Length > 0)
            {
                required.Add(d.DescriptionKey);
            }
            // Tutorials show a title and a message, each with one key for PC and one for mobile,
            // and all four must have a text.
            if (d is TutorialDefinition t)
            {
                required.Add(t.Notification.Title.Pc);
                required.Add(t.Notification.Title.Mobile);
                required.Add(t.Notification.Message.Pc);
                required.Add(t.Notification.Message.Mobile);
            }
        }
        // Empty keys are dropped instead of reported, and a key shared by several definitions is
        // checked once.
        foreach (string key in required.Where(k => k.Length > 0).Distinct(StringComparer.Ordinal))
        {
            // A key that is present with an empty text counts as missing.
            if (!table.TryGetValue(key, out string? text) || text.Length == 0)
            {
                Fault(path, $"the key \"{key}\" has no text");
            }
        }
    }
}
