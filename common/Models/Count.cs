namespace Brindlecraft.Common.Models;

/// <summary>A named counter; <see cref="Ttl"/> is in the seconds-since-1970 form of <c>ToTtl</c>.</summary>
public class Count
{
    public string Key { get; set; } = string.Empty;

    public long Value { get; set; }

    public long? Ttl { get; set; }
}
