using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Indicators;
using Quarn.Client.WorldView.Map;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Imaging;
using Quarn.Engine.Platform;
using Quarn.Engine.Raylib;
using Quarn.Engine.Rendering;
using Quarn.Engine.Timing;
using Quarn.Model.Definitions;
using Quarn.Model.Files;
using Quarn.Testing;

namespace Quarn.Client.WorldView.Fixtures;

/// <summary>A picture read back from the window; row 0 is the bottom of the screen, as world y grows upward.</summary>
public sealed record Picture(byte[] Rgba, int Width, int Height)
{
    public Rgba At(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return new Rgba(Rgba[i], Rgba[i + 1], Rgba[i + 2], 255);
    }

    /// <summary>Sum of the channel differences of two colours.</summary>
    public static int Distance(Rgba a, Rgba b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}

/// <summary>
/// The real window under a display (xvfb-run -a) for the screenshot tests: the repository's content set, the
/// shared display check, a bounded run on a manual clock and the picture read back.
/// </summary>
public static class ScreenWindow
{
    /// <summary>The repository root, found above the test assembly by its solution file.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quarn.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("no repository root above " + AppContext.BaseDirectory);
    }

    public static string ContentData => Path.Combine(Root(), "content", "data");

    public static string Assets => Path.Combine(Root(), "client", "Assets");

    /// <summary>Where a picture of this name is written: "screenshots" beside the test assembly.</summary>
    public static string PathOf(string name)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    /// <summary>
    /// Opens the window, lets <paramref name="build"/> set the scene up, runs exactly <paramref name="frames"/>
    /// frames on the manual clock and reads the picture written after the last. The process-wide libraries and
    /// factories the scene filled are emptied again whatever happens. The engine logs to <paramref name="log"/>
    /// when one is given.
    /// </summary>
    public static Picture Shoot(string path, int width, int height, int frames, ManualClock clock, Action<Runtime> build, ILoggerFactory? log = null)
    {
        ArgumentNullException.ThrowIfNull(build);
        File.Delete(path);
        int code;
        try
        {
            code = RaylibHost.Run(new HostOptions { Driver = new StillPointer(), Width = width, Height = height, MaxFrames = frames, ScreenshotPath = path, Audio = false, Clock = clock, Title = "screenshot test" }, rt =>
            {
                OwnContext.Get().Runtime = rt;
                build(rt);
            }, log);
        }
        finally
        {
            OwnContext.Get().Runtime = null;
            OwnContext.Get().Libraries.Material = null;
            OwnContext.Get().Libraries.Font = null;
            OwnContext.Get().Libraries.Color = null;
            OwnContext.Get().Libraries.Indicator = null;
            OwnContext.Get().Libraries.Sprite = null;
            Library.Reset();
            WorldViewState.Current.IndicatorSprites = null;
            OwnContext.Get().Presentation.IndicatorColors = DefaultIndicatorColors.Instance;
            ObjectFactory.Clear();
        }
        Display.Require(code != 3, "no window could be opened on this display");
        Assert.Equal(0, code);
        Assert.True(File.Exists(path), "no screenshot was written");
        var rgba = Png.Decode(File.ReadAllBytes(path), out int w, out int h, bottomUp: true);
        Assert.Equal((width, height), (w, h));
        return new Picture(rgba, w, h);
    }

    /// <summary>A content sheet's pixels, row 0 at the top as the file stores them.</summary>
    public static Picture Sheet(string name)
    {
        var rgba = Png.Decode(File.ReadAllBytes(Path.Combine(ContentData, name + ".png")), out int w, out int h, bottomUp: false);
        return new Picture(rgba, w, h);
    }

