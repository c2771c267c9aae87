using Quarn.Engine.Platform;
using System.Globalization;
using Brindlecraft.Common.Model;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Connection;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.WebService;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.Settings;
using Quarn.Model.Enums;
using WebApi = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Core.State;

// The road to play: the checks on the account, the replacement of a dead character, the game connection, and the
// analytics that the session records.
public static partial class Session
{
    /// <summary>Where a player with a negative medallions balance is sent.</summary>
    public const string SupportEmail = "support@quarn.game";

    public const string CommunityInvite = "https://quarn.game/community";

    /// <summary>The last server-full alert started by <see cref="PlayAsync"/>, not awaited there; for tests.</summary>
    internal static Task? ServerFullTask => State.ServerFullTask;

    /// <summary>Checks that the account may play, replaces a dead character, asks for a game connection and goes to the game.</summary>
    public static async Task<ServiceResponse> PlayAsync(GetCharacterSlotResponse characterSlot)
    {
        ArgumentNullException.ThrowIfNull(characterSlot);
        var frontEnd = FrontEnd.Current;
        var region = await GetCurrentRegionAsync();
        if (region == null)
        {
            _ = frontEnd.ShowAlert(L("menu.error"), L("menu.noservers"));
            return new ServiceResponse(400);
        }

        var account = Account;
        if (account != null && account.Rank == RankType.Guest && Hello is { AllowGuests: false })
        {
            _ = frontEnd.ShowAlert("Guest", L("error.guestsdisabled"));
            return new ServiceResponse(400);
        }
        if (account?.Infraction is { Type: InfractionType.Ban } ban && ban.Until > UtcNow)
        {
            _ = frontEnd.ShowAlert(L("menu.suspension"), BanMessage(ban.Until - UtcNow, ban.Reason));
            return new ServiceResponse(400);
        }
        if (account != null && account.Medallions < 0)
        {
            string message = L("error.negativemedallions") + "\n\n<color=white>" + SupportEmail + "\nor\n" + CommunityInvite + "</color>";
            _ = frontEnd.ShowAlert(L("menu.suspension"), message);
            return new ServiceResponse(400);
        }

        if (characterSlot.Character is { DeathType: DeathType.Continuable or DeathType.ThreadEnd or DeathType.LoseItems } dead)
        {
            // The new character is born with the dead one's first blessing; without one there is nothing to ask for.
            if (dead.BlessingTypes is not { Count: > 0 } blessings)
            {
                ClientServices.Log.Error("The dead character has no blessing to pass on; a new character cannot be made.");
                _ = frontEnd.ShowAlert(L("menu.error"), ErrorMessages.Default(400));
                return new ServiceResponse(400);
            }
            await WebApi.Delay();
            var created = await WebApi.GetClient().CharacterCreateAsync(new CreateCharacterRequest
            {
                CharacterSlotId = characterSlot.Id,
                BirthBlessing = blessings[0],
                CharacterType = dead.Type,
            });
            if (!created.Successful)
            {
                _ = frontEnd.ShowAlert(L("menu.error"), ErrorMessages.Default(created.StatusCode));
                return created;
            }
            characterSlot.Character = created.Object;
        }

        var request = new CreateConnectionRequest
        {
            CharacterSlotId = characterSlot.Id,
            RegionId = region.Id,
            ClientVersion = ClientServices.App.Version,
            DataHash = Data.Manifest.Hash,
        };
        await WebApi.Delay();
        var response = await WebApi.GetClient().ConnectionCreateAsync(request);
        if (response.Successful)
        {
            State.ConnectionResponse = response.Object;
            State.SelectedCharacterSlot = characterSlot;
            SceneNav.GotoGame();
        }
        else if (response.StatusCode is 401 or 435)
        {
            SceneNav.GotoMenu();
        }
        else if (response.StatusCode == 436)
        {
            State.ServerFullTask = ShowServerFullAsync();
        }
        else
        {
            _ = frontEnd.ShowAlert(L("menu.error"), ErrorMessages.ConnectionCreate(response));
        }
        return response;
    }

    /// <summary>The suspension text: the days left, rounded up, in white where the table puts "#", and the reason when there is one.</summary>
    internal static string BanMessage(TimeSpan left, string? reason)
    {
        int days = (int)Math.Ceiling(left.TotalDays);
        string message = L("error.banned").Replace("#", "<color=white>" + days.InlineReverseRtl() + "</color>", StringComparison.Ordinal);
        if (!string.IsNullOrEmpty(reason))
        {
            message += "\n\n<color=white>Reason</color>\n" + reason;
        }
        return message;
    }

    /// <summary>Records a purchase for analytics.</summary>
    public static void RecordPurchase(CurrencyType currency, int amount, string purchaseType, string purchaseItem)
    {
        GameAnalytics.Current.RecordEvent("gamePurchase", new Dictionary<string, object>
        {
            ["currencyType"] = currency.ToString(),
            ["currencyCost"] = amount,
            ["purchaseType"] = purchaseType,
            ["purchaseItem"] = purchaseItem,
        });
    }

    /// <summary>Stores the player's analytics consent and starts or stops collecting when it changed.</summary>
    public static void UpdateConsent(bool consent)
    {
        if (Account is { } account)
        {
            account.AnalyticsConsent = consent;
        }
        if (consent == Prefs.AnalyticsConsent)
        {
            return;
        }
        ClientContext.Current.Prefs.AnalyticsConsent = consent;
        if (Prefs.AnalyticsConsent)
        {
            GameAnalytics.Current.StartDataCollection();
        }
        else
        {
            GameAnalytics.Current.StopDataCollection();
        }
    }

    /// <summary>The server-full alert; its servers button opens the servers menu over the session menu. Errors are logged.</summary>
    private static async Task ShowServerFullAsync()
    {
        try
        {
            var frontEnd = FrontEnd.Current;
            AlertChoice[] buttons = [new(AlertButtonStyle.Normal, L("menu.back")), new(AlertButtonStyle.Green, L("menu.servers"))];
            int pressed = await frontEnd.ShowAlert(L("menu.error"), L("error.serverfull"), buttons);
            if (pressed == 1 && frontEnd.SessionMenu is { } session && frontEnd.ServersMenu is { } servers && frontEnd.AccountLoadMenu is { } accountLoad)
            {
                accountLoad.DisableNextLoad();
                session.Push(servers);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ClientServices.Log.Error("The server-full alert failed: " + e.Message);
        }
    }

    private static string L(string key) => LocalizationMethods.GetLocalString(key, false);
}
