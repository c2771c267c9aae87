/*
 * Builds the sprite, indicator, cursor, background and colour libraries from their manifest nodes.
 * Sprites take two steps: rectangles are first cut from textures into a dictionary by name, then
 * the other lists refer to them by that name, so the cutting has to come first. ReadSprites keeps
 * its names in _sprites, while ReadIndicators uses a dictionary of its own. Each Read method
 * raises an error from the node concerned when a value does not fit, and assigns its library only
 * after its entries have passed.
 */
using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Model.Enums;

namespace Quarn.Client.Core.Libraries;

public sealed partial class ShippedLibraries
{
    /// <summary>
    /// Filled by ReadSprites and then searched by it and by Scroll. Names are case-sensitive. The
    /// entries outlive the call, so a second ReadSprites on the same object would refuse the names
    /// the first one cut.
    /// </summary>
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    private void ReadSprites(ManifestNode node)
    {
        // One call serves two ends: the returned list keeps the manifest's order for the library,
        // and _sprites is filled for the lookups below.
        var sprites = CutSprites(node["sprites"], _sprites);
        var regions = new List<RegionSprite>();
        var seenRegions = new HashSet<RegionType>();
        foreach (var entry in node["regionSprites"].Items())
        {
            var type = entry["type"].Enum<RegionType>();
            if (!seenRegions.Add(type))
            {
                throw entry["type"].Error("gives region " + type + " a second time");
            }
            regions.Add(new RegionSprite(type, SpriteOf(entry["sprite"], _sprites)));
        }
        var locals = new List<LocalSprite>();
        foreach (var entry in node["localSprites"].Items())
        {
            locals.Add(new LocalSprite(entry["langCode"].Name(), SpriteOf(entry["flag"], _sprites)));
        }
        var themes = new List<BlessingTheme>();
        var seenThemes = new HashSet<ushort>();
        foreach (var entry in node["blessingThemes"].Items())
        {
            int type = entry["type"].Int();
            // Tested as an int before the cast, because 65536 would wrap to 0 and be taken for
            // blessing type 0.
            if (type is < 0 or > ushort.MaxValue)
            {
                throw entry["type"].Error("is not a blessing type (0 to 65535)");
            }
            if (!seenThemes.Add((ushort)type))
            {
                throw entry["type"].Error("gives a blessing type a second time");
            }
            // The six sprites are positional and share one type, so the compiler would not notice
            // two of them swapped; their order must follow the BlessingTheme constructor.
            themes.Add(new BlessingTheme((ushort)type, SpriteOf(entry["Start"], _sprites), SpriteOf(entry["StrandDown"], _sprites),
                SpriteOf(entry["StrandUp"], _sprites), SpriteOf(entry["EndDown"], _sprites), SpriteOf(entry["EndUp"], _sprites),
                SpriteOf(entry["StrandUpBase"], _sprites)));
        }
        var rarities = new List<ScrollBackground>();
        foreach (var entry in node["rarityBackgrounds"].Items())
        {
            rarities.Add(Scroll(entry, entry["type"].Enum<Rarity>()));
        }
        Sprite = new SpriteLibrary
        {
            Sprites = sprites,
            RegionSprites = regions,
            LocalSprites = locals,
            BlessingThemes = themes,
            TooltipBackround = Scroll(node["tooltipBackground"], default),
            QuestBackround = Scroll(node["questBackground"], default),
            RarityBackgrounds = rarities,
        };
    }

    /// <summary>
    /// The type is an argument because only the rarity backgrounds are read with a "type" member;
    /// the tooltip and quest backgrounds pass the default value. It searches _sprites, so those
    /// must be cut before it is called.
    /// </summary>
    private ScrollBackground Scroll(ManifestNode entry, Rarity type) =>
        new(type, SpriteOf(entry["background"], _sprites), entry["offsetMin"].Vector2(), entry["offsetMax"].Vector2());

    private void ReadIndicators(ManifestNode node)
    {
        // Needed only until the three lists below are resolved. Being separate from _sprites, it
        // lets an indicator sprite share its name with one there. The list CutSprites returns is
        // not needed, as the dictionary holds the same sprites.
        var byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        CutSprites(node["sprites"], byName);
        Indicator = new IndicatorLibrary
        {
            CircleSprites = SpriteList(node["circleSprites"], byName),
            CircleOutlineSprites = SpriteList(node["circleOutlineSprites"], byName),
            ProjectileSprites = SpriteList(node["projectileSprites"], byName),
        };
    }

    /// <summary>Cuts each entry's rectangle from its texture; names are unique within one list.</summary>
    private List<Sprite> CutSprites(ManifestNode list, Dictionary<string, Sprite> byName)
    {
        var sprites = new List<Sprite>();
        foreach (var entry in list.Items())
        {
            string name = entry["name"].Name();
            // Tested before the texture is read, and ahead of byName.Add, whose own exception for
            // a repeated key would not tell where in the manifest it stands.
            if (byName.ContainsKey(name))
            {
                throw entry["name"].Error("names sprite '" + name + "' a second time");
            }
            var texture = Texture(entry["texture"]);
            int x = entry["x"].Int(), y = entry["y"].Int(), w = entry["width"].Int(), h = entry["height"].Int();
            // The right and bottom edges are tested by subtraction because x + w could overflow
            // for a huge x and come out negative. In a texture 64 wide, a rectangle 16 wide may
            // start at x = 48 at most, since 64 - 16 = 48; 49 is refused.
            if (x < 0 || y < 0 || w <= 0 || h <= 0 || x > texture.Width - w || y > texture.Height - h)
            {
                throw entry.Error("the rectangle of '" + name + "' is not inside its texture (" + texture.ToString() + ")");
            }
            var pivot = new Vector2(entry["pivotX"].Float(), entry["pivotY"].Float());
            var sprite = new Sprite(texture, new RectF(x, y, w, h), pivot, 8f, Border(entry.Optional("border"), w, h), name);
            sprites.Add(sprite);
            byName.Add(name, sprite);
        }
        return sprites;
    }

