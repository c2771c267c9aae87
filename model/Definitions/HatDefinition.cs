/*
 * Reads a hat after the common item reading, whose Rarity and Description decide the defaults
 * chosen here.
 */
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Definitions;

/// <summary>A cosmetic hat.</summary>
public sealed class HatDefinition : ItemDefinition
{
    public const string DefaultDescription = "A wearable cosmetic to spice up the look of your quarn!";

    public bool HideHead { get; private set; }

    public bool Template { get; private set; }

    public int SaveCost { get; private set; }

    public override bool Usable => true;

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        HideHead = node.ValueBool("HideHead") ?? HideHead;
        // Without a value in the entry, only Admin rarity makes this false.
        Template = node.ValueBool("Template") ?? Rarity != Rarity.Admin;
        // Compares by enum order: rarities below Limited default to 350, Limited and those above
        // it to 1000.
        SaveCost = node.ValueInt("SaveCost") ?? (Rarity < Rarity.Limited ? 350 : 1000);
        if (string.IsNullOrEmpty(Description))
        {
            Description = DefaultDescription;
            // Replaces the name-based key from the base reading, so it must come after it.
            DescriptionKey = "desc.defaulthat";
        }
    }
}
