namespace Quarn.Client.Ui.Tooltips;

/// <summary>What the tooltip being built is for; only the content reads them.</summary>
[Flags]
public enum TooltipFlags
{
    None = 0,

    /// <summary>The tooltip belongs to the wardrobe.</summary>
    Wardrobe = 1,

    /// <summary>The item lies in the player's own inventory.</summary>
    Inventory = 2,

    /// <summary>The item is not known yet and shows as a silhouette.</summary>
    Silouhette = 4,
}
