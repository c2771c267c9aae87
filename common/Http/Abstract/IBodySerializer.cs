namespace Brindlecraft.Common.Http.Abstract;

/// <summary>Writes request bodies and reads response bodies of one format.</summary>
public interface IBodySerializer
{
    DataFormat DataFormat { get; }

    /// <summary>Content type of the bodies this serializer writes.</summary>
    string ContentType { get; }

    /// <summary>Content types this serializer reads, in the order they go into the Accept header.</summary>
    IReadOnlyList<string> AcceptedContentTypes { get; }

    bool SupportsContentType(string mediaType);

    /// <summary>The object as body text; none for a missing object.</summary>
    string? Serialize(object? value);

    T? Deserialize<T>(ServiceHttpResponse response);
}
