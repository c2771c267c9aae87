using Quarn.Model.Enums;
using Quarn.Model.Interfaces;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Structs.Overrides;

/// <summary>Text shown in place of the object definition's description.</summary>
public struct DescriptionOverride : IOverride
{
    public DescriptionOverride(string? description)
    {
        Description = description;
    }

    public string? Description { get; set; }

    public readonly OverrideType Type => OverrideType.Description;

    public void Serialize(ISerializer serializer)
    {
        // An override without text is stored as the empty text: the writer refuses an absent one.
        Description = serializer.Value(Description ?? string.Empty);
    }
}