    /// <summary>A nine-slice border: one width for every side, or left, bottom, right and top.</summary>
    private static SpriteBorder Border(ManifestNode? node, int width, int height)
    {
        // An absent border yields the default value and skips the checks below.
        if (node is not { } border)
        {
            return default;
        }
        SpriteBorder b;
        if (border.Element.ValueKind == System.Text.Json.JsonValueKind.Number)
        {
            int all = border.Int();
            b = new SpriteBorder(all, all, all, all);
        }
        else
        {
            var sides = border.Items();
            // A list is read by position, so its length must be exactly four before the sides are
            // indexed.
            if (sides.Count != 4)
            {
                throw border.Error("needs one width or four (left, bottom, right, top)");
            }
            b = new SpriteBorder(sides[0].Int(), sides[1].Int(), sides[2].Int(), sides[3].Int());
        }
        // Opposite sides may meet but not overlap. On a sprite 16 wide and 16 high, a single width
        // of 8 passes, as 8 + 8 = 16, while 9 gives 18 and is refused.
        if (b.Left < 0 || b.Bottom < 0 || b.Right < 0 || b.Top < 0 || b.Left + b.Right > width || b.Bottom + b.Top > height)
        {
            throw border.Error("does not fit inside the sprite");
        }
        return b;
    }

    /// <summary>
    /// Keeps the manifest's order and allows a sprite to be listed more than once; an empty list
    /// gives an empty result.
    /// </summary>
    private static List<Sprite> SpriteList(ManifestNode list, Dictionary<string, Sprite> byName)
    {
        var sprites = new List<Sprite>();
        foreach (var item in list.Items())
        {
            sprites.Add(SpriteOf(item, byName));
        }
        return sprites;
    }

    /// <summary>
    /// The error is raised from the node that refers to the sprite, not from the list of sprites,
    /// so it points at the name to correct. The dictionary passed in decides which set of sprites
    /// the name may come from.
    /// </summary>
    private static Sprite SpriteOf(ManifestNode node, Dictionary<string, Sprite> byName)
    {
        string name = node.Name();
        return byName.TryGetValue(name, out var sprite) ? sprite : throw node.Error("names sprite '" + name + "', which is not in its list of sprites");
    }

    private void ReadCursors(ManifestNode node)
    {
        var cursors = new List<CursorDefinition>();
        foreach (var entry in node["cursors"].Items())
        {
            var texture = Texture(entry["texture"]);
            var hotspot = entry["hotspot"].Vector2();
            // Positions count from 0, so in a picture 32 pixels wide the X may be 0 or 31 but not
            // 32.
            if (hotspot.X < 0 || hotspot.Y < 0 || hotspot.X >= texture.Width || hotspot.Y >= texture.Height)
            {
                throw entry["hotspot"].Error("is not inside the cursor's picture");
            }
            cursors.Add(new CursorDefinition(texture, hotspot));
        }
        if (cursors.Count == 0)
        {
            // The cursor option picks from this list; an empty one has nothing to show.
            throw node["cursors"].Error("is empty");
        }
        Cursor = new CursorLibrary { Cursors = cursors };
    }

    private void ReadBackgrounds(ManifestNode node)
    {
        var backgrounds = new List<BackgroundDefinition>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in node["backgrounds"].Items())
        {
            string key = entry["key"].String();
            // Keys are compared exactly, so two that differ only in case count as two backgrounds.
            if (!keys.Add(key))
            {
                throw entry["key"].Error("gives background '" + key + "' a second time");
            }
            backgrounds.Add(new BackgroundDefinition
            {
                Key = key,
                Background = Texture(entry["background"]),
                BackgroundDetails = Texture(entry["backgroundDetails"]),
            });
        }
        Background = new BackgroundLibrary { Backgrounds = backgrounds };
    }

    private void ReadColors(ManifestNode node)
    {
        var colors = new ColorLibrary();
        foreach (var (name, value) in node["named"].Members())
        {
            // This member is a number, so it must be taken out before the other branch reads the
            // value as a colour. Both 0 and 1 are allowed.
            if (name == nameof(ColorLibrary.IndicatorAlpha))
            {
                float alpha = value.Float();
                colors.IndicatorAlpha = alpha is >= 0f and <= 1f ? alpha : throw value.Error("is outside 0 to 1");
            }
            else if (!colors.TrySet(name, value.Color()))
            {
                // Reached when TrySet knows no colour of that name. The colour is parsed before
                // TrySet runs, so a malformed value is reported ahead of an unknown name.
                throw value.Error("is not a named colour of the colour library");
            }
        }
        foreach (var entry in node["serverColors"].Items())
        {
            // Added to the list the ColorLibrary already holds, so the library has to create that
            // list itself; the same goes for the rarity colours below.
            colors.ServerColors.Add(new ColorDefintion(entry["type"].Enum<ColorType>(), entry["color"].Color()));
        }
        foreach (var entry in node["rarityColors"].Items())
        {
            colors.RarityColors.Add(new RarityColor(entry["rarity"].Enum<Rarity>(), entry["color"].Color()));
        }
        Color = colors;
    }
}
