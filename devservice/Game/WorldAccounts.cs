using Microsoft.Extensions.Logging;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.DevService.Game;

// Prices: a shop's item costs its price in honor or medallions from the account's balance. The account pays before
// the item is given and only when the bag has room, so a refusal leaves both as they were; the client hears the
// change of its balance and the purchase from the server, never from itself.
internal sealed class WorldAccounts(ServerWorld world) : WorldSystem(world)
{
    /// <summary>
    /// Calls on the account's store one player may cause in a step (prices, bank, wardrobe): a client that floods
    /// such requests cannot make the step wait on the store; the rest of the step's requests are dropped.
    /// </summary>
    public const int AccountCallsPerStep = 8;

    /// <summary>Counts one call on the player's account; false once the step's calls are spent.</summary>
    public bool TakeAccountCall(ServerEntity player)
    {
        (long tick, int count) = player.AccountCalls;
        count = tick == Tick ? count : 0;
        if (count >= AccountCallsPerStep)
        {
            return false;
        }

        player.AccountCalls = (Tick, count + 1);
        return true;
    }

    /// <summary>Takes the offer's price from the player's account; false, with a line saying why, when it cannot.</summary>
    public bool Pay(ServerEntity player, ClientConnection connection, in ShopData offer)
    {
        if (offer.Price <= 0)
        {
            return true;
        }

        if (player.Profile is not { } profile || offer.CurrencyType is not (CurrencyType.Honor or CurrencyType.Medallions))
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "This cannot be bought here");
            return false;
        }

        if (!TakeAccountCall(player))
        {
            return false;
        }

        bool paid;
        try
        {
            paid = Options.Characters.Spend(profile.AccountId, offer.CurrencyType, offer.Price);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logger.LogError(e, "Could not take a price from account {Account}", profile.AccountId);
            paid = false;
        }

        if (!paid)
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, offer.CurrencyType == CurrencyType.Honor ? "error.notenoughhonor" : "error.notenoughmedallions");
            return false;
        }

        CurrencyData change = new(-offer.Price, offer.CurrencyType);
        PurchasedData purchased = new(offer.Item.Type, false, offer.CurrencyType, offer.Price);
        connection.Private.PushEvent(Tick, ref change);
        connection.Private.PushEvent(Tick, ref purchased);
        return true;
    }
}
