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

    /// <summary>The colour at window pixel (x, y), top-left origin.</summary>
    public static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        int i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
