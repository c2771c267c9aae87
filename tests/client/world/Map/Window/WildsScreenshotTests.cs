using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Timing;
using Quarn.Model.Definitions;
using Quarn.Model.Files;
using Quarn.Testing;
using Xunit.Abstractions;

namespace Quarn.Client.WorldView.Map.Window;

/// <summary>
/// The real window under a display (xvfb-run -a): the content set's wilderness map loaded into a world and drawn
/// through the map's views with the content set's sheets and shaders, around the ruins in the north-west. The
/// second picture has the blends and a ceiling faded around a point; the first has neither, so the pixels that
/// must change and those that must not can be told apart. Both are written beside the test assembly.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class WildsScreenshotTests(ITestOutputHelper output)
{
    private const int Width = 480, Height = 320, PixelsPerTile = 16;
    private static readonly Vector2 s_centre = new(20, 80);
    private static readonly Vector2 s_reveal = new(20.5f, 85.5f);

    [SkippableFact]
    public void The_wilds_drawn_through_the_views_show_blends_and_a_ceiling_faded_around_a_point()
    {
        Display.RequireX11();
        string plain = ScreenWindow.PathOf("map-wilds-plain-480x320.png");
        string shot = ScreenWindow.PathOf("map-wilds-480x320.png");

        var before = Draw(plain, blendsAndReveal: false);
        var after = Draw(shot, blendsAndReveal: true);
        output.WriteLine($"map screenshots: {plain} and {shot}");

        // Grass far from any other ground: no blend, no ceiling, the same in both, and lit.
        var grass = Tile(after, 6.5f, 89.5f);
        Assert.Equal(Tile(before, 6.5f, 89.5f), grass);
        Assert.True(grass.R + grass.G + grass.B > 120, $"grass {grass} is not lit");
        // The first stone-floor column beside the grass gets the grass's blend along its west edge, the side the
        // grass comes in by.
        Assert.True(Distance(Tile(before, 8.1f, 75.5f), Tile(after, 8.1f, 75.5f)) > 30,
            $"no blend at the court's west edge: {Tile(before, 8.1f, 75.5f)} then {Tile(after, 8.1f, 75.5f)}");
        Assert.Equal(Tile(before, 8.9f, 75.5f), Tile(after, 8.9f, 75.5f));
        Assert.Equal(Tile(before, 9.5f, 75.5f), Tile(after, 9.5f, 75.5f));
        // The canopy over the reveal point is gone, the floor below shows; ten tiles away it stays.
        var overPoint = (Tile(before, 20.5f, 84.5f), Tile(after, 20.5f, 84.5f));
        Assert.True(Distance(overPoint.Item1, overPoint.Item2) > 30, $"the canopy over the point did not fade: {overPoint}");
        Assert.Equal(Tile(before, 10.5f, 84.5f), Tile(after, 10.5f, 84.5f));
        // The court's floor is darkened by the map's darkness; the floor column outside the darkness is not.
        // The open column is read past the grass fringe along its west edge.
        float dark = Brightness(after, 20, 78, 16), open = Brightness(after, 8, 78, 10, skip: 6);
        Assert.True(dark < open * 0.85f, $"the dark court ({dark}) is not darker than the open floor ({open})");
    }

    /// <summary>The mean of red, green and blue over the left <paramref name="columns"/> pixel columns of a tile.</summary>
    private static float Brightness((byte[] Rgba, int W) image, int tx, int ty, int columns, int skip = 0)
    {
        int x0 = ((tx - (int)s_centre.X) * PixelsPerTile) + (Width / 2) + skip, y0 = ((ty - (int)s_centre.Y) * PixelsPerTile) + (Height / 2);
        long sum = 0;
        for (int y = y0; y < y0 + PixelsPerTile; y++)
        {
            for (int x = x0; x < x0 + columns; x++)
            {
                int i = ((y * image.W) + x) * 4;
                sum += image.Rgba[i] + image.Rgba[i + 1] + image.Rgba[i + 2];
            }
        }
        return sum / (3f * PixelsPerTile * columns);
    }

    private static int Distance(Rgba a, Rgba b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static Rgba Tile((byte[] Rgba, int W) image, float tx, float ty)
    {
        int x = (int)(((tx - s_centre.X) * PixelsPerTile) + (Width / 2));
        int y = (int)(((ty - s_centre.Y) * PixelsPerTile) + (Height / 2));
        int i = ((y * image.W) + x) * 4;
        return new Rgba(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]);
    }

    private static (byte[] Rgba, int W) Draw(string path, bool blendsAndReveal)
    {
        using var fixture = new WorldFixture();
        var picture = ScreenWindow.Shoot(path, Width, Height, 6, new ManualClock(), rt => Build(rt, fixture.World, blendsAndReveal));
        return (picture.Rgba, picture.Width);
    }

    private static void Build(Runtime rt, World world, bool blendsAndReveal)
    {
        rt.Graphics.SortingLayers.Define(SortingLayers.Default, MapView.TileSortingLayer, BlendView.SortingLayerName, MapView.CeilingSortingLayer);
        var definitions = new ObjectDefinitionLibrary();
        using (var stream = File.OpenRead(Path.Combine(ScreenWindow.ContentData, "grounds.json")))
        {
            definitions.Add(ObjectDataFile.LoadJson(stream));
        }
        ScreenWindow.PublishMapSheets(rt, definitions, new TextureLibrary(), new MaterialLibrary());

        var camObj = rt.Scene.CreateObject("world camera");
        camObj.LocalPosition = new Vector3(s_centre, -10);
        var camera = camObj.Add<Camera>();
        camera.OrthographicSize = Height / 2f / PixelsPerTile;
        camera.ClearColor = new Rgba(0, 0, 40);

        world.Services.Definitions = definitions;
        var map = world.UseMapView(camera, rt.Scene);
        ScreenWindow.LoadMap(world, map, "wilds.map", s_centre, new Vector2(Width, Height) / PixelsPerTile);
        if (blendsAndReveal)
        {
            map.SetRevealPosition(s_reveal, false);
        }
        else
        {
            map.BlendView!.SetActive(false);
        }
        rt.Scene.CreateObject("map frame").Add<MapFrame>().Map = map;
    }
}
