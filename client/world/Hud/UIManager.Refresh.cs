/*
 * Pushes the current simulation state into the HUD displays, pulling everything afresh on each
 * call to FrameRefresh instead of reacting to events. FrameRefresh fetches the world and
 * controlled entity once and hands them to one step per display; without a world it does nothing.
 * Steps that need raw entity state get it by reference from ControlledState and must check its
 * found flag before touching it. When there is no controlled entity, the steps reset or hide their
 * displays so that no old values stay visible.
 */
using Quarn.Client.WorldView.Characters;
using Quarn.Client.WorldView.Objects;
using Quarn.Model.Definitions;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.WorldView.Hud;

/// <summary>The manager's refresh of every display from the simulation, once a rendered frame.</summary>
public sealed partial class UIManager
{
    /// <summary>
    /// An ability's energy: it grows by one a millisecond since the last tick up to the maximum; a cost of 0 shows
    /// no progress and no charges rather than dividing by zero.
    /// </summary>
    public static AbilityEnergy GetEnergy(int value, int max, uint now, uint tick, int cost)
    {
        // The sum is computed in long, so a tick ahead of now lowers the energy instead of
        // wrapping around. With value 500, now 1200, tick 1000 and max 3000 it gives 700.
        long energy = Math.Min((long)now + value - tick, max);
        if (max == 0 || cost <= 0)
        {
            return new AbilityEnergy(0, 0);
        }
        // Whole costs become charges and the remainder becomes progress: energy 2500 at cost 1000
        // gives 2 charges and 0.5. An exact multiple such as 3000 gives 3 charges and progress 0.
        long rest = energy % cost;
        return new AbilityEnergy((float)rest / cost, (int)(energy / cost));
    }

    /// <summary>Every rendered frame, after the per-frame updates.</summary>
    public void FrameRefresh()
    {
        if (_world is not { } world)
        {
            return;
        }
        var simulation = world.Simulation;
        var controlled = world.GetControlledEntity();
        UpdateBlessings(controlled);
        UpdateBosses(world);
        UpdateChatKeys();
        UpdateCooldowns(world);
        UpdateExperience(simulation, controlled);
        UpdateSlots(simulation);
        UpdateStats(simulation);
        CloseOnDamage(simulation);
        // After a death the server closes the connection on purpose: its silence is no bad connection.
        BadConnection?.Invoke(simulation.IsLaggedOut && !DeathScreenShown);
        UpdateQuest(world, controlled);
        if (Input is { SaveClipKeyDown: true, CaptureEnabledOption: true })
        {
            // The save is not awaited here; its task stays in LastSave for whoever needs to wait
            // for it.
            LastSave = Clips.SaveClipAsync();
        }
    }

    private void UpdateBlessings(Entity? controlled)
    {
        // A null entity, one outside the world or one that is not a Character fails this pattern
        // and hides the strand.
        if (controlled is Character { InWorld: true } character)
        {
            Blessings.SetShown(true);
            Blessings.SetBlessings(character.State.Blessings, true);
        }
        else
        {
            Blessings.SetShown(false);
        }
    }

    private void UpdateBosses(World world)
    {
        // The list is reused across frames to avoid allocating, so a display that keeps the
        // reference will see its contents change.
        _shownBosses.Clear();
        var bosses = world.Interaction.Bosses;
        for (int i = 0; i < bosses.Count; i++)
        {
            if (!bosses[i].Dead && bosses[i].OnScreen)
            {
                _shownBosses.Add(bosses[i]);
            }
        }
        Bosses.SetBosses(_shownBosses);
    }

    private void UpdateChatKeys()
    {
        if (ChatInput is not { } input)
        {
            return;
        }
        // Checked before the selection test so the flag is cleared even while a text field is
        // selected. Returning here keeps the key press that sent a line from opening the chat
        // again in the same frame.
        if (input.DidSubmit)
        {
            input.DidSubmit = false;
            return;
        }
        if (Input is { AnySelected: true })
        {
            return;
        }
        var (open, text) = GetChatButtonActions();
        if (open)
        {
            input.Show(text);
        }
    }

