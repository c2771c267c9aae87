using Ixen.Game.Shared;
using Quarn.Model;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.GameActions;
using Quarn.Model.Structs;

namespace Quarn.DevService.Game;

/// <summary>
/// The player's own item moves: swaps between its equipment, its bag, its consumables row and a container it stands
/// at, drops to the ground and the use of consumables. A move the server refuses changes nothing and sends the
/// player's equipment, bag and row again, so that its client shows the server's state.
/// </summary>
internal sealed class WorldItems(ServerWorld world) : WorldSystem(world)
{
    /// <summary>Slot indices of a player's items as its client numbers them: the equipment, then the bag.</summary>
    public const int EquipSlots = Inventory.ItemLength;

    /// <summary>The first index past the player's bag.</summary>
    public const int PlayerSlots = EquipSlots + Inventory.ItemLength;

    /// <summary>
    /// The consumables row the slot bar's keys use, as the client numbers it: the last block of its private
    /// inventory, after a second bag block this server does not keep.
    /// </summary>
    public const int ConsumableSlots = EquipSlots + (2 * Inventory.ItemLength);

    /// <summary>The first index past the consumables row.</summary>
    public const int ConsumableSlotsEnd = ConsumableSlots + Inventory.ItemLength;

    /// <summary>A drop fills a bag lying this close (squared tiles) before it makes a new one.</summary>
    private const float DropReachSqr = 1f;

    /// <summary>
    /// Swaps two slots: of the player's own items (0 to 4 the equipment, 5 to 9 the bag, 15 to 19 the consumables
    /// row), or one of them and one of a container in reach. An item going into an equipment slot must be one the
    /// class equips there, one going into the row a consumable; a dead
    /// player, a slot on offer in a trade, an unknown entity or index, or the same slot twice are refused.
    /// </summary>
    public void Swap(ServerEntity player, in SwapData swap)
    {
        if (!TrySwap(player, swap))
        {
            Resend(player);
        }
    }

    /// <summary>Drops the item of one of the player's slots into a bag at its feet, a bag there already or a new one.</summary>
    public void Drop(ServerEntity player, byte slot)
    {
        if (player.Dead || !IsPlayerSlot(slot) || player.Trade is not null || GetSlot(player, slot) is not { Type: not 0 } item)
        {
            Resend(player);
            return;
        }

        ServerEntity? bag = NearestBagWithRoom(player.Position);
        if (bag is null)
        {
            if (!DropBag(player.Position, new Inventory(item, default, default, default, default)))
            {
                Resend(player);
                return;
            }
        }
        else
        {
            Bags.Put(ref bag.Loot, item);
            PushLoot(bag);
        }

        SetSlot(player, slot, default);
        SlotsChanged(player, slot);
    }

    /// <summary>
    /// Uses one item of a consumable stack in the bag or the consumables row: its heal and status effect actions
    /// apply to the player by the model's rules, and the stack loses one.
    /// </summary>
    public void Consume(ServerEntity player, byte slot, Vec2 target)
    {
        if (player.Dead || slot < EquipSlots || !IsPlayerSlot(slot) || player.Trade is not null
            || GetSlot(player, slot) is not { Type: not 0 } item
            || GetDefinition(item.Type) is not ItemDefinition { Consumable.Enabled: true } definition)
        {
            Resend(player);
            return;
        }

        ApplyConsumable(player, definition);
        SetSlot(player, slot, item.Count > 1 ? new ItemValue(item.Type, item.Count - 1) : default);
        PushSlots(player, slot);
        World.Systems.Abilities.Consumed(player, item.Type, target);
        WorldSaves.SaveSoon(player);
    }

    public void SetEquips(ServerEntity player, CharacterDefinition definition, IReadOnlyList<ushort> equips)
    {
        IReadOnlyList<ushort> items = equips.Count > 0 ? equips : definition.DefaultItems;
        player.StatIncreases = default;
        for (int slot = 0; slot < Inventory.ItemLength && slot < items.Count; slot++)
        {
            if (GetDefinition(items[slot]) is ItemDefinition item && definition.CanEquip(item, slot))
            {
                player.Equips[slot] = new ItemValue(item.Type, 1);
                player.StatIncreases.Add(item.Stats);
            }
        }
    }

