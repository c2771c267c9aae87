/*
 * Builds the wardrobe menu on the canvas that holds the trade menu and connects it to the HUD and
 * world. Attach gives the finished menu to the inventory's slot controller and, wrapped in
 * WardrobeWindow, to the UI manager, so an opened wardrobe's tile and new unlocks can reach it.
 * The menu asks its questions through WardrobeWorld, which reads session and world state at the
 * moment of the call and pushes actions to the world. The HUD's inventory and menu set must exist
 * before Attach runs.
 */
using Ixen.Game.Shared;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Menus.Bank;
using Quarn.Client.WorldView.Interaction;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using WorldModel = Quarn.Client.WorldView.World;

namespace Quarn.Client.Hud;

/// <summary>
/// The wardrobe menu on the HUD: interacting with a wardrobe opens it, the server's confirmed saves reach it, and
/// the slot controller uses its cells and drops carried hats on its save cell.
/// </summary>
public static class WardrobeHud
{
    public static WardrobeMenu Attach(GameHud hud, WorldModel world, UIManager ui, Ui.Hud.HudMenuSet menus)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(menus);
        var canvas = menus.Trade.Object.Parent ?? throw new InvalidOperationException("The HUD's menus lie under one canvas.");
        var inventory = hud.Inventory;
        // The menu shares the first inventory slot's sounds; with no slots it is built with null.
        var sounds = inventory.Slots.Length > 0 ? inventory.Slots[0].Sounds : null;
        var wardrobe = WardrobeMenuBuilder.Build(new UiBuilder(canvas, GameHud.DefaultStyle(canvas.Runtime.Graphics)),
            new WardrobeWorld(world, menus), inventory.Controller, sounds);
        // Build has just put the wardrobe under this canvas, so the connecting panel is moved to
        // the end; otherwise the wardrobe would come after it in the order.
        menus.Capture.Connecting.Object.MoveToLast();
        inventory.Controller.Wardrobe = wardrobe;
        ui.Wardrobe = new WardrobeWindow(wardrobe);
        return wardrobe;
    }

    private sealed class WardrobeWindow(WardrobeMenu menu) : IWardrobeWindow
    {
        // The requests name the wardrobe by its whole tile.
        public void Setup(WorldObject wardrobe) => menu.Setup(new Int2((int)wardrobe.Position.X, (int)wardrobe.Position.Y));

        public void Unlocked(ushort unlockedType) => menu.Unlocked(unlockedType);
    }

    private sealed class WardrobeWorld(WorldModel world, Ui.Hud.HudMenuSet menus) : IWardrobeWorld
    {
        private readonly List<ulong> _none = [];

        public IEnumerable<HatDefinition> Hats => (world.Services.Definitions ?? Core.Libraries.Library.Definitions).All.OfType<HatDefinition>();

        // The account's own list, so an unlock shows everywhere the session's wardrobe is read.
        public List<ulong> Unlocked
        {
            get
            {
                if (Session.Account?.Stats is not { } stats)
                {
                    return _none;
                }
                if (stats.Wardrobe is not List<ulong> list)
                {
                    // Another kind of collection is copied once and stored back, so later reads
                    // return this same list; null becomes an empty one.
                    list = [.. stats.Wardrobe ?? []];
                    stats.Wardrobe = list;
                }
                return list;
            }
        }

        public long Medallions => Session.Account?.Medallions ?? 0;

        public bool Trading => menus.Trade.InTrade;

        /// <summary>
        /// Measures to the tile's centre: tile (12, 7) counts as (12.5, 7.5). The extra 1 is added
        /// to the squared range, not to the distance. False while nothing is controlled.
        /// </summary>
        public bool CanInteract(Int2 coords) =>
            world.Simulation.Controlled is { } controlled
            && (new Vec2(coords.X + 0.5f, coords.Y + 0.5f) - controlled.Move.Coordinates).SqrMagnitude <= WorldInteraction.InteractRangeSqr + 1;

        public void Push(in WardrobeActionData data) => world.Push(data);

        public void ChatError(string key) => world.Chat.Received(ChatType.Error, Core.Localization.LocalizationMethods.GetLocalString(key));

        public void RecordPurchase(int medallions, string name) => Session.RecordPurchase(CurrencyType.Medallions, medallions, "wardrobe", name);
    }
}
