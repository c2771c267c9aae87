using Quarn.Model.Enums;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs.Overrides;

namespace Quarn.Model.Factories;

/// <summary>Turns a stored override kind back into an empty override that its body then fills.</summary>
public static class OverrideFactory
{
    private static readonly Dictionary<OverrideType, Func<IOverride>> s_types = new()
    {
        [OverrideType.Description] = static () => new DescriptionOverride(),
        [OverrideType.Offset] = static () => new OffsetOverride(),
    };

    /// <summary>A new override of the kind (boxed, to be filled by its Serialize), or null for a kind without a class.</summary>
    public static IOverride? Create(OverrideType type) => s_types.TryGetValue(type, out Func<IOverride>? create) ? create() : null;
}
