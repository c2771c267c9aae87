/*
 * Checks how ShippedLibraries turns the manifest of an assets folder into the client's libraries,
 * whole with Load or part by part with Begin and Step. Two tests read the committed client/Assets
 * folder; the others write a small valid manifest with WriteSmallSet and may damage one entry
 * through Break. BadEntries pairs each kind of damage with the entry path and message expected.
 * Failing reads are also checked for leaks, by comparing the live texture count of the recording
 * graphics backend before and after. Factories, pools and Library are static, so Dispose clears
 * them for the next test.
 */
using System.Text.Json.Nodes;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.Lighting;
using Quarn.Client.Core.Pools;
using Quarn.Client.Core.Support;
using Quarn.Engine;
using Quarn.Engine.Headless;
using Quarn.Engine.Imaging;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace Quarn.Client.Core.Libraries;

/// <summary>Stands in for the world's component kinds, which the client core cannot see.</summary>
public sealed class ProbeComponent : Behavior;

/// <summary>Reading the shipped asset libraries from the Assets folder's manifest.</summary>
[Collection(MainThreadState.Name)]
public sealed class ShippedLibrariesTests : CoreTestBase
{
    private readonly HeadlessRuntime _t = new();

    public ShippedLibrariesTests()
    {
        ClientContext.Current.Runtime = _t.Runtime;
        // The factories are static and may still hold templates from another test class, so they
        // are emptied before the test as well as after it.
        ObjectFactory.Clear();
        EffectFactory.Clear();
        MapFactory.Clear();
    }

