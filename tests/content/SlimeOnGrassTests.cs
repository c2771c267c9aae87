/*
 * Measures the green slime's animation frames against the grass tiles, pixel by pixel, using the
 * committed sheets and their JSON descriptions. Grass collects the common grass colours and the
 * luma of the darkest one. The test then splits the opaque pixels of each frame into rim and body,
 * and asks that most rim pixels be darker than that luma and most body pixels be far from the
 * common colours. Redrawing either the grass or the slime can therefore change the result.
 */
using System.Text.Json.Nodes;
using Quarn.Content.Generation;
using Quarn.Content.Tests.Support;

namespace Quarn.Content.Tests;

/// <summary>
/// The first band's green slimes live on grass drawn from the same greens: as the committed set ships them, each
/// frame of a slime must show a dark rim against the grass and a body whose colours are not the grass's own.
/// </summary>
public sealed class SlimeOnGrassTests
{
    private const int TileSize = 8;

    /// <summary>
    /// Returns rows from the top, four bytes per pixel, which is the layout At relies on.
    /// </summary>
    private static (byte[] Pixels, int Width, int Height) Decode(string file)
    {
        byte[] pixels = Engine.Imaging.Png.Decode(File.ReadAllBytes(Path.Combine(Repository.Data, file)), out int w, out int h, bottomUp: false);
        return (pixels, w, h);
    }

    private static (int R, int G, int B, int A) At((byte[] Pixels, int Width, int Height) sheet, int x, int y)
    {
        int k = ((y * sheet.Width) + x) * 4;
        return (sheet.Pixels[k], sheet.Pixels[k + 1], sheet.Pixels[k + 2], sheet.Pixels[k + 3]);
    }

    /// <summary>
    /// Straight-line distance in RGB, with alpha ignored. A difference of 40 in each channel gives
    /// about 69, and 30 in each gives about 52.
    /// </summary>
    private static double Distance((int R, int G, int B, int A) a, (int R, int G, int B) b) =>
        Math.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));

    /// <summary>
    /// The weights add up to 1000, so the result stays within 0 to 255 like the channels, rounded
    /// down.
    /// </summary>
    private static int Luma((int R, int G, int B, int A) p) => ((p.R * 299) + (p.G * 587) + (p.B * 114)) / 1000;

    /// <summary>The colours that make up at least a tenth of the grass tiles, with the darkest grass's luma.</summary>
    private static (List<(int R, int G, int B)> Common, int DarkestLuma) Grass()
    {
        var grounds = JsonNode.Parse(File.ReadAllText(Path.Combine(Repository.Data, "grounds.json")))!["objects"]!.AsArray();
        var grass = grounds.Single(g => (string?)g!["Name"] == "Grass")!;
        var sheet = Decode((string)grass["File"]! + ".png");
        var counts = new Dictionary<(int, int, int), int>();
        int total = 0;
        // The ground may have several tile variants; their pixels are counted together, so a
        // colour's share is taken over all of them.
        foreach (var index in grass["Index"]!.AsArray())
        {
            (int x0, int y0) = Tiles.Place((int)index!, sheet.Width);
            for (int j = 0; j < TileSize; j++)
            {
                for (int i = 0; i < TileSize; i++)
                {
                    var p = At(sheet, x0 + i, y0 + j);
                    counts[(p.R, p.G, p.B)] = counts.GetValueOrDefault((p.R, p.G, p.B)) + 1;
                    total++;
                }
            }
        }
        // Tests for a tenth without fractions: three tiles have 192 pixels, so a colour needs 20
        // of them (200 >= 192), while 19 is too few. Rarer specks are left out of the colours the
        // body must differ from.
        var common = counts.Where(c => c.Value * 10 >= total).Select(c => c.Key).ToList();
        // Looks at each grass colour, rare ones too, so a single dark pixel lowers the limit for
        // the rim. The 255 only fills the alpha place, which Luma does not read.
        int darkest = counts.Keys.Min(c => Luma((c.Item1, c.Item2, c.Item3, 255)));
        Assert.NotEmpty(common);
        return (common, darkest);
    }

    [Fact]
    public void Every_frame_of_the_green_slime_has_a_dark_rim_and_a_body_apart_from_the_grass()
    {
        var (common, darkestGrass) = Grass();
        var sheet = Decode("objects.png");
        var switches = JsonNode.Parse(File.ReadAllText(Path.Combine(Repository.Data, "objects.anim")))!["switches"]!.AsArray();
        var slime = switches.Single(s => (string?)s!["Name"] == "enemy-green-slime")!;
        int frames = 0;
        foreach (var loop in slime["Loops"]!.AsArray())
        {
            // Frames of the Dead phase are exempt from the rim and body rules.
            if ((string?)loop!["Phase"] == "Dead")
            {
                continue;
            }
            foreach (var frame in loop["Frames"]!.AsArray())
            {
                int w = (int)frame!["Width"]!, h = (int)frame["Height"]!;
                // The frame's Y counts from the bottom of the sheet, so it is turned into a top
                // row to match the decoded pixels.
                int x0 = (int)frame["X"]!, top = sheet.Height - (int)frame["Y"]! - h;
                // Positions outside the frame count as clear, so an opaque pixel on the frame's
                // edge belongs to the rim. The bounds come before At, which would otherwise read a
                // neighbouring frame or run past the array.
                bool Opaque(int i, int j) => i >= 0 && j >= 0 && i < w && j < h && At(sheet, x0 + i, top + j).A > 0;
                int rim = 0, darkRim = 0, body = 0, apart = 0;
                for (int j = 0; j < h; j++)
                {
                    for (int i = 0; i < w; i++)
                    {
                        if (!Opaque(i, j))
                        {
                            continue;
                        }
                        var p = At(sheet, x0 + i, top + j);
                        // A pixel is rim if one of its four direct neighbours is clear; a clear
                        // diagonal neighbour alone leaves it in the body. With the darkest grass
                        // at luma 80, a rim pixel counts as dark at 56 or below.
                        if (!Opaque(i - 1, j) || !Opaque(i + 1, j) || !Opaque(i, j - 1) || !Opaque(i, j + 1))
                        {
                            rim++;
                            // The rim stands well below the darkest speck of grass.
                            darkRim += Luma(p) + 24 <= darkestGrass ? 1 : 0;
                            continue;
                        }
                        body++;
                        // The pixel must be at least 60 away from each common grass colour; being
                        // close to one of them is enough to fail it.
                        apart += common.All(g => Distance(p, g) >= 60) ? 1 : 0;
                    }
                }
                frames++;
                // Nine tenths of the rim must be dark: 36 of 40 pixels pass, 35 do not. Requiring
                // a rim at all makes an empty frame fail instead of passing as 0 of 0.
                Assert.True(rim > 0 && darkRim * 10 >= rim * 9, $"frame at {x0},{top}: {darkRim} of {rim} rim pixels are darker than the grass");
                // Three quarters of the body must stand apart, so 30 of 40 pixels are enough,
                // which leaves room for some shading in grass colours.
                Assert.True(body > 0 && apart * 4 >= body * 3, $"frame at {x0},{top}: only {apart} of {body} body pixels differ from the grass's common colours");
            }
        }
        // Guards against a pass with little or nothing checked, for instance if the loops were
        // empty or all marked Dead.
        Assert.True(frames >= 4, $"{frames} frames of the slime checked");
    }
}
