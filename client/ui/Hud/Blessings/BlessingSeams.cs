using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Engine.Rendering;
using Quarn.Model.Data;

namespace Quarn.Client.Ui.Hud.Blessings;

/// <summary>What the strand needs of the sprite library and the definitions; the world side implements it.</summary>
public interface IBlessingSprites
{
    BlessingTheme GetTheme(ushort type);

    /// <summary>The icon of a blessing in a slot (its charged look when full, except in slot 0), or none without a definition or sprite.</summary>
    Sprite? GetIconSprite(ushort type, int count, int index);
}

/// <summary>The world as a live strand uses it: sending the swap and playing its sound.</summary>
public interface IBlessingWorld
{
    void Push(in BlessingActionData action);

    void PlaySound(string name);
}

/// <summary>The floating tooltip of a blessing at the pointer, shown at once; the world side builds it.</summary>
public interface IBlessingTooltips
{
    /// <summary>Shows the tooltip of the blessing in that slot, with the option to remove it, anchored at the screen point.</summary>
    void ShowBlessing(ushort type, int count, int index, Vector2 screenPosition);
}
