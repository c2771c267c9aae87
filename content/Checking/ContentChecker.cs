/*
 * Runs a fixed series of steps over a data folder and an assets folder and gathers what is wrong
 * as text lines in one shared list, which Check returns. The steps talk to each other through
 * fields: sheets leave the object texture's size, the tile counts and the blend block count,
 * animations leave the known switches, and definitions leave the library. The reference step
 * compares all of these, so it depends on the earlier ones having run. Definition files in JSON
 * and animation files are parsed a second time through MemberWatch, which notes the names the
 * parser asks for and so exposes members that go unread.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Content.Generation;
using Quarn.Model;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files;
using Quarn.Model.Files.Animation;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.GameActions;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs.Overrides;
using System.Text.Json;

namespace Quarn.Content.Checking;

/// <summary>
/// Checks a content set the way the client will use it: definitions through the model's readers, animations,
/// sheets, maps, the asset manifest and the string table, with every reference between them resolved. Each fault
/// is one line naming the file and what is wrong.
/// </summary>
public sealed partial class ContentChecker
{
    /// <summary>Largest the two folders together may be.</summary>
    public const long MaxSetBytes = 10L * 1024 * 1024;

    private readonly string _data;
    private readonly string _assets;
    /// <summary>
    /// Check returns this same list rather than a copy, so another Check call on the same instance
    /// empties what an earlier caller still holds.
    /// </summary>
    private readonly List<string> _faults = [];
    private readonly ObjectDefinitionLibrary _definitions = new();
    /// <summary>
    /// Filled by CheckAnimations and matched in any case, so "rig-Boots" and "rig-boots" are one
    /// switch. When a name comes twice, the first switch keeps the place.
    /// </summary>
    private readonly Dictionary<string, AnimationSwitch> _switches = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Number of tiles by sheet name. Valid indexes of a sheet run from 0 to its number minus 1.
    /// </summary>
    private readonly Dictionary<string, int> _tileSheets = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Sounds, effects and lights match in exact case, whereas switches, tile sheets and meshes
    /// match in any case. A definition that names "hit" is not satisfied by a library entry "Hit".
    /// </summary>
    private readonly HashSet<string> _sfx = new(StringComparer.Ordinal);
    private readonly HashSet<string> _music = new(StringComparer.Ordinal);
    private readonly HashSet<string> _effects = new(StringComparer.Ordinal);
    private readonly HashSet<string> _lights = new(StringComparer.Ordinal);
    private readonly HashSet<string> _meshes = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _backgrounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _sprites = new(StringComparer.Ordinal);
    private int _blendBlocks;
    /// <summary>
    /// Stays 0x0 until an object texture has been decoded. With that size no frame can lie inside,
    /// so CheckAnimations then reports all the frames it reaches.
    /// </summary>
    private (int Width, int Height) _atlasSize;

    /// <summary>
    /// Only stores the paths; whether the folders exist is looked at in Check.
    /// </summary>
    public ContentChecker(string dataFolder, string assetsFolder)
    {
        _data = dataFolder;
        _assets = assetsFolder;
    }

    /// <summary>Checks the set under a repository root (content/data and client/Assets).</summary>
    public static IReadOnlyList<string> CheckRoot(string root)
        => new ContentChecker(Path.Combine(root, ContentGenerator.DataFolder), Path.Combine(root, ContentGenerator.AssetsFolder)).Check();

    public IReadOnlyList<string> Check()
    {
        _faults.Clear();
        // Enumerating a folder that does not exist throws, so a missing folder ends the run here
        // with one clear fault instead of a string of broken steps.
        if (!Directory.Exists(_data))
        {
            Fault(_data, "the data folder is missing");
            return _faults;
        }
        if (!Directory.Exists(_assets))
        {
            Fault(_assets, "the assets folder is missing");
            return _faults;
        }
        // The order matters. Animations need the object texture's size from the sheets, and
        // references need the tile counts, switches and definitions, as well as the filled name
        // sets for sounds, lights, effects and meshes. A reference check moved ahead of these
        // would report good names as missing.
        Step("size", CheckSize);
        Step("asset manifest", CheckManifest);
        Step("sheets", CheckSheets);
        Step("animations", CheckAnimations);
        Step("definitions", CheckDefinitions);
        Step("references", CheckReferences);
        Step("maps", CheckMaps);
        Step("chat lists", CheckChatLists);
        Step("strings", CheckStrings);
        return _faults;
    }

    /// <summary>A step that meets content of an unexpected shape reports it and lets the other steps run.</summary>
    private void Step(string what, Action step)
    {
        // The filter lists the kinds of exception that odd content or file trouble can raise.
        // Other kinds, such as a NullReferenceException, pass through and end the whole run, so a
        // programming error is not passed off as a content fault.
        try
        {
            step();
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or InvalidCastException or ArgumentException
            or KeyNotFoundException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException or System.Xml.XmlException or OverflowException)
        {
            // Faults and lookups gathered before the exception stay. A later step may therefore
            // report names as missing just because this one stopped early, so read the faults from
            // the top.
            _faults.Add($"{what}: could not be checked to the end: {e.Message}");
        }
    }

    /// <summary>
    /// Keeps the last part of the path only. A fault about the whole set is filed under the data
    /// folder, so a path ending in "data" gives lines that begin "data: ".
    /// </summary>
    private void Fault(string file, string what) => _faults.Add($"{Path.GetFileName(file)}: {what}");

    /// <summary>
    /// Counts files in nested folders too, although DataFiles looks at the top level only. A set of
    /// exactly 10,485,760 bytes still passes.
    /// </summary>
    private void CheckSize()
    {
        long total = 0;
        foreach (string folder in new[] { _data, _assets })
        {
            foreach (string f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                total += new FileInfo(f).Length;
            }
        }
        if (total > MaxSetBytes)
        {
            _faults.Add($"the set holds {total} bytes, more than {MaxSetBytes}");
        }
    }

    /// <summary>
    /// Looks in the data folder itself, not below it, and matches endings in any case. The ordinal
    /// sort makes the order independent of the file system, which matters for duplicates: the file
    /// that sorts first keeps the name or type, and the later one gets the fault.
    /// </summary>
    private IEnumerable<string> DataFiles(params string[] endings)
        => Directory.EnumerateFiles(_data).Where(f => endings.Any(e => f.EndsWith(e, StringComparison.OrdinalIgnoreCase))).Order(StringComparer.Ordinal);

    /// <summary>The picture's size, or a fault and none when it does not decode.</summary>
    private (int Width, int Height)? Picture(string path)
    {
        try
        {
            // Decoding the file is itself the test; nothing but the size is kept from it.
            Engine.Imaging.Png.Decode(File.ReadAllBytes(path), out int w, out int h, bottomUp: true);
            return (w, h);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Fault(path, "does not decode as PNG: " + e.Message);
            return null;
        }
    }

    // ---- Sheets -------------------------------------------------------------------------------------------------

    private void CheckSheets()
    {
        // Counts decoded pictures only. If the sole object texture is damaged, the set gets two
        // faults: one for the decoding and one below for having 0 object textures.
        int objectTextures = 0;
        foreach (string path in DataFiles(".png"))
        {
            string name = Path.GetFileName(path);
            if (Picture(path) is not { } size)
            {
                continue;
            }
            // The file name alone decides the kind of sheet, and the first match wins: a name with
            // both "blend" and "ground" in it is a blend sheet. A name with none of the three
            // words makes the picture the object texture.
            if (name.Contains("blend", StringComparison.OrdinalIgnoreCase))
            {
                if (size.Width % 16 != 0 || size.Height % 16 != 0)
                {
                    Fault(path, $"a blend sheet must be made of 16-pixel blocks; it is {size.Width}x{size.Height}");
                }
                // A 64x32 sheet gives 4 * 2 = 8 blocks, so blend indexes 0 to 7 are valid. The
                // count is set even after a size fault, with partial blocks dropped by the integer
                // division.
                _blendBlocks = size.Width / 16 * (size.Height / 16);
                if (_blendBlocks > 273)
                {
                    Fault(path, $"{_blendBlocks} blend blocks do not fit the 4,096 cells of the blend texture");
                }
            }
            else if (name.Contains("ground", StringComparison.OrdinalIgnoreCase) || name.Contains("ceiling", StringComparison.OrdinalIgnoreCase))
            {
                // The remainder test alone would let a size of 0 through, since 0 % 128 is 0; the
                // lower bound closes that gap.
                if (size.Width < 128 || size.Height < 128 || size.Width % 128 != 0 || size.Height % 128 != 0)
                {
                    Fault(path, $"a tile sheet must be whole 128-pixel chunks; it is {size.Width}x{size.Height}");
                }
                string[] parts = name.Split('.');
                // The key is the part just before the extension, which is what a tile definition's
                // File must name: "a.ground.png" and "ground.png" both give "ground", and the
                // later one replaces the earlier. A 256x128 sheet counts 2 * 1 * 256 = 512 tiles.
                _tileSheets[parts.Length >= 2 ? parts[^2] : name] = size.Width / 128 * (size.Height / 128) * 256;
            }
            else
            {
                objectTextures++;
                // With several object textures the last one's size is used for the frame test; the
                // count below reports that case.
                _atlasSize = size;
            }
        }
        if (objectTextures != 1)
        {
            Fault(_data, $"every animation is cut from one object texture, but the set has {objectTextures}");
        }
        if (_tileSheets.Count == 0)
        {
            Fault(_data, "no ground or ceiling sheet");
        }
    }

    // ---- Animations --------------------------------------------------------------------------------------------

    private static readonly string[] s_requiredSwitches = ["armor-_", "boots-_", "global-no-texture", "global-no-model", "rig-_", "item-_"];

    /// <summary>
    /// Needs CheckSheets to have run, because frames are measured against the object texture's
    /// size.
    /// </summary>
    private void CheckAnimations()
    {
        foreach (string path in DataFiles(".anim"))
        {
            List<AnimationSwitch> switches;
            try
            {
                using FileStream stream = File.OpenRead(path);
                // Copying into a list finishes the reading while the stream is open and inside the
                // try, so an error that shows up only during enumeration is caught here as well.
                switches = [.. AnimationFile.LoadJson(stream)];
                // Runs once the normal load has succeeded. If this second reading throws, the file
                // is skipped and none of its switches are registered.
                UnreadMembers(path, animations: true);
            }
            catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidDataException or FormatException)
            {
                Fault(path, "does not read as animations: " + e.Message);
                continue;
            }
            foreach (AnimationSwitch s in switches)
            {
                if (string.IsNullOrEmpty(s.Name))
                {
                    Fault(path, "a switch has no name");
                    continue;
                }
                // A repeated switch does not replace the first, but its own loops and frames are
                // still checked below.
                if (!_switches.TryAdd(s.Name, s))
                {
                    Fault(path, $"switch \"{s.Name}\" is given twice");
                }
                if (s.Loops is not { Length: > 0 })
                {
                    Fault(path, $"switch \"{s.Name}\" has no loops");
                    continue;
                }
                foreach (AnimationLoop loop in s.Loops)
                {
                    if (loop.Frames is not { Length: > 0 })
                    {
                        Fault(path, $"switch \"{s.Name}\" has a loop without frames");
                        continue;
                    }
                    // A single frame may have a duration of 0, as there is no next frame to move
                    // on to. In a longer loop each frame must last some time.
                    if (loop.Frames.Length > 1 && loop.Frames.Any(static f => f.Duration <= 0))
                    {
                        Fault(path, $"switch \"{s.Name}\" has a loop of {loop.Frames.Length} frames with a frame that lasts no time");
                    }
                    foreach (AnimationFrame f in loop.Frames)
                    {
                        // A frame may touch the far edge but not cross it: on a texture 128 wide,
                        // X 120 with width 8 passes (128 <= 128), and X 121 does not. An empty
                        // frame counts as outside.
                        bool inside = f.Width > 0 && f.Height > 0 && f.X >= 0 && f.Y >= 0 && f.X + f.Width <= _atlasSize.Width && f.Y + f.Height <= _atlasSize.Height;
                        if (!inside)
                        {
                            Fault(path, $"switch \"{s.Name}\" has a frame ({f.X}, {f.Y}, {f.Width}x{f.Height}) outside the {_atlasSize.Width}x{_atlasSize.Height} object texture");
                        }
                    }
                }
            }
        }
        // Each slot type needs two switches; Boots, for instance, asks for "rig-Boots" and
        // "placeholder-boots". A new member of SlotType thus makes two more switches compulsory
        // for the set.
        IEnumerable<string> perSlot = Enum.GetNames<SlotType>().SelectMany(static n => new[] { "rig-" + n, "placeholder-" + n.ToLowerInvariant() });
        foreach (string name in s_requiredSwitches.Concat(perSlot))
        {
            if (!_switches.ContainsKey(name))
            {
                Fault(_data, $"the animation switch \"{name}\" is missing");
            }
        }
    }

    // ---- Definitions -------------------------------------------------------------------------------------------

    private sealed class CapturingLog : ILogger
    {
        public List<string> Lines { get; } = [];

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// Takes Warning, Error and Critical. None has the highest value of all levels, so the
        /// upper bound is needed to shut it out. Log repeats this test because a caller may log
        /// without asking first.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel is >= LogLevel.Warning and < LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                Lines.Add(formatter(state, exception) ?? exception?.Message ?? "(no text)");
            }
        }
    }

    private void CheckDefinitions()
    {
        // Both lookups map to the file and name of the first user, so that a clash can point at
        // the other side. They span all files, and names that differ only in case clash.
        var names = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var types = new Dictionary<ushort, string>();
        foreach (string path in DataFiles(".json", ".xml"))
        {
            // A fresh log for each file keeps its warnings from being charged to another file.
            var log = new CapturingLog();
            List<ObjectDefinition> read;
            // The model reports repaired content to the logger in scope; capture it for this file.
            using (ContentLog.Use(log))
            {
                try
                {
                    using FileStream stream = File.OpenRead(path);
                    // The copy into a list makes the reading finish while the capturing log is in
                    // scope and the try still applies.
                    read = [.. ObjectDataFile.Load(path, stream)];
                    // XML files get the first reading only, because the watching nodes wrap JSON
                    // nodes.
                    if (FileExtensions.IsJson(path))
                    {
                        UnreadMembers(path);
                    }
                }
                catch (Exception e) when (e is IOException or System.Text.Json.JsonException or System.Xml.XmlException or InvalidDataException or FormatException or OverflowException)
                {
                    Fault(path, "does not read as definitions: " + e.Message);
                    // Leaves before the captured lines are copied, so warnings logged for a file
                    // that fails to load are not reported.
                    continue;
                }
            }
            foreach (string line in log.Lines)
            {
                Fault(path, "warning: " + line);
            }
            if (read.Count == 0)
            {
                Fault(path, "holds no definitions");
            }
            foreach (ObjectDefinition d in read)
            {
                string where = $"{Path.GetFileName(path)} {d.Name}";
                // Type 0 is kept out of the lookup, so two such definitions each get this fault
                // instead of one about a clash. Unnamed definitions are kept out of the name
                // lookup in the same way.
                if (d.Type == 0)
                {
                    Fault(path, $"\"{d.Name}\" has type 0, which means no object");
                }
                else if (!types.TryAdd(d.Type, where))
                {
                    Fault(path, $"type 0x{d.Type:X4} of \"{d.Name}\" is also used by {types[d.Type]}");
                }
                if (d.Name == ObjectDefinition.UnnamedName)
                {
                    Fault(path, $"type 0x{d.Type:X4} has no name");
                }
                else if (!names.TryAdd(d.Name, where))
                {
                    Fault(path, $"the name \"{d.Name}\" is also used by {names[d.Name]}");
                }
                // A definition with a fault above is added all the same, so the reference step can
                // look at the rest of it.
                _definitions.Add(d);
            }
        }
    }

    /// <summary>Reads each entry again through watching nodes and reports the members no reader asked for.</summary>
    private void UnreadMembers(string path, bool animations = false)
    {
        using FileStream stream = File.OpenRead(path);
        foreach (IDataNode node in JsonDataSerializer.GetNodes(stream))
        {
            if (node is not JsonDataNode json)
            {
                continue;
            }
            // Each entry needs its own watch. All entries file their top level under the same
            // empty path, so with a shared watch a member asked for in one entry would pass as
            // read in the next.
            var watch = new MemberWatch();
            if (animations)
            {
                AnimationSwitchSerializer.Parse(watch.Watch(json));
            }
            else
            {
                // The parsed result is thrown away; the parse runs so that the watch records the
                // names the serializer asks for. A member the serializer starts to read is
                // therefore known here without any list to maintain.
                ObjectDefinitionSerializer.Parse(watch.Watch(json));
            }
            // TryGetProperty wants the exact spelling, so an entry whose name is missing, not a
            // string or spelt "name" is reported as "(unnamed)".
            string name = json.Json.TryGetProperty("Name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "(unnamed)";
            // Walks the entry beside the recorded names and goes down only into members that were
            // asked for, so an unread object is reported once, without its contents. Spellings
            // with and without a plural ending match: asking for "Items" also covers "Item". A
            // nested member is shown with its place, such as "Attacks[1].Gpa".
            foreach (string member in watch.Unread(json.Json))
            {
                Fault(path, $"\"{name}\": the member \"{member}\" is read by nothing");
            }
        }
    }

    // ---- References ---------------------------------------------------------------------------------------------

    /// <summary>Object types the game names itself, with the kind each must be.</summary>
    private static readonly (ushort Type, Type Kind)[] s_requiredTypes =
    [
        (8521, typeof(ObjectDefinition)), (8522, typeof(ObjectDefinition)), (8523, typeof(ObjectDefinition)),
        (1105, typeof(ItemDefinition)), (1280, typeof(ItemDefinition)), (1281, typeof(ItemDefinition)), (1293, typeof(ItemDefinition)),
        (3368, typeof(ItemDefinition)), (4096, typeof(GroundDefinition)), (9386, typeof(TutorialDefinition)), (9387, typeof(TutorialDefinition)),
        (9409, typeof(TutorialDefinition)), (9424, typeof(TutorialDefinition)), (9478, typeof(ObjectDefinition)), (9486, typeof(ShopDefinition)),
        (9728, typeof(ContainerDefinition)), (10752, typeof(ObjectDefinition)), (40960, typeof(BlessingDefinition)), (40962, typeof(BlessingDefinition)),
        (40978, typeof(BlessingDefinition)), (0xB000, typeof(HatDefinition)), (0xC000, typeof(ObjectDefinition)), (0xC010, typeof(ObjectDefinition)),
        (0xC020, typeof(ObjectDefinition)),
    ];

    /// <summary>
    /// Goes from the fixed demands on the set (types, tiers, classes) to the names and types each
    /// definition refers to. It reads what the earlier steps stored and opens no files itself.
    /// </summary>
    private void CheckReferences()
    {
        foreach ((ushort type, Type kind) in s_requiredTypes)
        {
            ObjectDefinition? d = _definitions.Get(type);
            // A derived class satisfies the demand. Type 8521, listed as a plain ObjectDefinition,
            // merely has to exist, while 4096 must be a GroundDefinition or derive from it.
            if (d is null)
            {
                Fault(_data, $"type {type} (0x{type:X4}) is named by the game but has no definition");
            }
            else if (!kind.IsInstanceOfType(d))
            {
                Fault(_data, $"type {type} (\"{d.Name}\") must be a {kind.Name}, not a {d.GetType().Name}");
            }
        }
        // When the type is missing or of the wrong kind, the pattern does not match and nothing is
        // added, because the loop above has already reported it. The birth blessing test below
        // works the same way.
        if (_definitions.Get(1105) is ItemDefinition boots && boots.SlotType is not SlotType.Boots)
        {
            Fault(_data, "type 1105 must be boots: rigged NPCs wear it");
        }
        if (_definitions.Get(40962) is BlessingDefinition birth && birth.BlessingStyle != BlessingStyle.Birth)
        {
            Fault(_data, "type 40962 must be a birth blessing: new characters are created with it");
        }
        foreach (SlotType slot in DataSet.TieredSlots)
        {
            // Tiers 0 to 6 inclusive, so every tiered slot needs seven standard items.
            for (int tier = 0; tier <= 6; tier++)
            {
                if (_definitions.GetStandardItem(slot, tier) is null)
                {
                    Fault(_data, $"no {slot} item of tier {tier}");
                }
            }
        }
        if (_definitions.ClassCount < 4)
        {
            Fault(_data, $"{_definitions.ClassCount} character classes; the set needs at least 4");
        }

        foreach (ObjectDefinition d in _definitions.All)
        {
            // The file a definition came from is not known at this point, so faults are filed
            // under the data folder and this quoted name tells the maintainer where to look.
            string who = $"\"{d.Name}\"";
            foreach (string t in d.Textures)
            {
                Switch(who, t);
            }
            if (d is TileDefinition tile)
            {
                // Without a known sheet there is no tile count, so the index tests are left to the
                // else branch.
                if (tile.File is null || !_tileSheets.TryGetValue(tile.File, out int count))
                {
                    Fault(_data, $"{who} draws from the sheet \"{tile.File}\", which the set lacks");
                }
                else
                {
                    // With 512 tiles, index 511 is the last one allowed and 512 is reported.
                    foreach (int index in tile.Indexes.Where(i => i < 0 || i >= count))
                    {
                        Fault(_data, $"{who} names tile {index}, outside the {count} tiles of \"{tile.File}\"");
                    }
                    if (tile.Indexes.Length == 0)
                    {
                        Fault(_data, $"{who} names no tile");
                    }
                }
                if (d is GroundDefinition g)
                {
                    // A set without a blend sheet has a block count of 0, so any index from 0 up
                    // is reported here.
                    foreach (int b in g.Blend.Indexes.Where(b => b >= _blendBlocks))
                    {
                        Fault(_data, $"{who} blends with block {b}, but the blend sheet has {_blendBlocks}");
                    }
                }
            }
            Sound(who, d.Sfx);
            if (d is EntityDefinition e)
            {
                Sound(who, e.SfxDeath);
            }
            // An empty name means no light, and the effect names below follow the same rule.
            if (d.Light.Name.Length > 0 && !_lights.Contains(d.Light.Name))
            {
                Fault(_data, $"{who} names the light \"{d.Light.Name}\", which the lights library lacks");
            }
            if (d is EnvironmentDefinition env && env.Effect.Name.Length > 0 && !_effects.Contains(env.Effect.Name))
            {
                Fault(_data, $"{who} names the effect \"{env.Effect.Name}\", which the effect library lacks");
            }
            // The model is not optional: a null one is a fault, unlike an empty light or effect
            // name.
            if (d is Environment3dDefinition e3 && (e3.Model is null || !_meshes.Contains(e3.Model)))
            {
                Fault(_data, $"{who} names the model \"{e3.Model}\", which the mesh library lacks");
            }
            foreach (AttackDescriptor a in d.Attacks)
            {
                foreach (string t in a.Textures)
                {
                    Switch(who + " attack", t);
                }
                Sound(who + " attack", a.Sfx);
                Sound(who + " attack", a.SfxStart);
                if (a.Effect.Length > 0 && !_effects.Contains(a.Effect))
                {
                    Fault(_data, $"{who} attack names the effect \"{a.Effect}\", which the effect library lacks");
                }
                Actions(who + " on-hit", a.OnHit ?? []);
                // Spread is the arc a slash covers; a fan of any other kind is spaced by Gap, or its shots fly as one.
                if (a.Count > 1 && a.Type != AttackType.Slash && a.Gap == 0 && a.Spread != 0)
                {
                    Fault(_data, $"{who} attack fires {a.Count} shots with their fan angle in \"Spread\" (the arc of a slash); it belongs in \"Gap\"");
                }
            }
            if (d is ItemDefinition item)
            {
                // The contents of a disabled ability are not looked at, so leftover names in it
                // raise no faults. The consumable below is treated alike.
                if (item.Ability.Enabled)
                {
                    Sound(who + " ability", item.Ability.Sfx);
                    Actions(who + " ability", item.Ability.Actions);
                    // Switch has no exception for an empty name, so an optional rig must be tested
                    // before the call.
                    if (item.Ability.Rig.Length > 0)
                    {
                        Switch(who + " ability", item.Ability.Rig);
                    }
                }
                if (item.Consumable.Enabled)
                {
                    Sound(who + " consumable", item.Consumable.Sfx);
                    Actions(who + " consumable", item.Consumable.Actions);
                }
                foreach (BasicCycle c in item.BasicCycle)
                {
                    Actions(who + " cycle", c.Actions);
                }
                if (item.Modifiers.Any(static m => m is null))
                {
                    Fault(_data, $"{who} has a modifier of an unknown class");
                }
            }
            if (d is CharacterDefinition ch)
            {
                // Each default item must exist as an item and be usable by the class. A 0 is not
                // passed over here as it is in ItemIs.
                foreach (ushort t in ch.DefaultItems)
                {
                    if (_definitions.Get(t) is not ItemDefinition it)
                    {
                        Fault(_data, $"{who} starts with item {t}, which has no definition");
                    }
                    else if (!ch.CanUse(it))
                    {
                        Fault(_data, $"{who} starts with \"{it.Name}\", which the class cannot use");
                    }
                }
            }
            if (d is NpcDefinition npc)
            {
                ItemIs(who + " armour", npc.Armor);
                ItemIs(who + " weapon", npc.Weapon);
                foreach (ShopItem s in npc.Shop)
                {
                    ItemIs(who + " shop", s.Item);
                }
                foreach (var offer in npc.Offers)
                {
                    // A null entry stands for a class that was not recognised. Empty lists pass,
                    // so an offer without costs is accepted.
                    if (offer.Costs.Any(static c => c is null) || offer.Rewards.Any(static r => r is null))
                    {
                        Fault(_data, $"{who} has an offer with a cost or reward of an unknown class");
                    }
                }
            }
            if (d is QuestDefinition q)
            {
                // A quest needs at least one phase, but a phase may have no requirements or
                // rewards.
                if (q.Phases.Length == 0)
                {
                    Fault(_data, $"{who} has no phases");
                }
                foreach (var phase in q.Phases)
                {
                    if (phase.Requirements.Any(static r => r is null) || phase.Rewards.Any(static r => r is null))
                    {
                        Fault(_data, $"{who} has a requirement or reward of an unknown class");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Matches in any case. An empty name is looked up like any other, so callers with an optional
    /// name must test it first.
    /// </summary>
    private void Switch(string who, string name)
    {
        if (!_switches.ContainsKey(name))
        {
            Fault(_data, $"{who} names the texture \"{name}\", which no animation file has");
        }
    }

    private void Sound(string who, string label)
    {
        // An empty label means no sound and passes.
        if (label.Length > 0 && !_sfx.Contains(label))
        {
            Fault(_data, $"{who} names the sound \"{label}\", which the sound effect library lacks");
        }
    }

    private void ItemIs(string who, ushort type)
    {
        // 0 means no item, so an NPC without armour or weapon passes. A type that exists but is
        // not an item is reported just like a missing one.
        if (type != 0 && _definitions.Get(type) is not ItemDefinition)
        {
            Fault(_data, $"{who} names item {type}, which has no item definition");
        }
    }

    /// <summary>
    /// The array itself must not be null: Any would throw, and Step would then end the whole
    /// reference check. That is why an attack's OnHit is passed with an empty array in place of
    /// null.
    /// </summary>
    private void Actions(string who, GameAction?[] actions)
    {
        if (actions.Any(static a => a is null))
        {
            Fault(_data, $"{who} has a game action of an unknown class");
        }
    }
}
