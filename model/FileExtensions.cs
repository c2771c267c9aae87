using Quarn.Model.Files.Map;

namespace Quarn.Model;

/// <summary>File kinds told by the end of the file name, ignoring letter case.</summary>
public static class FileExtensions
{
    /// <summary>
    /// Compared unit by unit, ignoring case: a linguistic comparison would skip characters it finds ignorable
    /// (zero-width spaces, soft hyphens, 0), so a name the file system sees as "x.json\u200B" would count as JSON.
    /// </summary>
    public static bool HasExtension(string fileName, string extension)
        => fileName.EndsWith(extension, StringComparison.OrdinalIgnoreCase);

    public static bool IsAnimation(string fileName) => HasExtension(fileName, ".anim");

    public static bool IsAseprite(string fileName) => HasExtension(fileName, ".aseprite");

    public static bool IsBundleFile(string fileName) => HasExtension(fileName, ".bundle.zip");

    public static bool IsJson(string fileName) => HasExtension(fileName, ".json");

    public static bool IsXml(string fileName) => HasExtension(fileName, ".xml");

    public static bool IsDataFile(string fileName) => IsJson(fileName) || IsXml(fileName);

    /// <summary>Any of the map file's own extensions (".map" and ".quarnmap").</summary>
    public static bool IsMapFile(string fileName)
    {
        foreach (string extension in MapFile.Extensions)
        {
            if (fileName.Length > extension.Length && fileName[^(extension.Length + 1)] == '.' && HasExtension(fileName, extension))
            {
                return true;
            }
        }

        return false;
    }

    public static bool IsTextureFile(string fileName) => HasExtension(fileName, ".png");
}