    /// <summary>A player takes the item of one slot of a bag within reach into the first free slot of its own bag.</summary>
    public void Pickup(ServerEntity player, uint bagId, byte slot)
    {
        if (player.Dead || slot >= Inventory.ItemLength || Find(bagId) is not { Kind: EntityKind.Container } bag
            || (bag.Position - player.Position).SqrMagnitude > ServerWorld.ReachSqr)
        {
            return;
        }
        ItemValue item = bag.Loot[slot];
        if (item.Type == 0 || !TryStore(player, item))
        {
            return;
        }
        bag.Loot[slot] = default;
        WorldSaves.SaveSoon(player);
        Inventory0Data contents = new(bag.Loot);
        bag.Data.PushPersistent(Tick, ref contents);
        bool empty = true;
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            empty &= bag.Loot[i].Type == 0;
        }
        if (empty)
        {
            Remove(bag);
        }
    }

    /// <summary>
    /// Moves <paramref name="count"/> items of a bag slot's stack (5 to 9, as the client numbers them) to the first free slot. A count that leaves either
    /// part empty, a bag without a free slot, or a slot on offer in a trade changes nothing.
    /// </summary>
    public void Split(ServerEntity player, byte slotIndex, long count)
    {
        // The client numbers the bag after the equipment, as its slots show them.
        int at = slotIndex - EquipSlots;
        if (at < 0 || at >= Inventory.ItemLength)
        {
            return;
        }

        byte slot = (byte)at;
        if (player.Dead || player.Bag[slot] is not { Type: not 0 } item
            || count < 1 || count >= item.Count || (player.Trade is { } trade && trade.OfferOf(player).ContainsKey(slot)))
        {
            return;
        }

        if (Bags.Put(ref player.Bag, new ItemValue(item.Type, count)))
        {
            player.Bag[slot] = new ItemValue(item.Type, item.Count - count);
            PushBag(player);
            World.Systems.Trades.BagChanged(player);
            return;
        }

        if (player.Connection is { } connection)
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "error.inventoryfull");
        }
    }

    public bool TryStore(ServerEntity player, ItemValue item)
    {
        if (!Bags.Put(ref player.Bag, item))
        {
            return false;
        }

        PushBag(player);
        World.Systems.Trades.BagChanged(player);
        return true;
    }

    /// <summary>The bag is the owner's alone: the client keeps it as its own character's, whoever's section it came in.</summary>
    public void PushBag(ServerEntity player)
    {
        if (player.Connection is { } connection)
        {
            Inventory1Data bag = new(player.Bag);
            connection.Private.PushEvent(Tick, ref bag);
        }
    }

    /// <summary>The consumables row is the owner's alone, like its bag.</summary>
    public void PushConsumables(ServerEntity player)
    {
        if (player.Connection is { } connection)
        {
            Inventory3Data row = new(player.Consumables);
            connection.Private.PushEvent(Tick, ref row);
        }
    }

    private void PushSlots(ServerEntity player, int slot)
    {
        if (slot >= ConsumableSlots)
        {
            PushConsumables(player);
        }
        else
        {
            PushBag(player);
        }
    }

    private bool TrySwap(ServerEntity player, in SwapData swap)
    {
        if (player.Dead || player.Trade is not null)
        {
            return false;
        }

        bool ownA = swap.EntityIdA == player.Id;
        bool ownB = swap.EntityIdB == player.Id;
        if (!ownA && !ownB)
        {
            return false;
        }

        if (ownA && ownB)
        {
            if (swap.SlotA == swap.SlotB || !IsPlayerSlot(swap.SlotA) || !IsPlayerSlot(swap.SlotB))
            {
                return false;
            }

            ItemValue a = GetSlot(player, swap.SlotA);
            ItemValue b = GetSlot(player, swap.SlotB);
            if (!Fits(player, b, swap.SlotA) || !Fits(player, a, swap.SlotB))
            {
                return false;
            }

            SetSlot(player, swap.SlotA, b);
            SetSlot(player, swap.SlotB, a);
            SlotsChanged(player, swap.SlotA, swap.SlotB);
            return true;
        }

        // One side is the player's, the other a container the player stands at.
        (uint other, int otherSlot, int ownSlot) = ownA ? (swap.EntityIdB, swap.SlotB, swap.SlotA) : (swap.EntityIdA, swap.SlotA, swap.SlotB);
        if (!IsPlayerSlot(ownSlot) || otherSlot < 0 || otherSlot >= Inventory.ItemLength
            || Find(other) is not { Kind: EntityKind.Container } bag || (bag.Position - player.Position).SqrMagnitude > ServerWorld.ReachSqr)
        {
            return false;
        }

        ItemValue own = GetSlot(player, ownSlot);
        ItemValue loot = bag.Loot[otherSlot];
        if ((own.Type == 0 && loot.Type == 0) || !Fits(player, loot, ownSlot))
        {
            return false;
        }

        SetSlot(player, ownSlot, loot);
        bag.Loot[otherSlot] = own;
        SlotsChanged(player, ownSlot);
        PushLoot(bag);
        if (Bags.IsEmpty(bag.Loot))
        {
            Remove(bag);
        }

        return true;
    }

    public static bool IsPlayerSlot(int slot) => (slot >= 0 && slot < PlayerSlots) || (slot >= ConsumableSlots && slot < ConsumableSlotsEnd);

    /// <summary>
    /// Anything goes into the bag; the consumables row takes nothing or a consumable, since its keys can only use
    /// one; an equipment slot takes nothing or an item the class equips there.
    /// </summary>
    public bool Fits(ServerEntity player, ItemValue item, int slot)
    {
        if (item.Type == 0 || (slot >= EquipSlots && slot < PlayerSlots))
        {
            return true;
        }

        if (slot >= ConsumableSlots)
        {
            return GetDefinition(item.Type) is ItemDefinition { Consumable.Enabled: true };
        }

        return player.Definition is CharacterDefinition character && GetDefinition(item.Type) is ItemDefinition definition
            && character.CanEquip(definition, slot);
    }

    /// <summary>The item of one of the player's slots; the slot must be one <see cref="IsPlayerSlot"/> takes.</summary>
    public static ItemValue GetSlot(ServerEntity player, int slot) =>
        slot < EquipSlots ? player.Equips[slot]
        : slot < PlayerSlots ? player.Bag[slot - EquipSlots]
        : player.Consumables[slot - ConsumableSlots];

    public static void SetSlot(ServerEntity player, int slot, ItemValue item)
    {
        if (slot < EquipSlots)
        {
            player.Equips[slot] = item;
        }
        else if (slot < PlayerSlots)
        {
            player.Bag[slot - EquipSlots] = item;
        }
        else
        {
            player.Consumables[slot - ConsumableSlots] = item;
        }
    }

    /// <summary>
    /// After a move: new equipment changes the stats and is told to every viewer; the bag and the row go to their
    /// owner. A <paramref name="slotB"/> of <see cref="ConsumableSlotsEnd"/> or more stands for no second slot.
    /// </summary>
    public void SlotsChanged(ServerEntity player, int slotA, int slotB = ConsumableSlotsEnd)
    {
        if (slotA < EquipSlots || slotB < EquipSlots)
        {
            EquipsChanged(player);
        }

        if ((slotA >= EquipSlots && slotA < PlayerSlots) || (slotB >= EquipSlots && slotB < PlayerSlots))
        {
            PushBag(player);
        }

        if ((slotA >= ConsumableSlots && slotA < ConsumableSlotsEnd) || (slotB >= ConsumableSlots && slotB < ConsumableSlotsEnd))
        {
            PushConsumables(player);
        }

        WorldSaves.SaveSoon(player);
    }

    public void EquipsChanged(ServerEntity player)
    {
        player.StatIncreases = default;
        for (int slot = 0; slot < EquipSlots; slot++)
        {
            if (GetDefinition(player.Equips[slot].Type) is ItemDefinition item)
            {
                player.StatIncreases.Add(item.Stats);
            }
        }

        player.MaxHealth = Math.Max(1, player.GetStat(StatType.MaxHealth));
        player.Health = Math.Min(player.Health, player.MaxHealth);
        Inventory0Data equips = new(player.Equips);
        player.Data.PushPersistent(Tick, ref equips);
        PushHealth(player);
    }

    /// <summary>The refused player's equipment, bag and consumables row, sent again.</summary>
    public void Resend(ServerEntity player)
    {
        Inventory0Data equips = new(player.Equips);
        player.Data.PushPersistent(Tick, ref equips);
        PushBag(player);
        PushConsumables(player);
    }

    private ServerEntity? NearestBagWithRoom(Vec2 position)
    {
        ServerEntity? best = null;
        float bestSqr = DropReachSqr;
        foreach (ServerEntity entity in World.Present)
        {
            if (entity.Kind != EntityKind.Container || entity.Loot.GetIndexOfType(0) < 0)
            {
                continue;
            }

            float sqr = (entity.Position - position).SqrMagnitude;
            if (sqr <= bestSqr)
            {
                best = entity;
                bestSqr = sqr;
            }
        }

        return best;
    }

    /// <summary>A new bag of the content's first container kind at the place; false when the content has none.</summary>
    private bool DropBag(Vec2 position, Inventory loot)
    {
        ContainerDefinition? container = FirstContainer();
        if (container is null)
        {
            return false;
        }

        ServerEntity bag = new(NextId(), EntityKind.Container, container, position, Cache)
        {
            RemoveAt = unchecked(Time + WorldCombat.LootLifetime),
            Loot = loot,
        };
        ObjectTypeData type = new(container.Type);
        LootData signal = default;
        bag.Data.PushPersistent(Tick, ref type);
        PushPosition(bag);
        PushLoot(bag);
        bag.Data.PushEvent(Tick, ref signal);
        Add(bag);
        return true;
    }

    private ContainerDefinition? FirstContainer()
    {
        ContainerDefinition? container = null;
        foreach (ObjectDefinition definition in Content.Definitions.All)
        {
            if (definition is ContainerDefinition found && (container is null || found.Type < container.Type))
            {
                container = found;
            }
        }

        return container;
    }

    private void PushLoot(ServerEntity bag)
    {
        Inventory0Data contents = new(bag.Loot);
        bag.Data.PushPersistent(Tick, ref contents);
    }

    private void ApplyConsumable(ServerEntity player, ItemDefinition item)
    {
        bool healed = false;
        bool affected = false;
        foreach (GameAction? action in item.Consumable.Actions)
        {
            switch (action)
            {
                case HealGameAction heal:
                    // As the client counts it: the amount plus a share of the maximum, within the record's range.
                    float amount = heal.Amount + (heal.Percent * player.MaxHealth / 100f);
                    int gained = Math.Clamp((int)amount, 0, ushort.MaxValue);
                    int before = player.Health;
                    player.Health = Math.Min(player.MaxHealth, player.Health + gained);
                    healed |= player.Health != before;
                    break;
                case StatusEffectGameAction effect when effect.Type != StatusEffects.None
                    && (player.Definition.ImmunityMask & effect.Type.GetMask()) == 0:
                    affected |= player.AddEffect(effect.Type, unchecked(Time + effect.Duration));
                    break;
            }
        }

        if (healed)
        {
            PushHealth(player);
        }

        if (affected)
        {
            StatusEffectsData effects = new(player.Effects);
            player.Data.PushPersistent(Tick, ref effects);
            if (player.Connection is { } connection)
            {
                ServerStatusEffectsData own = new(player.Effects);
                connection.Private.PushEvent(Tick, ref own);
            }
        }
    }
}
