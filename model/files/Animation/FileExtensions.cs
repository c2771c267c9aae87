/*
 * Sorts files by name alone, without opening them: most checks hand HasExtension a suffix that
 * includes the dot, while the map check takes its list from MapFile and tests the dot itself.
 */
using Quarn.Model.Files.Map;

namespace Quarn.Model;

/// <summary>File kinds told by the end of the file name, ignoring letter case.</summary>
public static class FileExtensions
{
    public static bool HasExtension(string fileName, string extension)
        => fileName.EndsWith(extension, StringComparison.InvariantCultureIgnoreCase);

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
            // The length test comes first so that the index stays inside the name. For the
            // extension "map", "a.map" has a dot fourth from the end and passes, "bitmap" has a
            // "t" there and fails, and "map" alone is too short.
            if (fileName.Length > extension.Length && fileName[^(extension.Length + 1)] == '.' && HasExtension(fileName, extension))
            {
                return true;
            }
        }

        return false;
    }

    public static bool IsTextureFile(string fileName) => HasExtension(fileName, ".png");
}
