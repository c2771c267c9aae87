using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using Quarn.Model.Types;
using WardrobeBits = Quarn.Model.Functions.Wardrobe;

namespace Quarn.DevService.Game;

// The wardrobe: a piece drawn on the map where a player wears one of the account's unlocked hats, takes it off, or
// saves a wardrobe hat it carries to the account for good, paid in medallions. The hat worn is every viewer's; it is
// kept with the character. A refused action sends the hat worn and the bag again.
internal sealed class WorldWardrobe(ServerWorld world) : WorldSystem(world)
{
    public void Action(ServerEntity player, in WardrobeActionData action)
    {
        if (player.Dead || player.Connection is not { } connection || player.Profile is not { } profile || !World.Systems.Accounts.TakeAccountCall(player))
        {
            return;
        }

        if (!WardrobeInReach(player, action.Coords))
        {
            PushHat(player);
            return;
        }

        switch (action.Action)
        {
            case Model.Enums.WardrobeAction.Equip when IsWardrobeHat(action.Type, out _)
                && WardrobeBits.IsUnlocked(action.Type, [.. Options.Characters.Wardrobe(profile.AccountId)]):
                player.Hat = action.Type;
                PushHat(player);
                WorldSaves.SaveSoon(player);
                break;
            case Model.Enums.WardrobeAction.Remove:
                player.Hat = 0;
                PushHat(player);
                WorldSaves.SaveSoon(player);
                break;
            case Model.Enums.WardrobeAction.Unlock:
                SaveToWardrobe(player, connection, profile.AccountId, action.Index, action.Type);
                break;
            default:
                World.Systems.Chat.SendLine(connection, ChatType.Error, "This hat is not in your wardrobe");
                PushHat(player);
                break;
        }
    }

    /// <summary>The carried hat of the player's slot (the bag's slots follow the five of the equipment) joins the account's wardrobe.</summary>
    private void SaveToWardrobe(ServerEntity player, ClientConnection connection, long accountId, byte slot, ushort type)
    {
        int bagSlot = slot - Inventory.ItemLength;
        if (bagSlot < 0 || bagSlot >= Inventory.ItemLength || player.Bag[bagSlot] is not { Count: > 0 } item || item.Type != type
            || !IsWardrobeHat(type, out HatDefinition? hat) || !hat.Template || (player.Trade is { } trade && trade.OfferOf(player).ContainsKey((byte)bagSlot)))
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "This cannot be saved to the wardrobe");
            World.Systems.Items.PushBag(player);
            return;
        }

        if (WardrobeBits.IsUnlocked(type, [.. Options.Characters.Wardrobe(accountId)]))
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "This hat is in your wardrobe already");
            World.Systems.Items.PushBag(player);
            return;
        }

        long cost = Math.Max(0, hat.SaveCost);
        bool saved;
        try
        {
            saved = Options.Characters.SaveHat(accountId, type, cost);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logger.LogError(e, "Could not save hat {Type} of account {Account}", type, accountId);
            saved = false;
        }

        if (!saved)
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "error.notenoughmedallions");
            World.Systems.Items.PushBag(player);
            return;
        }

        player.Bag[bagSlot] = item.Count > 1 ? new ItemValue(item.Type, item.Count - 1) : default;
        World.Systems.Items.PushBag(player);
        World.Systems.Saves.SaveProgress(player);
        WardrobeUpdateData unlocked = new(type);
        CurrencyData paid = new((int)-Math.Min(cost, int.MaxValue), CurrencyType.Medallions);
        connection.Private.PushEvent(Tick, ref unlocked);
        connection.Private.PushEvent(Tick, ref paid);
    }

    /// <summary>A character enters wearing its hat, when the account still has it.</summary>
    public void EnterWearing(ServerEntity player, ushort hat)
    {
        if (hat == 0 || player.Profile is not { } profile || !IsWardrobeHat(hat, out _)
            || !WardrobeBits.IsUnlocked(hat, [.. Options.Characters.Wardrobe(profile.AccountId)]))
        {
            return;
        }

        player.Hat = hat;
        PushHat(player);
    }

    /// <summary>Hats have types from the first hat type on; anything below has no place in the wardrobe and is refused.</summary>
    public bool IsWardrobeHat(ushort type, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out HatDefinition? hat)
    {
        hat = type >= ObjectTypes.Hat ? GetDefinition(type) as HatDefinition : null;
        return hat is not null;
    }

    /// <summary>A wardrobe piece drawn on the map's cell, within reach of its nearest point.</summary>
    private bool WardrobeInReach(ServerEntity player, Int2 cell)
    {
        if (GetDefinition(Map.GetTile(cell).ObjectType) is not { InteractType: InteractType.Wardrobe })
        {
            return false;
        }

        Vec2 nearest = new(Math.Clamp(player.Position.X, cell.X, cell.X + 1), Math.Clamp(player.Position.Y, cell.Y, cell.Y + 1));
        return (nearest - player.Position).SqrMagnitude <= ServerWorld.ReachSqr;
    }

    private void PushHat(ServerEntity player)
    {
        HatData hat = new(player.Hat, player.Hat != 0);
        player.Data.PushPersistent(Tick, ref hat);
    }
}
