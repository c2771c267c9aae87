namespace Brindlecraft.Common.Providers.Classes;

/// <summary>A text message to send through an <c>ISmsProvider</c>; <see cref="ToNumbers"/> is null until set.</summary>
public class TextMessage
{
    public List<string>? ToNumbers { get; set; }

    public string? Body { get; set; }
}
