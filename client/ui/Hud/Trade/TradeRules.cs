using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Hud.Trade;

/// <summary>An item taken out of an offer, and the game time of its removal in seconds.</summary>
public readonly record struct TradeChange(ItemValue Item, float Time);

/// <summary>The trade menu's rules: what left an offer, how long the accept countdown lasts, which slots blink.</summary>
public static class TradeRules
{
    /// <summary>How long a withdrawal is remembered and delays accepting, in seconds.</summary>
    public const float ChangedDuration = 10f;

    /// <summary>The shortest accept countdown after any change, in seconds.</summary>
    public const float MinimumAcceptDelay = 2f;

    /// <summary>
    /// Adds to the result the items of x missing from y, as multisets: each item of y answers for one equal item
    /// of x, so one of two equal stacks withdrawn is reported once.
    /// </summary>
    public static void Difference(in TradeOffer x, in TradeOffer y, List<ItemValue> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        // Each item of y answers for one equal item of x; an offer holds at most fifteen, so the marks fit the stack.
        Span<bool> used = stackalloc bool[TradeOffer.OfferItemLength];
        int yLength = y.Length;
        for (int i = 0; i < x.Length; i++)
        {
            var item = x[i];
            int match = -1;
            for (int j = 0; j < yLength; j++)
            {
                if (!used[j] && y[j].Equals(item))
                {
                    match = j;
                    break;
                }
            }
            if (match >= 0)
            {
                used[match] = true;
            }
            else
            {
                result.Add(item);
            }
        }
    }

    /// <summary>Two seconds, or until the most recent remembered withdrawal of the other side is ten seconds old.</summary>
    public static float AcceptDelay(IReadOnlyList<TradeChange> otherChanged, float now)
    {
        ArgumentNullException.ThrowIfNull(otherChanged);
        float delay = MinimumAcceptDelay;
        for (int i = 0; i < otherChanged.Count; i++)
        {
            delay = Math.Max(delay, otherChanged[i].Time + ChangedDuration - now);
        }
        return delay;
    }

    /// <summary>Forgets withdrawals more than ten seconds old.</summary>
    public static void Expire(List<TradeChange> changed, float now)
    {
        ArgumentNullException.ThrowIfNull(changed);
        // Runs every frame, so no predicate closure: walk and compact in place.
        int kept = 0;
        for (int i = 0; i < changed.Count; i++)
        {
            if (now - changed[i].Time <= ChangedDuration)
            {
                changed[kept++] = changed[i];
            }
        }
        if (kept < changed.Count)
        {
            changed.RemoveRange(kept, changed.Count - kept);
        }
    }

    /// <summary>Whether the slot blinks: it is empty and among the first N empty slots, N being the remembered withdrawals.</summary>
    public static bool Blinks(bool empty, int emptyBefore, int changeCount) => empty && emptyBefore < changeCount;
}

/// <summary>The trade status line: its text key (none when hidden) and whether it is in the green colour.</summary>
public readonly record struct TradeStatus(string? Key, bool Green)
{
    /// <summary>Refusals first, then the player's own acceptance, then the other side's.</summary>
    public static TradeStatus Of(bool canAccept, bool otherCanAccept, bool accepted, bool otherAccepted)
    {
        if (!canAccept)
        {
            return new("menu.tradeyoucannot", false);
        }
        if (!otherCanAccept)
        {
            return new("menu.tradeothercannot", false);
        }
        if (!accepted && !otherAccepted)
        {
            return new(null, false);
        }
        return accepted ? new("menu.tradeyouaccept", true) : new("menu.tradeotheraccept", true);
    }
}
