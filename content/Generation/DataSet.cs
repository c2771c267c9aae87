/*
 * Builds the data set in memory when Build is called. The build steps create entries through Def,
 * which appends them to the list of their file and writes their display strings into the
 * dictionary given to the constructor. Pictures are drawn into one shared atlas, mostly through
 * Still and Animated, and an entry refers to its picture by switch name, so the name registered
 * and the name in Textures must agree. Ground, ceiling and blend tiles go to canvases of their own
 * and are referred to by index instead. Files, Atlas and the canvases hold the finished result
 * only after Build has run.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Quarn.Model.Enums;
using Quarn.Model.Files.Animation;
using P = Quarn.Content.Generation.Palette;
using Phase = Quarn.Model.Files.Animation.AnimationPhase;

namespace Quarn.Content.Generation;

/// <summary>
/// The downloaded data set: definitions, the sprite sheets they draw from, the animation switches, maps and the
/// chat word lists. Type numbers are grouped by kind; the numbers the game names itself (labels, gold, the map
/// reveal, tutorial steps, prices, the first hat) are used as they are.
/// </summary>
internal sealed partial class DataSet
{
    public const string AtlasFile = "objects.png";
    public const string GroundFile = "ground.png";
    public const string CeilingFile = "ceiling.png";
    public const string BlendFile = "blend.png";

    /// <summary>The texture names the library gives the sheets (the file name without its extension).</summary>
    public const string GroundSheet = "ground";
    public const string CeilingSheet = "ceiling";

    // Equipment slot types, in the order their item numbers are laid out (16 numbers each from 0x0800).
    public static readonly SlotType[] TieredSlots =
    [
        SlotType.Sword, SlotType.Katana, SlotType.Staff, SlotType.Dagger, SlotType.Hammer, SlotType.Bow, SlotType.Kunai,
        SlotType.Tekko, SlotType.Tool, SlotType.Armor, SlotType.Robe, SlotType.Boots, SlotType.Tabi, SlotType.Accessory,
        SlotType.Ability,
    ];

    /// <summary>
    /// Indexed by tier, 0 to 6; ItemName throws for a tier outside that range.
    /// </summary>
    public static readonly string[] TierNames = ["Worn", "Iron", "Steel", "Mithril", "Runed", "Ember", "Astral"];
    /// <summary>
    /// Runs parallel to TierNames, so entry 1 is the colour ramp of "Iron". A new tier needs an
    /// entry in both arrays.
    /// </summary>
    private static readonly int[] s_tierRamps = [P.BrownRamp, P.GreyRamp, P.BlueRamp, P.TealRamp, P.PurpleRamp, P.RedRamp, P.GoldRamp];

    private readonly Atlas _atlas = new(512, 512);
    private readonly Dictionary<string, List<JsonObject>> _files = [];
    /// <summary>
    /// The caller's own dictionary, not a copy: Def writes into it, and the caller sees the added
    /// names and descriptions.
    /// </summary>
    private readonly Dictionary<string, string> _strings;

    public DataSet(Dictionary<string, string> strings)
    {
        _strings = strings;
    }

    public Atlas Atlas => _atlas;

    /// <summary>Definition files by name, each entry in order.</summary>
    public IReadOnlyDictionary<string, List<JsonObject>> Files => _files;

    /// <summary>
    /// Computes 0x0800 + position in TieredSlots * 16 + tier: Katana, at position 1, with tier 2
    /// gives 0x0812. Boots of tier 0 are the exception and keep 1105, which leaves 0x08B0 unused.
    /// The slot must be listed in TieredSlots, since a missing one has position -1 and lands below
    /// 0x0800 without an error, and the tier must stay under 16 or it runs into the next slot's
    /// numbers. Reordering TieredSlots renumbers the items.
    /// </summary>
    public static ushort ItemType(SlotType slot, int tier)
        => slot == SlotType.Boots && tier == 0 ? (ushort)1105 : (ushort)(0x0800 + (Array.IndexOf(TieredSlots, slot) * 16) + tier);

    public static string ItemName(SlotType slot, int tier) => $"{TierNames[tier]} {SlotWord(slot)}";

    private static string SlotWord(SlotType slot) => slot switch
    {
        SlotType.Tool => "Pick",
        SlotType.Ability => "Sigil",
        SlotType.Accessory => "Ring",
        _ => slot.ToString(),
    };

    private static byte[] Ramp(int r) => P.Ramp(r);

    /// <summary>
    /// Creates an entry, appends it to its file's list and returns the same object, so fields the
    /// caller sets afterwards appear in the stored entry. An empty description leaves out both the
    /// Description field and the "desc." string. Type numbers are not checked for duplicates.
    /// </summary>
    private JsonObject Def(string file, string cls, int type, string name, string description)
    {
        var o = new JsonObject { ["class"] = cls, ["Type"] = type, ["Name"] = name };
        if (description.Length > 0)
        {
            o["Description"] = description;
        }
        // The first entry for a file creates its list, so callers need not declare files
        // beforehand.
        if (!_files.TryGetValue(file, out List<JsonObject>? list))
        {
            list = [];
            _files.Add(file, list);
        }
        list.Add(o);
        // Strings are keyed by the entry's name, not its type number. Two entries with the same
        // name share one key, and the later description replaces the earlier one.
        _strings["name." + name] = name;
        if (description.Length > 0)
        {
            _strings["desc." + name] = description;
        }
        return o;
    }

    /// <summary>
    /// Entries within a file keep the order in which these steps add them. Call it once per
    /// instance: Def only appends, so a second call would list every entry again.
    /// </summary>
    public void Build()
    {
        BuildSpecialSwitches();
        BuildTiles();
        BuildEnvironment();
        BuildCharacters();
        BuildItems();
        BuildEnemiesAndNpcs();
        BuildBlessingsHatsAndPrices();
        BuildQuestsAndTutorial();
    }

    // ---- Switches the library names itself ---------------------------------------------------------------

    private void BuildSpecialSwitches()
    {
        // A still picture is one frame with a duration of 0. The numbers passed to Frame are
        // width, height, pivot x, pivot y and milliseconds; the callback receives the corner of
        // the cell it must draw in.
        _atlas.Add("objects.anim", "global-no-texture", Atlas.Loop(Phase.Still, _atlas.Frame(8, 8, 4, 0, 0, (c, x, y) => Art.Missing(c, x, y, 8))));
        _atlas.Add("objects.anim", "global-no-model", Atlas.Loop(Phase.Still, _atlas.Frame(8, 8, 4, 0, 0, (c, x, y) =>
        {
            Art.Missing(c, x, y, 8);
            c.Fill(x + 2, y + 2, 4, 4, P.Teal2);
        })));
        // The bare torso is drawn twice because the two uses need different pivots: (4, 4), its
        // centre, when worn on a rig, and (4, 0), the middle of one edge, in a slot.
        _atlas.Add("objects.anim", "armor-_",
            Atlas.Loop(Phase.Equip, _atlas.Frame(8, 8, 4, 4, 0, (c, x, y) => Art.Torso(c, x, y, Ramp(P.SkinRamp), robe: false, bare: true))),
            Atlas.Loop(Phase.Slot, _atlas.Frame(8, 8, 4, 0, 0, (c, x, y) => Art.Torso(c, x, y, Ramp(P.SkinRamp), robe: false, bare: true))));
        // Bare feet are drawn as boots in the skin ramp, without a slot picture.
        _atlas.Add("objects.anim", "boots-_", BootLoops(Ramp(P.SkinRamp), withSlot: false));
        BuildRigs();
        BuildPlaceholders();
    }

    /// <summary>
    /// Makes the loops of a pair of boots from one 4 by 4 boot picture, which the rig places once
    /// for each foot. Running alternates two drawings of 150 ms, a cycle of 300 ms. An icon name is
    /// required when withSlot is true; the null-forgiving operator only silences the compiler and
    /// does not check it.
    /// </summary>
    private AnimationLoop[] BootLoops(byte[] ramp, bool withSlot, string? icon = null)
    {
        var loops = new List<AnimationLoop>
        {
            Atlas.Loop(Phase.Still, _atlas.Frame(4, 4, 2, 0, 0, (c, x, y) => Art.Boot(c, x, y, ramp, 0))),
            Atlas.Loop(Phase.Running,
                _atlas.Frame(4, 4, 2, 0, 150, (c, x, y) => Art.Boot(c, x, y, ramp, 0)),
                _atlas.Frame(4, 4, 2, 0, 150, (c, x, y) => Art.Boot(c, x, y, ramp, 1))),
        };
        if (withSlot)
        {
            loops.Add(Atlas.Loop(Phase.Slot, _atlas.Frame(8, 8, 4, 0, 0, (c, x, y) => Art.Icon(c, x, y, icon!, ramp))));
        }
        return [.. loops];
    }

    /// <summary>Anchors of a rig frame: head, torso, the weapon hand and both feet, in pixels from the pivot.</summary>
    private static AnimationData RigAnchors(int pose, bool twoHanded)
    {
        // The bare body (Art.RigBody) has its torso in rows 4 to 8 above the feet, the neck at row 9 and the weapon
        // hand at the foot of the right arm; heads stand on their neck, torsos are centred, weapons are held by the hilt.
        int step = pose == 1 ? -1 : pose == 2 ? 1 : 0;
        // Height of the weapon hand above the feet: raised to 7 in the first attack pose (3), down
        // to 4 in the second (4), and 5 in every other pose.
        int hand = pose == 3 ? 7 : pose == 4 ? 4 : 5;
        // The step moves the feet in opposite directions: pose 1 puts them at -3 and 3, pose 2 at
        // -1 and 1, and the other poses at -2 and 2. Two-handed weapons are held at x = 2, nearer
        // the middle of the body than the usual 4.
        var list = new List<AnimationComponentData>
        {
            new(0, 8, 1, false, 0, AnimationComponentType.Head),
            new(0, 6, 1, false, 0, AnimationComponentType.Body),
            new(twoHanded ? 2 : 4, hand, twoHanded ? -1 : 1, false, pose == 3 ? 3 : 0, AnimationComponentType.Weapon),
            new(-2 + step, 0, 1, false, 0, AnimationComponentType.Boot),
            new(2 - step, 0, 1, true, 0, AnimationComponentType.Boot),
            new(-4, 8, 1, false, 0, AnimationComponentType.Portrait),
        };
        return new AnimationData([.. list]);
    }

    /// <summary>
    /// The faint pictures of empty equipment slots: "placeholder-" and the slot type in lower case, and "item-_"
    /// for a slot of any other kind.
    /// </summary>
    private void BuildPlaceholders()
    {
        _atlas.NewShelf();
        // Icons take a ramp of four shades; using only two dark greys, each twice, flattens the
        // contrast.
        byte[] faint = [P.Grey1, P.Grey1, P.Grey2, P.Grey2];
        // Walks the whole enum rather than TieredSlots, so a slot type without numbered items gets
        // a placeholder too.
        foreach (SlotType slot in Enum.GetValues<SlotType>())
        {
            // The icon key keeps the enum's own spelling, while the switch name below is in lower
            // case. A slot type with no icon of its own falls back to "General" instead of failing
            // the lookup.
            string icon = slot switch { SlotType.Tool => "Tool", _ => Art.Icons.ContainsKey(slot.ToString()) ? slot.ToString() : "General" };
            _atlas.Add("objects.anim", "placeholder-" + slot.ToString().ToLowerInvariant(),
                Atlas.Loop(Phase.Slot, _atlas.Frame(8, 8, 4, 0, 0, (c, x, y) => Art.Icon(c, x, y, icon, faint))));
        }
        _atlas.Add("objects.anim", "item-_", Atlas.Loop(Phase.Slot, _atlas.Frame(8, 8, 4, 0, 0, (c, x, y) => Art.Icon(c, x, y, "General", faint))));
    }

    private void BuildRigs()
    {
        // One drawing of the bare body serves every rig; each switch gets frames of its own over the same cells,
        // with the weapon hand placed for its kind of weapon.
        _atlas.NewShelf();
        // Indexed by pose: 0 standing, 1 and 2 the two strides, 3 and 4 the attack, 5 dead. The
        // loops below and RigAnchors depend on these numbers.
        var cells = new AnimationFrame[6];
        for (int pose = 0; pose < 6; pose++)
        {
            // A for loop has a single variable shared by all its lambdas. The copy gives each
            // callback its own pose, whenever it is run.
            int p = pose;
            cells[pose] = _atlas.Frame(16, 16, 8, 0, 0, (c, x, y) => Art.RigBody(c, x, y, p));
        }
        // The null slot stands for the rig without a slot type; it matches none of the two-handed
        // types and so gets the one-handed anchors.
        var names = new List<(string Name, SlotType? Slot)> { ("rig-_", null) };
        foreach (SlotType slot in Enum.GetValues<SlotType>())
        {
            // Unlike the placeholders, rig names keep the enum's capitals, as in "rig-Sword".
            names.Add(("rig-" + slot.ToString(), slot));
        }
        foreach ((string name, SlotType? slot) in names)
        {
            bool twoHanded = slot is SlotType.Bow or SlotType.Staff or SlotType.Hammer;
            // Builds a new frame over an already drawn cell, with its own duration and anchors.
            // This is how all the rigs share six drawings and still differ in where the weapon
            // sits.
            AnimationFrame F(int pose, int ms)
            {
                AnimationFrame cell = cells[pose];
                AnimationData anchors = RigAnchors(pose, twoHanded);
                return new AnimationFrame(cell.X, cell.Y, cell.Width, cell.Height, cell.PivotX, cell.PivotY, ms, anchors);
            }
            // Running passes through the standing pose between the strides, 4 frames of 150 ms or
            // 600 ms a cycle. An attack takes 100 + 150 = 250 ms.
            _atlas.Add("rigs.anim", name,
                Atlas.Loop(Phase.Still, F(0, 0)),
                Atlas.Loop(Phase.Running, F(1, 150), F(0, 150), F(2, 150), F(0, 150)),
                Atlas.Loop(Phase.Attack, F(3, 100), F(4, 150)),
                Atlas.Loop(Phase.Dead, F(5, 0)));
        }
    }

    // ---- Tiles ----------------------------------------------------------------------------------------------

    public PixelCanvas GroundSheetCanvas { get; } = new(256, 128);

    public PixelCanvas CeilingSheetCanvas { get; } = new(128, 128);

    /// <summary>
    /// Exactly four blocks, 16 pixels apart, fit across the 64 pixels. A fifth blend needs a wider
    /// canvas.
    /// </summary>
    public PixelCanvas BlendSheetCanvas { get; } = new(64, 16);

    /// <summary>
    /// Draws ground, blend and ceiling tiles into their canvases and defines the grounds and
    /// ceilings, all in grounds.json. Tiles are found by sheet index, which must be worked out the
    /// same way for drawing and for the definition.
    /// </summary>
    private void BuildTiles()
    {
        // name, index range start, draw, blend index (-1 none), blend order, speed, sink
        (string Name, Action<PixelCanvas, int, int, int> Draw, int Blend, int Order, double Speed, double Sink, string Sfx)[] grounds =
        [
            ("Grass", (c, x, y, v) => Tiles.Speckle(c, x, y, Ramp(P.GreenRamp), v), 0, 3, 1, 0, "grass"),
            ("Dirt", (c, x, y, v) => Tiles.Speckle(c, x, y, Ramp(P.BrownRamp), v + 10), 1, 2, 1, 0, "dirt"),
            ("Sand", (c, x, y, v) => Tiles.Speckle(c, x, y, Ramp(P.SandRamp), v + 20, 0.05, 0.1), 2, 1, 0.9, 0, "sand"),
            ("Water", (c, x, y, v) => Tiles.Water(c, x, y, Ramp(P.BlueRamp), v), 3, 0, 0.5, 0.4, "water"),
            ("Stone Path", (c, x, y, v) => Tiles.Flagstones(c, x, y, Ramp(P.GreyRamp), v), -1, 0, 1.1, 0, "stone"),
            ("Wood Floor", (c, x, y, v) => Tiles.Planks(c, x, y, v), -1, 0, 1, 0, "wood"),
            ("Stone Floor", (c, x, y, v) => Tiles.Flagstones(c, x, y, Ramp(P.SandRamp), v + 3), -1, 0, 1, 0, "stone"),
            ("Lava", (c, x, y, v) => Tiles.Speckle(c, x, y, Ramp(P.OrangeRamp), v + 30, 0.2, 0.2), -1, 0, 0.6, 0.2, "lava"),
        ];
        // The position in the table sets both the tile indexes and the type number, so inserting a
        // row in the middle renumbers all the grounds after it. Append new ones instead.
        for (int g = 0; g < grounds.Length; g++)
        {
            var indexes = new int[4];
            for (int v = 0; v < 4; v++)
            {
                // Each ground owns a block of 16 indexes and uses the first four for its variants:
                // Water, at position 3, has 48 to 51, and Lava, the last, has 112 to 115.
                int index = (g * 16) + v;
                (int x, int y) = Tiles.Place(index, GroundSheetCanvas.Width);
                grounds[g].Draw(GroundSheetCanvas, x, y, v);
                indexes[v] = index;
            }
            JsonObject o = Def("grounds.json", "ground", 0x1000 + g, grounds[g].Name, "");
            o["File"] = GroundSheet;
            o["Index"] = Json.Ints(indexes);
            o["Sfx"] = grounds[g].Sfx;
            // Speed and Sink are written only when they differ from 1 and 0, so a missing field
            // stands for the plain value.
            if (grounds[g].Speed != 1)
            {
                o["Speed"] = grounds[g].Speed;
            }
            if (grounds[g].Sink != 0)
            {
                o["Sink"] = grounds[g].Sink;
            }
            // Blend is an index into blendRamps below, and 0 is valid (Grass), which is why -1
            // marks a ground without blending. Order runs from 0 for Water up to 3 for Grass.
            if (grounds[g].Blend >= 0)
            {
                o["Blend"] = new JsonObject { ["Index"] = Json.Ints(grounds[g].Blend), ["Order"] = grounds[g].Order };
            }
            // Lava and Water get their extra fields by name, so renaming either in the table
            // silently drops them.
            if (grounds[g].Name == "Lava")
            {
                o["Actions"] = Json.Array(new JsonObject { ["class"] = "StatusEffect", ["Type"] = "Burning", ["Duration"] = 1000 });
                o["TickRate"] = 500;
            }
            if (grounds[g].Name == "Water")
            {
                o["Drift"] = "Sin";
            }
        }

        // Must stay in the order of the Blend numbers in the grounds table: 0 Grass, 1 Dirt, 2
        // Sand, 3 Water. Otherwise a ground would blend in another's colours.
        int[] blendRamps = [P.GreenRamp, P.BrownRamp, P.SandRamp, P.BlueRamp];
        for (int b = 0; b < blendRamps.Length; b++)
        {
            Tiles.BlendBlock(BlendSheetCanvas, b * 16, 0, Ramp(blendRamps[b]), b);
        }

        (string Name, int Ramp, double Distance)[] ceilings = [("Stone Roof", P.GreyRamp, 3), ("Wood Roof", P.BrownRamp, 3), ("Leaf Canopy", P.GreenRamp, 4)];
        for (int r = 0; r < ceilings.Length; r++)
        {
            var indexes = new int[2];
            for (int v = 0; v < 2; v++)
            {
                // Blocks of 16 as for the grounds, but with two variants: Leaf Canopy, at position
                // 2, has 32 and 33. These indexes count within the ceiling sheet, so they may
                // repeat those of the ground sheet.
                int index = (r * 16) + v;
                (int x, int y) = Tiles.Place(index, CeilingSheetCanvas.Width);
                Tiles.Roof(CeilingSheetCanvas, x, y, Ramp(ceilings[r].Ramp), v);
                indexes[v] = index;
            }
            JsonObject o = Def("grounds.json", "ceiling", 0x1100 + r, ceilings[r].Name, "");
            o["File"] = CeilingSheet;
            o["Index"] = Json.Ints(indexes);
            o["Reveal"] = new JsonObject { ["Distance"] = ceilings[r].Distance, ["MinAlpha"] = 0.2 };
        }
    }

    // ---- Environment ----------------------------------------------------------------------------------------

    private string Still(string name, int w, int h, int px, int py, Action<PixelCanvas, int, int> draw, string file = "objects.anim")
    {
        // Registers a one-frame switch and hands back its name, so that a call can stand directly
        // where a definition expects a texture name.
        _atlas.Add(file, name, Atlas.Loop(Phase.Still, _atlas.Frame(w, h, px, py, 0, draw)));
        return name;
    }

    /// <summary>
    /// The moving counterpart of Still: every drawing gets a cell of its own and lasts the same ms,
    /// so the oak's two drawings of 900 ms make a cycle of 1800 ms. The loop is still filed under
    /// Phase.Still, the phase of an object that is doing nothing.
    /// </summary>
    private string Animated(string name, int w, int h, int px, int py, int ms, params Action<PixelCanvas, int, int>[] frames)
    {
        var list = new AnimationFrame[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            list[i] = _atlas.Frame(w, h, px, py, ms, frames[i]);
        }
        _atlas.Add("objects.anim", name, Atlas.Loop(Phase.Still, list));
        return name;
    }

    private void BuildEnvironment()
    {
        // Pictures of similar height are drawn together, with a new shelf where the size changes:
        // trees and other large objects first, then the 8 by 8 ones after the next call.
        _atlas.NewShelf();
        // Still or Animated runs while the arguments are evaluated, so the picture is registered
        // before the entry is added. The more callback runs last and can therefore replace any
        // field set before it.
        void Env(int type, string name, string tex, Action<JsonObject>? more = null, string cls = "environment", string desc = "")
        {
            JsonObject o = Def("environment.json", cls, type, name, desc);
            o["Textures"] = Json.Texts(tex);
            more?.Invoke(o);
        }

        Env(0x1200, "Oak Tree", Animated("env-oak", 16, 24, 8, 1, 900, (c, x, y) => Art.Tree(c, x, y, false, 0), (c, x, y) => Art.Tree(c, x, y, false, 1)),
            o => { o["Collides"] = true; o["Shadow"] = true; o["Timing"] = "Random"; });
        Env(0x1201, "Pine Tree", Animated("env-pine", 16, 24, 8, 1, 1100, (c, x, y) => Art.Tree(c, x, y, true, 0), (c, x, y) => Art.Tree(c, x, y, true, 1)),
            o => { o["Collides"] = true; o["Shadow"] = true; o["Timing"] = "Random"; });
        Env(0x1202, "Fountain", Animated("env-fountain", 16, 16, 8, 2, 200, (c, x, y) => Art.Fountain(c, x, y, 0), (c, x, y) => Art.Fountain(c, x, y, 1)),
            o => { o["Collides"] = true; o["Light"] = new JsonObject { ["Name"] = "water-glow" }; });
        Env(0x1203, "Waystone", Still("env-waystone", 16, 16, 8, 1, Art.Waystone), o => o["Collides"] = true);
        _atlas.NewShelf();
        Env(0x1210, "Rock", Still("env-rock", 8, 8, 4, 1, (c, x, y) => Art.Rock(c, x, y, 8, 8, Ramp(P.GreyRamp))), o => o["Collides"] = true);
        Env(0x1211, "Mossy Rock", Still("env-mossy-rock", 8, 8, 4, 1, (c, x, y) =>
        {
            Art.Rock(c, x, y, 8, 8, Ramp(P.GreyRamp));
            c[x + 3, y + 2] = P.Green2;
            c[x + 4, y + 2] = P.Green2;
        }), o => o["Collides"] = true);
        // Both bushes share one drawing, which takes the berry colour; P.Clear gives a bush
        // without berries. Neither sets Collides, unlike the rocks above.
        Env(0x1212, "Bush", Still("env-bush", 8, 8, 4, 1, (c, x, y) => Art.Bush(c, x, y, P.Clear)));
        Env(0x1213, "Berry Bush", Still("env-berry-bush", 8, 8, 4, 1, (c, x, y) => Art.Bush(c, x, y, P.Red2)));
        // Flowers set Flat and have their pivot at the corner (0, 0), where the upright objects
        // around them have it at mid-width, x = 4.
        Env(0x1214, "Yellow Flowers", Still("env-flowers-yellow", 8, 8, 0, 0, (c, x, y) => Art.Flowers(c, x, y, P.Gold2)), o => o["Flat"] = true);
        Env(0x1215, "Blue Flowers", Still("env-flowers-blue", 8, 8, 0, 0, (c, x, y) => Art.Flowers(c, x, y, P.Blue3)), o => o["Flat"] = true);
        Env(0x1216, "Fence", Still("env-fence", 8, 8, 4, 0, Art.Fence), o => o["Collides"] = true);
        Env(0x1217, "Torch", Animated("env-torch", 8, 8, 4, 0, 120, (c, x, y) => Art.Torch(c, x, y, 0), (c, x, y) => Art.Torch(c, x, y, 1)),
            o => { o["Light"] = new JsonObject { ["Name"] = "torch" }; o["Effect"] = new JsonObject { ["Name"] = "campfire" }; });
        Env(0x1218, "Crate", Still("env-crate", 8, 8, 4, 0, (c, x, y) => Art.Box(c, x, y, Ramp(P.BrownRamp), false)), o => o["Collides"] = true);
        Env(0x1219, "Barrel", Still("env-barrel", 8, 8, 4, 0, (c, x, y) => Art.Box(c, x, y, Ramp(P.BrownRamp), true)), o => o["Collides"] = true);
        Env(0x121A, "Signpost", Still("env-sign", 8, 8, 4, 0, Art.Sign), o => { o["InteractType"] = "Tutorial"; o["SignRadius"] = 2.5; });
        // The environment3d entries also name a Model, and the 8 by 8 picture serves as its
        // texture.
        Env(0x121B, "Stone Wall", Still("env-stone-wall", 8, 8, 4, 0, (c, x, y) => Art.Wall(c, x, y, Ramp(P.GreyRamp))),
            o => { o["Model"] = "wall"; o["Collides"] = true; }, cls: "environment3d");
        Env(0x121C, "Brick Wall", Still("env-brick-wall", 8, 8, 4, 0, (c, x, y) => Art.Wall(c, x, y, Ramp(P.RedRamp))),
            o => { o["Model"] = "wall"; o["Collides"] = true; }, cls: "environment3d");
        Env(0x121D, "Stone Block", Still("env-stone-block", 8, 8, 4, 0, (c, x, y) => Art.Wall(c, x, y, Ramp(P.SandRamp))),
            o => { o["Model"] = "cube"; o["Collides"] = true; }, cls: "environment3d");

        // Three drawings of 160 ms make a cycle of 480 ms. The two portals differ in type, name,
        // ramp and description only, so a change in behaviour belongs in both.
        Env(0x1400, "Wilds Portal", Animated("env-portal-wilds", 16, 16, 8, 0, 160,
            (c, x, y) => Art.Portal(c, x, y, Ramp(P.GreenRamp), 0), (c, x, y) => Art.Portal(c, x, y, Ramp(P.GreenRamp), 1), (c, x, y) => Art.Portal(c, x, y, Ramp(P.GreenRamp), 2)),
            o => { o["InteractType"] = "Travel"; o["InteractText"] = "Enter"; o["Light"] = new JsonObject { ["Name"] = "portal" }; o["Sfx"] = "portal"; }, cls: "portal", desc: "A way out into the wilds.");
        Env(0x1401, "Hub Portal", Animated("env-portal-hub", 16, 16, 8, 0, 160,
            (c, x, y) => Art.Portal(c, x, y, Ramp(P.PurpleRamp), 0), (c, x, y) => Art.Portal(c, x, y, Ramp(P.PurpleRamp), 1), (c, x, y) => Art.Portal(c, x, y, Ramp(P.PurpleRamp), 2)),
            o => { o["InteractType"] = "Travel"; o["InteractText"] = "Enter"; o["Light"] = new JsonObject { ["Name"] = "portal" }; o["Sfx"] = "portal"; }, cls: "portal", desc: "The way home to the village.");
        _atlas.NewShelf();
        Env(9486, "Shop Stand", Still("env-shop-stand", 16, 16, 8, 0, Art.Stall), o => o["Collides"] = true, cls: "shop", desc: "Goods for honor.");
        Env(0x1402, "Bank Chest", Still("env-bank", 8, 8, 4, 0, (c, x, y) => Art.Chest(c, x, y, Ramp(P.GoldRamp), false)),
            o => { o["InteractType"] = "Bank"; o["InteractText"] = "Open"; o["Collides"] = true; });
        Env(0x1403, "Wardrobe", Still("env-wardrobe", 8, 8, 4, 0, (c, x, y) => Art.Box(c, x, y, Ramp(P.PurpleRamp), false)),
            o => { o["InteractType"] = "Wardrobe"; o["InteractText"] = "Change"; o["Collides"] = true; });

        // Containers and the objects the game places itself.
        JsonObject bag = Def("environment.json", "container", 9728, "Loot Bag", "Whatever was dropped.");
        bag["Textures"] = Json.Texts(Still("obj-loot-bag", 8, 8, 4, 0, (c, x, y) => Art.Icon(c, x, y, "General", Ramp(P.BrownRamp))));
        // A container's sound plays when it drops.
        bag["Sfx"] = "drop";
        JsonObject chest = Def("environment.json", "container", 9729, "Treasure Chest", "A reward for the brave.");
        chest["Textures"] = Json.Texts(Still("obj-chest", 8, 8, 4, 0, (c, x, y) => Art.Chest(c, x, y, Ramp(P.BrownRamp), false)));
        chest["Sfx"] = "chest-open";
        JsonObject grave = Def("environment.json", "object", 10752, "Tombstone", "Here lies a fallen hero.");
        grave["Textures"] = Json.Texts(Still("obj-tombstone", 8, 8, 4, 0, Art.Grave));
        JsonObject none = Def("environment.json", "object", 9478, "No Texture", "");
        // Reuses the switch registered by BuildSpecialSwitches, so nothing new is drawn.
        none["Textures"] = Json.Texts("global-no-texture");

        // Map markers: labels are drawn by the map, never in the world; the travel location shows a waystone.
        foreach ((int type, string name) in new[] { (8521, "Map Large Label"), (8522, "Map Label") })
        {
            // Labels have no Textures, which works because both flags keep their picture from
            // being shown.
            JsonObject label = Def("environment.json", "object", type, name, "");
            label["Flags"] = Json.Texts("HideWorld", "HideMinimap");
        }
        JsonObject travel = Def("environment.json", "object", 8523, "Fast Travel", "Travel to any discovered waystone.");
        // Borrows the picture registered for the Waystone above; renaming that switch means
        // changing it here as well.
        travel["Textures"] = Json.Texts("env-waystone");
        travel["InteractType"] = "Travel";

        // A marker like the labels: hidden in the world and on the minimap, hence no picture.
        JsonObject spawner = Def("environment.json", "spawner", 0x1500, "Camp Spawner", "");
        spawner["Flags"] = Json.Texts("HideWorld", "HideMinimap");
    }
}
