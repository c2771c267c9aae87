using Quarn.Model.Files.Animation;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;

namespace Quarn.Model.Files;

/// <summary>Reads ".anim" files: JSON documents whose content objects are animation switches.</summary>
public static class AnimationFile
{
    /// <summary>None when there is no file at the path; the file is opened at once and read as the result is enumerated.</summary>
    public static IEnumerable<AnimationSwitch>? LoadJson(string filePath)
        => File.Exists(filePath) ? LoadJson(File.OpenRead(filePath)) : null;

    /// <summary>Read as the result is enumerated, once: the stream is closed when the enumeration ends.</summary>
    public static IEnumerable<AnimationSwitch> LoadJson(Stream stream)
        => AnimationSwitchSerializer.Parse(JsonDataSerializer.GetNodes(stream));

    /// <summary>A completed task with no result when there is no file at the path.</summary>
    public static Task<IEnumerable<AnimationSwitch>?> LoadJsonAsync(string filePath)
    {
        if (!File.Exists(filePath))
        {
            return Task.FromResult<IEnumerable<AnimationSwitch>?>(null);
        }

        var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
        return LoadNullableAsync(stream);
    }

    /// <summary>The whole text is read before the task completes; the switches are made as the result is enumerated.</summary>
    public static async Task<IEnumerable<AnimationSwitch>> LoadJsonAsync(Stream stream, CancellationToken cancellationToken = default)
    {
        List<Serialization.Abstract.IDataNode> nodes = await JsonDataSerializer.GetNodesAsync(stream, cancellationToken).ConfigureAwait(false);
        return AnimationSwitchSerializer.Parse(nodes);
    }

    private static async Task<IEnumerable<AnimationSwitch>?> LoadNullableAsync(Stream stream)
        => await LoadJsonAsync(stream).ConfigureAwait(false);
}
