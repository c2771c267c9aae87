/*
 * Runs the PNG decoder over a folder of sample images and compares it with StbImageSharp. The file
 * name decides the test: Valid and Corrupt split the sorted folder listing by a leading x and feed
 * the theories, while a separate count keeps a thinned-out folder from passing unnoticed. Further
 * tests look at transparency and row order, which they check on a few chosen files.
 */
using Quarn.Engine.Imaging;
using StbImageSharp;

namespace Quarn.Engine.Tests.Imaging;

/// <summary>
/// The standard PNG test set: every valid image decodes as an independent decoder decodes it, within 1 per
/// channel, and every corrupt one (named x…) is refused.
/// </summary>
public sealed class PngSuiteTests
{
    /// <summary>
    /// The images are read from beside the test binaries, so the build has to copy them there.
    /// </summary>
    private static readonly string s_folder = Path.Combine(AppContext.BaseDirectory, "Imaging", "Fixtures", "PngSuite");

    private static IEnumerable<string> Suite() =>
        Directory.EnumerateFiles(s_folder, "*.png").Select(Path.GetFileName).Order(StringComparer.Ordinal)!;

    public static TheoryData<string> Valid() => [.. Suite().Where(n => !n.StartsWith('x'))];

    public static TheoryData<string> Corrupt() => [.. Suite().Where(n => n.StartsWith('x'))];

    [Fact]
    public void The_whole_suite_is_here_with_its_licence()
    {
        Assert.Equal(161, Valid().Count);
        Assert.Equal(14, Corrupt().Count);
        Assert.Contains("Permission to use, copy, modify and distribute", File.ReadAllText(Path.Combine(s_folder, "LICENSE")), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Valid))]
    public void A_valid_image_decodes_as_the_reference_does(string name)
    {
        byte[] file = File.ReadAllBytes(Path.Combine(s_folder, name));
        // Asking for four channels whatever the file holds makes both arrays line up byte by byte.
        ImageResult reference = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);

        byte[] rgba = Png.Decode(file, out int width, out int height, bottomUp: false);

        Assert.Equal((reference.Width, reference.Height), (width, height));
        // Equal lengths must be settled first, as the loop uses one index for both arrays.
        Assert.Equal(reference.Data.Length, rgba.Length);
        // The loop keeps the largest difference instead of stopping at the first, so a failure
        // names the worst spot. In an image 32 wide, index 133 is channel 1 of pixel 33, at (1,
        // 1).
        int worst = 0, where = 0;
        for (int i = 0; i < rgba.Length; i++)
        {
            int difference = Math.Abs(rgba[i] - reference.Data[i]);
            if (difference > worst)
            {
                (worst, where) = (difference, i);
            }
        }

        Assert.True(worst <= 1, $"{name}: channel {where % 4} of pixel ({where / 4 % width}, {where / 4 / width}) is {rgba[where]}, the reference {reference.Data[where]}");
    }

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void A_corrupt_image_is_refused(string name)
    {
        byte[] file = File.ReadAllBytes(Path.Combine(s_folder, name));
        Assert.Throws<InvalidDataException>(() => Png.Decode(file, out _, out _, bottomUp: false));
    }

    [Theory]
    [InlineData("tbrn2c08.png")]
    [InlineData("tbbn2c16.png")]
    [InlineData("tbbn0g04.png")]
    public void The_transparent_colour_of_an_image_without_alpha_is_transparent(string name)
    {
        byte[] rgba = Png.Decode(File.ReadAllBytes(Path.Combine(s_folder, name)), out int width, out int height, bottomUp: false);
        int transparent = Enumerable.Range(0, width * height).Count(p => rgba[(p * 4) + 3] == 0);
        // Zero would mean the transparent colour was ignored, and the full count that everything
        // was made transparent.
        Assert.InRange(transparent, 1, (width * height) - 1);
    }

    [Fact]
    public void Rows_come_bottom_up_when_asked_for_interlaced_images_too()
    {
        byte[] file = File.ReadAllBytes(Path.Combine(s_folder, "basi2c08.png"));
        byte[] topDown = Png.Decode(file, out int width, out int height, bottomUp: false);
        byte[] bottomUp = Png.Decode(file, out _, out _, bottomUp: true);
        int stride = width * 4;
        // The top row must come last when rows run bottom-up, so it starts (height - 1) * stride
        // bytes in.
        Assert.Equal(topDown.AsSpan(0, stride).ToArray(), bottomUp.AsSpan((height - 1) * stride, stride).ToArray());
    }
}
