using Quarn.Client.Core;
using Quarn.Client.Core.ApiModel;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Hud.Death;
using Quarn.Client.World.UiManager;
using Quarn.Engine.Scenes;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.Hud;

/// <summary>Where the death screen leads: the session's slot and balance, the game connection and the scenes.</summary>
public sealed class DeathFlow(World.World world) : IDeathFlow
{
    public void AddHonor(int amount) => Session.AddCurrency(CurrencyType.Honor, amount);

    public void SetSelectedDeathType(DeathType type)
    {
        if (Session.SelectedCharacterSlot?.Character is { } character)
        {
            character.DeathType = type;
        }
    }

    public bool CanContinueThread => Session.SelectedCharacterSlot.CanContinueThread();

    public void Disconnect() => world.GameService?.Disconnect();

    public Task PlayAsync() =>
        Session.SelectedCharacterSlot is { } slot ? Session.PlayAsync(slot) : Task.CompletedTask;

    public void CreateNewCharacter() => Session.CreateNewCharacter = true;

    public void GotoMenu() => SceneNav.GotoMenu();
}

/// <summary>The manager's death to the death screen, with what the scroll shows read from the simulation at the death.</summary>
public sealed class DeathScreenDisplay(DeathScreen screen, SceneObject layer) : IDeathScreen
{
    public void Show(ref DeathData data, Simulation simulation)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        // The HUD keeps its death layer hidden until a death.
        layer.SetActive(true);
        screen.Show(data, Read(data, simulation));
    }

    /// <summary>The dead character's class, look, equipment and blessings, and the killer's picture.</summary>
    public static DeathInfo Read(in DeathData data, Simulation simulation)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        var killer = data.KillerType == 0 ? null : LibraryExtensions.GetDefinition(data.KillerType).GetDisplaySprite();
        ref var state = ref simulation.TryGetEntityById(simulation.ControlledId, out bool found);
        if (!found)
        {
            return new DeathInfo("", null, [], default, killer);
        }
        var definition = LibraryExtensions.GetDefinition(state.ObjectType);
        var items = new ItemValue[Inventory.ItemLength];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = state.Equips[i];
        }
        return new DeathInfo(definition?.Name ?? "", definition.GetPortraitSprite(new System.Numerics.Vector2(0.5f, 0)), items, state.Blessings, killer);
    }
}