    private void UpdateCooldowns(World world)
    {
        var simulation = world.Simulation;
        var cooldowns = simulation.Controlled.Cooldowns;
        uint now = world.UpdateTime;
        uint tick = world.NetworkTime;
        ref var state = ref ControlledState(simulation, out bool found);
        for (int index = 0; index < CooldownState.Length; index++)
        {
            // The state reference may point at nothing when found is false, so it is read only
            // behind that flag. An empty slot or a type that is no item gives null.
            var item = found ? world.GetDefinition(state.Equips[index].Type) as ItemDefinition : null;
            // Without an item, a cost of 1 leaves no remainder, so progress is 0, and maxCharges
            // is 0 as well.
            int cost = item != null ? simulation.Controlled.CooldownModifiers.GetCooldown(item) : 1;
            int maxCharges = item?.Ability?.Charges ?? 0;
            var energy = GetEnergy(cooldowns.Values[index], cooldowns.GetMax(index), now, tick, cost);
            SlotController.UpdateCooldown(index, energy.Progress, energy.Charges, maxCharges);
            for (int d = 0; d < EnergyDisplays.Count; d++)
            {
                EnergyDisplays[d].UpdateCooldown(index, energy.Progress, energy.Charges, maxCharges);
            }
        }
    }

    private void UpdateExperience(Simulation simulation, Entity? controlled)
    {
        if (controlled is Character { InWorld: true } character)
        {
            ref var state = ref character.State;
            // The manager's method takes experience before level, while the display's own takes
            // level first.
            SetExperience(character.Experience, state.Level, simulation.Private.Honor, state.Blessings);
        }
        else
        {
            SetExperience(0, 1, 0, default);
        }
    }

    private void UpdateSlots(Simulation simulation)
    {
        bool controlling = simulation.ControlledId != 0;
        ref var state = ref ControlledState(simulation, out bool found);
        // A scene may supply fewer slots than the bar has, so both loops stop at Slots.Count.
        int equips = Math.Min(EquipSlots, Slots.Count);
        for (int i = 0; i < equips; i++)
        {
            // An entity id without a found entity shows empty equipment, yet the slot is still
            // told that something is controlled.
            Slots[i].SetItem(controlling && found ? state.Equips[i] : ItemValue.Empty, controlling);
        }
        ref var inventory = ref simulation.Private.Inventory;
        // Bar indexes are shifted by EquipSlots: slot 5 shows inventory[0] and slot 19 shows
        // inventory[14].
        for (int i = EquipSlots; i < Slots.Count && i < SlotCount; i++)
        {
            Slots[i].SetItem(inventory[i - EquipSlots], controlling);
        }
    }

    private void UpdateStats(Simulation simulation)
    {
        if (Stats.Count == 0)
        {
            return;
        }
        ref var state = ref ControlledState(simulation, out bool found);
        // A controlled entity whose type has no definition (no data yet, or none for it) has no stats to show:
        // asking the simulation for them would throw every frame.
        found = found && simulation.Bridge.GetDefinition(state.ObjectType) != null;
        for (int i = 0; i < StatOrder.Length; i++)
        {
            var type = StatOrder[i];
            if (!Stats.TryGetValue(type, out var display))
            {
                continue;
            }
            if (found)
            {
                int multiplier = state.StatMultipliers[type];
                // The bonus shown is increase plus multiplier, and the flag tells whether a
                // multiplier contributes: 10 and 5 give 15 with true, 10 and 0 give 10 with false.
                display.SetStat(simulation.GetStatFunctional(ref state, type), state.StatIncreases[type] + multiplier, multiplier > 0);
            }
            else
            {
                display.SetStat(0, 0, false);
            }
        }
    }

    private void CloseOnDamage(Simulation simulation)
    {
        ref var controlled = ref simulation.Controlled;
        // Either kind of damage is enough; only when both are zero, or the option is off, do the
        // menus stay open.
        if (!Options.CloseMenusOnDamage || (controlled.Damage == 0 && controlled.TrueDamage == 0))
        {
            return;
        }
        MenuController.PopChild();
        if (Trade.IsOpen)
        {
            Trade.Cancel();
        }
        CloseMerchantMenu();
    }

    /// <summary>The controlled entity's state; found is false without a controlled id or when the simulation has none.</summary>
    private static ref EntityState ControlledState(Simulation simulation, out bool found)
    {
        if (simulation.ControlledId == 0)
        {
            found = false;
            // A ref return needs some target, so this one refers to nothing. Reading it would
            // throw, which is why callers test found first.
            return ref System.Runtime.CompilerServices.Unsafe.NullRef<EntityState>();
        }
        return ref simulation.TryGetEntityById(simulation.ControlledId, out found);
    }
}
