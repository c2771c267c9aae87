using Quarn.Client.Core;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Client.Ui.Hud.Death;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Model.Data;
using Quarn.Model.Structs;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.Hud;

/// <summary>The manager's death to the death screen, with what the scroll shows read from the simulation at the death.</summary>
public sealed class DeathScreenDisplay(DeathScreen screen, SceneObject layer) : IDeathScreen
{
    private readonly Option _captureEnabled = Options.GetOption(OptionType.CaptureEnabled);

    public void Show(ref DeathData data, Simulation simulation)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        // The HUD keeps its death layer hidden until a death.
        layer.SetActive(true);
        // Read at the death: the option may have changed since the scene was built, and with it the recording.
        screen.CaptureEnabled = _captureEnabled.Bool;
        screen.Show(data, Read(data, simulation));
    }

    /// <summary>What the screen shows with from the loaded libraries: the scroll's subdued colour.</summary>
    public static DeathScreenSeams SeamsFor(IDeathFlow flow, IDeathNoteWorld noteWorld, BlessingStrand? strand) => new(flow, noteWorld, strand)
    {
        ScrollSub = Library.Color is { } colors ? Rgba.FromVector(colors.ScrollSub) : null,
    };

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
