using Quarn.Model.Enums;

namespace Quarn.Model.Structs;

/// <summary>A test on object flags: all of one mask, any of another (when given), none of a third.</summary>
public struct ObjectFlagFilter
{
    public ObjectFlagFilter(ObjectFlags all, ObjectFlags any, ObjectFlags none)
    {
        All = all;
        Any = any;
        None = none;
    }

    public ObjectFlags All { get; set; }

    public ObjectFlags Any { get; set; }

    public ObjectFlags None { get; set; }

    public readonly bool Passes(ObjectFlags flags) =>
        (flags & All) == All && (Any == 0 || (flags & Any) != 0) && (flags & None) == 0;
}
