using Quarn.Api.Model.Account;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;

namespace Quarn.Client.Ui.Menus.Characters;

/// <summary>What a slot offers, how slots are ordered, and what a purchase costs: the rules the slot and class menus share.</summary>
public static class SlotRules
{
    /// <summary>The birth blessing of the first character an account gets.</summary>
    public const ushort FirstBirthBlessing = 0xA002;

    /// <summary>The thread shown when a character names none.</summary>
    public const ushort DefaultThread = 0xA000;

    /// <summary>The thread goes on: the character died a death it survives.</summary>
    public static bool CanContinueThread(GetCharacterSlotResponse? slot) =>
        slot?.Character is { DeathType: DeathType.Continuable or DeathType.LoseItems };

    /// <summary>The next character starts a thread: no character yet, or its thread ended.</summary>
    public static bool StartsThread(GetCharacterSlotResponse? slot) =>
        slot != null && slot.Character is null or { DeathType: DeathType.ThreadEnd };

    /// <summary>Played characters (alive or continuable) by last play; every other slot by creation, 999 years back.</summary>
    public static DateTime SortKey(GetCharacterSlotResponse slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (slot.Character is { DeathType: DeathType.None or DeathType.Continuable } c)
        {
            return c.LastPlayedAt;
        }
        return slot.CreatedAt.Year > 999 ? slot.CreatedAt.AddYears(-999) : DateTime.MinValue;
    }

    /// <summary>Largest key first; equal keys keep the service's order.</summary>
    public static List<GetCharacterSlotResponse> Ordered(IEnumerable<GetCharacterSlotResponse?> slots)
    {
        ArgumentNullException.ThrowIfNull(slots);
        return [.. slots.OfType<GetCharacterSlotResponse>().Select((s, i) => (s, i)).OrderByDescending(p => SortKey(p.s)).ThenBy(p => p.i).Select(p => p.s)];
    }

    /// <summary>Why a purchase cannot go ahead before any request is sent.</summary>
    public enum Refusal
    {
        None,
        NotEnoughHonor,
        NotEnoughMedallions,
        NotOffered,
    }

    /// <summary>
    /// The price of a slot in the currency and whether the account can pay it. An honor price below 0 means the
    /// honor prices are used up: no request, as the bank does.
    /// </summary>
    public static (int Cost, Refusal Refusal) SlotPurchase(GetAccountResponse account, CurrencyType currency, Func<ushort, ObjectDefinition?> lookup)
    {
        ArgumentNullException.ThrowIfNull(account);
        return currency switch
        {
            CurrencyType.Medallions => Check(Costs.CharacterSlotMedallions(), account.Medallions, Refusal.NotEnoughMedallions),
            CurrencyType.Honor => Check(Costs.CharacterSlotHonor(account.HonorCharacterSlots, lookup), account.Honor, Refusal.NotEnoughHonor),
            _ => (0, Refusal.NotOffered),
        };
    }

    public static (int Cost, Refusal Refusal) ClassPurchase(GetAccountResponse account, CurrencyType currency, Func<ushort, ObjectDefinition?> lookup)
    {
        ArgumentNullException.ThrowIfNull(account);
        return currency switch
        {
            CurrencyType.Medallions => Check(Costs.ClassMedallions(), account.Medallions, Refusal.NotEnoughMedallions),
            CurrencyType.Honor => Check(Costs.ClassHonor(account.HonorClasses, lookup), account.Honor, Refusal.NotEnoughHonor),
            _ => (0, Refusal.NotOffered),
        };
    }

    private static (int, Refusal) Check(int cost, long balance, Refusal shortOf) =>
        cost < 0 ? (cost, shortOf) : balance < cost ? (cost, shortOf) : (cost, Refusal.None);

    /// <summary>The class menu must warn before a continuable thread is dropped for another class or thread.</summary>
    public static bool NeedsNewThreadWarning(GetCharacterSlotResponse? slot, ushort threadType, ushort classType)
    {
        if (!CanContinueThread(slot))
        {
            return false;
        }
        var c = slot!.Character!;
        return c.Type != classType || c.BlessingTypes is not { Count: > 0 } b || b[0] != threadType;
    }
}
