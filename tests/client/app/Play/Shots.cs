using StbImageSharp;

namespace Quarn.Client.Tests.Play;

/// <summary>Reading the scenarios' screenshots: a PNG decoded independently of the client's own decoder, and its pixels.</summary>
internal static class Shots
{
    public static ImageResult Read(string png)
    {
        using var stream = File.OpenRead(png);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
    }

    /// <summary>The run's screenshot of that file name, also kept beside the test as <paramref name="prefix"/> + name for a person to look at.</summary>
    public static string Kept(PlayRun run, string name, string prefix)
    {
        string shot = Assert.Single(run.Screenshots, s => Path.GetFileName(s) == name);
        File.Copy(shot, Path.Combine(AppContext.BaseDirectory, prefix + name), overwrite: true);
        return shot;
    }

    /// <summary>
    /// The pixels inside the box (top-left origin, the far edges outside it) within <paramref name="tolerance"/> of one
    /// of the colours on every channel: how many, and the rows of the highest and the lowest (-1 where none is).
    /// </summary>
    public static (int Count, int Top, int Bottom) Find(ImageResult image, IReadOnlyList<(int R, int G, int B)> colours, int tolerance, (int X0, int Y0, int X1, int Y1) box)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(colours);
        int count = 0, top = -1, bottom = -1;
        for (int y = box.Y0; y < box.Y1; y++)
        {
            for (int x = box.X0; x < box.X1; x++)
            {
                var (r, g, b) = Pixel(image, x, y);
                for (int k = 0; k < colours.Count; k++)
                {
                    var c = colours[k];
                    if (Math.Abs(r - c.R) <= tolerance && Math.Abs(g - c.G) <= tolerance && Math.Abs(b - c.B) <= tolerance)
                    {
                        count++;
                        top = top < 0 ? y : top;
                        bottom = y;
                        break;
                    }
                }
            }
        }
        return (count, top, bottom);
    }

    /// <summary>The pixels inside the box within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public static int Count(ImageResult image, (int R, int G, int B) colour, int tolerance, (int X0, int Y0, int X1, int Y1) box) =>
        Find(image, [colour], tolerance, box).Count;

    public static int Count(ImageResult image, Engine.Rgba colour, int tolerance, (int X0, int Y0, int X1, int Y1) box) =>
        Count(image, (colour.R, colour.G, colour.B), tolerance, box);

    public static int Count(string png, (int R, int G, int B) colour, int tolerance, (int X0, int Y0, int X1, int Y1) box) =>
        Count(Read(png), colour, tolerance, box);

    /// <summary>The colour at window pixel (x, y), top-left origin.</summary>
    public static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        int i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
