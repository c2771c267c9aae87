using System.Collections.Concurrent;
using Quarn.Engine.Imaging;

namespace Quarn.Client.Core.Libraries;

/// <summary>
/// The pictures of the shipped Assets folder, each decoded on a worker as soon as this starts, so that reading the
/// libraries on the main thread only waits for what is not done yet and uploads it. A picture taken is forgotten.
/// </summary>
public sealed class ShippedPngs
{
    private readonly ConcurrentDictionary<string, Task<(int Width, int Height, byte[] Pixels)>> _decoding = new(StringComparer.Ordinal);

    private ShippedPngs()
    {
    }

    /// <summary>Starts decoding every PNG under the folder (none when it does not exist).</summary>
    public static ShippedPngs Start(string assetsFolder)
    {
        var pngs = new ShippedPngs();
        string root = Path.GetFullPath(assetsFolder);
        if (Directory.Exists(root))
        {
            foreach (string path in Directory.EnumerateFiles(root, "*.png", SearchOption.AllDirectories))
            {
                pngs._decoding[path] = Task.Run(() => Decode(path));
            }
        }
        return pngs;
    }

    /// <summary>The file's picture, rows bottom-up as the device takes them; decoded now if no worker has it.</summary>
    public (int Width, int Height, byte[] Pixels) Take(string path) =>
        _decoding.TryRemove(Path.GetFullPath(path), out var task) ? task.GetAwaiter().GetResult() : Decode(path);

    /// <summary>Decodes one file on the calling thread (a damaged one throws <see cref="InvalidDataException"/>).</summary>
    public static (int Width, int Height, byte[] Pixels) Decode(string path)
    {
        byte[] pixels = Png.Decode(File.ReadAllBytes(path), out int width, out int height, bottomUp: true);
        return (width, height, pixels);
    }
}
