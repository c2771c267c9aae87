/*
 * Turns a bundle offer into changes to one account. Purchase looks the account up, refuses a
 * bundle already listed in purchased_bundles, takes the price BundleOffers.Price works out, then
 * writes the grown lists and limits back and inserts the slots. Each refusal returns its own
 * ChangeOutcome with null slots, and payment follows the other checks because it is the step that
 * takes medallions.
 */
using Quarn.Api.Model.Bundle;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Model.Enums;

namespace Quarn.DevService.Web.Store;

/// <summary>Bundle purchases: the price is paid and everything the bundle holds is added in one transaction.</summary>
internal sealed class BundleStore(ServiceDatabase database)
{
    /// <summary>
    /// Buys the bundle with medallions: its classes, wardrobe items and bank rows join the account and its character
    /// slots are made (the account's room grows by as many). A bundle is bought once. Returns the slots it made.
    /// </summary>
    public (ChangeOutcome Outcome, List<GetCharacterSlotResponse>? Slots) Purchase(long accountId, GetBundleResponse bundle, DateTime now) =>
        database.Transact<(ChangeOutcome, List<GetCharacterSlotResponse>?)>((c, t) =>
        {
            AccountRow? account = AccountStore.Find(c, t, accountId);
            if (account is null)
            {
                return (ChangeOutcome.Unknown, null);
            }

            if (account.PurchasedBundles.Contains(bundle.Id))
            {
                return (ChangeOutcome.AlreadySet, null);
            }

            // The price rests on the account row read in this transaction: bundle 4 costs 2100, so
            // an account that owns 769 and 770 pays 2100 - 2 * 300 = 1500.
            if (!AccountStore.Pay(c, t, account, CurrencyType.Medallions, BundleOffers.Price(bundle, account)))
            {
                return (ChangeOutcome.NotEnough, null);
            }

            List<ushort> classes = [.. account.UnlockedClasses];
            foreach (ushort type in bundle.Classes ?? [])
            {
                if (!classes.Contains(type))
                {
                    classes.Add(type);
                }
            }

            List<ulong> wardrobe = [.. account.Wardrobe];
            foreach (ushort item in bundle.Wardrobe ?? [])
            {
                Model.Functions.Wardrobe.Unlock(item, wardrobe);
            }

            // A negative count would lower max_character_slots and make the list constructor below
            // throw, so it becomes zero.
            int slotCount = Math.Max(0, bundle.CharacterSlots);
            // The slot limit has to rise with the slots inserted below, because
            // CharacterStore.CreateSlot compares it with the number of slot rows.
            c.Execute(t, """
                UPDATE account SET purchased_bundles = $bundles, unlocked_classes = $classes, wardrobe = $wardrobe,
                    max_character_slots = max_character_slots + $slots, max_bank_rows = max_bank_rows + $rows
                WHERE id = $id
                """,
                ("$bundles", Sql.List([.. account.PurchasedBundles, bundle.Id])), ("$classes", Sql.List(classes)),
                ("$wardrobe", Sql.List(wardrobe)), ("$slots", slotCount), ("$rows", Math.Max(0, bundle.BankRows)), ("$id", accountId));

            var created = new List<GetCharacterSlotResponse>(slotCount);
            for (int i = 0; i < slotCount; i++)
            {
                // Asked again for each slot so that it sees the row just inserted: after a highest
                // ordinal of 2 come 3, then 4.
                long ordinal = c.Count(t, "SELECT COALESCE(MAX(ordinal) + 1, 1) FROM character_slot WHERE account_id = $a", ("$a", accountId));
                long id = c.InsertReturningId(t, "INSERT INTO character_slot (account_id, ordinal, created_at) VALUES ($a, $o, $now)",
                    ("$a", accountId), ("$o", ordinal), ("$now", Sql.Time(now)));
                created.Add(new GetCharacterSlotResponse { Id = id, Ordinal = (int)ordinal, CreatedAt = now });
            }

            return (ChangeOutcome.Done, created);
        });
}
