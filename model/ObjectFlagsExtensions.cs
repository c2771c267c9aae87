using Quarn.Model.Enums;

namespace Quarn.Model;

public static class ObjectFlagsExtensions
{
    /// <summary>Every bit of <paramref name="comprand"/> is set (true for none).</summary>
    public static bool HasAll(this ObjectFlags flags, ObjectFlags comprand) => (flags & comprand) == comprand;

    /// <summary>At least one bit of <paramref name="comprand"/> is set, or <paramref name="comprand"/> is none.</summary>
    public static bool HasAny(this ObjectFlags flags, ObjectFlags comprand) => comprand == 0 || (flags & comprand) != 0;

    /// <summary>No bit of <paramref name="comprand"/> is set.</summary>
    public static bool HasNone(this ObjectFlags flags, ObjectFlags comprand) => (flags & comprand) == 0;
}
