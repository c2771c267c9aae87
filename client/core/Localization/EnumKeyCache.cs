using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Quarn.Client.Core.Localization;

/// <summary>
/// The string-table key of each member of an enumeration, built once: the type's name and the member's name in
/// lower case with a full stop between ("slottype.katana"); a value that is no single member uses its text form.
/// </summary>
public static class EnumKeyCache<T>
    where T : struct, Enum
{
    // Shared by every thread and client: a key is a pure function of the value.
    private static readonly ConcurrentDictionary<T, string> s_keys = new();
    private static readonly string s_prefix = typeof(T).Name.ToLowerInvariant() + ".";

    [SuppressMessage("Design", "CA1000", Justification = "One cache per enumeration type is the point of the type.")]
    public static string Get(T value)
    {
        return s_keys.TryGetValue(value, out string? key)
            ? key
            : s_keys.GetOrAdd(value, static v => s_prefix + v.ToString().ToLowerInvariant());
    }
}
