using System.Runtime.CompilerServices;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Serialization.Json;

/// <summary>
/// Reads the content objects of a JSON document, one node per object found directly inside an array (a top-level
/// array or an array under a key, such as {"objects": [...]}). Comments are skipped. The stream is closed when the
/// reading ends, fails or is abandoned.
/// </summary>
public static class JsonDataSerializer
{
    /// <summary>Lazy: nothing is read before the first node is asked for, and one object is held at a time.</summary>
    public static IEnumerable<IDataNode> GetNodes(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return Read(stream);
    }

    /// <summary>The complete list of nodes; a malformed document fails the task and gives no partial list.</summary>
    public static async Task<List<IDataNode>> GetNodesAsync(Stream stream, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var nodes = new List<IDataNode>();
        await foreach (IDataNode node in ReadAsync(stream, cancellationToken).ConfigureAwait(false))
        {
            nodes.Add(node);
        }

        return nodes;
    }

    /// <summary>The nodes as they are read, without collecting them: memory stays flat for a large file.</summary>
    public static IAsyncEnumerable<IDataNode> EnumerateNodesAsync(Stream stream, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return ReadAsync(stream, cancellationToken);
    }

    private static IEnumerable<IDataNode> Read(Stream stream)
    {
        using var scanner = new JsonObjectScanner(stream);
        while (scanner.Next() is { } element)
        {
            yield return new JsonDataNode(element);
        }
    }

    private static async IAsyncEnumerable<IDataNode> ReadAsync(Stream stream, [EnumeratorCancellation] CancellationToken cancellationToken)
    {
        using var scanner = new JsonObjectScanner(stream);
        while (await scanner.NextAsync(cancellationToken).ConfigureAwait(false) is { } element)
        {
            yield return new JsonDataNode(element);
        }
    }
}