    /// <summary>
    /// The colours of one 8-pixel tile of a ground or ceiling sheet, numbered as the texture library cuts them:
    /// 128-pixel chunks row by row from the top left, 16 × 16 tiles in each, row by row.
    /// </summary>
    public static HashSet<Rgba> TileColours(Picture sheet, int index)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        const int Chunk = 128, Tile = 8, PerSide = Chunk / Tile;
        int chunk = index / (PerSide * PerSide), inChunk = index % (PerSide * PerSide), chunkColumns = sheet.Width / Chunk;
        int x0 = (chunk % chunkColumns * Chunk) + (inChunk % PerSide * Tile);
        int y0 = (chunk / chunkColumns * Chunk) + (inChunk / PerSide * Tile);
        var colours = new HashSet<Rgba>();
        for (int y = y0; y < y0 + Tile; y++)
        {
            for (int x = x0; x < x0 + Tile; x++)
            {
                colours.Add(sheet.At(x, y));
            }
        }
        return colours;
    }

    /// <summary>
    /// The map's shaders and the content set's ground, ceiling and blend sheets, published with the given
    /// definitions, as the map views draw them.
    /// </summary>
    public static void PublishMapSheets(Runtime rt, ObjectDefinitionLibrary definitions, TextureLibrary textures, MaterialLibrary materials)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(textures);
        ArgumentNullException.ThrowIfNull(materials);
        var g = rt.Graphics;
        materials.GroundMaterial = LoadMaterial(g, "ground");
        materials.BlendMaterial = LoadMaterial(g, "blend");
        materials.CeilingMaterial = LoadMaterial(g, "ceiling");
        materials.DarknessMaterial = LoadMaterial(g, "darkness");
        OwnContext.Get().Libraries.Material = materials;
        MaterialFactory.SetGlobalLight(Rgba.White);

        string data = ContentData;
        foreach (string sheet in new[] { "ground", "ceiling" })
        {
            var pixels = Png.Decode(File.ReadAllBytes(Path.Combine(data, sheet + ".png")), out int w, out int h, bottomUp: true);
            var texture = g.CreateTexture(w, h, TextureFormat.Rgba32, pixels, sheet);
            if (sheet == "ground")
            {
                textures.AddGroundTexture(texture, MemoryMarshal.Cast<byte, Rgba>(pixels));
            }
            else
            {
                textures.AddCeilingTexture(texture, MemoryMarshal.Cast<byte, Rgba>(pixels));
            }
        }
        var blendSource = Png.Decode(File.ReadAllBytes(Path.Combine(data, "blend.png")), out int bw, out int bh, bottomUp: true);
        var (size, blendPixels, count) = Library.GenerateBlendTexture((bw, bh), MemoryMarshal.Cast<byte, Rgba>(blendSource));
        var blends = g.CreateTexture(size.Width, size.Height, TextureFormat.Rgba32, MemoryMarshal.AsBytes(blendPixels.AsSpan()), "blend");
        textures.AddBlendTexture(blends, blendPixels, count);
        Library.Publish(definitions, textures);
    }

    /// <summary>One of the client's shaders, on the shared sprite vertex shader.</summary>
    public static Material LoadMaterial(Graphics g, string name)
    {
        ArgumentNullException.ThrowIfNull(g);
        string shaders = Path.Combine(Assets, "Shaders");
        string vertex = File.ReadAllText(Path.Combine(shaders, "sprite.vs"));
        return new Material(g.CompileShader(name, vertex, File.ReadAllText(Path.Combine(shaders, name + ".fs"))), name);
    }

    /// <summary>Reads a content map file into the world's map view and places the view's window.</summary>
    public static void LoadMap(World world, MapView map, string file, System.Numerics.Vector2 centre, System.Numerics.Vector2 viewTiles)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(map);
        Model.Files.Map.MapFile mapFile;
        using (var stream = File.OpenRead(Path.Combine(ContentData, file)))
        {
            mapFile = Model.Files.Map.MapFile.Read(stream);
        }
        map.NewMap(mapFile.Header!.ContentSize);
        world.LoadMapFile(mapFile);
        map.SetViewPosition(centre, viewTiles);
    }

    /// <summary>Every definition file of the content set (the price list is no definition file).</summary>
    public static ObjectDefinitionLibrary ContentDefinitions()
    {
        var definitions = new ObjectDefinitionLibrary();
        foreach (string file in Directory.GetFiles(ContentData, "*.json").Where(f => !f.EndsWith("prices.json", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            definitions.Add(ObjectDataFile.Load(file)!);
        }
        return definitions;
    }
}

/// <summary>The map's frame work (the darkness upload), as the world runs it once a frame.</summary>
public sealed class MapFrame : Quarn.Engine.Scenes.Behavior
{
    public MapView? Map { get; set; }

    protected override void OnUpdate() => Map?.Update();
}

/// <summary>
/// The real window is one per process and its native library is not safe to call beside other tests, so window
/// tests run alone, after the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowTests
{
    public const string Name = "window";
}
