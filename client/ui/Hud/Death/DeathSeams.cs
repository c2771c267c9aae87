using Quarn.Engine.Rendering;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Hud.Death;

/// <summary>What the scroll shows of the dead character, read from the simulation by the world side at the death.</summary>
/// <param name="ClassName">The name of the controlled character's class.</param>
/// <param name="Portrait">The character in its last equipment, or none.</param>
/// <param name="EquippedItems">The equipped items, in slot order.</param>
/// <param name="Blessings">The character's blessings.</param>
/// <param name="KillerPicture">The display sprite of the killer's definition, or none.</param>
public sealed record DeathInfo(string ClassName, Sprite? Portrait, IReadOnlyList<ItemValue> EquippedItems, BlessingsData Blessings, Sprite? KillerPicture);

/// <summary>Where the death screen leads: the session, the game connection and the scenes; the app implements it.</summary>
public interface IDeathFlow
{
    /// <summary>Adds the honour the death earned to the account's balance.</summary>
    void AddHonor(int amount);

    /// <summary>Records the death's type on the selected character slot, when it holds a character.</summary>
    void SetSelectedDeathType(DeathType type);

    /// <summary>Whether the selected slot's character may hand its thread on (a continuable death or one that loses items).</summary>
    bool CanContinueThread { get; }

    void Disconnect();

    /// <summary>Creates the lineage's next character on the selected slot and joins the game; reports its own failures.</summary>
    Task PlayAsync();

    /// <summary>Asks the menus to create a new character.</summary>
    void CreateNewCharacter();

    void GotoMenu();
}

/// <summary>The recording of the last seconds of play and its replay beside the scroll.</summary>
public interface IDeathCapture
{
    /// <summary>Loads every recorded frame into the replay at the capture's frame rate; false when nothing was recorded.</summary>
    bool ShowReplay();

    /// <summary>Stops recording; harmless when already stopped.</summary>
    void Stop();
}
