/*
 * Builds the client's asset set in memory: it draws sprite sheets, cursors and backgrounds, writes
 * shader and mesh text, and describes the results in one JSON manifest. Build runs a method per
 * kind of asset; these put file bytes into the shared _files dictionary through File and hang
 * their manifest section on the shared _root object. The manifest is serialised last, because it
 * has to hold the sections the other steps add. Sprites go through a SheetBuilder, which reserves
 * a cell, draws into it and records the matching entry, so picture and coordinates come from one
 * call. Names link the sections, such as a font's material or a region's sprite, and must be kept
 * equal by hand.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Quarn.Model.Enums;
using P = Quarn.Content.Generation.Palette;

namespace Quarn.Content.Generation;

/// <summary>
/// The set shipped with the client in client/Assets: the asset libraries described by one manifest,
/// libraries.json, with the pictures, shaders, meshes, sounds and music it names, and the "Game" string table.
/// Paths in the manifest are relative to the Assets folder, with forward slashes.
/// </summary>
internal sealed partial class AssetSet
{
    /// <summary>
    /// Also the key under which Build stores the serialised manifest among the other files, so no
    /// asset may use this path.
    /// </summary>
    public const string Manifest = "libraries.json";

    /// <summary>A font name so prefixed is one the engine ships (<c>EngineFonts.Read</c> of the rest).</summary>
    public const string EnginePrefix = "engine:";

    /// <summary>
    /// The caller's own dictionary, not a copy: keys are manifest-relative paths, and the caller
    /// reads the finished set from it after Build.
    /// </summary>
    private readonly Dictionary<string, byte[]> _files;
    /// <summary>
    /// Each builder sets one property here under its own section name. A JSON node can have only
    /// one parent, so nodes are created fresh for each place that needs them.
    /// </summary>
    private readonly JsonObject _root = new() { ["version"] = 1 };

    /// <summary>
    /// Keeps the reference, so files already in the dictionary stay there and share one key space
    /// with the generated ones.
    /// </summary>
    public AssetSet(Dictionary<string, byte[]> files)
    {
        _files = files;
    }

    /// <summary>
    /// Add throws on a path that is already present, so two assets cannot silently overwrite each
    /// other. It also means Build can run only once on the same dictionary. Inside this class the
    /// plain name File means this method, not System.IO.File.
    /// </summary>
    private void File(string path, byte[] bytes) => _files.Add(path, bytes);

    /// <summary>
    /// GetBytes writes no byte order mark, so shader and mesh files start directly with their first
    /// character.
    /// </summary>
    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Fills the dictionary given to the constructor. A new kind of asset needs its call before the
    /// last line, or its section will be absent from the manifest although its files are present.
    /// </summary>
    public void Build()
    {
        BuildSprites();
        BuildIndicators();
        BuildCursorsAndBackgrounds();
        BuildColors();
        BuildFonts();
        BuildMaterials();
        BuildMeshes();
        BuildLightsObjectsAndEffects();
        BuildSounds();
        BuildMusic();
        // Must stay last: the bytes are a snapshot of _root, and sections set afterwards would not
        // reach the file.
        File(Manifest, Json.Bytes(_root));
    }

    // ---- Sprites ---------------------------------------------------------------------------------------------

    /// <summary>Names of the UI sprites that rich-text labels insert with sprite tags.</summary>
    public static readonly string[] RichTextIcons =
    [
        "week", "month", "alltime", "brindlecraft", "moderator", "p-mod", "medallion", "honor", "honor-c", "bounty-gold",
        "container-limited", "container-mythic", "container-exalted",
    ];

    /// <summary>
    /// Position matters as well as name: BuildSprites derives the badge's colour ramp and glyph
    /// from the index, so inserting a name in the middle changes the look of those after it. The
    /// first two names are also matched literally there and drawn as plain shapes.
    /// </summary>
    public static readonly string[] WorldUiSprites =
    [
        "world-ui-slash", "world-ui-separator", "world-ui-experience", "world-ui-bomb", "world-ui-attack-reflect",
        "world-ui-arrow-right", "world-ui-aoe", "world-ui-icon-unignore", "world-ui-icon-players", "world-ui-icon-inventory",
        "world-ui-icon-ignore", "world-ui-icon-flag", "lobby-wardrobe-open",
        "menu-ui-stat-vig", "menu-ui-stat-str", "menu-ui-stat-spd", "menu-ui-stat-health", "menu-ui-stat-dex", "menu-ui-stat-def",
    ];

    /// <summary>
    /// Takes the names from the enum, so a new effect gets a sprite without a change here.
    /// Enum.GetNames orders by value, and BuildSprites colours by position, so an effect added in
    /// the middle recolours the later ones. The invariant lower-casing keeps names the same on any
    /// system culture.
    /// </summary>
    public static IEnumerable<string> StatusSpriteNames()
    {
        // Count shares its number with the last effect and is no effect of its own.
        foreach (string name in Enum.GetNames<StatusEffects>())
        {
            if (name is not (nameof(StatusEffects.None) or nameof(StatusEffects.Count)))
            {
                yield return "world-ui-status-" + name.ToLowerInvariant();
            }
        }
    }

    /// <summary>The health bar's frame and fill and the chat bubble's background: light, nine-slice pictures the game tints.</summary>
    public static readonly string[] OverlaySprites = [HealthBarFrame, HealthBarFill, ChatBubbleBackground];

    /// <summary>
    /// These names are constants shared by the drawing code and by OverlaySprites. ChatToggleIcon
    /// is drawn alongside the others but is not part of that list.
    /// </summary>
    public const string HealthBarFrame = "world-ui-healthbar-frame";
    public const string HealthBarFill = "world-ui-healthbar-fill";
    public const string ChatBubbleBackground = "world-ui-chat-bubble";
    public const string ChatToggleIcon = "world-ui-icon-chat";

    /// <summary>
    /// Draws into the sheet it is given and so must run before BuildSprites encodes that sheet. Add
    /// returns the entry already listed in the sheet, so the border appended to it here ends up in
    /// the manifest.
    /// </summary>
    private static void BuildOverlaySprites(SheetBuilder ui)
    {
        // Frame: a dark outline, a light rim the game tints by team and a dark trough two pixels high for the fill.
        ui.Add(HealthBarFrame, 10, 6, (c, x, y) =>
        {
            // Three nested fills, each inset by one pixel: 10 by 6, then 8 by 4, then 6 by 2. The
            // outline and rim together are two pixels thick, which is why the border is 2, and the
            // trough is as high as the fill sprite.
            c.Fill(x, y, 10, 6, P.Ink);
            c.Fill(x + 1, y + 1, 8, 4, P.Paper);
            c.Fill(x + 2, y + 2, 6, 2, P.Grey1);
            // Cut corners, so the bar reads as rounded at any length.
            foreach ((int cx, int cy) in new[] { (0, 0), (9, 0), (0, 5), (9, 5) })
            {
                // Runs after the fills, since it has to erase the outline pixels they put in the
                // corners.
                c[x + cx, y + cy] = P.Clear;
            }
        }).Add("border", 2);
        // Fill: light on top, a shade darker below, tinted by the game; it stretches only between its end columns.
        ui.Add(HealthBarFill, 4, 2, (c, x, y) =>
        {
            // Two rows to match the frame's trough. The pivot on the left edge lets the bar grow
            // rightwards from a fixed point, and the border of 1, 0, 1, 0 leaves the two middle
            // columns to stretch.
            c.Fill(x, y, 4, 1, P.Paper);
            c.Fill(x, y + 1, 4, 1, P.Grey4);
        }, pivotX: 0, pivotY: 0.5).Add("border", Json.Ints(1, 0, 1, 0));
        // Bubble: a cream card with rounded corners, an ink outline and a soft shade along its lower inside edge.
        ui.Add(ChatBubbleBackground, 16, 16, (c, x, y) =>
        {
            RoundRect(c, x, y, 16, 16, 4, P.Ink);
            RoundRect(c, x + 1, y + 1, 14, 14, 3, P.Grey4);
            // One row shorter than the grey card beneath it, which leaves a single grey row
            // showing along the bottom as the shade. The border of 5 exceeds the corner radius of
            // 4, so the rounded corners lie wholly in the parts that do not stretch.
            RoundRect(c, x + 1, y + 1, 14, 13, 3, P.Paper);
        }, pivotX: 0, pivotY: 0).Add("border", 5);
        // The chat toggle: a small speech bubble with a tail and three dots, so it reads as chat at ten pixels.
        ui.Add(ChatToggleIcon, 16, 16, (c, x, y) =>
        {
            RoundRect(c, x + 1, y + 1, 14, 11, 3, P.Ink);
            RoundRect(c, x + 2, y + 2, 12, 9, 2, P.Paper);
            // The tail narrows from three pixels to two to one, going down from just under the
            // bubble's outline.
            c.Fill(x + 3, y + 12, 3, 1, P.Ink);
            c.Fill(x + 3, y + 13, 2, 1, P.Ink);
            c.Fill(x + 3, y + 14, 1, 1, P.Ink);
            // Painted last over the bubble's lower outline at row 11, opening it above the tail so
            // that bubble and tail read as one shape.
            c.Fill(x + 4, y + 11, 2, 1, P.Paper);
            // Gives dots at columns 4, 7 and 10, each two pixels wide with a one-pixel gap between
            // them.
            for (int dot = 4; dot <= 10; dot += 3)
            {
                c.Fill(x + dot, y + 6, 2, 2, P.Ink);
            }
        });
    }

    /// <summary>Fills a rectangle whose corners are rounded with radius r.</summary>
    private static void RoundRect(PixelCanvas c, int x, int y, int w, int h, int r, byte colour)
    {
        // Tests each pixel's centre. dx and dy measure how far it lies beyond the inner rectangle
        // that is inset by r, and are zero along the straight sides, so only corner pixels can
        // fail. With w 16 and r 4, the top row at i = 1 gives 2.5 and 3.5, and 6.25 + 12.25 = 18.5
        // is over 16, so it stays unpainted; i = 2 gives 14.5 and is filled. Skipped pixels keep
        // what was there before.
        for (int j = 0; j < h; j++)
        {
            for (int i = 0; i < w; i++)
            {
                double dx = Math.Max(0, Math.Max(r - (i + 0.5), (i + 0.5) - (w - r)));
                double dy = Math.Max(0, Math.Max(r - (j + 0.5), (j + 0.5) - (h - r)));
                if ((dx * dx) + (dy * dy) <= r * r)
                {
                    c[x + i, y + j] = colour;
                }
            }
        }
    }

    /// <summary>
    /// Pairs one atlas picture with the manifest entries that point into it. Each entry stores Path
    /// as its texture, so the encoded canvas has to be filed under that same path, and only after
    /// the last Add.
    /// </summary>
    private sealed class SheetBuilder(string path, int width, int height)
    {
        private readonly Atlas _atlas = new(width, height);

        public string Path { get; } = path;

        public JsonArray Entries { get; } = [];

        public PixelCanvas Canvas => _atlas.Canvas;

        /// <summary>
        /// Returns the entry after listing it, so a caller can still append optional properties
        /// such as a border. Pivots are fractions of the sprite's size and default to its centre.
        /// </summary>
        public JsonObject Add(string name, int w, int h, Action<PixelCanvas, int, int> draw, double pivotX = 0.5, double pivotY = 0.5)
        {
            (int x, int top) = _atlas.Reserve(w, h);
            // Draws at once, before returning, so the callbacks see the loop variables' current
            // values. The callback gets the cell's top left corner and has to add it to its own
            // coordinates.
            draw(_atlas.Canvas, x, top);
            var o = new JsonObject
            {
                ["name"] = name,
                ["texture"] = Path,
                ["x"] = x,
                ["y"] = _atlas.Canvas.Height - top - h,
                ["width"] = w,
                ["height"] = h,
                ["pivotX"] = pivotX,
                ["pivotY"] = pivotY,
            };
            // The y stored here counts from the bottom of the sheet while the canvas counts from
            // the top. On a sheet 256 high, an 8-pixel sprite reserved at top 0 gets y = 256 - 0 -
            // 8 = 248.
            Entries.Add(o);
            return o;
        }

        public void NewShelf() => _atlas.NewShelf();
    }

    /// <summary>
    /// Small pixel patterns handed to Art.Badge, one string per row. They are looked up by literal
    /// key while drawing, so removing or renaming one still in use throws during Build.
    /// </summary>
    private static readonly Dictionary<string, string[]> s_glyphs = new()
    {
        ["star"] = [" 3 ", "333", " 3 "],
        ["cross"] = ["3 3", " 3 ", "3 3"],
        ["up"] = [" 3 ", "333", " 3 "],
        ["bar"] = ["333", "   ", "333"],
        ["dot"] = ["33", "33"],
    };

    /// <summary>
    /// Draws the UI sheet and collects the lists that refer to its sprites by name. Anything meant
    /// for this sheet has to be added before it is encoded near the end of the method.
    /// </summary>
    private void BuildSprites()
    {
        var ui = new SheetBuilder("Sprites/ui.png", 256, 256);
        int n = 0;
        foreach (string name in StatusSpriteNames())
        {
            // The ramp uses n before the increment and the glyph uses it after: the first name
            // gets ramp 0 with "dot", the second ramp 1 with "cross", the third ramp 2 with
            // "star".
            int ramp = n++ % P.Ramps.Length;
            string glyph = n % 3 == 0 ? "star" : n % 3 == 1 ? "dot" : "cross";
            ui.Add(name, 8, 8, (c, x, y) => Art.Badge(c, x, y, 8, P.Ramps[ramp], s_glyphs[glyph]));
        }
        ui.NewShelf();
        for (int i = 0; i < RichTextIcons.Length; i++)
        {
            // Runs parallel to RichTextIcons, entry for entry. An icon added there needs a ramp at
            // the same position here, or the index runs past the end and throws.
            int ramp = new[] { P.BlueRamp, P.PurpleRamp, P.GoldRamp, P.RedRamp, P.GreenRamp, P.TealRamp, P.PinkRamp, P.GoldRamp, P.OrangeRamp, P.GoldRamp, P.GreenRamp, P.BlueRamp, P.PurpleRamp }[i];
            ui.Add(RichTextIcons[i], 8, 8, (c, x, y) => Art.Badge(c, x, y, 8, P.Ramps[ramp], s_glyphs["star"]));
        }
        for (int p = 1; p <= 9; p++)
        {
            // A for loop has one variable for all its rounds, so the copy gives each lambda its
            // own value whenever it runs.
            int k = p;
            ui.Add("prestige-" + p.ToString(CultureInfo.InvariantCulture), 8, 8, (c, x, y) => Art.Badge(c, x, y, 8, P.Ramps[k % P.Ramps.Length], s_glyphs["up"]));
            ui.Add("world-ui-prestige-" + p.ToString(CultureInfo.InvariantCulture), 8, 8, (c, x, y) => Art.Badge(c, x, y, 8, P.Ramps[k % P.Ramps.Length], s_glyphs["up"]));
        }
        for (int g = 0; g < 3; g++)
        {
            int k = g;
            ui.Add("gold-" + g.ToString(CultureInfo.InvariantCulture), 8, 8, (c, x, y) =>
            {
                // Level g shows g + 1 coins, so "gold-0" has one and "gold-2" has three, each
                // shifted one pixel left and up from the one before.
                for (int i = 0; i <= k; i++)
                {
                    Art.Icon(c, x - i, y - i, "Coin", P.Ramps[P.GoldRamp]);
                }
            });
        }
        ui.NewShelf();
        for (int i = 0; i < WorldUiSprites.Length; i++)
        {
            int k = i;
            ui.Add(WorldUiSprites[i], 16, 16, (c, x, y) =>
            {
                if (WorldUiSprites[k] == "world-ui-slash")
                {
                    c.Ring(x + 8, y + 8, 8, 3, P.Paper);
                }
                else if (WorldUiSprites[k] == "world-ui-separator")
                {
                    c.Fill(x, y + 7, 16, 2, P.Grey4);
                }
                else
                {
                    // The remaining names get a badge chosen by index: even ones a star, odd ones
                    // a bar, with the ramp wrapping round when the index passes the number of
                    // ramps.
                    Art.Badge(c, x, y, 16, P.Ramps[k % P.Ramps.Length], s_glyphs[k % 2 == 0 ? "star" : "bar"]);
                }
            });
        }
        ui.NewShelf();
        // Adds the health bar and chat sprites to this same sheet, so they share its texture and
        // entry list.
        BuildOverlaySprites(ui);
        ui.NewShelf();

        // Region sprites, language flags and blessing themes.
        var regions = new JsonArray();
        // The manifest's type keeps the enum's spelling while the sprite name is lower-cased. The
        // name is built in both lines and has to match for the region to find its picture.
        foreach (RegionType r in Enum.GetValues<RegionType>())
        {
            int k = (int)r;
            ui.Add("region-" + r.ToString().ToLowerInvariant(), 8, 8, (c, x, y) => Art.Badge(c, x, y, 8, P.Ramps[k % P.Ramps.Length], s_glyphs["dot"]));
            regions.Add(new JsonObject { ["type"] = r.ToString(), ["sprite"] = "region-" + r.ToString().ToLowerInvariant() });
        }
        var locals = new JsonArray();
        // Each flag is two horizontal bands, the first colour over the second, each 12 by 4
        // pixels.
        foreach ((string code, byte a, byte b) in new[] { ("en", P.Blue2, P.Red2), ("de", P.Ink, P.Gold2), ("fr", P.Blue2, P.Paper), ("es", P.Red2, P.Gold2) })
        {
            ui.Add("flag-" + code, 12, 8, (c, x, y) =>
            {
                c.Fill(x, y, 12, 4, a);
                c.Fill(x, y + 4, 12, 4, b);
            });
            locals.Add(new JsonObject { ["langCode"] = code, ["flag"] = "flag-" + code });
        }
        ui.NewShelf();
        var themes = new JsonArray();
        foreach ((int type, int ramp) in new[] { (40960, P.GoldRamp), (40961, P.OrangeRamp), (40962, P.BlueRamp), (40963, P.GreenRamp) })
        {
            var theme = new JsonObject { ["type"] = type };
            foreach (string part in new[] { "Start", "StrandDown", "StrandUp", "EndDown", "EndUp", "StrandUpBase" })
            {
                // Joins the type number and the lower-cased part, giving for example
                // "thread-40960-stranddown". The theme object keeps the part's original casing as
                // its property name, so the two spellings differ on purpose.
                string name = "thread-" + type.ToString(CultureInfo.InvariantCulture) + "-" + part.ToLowerInvariant();
                int rr = ramp;
                string pp = part;
                ui.Add(name, 16, 16, (c, x, y) =>
                {
                    if (pp == "Start")
                    {
                        Art.Badge(c, x, y, 16, P.Ramps[rr], s_glyphs["star"]);
                    }
                    else
                    {
                        // A wide stub fills only half the cell: the lower half for "StrandDown"
                        // and "EndDown", the upper half for the others. The thin, full-height line
                        // goes over it afterwards and stays visible along the whole cell.
                        c.Fill(x + 6, y + (pp.Contains("Down", StringComparison.Ordinal) ? 8 : 0), 4, 8, P.Ramps[rr][2]);
                        c.Fill(x + 7, y, 2, 16, P.Ramps[rr][3]);
                    }
                });
                theme[part] = name;
            }
            themes.Add(theme);
        }
        ui.NewShelf();
        // Scroll backgrounds behind tooltips, one per rarity.
        var rarities = new JsonArray();
        // Adds a bordered 24 by 24 sprite to the sheet and returns a separate object that refers
        // to it by name. The caller may extend that object, as the rarity loop does with a type.
        JsonObject Scroll(string name, int ramp)
        {
            ui.Add(name, 24, 24, (c, x, y) =>
            {
                c.Fill(x + 1, y + 1, 22, 22, P.Ramps[ramp][0]);
                c.Fill(x + 2, y + 2, 20, 20, P.Sand3);
                c.Fill(x + 1, y, 22, 1, P.Ramps[ramp][2]);
                c.Fill(x + 1, y + 23, 22, 1, P.Ramps[ramp][2]);
            }).Add("border", 4);
            // The content keeps to the inside of the frame: text that reaches into it reads as cut.
            return new JsonObject { ["background"] = name, ["offsetMin"] = Json.Ints(0, 0), ["offsetMax"] = Json.Ints(0, 0) };
        }
        foreach (Rarity r in Enum.GetValues<Rarity>())
        {
            JsonObject s = Scroll("scroll-" + r.ToString().ToLowerInvariant(), (int)r % P.Ramps.Length);
            s["type"] = r.ToString();
            rarities.Add(s);
        }
        JsonObject tooltip = Scroll("scroll-tooltip", P.BrownRamp);
        JsonObject quest = Scroll("scroll-quest", P.GoldRamp);

        // Encodes the canvas as it stands, so it follows the tooltip and quest backgrounds, the
        // last sprites drawn. Later additions would have an entry but no pixels in the file.
        File(ui.Path, IndexedPng.Encode(ui.Canvas));
        _root["sprites"] = new JsonObject
        {
            ["sprites"] = ui.Entries,
            ["regionSprites"] = regions,
            ["localSprites"] = locals,
            ["blessingThemes"] = themes,
            ["tooltipBackground"] = tooltip,
            ["questBackground"] = quest,
            ["rarityBackgrounds"] = rarities,
        };
    }

    /// <summary>
    /// Puts discs, rings and lanes on one sheet and lists each kind in its own array in order of
    /// size. The position in the array carries the meaning, so entries must not be reordered.
    /// </summary>
    private void BuildIndicators()
    {
        var sheet = new SheetBuilder("Indicators/indicators.png", 512, 256);
        var circles = new JsonArray();
        var outlines = new JsonArray();
        var projectiles = new JsonArray();
        // Entry k serves a diameter of k + 1 units (8 pixels each).
        for (int k = 0; k < 8; k++)
        {
            // Gives diameters from 8 to 64 pixels. The names count from 1, so entry 0 is
            // "indicator-circle-1"; the lanes further down count from 0.
            int size = (k + 1) * 8;
            sheet.Add("indicator-circle-" + (k + 1).ToString(CultureInfo.InvariantCulture), size, size, (c, x, y) => c.Disc(x + (size / 2.0), y + (size / 2.0), size / 2.0, P.Paper));
            circles.Add("indicator-circle-" + (k + 1).ToString(CultureInfo.InvariantCulture));
        }
        sheet.NewShelf();
        for (int k = 0; k < 8; k++)
        {
            int size = (k + 1) * 8;
            sheet.Add("indicator-ring-" + (k + 1).ToString(CultureInfo.InvariantCulture), size, size, (c, x, y) => c.Ring(x + (size / 2.0), y + (size / 2.0), size / 2.0, 1.5, P.Paper));
            outlines.Add("indicator-ring-" + (k + 1).ToString(CultureInfo.InvariantCulture));
        }
        sheet.NewShelf();
        // Projectile lanes: entry n is 3 + 2n pixels wide.
        for (int k = 0; k < 8; k++)
        {
            int w = 3 + (2 * k);
            // The pivot of 0.5, 0 sits in the middle of a short edge, so a lane extends from its
            // anchor instead of around it.
            sheet.Add("indicator-lane-" + k.ToString(CultureInfo.InvariantCulture), w, 32, (c, x, y) => c.Fill(x, y, w, 32, P.Paper), 0.5, 0);
            projectiles.Add("indicator-lane-" + k.ToString(CultureInfo.InvariantCulture));
        }
        File(sheet.Path, IndexedPng.Encode(sheet.Canvas));
        _root["indicators"] = new JsonObject { ["sprites"] = sheet.Entries, ["circleSprites"] = circles, ["circleOutlineSprites"] = outlines, ["projectileSprites"] = projectiles };
    }

    /// <summary>
    /// Writes each cursor as a file of its own rather than into a sheet, and each background as a
    /// pair: a banded base picture and a layer of sparse details.
    /// </summary>
    private void BuildCursorsAndBackgrounds()
    {
        var cursors = new JsonArray();
        (string Name, string[] Rows)[] shapes =
        [
            ("pointer", ["k       ", "kk      ", "kwk     ", "kwwk    ", "kwwwk   ", "kwwwwk  ", "kwwkkk  ", "kkk     "]),
            ("crosshair", ["   k    ", "   w    ", "   k    ", "kwk kwk ", "   k    ", "   w    ", "   k    ", "        "]),
            ("sword", ["      kw", "     kwk", "    kwk ", " k kwk  ", "  kwk   ", "  kk    ", " k  k   ", "k       "]),
        ];
        foreach (var s in shapes)
        {
            var canvas = new PixelCanvas(16, 16);
            // Drawn at twice the size so the cursor reads on large screens.
            var small = new PixelCanvas(8, 8);
            small.Stamp(0, 0, s.Rows, new Dictionary<char, byte> { ['k'] = P.Ink, ['w'] = P.Paper });
            for (int j = 0; j < 16; j++)
            {
                for (int i = 0; i < 16; i++)
                {
                    // Integer division maps each source pixel to a block of two by two: target
                    // columns 6 and 7 both read source column 3.
                    canvas[i, j] = small[i / 2, j / 2];
                }
            }
            string path = "Cursors/" + s.Name + ".png";
            File(path, IndexedPng.Encode(canvas));
            // Hotspots are in pixels of the doubled picture. The crosshair's centre is source
            // pixel 3, 3, which covers 6 to 7 after doubling, hence 7, 7; the pointer's tip is at
            // 0, 0.
            cursors.Add(new JsonObject { ["texture"] = path, ["hotspot"] = s.Name == "crosshair" ? Json.Ints(7, 7) : Json.Ints(0, 0) });
        }
        _root["cursors"] = new JsonObject { ["cursors"] = cursors };

        var backgrounds = new JsonArray();
        foreach ((string key, int ramp, int detail) in new[] { ("default", P.BlueRamp, P.Blue3), ("dusk", P.PurpleRamp, P.Pink3), ("cave", P.GreyRamp, P.Teal2) })
        {
            var back = new PixelCanvas(128, 128);
            var details = new PixelCanvas(128, 128);
            for (int j = 0; j < 128; j++)
            {
                // Makes bands of 40 rows: rows 0 to 39 take shade 0, 40 to 79 shade 1, 80 to 119
                // shade 2, and the last eight rows shade 3. Each ramp used here needs at least
                // four shades.
                byte shade = P.Ramps[ramp][Math.Min(3, j / 40)];
                back.Fill(0, j, 128, 1, shade);
            }
            for (int k = 0; k < 40; k++)
            {
                // The positions depend only on k and the ramp number. They stay on the canvas as
                // long as Noise returns at least 0 and less than 1.
                int x = (int)(Tiles.Noise(k, 1, ramp) * 128), y = (int)(Tiles.Noise(k, 5, ramp + 1) * 128);
                details[x, y] = (byte)detail;
                // Makes each detail two pixels wide, wrapping from column 127 to column 0 so that
                // none is cut at the right edge.
                details[(x + 1) % 128, y] = (byte)detail;
            }
            string b = "Backgrounds/" + key + ".png", d = "Backgrounds/" + key + "-details.png";
            File(b, IndexedPng.Encode(back));
            File(d, IndexedPng.Encode(details));
            backgrounds.Add(new JsonObject { ["key"] = key, ["background"] = b, ["backgroundDetails"] = d });
        }
        _root["backgrounds"] = new JsonObject { ["backgrounds"] = backgrounds };
    }

    /// <summary>
    /// Unpacks red from the highest byte down to alpha in the lowest and scales each to between 0
    /// and 1 with four decimals: 0xFF8000FF becomes 1, 0.502, 0, 1.
    /// </summary>
    private static JsonArray Rgba(uint rgba) => new(
        Math.Round(((rgba >> 24) & 0xFF) / 255.0, 4), Math.Round(((rgba >> 16) & 0xFF) / 255.0, 4),
        Math.Round(((rgba >> 8) & 0xFF) / 255.0, 4), Math.Round((rgba & 0xFF) / 255.0, 4));

    /// <summary>
    /// Builds a new array on each call, which matters because the same palette colour is used in
    /// many places and a JSON node cannot be attached twice.
    /// </summary>
    private static JsonArray PaletteColor(byte index) => Rgba(Palette.Colors[index]);

    private void BuildColors()
    {
        // The keys are looked up by name, so their spelling is part of the format. IndicatorAlpha
        // is the exception among the values: a plain number, not a colour array.
        var named = new JsonObject
        {
            ["BenefitialColor"] = PaletteColor(P.Green3), ["AlteringColor"] = PaletteColor(P.Teal3), ["GizmoColor"] = PaletteColor(P.Gold3),
            ["HostileColor"] = PaletteColor(P.Red2), ["HostileEffectColor"] = PaletteColor(P.Red3), ["IndifferentColor"] = PaletteColor(P.Gold2),
            ["TrueDamageColor"] = PaletteColor(P.Paper), ["IndicatorAlpha"] = 0.4, ["SelfColor"] = PaletteColor(P.Gold3),
            ["LootOutline"] = PaletteColor(P.Blue3), ["ScrollSub"] = PaletteColor(P.Grey1), ["Soul"] = PaletteColor(P.Teal3),
            ["Exp"] = PaletteColor(P.Blue3), ["Damage"] = PaletteColor(P.Red2), ["CriticalStrike"] = PaletteColor(P.Orange3),
            ["ArmorDamage"] = PaletteColor(P.Blue2), ["Power"] = PaletteColor(P.Pink2), ["Finesse"] = PaletteColor(P.Blue2),
            ["Agility"] = PaletteColor(P.Green2), ["Focus"] = PaletteColor(P.Gold2), ["Support"] = PaletteColor(P.Green3),
            ["Defense"] = PaletteColor(P.Grey3), ["GoldCountDefault"] = PaletteColor(P.Paper), ["GoldCount100k"] = PaletteColor(P.Gold3),
            ["GoldCount10m"] = PaletteColor(P.Teal3), ["ChatWorld"] = PaletteColor(P.Paper), ["ChatParty"] = PaletteColor(P.Teal3),
            ["ChatNpc"] = PaletteColor(P.Sand3), ["ChatEnemy"] = PaletteColor(P.Red3), ["ChatEnemyName"] = PaletteColor(P.Red2),
            ["ChatInfo"] = PaletteColor(P.Blue3), ["ChatError"] = PaletteColor(P.Red2), ["ChatSuccess"] = PaletteColor(P.Green3),
            ["EntityName"] = PaletteColor(P.Paper), ["EnemyName"] = PaletteColor(P.Red3), ["AdminName"] = PaletteColor(P.Gold3),
            ["ModeratorName"] = PaletteColor(P.Gold2), ["PlayerName"] = PaletteColor(P.Paper), ["GuestName"] = PaletteColor(P.Grey4),
            ["Level"] = PaletteColor(P.Gold3), ["LevelHardcore"] = PaletteColor(P.Red2), ["DeathNote"] = PaletteColor(P.Grey3),
            ["RarityEpic"] = PaletteColor(P.Green2), ["RarityRare"] = PaletteColor(P.Red2), ["RarityMythic"] = PaletteColor(P.Blue2),
            ["RarityExalted"] = PaletteColor(P.Pink2), ["RarityAncestral"] = PaletteColor(P.Teal2), ["StatNormal"] = PaletteColor(P.Paper),
            ["StatMaxed"] = PaletteColor(P.Gold3), ["BlessingMaxStack"] = PaletteColor(P.Gold3),
        };
        var server = new JsonArray();
        foreach ((ColorType t, byte c) in new[] { (ColorType.White, P.Paper), (ColorType.Black, P.Ink), (ColorType.Red, P.Red2), (ColorType.Yellow, P.Gold3), (ColorType.Blue, P.Blue2), (ColorType.Green, P.Green2), (ColorType.Orange, P.Orange2), (ColorType.Purple, P.Purple2) })
        {
            server.Add(new JsonObject { ["type"] = t.ToString(), ["color"] = PaletteColor(c) });
        }
        // Epic, Rare, Mythic, Exalted and Ancestral also appear among the named colours above with
        // the same palette entries. Change both places together, or the same rarity will show in
        // two colours.
        var rarity = new JsonArray();
        foreach ((Rarity r, byte c) in new[] { (Rarity.Common, P.Paper), (Rarity.Uncommon, P.Green3), (Rarity.Limited, P.Orange3), (Rarity.Admin, P.Red3), (Rarity.Rare, P.Red2), (Rarity.Epic, P.Green2), (Rarity.Ancestral, P.Teal2), (Rarity.Mythic, P.Blue2), (Rarity.Exalted, P.Pink2), (Rarity.Unreleased, P.Grey3) })
        {
            rarity.Add(new JsonObject { ["rarity"] = r.ToString(), ["color"] = PaletteColor(c) });
        }
        _root["colors"] = new JsonObject { ["named"] = named, ["serverColors"] = server, ["rarityColors"] = rarity };
    }

    /// <summary>
    /// Writes no files. The material name "text-outline" has to equal the one given to
    /// TextOutlineMaterial in BuildMaterials, and a null material is written out as an explicit
    /// JSON null.
    /// </summary>
    private void BuildFonts()
    {
        // The engine ships the font files; the library names them and the material each is drawn with.
        static JsonObject Pair(string font, string? material) => new() { ["font"] = font, ["material"] = material };
        _root["fonts"] = new JsonObject
        {
            ["Scroll"] = Pair(EnginePrefix + Engine.Text.EngineFonts.Sans, null),
            ["ScrollOutline"] = Pair(EnginePrefix + Engine.Text.EngineFonts.Sans, "text-outline"),
            ["Main"] = Pair(EnginePrefix + Engine.Text.EngineFonts.SansBold, null),
            ["MainOutline"] = Pair(EnginePrefix + Engine.Text.EngineFonts.SansBold, "text-outline"),
        };
    }

    private void BuildMaterials()
    {
        File("Shaders/sprite.vs", Text(Shaders.Vertex));
        File("Shaders/sprite-plain.vs", Text(Shaders.PlainVertex));
        // Writes the main shaders and their plain variants into one folder under their own names,
        // so a name may occur only once across both lists, or File throws.
        foreach ((string name, string fragment) in Shaders.All.Concat(Shaders.PlainVariants))
        {
            File("Shaders/" + name + ".fs", Text(fragment));
        }
        // Builds paths from the shader name without checking that such a file was written, so each
        // name passed in needs a shader of that name above. Material and shader names may differ:
        // "background-details" reuses the "background" shader.
        static JsonObject M(string name, string shader, JsonObject? properties = null)
        {
            var material = new JsonObject
            {
                ["name"] = name,
                ["vertex"] = "Shaders/sprite.vs",
                ["fragment"] = "Shaders/" + shader + ".fs",
                ["properties"] = properties ?? [],
            };
            // Only a shader with a plain variant gets this block, which names the replacement
            // fragment shader and the list from PlainWhile as its condition.
            if (Shaders.PlainVariant(shader) is { } flat)
            {
                material["variant"] = new JsonObject
                {
                    ["fragment"] = "Shaders/" + flat + ".fs",
                    ["while"] = new JsonArray([.. Shaders.PlainWhile.Select(static g => (JsonNode?)g)]),
                };
                // Shaders in this set also need the other vertex program when they switch, so
                // fragment and vertex shader change together. The variant object was assigned just
                // above and cannot be null here.
                if (Shaders.LitInVertexPrograms.Contains(shader))
                {
                    material["variant"]!["vertex"] = "Shaders/sprite-plain.vs";
                }
            }
            return material;
        }
        var clearDiscovery = new PixelCanvas(4, 4);
        clearDiscovery.Fill(0, 0, 4, 4, P.Paper);
        File("Textures/clear-discovery.png", IndexedPng.Encode(clearDiscovery));
        // The entries have three forms: most are material objects, DefaultLightTexture is a size
        // with a colour, and ClearDiscoveryTexture is the path of the picture written just before.
        // The two map3d materials share one shader and differ by name and by the _Flat property.
        var materials = new JsonObject
        {
            ["BlendMaterial"] = M("blend", "blend"),
            ["CeilingMaterial"] = M("ceiling", "ceiling"),
            ["DarknessMaterial"] = M("darkness", "darkness"),
            ["GroundMaterial"] = M("ground", "ground"),
            ["Map3dMaterial"] = M("map3d", "map3d"),
            ["Map3dGroundMaterial"] = M("map3d-ground", "map3d", new JsonObject { ["_Flat"] = 1 }),
            ["DefaultLightTexture"] = new JsonObject { ["width"] = 4, ["height"] = 4, ["color"] = PaletteColor(P.Paper) },
            ["BackgroundMaterial"] = M("background", "background"),
            ["BackgroundDetailsMaterial"] = M("background-details", "background"),
            ["DiscoveryMaterial"] = M("discovery", "discovery"),
            ["ObjectMaterial"] = M("object", "object"),
            ["ObjectFlatMaterial"] = M("object-flat", "flat"),
            ["SilhouetteUIMaterial"] = M("silhouette-ui", "silhouette-ui"),
            ["ObjectUIMaterial"] = M("object-ui", "object-ui"),
            ["ClearDiscoveryTexture"] = "Textures/clear-discovery.png",
            ["TextOutlineMaterial"] = M("text-outline", "text-outline", new JsonObject { ["_OutlineColor"] = PaletteColor(P.Ink) }),
        };
        _root["materials"] = materials;
    }

    /// <summary>
    /// Writes each mesh as OBJ text and lists it by name. The plane is written out by hand and
    /// carries a normal; the boxes come from Box, which writes none.
    /// </summary>
    private void BuildMeshes()
    {
        // Unit meshes in world units, x right, y up, z toward the camera; texture coordinates cover the sprite.
        (string Name, string Obj)[] meshes =
        [
            ("cube", Box(1, 1, 1)),
            ("wall", Box(1, 1, 1.5)),
            ("slab", Box(1, 1, 0.25)),
            ("plane", "o plane\nv 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nvt 0 0\nvt 1 0\nvt 1 1\nvt 0 1\nvn 0 0 1\nf 1/1/1 2/2/1 3/3/1\nf 1/1/1 3/3/1 4/4/1\n"),
        ];
        var list = new JsonArray();
        foreach (var m in meshes)
        {
            string path = "Meshes/" + m.Name + ".obj";
            File(path, Text(m.Obj));
            list.Add(new JsonObject { ["name"] = m.Name, ["file"] = path });
        }
        _root["meshes"] = new JsonObject { ["meshes"] = list };
    }

    /// <summary>
    /// Returns OBJ text for a box with one corner at the origin, w along x, d along y and h along
    /// z. Newlines are written explicitly, so the output does not vary by platform.
    /// </summary>
    private static string Box(double w, double d, double h)
    {
        // The invariant culture keeps the decimal point a point, as OBJ requires; a comma would
        // break the vertex lines. At most three decimals survive, so 1.5 stays "1.5" and 1 becomes
        // "1".
        string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        var sb = new StringBuilder("o box\n");
        // The order matters to the face table below: the four corners at z = 0 come first, then
        // the same four at z = h, which makes them vertices 1 to 4 and 5 to 8 in OBJ's counting
        // from 1.
        double[][] v = [[0, 0, 0], [w, 0, 0], [w, d, 0], [0, d, 0], [0, 0, h], [w, 0, h], [w, d, h], [0, d, h]];
        foreach (double[] p in v)
        {
            sb.Append("v ").Append(F(p[0])).Append(' ').Append(F(p[1])).Append(' ').Append(F(p[2])).Append('\n');
        }
        sb.Append("vt 0 0\nvt 1 0\nvt 1 1\nvt 0 1\n");
        // The top and four sides; the face at z = 0 is left out. Corners run counter-clockwise
        // seen from outside, so reversing a row would turn that face inwards.
        int[][] faces = [[5, 6, 7, 8], [1, 2, 6, 5], [2, 3, 7, 6], [3, 4, 8, 7], [4, 1, 5, 8]];
        foreach (int[] f in faces)
        {
            // Splits each four-cornered face into two triangles along the diagonal from its first
            // to its third corner. The top face becomes "f 5/1 6/2 7/3" and "f 5/1 7/3 8/4", with
            // texture corners 1 to 4 following the order of the row, so each face shows the full
            // sprite.
            sb.Append(CultureInfo.InvariantCulture, $"f {f[0]}/1 {f[1]}/2 {f[2]}/3\nf {f[0]}/1 {f[2]}/3 {f[3]}/4\n");
        }
        return sb.ToString();
    }
}
