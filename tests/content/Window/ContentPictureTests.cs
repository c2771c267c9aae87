/*
 * Renders game data through the engine into offscreen targets and compares the pixels read back
 * with values worked out without the engine. Each test hands a callback to the shared window
 * session, and all but the shader compile check follow the same path: load sheets, place a camera
 * and sprites, advance the clock, run a frame, then read the target. Coordinates are pixels
 * counted from the bottom-left throughout, so sheet positions measured from the top are flipped
 * first. The map test also rebuilds tile grids from the file's chunks, and its checks repeat the
 * placement arithmetic used for drawing, so the two must change together.
 */
using System.Numerics;
using Quarn.Content.Generation;
using Quarn.Content.Tests.Support;
using Quarn.Testing;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Model.Definitions;
using Quarn.Model.Files;
using Quarn.Model.Files.Animation;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Engine.Timing;
using StbImageSharp;

namespace Quarn.Content.Tests.Window;

/// <summary>
/// The set drawn by the engine's real backend: the object atlas, and the hub's map built from its ground sheet and
/// object frames the way the world lays tiles. Both pictures are written beside the test assembly for people to look
/// at, and checked at known pixels against the sheets decoded independently.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ContentPictureTests(WindowSession window)
{
    /// <summary>
    /// Cameras clear to this colour and the assertions use it to mean "nothing drawn here", so a
    /// sprite pixel of exactly this colour would be taken for empty space.
    /// </summary>
    private static readonly Rgba s_clear = new(20, 16, 32);

    /// <summary>
    /// The orthographic size is half the target's height, which makes one world unit one target
    /// pixel. Passing half the target's size as the centre therefore puts world (0, 0) at the
    /// target's bottom-left corner, and the pixel checks rely on that.
    /// </summary>
    private static Camera Camera(Runtime rt, RenderTarget target, Vector2 centre)
    {
        var obj = rt.Scene.CreateObject("camera");
        obj.LocalPosition = new Vector3(centre, -10);
        var cam = obj.Add<Camera>();
        cam.Target = target;
        cam.OrthographicSize = target.Height / 2f;
        cam.ClearColor = s_clear;
        return cam;
    }

    /// <summary>
    /// The renderer is returned so that callers can still set its colour, flip or material before
    /// the frame runs.
    /// </summary>
    private static SpriteRenderer Add(Runtime rt, Sprite sprite, Vector3 at, int order)
    {
        var obj = rt.Scene.CreateObject("s");
        obj.LocalPosition = at;
        var r = obj.Add<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>A picture decoded by a reader that is not the engine's, rows from the bottom like the target.</summary>
    private sealed class Picture(ImageResult image)
    {
        public int Width => image.Width;

        public int Height => image.Height;

        public Rgba At(int x, int yFromBottom)
        {
            // The decoded bytes run from the top row down, four to a pixel, so the row is flipped
            // before indexing. In a 4 by 3 image, At(1, 0) reads row 2 and starts at byte (2 * 4 +
            // 1) * 4 = 36.
            int i = ((((image.Height - 1 - yFromBottom) * image.Width) + x) * 4);
            return new Rgba(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
        }

        /// <summary>
        /// Asking for RGBA whatever the file holds is what makes the four-byte step in At valid for
        /// sheets saved without alpha.
        /// </summary>
        public static Picture Load(string path) => new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));
    }

    /// <summary>
    /// Allows each colour channel to differ by up to 2, which absorbs rounding in the draw, and
    /// ignores alpha: 100 against 102 passes, 100 against 103 fails.
    /// </summary>
    private static void Near(Rgba expected, Rgba got, string where)
        => Assert.True(Math.Abs(expected.R - got.R) <= 2 && Math.Abs(expected.G - got.G) <= 2 && Math.Abs(expected.B - got.B) <= 2, $"{where}: expected {expected}, got {got}");

    /// <summary>
    /// Merges the switches of the *.anim files directly in the data directory into one lookup that
    /// ignores case. When a name occurs twice, the one read later replaces the earlier.
    /// </summary>
    private static Dictionary<string, AnimationSwitch> Switches()
    {
        var map = new Dictionary<string, AnimationSwitch>(StringComparer.OrdinalIgnoreCase);
        foreach (string file in Directory.EnumerateFiles(Repository.Data, "*.anim"))
        {
            foreach (AnimationSwitch s in AnimationFile.LoadJson(file)!)
            {
                map[s.Name!] = s;
            }
        }
        return map;
    }

    /// <summary>The frame that represents a definition: its first switch's slot loop, else still, else attack.</summary>
    private static AnimationFrame? DisplayFrame(Dictionary<string, AnimationSwitch> switches, ObjectDefinition d)
    {
        // A definition without textures, or whose first texture has no switch, gives null; the map
        // test then leaves that object undrawn instead of failing.
        if (d.Textures.Length == 0 || !switches.TryGetValue(d.Textures[0], out AnimationSwitch? s))
        {
            return null;
        }
        // The fallback moves on only when a loop is null. A slot loop that exists but has no
        // frames ends the search, and the result is null.
        AnimationLoop? loop = s.GetLoop(AnimationPhase.Slot, 0) ?? s.GetLoop(AnimationPhase.Still, 0) ?? s.GetLoop(AnimationPhase.Attack, 0);
        return loop?.Frames is { Length: > 0 } f ? f[0] : null;
    }

    /// <summary>An opaque pixel of a frame, counted from the frame's bottom-left, or none.</summary>
    private static (int X, int Y)? OpaquePixel(Picture atlas, AnimationFrame f)
    {
        // Scans from the bottom row up and left to right, so the result is the leftmost fully
        // opaque pixel of the lowest row that has one. Partly transparent pixels are passed over
        // because they would blend with whatever lies behind and could not be compared with the
        // sheet.
        for (int y = 0; y < f.Height; y++)
        {
            for (int x = 0; x < f.Width; x++)
            {
                if (atlas.At(f.X + x, f.Y + y).A == 255)
                {
                    return (x, y);
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Draws the whole atlas as a single sprite at its own size and compares one opaque pixel from
    /// each of seven named frames, so a flipped or shifted upload shows up as a colour mismatch.
    /// </summary>
    [SkippableFact]
    public void Object_atlas_drawn_by_the_engine_shows_every_frame_at_its_place()
    {
        window.Run((rt, clock) =>
        {
            string path = Path.Combine(Repository.Data, DataSet.AtlasFile);
            Picture atlas = Picture.Load(path);
            Texture texture = rt.Graphics.LoadPng(File.ReadAllBytes(path), "objects");
            RenderTarget target = rt.Graphics.CreateRenderTarget(atlas.Width, atlas.Height);
            Camera(rt, target, new Vector2(atlas.Width / 2f, atlas.Height / 2f));
            // With a zero pivot at the origin and a scale of 1, atlas pixel (x, y) lands on target
            // pixel (x, y). That is why the checks below use the same coordinates on both sides.
            Add(rt, new Sprite(texture, new RectF(0, 0, atlas.Width, atlas.Height), Vector2.Zero, 1), Vector3.Zero, 0);
            clock.Advance(1.0 / 60);
            rt.RunFrame();
            byte[] px = target.ReadPixels();
            File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "content-object-atlas.png"), target.EncodePng());

            Dictionary<string, AnimationSwitch> switches = Switches();
            int checkedFrames = 0;
            foreach (string name in new[] { "global-no-texture", "class-warrior", "enemy-green-slime", "enemy-ancient-golem", "item-sword-6", "env-oak", "rig-_" })
            {
                // A name missing from the data throws here, so renaming one of these switches
                // means updating the list above.
                AnimationFrame f = switches[name].Loops![0].Frames![0];
                (int x, int y) = OpaquePixel(atlas, f) ?? throw new InvalidOperationException($"{name} has an empty first frame");
                Near(atlas.At(f.X + x, f.Y + y), target.ReadPixel(px, f.X + x, f.Y + y), name);
                checkedFrames++;
            }
            Assert.Equal(7, checkedFrames);
            // The missing-texture checker: its two colours alternate every two pixels.
            AnimationFrame missing = switches["global-no-texture"].Loops![0].Frames![0];
            Assert.NotEqual(target.ReadPixel(px, missing.X, missing.Y), target.ReadPixel(px, missing.X + 2, missing.Y));
            // The unused bottom-right corner shows the clear colour through the transparent atlas.
            Near(s_clear, target.ReadPixel(px, atlas.Width - 2, 1), "empty corner");
        });
    }

    /// <summary>
    /// Each case names a map and an object type that must be on it; Find throws if the landmark is
    /// absent.
    /// </summary>
    [SkippableTheory]
    [InlineData("hub.map", Maps.Fountain)]
    [InlineData("wilds.map", Maps.HubPortal)]
    public void Map_drawn_from_its_sheets_shows_grounds_and_objects(string mapFile, ushort landmark)
    {
        window.Run((rt, clock) =>
        {
            var definitions = new ObjectDefinitionLibrary();
            // Sorting by ordinal name makes the load order the same on every machine, since
            // directory enumeration promises no order.
            foreach (string file in Directory.EnumerateFiles(Repository.Data).Where(static f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".xml", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
            {
                using FileStream s = File.OpenRead(file);
                definitions.Add(ObjectDataFile.Load(file, s).ToList());
            }
            MapFile map;
            using (FileStream s = File.OpenRead(Path.Combine(Repository.Data, mapFile)))
            {
                map = MapFile.Read(s);
            }
            int width = map.Header!.ContentSize.X, height = map.Header.ContentSize.Y;
            // The grids are indexed [x, y] and start at 0, which the code below reads as no object
            // and no ceiling.
            var ground = new ushort[width, height];
            var objects = new ushort[width, height];
            var ceiling = new ushort[width, height];
            foreach (RectangleChunk r in map.Chunks!.OfType<RectangleChunk>())
            {
                // Other rectangle chunks get an empty array and a null grid, so the copy loop
                // below does nothing for them.
                ushort[] values = r switch { TileChunk t => t.Tiles, ObjectChunk o => o.Objects, CeilingChunk c => c.Tiles, _ => [] };
                ushort[,]? grid = r switch { TileChunk => ground, ObjectChunk => objects, CeilingChunk => ceiling, _ => null };
                for (int i = 0; grid is not null && i < values.Length; i++)
                {
                    // Values are stored row by row within the chunk's rectangle. With X = 10, Y =
                    // 4 and Width = 3, entry 7 goes to (10 + 1, 4 + 2) = (11, 6). Where chunks of
                    // the same kind overlap, the later one wins, and a chunk reaching past the
                    // content size throws.
                    grid[r.X + (i % r.Width), r.Y + (i / r.Width)] = values[i];
                }
            }

            string groundPath = Path.Combine(Repository.Data, DataSet.GroundFile);
            string atlasPath = Path.Combine(Repository.Data, DataSet.AtlasFile);
            Picture groundPicture = Picture.Load(groundPath), atlas = Picture.Load(atlasPath);
            Texture groundTexture = rt.Graphics.LoadPng(File.ReadAllBytes(groundPath), "ground");
            Texture atlasTexture = rt.Graphics.LoadPng(File.ReadAllBytes(atlasPath), "objects");
            Texture ceilingTexture = rt.Graphics.LoadPng(File.ReadAllBytes(Path.Combine(Repository.Data, DataSet.CeilingFile)), "ceiling");
            // A tile is 8 pixels square, so the camera centre of 4 pixels per tile is the middle
            // of this target.
            RenderTarget target = rt.Graphics.CreateRenderTarget(width * 8, height * 8);
            Camera(rt, target, new Vector2(width * 4f, height * 4f));
            Dictionary<string, AnimationSwitch> switches = Switches();

            // Tile rectangles in the sheet, bottom-up: the first index of each ground definition.
            RectF TileRect(int index)
            {
                (int x, int top) = Tiles.Place(index, groundPicture.Width);
                // Turns a tile's distance from the sheet's top into one from its bottom: in a
                // sheet 64 high, a tile at top 8 starts at 64 - 8 - 8 = 48.
                return new RectF(x, groundPicture.Height - top - 8, 8, 8);
            }
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    if (definitions.Get(ground[x, y]) is GroundDefinition g)
                    {
                        // The sheet index is picked from the tile's position, so a ground with
                        // several looks varies but is the same in every run. With 4 indexes, tile
                        // (2, 3) takes (14 + 9) % 4 = 3. The bare tile check below repeats this
                        // formula and has to stay equal to it.
                        Add(rt, new Sprite(groundTexture, TileRect(g.Indexes[(x * 7 + y * 3) % g.Indexes.Length]), Vector2.Zero, 1), new Vector3(x * 8, y * 8, 0), 0);
                    }
                    if (objects[x, y] != 0 && definitions.Get(objects[x, y]) is { } d && DisplayFrame(switches, d) is { } f)
                    {
                        // The frame gives its pivot in pixels while the sprite wants a fraction of
                        // its size, so a pivot of 4 in a frame 8 wide becomes 0.5.
                        var sprite = new Sprite(atlasTexture, new RectF(f.X, f.Y, f.Width, f.Height), new Vector2((float)f.PivotX / f.Width, (float)f.PivotY / f.Height), 1);
                        // The pivot sits at the middle of the tile's bottom edge. The order falls
                        // as y rises, so objects lower on the map cover those behind them; it runs
                        // from height + 1 at y = 0 down to 2 in the top row, staying above the
                        // ground's 0.
                        Add(rt, sprite, new Vector3((x * 8) + 4, y * 8, 0), 1 + height - y);
                    }
                    if (definitions.Get(ceiling[x, y]) is CeilingDefinition c)
                    {
                        // Roofs are shown half transparent so the overview still shows what is under them.
                        (int cx, int ctop) = Tiles.Place(c.Indexes[0], ceilingTexture.Width);
                        var roof = new Sprite(ceilingTexture, new RectF(cx, ceilingTexture.Height - ctop - 8, 8, 8), Vector2.Zero, 1);
                        // Ten times the height exceeds the largest object order, height + 1, so
                        // roofs cover every object.
                        Add(rt, roof, new Vector3(x * 8, y * 8, 0), 10 * height).Color = new Rgba(255, 255, 255, 150);
                    }
                }
            }
            clock.Advance(1.0 / 60);
            rt.RunFrame();
            byte[] px = target.ReadPixels();
            File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "content-" + Path.GetFileNameWithoutExtension(mapFile) + "-map.png"), target.EncodePng());

            // Bare tiles of three grounds show their sheet's pixels.
            int bare = 0;
            // Types the map lacks are dropped first because FirstBare throws when it finds no
            // tile. A map may thus miss one of the three grounds, but not two.
            foreach (ushort type in new ushort[] { Maps.Grass, Maps.StonePath, Maps.Water }.Where(t => Contains(ground, t)))
            {
                GroundDefinition g = (GroundDefinition)definitions.Get(type)!;
                (int tx, int ty) = FirstBare(ground, objects, ceiling, type);
                int index = g.Indexes[(tx * 7 + ty * 3) % g.Indexes.Length];
                RectF rect = TileRect(index);
                // Compares the pixel at (3, 5) inside the tile with the same offset inside its
                // sheet rectangle; the uneven offset also exposes a tile drawn upside down if its
                // rows differ.
                Near(groundPicture.At((int)rect.X + 3, (int)rect.Y + 5), target.ReadPixel(px, (tx * 8) + 3, (ty * 8) + 5), $"{g.Name} at ({tx}, {ty})");
                bare++;
            }
            Assert.True(bare >= 2, $"{bare} grounds checked");

            // The landmark stands on its tile, drawn from its first frame with the frame's pivot.
            (int fx, int fy) = Find(objects, landmark);
            AnimationFrame fountain = DisplayFrame(switches, definitions.Get(landmark)!)!;
            (int ox, int oy) = OpaquePixel(atlas, fountain)!.Value;
            // Undoes the placement above: the frame's left edge is the tile's middle minus the
            // pivot. For tile (10, 6), pivot (8, 0) and opaque pixel (3, 1), the target pixel is
            // (80 + 4 - 8 + 3, 48 - 0 + 1) = (79, 49).
            Near(atlas.At(fountain.X + ox, fountain.Y + oy), target.ReadPixel(px, (fx * 8) + 4 - fountain.PivotX + ox, (fy * 8) - fountain.PivotY + oy), "landmark");
        });
    }

    private static (int X, int Y) FirstBare(ushort[,] ground, ushort[,] objects, ushort[,] ceiling, ushort type)
    {
        // A tile of the ground with no object on it or on the tiles around (trees reach over their neighbours).
        for (int y = 2; y < ground.GetLength(1) - 3; y++)
        {
            // The loop limits keep the neighbour scan inside the grid. In a 20 by 20 map, x stops
            // at 17 and y at 16, so x + 2 and y + 3 reach 19 at most. Widening the scan means
            // narrowing these limits.
            for (int x = 2; x < ground.GetLength(0) - 2; x++)
            {
                bool clear = true;
                for (int j = -2; j <= 3 && clear; j++)
                {
                    for (int i = -2; i <= 2 && clear; i++)
                    {
                        clear = objects[x + i, y + j] == 0;
                    }
                }
                // Only the tile's own ceiling matters, as a roof sprite covers exactly one tile.
                if (ground[x, y] == type && ceiling[x, y] == 0 && clear)
                {
                    return (x, y);
                }
            }
        }
        throw new InvalidOperationException($"no bare tile of ground {type}");
    }

    private static bool Contains(ushort[,] grid, ushort type) => grid.Cast<ushort>().Contains(type);

    /// <summary>
    /// Searches row by row from y = 0, so if a type occurs more than once the lowest row wins, then
    /// the smallest x.
    /// </summary>
    private static (int X, int Y) Find(ushort[,] grid, ushort type)
    {
        for (int y = 0; y < grid.GetLength(1); y++)
        {
            for (int x = 0; x < grid.GetLength(0); x++)
            {
                if (grid[x, y] == type)
                {
                    return (x, y);
                }
            }
        }
        throw new InvalidOperationException($"no object {type}");
    }

    [SkippableFact]
    public void Every_shader_of_the_materials_compiles()
    {
        window.Run((rt, _) =>
        {
            string shaders = Path.Combine(Repository.Assets, "Shaders");
            string vertex = File.ReadAllText(Path.Combine(shaders, "sprite.vs"));
            string plainVertex = File.ReadAllText(Path.Combine(shaders, "sprite-plain.vs"));
            int compiled = 0;
            foreach (string fs in Directory.EnumerateFiles(shaders, "*.fs").Order(StringComparer.Ordinal))
            {
                string name = Path.GetFileNameWithoutExtension(fs);
                // A plain fragment program needs the plain vertex stage only if its base name is
                // listed: "ground-plain" is looked up as "ground". The rest are compiled with the
                // ordinary vertex stage.
                bool lightInVertex = name.EndsWith("-plain", StringComparison.Ordinal) && Shaders.LitInVertexPrograms.Contains(name[..^"-plain".Length]);
                Shader shader = rt.Graphics.CompileShader(name, lightInVertex ? plainVertex : vertex, File.ReadAllText(fs));
                if (name is "ground" or "blend" or "ceiling" or "map3d" or "object" or "flat")
                {
                    // The lit shaders read the light and darkness globals that the material factory sets.
                    Assert.True(shader.HasProperty("_GlobalLight") && shader.HasProperty("_DarknessTex"), name);
                }
                if (name.EndsWith("-plain", StringComparison.Ordinal))
                {
                    // The plain variants light by the global light alone and read neither image.
                    Assert.True(shader.HasProperty("_GlobalLight") && !shader.HasProperty("_DarknessTex") && !shader.HasProperty("_LightTex"), name);
                }
                shader.Destroy();
                compiled++;
            }
            // Ties the directory to the code's lists: a fragment file added without an entry, or
            // an entry whose file was removed, makes the counts differ.
            Assert.Equal(Shaders.All.Length + Shaders.PlainVariants.Length, compiled);
        });
    }

    /// <summary>
    /// Renders one sprite twice into the same target, first with the full shader and then with its
    /// plain variant, under globals chosen so that both should give the same result.
    /// </summary>
    [SkippableTheory]
    [InlineData("ground")]
    [InlineData("blend")]
    [InlineData("object")]
    [InlineData("flat")]
    [InlineData("map3d")]
    public void A_lit_shaders_plain_variant_draws_the_same_pixels_while_light_and_darkness_change_nothing(string name)
    {
        window.Run((rt, clock) =>
        {
            string shaders = Path.Combine(Repository.Assets, "Shaders");
            string vertex = File.ReadAllText(Path.Combine(shaders, "sprite.vs"));
            // The programs whose light moves into the vertex colour draw their plain variant with that vertex stage.
            string plainVertex = Shaders.LitInVertexPrograms.Contains(name) ? File.ReadAllText(Path.Combine(shaders, "sprite-plain.vs")) : vertex;
            var full = rt.Graphics.CompileShader(name, vertex, File.ReadAllText(Path.Combine(shaders, name + ".fs")));
            var plain = rt.Graphics.CompileShader(name + "-plain", plainVertex, File.ReadAllText(Path.Combine(shaders, Shaders.PlainVariant(name) + ".fs")));
            var g = rt.Graphics.Globals;
            // A warm global light over a light image no brighter than it, and a darkness texture with no dark cell.
            g.SetColor("_GlobalLight", new Rgba(250, 200, 120));
            g.SetTexture("_LightTex", rt.Graphics.CreateTexture(4, 4, TextureFormat.Rgba32, Enumerable.Repeat(new byte[] { 200, 150, 100, 255 }, 16).SelectMany(static b => b).ToArray(), "light"));
            g.SetTexture("_DarknessTex", rt.Graphics.CreateTexture(8, 8, TextureFormat.R8, Enumerable.Repeat((byte)255, 64).ToArray(), "darkness"));
            g.SetVector("_DarknessRect", new Vector4(-8, -8, 16, 16));
            g.SetFloat("_ResolutionScale", 1f);
            // Opaque texels of many colours, and a transparent column the shaders that discard leave out.
            var pixels = new byte[16 * 16 * 4];
            // The byte casts wrap, which spreads the colours: texel 40 gets red 280 - 256 = 24,
            // green 215 and blue 520 - 512 = 8. Column 3 of each row has alpha 0, for example
            // texel 35.
            for (int i = 0; i < 256; i++)
            {
                pixels[(i * 4) + 0] = (byte)(i * 7);
                pixels[(i * 4) + 1] = (byte)(255 - i);
                pixels[(i * 4) + 2] = (byte)(i * 13);
                pixels[(i * 4) + 3] = (byte)(i % 16 == 3 ? 0 : 255);
            }
            Texture texture = rt.Graphics.CreateTexture(16, 16, TextureFormat.Rgba32, pixels, "texels");
            RenderTarget target = rt.Graphics.CreateRenderTarget(64, 64);
            Camera(rt, target, Vector2.Zero);
            var material = new Material(full);
            var sprite = Add(rt, new Sprite(texture, new RectF(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 0.25f), Vector3.Zero, 0);
            // Colours as the object shader packs them (no flash, full opacity); the others take a tint, which the
            // variants that light in the vertex stage multiply by the light there.
            sprite.Color = name == "object" ? new Rgba(255, 0, 0, 255) : new Rgba(230, 180, 140, 255);
            sprite.Material = material;
            clock.Advance(1.0 / 60);
            rt.RunFrame();
            byte[] sampled = target.ReadPixels();
            // Only the shader is swapped, so sprite, texture, tint and globals stay equal between
            // the frames. The first picture has to be read before this point because the second
            // frame draws over the same target.
            material.Shader = plain;
            clock.Advance(1.0 / 60);
            rt.RunFrame();
            byte[] alone = target.ReadPixels();
            // Demands identical bytes, without the tolerance of Near, since both pictures come
            // from the same renderer.
            Assert.True(sampled.AsSpan().SequenceEqual(alone), name + ": the plain variant changed pixels");
            // Not a picture of nothing: the texels show through, lit.
            Assert.Contains(sampled.Chunk(4), static p => p[0] != s_clear.R || p[1] != s_clear.G || p[2] != s_clear.B);
        });
    }

    /// <summary>
    /// Lines the classes up in cells 24 pixels wide, each a rig with its default equipment placed
    /// at the rig's component offsets, then checks the pixels around each neck.
    /// </summary>
    [SkippableFact]
    public void Rigged_classes_wear_their_kit_on_the_rigs_anchors()
    {
        window.Run((rt, clock) =>
        {
            var definitions = new ObjectDefinitionLibrary();
            foreach (string file in new[] { "characters.json", "items.json" })
            {
                string path = Path.Combine(Repository.Data, file);
                using FileStream s = File.OpenRead(path);
                definitions.Add(ObjectDataFile.Load(path, s).ToList());
            }
            string atlasPath = Path.Combine(Repository.Data, DataSet.AtlasFile);
            Picture atlas = Picture.Load(atlasPath);
            Texture texture = rt.Graphics.LoadPng(File.ReadAllBytes(atlasPath), "objects");
            Dictionary<string, AnimationSwitch> switches = Switches();
            var classes = definitions.All.OfType<CharacterDefinition>().ToList();
            RenderTarget target = rt.Graphics.CreateRenderTarget(24 * classes.Count, 24);
            Camera(rt, target, new Vector2(12 * classes.Count, 12));

            Sprite SpriteOf(AnimationFrame f) => new(texture, new RectF(f.X, f.Y, f.Width, f.Height), new Vector2((float)f.PivotX / f.Width, (float)f.PivotY / f.Height), 1);
            // Throws if the data has no switch of that name, so a class whose weapon type has no
            // rig fails the test here.
            AnimationFrame First(string name, AnimationPhase phase) => switches[name].GetLoop(phase, 0)!.Frames![0];
            var necks = new List<(int X, int Y)>();
            for (int k = 0; k < classes.Count; k++)
            {
                CharacterDefinition c = classes[k];
                // The rig stands at the middle of its cell, 4 pixels above the bottom: class 2 is
                // placed at (60, 4).
                var origin = new Vector2((24 * k) + 12, 4);
                AnimationFrame rig = First("rig-" + c.WeaponType, AnimationPhase.Still);
                Add(rt, SpriteOf(rig), new Vector3(origin, 0), 0);
                foreach (AnimationComponentData a in rig.Data!.Datas!)
                {
                    // Component offsets are in pixels from the rig's own position, which the scale
                    // of one unit per pixel lets the code add directly.
                    var at = new Vector3(origin.X + a.X, origin.Y + a.Y, 0);
                    (string? tex, AnimationPhase phase, int order) = a.Type switch
                    {
                        AnimationComponentType.Head => (c.Textures[0], AnimationPhase.Equip, 1),
                        AnimationComponentType.Body => (definitions.Get(c.DefaultItems[1])!.Textures[0], AnimationPhase.Equip, 2),
                        AnimationComponentType.Boot => (definitions.Get(c.DefaultItems[3])!.Textures[0], AnimationPhase.Still, 4),
                        AnimationComponentType.Weapon => (definitions.Get(c.DefaultItems[0])!.Textures[0], AnimationPhase.Still, 5),
                        _ => (null, AnimationPhase.Still, 0),
                    };
                    // Component types other than the four above carry no sprite and are skipped.
                    if (tex is null)
                    {
                        continue;
                    }
                    // The rig is at order 0, so the sign of Layer decides whether a part goes in
                    // front or behind: a weapon with layer 1 gets 5, with layer -1 it gets -5.
                    SpriteRenderer part = Add(rt, SpriteOf(First(tex, phase)), at, order * a.Layer);
                    part.FlipX = a.Flipped;
                    if (a.Type == AnimationComponentType.Head)
                    {
                        necks.Add(((int)at.X, (int)at.Y));
                    }
                }
            }
            clock.Advance(1.0 / 60);
            rt.RunFrame();
            byte[] px = target.ReadPixels();
            File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "content-classes.png"), target.EncodePng());

            // The heads found must equal the number of classes; without this, a rig lacking a head
            // component would just go unchecked in the loop below.
            Assert.Equal(classes.Count, necks.Count);
            foreach ((int x, int y) in necks)
            {
                // The head stands on the torso: the rows just above and just below the neck are both drawn.
                Assert.NotEqual(s_clear, target.ReadPixel(px, x, y));
                Assert.NotEqual(s_clear, target.ReadPixel(px, x, y - 1));
                // And the figure fits its 16-pixel cell: nothing is drawn 8 pixels above the head's foot.
                Assert.Equal(s_clear, target.ReadPixel(px, x, Math.Min(target.Height - 1, y + 8)));
            }
            _ = atlas;
        });
    }
}
