namespace Brindlecraft.Common.Cache;

/// <summary>A cached value and the UTC time it was stored; <see cref="SetTime"/> is null until first filled.</summary>
public class Cached<T>
{
    public T Value { get; set; } = default!;

    public DateTime? SetTime { get; set; }
}
