using Quarn.Engine.Imaging;

namespace Quarn.Client.Core.Libraries;

/// <summary>The shipped pictures decoded ahead on workers give what decoding them at the upload gives.</summary>
public sealed class ShippedPngsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quarn-shipped-pngs-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(_folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void Pictures_decoded_ahead_match_a_decode_now_and_a_damaged_one_fails_where_it_is_taken()
    {
        byte[] rgba = new byte[3 * 2 * 4];
        for (int i = 0; i < rgba.Length; i++)
        {
            rgba[i] = (byte)(i * 9);
        }
        string top = Write("a.png", Png.Encode(3, 2, rgba, bottomUp: true));
        string nested = Write("Sub/b.png", Png.Encode(3, 2, rgba, bottomUp: false));
        string broken = Write("Sub/broken.png", [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);

        var pngs = ShippedPngs.Start(_folder);
        foreach (string path in new[] { top, nested })
        {
            var (w, h, pixels) = pngs.Take(path);
            var now = ShippedPngs.Decode(path);
            Assert.Equal((now.Width, now.Height), (w, h));
            Assert.Equal(now.Pixels, pixels);
            // Taken once: a second take decodes again rather than sharing the pixels handed out.
            Assert.NotSame(pixels, pngs.Take(path).Pixels);
        }
        Assert.Equal(rgba, pngs.Take(top).Pixels);
        Assert.Throws<InvalidDataException>(() => pngs.Take(broken));
        // A folder that does not exist decodes nothing ahead; a file named later still decodes.
        Assert.Equal(rgba, ShippedPngs.Start(Path.Combine(_folder, "none")).Take(top).Pixels);
    }
}
