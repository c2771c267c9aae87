namespace Brindlecraft.Common.Http;

/// <summary>Format of a request body, each with a default content type (see <see cref="DataFormats"/>).</summary>
public enum DataFormat
{
    Json = 0,
    Xml = 1,
    Binary = 2,
    None = 3,
}

public static class DataFormats
{
    /// <summary>The default content type of a body format.</summary>
    public static string ContentType(DataFormat format) => format switch
    {
        DataFormat.Json => "application/json",
        DataFormat.Xml => "application/xml",
        DataFormat.Binary => "application/octet-stream",
        _ => "text/plain",
    };
}
