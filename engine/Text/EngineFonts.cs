namespace Quarn.Engine.Text;

/// <summary>The TrueType fonts shipped with the engine (DejaVu, under the Bitstream Vera licence; see Assets/Fonts).</summary>
public static class EngineFonts
{
    public const string Sans = "DejaVuSans.ttf";
    public const string SansBold = "DejaVuSans-Bold.ttf";

    /// <summary>The bytes of a shipped font file.</summary>
    public static byte[] Read(string fileName)
    {
        using var stream = typeof(EngineFonts).Assembly.GetManifestResourceStream("Quarn.Engine.Fonts." + fileName)
                           ?? throw new FileNotFoundException($"no font '{fileName}' is shipped with the engine");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
