using Quarn.Engine;

namespace Quarn.Client.Ui.Hud.Minimap;

/// <summary>The map colour of a definition's display sprite at some tile, as the sprite library gives it.</summary>
public readonly record struct MinimapColor(Rgba MeanColor, float TransparentRatio, bool HideMinimap);

/// <summary>What the map texture needs of the game's definitions; the world side implements it.</summary>
public interface IMinimapColors
{
    /// <summary>The colour of the definition of this type at these tile coordinates; false when it has none there.</summary>
    bool TryGetColor(ushort type, int x, int y, out MinimapColor color);
}
