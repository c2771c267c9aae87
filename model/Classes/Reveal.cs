using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Classes;

/// <summary>How a ceiling tile reveals what lies below it.</summary>
public class Reveal : IParsable
{
    /// <summary>Shared by every ceiling without a reveal; never changed.</summary>
    public static readonly Reveal New = new();

    public RevealType Type { get; set; } = RevealType.Individual;

    /// <summary>Reveal distance, in world units.</summary>
    public float Distance { get; set; } = 4;

    /// <summary>Object type the reveal refers to.</summary>
    public ushort ReferenceType { get; set; }

    /// <summary>Lowest opacity of the revealed tile.</summary>
    public float MinAlpha { get; set; }

    public virtual void FromValue(IDataNode node)
    {
    }

    public virtual void Parse(IDataNode node)
    {
        Type = node.ValueEnum<RevealType>("Type") ?? Type;
        Distance = node.ValueFloat("Distance") ?? Distance;
        ReferenceType = node.ValueUShort("ReferenceType") ?? ReferenceType;
        MinAlpha = node.ValueFloat("MinAlpha") ?? MinAlpha;
    }
}
