using System.Collections.Immutable;

namespace Quarn.Client.Hud;

/// <summary>
/// The seams of the game scene that stay on their stand-ins (or empty) on purpose, each with the reason why nothing
/// fills them yet. Every other seam of the world, its life cycle, the UI manager and the HUD is joined to its real
/// implementation; the scene test over the shipped assets holds both to that.
/// </summary>
public static class LaterSeams
{
    /// <summary>A seam by owner and member ("UI.Bank", "Hud.MapMinimap.Tooltips", "Key.Inventory") and why it waits.</summary>
    public readonly record struct Seam(string Name, string Reason);

    public static readonly ImmutableArray<Seam> All =
    [
        new("UI.TutorialMenu", "the tutorial menu is one of the front-end menus still to come"),
    ];

    public static bool Contains(string name)
    {
        foreach (var seam in All)
        {
            if (string.Equals(seam.Name, name, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}