    public override void Dispose()
    {
        ObjectFactory.Clear();
        EffectFactory.Clear();
        MapFactory.Clear();
        GameObjectPoolingManager.ResetPools();
        // Sets each publicly writable property of Library to null by reflection, so a library
        // added later is cleared without a change here. CanWrite is also true for a private
        // setter, which is why the setter's own access is checked.
        foreach (var p in typeof(Library).GetProperties().Where(static p => p.CanWrite && p.SetMethod!.IsPublic))
        {
            p.SetValue(null, null);
        }
        // The context lets go of the runtime before it is disposed, so later code cannot pick up a
        // dead engine from there.
        ClientContext.Current.Runtime = null;
        _t.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The headless runtime draws to a backend that records; the tests use its count of live
    /// textures to find leaks.
    /// </summary>
    private RecordingBackend Backend => (RecordingBackend)_t.Runtime.Graphics.Backend;

    private static string CommittedAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "client", "Assets");
            // The manifest itself marks the right folder; a client/Assets without one is passed
            // over and the climb goes on.
            if (File.Exists(Path.Combine(candidate, ShippedLibraries.ManifestName)))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("client/Assets was not found above the test assembly");
    }

    /// <summary>
    /// Template kinds with nothing registered but a fallback, which takes in any kind the manifest
    /// names. The object is created only when a template is used, and needs the runtime set in the
    /// client context by then.
    /// </summary>
    private static TemplateKinds Probes() => new()
    {
        Fallback = static e => new ObjectTemplate(e.Name, typeof(ProbeComponent), static () => ClientServices.RequireRuntime().Scene.CreateObject("probe")),
    };

    [Fact]
    public void The_committed_manifest_fills_every_library_and_the_factory_publishes_them()
    {
        var shipped = ShippedLibraries.Load(CommittedAssets(), _t.Runtime, Probes());
        Assert.Empty(shipped.MissingKinds);
        // The factory is an engine component, so it needs a scene object to sit on. AssignTo hands
        // it the libraries and Load then publishes them to Library, which the checks below read.
        var factory = _t.Runtime.Scene.CreateObject("loader").Add<LibraryFactory>();
        shipped.AssignTo(factory);
        factory.Load();

        var sprites = Library.Sprite!;
        // Goes through the enum rather than a list of names, so a status effect added without a
        // sprite in the manifest fails here. None and Count are passed over.
        foreach (var effect in Enum.GetValues<StatusEffects>().Where(static e => e is not (StatusEffects.None or StatusEffects.Count)))
        {
            Assert.True(sprites.Get(effect) != null, "no status sprite for " + effect);
        }
        Assert.All(Enum.GetValues<RegionType>(), r => Assert.NotNull(sprites.GetRegion(r)));
        Assert.Equal("thread-40961-start", sprites.GetBlessingTheme(40961).Start!.Name);
        Assert.Equal(4, sprites.TooltipBackround.Background!.Border.Left);
        Assert.Equal(Enum.GetValues<Rarity>().Length, sprites.RarityBackgrounds.Count);
        Assert.NotEmpty(sprites.LocalSprites);

        Assert.Equal(8, Library.Indicator!.CircleSprites.Count);
        Assert.Equal("indicator-circle-3", Library.Indicator.GetCircle(1.5f)!.Name);
        Assert.Equal("indicator-lane-2", Library.Indicator.GetProjectile(1f)!.Name);
        Assert.Equal(3, Library.Cursor!.Cursors.Count);
        // An unknown key gives the default background instead of null.
        Assert.Equal("default", Library.Background!.Get("nothing")!.Key);
        Assert.NotEqual(Library.Background.Get("dusk")!.Background, Library.Background.Get("cave")!.Background);

        var colors = Library.Color!;
        // W is the alpha: no colour type may come out fully transparent.
        Assert.All(Enum.GetValues<ColorType>(), t => Assert.NotEqual(0f, colors.Get(t).W));
        // A new ColorLibrary holds the values set in code; a different one here shows that the
        // manifest's colour was applied.
        Assert.NotEqual(new ColorLibrary().GuestName, colors.GuestName);
        Assert.NotEqual(colors.ScrollSub, colors.Rarity(Rarity.Mythic));

        Assert.Equal("text-outline", Library.Font!.MainOutline.Material!.Name);
        Assert.Null(Library.Font.Main.Material);
        // Covers the properties by reflection, so a material or texture added to the library must
        // also be given in the manifest.
        Assert.All(typeof(MaterialLibrary).GetProperties(), p => Assert.NotNull(p.GetValue(Library.Material)));
        Assert.Equal(1, Library.Material!.Map3dGroundMaterial!.GetInt("_Flat"));
        // The lit materials carry their plain variants, drawn while light and darkness change nothing; the others none.
        Assert.NotNull(Library.Material.GroundMaterial!.Shader!.Variant);
        Assert.NotNull(Library.Material.ObjectMaterial!.Shader!.Variant);
        Assert.Null(Library.Material.DarknessMaterial!.Shader!.Variant);
        Assert.Null(Library.Material.ObjectUIMaterial!.Shader!.Variant);
        // The material library's load shows the default background.
        Assert.Same(Library.Background.Get("default")!.Background, Library.Material.BackgroundMaterial!.MainTexture);

        var cube = Library.Mesh!.GetRaw("CUBE")!;
        // Ten triangles of three corners make 30 indices; a closed cube would need twelve
        // triangles.
        Assert.Equal(10 * 3, cube.Indices.Length);
        Assert.All(cube.Positions, p => Assert.InRange(p.X, 0f, 1f));

        // Sounds are found by number as well as by label.
        Assert.Equal("level-stored", Library.Sfx!.Get(10)!.Label);
        Assert.Equal(2, Library.Sfx.Get("button-click")!.MaxConcurrent);
        Assert.Equal(2, Library.Music!.Get("menu")!.LoopLayers.Length);
        Assert.NotNull(Library.Music.Get("menu")!.Intro);

        // Lights are the core's own kind: their pools hand out tinted light sprites on the light layer.
        Assert.Equal(8, Library.Light!.Lights.Count);
        var glow = LightFactory.Get("water-glow")!;
        Assert.Equal(LightCamera.LightLayer, glow.Object.Layer);
        var renderer = glow.Object.Get<SpriteRenderer>()!;
        Assert.Equal(new System.Numerics.Vector2(5f, 5f), renderer.Size);
        // Only some lights flicker: this one must not carry the component, while the torch must.
        Assert.Null(glow.Object.Get<LightFlicker>());
        Assert.NotNull(LightFactory.Get("torch")!.Object.Get<LightFlicker>());

        // One value of the enum has no map object, hence the minus one.
        Assert.Equal(Enum.GetValues<WorldObjectType>().Length - 1, shipped.MapObject.MapObjects.Count);
        Assert.NotNull(MapFactory.Get(WorldObjectType.Shop));
        Assert.NotEmpty(shipped.Objects.Objects);
        // Every name of the effect factory's table has its template, and every weather its effect.
        var effectNames = shipped.Effect.Effects.Select(static e => e.Name).ToHashSet();
        // Checked in one direction only: the manifest may hold effects that the table does not
        // name.
        Assert.All(EffectFactory.Table.Keys, name => Assert.Contains(name, effectNames));
        // Comparing sorted sequences catches a weather that has no effect as well as one that has
        // two.
        Assert.Equal(
            Enum.GetValues<WeatherType>().Where(static w => w != WeatherType.None).Order(),
            shipped.Effect.Effects.Where(static e => e.Weather != null).Select(static e => e.Weather!.Value).Order());
    }

    [Fact]
    public void Kinds_nobody_builds_are_left_out_and_listed_while_registered_kinds_are_built()
    {
        // Without a fallback, a kind nobody registered is left out of the result and listed
        // instead of failing the read.
        var kinds = new TemplateKinds();
        kinds.Register("HealthBar", static e => ObjectTemplate.Of<ProbeComponent>(e.Name));
        // Rigs are registered apart from the plain kinds. One builder serves two map objects here,
        // Character and Npc.
        kinds.RegisterRig("entity", static e => ObjectTemplate.Of<ProbeComponent>(e.Name));
        var shipped = ShippedLibraries.Load(CommittedAssets(), _t.Runtime, kinds);

        Assert.Equal("HealthBar", Assert.Single(shipped.Objects.Objects).Name);
        // The rig builder knows nothing of the world object type; the reader gives it the entry's.
        Assert.Equal([WorldObjectType.Character, WorldObjectType.Npc], shipped.MapObject.MapObjects.Select(static t => t.WorldObjectType!.Value));
        Assert.Empty(shipped.Effect.Effects);
        // The list gives the library and the kind, while the log message checked below gives the
        // name of the entry.
        Assert.Contains("Effects: RiverDownEffect", shipped.MissingKinds);
        Assert.Contains("MapObjects: sprite", shipped.MissingKinds);
        Assert.DoesNotContain("Objects: HealthBar", shipped.MissingKinds);
        Assert.Contains(Log.Entries, static e => e.Message.Contains("'river-down'", StringComparison.Ordinal));
        // Lights need no registered kind, so all eight are still there.
        Assert.Equal(8, shipped.Light.Lights.Count);
    }

    // ---- A small manifest, valid as written; each case below breaks one entry of it. -------------------------

    private string WriteSmallSet(Action<JsonObject>? breakIt = null)
    {
        // The random part of the name lets one test write several sets under the same root.
        string folder = Path.Combine(Root, "assets-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(folder, "Pics"));
        // An opaque white picture of 16 by 16 pixels, four bytes each. It is large enough for two
        // sprites of 8 by 8 side by side or corner to corner.
        var pixels = new byte[16 * 16 * 4];
        Array.Fill(pixels, (byte)255);
        File.WriteAllBytes(Path.Combine(folder, "Pics", "a.png"), Png.Encode(16, 16, pixels, bottomUp: true));
        // The damaged files are written with each set, but nothing refers to them until a case of
        // Break does, so the set stays valid.
        File.WriteAllText(Path.Combine(folder, "Pics", "broken.png"), "not a picture");
        File.WriteAllText(Path.Combine(folder, "s.fs"), "void main() {}\n");
        // Without a main the read reports the shader as not compiling.
        File.WriteAllText(Path.Combine(folder, "bad.fs"), "no entry point\n");
        File.WriteAllText(Path.Combine(folder, "m.obj"), "v 0 0 0\nv 1 0 0\nv 1 1 0\nvt 0 0\nf 1/1 2/1 3/1\n");
        // The face asks for vertices 1, 2 and 3, but only one is given.
        File.WriteAllText(Path.Combine(folder, "open.obj"), "v 0 0 0\nf 1 2 3\n");
        // The bytes are zeros without a WAV header, and the set still counts as valid: a clip is
        // not refused for its content.
        File.WriteAllBytes(Path.Combine(folder, "c.wav"), new byte[64]);
        // This helper and those below build a new node on each call, because a JsonNode can have
        // only one parent and adding it to a second throws.
        static JsonObject Material(string name) => new() { ["name"] = name, ["fragment"] = "s.fs" };
        var materials = new JsonObject();
        // Gives an entry to each property of type Material, so a new one needs no change here. The
        // two textures of the library are of another type and are added by hand after the loop.
        foreach (var p in typeof(MaterialLibrary).GetProperties().Where(static p => p.PropertyType == typeof(Material)))
        {
            materials[p.Name] = Material(p.Name.ToLowerInvariant());
        }
        materials["DefaultLightTexture"] = new JsonObject { ["width"] = 2, ["height"] = 2, ["color"] = new JsonArray(1, 1, 1, 1) };
        materials["ClearDiscoveryTexture"] = "Pics/a.png";
        // Fonts refer to a material by its name, not by its key, so this one is named outline to
        // match the font entries. It is set after the loop so that the loop cannot overwrite it.
        materials["TextOutlineMaterial"] = Material("outline");
        static JsonObject Sprite(string name, int x = 0, int y = 0) => new()
        {
            ["name"] = name, ["texture"] = "Pics/a.png", ["x"] = x, ["y"] = y, ["width"] = 8, ["height"] = 8, ["pivotX"] = 0.5, ["pivotY"] = 0.5,
        };
        // A null material is valid and means that the font is drawn without one.
        static JsonObject Font(string? material) => new() { ["font"] = "engine:DejaVuSans.ttf", ["material"] = material };
        static JsonObject Scroll() => new() { ["background"] = "s1", ["offsetMin"] = new JsonArray(0, 0), ["offsetMax"] = new JsonArray(0, 0) };
        var root = new JsonObject
        {
            ["version"] = 1,
            ["sprites"] = new JsonObject
            {
                ["sprites"] = new JsonArray(Sprite("s1"), Sprite("s2", 8, 8)),
                ["regionSprites"] = new JsonArray(new JsonObject { ["type"] = "None", ["sprite"] = "s1" }),
                ["localSprites"] = new JsonArray(),
                ["blessingThemes"] = new JsonArray(),
                ["tooltipBackground"] = Scroll(),
                ["questBackground"] = Scroll(),
                ["rarityBackgrounds"] = new JsonArray(),
            },
            ["indicators"] = new JsonObject
            {
                ["sprites"] = new JsonArray(Sprite("i1")), ["circleSprites"] = new JsonArray("i1"),
                ["circleOutlineSprites"] = new JsonArray("i1"), ["projectileSprites"] = new JsonArray("i1"),
            },
            ["cursors"] = new JsonObject { ["cursors"] = new JsonArray(new JsonObject { ["texture"] = "Pics/a.png", ["hotspot"] = new JsonArray(0, 0) }) },
            ["backgrounds"] = new JsonObject { ["backgrounds"] = new JsonArray(new JsonObject { ["key"] = "default", ["background"] = "Pics/a.png", ["backgroundDetails"] = "Pics/a.png" }) },
            ["colors"] = new JsonObject
            {
                ["named"] = new JsonObject { ["Level"] = new JsonArray(0, 0, 1, 1), ["IndicatorAlpha"] = 0.5 },
                ["serverColors"] = new JsonArray(new JsonObject { ["type"] = "Red", ["color"] = new JsonArray(1, 0, 0, 1) }),
                ["rarityColors"] = new JsonArray(),
            },
            ["fonts"] = new JsonObject { ["Scroll"] = Font(null), ["ScrollOutline"] = Font("outline"), ["Main"] = Font(null), ["MainOutline"] = Font("outline") },
            ["materials"] = materials,
            ["meshes"] = new JsonObject { ["meshes"] = new JsonArray(new JsonObject { ["name"] = "m", ["file"] = "m.obj" }) },
            ["lights"] = new JsonObject { ["lights"] = new JsonArray(new JsonObject { ["name"] = "Lamp", ["color"] = new JsonArray(1, 1, 1, 1), ["radius"] = 2, ["intensity"] = 1, ["flicker"] = false }) },
            ["mapObjects"] = new JsonObject { ["mapObjects"] = new JsonArray() },
            ["objects"] = new JsonObject { ["objects"] = new JsonArray() },
            ["effects"] = new JsonObject { ["particleSprites"] = new JsonArray(), ["effects"] = new JsonArray() },
            ["sfx"] = new JsonObject
            {
                ["sfxGroups"] = new JsonArray(new JsonObject
                {
                    ["name"] = "ui",
                    ["sfx"] = new JsonArray(new JsonObject
                    {
                        ["label"] = "click", ["serverId"] = 3, ["clips"] = new JsonArray("c.wav"), ["volume"] = 1, ["pitch"] = 1,
                        ["pitchVariance"] = 0, ["limit"] = 1, ["loop"] = false,
                    }),
                }),
            },
            ["music"] = new JsonObject { ["musicSets"] = new JsonArray(new JsonObject { ["label"] = "menu", ["volume"] = 1, ["intro"] = null, ["loopLayers"] = new JsonArray("c.wav") }) },
        };
        // The change is made to the finished tree just before it is written, so a case can reach,
        // replace or remove any entry.
        breakIt?.Invoke(root);
        File.WriteAllText(Path.Combine(folder, ShippedLibraries.ManifestName), root.ToJsonString());
        return folder;
    }

    [Fact]
    public void The_small_manifest_reads_as_written()
    {
        // No template kinds are passed, which suffices because the set's map objects, objects and
        // effects are empty lists.
        var shipped = ShippedLibraries.Load(WriteSmallSet(), _t.Runtime);
        Assert.Equal(["s1", "s2"], shipped.Sprite.Sprites.Select(static s => s.Name));
        // The second sprite starts at 8, 8 and is 8 by 8; the rectangle keeps the manifest's
        // numbers, without turning the y axis.
        Assert.Equal(new RectF(8, 8, 8, 8), shipped.Sprite.Sprites[1].Rect);
        Assert.Equal(new System.Numerics.Vector4(0, 0, 1, 1), shipped.Color.Level);
        Assert.Equal(0.5f, shipped.Color.IndicatorAlpha);
        // Sprites and cursor name the same file, which is loaded once and shared.
        Assert.Same(shipped.Sprite.Sprites[0].Texture, shipped.Cursor.Cursors[0].Texture);
        Assert.Equal(3, shipped.Sfx.SfxGroups![0].Sfx[0].ServerId);
        // A music set may do without an intro; null is read as null and is not a fault.
        Assert.Null(shipped.Music.MusicSets[0].Intro);
        Assert.Equal("Lamp", Assert.Single(shipped.Light.Lights).Name);
    }

    /// <summary>
    /// Each row holds the name of a case in Break, the path of the entry the error must name, and a
    /// piece of its message. Paths join fields with dots and give list positions from 0 in
    /// brackets. A new row needs a case of the same name in Break.
    /// </summary>
    public static TheoryData<string, string, string> BadEntries() => new()
    {
        { "no cursors", "cursors", "is missing" },
        { "version 2", "version", "reads version 1" },
        { "sprite outside its texture", "sprites.sprites[1]", "not inside its texture" },
        { "missing texture file", "sprites.sprites[0].texture", "does not exist" },
        { "path out of the folder", "sprites.sprites[0].texture", "'..'" },
        { "absolute path", "sprites.sprites[0].texture", "not a path relative" },
        { "broken PNG", "sprites.sprites[0].texture", "not a readable PNG" },
        { "duplicate sprite", "sprites.sprites[1].name", "a second time" },
        { "unknown sprite", "sprites.regionSprites[0].sprite", "'nope'" },
        { "unknown region", "sprites.regionSprites[0].type", "not a RegionType" },
        { "region as a number", "sprites.regionSprites[0].type", "is not a text" },
        { "unknown colour", "colors.named.Levle", "not a named colour" },
        { "colour out of range", "colors.serverColors[0].color", "outside 0 to 1" },
        { "font material unknown", "fonts.MainOutline.material", "'glow'" },
        { "font the engine lacks", "fonts.Main.font", "not a font the engine ships" },
        { "shader that fails", "materials.GroundMaterial.fragment", "does not compile" },
        { "material missing", "materials.DarknessMaterial", "is missing" },
        { "unknown material field", "materials.GlowMaterial", "no material of the material library" },
        { "variant that fails", "materials.GroundMaterial.variant.fragment", "does not compile" },
        { "variant under no global", "materials.GroundMaterial.variant.while", "names no global" },
        { "mesh with a hole", "meshes.meshes[0].file", "not a readable mesh" },
        { "empty cursor list", "cursors.cursors", "is empty" },
        { "sound limit 0", "sfx.sfxGroups[0].sfx[0].limit", "below 1" },
        { "effect of the wrong kind", "effects.effects[0].kind", "the effect table shows 'slowed' as 'SlowedEffect'" },
        { "ambient sound unknown", "effects.effects[0].sfx", "'hum'" },
    };

    private static void Break(string name, JsonObject m)
    {
        var sprites = m["sprites"]!["sprites"]!.AsArray();
        switch (name)
        {
            case "no cursors": m.Remove("cursors"); break;
            case "version 2": m["version"] = 2; break;
            // The sprite is 8 wide, so at x 8 it ends exactly at the texture's edge of 16; at 9 it
            // would end at 17.
            case "sprite outside its texture": sprites[1]!["x"] = 9; break;
            case "missing texture file": sprites[0]!["texture"] = "Pics/gone.png"; break;
            // One step down and two up lead to a file above the assets folder.
            case "path out of the folder": sprites[0]!["texture"] = "Pics/../../a.png"; break;
            case "absolute path": sprites[0]!["texture"] = "/etc/passwd"; break;
            case "broken PNG": sprites[0]!["texture"] = "Pics/broken.png"; break;
            case "duplicate sprite": sprites[1]!["name"] = "s1"; break;
            case "unknown sprite": m["sprites"]!["regionSprites"]![0]!["sprite"] = "nope"; break;
            case "unknown region": m["sprites"]!["regionSprites"]![0]!["type"] = "Moon"; break;
            // A number could be cast to the enum, but the manifest has to use the names, even for
            // a value that exists.
            case "region as a number": m["sprites"]!["regionSprites"]![0]!["type"] = 0; break;
            // The misspelt key is added beside the correct Level, so the fault is the unknown name
            // and not a missing colour.
            case "unknown colour": m["colors"]!["named"]!["Levle"] = new JsonArray(1, 1, 1, 1); break;
            case "colour out of range": m["colors"]!["serverColors"]![0]!["color"] = new JsonArray(2, 0, 0, 1); break;
            case "font material unknown": m["fonts"]!["MainOutline"]!["material"] = "glow"; break;
            case "font the engine lacks": m["fonts"]!["Main"]!["font"] = "engine:Comic.ttf"; break;
            case "shader that fails": m["materials"]!["GroundMaterial"]!["fragment"] = "bad.fs"; break;
            case "material missing": m["materials"]!.AsObject().Remove("DarknessMaterial"); break;
            case "unknown material field": m["materials"]!["GlowMaterial"] = new JsonObject { ["name"] = "glow", ["fragment"] = "s.fs" }; break;
            // The material's own shader still compiles; only the variant's fails, and the path
            // must say so.
            case "variant that fails": m["materials"]!["GroundMaterial"]!["variant"] = new JsonObject { ["fragment"] = "bad.fs", ["while"] = new JsonArray("_A") }; break;
            // The variant is complete but for its list of globals, which is empty.
            case "variant under no global": m["materials"]!["GroundMaterial"]!["variant"] = new JsonObject { ["fragment"] = "s.fs", ["while"] = new JsonArray() }; break;
            case "mesh with a hole": m["meshes"]!["meshes"]![0]!["file"] = "open.obj"; break;
            case "empty cursor list": m["cursors"]!["cursors"] = new JsonArray(); break;
            case "sound limit 0": m["sfx"]!["sfxGroups"]![0]!["sfx"]![0]!["limit"] = 0; break;
            // Both cases use the same entry and differ in one field. The first gives the slowed
            // effect the kind StunnedEffect and no sound; the second has the right kind but asks
            // for the sound hum, while the set only has click. The particle sprite p is added so
            // that the entry's sprite is found.
            case "effect of the wrong kind":
            case "ambient sound unknown":
                m["effects"]!["particleSprites"] = new JsonArray(new JsonObject { ["name"] = "p", ["texture"] = "Pics/a.png" });
                m["effects"]!["effects"] = new JsonArray(new JsonObject
                {
                    ["name"] = "slowed", ["kind"] = name == "effect of the wrong kind" ? "StunnedEffect" : "SlowedEffect",
                    ["sfx"] = name.StartsWith("ambient", StringComparison.Ordinal) ? "hum" : "", ["sprite"] = "p", ["color"] = new JsonArray(1, 1, 1, 1),
                    ["rate"] = 1, ["lifetime"] = 1, ["speed"] = 1, ["loop"] = true,
                });
                break;
            // A row without a matching case fails here, instead of reading an undamaged manifest.
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_fails_the_read_naming_the_entry_and_frees_what_was_made(string fault, string path, string message)
    {
        // The engine may hold textures of its own, so the count is compared with its value before
        // the read and not with zero.
        int before = Backend.LiveTextureCount;
        string folder = WriteSmallSet(m => Break(fault, m));
        var e = Assert.Throws<AssetManifestException>(() => ShippedLibraries.Load(folder, _t.Runtime));
        Assert.Equal(path, e.EntryPath);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // The message starts with the file and the entry path, so that whoever edits the manifest
        // can find the place.
        Assert.StartsWith("libraries.json: " + path + ": ", e.Message, StringComparison.Ordinal);
        // Textures made before the fault was met must be gone, whichever entry caused it.
        Assert.Equal(before, Backend.LiveTextureCount);
    }

    [Fact]
    public void A_read_in_parts_gives_nothing_until_its_last_part_then_what_the_whole_read_gives()
    {
        string folder = WriteSmallSet();
        int texturesBefore = Backend.LiveTextureCount;
        // The libraries of this first read are kept, so their textures stay in the count while the
        // second read adds its own.
        var whole = ShippedLibraries.Load(folder, _t.Runtime);
        int texturesAfterWhole = Backend.LiveTextureCount;

        var reading = ShippedLibraries.Begin(folder, _t.Runtime);
        int parts = 0;
        while (!reading.Done)
        {
            Assert.Null(reading.Libraries);
            Assert.Equal(parts, reading.PartsDone);
            bool done = reading.Step();
            parts++;
            // Step returns true on the call that finishes the last part and false on those before
            // it, so the result must match the count exactly.
            Assert.Equal(parts == ShippedLibraries.Reading.PartCount, done);
            // Ends the loop if Done never becomes true.
            Assert.True(parts <= ShippedLibraries.Reading.PartCount, "the read did not end");
        }
        var stepped = reading.Libraries!;
        Assert.Equal(ShippedLibraries.Reading.PartCount, parts);
        Assert.True(reading.Step(), "a done read stays done");
        Assert.Equal(whole.Sprite.Sprites.Select(static s => s.Name), stepped.Sprite.Sprites.Select(static s => s.Name));
        Assert.Equal(whole.Textures.Keys.Order(StringComparer.Ordinal), stepped.Textures.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(whole.Light.Lights.Select(static l => l.Name), stepped.Light.Lights.Select(static l => l.Name));
        Assert.Equal(whole.Sfx.SfxGroups![0].Sfx[0].ServerId, stepped.Sfx.SfxGroups![0].Sfx[0].ServerId);
        // The second read made its own textures, as many as the first.
        Assert.Equal(texturesAfterWhole - texturesBefore, Backend.LiveTextureCount - texturesAfterWhole);
    }

    /// <summary>
    /// Both faults lie in parts read after the sprites, so there are textures on the device to free
    /// when the read fails.
    /// </summary>
    [Theory]
    [InlineData("no cursors", "cursors")]
    [InlineData("ambient sound unknown", "effects.effects[0].sfx")]
    public void A_read_in_parts_that_fails_partway_frees_what_its_earlier_parts_made_and_goes_no_further(string fault, string path)
    {
        int before = Backend.LiveTextureCount;
        var reading = ShippedLibraries.Begin(WriteSmallSet(m => Break(fault, m)), _t.Runtime);
        AssetManifestException? failure = null;
        // Stops at the first failure, and after PartCount steps at the latest if the fault is
        // never reported.
        for (int part = 0; part < ShippedLibraries.Reading.PartCount && failure == null; part++)
        {
            try
            {
                reading.Step();
                // The sprites' part is the second: their textures stay on the device until the read ends.
                if (reading.PartsDone == 2)
                {
                    Assert.True(Backend.LiveTextureCount > before, "the sprites' part made no texture");
                }
            }
            catch (AssetManifestException e)
            {
                failure = e;
            }
        }
        Assert.NotNull(failure);
        Assert.Equal(path, failure.EntryPath);
        // More than two parts done means that the sprites were read in full; otherwise the texture
        // count below would prove nothing about freeing.
        Assert.True(reading.PartsDone > 2, "the fault was found before the sprites were read");
        Assert.Equal(before, Backend.LiveTextureCount);
        Assert.Null(reading.Libraries);
        // A failed read cannot be taken up again and throws on a further step, unlike a finished
        // one, which just returns true.
        Assert.Throws<InvalidOperationException>(() => reading.Step());
    }

    [Fact]
    public void A_folder_without_a_manifest_or_with_broken_json_fails()
    {
        // The root folder exists but is still empty of a manifest, so this check has to come
        // before the broken one is written there.
        Assert.Contains("there is no libraries.json", Assert.Throws<AssetManifestException>(() => ShippedLibraries.Load(Root, _t.Runtime)).Message, StringComparison.Ordinal);
        // The text breaks off after a comma, so it fails as JSON before any entry can be looked
        // at.
        File.WriteAllText(Path.Combine(Root, ShippedLibraries.ManifestName), "{ \"version\": 1, ");
        Assert.Contains("not valid JSON", Assert.Throws<AssetManifestException>(() => ShippedLibraries.Load(Root, _t.Runtime)).Message, StringComparison.Ordinal);
    }
}
