using System.Globalization;
using Quarn.Model.Definitions;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Serialization.Xml;

namespace Quarn.Model.Files;

/// <summary>
/// Reads the definitions of a data file, JSON when the name ends in ".json" and XML otherwise. Results are lazy:
/// entries become definitions as the caller advances, entries of unknown classes are left out, and numbers are read
/// in the invariant culture.
/// </summary>
public static class ObjectDataFile
{
    /// <summary>None when there is no file at the path.</summary>
    public static IEnumerable<ObjectDefinition>? Load(string filePath)
        => FileExtensions.IsJson(filePath) ? LoadJson(filePath) : LoadXml(filePath);

    /// <summary>The path only selects the form.</summary>
    public static IEnumerable<ObjectDefinition> Load(string filePath, Stream stream)
        => FileExtensions.IsJson(filePath) ? LoadJson(stream) : LoadXml(stream);

    /// <summary>None when there is no file at the path; the file is closed when the enumeration ends.</summary>
    public static IEnumerable<ObjectDefinition>? LoadJson(string filePath)
        => File.Exists(filePath) ? LoadJson(File.OpenRead(filePath)) : null;

    /// <summary>None when there is no file at the path; the file is closed when the enumeration ends.</summary>
    public static IEnumerable<ObjectDefinition>? LoadXml(string filePath)
        => File.Exists(filePath) ? Owning(File.OpenRead(filePath), LoadXml) : null;

    /// <summary>Read while enumerated; the stream is closed when the enumeration ends.</summary>
    public static IEnumerable<ObjectDefinition> LoadJson(Stream stream)
        => ObjectDefinitionSerializer.Parse(JsonDataSerializer.GetNodes(stream));

    /// <summary>Read while enumerated; the stream stays with the caller.</summary>
    public static IEnumerable<ObjectDefinition> LoadXml(Stream stream)
        => ObjectDefinitionSerializer.Parse(XmlDataSerializer.GetNodes(stream, CultureInfo.InvariantCulture));

    /// <summary>A completed task with no result when there is no file at the path.</summary>
    public static Task<IEnumerable<ObjectDefinition>?> LoadAsync(string filePath)
        => FileExtensions.IsJson(filePath) ? LoadJsonAsync(filePath) : LoadXmlAsync(filePath);

    public static Task<IEnumerable<ObjectDefinition>> LoadAsync(string filePath, Stream stream, CancellationToken cancellationToken = default)
        => FileExtensions.IsJson(filePath) ? LoadJsonAsync(stream, cancellationToken) : LoadXmlAsync(stream, cancellationToken);

    /// <summary>A completed task with no result when there is no file at the path.</summary>
    public static Task<IEnumerable<ObjectDefinition>?> LoadJsonAsync(string filePath)
        => File.Exists(filePath) ? Nullable(LoadJsonAsync(OpenAsync(filePath))) : Task.FromResult<IEnumerable<ObjectDefinition>?>(null);

    /// <summary>A completed task with no result when there is no file at the path.</summary>
    public static Task<IEnumerable<ObjectDefinition>?> LoadXmlAsync(string filePath)
        => File.Exists(filePath) ? Nullable(LoadXmlFileAsync(filePath)) : Task.FromResult<IEnumerable<ObjectDefinition>?>(null);

    /// <summary>The whole file is read before the task completes; the definitions are made as the result is enumerated.</summary>
    public static async Task<IEnumerable<ObjectDefinition>> LoadJsonAsync(Stream stream, CancellationToken cancellationToken = default)
    {
        List<IDataNode> nodes = await JsonDataSerializer.GetNodesAsync(stream, cancellationToken).ConfigureAwait(false);
        return ObjectDefinitionSerializer.Parse(nodes);
    }

    /// <inheritdoc cref="LoadJsonAsync(Stream, CancellationToken)"/>
    public static async Task<IEnumerable<ObjectDefinition>> LoadXmlAsync(Stream stream, CancellationToken cancellationToken = default)
    {
        List<IDataNode> nodes = await XmlDataSerializer.GetNodesAsync(stream, CultureInfo.InvariantCulture, cancellationToken).ConfigureAwait(false);
        return ObjectDefinitionSerializer.Parse(nodes);
    }

    private static async Task<IEnumerable<ObjectDefinition>> LoadXmlFileAsync(string filePath)
    {
        await using FileStream stream = OpenAsync(filePath);
        return await LoadXmlAsync(stream).ConfigureAwait(false);
    }

    private static FileStream OpenAsync(string filePath)
        => new(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);

    private static async Task<IEnumerable<ObjectDefinition>?> Nullable(Task<IEnumerable<ObjectDefinition>> task)
        => await task.ConfigureAwait(false);

    /// <summary>The sequence over a stream this loader opened, closing it when the enumeration ends.</summary>
    private static IEnumerable<ObjectDefinition> Owning(Stream stream, Func<Stream, IEnumerable<ObjectDefinition>> read)
    {
        using (stream)
        {
            foreach (ObjectDefinition definition in read(stream))
            {
                yield return definition;
            }
        }
    }
}
