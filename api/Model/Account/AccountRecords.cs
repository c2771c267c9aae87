using Quarn.Api.Model.Infraction;
using Quarn.Api.Model.Token;
using Quarn.Model.Enums;

namespace Quarn.Api.Model.Account;

/// <summary>Result of POST "/v1/account" without a body: a new account and its token.</summary>
public sealed class CreateAccountResponse
{
    public long Id { get; set; }

    public CreateTokenResponse? Token { get; set; }
}

/// <summary>Body of "/v1/account/register": turns the signed-in account into a registered one.</summary>
public sealed class RegisterAccountRequest
{
    public string? Email { get; set; }

    public string? Password { get; set; }

    public DateTime DateOfBirth { get; set; }

    public bool AgreedToTerms { get; set; }
}

/// <summary>Body of "/v1/account/forgot-password".</summary>
public sealed class ForgotPasswordAccountRequest
{
    public string? Email { get; set; }
}

/// <summary>Result of GET "/v1/account": the signed-in account.</summary>
public sealed class GetAccountResponse
{
    public long Id { get; set; }

    public string? Email { get; set; }

    public string? Username { get; set; }

    public IReadOnlyList<ushort>? UnlockedClasses { get; set; }

    public IReadOnlyList<ushort>? UnlockedThreads { get; set; }

    public IReadOnlyList<int>? PurchasedBundles { get; set; }

    public ulong SteamId { get; set; }

    /// <summary>Classes bought with honor; the price of the next one follows from it.</summary>
    public int HonorClasses { get; set; }

    /// <summary>Character slots bought with honor; the price of the next one follows from it.</summary>
    public int HonorCharacterSlots { get; set; }

    /// <summary>Absent until the player has been asked.</summary>
    public bool? AnalyticsConsent { get; set; }

    public AccountSetupStep SetupStep { get; set; }

    public int MaxCharacterSlots { get; set; }

    public int MaxBankRows { get; set; }

    public long MembershipExpirationUtc { get; set; }

    public long Honor { get; set; }

    public long Medallions { get; set; }

    public long? LastThreadEndId { get; set; }

    public RankType Rank { get; set; }

    /// <summary>The current ban or mute; absent when none.</summary>
    public GetInfractionResponse? Infraction { get; set; }

    public GetAccountStatsResponse? Stats { get; set; }
}

public sealed class GetAccountStatsResponse
{
    /// <summary>Unlocked wardrobe items as a set of bits, 64 to an entry.</summary>
    public IReadOnlyList<ulong>? Wardrobe { get; set; }

    public long SecondsPlayed { get; set; }

    public IReadOnlyList<long>? IgnoreIds { get; set; }

    /// <summary>Names of the ignored players, in the order of <see cref="IgnoreIds"/>.</summary>
    public IReadOnlyList<string>? IgnoreNames { get; set; }
}
