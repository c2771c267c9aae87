/*
 * Holds one account as read from the account table, and works out from its nullable fields which
 * setup step comes next and which name to show. AccountStore builds a row from a query, and later
 * writes go to the table only, so a row is a snapshot: after a change, read the account again.
 * ToResponse turns the row into the answer a client gets.
 */
using Quarn.Api.Model.Account;
using Quarn.DevService.Web.Security;
using Quarn.Model.Enums;

namespace Quarn.DevService.Web.Store;

/// <summary>One account as stored.</summary>
internal sealed record AccountRow(
    long Id,
    string? Email,
    string? Username,
    PasswordHash? Password,
    RankType Rank,
    bool EmailVerified,
    bool? AnalyticsConsent,
    long Honor,
    long Medallions,
    int HonorClasses,
    int HonorCharacterSlots,
    int MaxCharacterSlots,
    int MaxBankRows,
    IReadOnlyList<ushort> UnlockedClasses,
    IReadOnlyList<int> PurchasedBundles,
    long SecondsPlayed,
    DateTime CreatedAt,
    IReadOnlyList<ulong> Wardrobe)
{
    /// <summary>The next step before play: register (guests), verify, choose a name, answer on analytics.</summary>
    public AccountSetupStep SetupStep =>
        Email is null ? AccountSetupStep.Register
        : !EmailVerified ? AccountSetupStep.VerifyEmail
        : Username is null ? AccountSetupStep.ChooseUsername
        : AnalyticsConsent is null ? AccountSetupStep.AnalyticsConsent
        : AccountSetupStep.None;

    /// <summary>The name shown on leaderboards and to other players.</summary>
    public string PlayerName => Username ?? "Guest" + Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Password, EmailVerified and CreatedAt stay out of the answer; an unverified address shows
    /// only through SetupStep. UnlockedThreads and both ignore lists are empty for every account,
    /// since the row holds no such data.
    /// </summary>
    public GetAccountResponse ToResponse() => new()
    {
        Id = Id,
        Email = Email,
        Username = Username,
        UnlockedClasses = UnlockedClasses,
        UnlockedThreads = [],
        PurchasedBundles = PurchasedBundles,
        HonorClasses = HonorClasses,
        HonorCharacterSlots = HonorCharacterSlots,
        AnalyticsConsent = AnalyticsConsent,
        SetupStep = SetupStep,
        MaxCharacterSlots = MaxCharacterSlots,
        MaxBankRows = MaxBankRows,
        Honor = Honor,
        Medallions = Medallions,
        Rank = Rank,
        Stats = new GetAccountStatsResponse { Wardrobe = [.. Wardrobe], SecondsPlayed = SecondsPlayed, IgnoreIds = [], IgnoreNames = [] },
    };
}
