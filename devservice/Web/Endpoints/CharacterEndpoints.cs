/*
 * Handles the character slots of an account, the characters in them, and purchases of slots,
 * classes and bundles. Each handler checks the token, reads and checks its input against the
 * content rules or the bundle offers, and then calls a store with the account id, so a request
 * acts on the caller's own account. Prices are handed to the slot and class stores as functions,
 * which they call with the account they are working on. The outcome that comes back is mapped to a
 * status code, with NotOffered and NotEnough sharing the wording for both currencies.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Purchase;
using Quarn.DevService.Web.Content;
using Quarn.DevService.Web.Http;
using Quarn.DevService.Web.Store;
using Quarn.Model.Enums;

namespace Quarn.DevService.Web.Endpoints;

/// <summary>Character slots, characters, lineages and purchases with the game's currencies.</summary>
internal static class CharacterEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/v1/character-slot", (HttpContext c, ServiceState s) => Slots(c, s));
        app.MapPost("/v1/character-slot", (HttpContext c, ServiceState s) => CreateSlotAsync(c, s));
        app.MapPost("/v1/character", (HttpContext c, ServiceState s) => CreateCharacterAsync(c, s));
        app.MapPost("/v1/character/lineage", (HttpContext c, ServiceState s) => LineageAsync(c, s));
        app.MapGet("/v1/character/{id}", (HttpContext c, ServiceState s, string id) => Character(c, s, id));
        app.MapPost("/v1/purchase/class", (HttpContext c, ServiceState s) => PurchaseClassAsync(c, s));
        app.MapPost("/v1/purchase/bundle", (HttpContext c, ServiceState s) => PurchaseBundleAsync(c, s));
    }

    // The list is asked for often: the token is checked every time, but the account's slots are read (the account's
    // existence with them, in one read) only when something was written since this account's last answer.
    private static IResult Slots(HttpContext c, ServiceState s)
    {
        (long accountId, IResult? refusal) = s.VerifyToken(c);
        if (refusal is not null)
        {
            return refusal;
        }

        // VerifyToken proves the token without reading the account, so a null list is how a
        // deleted account shows up here; it gets the same answer as an invalid token.
        return s.CharacterLists.Get(accountId) ?? ServiceState.InvalidToken();
    }

    private static async Task<IResult> CreateSlotAsync(HttpContext c, ServiceState s)
    {
        (AccountRow? account, IResult? refusal) = s.Authenticate(c);
        if (refusal is not null)
        {
            return refusal;
        }

        (CreateCharacterSlotRequest? request, IResult? bad) = await Wire.ReadAsync<CreateCharacterSlotRequest>(c.Request).ConfigureAwait(false);
        if (bad is not null)
        {
            return bad;
        }

        // An enum variable can hold a number that no member names, so the value is checked before
        // it reaches the pricing and the messages.
        if (!Enum.IsDefined(request!.CurrencyType))
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "Unknown currency.");
        }

        // The rules are read once into a local, so the price function uses this one object however
        // late the store calls it. The price depends on the account and on the held value the
        // store supplies, not on the row from Authenticate.
        ContentRules rules = s.Rules;
        (ChangeOutcome outcome, GetCharacterSlotResponse? slot) = s.Characters.CreateSlot(
            account!.Id, request.CurrencyType, (a, held) => rules.SlotPrice(a, held, request.CurrencyType), s.Now);
        return outcome switch
        {
            ChangeOutcome.Done => Wire.Ok(slot),
            ChangeOutcome.NoRoom => Wire.Error(StatusCodes.Status409Conflict, "The account has no room for another character slot."),
            ChangeOutcome.NotOffered => NotOffered(request.CurrencyType),
            ChangeOutcome.NotEnough => NotEnough(request.CurrencyType),
            _ => Wire.Error(StatusCodes.Status401Unauthorized, "The account no longer exists; please sign in again."),
        };
    }

    /// <summary>
    /// Puts a new character into a slot the caller names. Class, blessing and unlock are checked
    /// here against the rules and the account row; whether the slot exists and is free is left to
    /// the store.
    /// </summary>
    private static async Task<IResult> CreateCharacterAsync(HttpContext c, ServiceState s)
    {
        (AccountRow? account, IResult? refusal) = s.Authenticate(c);
        if (refusal is not null)
        {
            return refusal;
        }

        (CreateCharacterRequest? request, IResult? bad) = await Wire.ReadAsync<CreateCharacterRequest>(c.Request).ConfigureAwait(false);
        if (bad is not null)
        {
            return bad;
        }

        // One rules object serves the class check, the blessing check and the starting values, so
        // all three agree about the same data.
        ContentRules rules = s.Rules;
        if (!rules.IsClass(request!.CharacterType))
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "There is no such class.");
        }

        if (!rules.IsBirthBlessing(request.BirthBlessing))
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "There is no such birth blessing.");
        }

        // An empty list means no restriction, not that nothing is unlocked. With an empty list any
        // class that passed IsClass may be played; once the list holds class 3 alone, class 5 is
        // refused with 403.
        if (account!.UnlockedClasses.Count > 0 && !account.UnlockedClasses.Contains(request.CharacterType))
        {
            return Wire.Error(StatusCodes.Status403Forbidden, "That class is not unlocked on this account.");
        }

        (ChangeOutcome outcome, GetCharacterResponse? character) = s.Characters.CreateCharacter(
            account.Id, request.CharacterSlotId, request.CharacterType, request.BirthBlessing, rules.Start(request.CharacterType), s.Now);
        // Taken covers a living character in the slot. Other failures read as a missing slot, so a
        // slot id from another account is not told apart from one that does not exist.
        return outcome switch
        {
            ChangeOutcome.Done => Wire.Ok(character),
            ChangeOutcome.Taken => Wire.Error(StatusCodes.Status409Conflict, "The slot already holds a living character."),
            _ => Wire.Error(StatusCodes.Status404NotFound, "There is no such character slot on this account."),
        };
    }

    private static IResult Character(HttpContext c, ServiceState s, string id)
    {
        (AccountRow? account, IResult? refusal) = s.Authenticate(c);
        if (refusal is not null)
        {
            return refusal;
        }

        // A leading minus is accepted, unlike in the graveyard's page id, so a negative id goes on
        // to the lookup and is answered there. Spaces and separators are refused.
        if (!long.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long characterId))
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "A character id is a whole number.");
        }

        // Another account's character is answered like a missing one: ids reveal nothing.
        GetCharacterResponse? character = s.Characters.Character(account!.Id, characterId);
        return character is null ? Wire.Error(StatusCodes.Status404NotFound, "There is no such character.") : Wire.Ok(character);
    }

    private static async Task<IResult> LineageAsync(HttpContext c, ServiceState s)
    {
        (AccountRow? account, IResult? refusal) = s.Authenticate(c);
        if (refusal is not null)
        {
            return refusal;
        }

        (LineageCharacterRequest? request, IResult? bad) = await Wire.ReadAsync<LineageCharacterRequest>(c.Request).ConfigureAwait(false);
        if (bad is not null)
        {
            return bad;
        }

        // The account id goes along with the character id, and null covers a character that this
        // account cannot see, so the answer is the same 404 that Character gives.
        IReadOnlyList<GetCharacterResponse>? lineage = s.Characters.Lineage(account!.Id, request!.CharacterId);
        return lineage is null
            ? Wire.Error(StatusCodes.Status404NotFound, "There is no such character.")
            : Wire.Ok(new LineageCharacterResponse { Characters = lineage });
    }

    private static async Task<IResult> PurchaseClassAsync(HttpContext c, ServiceState s)
    {
        (AccountRow? account, IResult? refusal) = s.Authenticate(c);
        if (refusal is not null)
        {
            return refusal;
        }

        (ClassPurchaseRequest? request, IResult? bad) = await Wire.ReadAsync<ClassPurchaseRequest>(c.Request).ConfigureAwait(false);
        if (bad is not null)
        {
            return bad;
        }

        ContentRules rules = s.Rules;
        // With no classes in the rules every purchase is refused, whatever IsClass says. Creating
        // a character has no such test, so the two paths differ when the class list is empty.
        if (!Enum.IsDefined(request!.CurrencyType) || rules.Classes.Count == 0 || !rules.IsClass(request.ClassType))
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "There is no such class to buy.");
        }

        // The price is worked out from the account the store passes in, not from the row read by
        // Authenticate, which may be out of date after the body was awaited.
        return s.Accounts.UnlockClass(account!.Id, request.ClassType, request.CurrencyType, a => rules.ClassPrice(a, request.CurrencyType)) switch
        {
            ChangeOutcome.Done => Wire.Ok(),
            ChangeOutcome.AlreadySet => Wire.Error(StatusCodes.Status409Conflict, "That class is already unlocked."),
            ChangeOutcome.NotOffered => NotOffered(request.CurrencyType),
            ChangeOutcome.NotEnough => NotEnough(request.CurrencyType),
            _ => Wire.Error(StatusCodes.Status401Unauthorized, "The account no longer exists; please sign in again."),
        };
    }

    private static async Task<IResult> PurchaseBundleAsync(HttpContext c, ServiceState s)
    {
        (AccountRow? account, IResult? refusal) = s.Authenticate(c);
        if (refusal is not null)
        {
            return refusal;
        }

        (BundlePurchaseRequest? request, IResult? bad) = await Wire.ReadAsync<BundlePurchaseRequest>(c.Request).ConfigureAwait(false);
        if (bad is not null)
        {
            return bad;
        }

        // The bundle is looked up before TryBeginPurchase, so a request with an unknown bundle id
        // never reaches the purchase limit.
        if (BundleOffers.Find(request!.BundleId) is not { } bundle)
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "There is no such bundle.");
        }

        // Limits how fast one account can buy bundles. It comes before the store call, so a
        // refused request changes no balance or slots; the interval is passed along with the 429
        // answer.
        if (!s.TryBeginPurchase(account!.Id))
        {
            return Wire.Refused(StatusCodes.Status429TooManyRequests, ServiceState.PurchaseInterval, "Purchases come too quickly; please wait a moment.");
        }

        (ChangeOutcome outcome, List<GetCharacterSlotResponse>? slots) = s.Bundles.Purchase(account.Id, bundle, s.Now);
        // Only a completed purchase is logged; the refusals below leave no line from here.
        if (outcome == ChangeOutcome.Done)
        {
            s.Log("Account " + account.Id.ToString(CultureInfo.InvariantCulture) + " bought bundle " + bundle.Id.ToString(CultureInfo.InvariantCulture));
        }

        // The request names no currency, as bundles are paid for in medallions; that is why
        // NotEnough gets a fixed value here.
        return outcome switch
        {
            ChangeOutcome.Done => Wire.Ok(new BundlePurchaseResponse { CharacterSlots = slots }),
            ChangeOutcome.AlreadySet => Wire.Error(StatusCodes.Status409Conflict, "This account already owns that bundle."),
            ChangeOutcome.NotEnough => NotEnough(CurrencyType.Medallions),
            _ => Wire.Error(StatusCodes.Status401Unauthorized, "The account no longer exists; please sign in again."),
        };
    }

    /// <summary>
    /// Any currency but Honor is worded as medallions. The callers have checked the value with
    /// IsDefined, but a new currency would need its own wording here and in NotEnough.
    /// </summary>
    private static IResult NotOffered(CurrencyType currency) => Wire.Error(StatusCodes.Status409Conflict,
        (currency == CurrencyType.Honor ? "Honor" : "Medallions") + " buy no more of these.");

    /// <summary>
    /// Uses 402 where NotOffered uses 409, so a client can tell a balance that is too low from
    /// something this currency cannot buy.
    /// </summary>
    private static IResult NotEnough(CurrencyType currency) => Wire.Error(StatusCodes.Status402PaymentRequired,
        currency == CurrencyType.Honor ? "Not enough honor." : "Not enough medallions.");
}
