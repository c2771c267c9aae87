/*
 * Builds the bank menu under the canvas that holds the trade menu and wires it in two directions.
 * BankWorld is what the menu asks for prices, balances, definitions and reach, and what it pushes
 * its load and purchase records through. BankWindow, set on the UI manager, passes incoming bank
 * records to the menu and turns a clicked chest into the entity id the menu toggles on. Both
 * adapters read the world, session and trade state at each call, so they hold no copies that could
 * go stale.
 */
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Menus.Bank;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Components;
using WorldModel = Quarn.Client.WorldView.World;

namespace Quarn.Client.Hud;

/// <summary>
/// The bank menu on the HUD beside the inventory: the world's bank records reach it, interacting with a bank chest
/// toggles it, and the slot controller moves items into its slots while it is open.
/// </summary>
public static class BankHud
{
    public static BankMenu Attach(GameHud hud, WorldModel world, UIManager ui, Ui.Hud.HudMenuSet menus)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(menus);
        var canvas = menus.Trade.Object.Parent ?? throw new InvalidOperationException("The HUD's menus lie under one canvas.");
        var inventory = hud.Inventory;
        // The bank reuses the sounds of the first inventory slot; with no slots it is built with
        // null sounds.
        var sounds = inventory.Slots.Length > 0 ? inventory.Slots[0].Sounds : null;
        var bank = BankMenuBuilder.Build(new UiBuilder(canvas, GameHud.DefaultStyle(canvas.Runtime.Graphics)),
            new BankWorld(world, menus), sounds);
        bank.GameTabs = inventory.Tabs;
        bank.SlotController = inventory.Controller;
        // The connecting cover stays over everything.
        menus.Capture.Connecting.Object.MoveToLast();
        // The link runs both ways: the menu was given this controller above, and the controller
        // needs the menu to reach the bank's slots.
        inventory.Controller.Bank = bank;
        ui.Bank = new BankWindow(bank, world);
        return bank;
    }

    private sealed class BankWindow(BankMenu menu, WorldModel world) : IBankWindow
    {
        /// <summary>
        /// Made on the first scan and kept, so later scans allocate no new delegate. The delegate
        /// takes only the entity state, so the wanted type and the result travel through the two
        /// fields below.
        /// </summary>
        private ForEachDelegate? _match;
        private ushort _type;
        private uint _found;

        public void HandleData(ref BankInfoData data) => menu.HandleData(ref data);

        public void HandleData(ref BankRowData data) => menu.HandleData(ref data);

        public void Clear() => menu.Clear();

        // A chest the world draws as scenery has no entity view; the simulation holds the server's entity, and the
        // one of the chest's type within reach is the one used.
        private uint EntityAt(WorldObject bank)
        {
            if (bank.Definition is not { } definition)
            {
                return 0;
            }
            _type = definition.Type;
            // Must be reset before each scan: Match skips every entity once this is non-zero, so
            // an old id would be returned again.
            _found = 0;
            world.Simulation.ForEach(_match ??= Match);
            return _found;
        }

        private void Match(ref EntityState state)
        {
            // The first entity that passes wins, and the cheap tests run before the reach test.
            // Zero means nothing found.
            if (_found == 0 && state.ObjectType == _type && world.Simulation.Interact(state.Id, out _))
            {
                _found = state.Id;
            }
        }

        public void Toggle(WorldObject bank)
        {
            uint id = bank is Entity entity ? entity.EntityId : EntityAt(bank);
            if (id != 0)
            {
                menu.Toggle(id);
            }
        }
    }

    private sealed class BankWorld(WorldModel world, Ui.Hud.HudMenuSet menus) : IBankWorld
    {
        /// <summary>
        /// Without a controlled entity both values are 0; the blessing in slot 0 is read only while
        /// the entity is in the world.
        /// </summary>
        public (ushort Class, ushort Thread) ControlledClass => world.GetControlledEntity() is { } e
            ? (e.Definition?.Type ?? 0, e.InWorld ? e.State.Blessings[0] : (ushort)0)
            : ((ushort)0, (ushort)0);

        public bool Trading => menus.Trade.InTrade;

        public long Honor => Session.Account?.Honor ?? 0;

        public long Medallions => Session.Account?.Medallions ?? 0;

        public int MaxRowHonorPrice => Costs.MaxBankRowHonor(world.GetDefinition);

        public bool CanInteract(uint bankId) => world.Simulation.Interact(bankId, out _);

        public int RowHonorPrice(int honorRows) => Costs.BankRowHonor(honorRows, world.GetDefinition);

        /// <summary>
        /// Null for an unknown type and also for a definition that is not an item.
        /// </summary>
        public ItemDefinition? Item(ushort type) => world.GetDefinition(type) as ItemDefinition;

        public void Push(in BankLoadData data) => world.Push(data);

        public void Push(in BankPurchaseRowData data) => world.Push(data);

        public void NotEnough(CurrencyType currency) =>
            Alert.Show(FrameText.Get(FrameText.Error),
                FrameText.Get(currency == CurrencyType.Honor ? FrameText.NotEnoughHonor : FrameText.NotEnoughMedallions));
    }
}
